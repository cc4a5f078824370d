using System.Numerics;
using Platform.Core;
using Platform.Mathx;

namespace Rts.Presentation.Animation;

/// <summary>Spins a rotary gun's barrel cluster up while it fires and lets it wind down afterwards.</summary>
public sealed class RotaryBarrelSpin : Component
{
    public const float TopSpeed = 1080f;
    public const float SpinUp = 2400f;
    public const float WindDown = 900f;

    /// <summary>The cluster's long axis: 0 local x, 1 local y, 2 local z.</summary>
    public int Axis;

    /// <summary>Set by the views while the weapon has a target.</summary>
    public bool Firing;

    private Quaternion rest = Quaternion.Identity;
    private float speed;
    private float angle;

    internal float Speed => speed;

    internal float Angle => angle;

    protected override void OnCreate()
    {
        rest = Transform.LocalRotation;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (Firing)
        {
            speed = MathF.Min(TopSpeed, speed + (SpinUp * dt));
        }
        else
        {
            speed -= WindDown * dt;
            if (speed < 0f)
            {
                speed = 0f;
                return;
            }
        }

        if (speed <= 0f)
        {
            return;
        }

        angle = (angle + (speed * dt)) % 360f;
        var axis = Axis == 0 ? Vector3.UnitX : Axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        Transform.LocalRotation = rest * Rotations.AngleAxis(angle, axis);
    }
}
