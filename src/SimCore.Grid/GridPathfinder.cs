namespace SimCore.Grid;

/// <summary>
/// Weighted A* over a tile grid with several movement layers: 8 directions without corner cutting, a node limit with
/// a fallback to the best tile found, retargeting of unreachable goals to the closest tile of the start's area, an
/// escape for movers standing on a blocker, and a straightening pass that turns the tile chain into a few waypoints.
/// Every tie has a fixed rule, so one grid and one request always give one path.
/// </summary>
/// <remarks>
/// One instance serves one grid for the grid's life. Requests share the scratch arrays and run one at a time;
/// nothing is cleared between searches (generation stamps), and nothing is allocated but the returned result.
/// </remarks>
public sealed class GridPathfinder
{
    /// <summary>Default node limit of one request.</summary>
    public const int DefaultNodeLimit = 30000;

    private const int HeuristicWeight = 140;
    private const int HeightTolerance = 24;
    private const int EscapeVisitLimit = 400;

    /// <summary>X steps of the 8 directions: straight ones first, then the diagonals.</summary>
    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };

    /// <summary>Y steps of the 8 directions.</summary>
    internal static readonly int[] DirY = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly ISlopeGrid? slopes;
    private readonly int width;
    private readonly int height;
    private readonly int layerCount;
    private readonly int[] dirOffset = new int[8];

    // Search scratch, one entry per tile, valid only where a stamp equals the current one.
    private readonly Node[] nodes;
    private int stamp;
    private HeapNode[] heap = new HeapNode[1024];
    private int heapCount;
    private long insertionCounter;

    private readonly LayerCache?[] layers;
    private int[] floodStack = new int[256];

    // Reused between requests so a request allocates nothing but its result.
    private int[] chain = new int[256];
    private WorldPos[] waypointBuffer = new WorldPos[64];
    private readonly int[] escapeQueue = new int[EscapeVisitLimit + 8];

    /// <summary>Creates the pathfinder of a grid; the grid's size and layer count are read once here.</summary>
    public GridPathfinder(IPathGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        Grid = grid;
        slopes = grid as ISlopeGrid;
        width = grid.Width;
        height = grid.Height;
        layerCount = grid.LayerCount;
        nodes = new Node[width * height];
        layers = new LayerCache?[layerCount];
        for (int k = 0; k < 8; k++)
            dirOffset[k] = DirX[k] + DirY[k] * width;
    }

    /// <summary>The grid given at creation.</summary>
    public IPathGrid Grid { get; }

    internal ISlopeGrid? Slopes => slopes;

    internal int Width => width;

    internal int Height => height;

    /// <summary>Whether the tile lies on the grid.</summary>
    public bool InBounds(TileCoord t) => (uint)t.X < (uint)width && (uint)t.Y < (uint)height;

    /// <summary>Whether the position lies on the grid.</summary>
    public bool Contains(WorldPos p) => p.X >= 0 && p.Y >= 0 && p.X < width * 256L && p.Y < height * 256L;

    /// <summary>On the grid, and the layer may enter it now (terrain and blockers).</summary>
    public bool IsWalkable(TileCoord t, int layer)
    {
        var cache = Speeds(layer);
        return InBounds(t) && cache.Speed[t.Y * width + t.X] != 0;
    }

    /// <summary>On the grid, and the layer's terrain allows it, blockers aside.</summary>
    public bool IsTerrainPassable(TileCoord t, int layer) => InBounds(t) && Grid.TerrainSpeedPercent(t, layer) > 0;

    /// <summary>
    /// Whether a mover of the layer can go straight from one position to another: every tile of the exact segment
    /// is walkable, except that the tile it stands on never blocks its own line. Always true for layers that fly.
    /// </summary>
    public bool IsClearLine(WorldPos from, WorldPos to, int layer)
    {
        if (Grid.IgnoresGrid(layer))
            return true;
        var cache = Speeds(layer);
        return GridLine.IsClear(from, to, new LineTest(this, cache.Speed, TileCoord.FromWorld(from)));
    }

    /// <summary>Finds a path for a mover of the layer; the result is new and belongs to the caller.</summary>
    public PathResult FindPath(WorldPos start, WorldPos goal, int layer, int nodeLimit = DefaultNodeLimit) =>
        FindPath(start, goal, layer, nodeLimit, false, default);

    private PathResult FindPath(WorldPos start, WorldPos goal, int layer, int nodeLimit, bool hasPrefix, WorldPos prefix)
    {
        goal = Clamp(goal);
        var startTile = TileCoord.FromWorld(Clamp(start));
        var goalTile = TileCoord.FromWorld(goal);
        if (Grid.IgnoresGrid(layer))
            return Single(hasPrefix, prefix, goal, PathStatus.Complete);

        var cache = Speeds(layer);
        int startIndex = startTile.Y * width + startTile.X;
        int goalIndex = goalTile.Y * width + goalTile.X;
        if (cache.Speed[startIndex] == 0 && IsTerrainPassable(startTile, layer))
        {
            // Standing on a blocker: walk out to the nearest free tile first, then plan from there.
            if (!TryFindEscape(startTile, layer, out var exit))
                return Empty(hasPrefix, prefix, PathStatus.None);
            var sub = FindPath(exit.Center, goal, layer, nodeLimit, true, exit.Center);
            if (sub.Status == PathStatus.None)
                sub.Status = exit == goalTile ? PathStatus.Complete : PathStatus.Partial;
            return sub;
        }

        int[] areas = Areas(layer, cache);
        int area = areas[startIndex];
        TileCoord searchGoal = goalTile;
        bool exact = true;
        if (area != 0 && areas[goalIndex] != area)
        {
            searchGoal = ClosestInArea(goalTile, startTile, area, areas,
                (long)cache.MinStraightStep * HeuristicWeight, (long)cache.MinDiagonalStep * HeuristicWeight);
            exact = false;
        }

        int searchGoalIndex = searchGoal.Y * width + searchGoal.X;
        int found = Search(startIndex, searchGoalIndex, cache, nodeLimit, out int expanded);
        bool reached = exact && found == goalIndex;
        bool hitLimit = found != searchGoalIndex && heapCount > 0 && expanded >= nodeLimit;

        if (found == startIndex)
        {
            bool complete = reached && cache.Speed[goalIndex] != 0;
            var single = complete
                ? Single(hasPrefix, prefix, goal, PathStatus.Complete)
                : Empty(hasPrefix, prefix, PathStatus.None);
            single.NodesExpanded = expanded;
            single.HitNodeLimit = hitLimit;
            return single;
        }

        int chainLength = BuildChain(found);
        int count = Straighten(chainLength, cache);

        if (reached)
        {
            WorldPos from = count <= 1 ? startTile.Center : waypointBuffer[count - 2];
            if (goal == goalTile.Center || GridLine.IsClear(from, goal, new LineTest(this, cache.Speed, TileCoord.FromWorld(from))))
                waypointBuffer[count - 1] = goal;
            else
                AppendWaypoint(ref count, goal);
        }

        var p = Clamp(start);
        if (p != startTile.Center && count > 0
            && !GridLine.IsClear(p, waypointBuffer[0], new LineTest(this, cache.Speed, startTile)))
        {
            AppendWaypoint(ref count, default);
            Array.Copy(waypointBuffer, 0, waypointBuffer, 1, count - 1);
            waypointBuffer[0] = startTile.Center;
        }

        var result = new PathResult(count + (hasPrefix ? 1 : 0));
        if (hasPrefix)
            result.Waypoints.Add(prefix);
        result.Waypoints.AddRange(new ReadOnlySpan<WorldPos>(waypointBuffer, 0, count));
        result.Status = reached ? PathStatus.Complete : PathStatus.Partial;
        result.NodesExpanded = expanded;
        result.HitNodeLimit = hitLimit;
        return result;
    }

    private static PathResult Single(bool hasPrefix, WorldPos prefix, WorldPos point, PathStatus status)
    {
        var result = new PathResult(hasPrefix ? 2 : 1) { Status = status };
        if (hasPrefix)
            result.Waypoints.Add(prefix);
        result.Waypoints.Add(point);
        return result;
    }

    private static PathResult Empty(bool hasPrefix, WorldPos prefix, PathStatus status)
    {
        var result = new PathResult(hasPrefix ? 1 : 0) { Status = status };
        if (hasPrefix)
            result.Waypoints.Add(prefix);
        return result;
    }

    private WorldPos Clamp(WorldPos p)
    {
        int maxX = width * 256 - 1;
        int maxY = height * 256 - 1;
        return new WorldPos(p.X < 0 ? 0 : p.X > maxX ? maxX : p.X, p.Y < 0 ? 0 : p.Y > maxY ? maxY : p.Y);
    }

    // ----- per-layer caches -----

    private LayerCache Speeds(int layer)
    {
        if ((uint)layer >= (uint)layerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "No such movement layer.");
        int version = Grid.Version;
        var cache = layers[layer];
        if (cache != null && cache.CachedVersion == version)
            return cache;
        cache ??= layers[layer] = new LayerCache(width * height);
        Rebuild(cache, layer);
        cache.CachedVersion = version;
        return cache;
    }

    private void Rebuild(LayerCache cache, int layer)
    {
        byte[] speed = cache.Speed;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var t = new TileCoord(x, y);
                int s = Grid.IsBlocked(t, layer) ? 0 : IntMath.Clamp(Grid.TerrainSpeedPercent(t, layer), 0, 255);
                speed[y * width + x] = (byte)s;
            }
        }

        // The step table holds, per tile and direction, the whole cost of that step (the entered tile's cost,
        // scaled by the slope of leaving in that direction), or 0 where the step is not allowed: off the grid,
        // onto an unwalkable tile, or a diagonal past a blocked corner.
        int[] steps = cache.Steps;
        long minS = long.MaxValue;
        long minD = long.MaxValue;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int n = y * width + x;
                if (slopes == null && speed[n] != 0)
                {
                    minS = Math.Min(minS, 10000 / speed[n]);
                    minD = Math.Min(minD, 14100 / speed[n]);
                }

                for (int k = 0; k < 8; k++)
                {
                    int mx = x + DirX[k];
                    int my = y + DirY[k];
                    bool onGrid = (uint)mx < (uint)width && (uint)my < (uint)height;
                    int slope = 100;
                    if (slopes != null && onGrid)
                    {
                        slope = IntMath.Clamp(
                            slopes.SlopeSpeedPercent(new TileCoord(x, y).Center, new TileCoord(mx, my).Center, layer), 1, 255);
                    }

                    int stepCost = 0;
                    if (onGrid)
                    {
                        int s = speed[my * width + mx];
                        if (s != 0)
                        {
                            int cost = (k < 4 ? 10000 : 14100) / s;
                            if (slopes != null)
                            {
                                cost = cost * 100 / slope;
                                if (k < 4)
                                    minS = Math.Min(minS, cost);
                                else
                                    minD = Math.Min(minD, cost);
                            }

                            bool cornerFree = k < 4 || (speed[y * width + mx] != 0 && speed[my * width + x] != 0);
                            if (cornerFree)
                                stepCost = cost;
                        }
                    }

                    steps[n * 8 + k] = stepCost;
                }
            }
        }

        if (minS == long.MaxValue)
            minS = 100;
        if (minD == long.MaxValue)
            minD = 141;
        int minStraight = (int)Math.Max(1, Math.Min(minS, minD));
        cache.MinStraightStep = minStraight;
        cache.MinDiagonalStep = (int)Math.Min(minD, 2L * minStraight);
    }

    private int[] Areas(int layer, LayerCache cache)
    {
        int version = cache.CachedVersion;
        if (cache.Areas != null && cache.AreaVersion == version)
            return cache.Areas;
        int[] labels = cache.Areas ??= new int[width * height];
        Array.Clear(labels);
        byte[] speed = cache.Speed;
        int next = 0;
        for (int start = 0; start < labels.Length; start++)
        {
            if (speed[start] == 0 || labels[start] != 0)
                continue;
            int label = ++next;
            labels[start] = label;
            int top = 0;
            floodStack[top++] = start;
            while (top > 0)
            {
                int n = floodStack[--top];
                int x = n % width;
                int y = n / width;
                for (int k = 0; k < 4; k++)
                {
                    int mx = x + DirX[k];
                    int my = y + DirY[k];
                    if ((uint)mx >= (uint)width || (uint)my >= (uint)height)
                        continue;
                    int m = my * width + mx;
                    if (speed[m] == 0 || labels[m] != 0)
                        continue;
                    labels[m] = label;
                    if (top == floodStack.Length)
                        Array.Resize(ref floodStack, floodStack.Length * 2);
                    floodStack[top++] = m;
                }
            }
        }

        cache.AreaVersion = version;
        return labels;
    }

    // ----- search -----

    private static int Heuristic(int ax, int ay, int bx, int by, long straightCost, long diagonalCost)
    {
        int dx = ax - bx;
        int dy = ay - by;
        if (dx < 0) dx = -dx;
        if (dy < 0) dy = -dy;
        int lo = dx < dy ? dx : dy;
        int hi = dx < dy ? dy : dx;
        return (int)(((hi - lo) * straightCost + lo * diagonalCost) / 100);
    }

    private void NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 0;
        }

        stamp++;
    }

    private int Search(int start, int goal, LayerCache cache, int nodeLimit, out int expanded)
    {
        NextStamp();
        heapCount = 0;
        insertionCounter = 0;
        expanded = 0;

        long hStraight = (long)cache.MinStraightStep * HeuristicWeight;
        long hDiagonal = (long)cache.MinDiagonalStep * HeuristicWeight;
        int goalX = goal % width;
        int goalY = goal / width;
        int h0 = Heuristic(start % width, start / width, goalX, goalY, hStraight, hDiagonal);
        int best = start;
        int bestH = h0;

        Node[] scratch = nodes;
        int[] steps = cache.Steps;
        int current = stamp;
        ref Node startNode = ref scratch[start];
        startNode.VisitStamp = current;
        startNode.G = 0;
        startNode.Parent = -1;
        Push(start, h0, h0);

        while (heapCount > 0 && expanded < nodeLimit)
        {
            var top = Pop();
            int n = top.Index;
            ref Node node = ref scratch[n];
            if (node.ClosedStamp == current)
                continue;
            node.ClosedStamp = current;
            expanded++;
            if (n == goal)
                return n;

            int h = top.H;
            if (h < bestH || (h == bestH && node.G < scratch[best].G))
            {
                best = n;
                bestH = h;
            }

            int x = n % width;
            int y = n / width;
            int g0 = node.G;
            int stepBase = n * 8;
            for (int k = 0; k < 8; k++)
            {
                int cost = steps[stepBase + k];
                if (cost == 0)
                    continue;
                int m = n + dirOffset[k];
                ref Node next = ref scratch[m];
                if (next.ClosedStamp == current)
                    continue;
                int g = g0 + cost;
                if (next.VisitStamp == current && next.G <= g)
                    continue;
                next.VisitStamp = current;
                next.G = g;
                next.Parent = n;
                int hm = Heuristic(x + DirX[k], y + DirY[k], goalX, goalY, hStraight, hDiagonal);
                Push(m, g + hm, hm);
            }
        }

        return best;
    }

    private void Push(int index, int f, int h)
    {
        if (heapCount == heap.Length)
            Array.Resize(ref heap, heap.Length * 2);
        var item = new HeapNode(index, f, h, insertionCounter++);
        int i = heapCount++;
        HeapNode[] items = heap;
        while (i > 0)
        {
            int parentIndex = (i - 1) >> 1;
            if (!Less(item, items[parentIndex]))
                break;
            items[i] = items[parentIndex];
            i = parentIndex;
        }

        items[i] = item;
    }

    private HeapNode Pop()
    {
        HeapNode[] items = heap;
        var root = items[0];
        int count = --heapCount;
        if (count == 0)
            return root;
        var moved = items[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
                break;
            int right = child + 1;
            if (right < count && Less(items[right], items[child]))
                child = right;
            if (!Less(items[child], moved))
                break;
            items[i] = items[child];
            i = child;
        }

        items[i] = moved;
        return root;
    }

    // Lower F first, then lower H, then the earlier push.
    private static bool Less(in HeapNode a, in HeapNode b) =>
        a.Key < b.Key || (a.Key == b.Key && a.Order < b.Order);

    private int BuildChain(int found)
    {
        int length = 0;
        for (int n = found; n != -1; n = nodes[n].Parent)
        {
            if (length == chain.Length)
                Array.Resize(ref chain, chain.Length * 2);
            chain[length++] = n;
        }

        Array.Reverse(chain, 0, length);
        return length;
    }

    // ----- unreachable goals and blocked starts -----

    private TileCoord ClosestInArea(TileCoord goal, TileCoord start, int area, int[] areas, long hStraight, long hDiagonal)
    {
        long bestH = Heuristic(start.X, start.Y, goal.X, goal.Y, hStraight, hDiagonal);
        var result = start;
        long bestD = 0;
        int maxRing = Math.Max(Math.Max(goal.X, width - 1 - goal.X), Math.Max(goal.Y, height - 1 - goal.Y));
        if (maxRing < 0)
            return start;
        for (int r = 0; r <= maxRing; r++)
        {
            if (hStraight * r / 100 > bestH)
                break;
            for (int y = goal.Y - r; y <= goal.Y + r; y++)
            {
                if ((uint)y >= (uint)height)
                    continue;
                bool edgeRow = y == goal.Y - r || y == goal.Y + r;
                int step = edgeRow || r == 0 ? 1 : 2 * r;
                for (int x = goal.X - r; x <= goal.X + r; x += step)
                {
                    if ((uint)x >= (uint)width || areas[y * width + x] != area)
                        continue;
                    long h = Heuristic(x, y, goal.X, goal.Y, hStraight, hDiagonal);
                    if (h > bestH)
                        continue;
                    long d = Heuristic(start.X, start.Y, x, y, 10000, 14100);
                    if (h < bestH || d < bestD)
                    {
                        result = new TileCoord(x, y);
                        bestH = h;
                        bestD = d;
                    }
                }
            }
        }

        return result;
    }

    private bool TryFindEscape(TileCoord start, int layer, out TileCoord exit)
    {
        // The visit stamps double as the visited set: the search that follows takes a fresh stamp.
        NextStamp();
        int current = stamp;
        var cache = Speeds(layer);
        int head = 0;
        int tail = 0;
        int visited = 1;
        int startIndex = start.Y * width + start.X;
        nodes[startIndex].VisitStamp = current;
        escapeQueue[tail++] = startIndex;
        while (head < tail)
        {
            if (visited >= EscapeVisitLimit)
                break;
            int n = escapeQueue[head++];
            int x = n % width;
            int y = n / width;
            for (int k = 0; k < 4; k++)
            {
                var t = new TileCoord(x + DirX[k], y + DirY[k]);
                if (!InBounds(t))
                    continue;
                int m = t.Y * width + t.X;
                if (nodes[m].VisitStamp == current || !IsTerrainPassable(t, layer))
                    continue;
                nodes[m].VisitStamp = current;
                visited++;
                if (cache.Speed[m] != 0)
                {
                    exit = t;
                    return true;
                }

                escapeQueue[tail++] = m;
            }
        }

        exit = new TileCoord(0, 0);
        return false;
    }

    // ----- straightening -----

    private int Straighten(int chainLength, LayerCache cache)
    {
        byte[] speed = cache.Speed;
        int last = chainLength - 1;
        int count = 0;
        int i = 0;
        while (i < last)
        {
            int anchor = chain[i];
            var anchorTile = TileOf(anchor);
            int j = i + 1;
            int minSpeed = speed[chain[j]];
            int lowest = TileHeight(anchorTile);
            int highest = lowest;
            int hj = TileHeight(TileOf(chain[j]));
            if (hj < lowest) lowest = hj;
            if (hj > highest) highest = hj;
            while (j + 1 <= last)
            {
                var nextTile = TileOf(chain[j + 1]);
                int trySpeed = Math.Min(minSpeed, speed[chain[j + 1]]);
                int hn = TileHeight(nextTile);
                int tryLow = Math.Min(lowest, hn);
                int tryHigh = Math.Max(highest, hn);
                var test = new ShortcutTest(this, speed, anchorTile, trySpeed, tryLow - HeightTolerance, tryHigh + HeightTolerance);
                if (!GridLine.IsClear(anchorTile, nextTile, test))
                    break;
                j++;
                minSpeed = trySpeed;
                lowest = tryLow;
                highest = tryHigh;
            }

            AppendWaypoint(ref count, TileOf(chain[j]).Center);
            i = j;
        }

        return count;
    }

    private int TileHeight(TileCoord t) => slopes?.TileHeight(t) ?? 0;

    private TileCoord TileOf(int index) => new(index % width, index / width);

    private void AppendWaypoint(ref int count, WorldPos p)
    {
        if (count == waypointBuffer.Length)
            Array.Resize(ref waypointBuffer, waypointBuffer.Length * 2);
        waypointBuffer[count++] = p;
    }

    // ----- scratch types -----

    private struct Node
    {
        public int G;
        public int Parent;
        public int VisitStamp;
        public int ClosedStamp;
    }

    private readonly struct HeapNode
    {
        public readonly long Key;
        public readonly long Order;
        public readonly int Index;

        public HeapNode(int index, int f, int h, long order)
        {
            Index = index;
            Key = ((long)f << 32) | (uint)h;
            Order = order;
        }

        public int H => (int)(uint)Key;
    }

    private sealed class LayerCache
    {
        public readonly byte[] Speed;
        public readonly int[] Steps;
        public int[]? Areas;
        public int CachedVersion;
        public int AreaVersion;
        public int MinStraightStep;
        public int MinDiagonalStep;

        public LayerCache(int tiles)
        {
            Speed = new byte[tiles];
            Steps = new int[tiles * 8];
        }
    }

    // A mover's own tile never blocks its line; every other tile must be walkable.
    private readonly struct LineTest : ITileTest
    {
        private readonly GridPathfinder owner;
        private readonly byte[] speed;
        private readonly TileCoord own;

        public LineTest(GridPathfinder owner, byte[] speed, TileCoord own)
        {
            this.owner = owner;
            this.speed = speed;
            this.own = own;
        }

        public bool Accepts(TileCoord t) =>
            t == own || (owner.InBounds(t) && speed[t.Y * owner.width + t.X] != 0);
    }

    // A shortcut may not cross slower ground than the tiles it replaces, nor ground well above or below them.
    private readonly struct ShortcutTest : ITileTest
    {
        private readonly GridPathfinder owner;
        private readonly byte[] speed;
        private readonly TileCoord anchor;
        private readonly int minSpeed;
        private readonly int lowest;
        private readonly int highest;

        public ShortcutTest(GridPathfinder owner, byte[] speed, TileCoord anchor, int minSpeed, int lowest, int highest)
        {
            this.owner = owner;
            this.speed = speed;
            this.anchor = anchor;
            this.minSpeed = minSpeed;
            this.lowest = lowest;
            this.highest = highest;
        }

        public bool Accepts(TileCoord t)
        {
            if (t == anchor)
                return true;
            if (!owner.InBounds(t))
                return false;
            int s = speed[t.Y * owner.width + t.X];
            if (s == 0 || s < minSpeed)
                return false;
            if (owner.slopes != null)
            {
                int h = owner.slopes.TileHeight(t);
                if (h > highest || h < lowest)
                    return false;
            }

            return true;
        }
    }
}
