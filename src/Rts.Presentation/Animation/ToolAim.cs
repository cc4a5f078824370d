using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Rts.Presentation.Models;

namespace Rts.Presentation.Animation;

/// <summary>Turns a tool's jib toward the point the unit works on, and back to rest half a second after the last aim.</summary>
public sealed class ToolAim : Component
{
    public const float TurnSpeed = 200f;
    public const float LetGoSeconds = 0.5f;

    private Vector3 target;
    private double lastAimed = double.NegativeInfinity;
    private float jibYaw;
    private float yaw;
    private float restYaw;

    internal float Yaw => yaw;

    internal float RestYaw => restYaw;

    /// <summary>Sets the resting yaw and turns the jib there at once.</summary>
    public void Rest(float degrees)
    {
        yaw = restYaw = degrees;
        Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
    }

    /// <summary>Aims at a world point for the next half second; jibTip is the tool tip in the jib's own space.</summary>
    public void Aim(Vector3 world, Vector3 jibTip)
    {
        target = world;
        lastAimed = Time.Elapsed;
        jibYaw = (jibTip.X * jibTip.X) + (jibTip.Z * jibTip.Z) > 1e-8f ? MathF.Atan2(jibTip.X, jibTip.Z) * Rotations.Rad2Deg : 0f;
    }

    protected override void OnFrame()
    {
        var goal = restYaw;
        var parent = Transform.Parent;
        if (Time.Elapsed - lastAimed < LetGoSeconds && parent != null)
        {
            var p = parent.InverseTransformPoint(target) - Transform.LocalPosition;
            if ((p.X * p.X) + (p.Z * p.Z) > 1e-6f)
            {
                goal = (MathF.Atan2(p.X, p.Z) * Rotations.Rad2Deg) - jibYaw;
            }
        }

        var delta = KitModels.AngleDelta(yaw, goal);
        if (MathF.Abs(delta) <= 1e-4f)
        {
            return;
        }

        var step = TurnSpeed * Time.DeltaTime;
        yaw = MathF.Abs(delta) <= step ? goal : yaw + (MathF.Sign(delta) * step);
        Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
    }
}
