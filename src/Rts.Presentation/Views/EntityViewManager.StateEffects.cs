using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Presentation;

public sealed partial class EntityViewManager
{
    public const float UpgradeStretch = 0.2f;
    public const float StretchPerSecond = 0.4f;
    public const float GoldPulseSeconds = 3.5f;
    public const float GoldPulseDepth = 0.45f;
    public const float PumpStrokeSeconds = 3.2f;
    public const float PumpBeamDegrees = 13f;

    private static float Now => (float)Time.Elapsed;

    /// <summary>
    /// Hands new scenery to the renderer's batching: scenery never moves, and the renderer already draws shared meshes
    /// and materials together, so only the objects destroyed meanwhile need dropping.
    /// </summary>
    private void BatchScenery()
    {
        if (unbatchedScenery.Count == 0)
            return;
        unbatchedScenery.Clear();
    }

    private void PulseGold()
    {
        if (goldMaterials.Count == 0)
            return;
        float k = 1f + GoldPulseDepth * MathF.Sin(2f * MathF.PI * Now / GoldPulseSeconds);
        Color glow = GoldFinish.Color * (GoldFinish.Glow * k);
        foreach (Material m in goldMaterials)
            m.SetColor(EmissionColorId, glow);
    }

    private void UnitStateEffects(Unit unit, EntityView view)
    {
        if (unit.Wild.Creature != null && (unit.Slime.Shield > 0 || view.ShieldBubble != null))
            ShowShield(view, unit);
        if (unit.IsStunned)
            Crackle(view);
        else if (unit.IsSlowed)
            Fizz(view);
        if (view.Jelly != null)
            view.Jelly.Drive(unit);
        else if (view.Wobble != null)
            Bounce(view.Wobble, unit);
        if (view.Wobble != null && view.Worm == null)
        {
            int gold = unit.Cargo.CarriedType == ResourceType.Gold ? unit.Cargo.Carried : 0;
            SlimeGlitter.Show(ref view.Glitter, view.Wobble, gold, Effects?.GlowMaterial ?? PlaceholderMaterial, unit.Id,
                DecorationEffects);
        }
        if (view.Worm != null)
            view.Worm.TargetDepth = BurrowDepth(unit);
        if (view.Flicker != null)
            FlickerWhileBurning(unit, view);
    }

    private void ShowShield(EntityView view, Unit slime)
    {
        if (view.ShieldBubble == null)
        {
            if (slime.Slime.Shield <= 0)
                return;
            float a = (float)slime.Wild.Creature!.ModelScale * SlimeSizes.DrawnPercent(slime.Slime.Size) / 100f;
            SceneObject sphere = Part(view.Root, PrimitiveType.Sphere, new Vector3(0f, 0.16f * a, 0f),
                new Vector3(0.7f * a, 0.55f * a, 0.7f * a), SlimeShieldColor);
            sphere.Name = "Shield";
            view.ShieldRenderer = sphere.GetComponent<MeshRenderer>()!;
            view.ShieldRenderer.SharedMaterial = Effects?.GlowMaterial ?? PlaceholderMaterial;
            view.ShieldRenderer.CastShadows = false;
            view.ShieldBubble = sphere.Transform;
        }

        bool on = slime.Slime.Shield > 0;
        if (view.ShieldBubble.SceneObject.ActiveSelf != on)
            view.ShieldBubble.SceneObject.SetActive(on);
        if (!on || view.ShieldRenderer == null)
            return;
        float f = slime.Slime.ShieldMax <= 0 ? 1f : Math.Clamp(slime.Slime.Shield / (float)slime.Slime.ShieldMax, 0f, 1f);
        SetColor(view.ShieldRenderer, SlimeShieldColor.WithAlpha((0.65f * f + 0.35f) * 0.45f));
    }

    private void Crackle(EntityView view) => Spark(view, 0.06f, 0.14f, 0.5f, 1.1f, 0.1f, StunSpark, 0.12f, 0.22f, 0.1f);

    private void Fizz(EntityView view) => Spark(view, 0.15f, 0.3f, 0.1f, 0.6f, 0.05f, AcidFizz, 0.1f, 0.18f, 0.35f);

    private void Spark(EntityView view, float waitMin, float waitMax, float heightMin, float heightMax, float lift, Color color,
        float sizeMin, float sizeMax, float duration)
    {
        float now = Now;
        if (now < view.NextSpark)
            return;
        view.NextSpark = now + RandomSource.Range(waitMin, waitMax);
        float s = Math.Max(view.BodyHeight, 0.25f);
        float x = RandomSource.Range(-s, s);
        float y = view.BodyHeight * RandomSource.Range(heightMin, heightMax) + lift;
        float z = RandomSource.Range(-s, s);
        float size = RandomSource.Range(sizeMin, sizeMax);
        Effects?.Flash(view.Root.Position + new Vector3(x, y, z), color, size, duration, PlaceholderMaterial);
    }

