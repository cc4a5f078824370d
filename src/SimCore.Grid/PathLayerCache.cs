using System.Runtime.CompilerServices;

namespace SimCore.Grid;

/// <summary>
/// What the pathfinder knows of one movement layer, rebuilt whole when the grid's version changes: the speed of
/// every tile, which of its 8 steps are allowed, what those steps cost, the cheapest steps (for the heuristic) and
/// the connected areas; and the layer's own search scratch, which sits beside the speed and the allowed steps of
/// each tile so a search touches one record per tile it looks at.
/// </summary>
internal sealed class PathLayerCache
{
    /// <summary>Bits 0 to 7 of a tile's meta word: the allowed steps.</summary>
    public const uint MaskBits = 0xFF;

    /// <summary>Bits 8 to 15: the tile's speed.</summary>
    public const int SpeedShift = 8;

    /// <summary>The bits that describe the tile itself; the rest describe the last search that reached it.</summary>
    public const uint StaticBits = 0xFFFF;

    /// <summary>Bits 16 to 18: the direction of the step that reached the tile.</summary>
    public const int DirectionShift = 16;

    /// <summary>Bit 19: the search closed the tile.</summary>
    public const uint ClosedBit = 1u << 19;

    /// <summary>Bits 20 to 31: the stamp of the search that last reached the tile.</summary>
    public const int StampShift = 20;

    /// <summary>The largest stamp; after it the marks are wiped and stamps start again at 1.</summary>
    public const int MaxStamp = (1 << (32 - StampShift)) - 1;

    /// <summary>Step costs on level ground by entered tile speed: 0 … 255 straight, 256 … 511 diagonal.</summary>
    internal static readonly int[] CostBySpeed = BuildCostTable();

    // Thresholds are speeds of walkable tiles, so a layer has no more of them than kinds of ground; ground of five
    // or six speeds is common, and a path across it asks for each in turn: a kept count pushed out by the next
    // threshold would be taken again over the whole grid a few paths later.
    private const int KeptThresholds = 8;

    private readonly SlowTileCounts?[] slowCounts = new SlowTileCounts?[KeptThresholds];
    private int nextSlowSlot;

    // Per kept slow-tile count, the corner from which tiles changed since it was taken (the largest ints for none):
    // only the counts from there on are taken again.
    private readonly int[] slowChangedX = new int[KeptThresholds];
    private readonly int[] slowChangedY = new int[KeptThresholds];

    // The corner from which tiles changed speed in the build under way.
    private int changedFromX;
    private int changedFromY;

    // The slope factor of every step (8 per tile, on the grid) at the slope version of the last build.
    private byte[]? slopePercent;
    private int slopeVersion;

    // Per tile, its cheapest straight and diagonal steps counted for the heuristic (the largest int for none) and
    // its dearest allowed step: the layer's figures are the least and the most of them, kept through the builds
    // that work out a few tiles again.
    private readonly int[] tileMinStraight;
    private readonly int[] tileMinDiagonal;
    private readonly int[] tileMaxStep;
    private TileExtreme leastStraight;
    private TileExtreme leastDiagonal;
    private TileExtreme mostStep;

    // How many tiles have each speed, so the layer tells whether its walkable tiles share one speed without a look
    // at every tile.
    private readonly int[] tilesBySpeed = new int[256];

    // The tiles to work out again in the build under way, each once.
    private readonly bool[] dirtyMark;
    private readonly int[] dirty;
    private int dirtyCount;

    // The grid's speed and listed versions at the last build, for grids that list the tiles that changed.
    private int keptSpeedVersion;
    private long keptListedVersion;

    // How many times the tiles were rebuilt: counts taken at another build are stale.
    private int builds;

    // The tiles that were opened or closed since the areas were last labelled, each once, for keeping the labels
    // through a few changes; lost when the whole layer was built again or more tiles changed than are kept.
    private const int MaxWalkabilityChanges = 1024;
    private readonly bool[] walkabilityMark;
    private readonly int[] walkabilityChanges;
    private int walkabilityCount;

