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
        private Transform? wobble;
        private JellySlimeAnimation? jelly;
        private WormBody? worm;
        private SlimeGlitter? glitter;
        private FlickerSurface[]? flicker;
        private bool flickering;
        private Transform? shieldBubble;
        private MeshRenderer? shieldRenderer;

        /// <summary>The body of a slime that bounces, or carries the jelly model.</summary>
        public Transform? Wobble => wobble;

        /// <summary>The jelly slime model's animation.</summary>
        public JellySlimeAnimation? Jelly => jelly;

        /// <summary>A worm's head and segments.</summary>
        public WormBody? Worm => worm;

        /// <summary>Gold carried by a slime, glittering in its body; made on first need.</summary>
        public SlimeGlitter? Glitter => glitter;

        /// <summary>The surfaces a burning creature flickers on.</summary>
        public IReadOnlyList<FlickerSurface>? Flicker => flicker;

        /// <summary>Whether the surfaces show fire colours now.</summary>
        public bool Flickering => flickering;

        /// <summary>A slime's shield sphere, made on first need.</summary>
        public Transform? ShieldBubble => shieldBubble;

        /// <summary>Renderer of the shield sphere.</summary>
        public MeshRenderer? ShieldRenderer => shieldRenderer;

        /// <summary>Takes the body of a slime that bounces, or carries the jelly model.</summary>
        internal void BounceWith(Transform body) => wobble = body;

        /// <summary>Takes the jelly slime model's animation, which drives the body instead of the bounce.</summary>
        internal void Drive(JellySlimeAnimation? animation) => jelly = animation;

        /// <summary>Takes a worm's head and segments.</summary>
        internal void Burrow(WormBody body) => worm = body;

        /// <summary>Takes the surfaces a burning creature flickers on.</summary>
        internal void FlickerOn(FlickerSurface[]? surfaces) => flicker = surfaces;

        /// <summary>A jelly slime plays its death: how long it takes, 0 for every other creature.</summary>
        internal float Die() => jelly?.Die() ?? 0f;

        /// <summary>Shows the shield of a creature that has or had one.</summary>
        internal void ShowShieldOf(EntityViewManager views, Unit unit, Transform root)
        {
            if (unit.Slime.Shield > 0 || shieldBubble != null)
                ShowShield(views, unit, root);
        }

        /// <summary>Drives the jelly or the bounce, the gold glitter, the worm's depth and the burning flicker.</summary>
        internal void Animate(EntityViewManager views, Unit unit)
        {
            if (jelly != null)
                jelly.Drive(unit);
            else if (wobble != null)
                Bob(wobble, unit);
            if (wobble != null && worm == null)
            {
                int gold = unit.Cargo.CarriedType == ResourceType.Gold ? unit.Cargo.Carried : 0;
                SlimeGlitter.Show(ref glitter, wobble, gold, views.Effects?.GlowMaterial ?? views.PlaceholderMaterial, unit.Id,
                    views.DecorationEffects);
            }

            if (worm != null)
                worm.TargetDepth = BurrowDepth(unit);
            if (flicker != null)
                FlickerWhileBurning(views, unit);
        }

        private void ShowShield(EntityViewManager views, Unit slime, Transform root)
        {
            if (shieldBubble == null)
            {
                if (slime.Slime.Shield <= 0)
                    return;
                float a = (float)slime.Wild.Creature!.ModelScale * SlimeSizes.DrawnPercent(slime.Slime.Size) / 100f;
                SceneObject sphere = views.Part(root, PrimitiveType.Sphere, new Vector3(0f, 0.16f * a, 0f),
                    new Vector3(0.7f * a, 0.55f * a, 0.7f * a), SlimeShieldColor);
                sphere.Name = "Shield";
                shieldRenderer = sphere.GetComponent<MeshRenderer>()!;
                shieldRenderer.SharedMaterial = views.Effects?.GlowMaterial ?? views.PlaceholderMaterial;
                shieldRenderer.CastShadows = false;
                shieldBubble = sphere.Transform;
            }

            bool on = slime.Slime.Shield > 0;
            if (shieldBubble.SceneObject.ActiveSelf != on)
                shieldBubble.SceneObject.SetActive(on);
            if (!on || shieldRenderer == null)
                return;
            float f = slime.Slime.ShieldMax <= 0 ? 1f : Math.Clamp(slime.Slime.Shield / (float)slime.Slime.ShieldMax, 0f, 1f);
            views.SetColor(shieldRenderer, SlimeShieldColor.WithAlpha((0.65f * f + 0.35f) * 0.45f));
        }

        private static void Bob(Transform wobble, Unit unit)
        {
            bool moving = unit.Position != unit.PreviousPosition;
            float s = MathF.Sin(Now * (moving ? 9f : 2.2f) + unit.Id * 1.7f);
            float c = (moving ? 0.2f : 0.05f) * s;
            wobble.LocalScale = new Vector3(1f - c / 2f, 1f + c, 1f - c / 2f);
            wobble.LocalPosition = new Vector3(0f, moving ? Math.Max(0f, s) * 0.06f : 0f, 0f);
        }

        private void FlickerWhileBurning(EntityViewManager views, Unit unit)
        {
            FlickerSurface[] surfaces = flicker!;
            if (unit.IsBurning)
            {
                flickering = true;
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
            else if (flickering)
            {
                foreach (FlickerSurface surface in surfaces)
                    views.SetColor(surface.Renderer, surface.Slot, surface.Color);
                flickering = false;
            }
        }
    }
}
