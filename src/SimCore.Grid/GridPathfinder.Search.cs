using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace SimCore.Grid;

/// <summary>The A* search itself: per-tile scratch with generation stamps, and the binary-heap open list.</summary>
public sealed partial class GridPathfinder
{
    // The 8 steps packed four bits per direction (value + 1), so the search reads them from registers.
    private const uint StepX = 0x00221102;
    private const uint StepY = 0x02020211;

    // The direction back to where a step came from, four bits per direction.
    private const uint Opposites = 0x45672301;

    private const uint ClosedBit = PathLayerCache.ClosedBit;
    private const int StampShift = PathLayerCache.StampShift;
    private const int DirectionShift = PathLayerCache.DirectionShift;
    internal const int MaxStamp = PathLayerCache.MaxStamp;

    private bool rootFree;

    // The octile distance in the given step costs, truncated; written without branches (the signs and the
    // larger axis change from one neighbour to the next, so branches here would be mispredicted).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Heuristic(int ax, int ay, int bx, int by, long straightCost, long diagonalCost)
    {
        int dx = ax - bx;
        int dy = ay - by;
        dx = (dx ^ (dx >> 31)) - (dx >> 31);
        dy = (dy ^ (dy >> 31)) - (dy >> 31);
        int diff = dx - dy;
        int lo = dy + (diff & (diff >> 31));
        int hi = dx + dy - lo;
        return (int)(((hi - lo) * straightCost + lo * diagonalCost) / 100);
    }

    /// <summary>The current search stamp; tests set it close to its limit to see the scratch wrap around.</summary>
    internal int Stamp
    {
        get => stamp;
        set => stamp = value;
    }

    // Stamps are few (12 bits of each tile's meta word), so they run out every few thousand searches; then every
    // layer's marks are wiped once and the stamps start again.
    private void NextStamp()
    {
        if (stamp >= MaxStamp)
        {
            foreach (var layer in layers)
                layer?.ClearMarks();
            stamp = 0;
        }

        stamp++;
    }

    private bool IsReached(PathLayerCache cache, int index) => cache.Tiles[index].Meta >> StampShift == (uint)stamp;

    private void MarkReached(PathLayerCache cache, int index)
    {
        ref uint meta = ref cache.Tiles[index].Meta;
        meta = (meta & PathLayerCache.StaticBits) | ((uint)stamp << StampShift);
    }

    private int Search(int start, int goal, PathLayerCache cache, int nodeLimit, out int expanded)
    {
        NextStamp();
        descended = false;
        bucketedCount = 0;
        long hStraight = (long)cache.MinStraightStep * HeuristicWeight;
        long hDiagonal = (long)cache.MinDiagonalStep * HeuristicWeight;
        bool narrow = (long)Math.Max(width, height) * Math.Max(hStraight, hDiagonal) <= int.MaxValue;

        // Each kind of grid gets its own copy of the loop, with its step costs, estimate and open-list order
        // worked out inline. Uneven ground reads its steps' costs in 16 bits unless one outgrew them.
        int ground = cache.Steps == null ? 0 : cache.MaxStep <= ushort.MaxValue ? 1 : 2;
        ref int costs = ref Costs(cache);
        if (narrow && FittedKeys.TryCreate(cache, width, height, nodeLimit, hStraight, hDiagonal, out var fitted, out bool standard))
        {
            var estimate = new NarrowEstimate((int)hStraight, (int)hDiagonal);
            return (ground, standard) switch
            {
                (0, true) when cache.UniformSpeed != 0 => DescendOrSearch(start, goal, cache.Tiles, ref costs, nodeLimit, new UniformSteps(cache.UniformSpeed), estimate, default(StandardKeys), out expanded),
                (0, true) => DescendOrSearch(start, goal, cache.Tiles, ref costs, nodeLimit, default(LevelSteps), estimate, default(StandardKeys), out expanded),
                (0, false) => DescendOrSearch(start, goal, cache.Tiles, ref costs, nodeLimit, default(LevelSteps), estimate, fitted, out expanded),
                (1, true) => DescendOrSearch(start, goal, cache.Tiles, ref costs, nodeLimit, default(SlopedSteps), estimate, default(StandardKeys), out expanded),
                (1, false) => DescendOrSearch(start, goal, cache.Tiles, ref costs, nodeLimit, default(SlopedSteps), estimate, fitted, out expanded),
                (_, true) => DescendOrSearch(start, goal, cache.Tiles, ref costs, nodeLimit, default(WideSlopedSteps), estimate, default(StandardKeys), out expanded),
                (_, false) => DescendOrSearch(start, goal, cache.Tiles, ref costs, nodeLimit, default(WideSlopedSteps), estimate, fitted, out expanded),
            };
        }

        var narrowEstimate = new NarrowEstimate((int)hStraight, (int)hDiagonal);
        var wideEstimate = new WideEstimate(hStraight, hDiagonal);
        int result = (ground, narrow) switch
        {
            (0, true) => Search(start, goal, cache.Tiles, ref costs, nodeLimit, default(LevelSteps), narrowEstimate, default(WideOrder), out expanded),
            (0, false) => Search(start, goal, cache.Tiles, ref costs, nodeLimit, default(LevelSteps), wideEstimate, default(WideOrder), out expanded),
            (1, true) => Search(start, goal, cache.Tiles, ref costs, nodeLimit, default(SlopedSteps), narrowEstimate, default(WideOrder), out expanded),
            (1, false) => Search(start, goal, cache.Tiles, ref costs, nodeLimit, default(SlopedSteps), wideEstimate, default(WideOrder), out expanded),
            (_, true) => Search(start, goal, cache.Tiles, ref costs, nodeLimit, default(WideSlopedSteps), narrowEstimate, default(WideOrder), out expanded),
            (_, false) => Search(start, goal, cache.Tiles, ref costs, nodeLimit, default(WideSlopedSteps), wideEstimate, default(WideOrder), out expanded),
        };

        VacateOpenList();
        return result;
    }

