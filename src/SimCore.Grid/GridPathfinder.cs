using System.Runtime.CompilerServices;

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

public sealed partial class GridPathfinder
{
    /// <summary>Default node limit of one request.</summary>
    public const int DefaultNodeLimit = 30000;

    private const int HeuristicWeight = 140;
    private const int HeightTolerance = 24;
    private const int EscapeVisitLimit = 400;
    private const int MaxSide = 65535;
    private const long MaxTiles = 1L << 26;

    /// <summary>X steps of the 8 directions: straight ones first, then the diagonals; every neighbour loop runs in this order.</summary>
    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };

    /// <summary>Y steps of the 8 directions.</summary>
    internal static readonly int[] DirY = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly ISlopeGrid? slopes;
    private readonly int width;
    private readonly int height;
    private readonly int layerCount;

    // Searches mark the tiles they reach with their stamp (in each layer's tile records), so nothing is cleared
    // between searches.
    private int stamp;

    private OpenEntry[] heap = new OpenEntry[1024];
    private int heapCount;

    private readonly PathLayerCache?[] layers;
    private int[] areaParent = new int[256];

    // Reused between requests so a request allocates nothing but its result.
    private int[] chain = new int[256];
    private byte[] chainSpeed = new byte[256];
    private WorldPos[] waypointBuffer = new WorldPos[64];
    private readonly int[] escapeQueue = new int[EscapeVisitLimit + 8];

    // The index offsets of the 8 steps on this grid, worked out once: each search copies them to its stack.
    private readonly StepOffsets stepOffsets;

    // Tile heights by squares, for straightening on uneven ground; taken when first needed.
    private TileHeightRanges? heightRanges;

    /// <summary>Creates the pathfinder of a grid; the grid's size and layer count are read once here.</summary>
    public GridPathfinder(IPathGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        Grid = grid;
        slopes = grid as ISlopeGrid;
        width = grid.Width;
        height = grid.Height;
        layerCount = grid.LayerCount;

        // Open-list entries pack a tile's coordinates into 16 bits each and number their pushes in 32 bits; a
        // search pushes at most 8 entries per tile, so up to 2^26 tiles the push order can never wrap.
        if (width < 0 || height < 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxTiles)
            throw new ArgumentException("The grid is too large for the pathfinder.", nameof(grid));
        if (width == 0 || height == 0)
            throw new ArgumentException("The grid has no tiles.", nameof(grid));
        if (layerCount < 0)
            throw new ArgumentException("The grid has a negative layer count.", nameof(grid));
        layers = new PathLayerCache?[layerCount];
        Array.Fill(heap, Vacant);
        stepOffsets = new StepOffsets(width);
    }

    /// <summary>The grid given at creation.</summary>
    public IPathGrid Grid { get; }

    internal ISlopeGrid? Slopes => slopes;

    internal int Width => width;

    internal int Height => height;

    /// <summary>Cost from the start of the tile the last search ended on (its tile chain's cost); read by the benchmark.</summary>
    internal int LastSearchCost { get; private set; }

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

    /// <summary>
    /// The layer's speeds by tile index (y × width + x), 0 where it may not enter now, brought up to date with the
    /// grid: the same array for as long as the pathfinder lives, its values good until the grid's version moves.
    /// </summary>
    internal byte[] WalkableSpeeds(int layer) => Speeds(layer).Speed;

    /// <summary>On the grid, and the layer's terrain allows it, blockers aside.</summary>
    public bool IsTerrainPassable(TileCoord t, int layer) => InBounds(t) && Grid.TerrainSpeedPercent(t, layer) > 0;

    /// <summary>
    /// Whether a mover of the layer can go straight from one position to another: every tile of the exact segment
    /// is walkable, except that the tile it stands on never blocks its own line. Always true for layers that fly.
    /// </summary>
    public bool IsClearLine(WorldPos from, WorldPos to, int layer)
    {
        CheckLayer(layer);
        if (Grid.IgnoresGrid(layer))
            return true;
        var cache = Speeds(layer);
        var test = new LineTest(this, cache.Speed, TileCoord.FromWorld(from));
        return GridLine.IsClear(from, to, ref test);
    }

    /// <summary>Finds a path for a mover of the layer; the result is new and belongs to the caller.</summary>
    public PathResult FindPath(WorldPos start, WorldPos goal, int layer, int nodeLimit = DefaultNodeLimit)
    {
        var status = FindPathInPlace(start, goal, layer, nodeLimit, out int expanded, out bool hitLimit, out var waypoints);
        var result = new PathResult(waypoints.Length) { Status = status, NodesExpanded = expanded, HitNodeLimit = hitLimit };
        result.Waypoints.AddRange(waypoints);
        return result;
    }

    /// <summary>
    /// Finds a path as <see cref="FindPath(WorldPos, WorldPos, int, int)"/> does, without making a result: the
    /// waypoints are the pathfinder's own, good until its next request. The walks plan this way, so a tick of
    /// plans allocates nothing.
    /// </summary>
    internal PathStatus FindPathInPlace(WorldPos start, WorldPos goal, int layer, int nodeLimit, out int nodesExpanded, out bool hitNodeLimit, out ReadOnlySpan<WorldPos> waypoints)
    {
        var status = FindPath(start, goal, layer, nodeLimit, false, default, out int count, out nodesExpanded, out hitNodeLimit);
        waypoints = new ReadOnlySpan<WorldPos>(waypointBuffer, 0, count);
        return status;
    }

    // The waypoints are left in waypointBuffer[0 .. count), after the prefix where there is one.
    private PathStatus FindPath(WorldPos start, WorldPos goal, int layer, int nodeLimit, bool hasPrefix, WorldPos prefix, out int count, out int expanded, out bool hitLimit)
    {
        CheckLayer(layer);
        goal = Clamp(goal);
        var startTile = TileCoord.FromWorld(Clamp(start));
        var goalTile = TileCoord.FromWorld(goal);
        expanded = 0;
        hitLimit = false;
        if (Grid.IgnoresGrid(layer))
            return Single(hasPrefix, prefix, goal, PathStatus.Complete, out count);

        var cache = Speeds(layer);
        int startIndex = startTile.Y * width + startTile.X;
        int goalIndex = goalTile.Y * width + goalTile.X;
        if (cache.Speed[startIndex] == 0 && IsTerrainPassable(startTile, layer))
        {
            // Standing on a blocker: walk out to the nearest free tile first, then plan from there.
            if (!TryFindEscape(startTile, layer, out var exit))
                return Empty(hasPrefix, prefix, PathStatus.None, out count);
            var sub = FindPath(exit.Center, goal, layer, nodeLimit, true, exit.Center, out count, out expanded, out hitLimit);
            if (sub == PathStatus.None)
                sub = exit == goalTile ? PathStatus.Complete : PathStatus.Partial;
            return sub;
        }

        int[] areas = Areas(cache);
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
        int found = Search(startIndex, searchGoalIndex, cache, nodeLimit, out expanded);
        LastSearchCost = cache.Tiles[found].G;
        bool reached = exact && found == goalIndex;
        hitLimit = found != searchGoalIndex && OpenCount > 0 && expanded >= nodeLimit;

        if (found == startIndex)
        {
            bool complete = reached && cache.Speed[goalIndex] != 0;
            return complete
                ? Single(hasPrefix, prefix, goal, PathStatus.Complete, out count)
                : Empty(hasPrefix, prefix, PathStatus.None, out count);
        }

        if (!TryStraightenDescent(found, cache, startIndex, out count))
        {
            int chainStart = BuildChain(cache.Tiles, startIndex, found, expanded);
            count = Straighten(chainStart, expanded - 1, cache);
        }

        if (reached)
        {
            WorldPos from = count <= 1 ? startTile.Center : waypointBuffer[count - 2];
            var test = new LineTest(this, cache.Speed, TileCoord.FromWorld(from));
            if (goal == goalTile.Center || OpenBetween(cache, TileCoord.FromWorld(from), goalTile) || GridLine.IsClear(from, goal, ref test))
                waypointBuffer[count - 1] = goal;
            else
                AppendWaypoint(ref count, goal);
        }

        var p = Clamp(start);
        var fromStart = new LineTest(this, cache.Speed, startTile);
        if (p != startTile.Center && count > 0 && !OpenBetween(cache, startTile, TileCoord.FromWorld(waypointBuffer[0]))
            && !GridLine.IsClear(p, waypointBuffer[0], ref fromStart))
        {
            InsertWaypoint(ref count, startTile.Center);
        }

        if (hasPrefix)
            InsertWaypoint(ref count, prefix);
        return reached ? PathStatus.Complete : PathStatus.Partial;
    }

    private PathStatus Single(bool hasPrefix, WorldPos prefix, WorldPos point, PathStatus status, out int count)
    {
        count = 0;
        if (hasPrefix)
            waypointBuffer[count++] = prefix;
        waypointBuffer[count++] = point;
        return status;
    }

    private PathStatus Empty(bool hasPrefix, WorldPos prefix, PathStatus status, out int count)
    {
        count = 0;
        if (hasPrefix)
            waypointBuffer[count++] = prefix;
        return status;
    }

    private WorldPos Clamp(WorldPos p)
    {
        int maxX = width * 256 - 1;
        int maxY = height * 256 - 1;
        return new WorldPos(p.X < 0 ? 0 : p.X > maxX ? maxX : p.X, p.Y < 0 ? 0 : p.Y > maxY ? maxY : p.Y);
    }

    // ----- per-layer caches -----

    private void CheckLayer(int layer)
    {
        if ((uint)layer >= (uint)layerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "No such movement layer.");
    }

    private PathLayerCache Speeds(int layer)
    {
        CheckLayer(layer);
        int version = Grid.Version;
        var cache = layers[layer];
        if (cache != null && cache.Built && cache.CachedVersion == version)
            return cache;
        cache ??= layers[layer] = new PathLayerCache(width * height, slopes != null);
        cache.Rebuild(Grid, slopes, layer, width, height);
        cache.CachedVersion = version;
        return cache;
    }

    // Connected areas through walkable 4-neighbours. Because a diagonal step needs both straight neighbours
    // walkable, tiles of different areas can never reach each other. Only whether two tiles share a label counts,
    // never the label's value. Labelling the whole layer is now rare enough that the runtime would leave it
    // unoptimised for most of a match, a few milliseconds each time: it is compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] Areas(PathLayerCache cache)
    {
        int version = cache.CachedVersion;
        if (cache.Areas != null && cache.AreaVersion == version)
            return cache.Areas;

        // Most changes put down or take away a building on open ground, which splits and joins no area: the kept
        // labels then need only the changed tiles' own.
        if (cache.Areas != null && !cache.WalkabilityChangesLost && TryRelabelChanged(cache))
        {
            cache.ForgetWalkabilityChanges();
            cache.AreaVersion = version;
            return cache.Areas;
        }

        int[] labels = cache.Areas ??= new int[width * height];
        byte[] speed = cache.Speed;

        // Row by row, a walkable tile takes its left or upper neighbour's label, or a new one when neither is
        // walkable; where both are walkable under different labels, the two labels are joined. Then every tile takes
        // the label its own was joined into. Two passes over the tiles, where a flood from each tile in turn would
        // jump about the grid.
        int next = 0;
        for (int y = 0, n = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++, n++)
            {
                if (speed[n] == 0)
                {
                    labels[n] = 0;
                    continue;
                }

                int left = x > 0 ? labels[n - 1] : 0;
                int up = y > 0 ? labels[n - width] : 0;
                if (left == 0 && up == 0)
                {
                    if (++next == areaParent.Length)
                        Array.Resize(ref areaParent, areaParent.Length * 2);
                    areaParent[next] = next;
                    labels[n] = next;
                }
                else if (left == 0)
                {
                    labels[n] = up;
                }
                else
                {
                    labels[n] = left;
                    if (up != 0 && up != left)
                        JoinAreas(left, up);
                }
            }
        }

        for (int n = 0; n < labels.Length; n++)
        {
            if (labels[n] != 0)
                labels[n] = AreaRoot(labels[n]);
        }

        cache.NextAreaLabel = next + 1;
        cache.ForgetWalkabilityChanges();
        cache.AreaVersion = version;
        return labels;
    }

    private int AreaRoot(int label)
    {
        while (areaParent[label] != label)
        {
            areaParent[label] = areaParent[areaParent[label]];
            label = areaParent[label];
        }

        return label;
    }

    // The larger root joins the smaller, so a root is always the smallest label of its area.
    private void JoinAreas(int a, int b)
    {
        a = AreaRoot(a);
        b = AreaRoot(b);
        if (a < b)
            areaParent[b] = a;
        else if (b < a)
            areaParent[a] = b;
    }

    /// <summary>
    /// Whether a mover of the layer on one tile can drive to the other as the layer is now: both tiles can be entered
    /// and lie in one connected area.
    /// </summary>
    public bool Connected(TileCoord from, TileCoord to, int layer)
    {
        if (!InBounds(from) || !InBounds(to))
            return false;
        int[] areas = Areas(Speeds(layer));
        int a = areas[from.Y * width + from.X];
        return a != 0 && a == areas[to.Y * width + to.X];
    }

    /// <summary>The connected-area label of every tile of the layer (0 where it can't be entered), as the layer is now.</summary>
    internal int[] AreasOf(int layer) => Areas(Speeds(layer));

    /// <summary>The figures of the layer its searches are bounded and keyed by, as the layer is now; read by tests.</summary>
    internal (int MinStraight, int MinDiagonal, int MaxStep, int UniformSpeed) LayerFiguresOf(int layer)
    {
        var cache = Speeds(layer);
        return (cache.MinStraightStep, cache.MinDiagonalStep, cache.MaxStep, cache.UniformSpeed);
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
        var cache = Speeds(layer);
        int head = 0;
        int tail = 0;
        int visited = 1;
        int startIndex = start.Y * width + start.X;
        MarkReached(cache, startIndex);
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
                if (IsReached(cache, m) || !IsTerrainPassable(t, layer))
                    continue;
                MarkReached(cache, m);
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

    private void AppendWaypoint(ref int count, WorldPos p)
    {
        if (count == waypointBuffer.Length)
            Array.Resize(ref waypointBuffer, waypointBuffer.Length * 2);
        waypointBuffer[count++] = p;
    }

    // Puts the point before the waypoints.
    private void InsertWaypoint(ref int count, WorldPos p)
    {
        AppendWaypoint(ref count, default);
        Array.Copy(waypointBuffer, 0, waypointBuffer, 1, count - 1);
        waypointBuffer[0] = p;
    }

    // Whether the line a mover standing on the first tile draws to anywhere on the second is clear, told at once
    // where every walkable tile shares one speed: a line never leaves the rectangle spanned by the tiles of its
    // ends, so a rectangle without a blocked tile, the mover's own aside, passes it. False where that can't be
    // told; the line is then walked.
    private bool OpenBetween(PathLayerCache cache, TileCoord own, TileCoord other) =>
        OpenRectangle(cache, Math.Min(own.X, other.X), Math.Min(own.Y, other.Y), Math.Max(own.X, other.X),
            Math.Max(own.Y, other.Y), own.Y * width + own.X);

    // A mover's own tile never blocks its line; every other tile must be walkable.
    private readonly struct LineTest : ITileTest
    {
        private readonly byte[] speed;
        private readonly int width;
        private readonly int height;
        private readonly TileCoord own;

        public LineTest(GridPathfinder owner, byte[] speed, TileCoord own)
        {
            this.speed = speed;
            width = owner.width;
            height = owner.height;
            this.own = own;
        }

        public bool Accepts(TileCoord t) =>
            t == own || ((uint)t.X < (uint)width && (uint)t.Y < (uint)height && speed[t.Y * width + t.X] != 0);
    }
}
