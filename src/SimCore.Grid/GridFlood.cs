namespace SimCore.Grid;

/// <summary>4-neighbour flood fill over any width × height grid with a caller's passability test.</summary>
public static class GridFlood
{
    /// <summary>The four steps of the flood, in the order they are tried.</summary>
    public static readonly IReadOnlyList<TileCoord> Neighbours = Array.AsReadOnly(new[]
    {
        new TileCoord(1, 0), new TileCoord(-1, 0), new TileCoord(0, 1), new TileCoord(0, -1),
    });

    /// <summary>
    /// The tiles reachable from the start through passable tiles, one flag per tile indexed y × width + x. The start
    /// is flagged whether or not it is passable; passable is asked only of on-grid tiles not flagged yet.
    /// </summary>
    public static bool[] Reachable(int width, int height, TileCoord start, Func<TileCoord, bool> passable)
    {
        ArgumentNullException.ThrowIfNull(passable);
        CheckOnGrid(width, height, start, nameof(start));
        var flags = new bool[width * height];
        var queue = new Queue<int>();
        flags[start.Y * width + start.X] = true;
        queue.Enqueue(start.Y * width + start.X);
        while (queue.Count > 0)
        {
            int n = queue.Dequeue();
            int x = n % width;
            int y = n / width;
            for (int k = 0; k < Neighbours.Count; k++)
            {
                var t = new TileCoord(x + Neighbours[k].X, y + Neighbours[k].Y);
                if ((uint)t.X >= (uint)width || (uint)t.Y >= (uint)height)
                    continue;
                int m = t.Y * width + t.X;
                if (flags[m] || !passable(t))
                    continue;
                flags[m] = true;
                queue.Enqueue(m);
            }
        }

        return flags;
    }

    /// <summary>True when there are fewer than two points, else when every point is reachable from the first.</summary>
    public static bool AllConnected(int width, int height, IReadOnlyList<TileCoord> points, Func<TileCoord, bool> passable)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(passable);
        for (int i = 0; i < points.Count; i++)
            CheckOnGrid(width, height, points[i], nameof(points));
        if (points.Count < 2)
            return true;
        bool[] flags = Reachable(width, height, points[0], passable);
        for (int i = 1; i < points.Count; i++)
        {
            if (!flags[points[i].Y * width + points[i].X])
                return false;
        }

        return true;
    }

    private static void CheckOnGrid(int width, int height, TileCoord t, string name)
    {
        if ((uint)t.X >= (uint)width || (uint)t.Y >= (uint)height)
            throw new ArgumentOutOfRangeException(name, t, "The tile is off the grid.");
    }
}
