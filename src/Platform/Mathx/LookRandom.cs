namespace Platform.Mathx;

/// <summary>The seeded generator of the planet's look: the same seed gives the same draws on every run and device.</summary>
/// <remarks>It wraps <see cref="System.Random"/> made with a seed, whose seeded algorithm .NET keeps fixed across versions. It is never used by the simulation.</remarks>
public sealed class LookRandom
{
    private readonly Random random;

    /// <summary>Makes the generator for a seed.</summary>
    public LookRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>The seed it was made with.</summary>
    public int Seed { get; }

    /// <summary>An integer from 0 to n − 1.</summary>
    public int Next(int n) => random.Next(n);

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble() => random.NextDouble();
}