    public PathLayerCache(int tiles, bool sloped)
    {
        Speed = new byte[tiles];
        tileMinStraight = new int[tiles];
        tileMinDiagonal = new int[tiles];
        tileMaxStep = new int[tiles];
        tilesBySpeed[0] = tiles;
        dirtyMark = new bool[tiles];
        dirty = new int[tiles];
        walkabilityMark = new bool[tiles];
        walkabilityChanges = new int[Math.Min(tiles, MaxWalkabilityChanges)];
        Tiles = new Tile[tiles];
        if (sloped)
            Steps = new ushort[tiles * 8];
    }

    /// <summary>Effective speed per tile, 0 to 255; 0 is not walkable.</summary>
    public byte[] Speed { get; }

    /// <summary>
    /// Per tile, its allowed steps (bit k set when the step in direction k may be taken) and speed, and the marks of
    /// the last search that reached it (see the meta bits above).
    /// </summary>
    public Tile[] Tiles { get; }

    /// <summary>
    /// On sloped grids, the whole cost of every allowed step (the entered tile's cost scaled by the slope of leaving in
    /// that direction), 8 per tile, in 16 bits; on level grids the cost follows from the entered tile's speed alone.
    /// A cost past 16 bits reads as the largest one here: while <see cref="MaxStep"/> is above that, searches read
    /// <see cref="WideSteps"/>. Half the memory of 32-bit costs, and a search's reads of them are most of its misses
    /// in the processor's caches.
    /// </summary>
    public ushort[]? Steps { get; }

    /// <summary>
    /// The same costs in 32 bits, made the first time a step's cost outgrows 16 bits (ground so slow and steep that
    /// hardly any map has it) and kept up to date from then on.
    /// </summary>
    public int[]? WideSteps { get; private set; }

    public int[]? Areas { get; set; }

    public int CachedVersion { get; set; }

    public int AreaVersion { get; set; }

    /// <summary>A label no area of <see cref="Areas"/> has, nor any label above it.</summary>
    public int NextAreaLabel { get; set; }

    /// <summary>The tiles opened or closed since the areas were labelled (some may have gone back as they were).</summary>
    public ReadOnlySpan<int> WalkabilityChanges => walkabilityChanges.AsSpan(0, walkabilityCount);

    /// <summary>Whether tiles may have been opened or closed that <see cref="WalkabilityChanges"/> does not list.</summary>
    public bool WalkabilityChangesLost { get; private set; } = true;

    public bool Built { get; set; }

    public int MinStraightStep { get; private set; }

    public int MinDiagonalStep { get; private set; }

    /// <summary>On level grids, the speed every walkable tile shares, or 0 when speeds differ (or on sloped grids).</summary>
    public int UniformSpeed => Steps == null ? OneSpeed : 0;

    /// <summary>The speed every walkable tile shares, on level grids and sloped ones alike, or 0 when speeds differ.</summary>
    public int OneSpeed { get; private set; }

    /// <summary>The dearest step the layer allows (0 when it allows none); bounds the costs a search can reach.</summary>
    public int MaxStep { get; private set; }

