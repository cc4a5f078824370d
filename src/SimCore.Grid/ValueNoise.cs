namespace SimCore.Grid;

/// <summary>Hashed lattice value noise in integer arithmetic, in one or several octaves, for generated terrain.</summary>
public static class ValueNoise
{
    /// <summary>Lattice cell sizes of the default octaves, coarse to fine.</summary>
    public static ReadOnlySpan<int> DefaultCellSizes => [16, 8, 4];

    /// <summary>Weights of the default octaves: the coarse shape dominates.</summary>
    public static ReadOnlySpan<int> DefaultWeights => [4, 2, 1];

    // Each octave samples its own lattice: its seed is offset by this constant per octave.
    private const uint OctaveSeedStep = 1013;

    /// <summary>The value 0 … scale at a lattice point.</summary>
    public static int Lattice(int x, int y, uint seed, int scale) =>
        (int)(DeterministicRandom.Hash(x, y, seed) % (uint)(scale + 1));

    /// <summary>One octave at (x, y) over lattice cells of <paramref name="cell"/> points: a value 0 … scale.</summary>
    public static int Sample(int x, int y, int cell, uint seed, int scale = 1024)
    {
        int cx = x / cell, cy = y / cell;
        int tx = IntMath.SmoothStep((int)((long)scale * (x % cell) / cell), scale);
        int ty = IntMath.SmoothStep((int)((long)scale * (y % cell) / cell), scale);
        int top = IntMath.Lerp(Lattice(cx, cy, seed, scale), Lattice(cx + 1, cy, seed, scale), tx, scale);
        int bottom = IntMath.Lerp(Lattice(cx, cy + 1, seed, scale), Lattice(cx + 1, cy + 1, seed, scale), tx, scale);
        return IntMath.Lerp(top, bottom, ty, scale);
    }

    /// <summary>The weighted average of one octave per cell size; missing arrays take the defaults.</summary>
    public static int Octaves(int x, int y, uint seed, int[]? cellSizes = null, int[]? weights = null, int scale = 1024)
    {
        ReadOnlySpan<int> cells = cellSizes ?? DefaultCellSizes;
        ReadOnlySpan<int> ws = weights ?? DefaultWeights;
        CheckOctaves(cells, ws);
        return OctavesOf(x, y, seed, cells, ws, scale);
    }

    /// <summary>
    /// Sets every vertex of the heightmap from the noise, rows ascending. Contrast 100 keeps the noise as it is; more
    /// pushes heights toward 0 and <paramref name="maxHeight"/>, less toward half of it.
    /// </summary>
    public static void FillHeightmap(Heightmap heights, uint seed, int maxHeight, int contrastPercent = 100, int[]? cellSizes = null, int[]? weights = null)
    {
        ArgumentNullException.ThrowIfNull(heights);
        ReadOnlySpan<int> cells = cellSizes ?? DefaultCellSizes;
        ReadOnlySpan<int> ws = weights ?? DefaultWeights;
        CheckOctaves(cells, ws);
        for (int vy = 0; vy <= heights.Height; vy++)
        {
            for (int vx = 0; vx <= heights.Width; vx++)
            {
                int n = OctavesOf(vx, vy, seed, cells, ws, 1024);
                int v = IntMath.Clamp(contrastPercent * (n - 512) / 100 + 512, 0, 1024);
                heights.Set(vx, vy, (int)((long)maxHeight * v / 1024));
            }
        }
    }

    private static int OctavesOf(int x, int y, uint seed, ReadOnlySpan<int> cells, ReadOnlySpan<int> weights, int scale)
    {
        long sum = 0;
        long total = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            uint octaveSeed = unchecked(seed + OctaveSeedStep * (uint)i);
            sum += (long)weights[i] * Sample(x, y, cells[i], octaveSeed, scale);
            total += weights[i];
        }

        return (int)(sum / total);
    }

    // An average needs at least one octave and a positive total weight; anything else has no meaningful value.
    private static void CheckOctaves(ReadOnlySpan<int> cells, ReadOnlySpan<int> weights)
    {
        if (cells.Length != weights.Length)
            throw new ArgumentException("cellSizes and weights must have the same length.", nameof(weights));
        long total = 0;
        foreach (int w in weights)
            total += w;
        if (total <= 0)
            throw new ArgumentException("weights must add up to more than 0.", nameof(weights));
    }
}
