namespace SimCore.Grid;

/// <summary>Classifies tiles into terrains: cliffs by slope first, then height bands in the order they were added.</summary>
public sealed class HeightBands<T>
{
    private readonly List<(int Height, T Terrain)> bands = new();
    private readonly T highest;
    private bool hasCliffs;
    private int cliffSlope;
    private T cliff = default!;

    /// <summary>Creates the bands with the terrain of tiles above every band.</summary>
    public HeightBands(T highest)
    {
        this.highest = highest;
    }

    /// <summary>Tiles whose average height is below <paramref name="height"/> get <paramref name="terrain"/>, unless an earlier rule matched.</summary>
    public HeightBands<T> Below(int height, T terrain)
    {
        bands.Add((height, terrain));
        return this;
    }

    /// <summary>Tiles whose slope exceeds <paramref name="slope"/> get <paramref name="terrain"/> before any band; replaces an earlier cliff rule.</summary>
    public HeightBands<T> Cliffs(int slope, T terrain)
    {
        hasCliffs = true;
        cliffSlope = slope;
        cliff = terrain;
        return this;
    }

    /// <summary>The terrain of one tile.</summary>
    public T Classify(Heightmap heights, TileCoord t)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (hasCliffs && heights.TileSlope(t) > cliffSlope)
            return cliff;
        int average = heights.TileAverage(t);
        for (int i = 0; i < bands.Count; i++)
        {
            if (average < bands[i].Height)
                return bands[i].Terrain;
        }

        return highest;
    }

    /// <summary>Classifies every tile, rows y ascending and x ascending within a row, and hands each result to <paramref name="set"/>.</summary>
    public void Apply(Heightmap heights, Action<TileCoord, T> set)
    {
        ArgumentNullException.ThrowIfNull(heights);
        ArgumentNullException.ThrowIfNull(set);
        for (int y = 0; y < heights.Height; y++)
        {
            for (int x = 0; x < heights.Width; x++)
            {
                var t = new TileCoord(x, y);
                set(t, Classify(heights, t));
            }
        }
    }
}