    // The descent where it answers, else the full search under a fresh stamp, so that the marks the descent left
    // count as from another search. A descent leaves the open list as it found it: empty, all its slots vacant.
    private int DescendOrSearch<TSteps, TEstimate, TKeys>(int start, int goal, PathLayerCache.Tile[] tileArray, ref int costs, int nodeLimit, TSteps steps, TEstimate estimate, TKeys keys, out int expanded)
        where TSteps : struct, IStepCosts
        where TEstimate : struct, IEstimate
        where TKeys : struct, IKeyLayout
    {
        if (TryDescend(start, goal, tileArray, ref costs, nodeLimit, steps, estimate, keys, out expanded))
        {
            heapCount = 1;
            rootFree = true;
            descended = true;
            return goal;
        }

        NextStamp();
        int found = steps.Uneven
            ? SearchBucketed(start, goal, tileArray, ref costs, nodeLimit, steps, estimate, keys, out expanded)
            : SearchPacked(start, goal, tileArray, ref costs, nodeLimit, steps, estimate, keys, out expanded);
        VacateOpenList();
        return found;
    }

    // Empties the open list's slots after a search (its count stays, for the node-limit test), so that every
    // slot past the entries of the next search is vacant.
    private void VacateOpenList() => Array.Fill(heap, Vacant, 1, Math.Max(0, heapCount - 1));

    // The step cost table the search reads: every step's cost on uneven ground (in 16 or 32 bits), the costs by
    // speed on level ground. The step kinds read it as what it is.
    private static ref int Costs(PathLayerCache cache)
    {
        if (cache.Steps == null)
            return ref MemoryMarshal.GetArrayDataReference(PathLayerCache.CostBySpeed);
        if (cache.MaxStep > ushort.MaxValue)
            return ref MemoryMarshal.GetArrayDataReference(cache.WideSteps!);
        return ref Unsafe.As<ushort, int>(ref MemoryMarshal.GetArrayDataReference(cache.Steps));
    }

