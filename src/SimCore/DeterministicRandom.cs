namespace SimCore;

/// <summary>
/// The seeded PCG32 generator behind every random choice of the game; its whole saved state is one 64-bit number.
/// </summary>
public sealed class DeterministicRandom
{
    /// <summary>The stream of the simulation's shared generator and of most one-off generators.</summary>
    public const ulong DefaultStream = 54;

    private const ulong Multiplier = 6364136223846793005;

    private ulong state;
    private readonly ulong increment;

    /// <summary>Creates a generator with the reference PCG32 seeding: state 0, one step, add the seed, one step.</summary>
    public DeterministicRandom(ulong seed, ulong stream = DefaultStream)
    {
        unchecked
        {
            increment = (stream << 1) | 1;
            state = (increment + seed) * Multiplier + increment;
        }
    }

    /// <summary>The generator's position in its sequence, as the mission save stores it.</summary>
    public ulong State => state;

    /// <summary>Continues a saved sequence; the generator must have been created with the same stream.</summary>
    public void Restore(ulong savedState) => state = savedState;

    /// <summary>One step of the generator.</summary>
    public uint NextUInt()
    {
        unchecked
        {
            ulong old = state;
            state = old * Multiplier + increment;
            uint x = (uint)(((old >> 18) ^ old) >> 27);
            int r = (int)(old >> 59);
            return (x >> r) | (x << ((-r) & 31));
        }
    }

    /// <summary>An unbiased value in 0..maxExclusive − 1.</summary>
    public int NextInt(int maxExclusive)
    {
        if (maxExclusive <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), "Must be positive.");
        return (int)Below((uint)maxExclusive);
    }

    /// <summary>An unbiased value in min..maxExclusive − 1.</summary>
    public int NextInt(int min, int maxExclusive)
    {
        if (min >= maxExclusive)
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), "Must be greater than min.");
        // The width of the range always fits 32 unsigned bits, even from int.MinValue to int.MaxValue.
        uint width = unchecked((uint)(maxExclusive - min));
        return unchecked(min + (int)Below(width));
    }

    /// <summary>True with the given percent chance; always consumes its draw, even for 0 or 100.</summary>
    public bool Chance(int percent) => Below(100) < percent;

    /// <summary>An index chosen with probability proportional to its weight, or −1 without a draw when no weight is positive in sum.</summary>
    public int NextWeighted<T>(IReadOnlyList<T> items, Func<T, int> weightOf)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(weightOf);
        int total = 0;
        for (int i = 0; i < items.Count; i++)
            total = unchecked(total + weightOf(items[i]));
        if (total <= 0)
            return -1;
        int r = NextInt(total);
        for (int i = 0; i < items.Count; i++)
        {
            int weight = weightOf(items[i]);
            if (r < weight)
                return i;
            r -= weight;
        }

        return items.Count - 1;
    }

    /// <summary>A stateless pseudo-random number for a lattice point, used by the value noise of map generation.</summary>
    public static uint Hash(int x, int y, uint seed)
    {
        unchecked
        {
            uint h = seed ^ 0x9E3779B9 ^ ((uint)x * 668265261);
            h = ((h ^ (h >> 15)) * 0x85EBCA6B) ^ ((uint)y * 374761393);
            h ^= h >> 13;
            h *= 0xC2B2AE35;
            return h ^ (h >> 16);
        }
    }

    /// <summary>Adds the generator's state and stream to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(state);
        hasher.Add(increment);
    }

    // Rejection keeps the draw unbiased: outputs below (2^32 − n) mod n are thrown away, each costing a step.
    private uint Below(uint n)
    {
        uint threshold = unchecked(0u - n) % n;
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold)
                return r % n;
        }
    }
}
