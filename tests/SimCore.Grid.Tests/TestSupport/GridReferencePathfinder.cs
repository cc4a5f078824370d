namespace SimCore.Grid.Tests.TestSupport;

/// <summary>
/// The path rules written out plainly: fresh arrays, costs worked out per step, and an open list scanned for its
/// smallest entry. Slow, but easy to check against the rules; the real pathfinder must give the same answers.
/// </summary>
internal sealed class GridReferencePathfinder
{
    /// <summary>
    /// The four straight steps come first and the diagonals after, and the code tests k &lt; 4 to
    /// tell them apart. The order also settles ties, because neighbours enter the open list in it.
    /// </summary>
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dy = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly IPathGrid grid;
    /// <summary>
    /// Null when the grid has no slopes; each step then counts as 100 percent and each height as 0.
    /// </summary>
    private readonly ISlopeGrid? slopes;
    private readonly int w;
    private readonly int h;
    /// <summary>
    /// Tables are indexed by y * w + x, and slope holds eight entries per tile, one per direction.
    /// Speed 0 means not walkable, and area 0 marks the same tiles.
    /// </summary>
    private int[] speed = Array.Empty<int>();
    private int[] straight = Array.Empty<int>();
    private int[] diagonal = Array.Empty<int>();
    private int[] slope = Array.Empty<int>();
    private int[] areas = Array.Empty<int>();
    private int minStraight;
    private int minDiagonal;

    public GridReferencePathfinder(IPathGrid grid)
    {
        this.grid = grid;
        slopes = grid as ISlopeGrid;
        w = grid.Width;
        h = grid.Height;
    }

    public PathResult FindPath(WorldPos start, WorldPos goal, int layer, int nodeLimit = 30000)
    {
        Build(layer);
        goal = Clamp(goal);
        var startTile = TileCoord.FromWorld(Clamp(start));
        var goalTile = TileCoord.FromWorld(goal);
        var result = new PathResult();
        if (grid.IgnoresGrid(layer))
        {
            result.Waypoints.Add(goal);
            return result;
        }

        // The start is under a blocker but its terrain can be crossed. The path goes to the exit
        // first and is then searched from there; the exit is walkable, so the nested call cannot
        // enter this branch again.
        if (!Walkable(startTile) && grid.TerrainSpeedPercent(startTile, layer) > 0)
        {
            if (!Escape(startTile, layer, out var exit))
            {
                result.Status = PathStatus.None;
                return result;
            }

            var sub = FindPath(exit.Center, goal, layer, nodeLimit);
            result.Waypoints.Add(exit.Center);
            result.Waypoints.AddRange(sub.Waypoints);
            result.NodesExpanded = sub.NodesExpanded;
            result.HitNodeLimit = sub.HitNodeLimit;
            // Getting out is progress in itself, so a nested search that finds nothing does not
            // make the whole result None.
            result.Status = sub.Status != PathStatus.None ? sub.Status : exit == goalTile ? PathStatus.Complete : PathStatus.Partial;
            return result;
        }

        int a = areas[I(startTile)];
        var searchGoal = goalTile;
        bool exact = true;
        // The estimate uses 1.4 times the cheapest step costs (Heur divides by 100). At speed 100
        // a straight step costs 100 but is estimated at 140, so the search heads harder for the
        // goal and may return a path that is not the cheapest.
        long hs = minStraight * 140L;
        long hd = minDiagonal * 140L;
        // No path joins two areas, so the search aims at the closest tile of the start's own area
        // and the result can be Partial at best.
        if (a != 0 && areas[I(goalTile)] != a)
        {
            searchGoal = Closest(goalTile, startTile, a, hs, hd);
            exact = false;
        }

        var (found, expanded, parent, openLeft) = Search(startTile, searchGoal, nodeLimit, hs, hd);
        result.NodesExpanded = expanded;
        bool reached = exact && found == goalTile;
        // Reaching the limit counts only if work was left; an emptied open list means the search
        // was exhausted.
        result.HitNodeLimit = found != searchGoal && openLeft && expanded >= nodeLimit;
        if (found == startTile)
        {
            if (reached && Walkable(goalTile))
                result.Waypoints.Add(goal);
            else
                result.Status = PathStatus.None;
            return result;
        }

        var tiles = new List<TileCoord>();
        for (int n = I(found); n != -1; n = parent[n])
            tiles.Add(new TileCoord(n % w, n / w));
        tiles.Reverse();
        var wp = Straighten(tiles);
        if (reached)
        {
            // The final leg runs from the waypoint before the last. If it can go straight to the
            // exact goal point, that point replaces the tile centre; otherwise the centre stays
            // and the goal follows it.
            var from = wp.Count <= 1 ? startTile.Center : wp[^2];
            if (goal == goalTile.Center || ClearLine(from, goal))
                wp[^1] = goal;
            else
                wp.Add(goal);
        }

        // Straighten measured from the centre of the start tile. A mover standing off centre could
        // clip a blocked tile on the first leg, so it is sent through the centre when its own line
        // is not clear.
        var p = Clamp(start);
        if (p != startTile.Center && wp.Count > 0 && !ClearLine(p, wp[0]))
            wp.Insert(0, startTile.Center);
        result.Waypoints.AddRange(wp);
        result.Status = reached ? PathStatus.Complete : PathStatus.Partial;
        return result;
    }

