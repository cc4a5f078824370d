using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Decorations;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>
    /// What moves on a creature's view: a slime's jelly or wobbling body and its gold glitter, a worm's burrowing
    /// body, the shield bubble and the flicker of a burning creature.
    /// </summary>
    public sealed class CreatureAnimation
    {
        /// <summary>The body of a slime that bounces, or carries the jelly model.</summary>
        public Transform? Wobble;

        /// <summary>The jelly slime model's animation.</summary>
        public JellySlimeAnimation? Jelly;

        /// <summary>A worm's head and segments.</summary>
        public WormBody? Worm;

        /// <summary>Gold carried by a slime, glittering in its body; made on first need.</summary>
        public SlimeGlitter? Glitter;

        /// <summary>The surfaces a burning creature flickers on.</summary>
        public FlickerSurface[]? Flicker;

        /// <summary>Whether the surfaces show fire colours now.</summary>
        public bool Flickering;

        /// <summary>A slime's shield sphere, made on first need.</summary>
        public Transform? ShieldBubble;

        /// <summary>Renderer of the shield sphere.</summary>
        public MeshRenderer? ShieldRenderer;

        /// <summary>Shows the shield of a creature that has or had one.</summary>
        internal void ShowShieldOf(EntityViewManager views, Unit unit, Transform root)
        {
            if (unit.Slime.Shield > 0 || ShieldBubble != null)
                ShowShield(views, unit, root);
        }

        /// <summary>Drives the jelly or the bounce, the gold glitter, the worm's depth and the burning flicker.</summary>
        internal void Animate(EntityViewManager views, Unit unit)
        {
            if (Jelly != null)
                Jelly.Drive(unit);
            else if (Wobble != null)
                Bounce(Wobble, unit);
            if (Wobble != null && Worm == null)
            {
                int gold = unit.Cargo.CarriedType == ResourceType.Gold ? unit.Cargo.Carried : 0;
                SlimeGlitter.Show(ref Glitter, Wobble, gold, views.Effects?.GlowMaterial ?? views.PlaceholderMaterial, unit.Id,
                    views.DecorationEffects);
            }

            if (Worm != null)
                Worm.TargetDepth = BurrowDepth(unit);
            if (Flicker != null)
                FlickerWhileBurning(views, unit);
        }

        private void ShowShield(EntityViewManager views, Unit slime, Transform root)
        {
            if (ShieldBubble == null)
            {
                if (slime.Slime.Shield <= 0)
                    return;
                float a = (float)slime.Wild.Creature!.ModelScale * SlimeSizes.DrawnPercent(slime.Slime.Size) / 100f;
                SceneObject sphere = views.Part(root, PrimitiveType.Sphere, new Vector3(0f, 0.16f * a, 0f),
                    new Vector3(0.7f * a, 0.55f * a, 0.7f * a), SlimeShieldColor);
                sphere.Name = "Shield";
                ShieldRenderer = sphere.GetComponent<MeshRenderer>()!;
                ShieldRenderer.SharedMaterial = views.Effects?.GlowMaterial ?? views.PlaceholderMaterial;
                ShieldRenderer.CastShadows = false;
                ShieldBubble = sphere.Transform;
            }

            bool on = slime.Slime.Shield > 0;
            if (ShieldBubble.SceneObject.ActiveSelf != on)
                ShieldBubble.SceneObject.SetActive(on);
            if (!on || ShieldRenderer == null)
                return;
            float f = slime.Slime.ShieldMax <= 0 ? 1f : Math.Clamp(slime.Slime.Shield / (float)slime.Slime.ShieldMax, 0f, 1f);
            views.SetColor(ShieldRenderer, SlimeShieldColor.WithAlpha((0.65f * f + 0.35f) * 0.45f));
        }

        private static void Bounce(Transform wobble, Unit unit)
        {
            bool moving = unit.Position != unit.PreviousPosition;
            float s = MathF.Sin(Now * (moving ? 9f : 2.2f) + unit.Id * 1.7f);
            float c = (moving ? 0.2f : 0.05f) * s;
            wobble.LocalScale = new Vector3(1f - c / 2f, 1f + c, 1f - c / 2f);
            wobble.LocalPosition = new Vector3(0f, moving ? Math.Max(0f, s) * 0.06f : 0f, 0f);
        }

        private void FlickerWhileBurning(EntityViewManager views, Unit unit)
        {
            FlickerSurface[] surfaces = Flicker!;
            if (unit.IsBurning)
            {
                Flickering = true;
                float n = PerlinNoise.Sample(Now * 9f, unit.Id * 0.37f);
                foreach (FlickerSurface surface in surfaces)
                {
                    Color target = n > 0.55f ? FlickerFire : n < 0.38f ? FlickerCharred : surface.Color;
                    Color own = surface.Color;
                    var c = new Color(own.R + (target.R - own.R) * 0.75f, own.G + (target.G - own.G) * 0.75f,
                        own.B + (target.B - own.B) * 0.75f, own.A);
                    views.SetColor(surface.Renderer, surface.Slot, c);
                }
            }
            else if (Flickering)
            {
                foreach (FlickerSurface surface in surfaces)
                    views.SetColor(surface.Renderer, surface.Slot, surface.Color);
                Flickering = false;
            }
        }
    }
}
