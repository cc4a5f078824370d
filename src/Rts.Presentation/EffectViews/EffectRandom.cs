using System.Numerics;
using Platform.Mathx;

namespace Rts.Presentation.EffectViews;

/// <summary>Presentation-only random draws of the effects (the engine's unseeded source, never the simulation's).</summary>
internal static class EffectRandom
{
    /// <summary>A point inside the ball of radius 1, evenly spread.</summary>
    public static Vector3 InUnitBall()
    {
        while (true)
        {
            var p = new Vector3(RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