    // The general loop, for searches whose F, H and push order do not share one 64-bit key (see SearchPacked for
    // the rest). The open list is a binary min-heap held in locals while the loop runs. Popping leaves the root slot empty,
    // and the next push fills it and sifts down once, instead of refilling the root from the last slot and then
    // sifting the new entry up as well: a search along a corridor pushes one neighbour per tile, so this halves
    // its heap work. The entries are the same either way, and every entry's key is unique (the push order breaks
    // the last ties), so the order of pops is too. The root is also kept in a local, so a search running along a
    // corridor takes its next tile straight from the push before.
    private int Search<TSteps, TEstimate, TOrder>(int start, int goal, PathLayerCache.Tile[] tileArray, ref int costs, int nodeLimit, TSteps steps, TEstimate estimate, TOrder keys, out int expanded)
        where TSteps : struct, IStepCosts
        where TEstimate : struct, IEstimate
        where TOrder : struct, IOpenOrder
    {
        int w = width;
        int goalX = goal % w;
        int goalY = goal / w;
        int startX = start % w;
        int startY = start / w;
        int h0 = estimate.Of(startX - goalX, startY - goalY);
        uint reached = (uint)stamp << StampShift;
        var offsets = stepOffsets;

        // The loop reads the tile and heap arrays without bounds checks: every index is a tile of the grid,
        // because only steps the allowed-step bits permit (which stay on the grid) are ever pushed.
        ref PathLayerCache.Tile tiles = ref MemoryMarshal.GetArrayDataReference(tileArray);
        ref OpenEntry items = ref MemoryMarshal.GetArrayDataReference(heap);
        int capacity = heap.Length;
        nint rowBytes = (nint)w * Unsafe.SizeOf<PathLayerCache.Tile>();

        ref PathLayerCache.Tile startTile = ref Unsafe.Add(ref tiles, start);
        startTile.Meta = (startTile.Meta & PathLayerCache.StaticBits) | reached;
        startTile.G = 0;
        var root = keys.Make(start, startX, startY, h0, h0, 0, startTile.Meta & PathLayerCache.MaskBits);
        items = root;
        int used = 1;
        bool hole = false;
        uint order = 1;

        int best = start;
        int bestH = h0;
        int bestG = 0;
        int count = 0;
        while (count < nodeLimit)
        {
            if (hole)
            {
                int last = used - 1;
                if (last == 0)
                    break;
                used = last;
                var moved = Unsafe.Add(ref items, last);
                Unsafe.Add(ref items, last) = Vacant;
                SiftDown(ref items, moved, last, keys);
                root = items;
            }

            var top = root;
            hole = true;
            int n = keys.Index(top, w);
            int y = keys.Y(top);
            ref PathLayerCache.Tile node = ref Unsafe.Add(ref tiles, n);
            uint meta = node.Meta;

            // Same stamp and closed: a stale duplicate.
            if ((meta ^ reached) >> (DirectionShift + 3) == 1)
                continue;
            node.Meta = meta | ClosedBit;
            count++;
            if (n == goal)
            {
                best = n;
                break;
            }

            int h = keys.H(top);

            int g0 = node.G;
            uint tileBits = (meta & PathLayerCache.MaskBits) | (((meta >> DirectionShift) & 7) << 8);

            // The best tile so far: lowest estimate, then lowest cost.
            if (h <= bestH && (h < bestH || g0 < bestG))
            {
                best = n;
                bestH = h;
                bestG = g0;
            }

            // Allowed steps in direction order, lowest bit first. The step back to the tile this one was reached
            // from is left out: that tile is closed, so the loop would skip it anyway.
            uint allowed = tileBits & PathLayerCache.MaskBits;
            if (n != start)
                allowed &= ~(1u << (int)((Opposites >> (int)(4 * (tileBits >> 8))) & 7));
            int x = keys.X(top, n, y, w);
            int relX = x - goalX;
            int relY = y - goalY;
            for (; allowed != 0; allowed &= allowed - 1)
            {
                int k = BitOperations.TrailingZeroCount(allowed);
                int m = n + offsets[k];
                ref PathLayerCache.Tile next = ref Unsafe.Add(ref tiles, m);
                if (!Reach(ref next, reached, n, k, g0, ref costs, steps, out int g, out uint nextMeta))
                    continue;

                FetchAhead(ref next, rowBytes, steps, ref costs, m);

                int dx = (int)((StepX >> (4 * k)) & 0xF) - 1;
                int dy = (int)((StepY >> (4 * k)) & 0xF) - 1;
                int hm = estimate.Of(relX + dx, relY + dy);
                var item = keys.Make(m, x + dx, y + dy, g + hm, hm, order++, (nextMeta & PathLayerCache.MaskBits) | ((uint)k << 8));
                if (hole)
                {
                    hole = false;
                    if (used <= 1 || (keys.Less(item, Unsafe.Add(ref items, 1)) && (used <= 2 || keys.Less(item, Unsafe.Add(ref items, 2)))))
                    {
                        items = item;
                        root = item;
                    }
                    else
                    {
                        SiftDown(ref items, item, used, keys);
                        root = items;
                    }
                }
                else
                {
                    if (used == capacity)
                    {
                        GrowHeap();
                        capacity = heap.Length;
                        items = ref MemoryMarshal.GetArrayDataReference(heap);
                    }

                    SiftUp(ref items, item, used++, keys);
                    root = items;
                }
            }
        }

        heapCount = used;
        rootFree = hole;
        expanded = count;
        return best;
    }

