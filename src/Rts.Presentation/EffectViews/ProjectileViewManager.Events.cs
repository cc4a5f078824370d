/*
 * Draws the one-off effects of shots and keeps per-shot records for the frame-by-frame placement.
 * HandleEvent dispatches on the event type; firing stores muzzle data under the shot's id in
 * e.Value, and the impact event looks the same id up again. SyncShot and FlameStream read the
 * stored offsets and flame starts, while Impact reads the family and splash radius that SyncShot
 * recorded. A shot's full look therefore depends on the order fired, synchronised, impact.
 */
using System.Numerics;
using Platform.Mathx;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.EffectViews;

public sealed partial class ProjectileViewManager
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// Turns a projectile event into its one-off effects (muzzle flash, impact, deflection spark, lightning) where the
    /// local player can see, and records what the frame's synchronisation needs about the shot.
    /// </summary>
    public void HandleEvent(in SimEvent e)
    {
        // Events that arrive before Initialize are dropped; the helpers below rely on this check
        // when they use sim without testing it.
        if (sim == null)
        {
            return;
        }

        switch (e.Type)
        {
            case SimEventType.ProjectileFired:
                Fired(e);
                break;
            case SimEventType.ProjectileImpact:
                Impact(e);
                break;
            case SimEventType.ShotDeflected:
                if (Visible(e.Position))
                {
                    Effects.Flash(Ground(e.Position) + (Up * 0.45f), new Color(0.9f, 0.95f, 1f, 1f), 0.3f, 0.15f, Material);
                }

                break;
            case SimEventType.LightningChained:
                Chained(e);
                break;
        }
    }

    private void Fired(in SimEvent e)
    {
        var muzzle = PathPoint(e.Position);
        var forward = Vector3.Zero;
        if (shooters != null && e.Message != null && shooters.TryGetMuzzle(e.EntityId, e.Message, e.Position, out var world, out var barrel))
        {
            // SyncShot adds this offset scaled by 1 - flown, so the model leaves the real barrel
            // and eases onto its path: halfway to the aim point, half the offset is left.
            muzzleOffset[e.Value] = world - muzzle;
            muzzle = world;
            forward = barrel;
        }

        if (!sim!.Data.TryGetWeapon(e.Message, out var weapon))
        {
            return;
        }

        if (weapon.StunTicks > 0)
        {
            // Stored before the visibility test, because a shot fired out of sight can still land
            // in view and need its bolt.
            zapFrom[e.Value] = (e.Position, muzzle);
        }

        if (Visible(e.Position))
        {
            MuzzleFlash(weapon, muzzle, forward);
        }

        if (weapon.Family == WeaponFamily.Flamer)
        {
            flameFrom[e.Value] = muzzle;
        }
    }

    private void MuzzleFlash(WeaponDef weapon, Vector3 muzzle, Vector3 forward)
    {
        if (!HazardSystem.IsProjectile(weapon))
        {
            return;
        }

        var a = weapon.Size switch
        {
            TurretSize.Heavy => 0.75f,
            TurretSize.Medium => 0.58f,
            _ => 0.42f,
        };
        var rocket = weapon.Family == WeaponFamily.Rocket;
        var (color, duration, factor, smoke) = weapon.Family switch
        {
            WeaponFamily.Rocket => (RocketFlash, 0.13f, 1f, true),
            WeaponFamily.Rotary => (GunFlash, 0.14f, 1.25f, false),
            WeaponFamily.MachineGun => (GunFlash, 0.12f, 1.1f, false),
            _ => (GunFlash, 0.13f, 1f, true),
        };
        a *= factor;
        // Without a known barrel direction forward is zero and the flash stays on the muzzle. A
        // medium rotary has a = 0.58 * 1.25 = 0.725, which moves it 0.2175 along the barrel.
        var point = muzzle + (forward * 0.3f * a);
        var mat = Material;
        Effects.Flash(point, color, a, duration, mat);
        Effects.Flash(point, GunFlashCore, 0.45f * a, 0.8f * duration, mat);
        if (!rocket && forward.LengthSquared() >= 0.0000000001f)
        {
            Effects.Flash(point + (forward * 0.5f * a), color, 0.55f * a, 0.7f * duration, mat);
        }

        if (smoke)
        {
            if (rocket)
            {
                Effects.Smoke(point, 1.4f * a, 0.9f, mat, 0.3f);
            }
            else
            {
                Effects.Smoke(point, 1.1f * a, 0.7f, mat, 0.1f);
            }
        }
    }

    private void Impact(in SimEvent e)
    {
        var mat = Material;
        // A stunning shot ends as a bolt instead of the normal impact, and one visible end is
        // enough to draw it. Its model goes back to the pool in Sync, once the shot is no longer
        // active.
        if (zapFrom.Remove(e.Value, out var zap))
        {
            muzzleOffset.Remove(e.Value);
            if (Visible(e.Position) || Visible(zap.Origin))
            {
                Effects.Bolt(zap.Muzzle, Ground(e.Position) + (Up * 0.4f), LightningColor, mat, 0.2f);
            }

            return;
        }

        // Both values must be read before Forget erases them. A shot that lands before any Sync
        // has neither, so it gets the Other look and no splash.
        var family = families.TryGetValue(e.Value, out var f) ? f : WeaponFamily.Other;
        var radius = splash.TryGetValue(e.Value, out var r) ? r : 0f;
        Forget(e.Value);
        if (!Visible(e.Position))
        {
            return;
        }

        var style = StyleOf(family);
        var p = Ground(e.Position) + (Up * 0.2f);
        var duration = family is WeaponFamily.MachineGun or WeaponFamily.Rotary ? 0.12f : 0.25f;
        // Splash can outgrow the style's size: a rocket with radius 1 flashes at 1.4 instead of 1.
        Effects.Flash(p, style.Impact, MathF.Max(style.ImpactSize, 1.4f * radius), duration, mat);
        if (radius > 0f)
        {
            Effects.AreaRing(p - (Up * 0.15f), style.Impact, 2f * radius, mat);
            Effects.Scorch(p - (Up * 0.2f), 1.5f * radius, 14f);
        }
        else if (family == WeaponFamily.Cannon)
        {
            Effects.Scorch(p - (Up * 0.2f), 0.35f, 14f);
        }

        if (family == WeaponFamily.Flamer)
        {
            FlameSmoke(p, radius);
        }
    }

    internal void FlameSmoke(Vector3 at, float radius)
    {
        // Halves round to the even number: radius 0.25 gives 0 + 2 = 2 puffs, radius 0.75 gives 2
        // + 2 = 4.
        var n = (int)MathF.Round(2f * radius, MidpointRounding.ToEven) + 2;
        var mat = Material;
        for (var i = 0; i < n; i++)
        {
            // Puffs are spaced evenly around the circle, and each step of the counter, which flame
            // trails also advance, turns the ring by 0.37 of a gap.
            var angle = 2f * MathF.PI / n * ((flameSmoke * 0.37f) + i);
            var offset = new Vector3(MathF.Cos(angle) * 0.45f * radius, 0.1f + (0.08f * i), MathF.Sin(angle) * 0.45f * radius);
            Effects.Smoke(at + offset, 0.35f + (0.45f * radius), FlameSmokeSeconds * 1.6f, mat, FlameSmokeShade);
        }

        flameSmoke++;
    }

    private void Chained(in SimEvent e)
    {
        if (!sim!.Entities.TryGet(e.EntityId, out Entity? unit))
        {
            return;
        }

        if (Visible(e.Position) || Visible(unit.Position))
        {
            Effects.Bolt(Ground(e.Position) + (Up * 0.4f), Ground(unit.Position) + (Up * 0.4f), LightningColor, Material, 0.2f);
        }
    }

    /// <summary>
    /// The 0.45 lift must equal the one in SyncShot, since muzzle offsets are measured from this
    /// point.
    /// </summary>
    private Vector3 PathPoint(WorldPos at) => Ground(at) + (Up * 0.45f);

    private Vector3 Ground(WorldPos at) => WorldSpace.ToScene(at, sim!.Map.HeightAt(at));

    private bool Visible(WorldPos at) => sim!.Visibility.IsVisible(localPlayer, sim.Map.WorldToTile(at));
}
