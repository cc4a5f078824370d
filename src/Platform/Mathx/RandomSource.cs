namespace Platform.Mathx;

/// <summary>The engine's unseeded random source for presentation only: a float range includes both ends, an integer range excludes its top.</summary>
public static class RandomSource
{
    // Float draws pick one of 2^24 + 1 evenly spaced steps, so both ends of a range can come up.
    internal const int FloatSteps = 1 << 24;

    /// <summary>A uniform float in 0..1, both ends included.</summary>
    public static float Value => UnitFrom(Random.Shared.Next(FloatSteps + 1));

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => RangeFrom(min, max, Random.Shared.Next(FloatSteps + 1));

    /// <summary>A uniform integer from <paramref name="min"/> up to but not including <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Random.Shared.Next(min, max);

    /// <summary>The float of a range for one drawn step (0..<see cref="FloatSteps"/>).</summary>
    internal static float RangeFrom(float min, float max, int step)
    {
        var t = UnitFrom(step);
        return t >= 1f ? max : min + ((max - min) * t);
    }

    internal static float UnitFrom(int step) => step >= FloatSteps ? 1f : step / (float)FloatSteps;
}
