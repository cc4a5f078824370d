namespace SimCore.Grid;

/// <summary>
/// Turns one target point of a group move into one goal per mover, spread over the nearest free, walkable and
/// reachable tiles around the target, so a group does not pile up on one spot.
/// </summary>
public static class Formation
{
    private const int Reach = 8;

    /// <summary>
    /// The 289 tile offsets within 8 tiles (Chebyshev) of the target, nearest first (by dx² + dy², then dy, then dx).
    /// </summary>
    public static readonly IReadOnlyList<TileCoord> Offsets = Array.AsReadOnly(BuildOffsets());

    /// <summary>One goal per mover, at the mover's index in the list; nearer movers choose first.</summary>
    public static WorldPos[] AssignGoals<T>(GridPathfinder pathfinder, IReadOnlyList<T> movers, WorldPos target)
        where T : SimEntity, IGridMover
    {
        ArgumentNullException.ThrowIfNull(pathfinder);
        ArgumentNullException.ThrowIfNull(movers);
        var goals = new WorldPos[movers.Count];
        if (movers.Count == 0)
            return goals;
        if (movers.Count == 1)
        {
            goals[0] = target;
            return goals;
        }

        var targetTile = TileCoord.FromWorld(target);
        var taken = new HashSet<TileCoord>();
        var floods = new List<Reached>();

        var order = new int[movers.Count];
        var distances = new long[movers.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            distances[i] = movers[i].Position.DistanceSquaredTo(target);
        }

        Array.Sort(order, (a, b) =>
        {
            int c = distances[a].CompareTo(distances[b]);
            if (c == 0)
                c = movers[a].Id.CompareTo(movers[b].Id);
            return c != 0 ? c : a.CompareTo(b);
        });

        foreach (int index in order)
        {
            var mover = movers[index];
            int layer = mover.MovementLayer;
            Reached? reached = Reachable(pathfinder, floods, layer, TileCoord.FromWorld(mover.Position));
            if (!TryTake(pathfinder, reached, layer, targetTile, target, taken, out var goal) && reached != null)
                TryTake(pathfinder, null, layer, targetTile, target, taken, out goal);
            goals[index] = goal;
        }

        return goals;
    }

    private static bool TryTake(GridPathfinder pathfinder, Reached? reached, int layer, TileCoord targetTile, WorldPos target,
        HashSet<TileCoord> taken, out WorldPos goal)
    {
        for (int i = 0; i < Offsets.Count; i++)
        {
            var t = targetTile + Offsets[i];
            if (taken.Contains(t) || !pathfinder.IsWalkable(t, layer))
                continue;
            if (reached != null && !reached.Contains(t.Y * pathfinder.Width + t.X))
                continue;
            taken.Add(t);
            goal = t == targetTile ? target : t.Center;
            return true;
        }

        goal = target;
        return false;
    }

    // Movers of one layer whose start lies in a flood already made share it.
    private static Reached? Reachable(GridPathfinder pathfinder, List<Reached> floods, int layer, TileCoord start)
    {
        if (pathfinder.Grid.IgnoresGrid(layer) || !pathfinder.InBounds(start))
            return null;
        int width = pathfinder.Width;
        int n = start.Y * width + start.X;
        foreach (var flood in floods)
        {
            if (flood.Layer == layer && flood.Contains(n))
                return flood;
        }

        var made = new Reached(layer, n, pathfinder.AreasOf(layer), width, pathfinder.Height);
        floods.Add(made);
        return made;
    }

    // The tiles a mover reaches from its start through walkable straight neighbours: its start tile, and the
    // connected areas of the start and of its walkable straight neighbours (one area unless it stands on a blocker).
    // The pathfinder keeps those areas, so this asks nothing of the map's other tiles.
    private sealed class Reached
    {
        private readonly int[] areas;
        private readonly int start;
        private readonly int area0;
        private readonly int area1;
        private readonly int area2;
        private readonly int area3;
        private readonly int area4;

        public Reached(int layer, int start, int[] areas, int width, int height)
        {
            Layer = layer;
            this.areas = areas;
            this.start = start;
            int x = start % width;
            int y = start / width;
            area0 = areas[start];
            area1 = x + 1 < width ? areas[start + 1] : 0;
            area2 = x > 0 ? areas[start - 1] : 0;
            area3 = y + 1 < height ? areas[start + width] : 0;
            area4 = y > 0 ? areas[start - width] : 0;
        }

        public int Layer { get; }

        public bool Contains(int n)
        {
            if (n == start)
                return true;
            int area = areas[n];
            return area != 0 && (area == area0 || area == area1 || area == area2 || area == area3 || area == area4);
        }
    }

    private static TileCoord[] BuildOffsets()
    {
        var offsets = new List<TileCoord>();
        for (int dy = -Reach; dy <= Reach; dy++)
        {
            for (int dx = -Reach; dx <= Reach; dx++)
                offsets.Add(new TileCoord(dx, dy));
        }

        offsets.Sort((a, b) =>
        {
            int c = (a.X * a.X + a.Y * a.Y).CompareTo(b.X * b.X + b.Y * b.Y);
            if (c == 0)
                c = a.Y.CompareTo(b.Y);
            return c != 0 ? c : a.X.CompareTo(b.X);
        });
        return offsets.ToArray();
    }
}