    private int I(TileCoord t) => t.Y * w + t.X;

    private bool On(int x, int y) => x >= 0 && y >= 0 && x < w && y < h;

    private bool Walkable(TileCoord t) => On(t.X, t.Y) && speed[I(t)] != 0;

    private WorldPos Clamp(WorldPos p) => new(Math.Clamp(p.X, 0, w * 256 - 1), Math.Clamp(p.Y, 0, h * 256 - 1));

    private bool ClearLine(WorldPos from, WorldPos to)
    {
        // The tile being left is accepted even if it is not walkable.
        var own = TileCoord.FromWorld(from);
        return GridLine.IsClear(from, to, t => t == own || Walkable(t));
    }

    /// <summary>
    /// Diagonal steps cover the shorter axis and straight ones the rest. For offsets 3 and 1 with
    /// weights 14000 and 19740 this is (2 * 14000 + 19740) / 100 = 477.
    /// </summary>
    private static long Heur(TileCoord a, TileCoord b, long s, long d)
    {
        long dx = Math.Abs(a.X - b.X);
        long dy = Math.Abs(a.Y - b.Y);
        long lo = Math.Min(dx, dy);
        long hi = Math.Max(dx, dy);
        return ((hi - lo) * s + lo * d) / 100;
    }

    private void Build(int layer)
    {
        speed = new int[w * h];
        straight = new int[w * h];
        diagonal = new int[w * h];
        slope = new int[w * h * 8];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var t = new TileCoord(x, y);
                int s = grid.IsBlocked(t, layer) ? 0 : Math.Clamp(grid.TerrainSpeedPercent(t, layer), 0, 255);
                speed[I(t)] = s;
                // Costs are whole numbers, rounded down: speed 50 gives 200 straight and 282
                // diagonal.
                straight[I(t)] = s == 0 ? 0 : 10000 / s;
                diagonal[I(t)] = s == 0 ? 0 : 14100 / s;
            }
        }

        long minS = long.MaxValue;
        long minD = long.MaxValue;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var t = new TileCoord(x, y);
                for (int k = 0; k < 8; k++)
                {
                    bool on = On(x + Dx[k], y + Dy[k]);
                    var m = new TileCoord(x + Dx[k], y + Dy[k]);
                    // The lower bound of 1 keeps the later divisions by slope from dividing by
                    // zero.
                    slope[I(t) * 8 + k] = slopes != null && on ? Math.Clamp(slopes.SlopeSpeedPercent(t.Center, m.Center, layer), 1, 255) : 100;
                    if (slopes != null && on && Walkable(m))
                    {
                        if (k < 4)
                            minS = Math.Min(minS, straight[I(m)] * 100L / slope[I(t) * 8 + k]);
                        else
                            minD = Math.Min(minD, diagonal[I(m)] * 100L / slope[I(t) * 8 + k]);
                    }
                }

                if (slopes == null && speed[I(t)] != 0)
                {
                    minS = Math.Min(minS, straight[I(t)]);
                    minD = Math.Min(minD, diagonal[I(t)]);
                }
            }
        }

        if (minS == long.MaxValue) minS = 100;
        if (minD == long.MaxValue) minD = 141;
        // Straight is held to at most the diagonal cost, so no tile on ring r is estimated below r
        // straight steps, which Closest needs to stop early. A diagonal is held to two straight
        // steps.
        minStraight = (int)Math.Max(1, Math.Min(minS, minD));
        minDiagonal = (int)Math.Min(minD, 2L * minStraight);

        // Areas spread over straight steps only. That is enough, since a diagonal needs both tiles
        // beside it walkable and so never joins separate areas.
        areas = new int[w * h];
        int label = 0;
        for (int i = 0; i < w * h; i++)
        {
            if (speed[i] == 0 || areas[i] != 0)
                continue;
            label++;
            var queue = new Queue<int>();
            areas[i] = label;
            queue.Enqueue(i);
            while (queue.Count > 0)
            {
                int n = queue.Dequeue();
                for (int k = 0; k < 4; k++)
                {
                    int x = n % w + Dx[k];
                    int y = n / w + Dy[k];
                    if (On(x, y) && speed[y * w + x] != 0 && areas[y * w + x] == 0)
                    {
                        areas[y * w + x] = label;
                        queue.Enqueue(y * w + x);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The open list may hold a tile several times; the entry with the lowest F goes first, then
    /// the lowest H, then the earliest added. Without reaching the goal, it returns the expanded
    /// tile with the lowest estimate, and on a tie the one cheaper to reach.
    /// </summary>
    private (TileCoord Found, int Expanded, int[] Parent, bool OpenLeft) Search(TileCoord start, TileCoord goal, int limit, long hs, long hd)
    {
        var g = new int[w * h];
        var parent = new int[w * h];
        var reachedSet = new bool[w * h];
        var closed = new bool[w * h];
        var open = new List<(int Index, int F, int H, long Order)>();
        long order = 0;
        int expanded = 0;
        int h0 = (int)Heur(start, goal, hs, hd);
        var best = start;
        int bestH = h0;
        g[I(start)] = 0;
        parent[I(start)] = -1;
        reachedSet[I(start)] = true;
        open.Add((I(start), h0, h0, order++));
        while (open.Count > 0 && expanded < limit)
        {
            int at = 0;
            for (int i = 1; i < open.Count; i++)
            {
                var c = open[i];
                var b = open[at];
                if (c.F < b.F || (c.F == b.F && (c.H < b.H || (c.H == b.H && c.Order < b.Order))))
                    at = i;
            }

            var node = open[at];
            open.RemoveAt(at);
            // A leftover entry of a tile already expanded is dropped without counting towards the
            // limit.
            if (closed[node.Index])
                continue;
            closed[node.Index] = true;
            expanded++;
            var n = new TileCoord(node.Index % w, node.Index / w);
            if (n == goal)
                return (n, expanded, parent, open.Count > 0);
            if (node.H < bestH || (node.H == bestH && g[node.Index] < g[I(best)]))
            {
                best = n;
                bestH = node.H;
            }

            for (int k = 0; k < 8; k++)
            {
                var m = new TileCoord(n.X + Dx[k], n.Y + Dy[k]);
                // Closed tiles are not reopened, even if a cheaper way to them turns up later.
                if (!Walkable(m) || closed[I(m)])
                    continue;
                // A diagonal may not cut a corner: both tiles beside it must be walkable.
                if (k >= 4 && (!Walkable(new TileCoord(n.X + Dx[k], n.Y)) || !Walkable(new TileCoord(n.X, n.Y + Dy[k]))))
                    continue;
                int cost = k < 4 ? straight[I(m)] : diagonal[I(m)];
                if (slopes != null)
                    cost = cost * 100 / slope[node.Index * 8 + k];
                int gm = g[node.Index] + cost;
                // An equal cost keeps the earlier parent, which fixes the path among equals.
                if (reachedSet[I(m)] && g[I(m)] <= gm)
                    continue;
                reachedSet[I(m)] = true;
                g[I(m)] = gm;
                parent[I(m)] = node.Index;
                int hm = (int)Heur(m, goal, hs, hd);
                open.Add((I(m), gm + hm, hm, order++));
            }
        }

        return (best, expanded, parent, open.Count > 0);
    }

    /// <summary>
    /// Looks outward in square rings from the goal for the area's tile with the lowest estimate,
    /// then the one nearest the start, then the first in rows. The start is the fallback. Rings end
    /// once even their cheapest tile is worse: with hs 14000 and a best of 420, ring 3 is still
    /// read and ring 4, at 560, is not.
    /// </summary>
    private TileCoord Closest(TileCoord goal, TileCoord start, int area, long hs, long hd)
    {
        long bestH = Heur(start, goal, hs, hd);
        var result = start;
        long bestD = 0;
        int maxRing = Math.Max(Math.Max(goal.X, w - 1 - goal.X), Math.Max(goal.Y, h - 1 - goal.Y));
        for (int r = 0; r <= maxRing && hs * r / 100 <= bestH; r++)
        {
            for (int y = goal.Y - r; y <= goal.Y + r; y++)
            {
                for (int x = goal.X - r; x <= goal.X + r; x++)
                {
                    bool onRing = Math.Max(Math.Abs(x - goal.X), Math.Abs(y - goal.Y)) == r;
                    if (!onRing || !On(x, y) || areas[y * w + x] != area)
                        continue;
                    var t = new TileCoord(x, y);
                    long ht = Heur(t, goal, hs, hd);
                    if (ht > bestH)
                        continue;
                    long d = Heur(start, t, 10000, 14100);
                    if (ht < bestH || d < bestD)
                    {
                        result = t;
                        bestH = ht;
                        bestD = d;
                    }
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Spreads breadth first over terrain that can be crossed, passing through blockers, until it
    /// touches a walkable tile. It gives up once 400 tiles have been seen.
    /// </summary>
    private bool Escape(TileCoord start, int layer, out TileCoord exit)
    {
        var seen = new HashSet<TileCoord> { start };
        var queue = new Queue<TileCoord>();
        queue.Enqueue(start);
        while (queue.Count > 0 && seen.Count < 400)
        {
            var t = queue.Dequeue();
            for (int k = 0; k < 4; k++)
            {
                var m = new TileCoord(t.X + Dx[k], t.Y + Dy[k]);
                if (!On(m.X, m.Y) || seen.Contains(m) || grid.TerrainSpeedPercent(m, layer) <= 0)
                    continue;
                seen.Add(m);
                if (Walkable(m))
                {
                    exit = m;
                    return true;
                }

                queue.Enqueue(m);
            }
        }

        exit = new TileCoord(0, 0);
        return false;
    }

    /// <summary>
    /// From each anchor the line is stretched along the path until it is no longer clear, and the
    /// last good tile becomes a waypoint and the next anchor. The start tile is left out, so a
    /// single tile gives an empty list.
    /// </summary>
    private List<WorldPos> Straighten(List<TileCoord> tiles)
    {
        var waypoints = new List<WorldPos>();
        int last = tiles.Count - 1;
        int i = 0;
        while (i < last)
        {
            var anchor = tiles[i];
            int j = i + 1;
            int minSpeed = speed[I(tiles[j])];
            int lowest = Height(anchor);
            int highest = lowest;
            lowest = Math.Min(lowest, Height(tiles[j]));
            highest = Math.Max(highest, Height(tiles[j]));
            while (j + 1 <= last)
            {
                int s = Math.Min(minSpeed, speed[I(tiles[j + 1])]);
                int lo = Math.Min(lowest, Height(tiles[j + 1]));
                int hi = Math.Max(highest, Height(tiles[j + 1]));
                // A shortcut may not cross a tile slower than the slowest path tile it replaces,
                // nor one over 24 above or below the heights of that stretch. If the path dips to
                // speed 50, a tile of 50 is allowed and one of 40 is not.
                bool clear = GridLine.IsClear(anchor, tiles[j + 1], t =>
                    t == anchor || (On(t.X, t.Y) && speed[I(t)] != 0 && speed[I(t)] >= s
                        && (slopes == null || (slopes.TileHeight(t) <= hi + 24 && slopes.TileHeight(t) >= lo - 24))));
                if (!clear)
                    break;
                j++;
                minSpeed = s;
                lowest = lo;
                highest = hi;
            }

            waypoints.Add(tiles[j].Center);
            i = j;
        }

        return waypoints;
    }

    private int Height(TileCoord t) => slopes?.TileHeight(t) ?? 0;
}