    private int OpenCount => heapCount - (rootFree ? 1 : 0) + bucketedCount;

    // Moves the entry up from slot i to its place. Kept out of line so the search loop keeps its own values in
    // registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SiftUp<TOrder>(ref OpenEntry items, OpenEntry item, int i, TOrder keys)
        where TOrder : struct, IOpenOrder
    {
        while (i > 0)
        {
            int parentIndex = (i - 1) >> 1;
            ref OpenEntry parent = ref Unsafe.Add(ref items, parentIndex);
            if (!keys.Less(item, parent))
                break;
            Unsafe.Add(ref items, i) = parent;
            i = parentIndex;
        }

        Unsafe.Add(ref items, i) = item;
    }

    // Places the entry in the root slot and moves it down to its place among the first count slots.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SiftDown<TOrder>(ref OpenEntry items, OpenEntry moved, int count, TOrder keys)
        where TOrder : struct, IOpenOrder
    {
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
                break;
            ref OpenEntry left = ref Unsafe.Add(ref items, child);
            if (child + 1 < count)
                child += keys.LessAsInt(Unsafe.Add(ref left, 1), left);
            ref OpenEntry chosen = ref Unsafe.Add(ref items, child);
            if (!keys.Less(chosen, moved))
                break;
            Unsafe.Add(ref items, i) = chosen;
            i = child;
        }

