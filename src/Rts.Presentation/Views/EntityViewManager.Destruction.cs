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

    private void OnDestroyed(in SimEvent e)
    {
        bool quiet = deconstructed.Remove(e.EntityId);
        if (!views.TryGetValue(e.EntityId, out EntityView? view))
            return;
        SceneObject root = view.Root.SceneObject;
        bool active = root.ActiveInHierarchy;
        if (quiet)
        {
            if (active)
                Effects?.Smoke(view.Root.Position + Up * 0.3f, Math.Max(1f, view.Footprint.X) * 0.9f, 1.4f, PlaceholderMaterial, 0.35f);
            root.Destroy();
            return;
        }

        if (active && (view.Machine || view.Footprint != Vector2.Zero))
        {
            Explode(view);
            return;
        }

        Vector3 p = view.Root.Position;
        if (active && e.Kind != EntityKind.Scenery)
            Effects?.Flash(p + Up * 0.4f, new Color(1f, 0.55f, 0.15f, 1f), 1.4f, 0.5f, PlaceholderMaterial);
        if (view.Pool is { } pool)
            LeaveCrater(p, pool.PoolColor, pool.PoolSeed, active);
        if (active && view.Tree && Effects != null)
        {
            for (int i = -1; i <= 1; i++)
                Effects.Smoke(new Vector3(p.X + i * 0.18f, p.Y + (i + 1) * 0.2f + 0.35f, p.Z), 0.6f, 2.4f, PlaceholderMaterial, -0.45f);
            Effects.Scorch(p + Up * 0.02f, 1.1f, 34f);
        }

        // A jelly slime plays its death before its view goes.
        float delay = 0f;
        if (active && view.Creature?.Jelly is { } jelly)
        {
            delay = jelly.Die();
            if (delay > 0f && view.Bars.HealthBar != null)
                view.Bars.HealthBar.SceneObject.SetActive(false);
        }

        root.Destroy(delay);
    }

    /// <summary>A vehicle bursts into a burnt wreck; a structure collapses instead.</summary>
    private void Explode(EntityView view)
    {
        if (view.Footprint != Vector2.Zero)
        {
            Collapse(view);
            return;
        }

        Vector3 p = view.Root.Position;
        float h = view.Bars.HealthBar != null ? Math.Max(0.3f, view.Bars.HealthBar.LocalPosition.Y - 0.22f) : 0.6f;
        IViewEffects? fx = Effects;
        if (fx != null)
        {
            fx.Flash(p + Up * h * 0.6f, new Color(1f, 0.85f, 0.45f, 1f), 1.1f, 0.25f, PlaceholderMaterial);
            float s = h * 1.6f + 1.6f;
            if (!fx.Explosion(p + Up * s * 0.3f, s))
                fx.Flash(p + Up * 0.4f, new Color(1f, 0.5f, 0.12f, 1f), 2f, 0.7f, PlaceholderMaterial);
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.PI / 2f + 0.4f;
                fx.Smoke(p + new Vector3(MathF.Cos(a) * 0.35f, 0f, MathF.Sin(a) * 0.35f) + Up * (i * 0.15f + 0.3f), 0.9f, 2.6f,
                    PlaceholderMaterial, -0.35f);
            }

            fx.Scorch(p + Up * 0.02f, 1.6f, 34f);
        }

        if (fx == null || !fx.MakeWreck(view.Root, view.Model.Turrets, h, PlaceholderMaterial, view.Bars.Overlays()))
            view.Root.SceneObject.Destroy();
    }

    /// <summary>A structure falls into rubble with a flash and a wide scorch mark.</summary>
    private void Collapse(EntityView view)
    {
        Vector3 p = view.Root.Position;
        float w = view.Footprint.X, d = view.Footprint.Y;
        float h = view.Bars.HealthBar != null ? Math.Max(0.3f, view.Bars.HealthBar.LocalPosition.Y - 0.3f) : 0.8f;
        float r = MathF.Sqrt(w * d);
        IViewEffects? fx = Effects;
        if (fx != null)
        {
            fx.Flash(p + Up * h * 0.5f, new Color(1f, 0.6f, 0.2f, 1f), r * 0.5f + 1.2f, 0.6f, PlaceholderMaterial);
            fx.Scorch(p + Up * 0.02f, r * 1.2f + 0.6f, 49f);
        }

        if (fx == null || !fx.MakeRubble(view.Root, p, w, d, h, PlaceholderMaterial, view.Bars.Overlays()))
            view.Root.SceneObject.Destroy();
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
        if (craterMaterial == null)
            craterMaterial = new Material(PlaceholderMaterial) { Name = "Crater" };
        craterMaterial.SetColor(BaseColorId, new Color(0.17f, 0.14f, 0.11f, 1f));
        craterMaterial.SetFloat("_Smoothness", 0.05f);
        // The scorch and the crust lie on the ground like the pool did, over slopes and crests.
        GroundBlob.Create("Scorch", crater.Transform, 1.05f, seed, GroundHeightOf, craterMaterial, 0.02f, 20);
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
