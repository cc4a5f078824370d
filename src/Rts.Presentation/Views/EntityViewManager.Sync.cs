using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>How fast a vehicle's tilt eases to the ground's slope, per second.</summary>
    public const float GroundTiltRate = 10f;

    /// <summary>Turret turn speed in degrees per second.</summary>
    public const float TurretYawSpeed = 540f;

    /// <summary>Barrel pitch speed in degrees per second.</summary>
    public const float BarrelPitchSpeed = 180f;

    /// <summary>How far above a target's ground point turrets aim.</summary>
    public const float AimHeight = 0.15f;

    private float GroundUnder(Vector3 p, Vector3 offset, float water) =>
        Math.Max(water, GroundHeightAt(new Vector2(p.X + offset.X, p.Z + offset.Z)));

    /// <summary>Normalised spherical interpolation between two directions; zero length normalises to zero.</summary>
    private static Vector3 SlerpNormal(Vector3 from, Vector3 to, float t)
    {
        Vector3 a = from.LengthSquared() > 0f ? Vector3.Normalize(from) : Vector3.Zero;
        Vector3 b = to.LengthSquared() > 0f ? Vector3.Normalize(to) : Vector3.Zero;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 result;
        if (angle < 1e-4f || a == Vector3.Zero || b == Vector3.Zero)
        {
            result = Vector3.Lerp(a, b, t);
        }
        else
        {
            float sin = MathF.Sin(angle);
            result = a * (MathF.Sin((1f - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
        }

        float len = result.Length();
        return len > 1e-6f ? result / len : Vector3.Zero;
    }

    /// <summary>Turns a rotation towards another by at most a step in degrees.</summary>
    public static Quaternion TurnTowards(Quaternion from, Quaternion to, float step)
    {
        float dot = Math.Abs(Quaternion.Dot(from, to));
        float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(Math.Min(1f, dot)) * Rotations.Rad2Deg;
        if (angle == 0f)
            return to;
        return Rotations.SlerpUnclamped(from, to, Math.Min(1f, step / angle));
    }

    /// <summary>
    /// The barrel elevation for a shot in degrees: lobbed weapons aim high and flatten with range, direct fire aims
    /// straight at the target within -15..35.
    /// </summary>
    public static float Elevation(WeaponDef weapon, Vector3 toTarget, int distanceSubunits)
    {
        if (weapon.Indirect)
        {
            int span = weapon.RangeSubunits - weapon.MinRangeSubunits;
            float f = (distanceSubunits - weapon.MinRangeSubunits) / (float)(span < 2 ? 1 : span);
            if (f < 0f)
                return 72f;
            if (f > 1f)
                return 45f;
            return 72f - 27f * f;
        }

        float horizontal = MathF.Sqrt(toTarget.X * toTarget.X + toTarget.Z * toTarget.Z);
        float degrees = MathF.Atan2(toTarget.Y, Math.Max(0.01f, horizontal)) * Rotations.Rad2Deg;
        return Math.Clamp(degrees, -15f, 35f);
    }
}