        Unsafe.Add(ref items, i) = moved;
    }

    // One step of a search onto a neighbour, as every search loop takes it: passed by where the neighbour is closed
    // by this search, or open at no more than the new cost (0: reached by this search and still open; 1: closed
    // by it; more: not reached by it); else the neighbour is marked reached from this step, at the new cost.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Reach<TSteps>(ref PathLayerCache.Tile next, uint reached, int n, int k, int g0, ref int costs, TSteps steps, out int g, out uint nextMeta)
        where TSteps : struct, IStepCosts
    {
        nextMeta = next.Meta;
        uint mark = (nextMeta ^ reached) >> (DirectionShift + 3);
        g = 0;
        if (mark == 1)
            return false;
        g = g0 + steps.Cost(ref costs, n, k, nextMeta);
        if (mark == 0 && next.G <= g)
            return false;
        next.Meta = (nextMeta & PathLayerCache.StaticBits) | reached | ((uint)k << DirectionShift);
        next.G = g;
        return true;
    }

    // A tile just pushed will be expanded soon, maybe next: fetch the rows above and below its record, and its
    // steps' costs where they are its own, now.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void FetchAhead<TSteps>(ref PathLayerCache.Tile next, nint rowBytes, TSteps steps, ref int costs, int m)
        where TSteps : struct, IStepCosts
    {
        if (!Sse.IsSupported)
            return;
        byte* row = (byte*)Unsafe.AsPointer(ref next);
        Sse.Prefetch0(row - rowBytes);
        Sse.Prefetch0(row + rowBytes);
        steps.Prefetch(ref costs, m);
    }

    // The tile chain from the start of the last search to the found tile, as packed coordinates (and beside them
    // the tiles' speeds), following the direction each tile was reached by (kept in its meta word) back to the
    // start. Every tile of the chain was closed by the search, so the chain is no longer than the count of
    // expanded tiles; it is written back to front into the end of that many slots, and the index of its first
    // tile is returned. The search has just read and written every record the walk reads, so they are at hand,
    // and the speeds are taken from them: the straightening would otherwise fetch each from the layer's speed
    // array, which the search never touched. The rectangle round the chain is kept on the way.
    private int BuildChain(PathLayerCache.Tile[] tileArray, int start, int found, int expanded)
    {
        if (chain.Length < expanded)
        {
            chain = new int[Math.Max(expanded, chain.Length * 2)];
            chainSpeed = new byte[chain.Length];
        }

        ref int slots = ref MemoryMarshal.GetArrayDataReference(chain);
        ref byte speeds = ref MemoryMarshal.GetArrayDataReference(chainSpeed);
        ref PathLayerCache.Tile tiles = ref MemoryMarshal.GetArrayDataReference(tileArray);
        int w = width;
        var offsets = stepOffsets;
        int packed = (found % w) | ((found / w) << 16);
        int n = found;
        int i = expanded;
        int minX = int.MaxValue;
        int minY = int.MaxValue;
        int maxX = 0;
        int maxY = 0;
        while (true)
        {
            uint meta = Unsafe.Add(ref tiles, n).Meta;
            Unsafe.Add(ref slots, --i) = packed;
            Unsafe.Add(ref speeds, i) = (byte)(meta >> PathLayerCache.SpeedShift);
            int x = packed & 0xFFFF;
            int y = (int)((uint)packed >> 16);
            minX = x < minX ? x : minX;
            maxX = x > maxX ? x : maxX;
            minY = y < minY ? y : minY;
            maxY = y > maxY ? y : maxY;
            if (n == start)
            {
                chainMinX = minX;
                chainMinY = minY;
                chainMaxX = maxX;
                chainMaxY = maxY;
                return i;
            }

            int k = (int)(meta >> DirectionShift) & 7;
            n -= offsets[k];
            packed -= PackedSteps[k];
        }
    }

    // The rectangle round the tiles of the last chain built.
    private int chainMinX;
    private int chainMinY;
    private int chainMaxX;
    private int chainMaxY;

    // The steps of the 8 directions in packed coordinates (x + 65536 y), held once as RelSteps is.
    private static readonly int[] PackedSteps = { 1, -1, 1 << 16, -(1 << 16), (1 << 16) + 1, -(1 << 16) + 1, (1 << 16) - 1, -(1 << 16) - 1 };

    // An open-list entry: its sort key and a payload with the tile, both laid out by the open-list order.
    private readonly struct OpenEntry
    {
        public readonly ulong Key;
        public readonly ulong Payload;

        public OpenEntry(ulong key, ulong payload)
        {
            Key = key;
            Payload = payload;
        }
    }

    // Fills the open-list slots past its entries: sorts after every entry of a search.
    private static readonly OpenEntry Vacant = new(ulong.MaxValue, 0);

    // Open-list order: lower F first, then lower H, then the earlier push.
    private interface IOpenOrder
    {
        // tileBits: the tile's allowed steps in bits 0 to 7 and the direction it was reached by in bits 8 to 10.
        OpenEntry Make(int index, int x, int y, int f, int h, uint order, uint tileBits);

        int Index(in OpenEntry e, int width);

        int X(in OpenEntry e, int index, int y, int width);

        int Y(in OpenEntry e);

        int H(in OpenEntry e);

        bool Less(in OpenEntry a, in OpenEntry b);

        int LessAsInt(in OpenEntry a, in OpenEntry b);
    }

    // F and H in one 64-bit key; the tile's coordinates and the push order in the payload.
    private readonly struct WideOrder : IOpenOrder
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public OpenEntry Make(int index, int x, int y, int f, int h, uint order, uint tileBits) =>
            new((ulong)(((long)f << 32) | (uint)h), (uint)(x | (y << 16)) | ((ulong)order << 32));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Index(in OpenEntry e, int width) => Y(e) * width + ((int)e.Payload & 0xFFFF);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int X(in OpenEntry e, int index, int y, int width) => (int)e.Payload & 0xFFFF;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Y(in OpenEntry e) => (int)(e.Payload >> 16) & 0xFFFF;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int H(in OpenEntry e) => (int)(uint)e.Key;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Less(in OpenEntry a, in OpenEntry b) =>
            (long)a.Key < (long)b.Key || (a.Key == b.Key && a.Payload >> 32 < b.Payload >> 32);

        // Worked out without a branch: which child of a heap node is smaller is a coin toss the processor
        // cannot predict.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int LessAsInt(in OpenEntry a, in OpenEntry b)
        {
            bool less = ((long)a.Key < (long)b.Key) | ((a.Key == b.Key) & (a.Payload >> 32 < b.Payload >> 32));
            return Unsafe.As<bool, byte>(ref less);
        }
    }

    // The index offsets of the 8 steps on a grid of the given width.
    [InlineArray(8)]
    private struct StepOffsets
    {
        private int first;

        public StepOffsets(int width)
        {
            for (int k = 0; k < 8; k++)
                this[k] = DirY[k] * width + DirX[k];
        }
    }

    // The cost of a step from tile n in direction k onto a tile with the given meta word, from the search's cost
    // table.
    private interface IStepCosts
    {
        // Whether every step has a cost of its own (uneven ground): then an open list's F values crowd together
        // and its entries are kept in buckets.
        bool Uneven { get; }

        int Cost(ref int table, int n, int k, uint enteredMeta);

        // Fetches the costs of the steps from tile n, where they are the tile's own, as it will be expanded soon.
        void Prefetch(ref int table, int n);
    }

    // On level ground a step costs 10000 (straight) or 14100 (diagonal) divided by the entered tile's speed.
    private readonly struct LevelSteps : IStepCosts
    {
        public bool Uneven => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Cost(ref int table, int n, int k, uint enteredMeta) =>
            Unsafe.Add(ref table, ((k & 4) << 6) | (int)((enteredMeta >> PathLayerCache.SpeedShift) & 0xFF));

        public void Prefetch(ref int table, int n)
        {
        }
    }

    // On level ground of one speed throughout, a step's cost depends only on whether it is diagonal, so it is
    // known before the entered tile's record arrives.
    private readonly struct UniformSteps : IStepCosts
    {
        private readonly int straight;
        private readonly int diagonal;

        public bool Uneven => false;

        public UniformSteps(int speed)
        {
            straight = PathLayerCache.CostBySpeed[speed];
            diagonal = PathLayerCache.CostBySpeed[256 + speed];
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Cost(ref int table, int n, int k, uint enteredMeta) => k < 4 ? straight : diagonal;

        public void Prefetch(ref int table, int n)
        {
        }
    }

    // On uneven ground every step's cost, slope included, was worked out when the layer was cached; read in 16 bits.
    private readonly struct SlopedSteps : IStepCosts
    {
        public bool Uneven => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Cost(ref int table, int n, int k, uint enteredMeta) => Unsafe.Add(ref Unsafe.As<int, ushort>(ref table), n * 8 + k);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe void Prefetch(ref int table, int n)
        {
            if (Sse.IsSupported)
                Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref Unsafe.As<int, ushort>(ref table), n * 8)));
        }
    }

    // The same in 32 bits, where a step's cost outgrew 16.
    private readonly struct WideSlopedSteps : IStepCosts
    {
        public bool Uneven => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Cost(ref int table, int n, int k, uint enteredMeta) => Unsafe.Add(ref table, n * 8 + k);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe void Prefetch(ref int table, int n)
        {
            if (Sse.IsSupported)
                Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref table, n * 8)));
        }
    }

    // The search's estimate for a tile dx, dy away from the goal.
    private interface IEstimate
    {
        int Of(int dx, int dy);
    }

    // The octile estimate in 32 bits, for searches whose largest possible estimate fits in an int.
    private readonly struct NarrowEstimate : IEstimate
    {
        private readonly int straight;
        private readonly int diagonal;

        public NarrowEstimate(int straight, int diagonal)
        {
            this.straight = straight;
            this.diagonal = diagonal;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Of(int dx, int dy)
        {
            dx = (dx ^ (dx >> 31)) - (dx >> 31);
            dy = (dy ^ (dy >> 31)) - (dy >> 31);
            int diff = dx - dy;
            int lo = dy + (diff & (diff >> 31));
            int hi = dx + dy - lo;
            return (int)((uint)((hi - lo) * straight + lo * diagonal) / 100u);
        }
    }

    // The same in 64 bits.
    private readonly struct WideEstimate : IEstimate
    {
        private readonly long straight;
        private readonly long diagonal;

        public WideEstimate(long straight, long diagonal)
        {
            this.straight = straight;
            this.diagonal = diagonal;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Of(int dx, int dy) => Heuristic(dx, dy, 0, 0, straight, diagonal);
    }
}
