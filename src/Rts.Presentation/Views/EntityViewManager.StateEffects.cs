/*
 * Turns simulation state into numbers for animating views: how far a creature has dug, plus the
 * clock and float helpers that structure animation relies on.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    public const float UpgradeStretch = 0.2f;
    public const float StretchPerSecond = 0.4f;
    public const float PumpStrokeSeconds = 3.2f;
    public const float PumpBeamDegrees = 13f;

    private static float Now => (float)Time.Elapsed;

    /// <summary>How deep a burrowing creature is, 0 on the surface to 1 underground.</summary>
    public static float BurrowDepth(Unit unit)
    {
        int dig = unit.Wild.Creature?.DigTicks ?? 1;
        // A DigTicks below 2 divides by 1, so zero cannot reach the division. With 10 of 30 ticks,
        // f is 0.33: diving gives 0.67, emerging 0.33.
        float f = Math.Clamp(unit.Burrowing.BurrowTicks / (float)(dig < 2 ? 1 : dig), 0f, 1f);
        return unit.Burrowing.Burrow switch
        {
            BurrowPhase.Diving => 1f - f,
            BurrowPhase.Underground => 1f,
            BurrowPhase.Emerging => f,
            _ => 0f,
        };
    }

    private static float Fmod(float a, float b) => a - b * MathF.Floor(a / b);

    /// <summary>
    /// The tolerance grows with the larger magnitude, about a millionth of it.
    /// </summary>
    private static bool Near(float a, float b) => Math.Abs(a - b) < 1e-6f * Math.Max(Math.Abs(a), Math.Abs(b));
}