    /// <summary>
    /// The counts of tiles slower than the threshold at the cache's version, taken now if no kept counts have them.
    /// A few thresholds are kept, as few layers have more kinds of ground than that.
    /// </summary>
    public SlowTileCounts SlowCounts(int threshold, int width, int height)
    {
        for (int i = 0; i < slowCounts.Length; i++)
        {
            var kept = slowCounts[i];
            if (kept != null && kept.Threshold == threshold && kept.Version == builds)
                return kept;
        }

        for (int i = 0; i < slowCounts.Length; i++)
        {
            var kept = slowCounts[i];
            if (kept == null || kept.Threshold != threshold)
                continue;
            kept.Rebuild(Speed, width, height, threshold, builds, Math.Min(slowChangedX[i], width), Math.Min(slowChangedY[i], height));
            slowChangedX[i] = int.MaxValue;
            slowChangedY[i] = int.MaxValue;
            return kept;
        }

        // Counts of an old version go first, then the oldest taken.
        int slot = -1;
        for (int i = 0; i < slowCounts.Length && slot < 0; i++)
        {
            if (slowCounts[i] == null || slowCounts[i]!.Version != builds)
                slot = i;
        }

        if (slot < 0)
        {
            slot = nextSlowSlot;
            nextSlowSlot = (nextSlowSlot + 1) % slowCounts.Length;
        }

        var counts = slowCounts[slot] ??= new SlowTileCounts(width, height);
        counts.Rebuild(Speed, width, height, threshold, builds);
        slowChangedX[slot] = int.MaxValue;
        slowChangedY[slot] = int.MaxValue;
        return counts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild(IPathGrid grid, ISlopeGrid? slopes, int layer, int width, int height)
    {
        builds++;

        // The slope factors change only with the ground's heights, far less often than blockers: they are kept
        // from the last build while the heights stay.
        bool reuseSlopes = false;
        if (slopes != null)
        {
            reuseSlopes = slopePercent != null && slopeVersion == slopes.SlopeVersion;
            slopePercent ??= new byte[Tiles.Length * 8];
            slopeVersion = slopes.SlopeVersion;
        }

        // A tile's steps follow from its own speed, its neighbours' and its slopes: once the layer was built, only
        // the tiles round a tile whose speed changed are worked out again.
        bool whole = !Built || (slopes != null && !reuseSlopes);
        if (whole)
            WalkabilityChangesLost = true;
        dirtyCount = 0;
        changedFromX = whole ? 0 : int.MaxValue;
        changedFromY = whole ? 0 : int.MaxValue;

        // Where the grid lists the tiles that changed and nothing else did, only those tiles are read.
        var changes = grid as ITileChanges;
        bool readChanges = !whole && changes != null && changes.SpeedVersion == keptSpeedVersion;
        if (readChanges)
        {
            var reader = new ChangedTiles(this, grid, layer, width, height);
            readChanges = changes!.VisitListedChanges(keptListedVersion, ref reader);
        }

        if (changes != null)
        {
            keptSpeedVersion = changes.SpeedVersion;
            keptListedVersion = changes.ListedVersion;
        }

        for (int y = 0; y < height && !readChanges; y++)
        {
            for (int x = 0; x < width; x++)
                ReadTile(grid, layer, x, y, width, height, !whole);
        }

        for (int i = 0; i < slowCounts.Length; i++)
        {
            slowChangedX[i] = Math.Min(slowChangedX[i], changedFromX);
            slowChangedY[i] = Math.Min(slowChangedY[i], changedFromY);
        }

        int uniform = -1;
        for (int s = 1; s < tilesBySpeed.Length && uniform != 0; s++)
        {
            if (tilesBySpeed[s] != 0)
                uniform = uniform == -1 ? s : 0;
        }

        OneSpeed = uniform > 0 ? uniform : 0;

        if (whole)
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                    BuildTile(slopes, layer, x, y, width, height, reuseSlopes);
            }
        }
        else
        {
            for (int i = 0; i < dirtyCount; i++)
            {
                int n = dirty[i];
                dirtyMark[n] = false;
                int oldStraight = tileMinStraight[n];
                int oldDiagonal = tileMinDiagonal[n];
                int oldStep = tileMaxStep[n];
                BuildTile(slopes, layer, n % width, n / width, width, height, reuseSlopes);
                leastStraight.Replace(oldStraight, tileMinStraight[n], true);
                leastDiagonal.Replace(oldDiagonal, tileMinDiagonal[n], true);
                mostStep.Replace(oldStep, tileMaxStep[n], false);
            }
        }