    private void Bounce(Transform wobble, Unit unit)
    {
        bool moving = unit.Position != unit.PreviousPosition;
        float s = MathF.Sin(Now * (moving ? 9f : 2.2f) + unit.Id * 1.7f);
        float c = (moving ? 0.2f : 0.05f) * s;
        wobble.LocalScale = new Vector3(1f - c / 2f, 1f + c, 1f - c / 2f);
        wobble.LocalPosition = new Vector3(0f, moving ? Math.Max(0f, s) * 0.06f : 0f, 0f);
    }

    /// <summary>How deep a burrowing creature is, 0 on the surface to 1 underground.</summary>
    public static float BurrowDepth(Unit unit)
    {
        int dig = unit.Wild.Creature?.DigTicks ?? 1;
        float f = Math.Clamp(unit.Burrowing.BurrowTicks / (float)(dig < 2 ? 1 : dig), 0f, 1f);
        return unit.Burrowing.Burrow switch
        {
            BurrowPhase.Diving => 1f - f,
            BurrowPhase.Underground => 1f,
            BurrowPhase.Emerging => f,
            _ => 0f,
        };
    }

    private void FlickerWhileBurning(Unit unit, EntityView view)
    {
        FlickerSurface[] surfaces = view.Flicker!;
        if (unit.IsBurning)
        {
            view.Flickering = true;
            float n = PerlinNoise.Sample(Now * 9f, unit.Id * 0.37f);
            foreach (FlickerSurface surface in surfaces)
            {
                Color target = n > 0.55f ? FlickerFire : n < 0.38f ? FlickerCharred : surface.Color;
                Color own = surface.Color;
                var c = new Color(own.R + (target.R - own.R) * 0.75f, own.G + (target.G - own.G) * 0.75f,
                    own.B + (target.B - own.B) * 0.75f, own.A);
                SetColor(surface.Renderer, surface.Slot, c);
            }
        }
        else if (view.Flickering)
        {
            foreach (FlickerSurface surface in surfaces)
                SetColor(surface.Renderer, surface.Slot, surface.Color);
            view.Flickering = false;
        }
    }

    private static float Fmod(float a, float b) => a - b * MathF.Floor(a / b);

    private void Bubble(EntityView view, int i)
    {
        Transform bubble = view.Bubbles![i];
        int seed = view.PoolSeed;
        float p = Fmod(0.37f * i + 0.11f * seed, 1.2f) + 1.3f;
        float c = Fmod(0.29f * i + 0.13f * seed, 1f) + Now / p;
        int k = (int)MathF.Floor(c);
        float u = c - k;
        float h1 = Fmod(MathF.Abs(MathF.Sin(37.72f * k + 78.23f * i + 12.99f * seed) * 43758.55f), 1f);
        float h2 = Fmod(MathF.Abs(MathF.Sin(17.31f * k + 11.13f * i + 39.35f * seed) * 24634.63f), 1f);
        float r = view.PoolRadius * 0.7f;
        float d = r * MathF.Sqrt(h1);
        float m = 0.2f - 0.12f * Math.Clamp(d / Math.Max(r, 0.01f), 0f, 1f);
        float angle = 2f * MathF.PI * h2;
        if (u < 0.82f)
        {
            float v = Math.Clamp(u / 0.82f, 0f, 1f);
            float grow = v * v * (3f - 2f * v);
            bubble.LocalPosition = new Vector3(d * MathF.Cos(angle), m * grow * 0.25f + 0.02f, d * MathF.Sin(angle));
            bubble.LocalScale = new Vector3(m * grow, 0.7f * m * grow, m * grow);
            return;
        }

        if (bubble.LocalScale != Vector3.Zero)
        {
            bubble.LocalScale = Vector3.Zero;
            if (k != view.BubblePops![i] && view.Root.SceneObject.ActiveInHierarchy && view.PoolColor != null)
            {
                Effects?.Flash(bubble.Position, Color.Lerp(view.PoolColor.Value, new Color(1f, 1f, 1f, 1f), 0.5f), 1.6f * m, 0.2f,
                    PlaceholderMaterial);
            }
        }

        view.BubblePops![i] = k;
    }

    private void AnimatePumpjack(Structure s, EntityView view)
    {
        if (!s.IsComplete)
            return;
        float theta = (Now / PumpStrokeSeconds + s.Id * 0.37f) * MathF.PI;
        view.PumpCrank!.LocalRotation = Quaternion.CreateFromAxisAngle(view.PumpAxis, 2f * theta);
        view.PumpBeam!.LocalRotation = Rotations.AngleAxis(MathF.Sin(2f * theta) * PumpBeamDegrees, view.PumpAxis);
    }

    private static bool Near(float a, float b) => Math.Abs(a - b) < 1e-6f * Math.Max(Math.Abs(a), Math.Abs(b));

