using System.Numerics;
using MobileKit.Rendering;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    private static readonly Vector3 Up = Vector3.UnitY;

    // Structures taken apart or replaced, whose views go quietly when their entities go.
    private readonly HashSet<int> takenApart = new();

    // The next end of this entity is its taking apart.
    private void NoteTakenApart(int id) => takenApart.Add(id);

    // Whether an entity that just went was taken apart; it is forgotten either way.
    private bool WasTakenApart(int id) => takenApart.Remove(id);

    private void ForgetTakenApart() => takenApart.Clear();

    public sealed partial class EntityView
    {
        /// <summary>
        /// The view goes with an effect fitting how its entity ended: a structure taken apart in a puff of smoke, a
        /// vehicle or structure in an explosion, a burst pool in a crater, a tree in smoke, a jelly slime after its death.
        /// </summary>
        internal void End(EntityViewManager views, bool quiet, EntityKind kind)
        {
            SceneObject root = Root.SceneObject;
            bool active = root.ActiveInHierarchy;
            IViewEffects? fx = views.Effects;
            Material material = views.PlaceholderMaterial;
            if (quiet)
            {
                if (active)
                    fx?.Smoke(Root.Position + Up * 0.3f, Math.Max(1f, Footprint.X) * 0.9f, 1.4f, material, 0.35f);
                root.Destroy();
                return;
            }

            if (active && (Machine || Footprint != Vector2.Zero))
            {
                Explode(views);
                return;
            }

            Vector3 p = Root.Position;
            if (active && kind != EntityKind.Scenery)
                fx?.Flash(p + Up * 0.4f, new Color(1f, 0.55f, 0.15f, 1f), 1.4f, 0.5f, material);
            Pool?.Burst(views, p, active);
            if (active && Tree && fx != null)
            {
                for (int i = -1; i <= 1; i++)
                    fx.Smoke(new Vector3(p.X + i * 0.18f, p.Y + (i + 1) * 0.2f + 0.35f, p.Z), 0.6f, 2.4f, material, -0.45f);
                fx.Scorch(p + Up * 0.02f, 1.1f, 34f);
            }

            // A jelly slime plays its death before its view goes.
            float delay = 0f;
            if (active && Creature != null)
            {
                delay = Creature.Die();
                if (delay > 0f)
                    Bars.HideHealthBar();
            }

            root.Destroy(delay);
        }

        // A vehicle bursts into a burnt wreck; a structure collapses instead.
        private void Explode(EntityViewManager views)
        {
            if (Footprint != Vector2.Zero)
            {
                Collapse(views);
                return;
            }

            Vector3 p = Root.Position;
            float h = Bars.HealthBarHeight is { } bar ? Math.Max(0.3f, bar - 0.22f) : 0.6f;
            IViewEffects? fx = views.Effects;
            Material material = views.PlaceholderMaterial;
            if (fx != null)
            {
                fx.Flash(p + Up * h * 0.6f, new Color(1f, 0.85f, 0.45f, 1f), 1.1f, 0.25f, material);
                float s = h * 1.6f + 1.6f;
                if (!fx.Explosion(p + Up * s * 0.3f, s))
                    fx.Flash(p + Up * 0.4f, new Color(1f, 0.5f, 0.12f, 1f), 2f, 0.7f, material);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f + 0.4f;
                    fx.Smoke(p + new Vector3(MathF.Cos(a) * 0.35f, 0f, MathF.Sin(a) * 0.35f) + Up * (i * 0.15f + 0.3f), 0.9f, 2.6f,
                        material, -0.35f);
                }

                fx.Scorch(p + Up * 0.02f, 1.6f, 34f);
            }

            if (fx == null || !Model.Wreck(fx, Root, h, material, Bars.Overlays()))
                Root.SceneObject.Destroy();
        }

        // A structure falls into rubble with a flash and a wide scorch mark.
        private void Collapse(EntityViewManager views)
        {
            Vector3 p = Root.Position;
            float w = Footprint.X, d = Footprint.Y;
            float h = Bars.HealthBarHeight is { } bar ? Math.Max(0.3f, bar - 0.3f) : 0.8f;
            float r = MathF.Sqrt(w * d);
            IViewEffects? fx = views.Effects;
            Material material = views.PlaceholderMaterial;
            if (fx != null)
            {
                fx.Flash(p + Up * h * 0.5f, new Color(1f, 0.6f, 0.2f, 1f), r * 0.5f + 1.2f, 0.6f, material);
                fx.Scorch(p + Up * 0.02f, r * 1.2f + 0.6f, 49f);
            }

            if (fx == null || !fx.MakeRubble(Root, p, w, d, h, material, Bars.Overlays()))
                Root.SceneObject.Destroy();
        }
    }

    /// <summary>A burst slime pool leaves a scorched crater with a crust and stones, the same for the same pool every time.</summary>
    private void LeaveCrater(Vector3 at, Color color, int seed, bool seen)
    {
        IViewEffects? fx = Effects;
        if (seen && fx != null)
        {
            fx.Flash(at + Up * 0.3f, Lighten(color, 0.3f), 2.2f, 0.6f, PlaceholderMaterial);
            for (int k = 0; k < 6; k++)
            {
                float a = (seed * 61 + 60 * k) * Rotations.Deg2Rad;
                fx.Flash(at + new Vector3(MathF.Cos(a) * 0.7f, (k % 3) * 0.1f + 0.25f, MathF.Sin(a) * 0.7f), color, 0.6f, 0.45f,
                    PlaceholderMaterial);
            }
        }

        var crater = new SceneObject("Pool Crater", Transform);
        crater.Transform.Position = at;
        // The scorch and the crust lie on the ground like the pool did, over slopes and crests.
        GroundBlob.Create("Scorch", crater.Transform, 1.05f, seed, GroundHeightOf, CraterMaterial(), 0.02f, 20);
        Color crustColor = Color.LerpUnclamped(color, new Color(0.12f, 0.1f, 0.08f, 1f), 0.65f);
        GroundBlob.Create("Crust", crater.Transform, 0.5f, seed + 1, GroundHeightOf, PoolMaterial(crustColor), 0.03f, 16);
        var stone = new Color(0.22f, 0.19f, 0.15f, 1f);
        for (int i = 0; i < 7; i++)
        {
            float a = (i * 51.4f + seed * 37f) * Rotations.Deg2Rad;
            float distance = ((i + seed) % 3) * 0.1f + 0.75f;
            float s = ((seed * 3 + i) % 3) * 0.04f + 0.07f;
            SceneObject part = Part(crater.Transform, PrimitiveType.Cube, new Vector3(MathF.Cos(a) * distance, s * 0.3f, MathF.Sin(a) * distance),
                new Vector3(s, 0.6f * s, 1.3f * s), stone);
            part.Transform.LocalRotation = Rotations.Euler((i % 3) * 15f, i * 47f + seed, i % 2 == 0 ? 10f : 0f);
        }
    }
}
