using SimCore;

namespace Platform.Mathx;

/// <summary>The seeded generator of the planet's look: the same seed gives the same draws on every run and device.</summary>
/// <remarks>
/// The look's seed is saved with the mission, so a continued mission must look as it did wherever it is opened: the
/// draws come from the game's own generator on a stream of their own, never from the runtime's, whose seeded
/// sequence is not promised to stay the same. It is never used by the simulation.
/// </remarks>
public sealed class LookRandom
{
    // The look's stream, apart from the streams the simulation draws from.
    private const ulong LookStream = 0x4C4F4F4B;

    // 2^32: one 32-bit draw divided by it gives a value in [0, 1).
    private const double DrawRange = 4294967296.0;

    private readonly DeterministicRandom random;

    /// <summary>Makes the generator for a seed.</summary>
    public LookRandom(int seed)
    {
        Seed = seed;
        random = new DeterministicRandom(unchecked((uint)seed), LookStream);
    }

    /// <summary>The seed it was made with.</summary>
    public int Seed { get; }

    /// <summary>An integer from 0 to n − 1; 0 for n = 0, without a draw.</summary>
    public int Next(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        return n == 0 ? 0 : random.NextInt(n);
    }

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble() => random.NextUInt() / DrawRange;
}
