namespace SimCore.Grid;

/// <summary>The fixed start tiles of the players around the map's edges: opposite corners first.</summary>
public static class StartLayout
{
    /// <summary>The most starts the layout has.</summary>
    public const int MaxStarts = 8;

    /// <summary>
    /// The first <paramref name="count"/> starts: two opposite corners, the other two corners, the middles of the
    /// bottom and top edges, then of the left and right edges, each <paramref name="margin"/> tiles in from the edge.
    /// </summary>
    public static TileCoord[] AroundEdges(int width, int height, int margin, int count)
    {
        if (count < 0 || count > MaxStarts)
            throw new ArgumentOutOfRangeException(nameof(count), string.Format(System.Globalization.CultureInfo.InvariantCulture, "Count must be between 0 and {0}.", MaxStarts));
        int m = margin;
        int right = width - 1 - m;
        int top = height - 1 - m;
        TileCoord[] all =
        [
            new(m, m),
            new(right, top),
            new(right, m),
            new(m, top),
            new(width / 2, m),
            new(width / 2, top),
            new(m, height / 2),
            new(right, height / 2),
        ];
        return all[..count];
    }
}