    private void GrowWithUpgrades(Structure s, EntityView view)
    {
        float target = 1f + UpgradeStretch * (s.IsComplete ? s.Upgrades.Count : 0);
        if (Near(view.Stretch, target))
            return;
        if (Near(view.Stretch, 1f))
        {
            view.BodyScale = view.Body!.LocalScale;
            view.HealthBarY = view.HealthBar?.LocalPosition.Y ?? 0f;
        }

        float step = StretchPerSecond * Time.DeltaTime;
        view.Stretch = view.Stretch < target ? Math.Min(target, view.Stretch + step) : Math.Max(target, view.Stretch - step);
        if (view.BodyRises)
            view.Body!.LocalScale = new Vector3(view.BodyScale.X, view.Stretch * view.BodyScale.Y, view.BodyScale.Z);
        if (view.HealthBar != null)
        {
            view.HealthBar.LocalPosition = new Vector3(0f, view.BodyHeight * (view.Stretch - 1f) + view.HealthBarY, 0f);
            if (view.ProgressBar != null)
                view.ProgressBar.LocalPosition = new Vector3(0f, view.HealthBar.LocalPosition.Y + ProgressBarGap, 0f);
        }
    }

    private void UpdateConstruction(Structure s, EntityView view)
    {
        Transform body = view.Body!;
        bool complete = s.IsComplete;
        float g = complete ? 1f : s.BuildWorkDone * 0.85f / Divisor(s.Def.BuildWork) + 0.15f;
        if (view.BodyRises)
        {
            float target = (g - 1f) * view.BodyHeight;
            if (!Near(body.LocalPosition.Y, target) || body.LocalPosition.X != 0f || body.LocalPosition.Z != 0f)
                body.LocalPosition = new Vector3(0f, target, 0f);
            ShowTurrets(view, complete);
            return;
        }

        float b = g * view.BodyHeight * view.Stretch;
        if (!Near(body.LocalScale.Y, b))
        {
            Vector3 scale = body.LocalScale;
            body.LocalScale = new Vector3(scale.X, b, scale.Z);
            body.LocalPosition = new Vector3(0f, b / 2f, 0f);
            ShowTurrets(view, complete);
        }
    }

    private static void ShowTurrets(EntityView view, bool complete)
    {
        foreach (Transform? turret in view.Turrets)
        {
            if (turret != null && turret.SceneObject.ActiveSelf != complete)
                turret.SceneObject.SetActive(complete);
        }

        if (view.Dressing != null && view.Dressing.SceneObject.ActiveSelf != complete)
            view.Dressing.SceneObject.SetActive(complete);
    }

    private void JoinWall(Structure s, EntityView view)
    {
        int joins = 0;
        for (int i = 0; i < 4; i++)
        {
            var tile = new TileCoord(s.Origin.X + JoinDx[i], s.Origin.Y + JoinDy[i]);
            if (!sim!.Map.InBounds(tile))
                continue;
            int blocker = sim.Occupancy.BlockerAt(tile);
            if (blocker == 0 || blocker == s.Id || !sim.Entities.TryGet(blocker, out Entity? other))
                continue;
            if (other is not Structure { IsDestroyed: false } neighbour || neighbour.Owner != s.Owner)
                continue;
            if (neighbour.Def.Kind == StructureKind.Defense)
                joins |= 1 << (i + 4);
            else if (neighbour.Def.Kind == StructureKind.Wall)
                joins |= 1 << i;
        }

        if (joins == view.WallJoins)
            return;
        view.WallJoins = joins;
        for (int i = 0; i < 8; i++)
        {
            SceneObject? arm = view.WallArms![i];
            bool on = (joins & (1 << i)) != 0;
            if (arm != null && arm.ActiveSelf != on)
                arm.SetActive(on);
        }
    }

    private void LinkTowers(Structure s, EntityView view)
    {
        int joins = 0;
        float h0 = 0f, h1 = 0f;
        for (int i = 0; i < 2; i++)
        {
            var tile = new TileCoord(s.Origin.X + JoinDx[2 * i], s.Origin.Y + JoinDy[2 * i]);
            if (!sim!.Map.InBounds(tile))
                continue;
            int blocker = sim.Occupancy.BlockerAt(tile);
            if (blocker == 0 || !sim.Entities.TryGet(blocker, out Entity? other))
                continue;
            if (other is not Structure { IsDestroyed: false } n || n.Owner != s.Owner || !n.IsComplete
                || n.Def.Kind != StructureKind.Defense || n.Origin != tile)
                continue;
            joins |= 1 << i;
            float h = WallHeight(n.Def.Size < s.Def.Size ? n.Def : s.Def);
            if (i == 0)
                h0 = h;
            else
                h1 = h;
        }

        if (joins == view.TowerLinkJoins || !s.IsComplete)
            return;
        view.TowerLinkJoins = joins;
        for (int i = 0; i < 2; i++)
        {
            Transform? link = view.TowerLinks![i];
            if (link == null)
                continue;
            bool on = (joins & (1 << i)) != 0;
            if (link.SceneObject.ActiveSelf != on)
                link.SceneObject.SetActive(on);
            if (on)
                link.LocalScale = new Vector3(1f, i == 0 ? h0 : h1, 1f);
        }
    }
}