        if (whole || leastStraight.Lost)
            leastStraight = TileExtreme.Of(tileMinStraight, true);
        if (whole || leastDiagonal.Lost)
            leastDiagonal = TileExtreme.Of(tileMinDiagonal, true);
        if (whole || mostStep.Lost)
            mostStep = TileExtreme.Of(tileMaxStep, false);
        long minS = leastStraight.Value;
        long minD = leastDiagonal.Value;
        int maxStep = mostStep.Value;

        if (minS == int.MaxValue)
            minS = 100;
        if (minD == int.MaxValue)
            minD = 141;
        int minStraight = (int)Math.Max(1, Math.Min(minS, minD));
        MinStraightStep = minStraight;
        MinDiagonalStep = (int)Math.Min(minD, 2L * minStraight);
        MaxStep = maxStep;
        Built = true;
    }

    // Reads one tile's speed; a changed speed files the tile and its neighbours for working out again.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadTile(IPathGrid grid, int layer, int x, int y, int width, int height, bool markChanged)
    {
        var t = new TileCoord(x, y);
        int s = grid.IsBlocked(t, layer) ? 0 : IntMath.Clamp(grid.TerrainSpeedPercent(t, layer), 0, 255);
        int n = y * width + x;
        tilesBySpeed[Speed[n]]--;
        tilesBySpeed[s]++;
        if (markChanged && Speed[n] != s)
        {
            MarkAround(x, y, width, height);
            changedFromX = Math.Min(changedFromX, x);
            changedFromY = Math.Min(changedFromY, y);
            if ((Speed[n] == 0) != (s == 0))
                NoteWalkabilityChange(n);
        }

        Speed[n] = (byte)s;
    }

    private void NoteWalkabilityChange(int n)
    {
        if (walkabilityMark[n] || WalkabilityChangesLost)
            return;
        if (walkabilityCount == walkabilityChanges.Length)
        {
            WalkabilityChangesLost = true;
            return;
        }

        walkabilityMark[n] = true;
        walkabilityChanges[walkabilityCount++] = n;
    }

    /// <summary>Starts listing the opened and closed tiles afresh, once the areas were labelled.</summary>
    public void ForgetWalkabilityChanges()
    {
        for (int i = 0; i < walkabilityCount; i++)
            walkabilityMark[walkabilityChanges[i]] = false;
        walkabilityCount = 0;
        WalkabilityChangesLost = false;
    }

    // Files the tile and its 8 neighbours for working out again.
    private void MarkAround(int x, int y, int width, int height)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int mx = x + dx;
                int my = y + dy;
                if ((uint)mx >= (uint)width || (uint)my >= (uint)height)
                    continue;
                int m = my * width + mx;
                if (dirtyMark[m])
                    continue;
                dirtyMark[m] = true;
                dirty[dirtyCount++] = m;
            }
        }
    }

    // One tile's allowed steps, their costs and its record, from the speeds and slope factors; and what it adds to
    // the cheapest and dearest steps of the layer. Its search marks are wiped.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildTile(ISlopeGrid? slopes, int layer, int x, int y, int width, int height, bool reuseSlopes)
    {
        byte[] speed = Speed;
        int n = y * width + x;
        int minS = int.MaxValue;
        int minD = int.MaxValue;
        int maxStep = 0;
        if (slopes == null && speed[n] != 0)
        {
            minS = CostBySpeed[speed[n]];
            minD = CostBySpeed[256 + speed[n]];
        }

        Span<int> fresh = stackalloc int[8];
        if (slopes != null && !reuseSlopes)
            slopes.StepSlopePercents(new TileCoord(x, y), layer, fresh);

        int mask = 0;
        for (int k = 0; k < 8; k++)
        {
            int mx = x + GridPathfinder.DirX[k];
            int my = y + GridPathfinder.DirY[k];
            bool onGrid = (uint)mx < (uint)width && (uint)my < (uint)height;
            int slope = 100;
            if (slopes != null && onGrid)
            {
                ref byte kept = ref slopePercent![n * 8 + k];
                if (!reuseSlopes)
                    kept = (byte)IntMath.Clamp(fresh[k], 1, 255);
                slope = kept;
            }

            int stepCost = 0;
            if (onGrid && speed[my * width + mx] != 0)
            {
                int cost = CostBySpeed[(k < 4 ? 0 : 256) + speed[my * width + mx]];
                if (slopes != null)
                {
                    cost = cost * 100 / slope;
                    if (k < 4)
                        minS = Math.Min(minS, cost);
                    else
                        minD = Math.Min(minD, cost);
                }

                // A diagonal step needs both tiles beside it walkable: no cutting past a blocked corner.
                bool cornerFree = k < 4 || (speed[y * width + mx] != 0 && speed[my * width + x] != 0);
                if (cornerFree)
                {
                    stepCost = cost;
                    mask |= 1 << k;
                    maxStep = Math.Max(maxStep, cost);
                }
            }

            if (Steps != null)
            {
                Steps[n * 8 + k] = (ushort)Math.Min(stepCost, ushort.MaxValue);
                if (stepCost > ushort.MaxValue && WideSteps == null)
                    WideSteps = Array.ConvertAll(Steps, c => (int)c);
                if (WideSteps != null)
                    WideSteps[n * 8 + k] = stepCost;
            }
        }

        Tiles[n] = new Tile { G = 0, Meta = (uint)mask | ((uint)speed[n] << SpeedShift) };
        tileMinStraight[n] = minS;
        tileMinDiagonal[n] = minD;
        tileMaxStep[n] = maxStep;
    }

    /// <summary>Forgets every search's marks (when the stamps wrap around); what the tiles are stays.</summary>
    public void ClearMarks()
    {
        foreach (ref Tile tile in Tiles.AsSpan())
            tile.Meta &= StaticBits;
    }

    private static int[] BuildCostTable()
    {
        var table = new int[512];
        for (int s = 1; s < 256; s++)
        {
            table[s] = 10000 / s;
            table[256 + s] = 14100 / s;
        }

        return table;
    }

    // Reads again the tiles of each footprint listed as changed.
    private readonly struct ChangedTiles : IFootprintVisitor
    {
        private readonly PathLayerCache cache;
        private readonly IPathGrid grid;
        private readonly int layer;
        private readonly int width;
        private readonly int height;

        public ChangedTiles(PathLayerCache cache, IPathGrid grid, int layer, int width, int height)
        {
            this.cache = cache;
            this.grid = grid;
            this.layer = layer;
            this.width = width;
            this.height = height;
        }

        public void Visit(TileCoord origin, int width, int depth)
        {
            for (int y = origin.Y; y < origin.Y + depth; y++)
            {
                for (int x = origin.X; x < origin.X + width; x++)
                    cache.ReadTile(grid, layer, x, y, this.width, height, true);
            }
        }
    }

    // The least (or most) of a per-tile figure and how many tiles have it; lost when the last of those tiles changed
    // to something else, and then taken again from every tile.
    private struct TileExtreme
    {
        public int Value;
        public int Count;

        public readonly bool Lost => Count == 0;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static TileExtreme Of(int[] values, bool least)
        {
            var extreme = new TileExtreme { Value = values[0], Count = 0 };
            foreach (int v in values)
            {
                if (v == extreme.Value)
                    extreme.Count++;
                else if (least ? v < extreme.Value : v > extreme.Value)
                    extreme = new TileExtreme { Value = v, Count = 1 };
            }

            return extreme;
        }

        // One tile's figure went from old to now.
        public void Replace(int old, int now, bool least)
        {
            if (old == Value && Count > 0)
                Count--;
            if (least ? now < Value : now > Value)
            {
                Value = now;
                Count = 1;
            }
            else if (now == Value)
            {
                Count++;
            }
        }
    }

    /// <summary>A tile as the layer's searches see it: cost from the start of the last search that reached it, and its meta word.</summary>
    internal struct Tile
    {
        public int G;
        public uint Meta;
    }
}
