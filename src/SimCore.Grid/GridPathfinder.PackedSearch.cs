using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace SimCore.Grid;

/// <summary>
/// The search loop for the common case, where an open-list entry's F, H and push order share one 64-bit key: the
/// same expansions in the same order as the general loop, with less work per tile. Level ground keeps its open
/// list in a heap here; uneven ground keeps the same entries in buckets (the bucketed loop).
/// </summary>
public sealed partial class GridPathfinder
{
    // An entry's payload holds the tile's position relative to the goal, each axis biased by RelBias into 20 bits
    // (x in bits 0 to 19, y in bits 20 to 39), and in bits 40 to 47 the steps left to take from it: the tile's
    // allowed steps without the step back to where it was reached from (that tile is closed, so the step would
    // be skipped anyway).
    private const int RelBias = 1 << 19;
    private const int RelBits = 20;
    private const int RelYShift = 20;
    private const int StepsShift = 40;

    // Per direction (a byte each), the bit of the step back.
    private const ulong BackSteps = 0x1020408004080102;

    // Per direction, what a step adds to a payload's relative position. An array held once rather than a span of
    // constants: a build without optimisation makes the span anew from the assembly's data at every search.
    private static readonly long[] RelSteps =
    {
        1, -1, 1L << RelYShift, -(1L << RelYShift), (1L << RelYShift) + 1, -(1L << RelYShift) + 1, (1L << RelYShift) - 1, -(1L << RelYShift) - 1,
    };

    // The open list is a binary min-heap whose slots past its entries hold vacant entries (sorting after every
    // real one). Popping leaves the root slot empty and the first push fills it: when the new entry comes before
    // both children of the root it simply stays there (along a corridor it is the next tile to expand), else it
    // sinks to its place. A tile that pushes nothing lets the last entry fill the root instead. Every entry's key
    // is unique (the push order breaks the last ties), so the order of pops is that of any binary heap.
    private int SearchPacked<TSteps, TEstimate, TKeys>(int start, int goal, PathLayerCache.Tile[] tileArray, ref int costs, int nodeLimit, TSteps steps, TEstimate estimate, TKeys keys, out int expanded)
        where TSteps : struct, IStepCosts
        where TEstimate : struct, IEstimate
        where TKeys : struct, IKeyLayout
    {
        int w = width;
        int goalX = goal % w;
        int goalY = goal / w;
        int h0 = estimate.Of(start % w - goalX, start / w - goalY);
        uint reached = (uint)stamp << StampShift;
        var offsets = stepOffsets;
        ref int offset0 = ref Unsafe.As<StepOffsets, int>(ref offsets);
        ref long relSteps = ref MemoryMarshal.GetArrayDataReference(RelSteps);

        // The loop reads the tile and heap arrays without bounds checks: every index is a tile of the grid,
        // because only steps the allowed-step bits permit (which stay on the grid) are ever pushed.
        ref PathLayerCache.Tile tiles = ref MemoryMarshal.GetArrayDataReference(tileArray);
        ref OpenEntry items = ref MemoryMarshal.GetArrayDataReference(heap);
        int capacity = heap.Length;
        nint rowBytes = (nint)w * Unsafe.SizeOf<PathLayerCache.Tile>();

        ref PathLayerCache.Tile startTile = ref Unsafe.Add(ref tiles, start);
        startTile.Meta = (startTile.Meta & PathLayerCache.StaticBits) | reached;
        startTile.G = 0;
        int used = 1;
        bool hole = false;
        uint order = 1;

        // The tile to expand next, taken apart from the root entry of the open list: its index, its position
        // relative to the goal (as in a payload), H, cost so far and the steps left to take from it.
        int n = start;
        ulong rel = (uint)(start % w - goalX + RelBias) | ((ulong)(uint)(start / w - goalY + RelBias) << RelYShift);
        int h = h0;
        int g0 = 0;
        uint allowed = startTile.Meta & PathLayerCache.MaskBits;

        // The best tile so far ranks by its estimate, then its cost: both in one number.
        int best = start;
        long bestRank = (long)h0 << 32;
        int left = nodeLimit;
        if (left <= 0)
            goto Done;
        while (true)
        {
            // Expand the root entry; its slot is empty from here on.
            hole = true;
            if (!Close(ref Unsafe.Add(ref tiles, n), reached))
                goto FillRoot;
            left--;
            if (n == goal)
            {
                best = n;
                break;
            }

            Rank(n, h, g0, ref best, ref bestRank);

            for (; allowed != 0; allowed &= allowed - 1)
            {
                int k = BitOperations.TrailingZeroCount(allowed);
                int m = n + Unsafe.Add(ref offset0, k);
                ref PathLayerCache.Tile next = ref Unsafe.Add(ref tiles, m);
                if (!Reach(ref next, reached, n, k, g0, ref costs, steps, out int g, out uint nextMeta))
                    continue;

                FetchAhead(ref next, rowBytes, steps, ref costs, m);
                FetchBeyond(ref next, rowBytes, k);
                var item = PackedEntry(rel, k, g, nextMeta, order++, ref relSteps, estimate, keys);
                if (hole)
                {
                    // The vacant slots past the entries make both children readable whatever the size.
                    hole = false;
                    ulong firstChild = Unsafe.Add(ref items, 1).Key;
                    ulong secondChild = Unsafe.Add(ref items, 2).Key;
                    if (item.Key < (secondChild < firstChild ? secondChild : firstChild))
                        items = item;
                    else
                        SiftDownFromRoot(ref items, item, used);
                }
                else
                {
                    if (used + 1 >= capacity)
                    {
                        GrowHeap();
                        capacity = heap.Length;
                        items = ref MemoryMarshal.GetArrayDataReference(heap);
                    }

                    SiftUpFrom(ref items, item, used++);
                }
            }

            if (left <= 0)
                break;
            if (!hole)
                goto TakeRoot;

        FillRoot:
            {
                // Nothing was pushed into the empty root slot: the last entry fills it.
                int last = used - 1;
                if (last == 0)
                    break;
                used = last;
                var moved = Unsafe.Add(ref items, last);
                Unsafe.Add(ref items, last) = Vacant;
                hole = false;
                SiftDownFromRoot(ref items, moved, last);
            }

        TakeRoot:
            {
                n = Unpack(items.Key, items.Payload, goal, w, keys, out rel, out h, out g0, out allowed);
            }
        }

    Done:
        heapCount = used;
        rootFree = hole;
        expanded = nodeLimit - left;
        return best;
    }

    // On level ground the open list mostly hands out the tile just pushed, and the search goes on the way it came:
    // the row beyond the next one that way is fetched too, for the neighbours of the tile after. (Uneven ground
    // takes its tiles less in turn, and there the fetch only crowds the cache.)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void FetchBeyond(ref PathLayerCache.Tile next, nint rowBytes, int k)
    {
        if (!Sse.IsSupported)
            return;
        nint dy = (nint)((StepY >> (4 * k)) & 0xF) - 1;
        Sse.Prefetch0((byte*)Unsafe.AsPointer(ref next) + 2 * dy * rowBytes);
    }

    // Closes a tile taken from the open list; false, and nothing changed, for a stale duplicate (a tile this
    // search closed already), which is not counted.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Close(ref PathLayerCache.Tile node, uint reached)
    {
        uint meta = node.Meta;
        if ((meta ^ reached) >> (DirectionShift + 3) == 1)
            return false;
        node.Meta = meta | ClosedBit;
        return true;
    }

    // The best tile so far ranks by its estimate, then its cost: both in one number.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Rank(int n, int h, int g, ref int best, ref long bestRank)
    {
        long rank = ((long)h << 32) | (uint)g;
        if (rank < bestRank)
        {
            best = n;
            bestRank = rank;
        }
    }

    // The entry of the tile reached by step k from the tile at rel (a payload's relative position) at cost g: its
    // F, H and push order in the key, its position and the steps left to take from it in the payload.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static OpenEntry PackedEntry<TEstimate, TKeys>(ulong rel, int k, int g, uint nextMeta, uint order, ref long relSteps, TEstimate estimate, TKeys keys)
        where TEstimate : struct, IEstimate
        where TKeys : struct, IKeyLayout
    {
        ulong nextRel = (ulong)((long)rel + Unsafe.Add(ref relSteps, k));
        int hm = estimate.Of((int)(nextRel & ((1u << RelBits) - 1)) - RelBias, (int)(nextRel >> RelYShift) - RelBias);
        uint nextSteps = nextMeta & PathLayerCache.MaskBits & ~(uint)(BackSteps >> (8 * k));
        return new OpenEntry(((ulong)(uint)(g + hm) << keys.FShift) | ((ulong)(uint)hm << keys.HShift) | order,
            nextRel | ((ulong)nextSteps << StepsShift));
    }

    // The tile of an entry taken from the open list, and its position, H, cost so far and steps left to take.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Unpack<TKeys>(ulong key, ulong payload, int goal, int w, TKeys keys, out ulong rel, out int h, out int g, out uint allowed)
        where TKeys : struct, IKeyLayout
    {
        rel = payload & ((1UL << StepsShift) - 1);
        int relX = (int)(rel & ((1u << RelBits) - 1)) - RelBias;
        int relY = (int)(rel >> RelYShift) - RelBias;
        h = (int)((key >> keys.HShift) & keys.HMask);
        g = (int)(key >> keys.FShift) - h;
        allowed = (uint)(payload >> StepsShift);
        return goal + relY * w + relX;
    }

    // How an entry's key holds F (highest bits), H and the push order (lowest bits).
    private interface IKeyLayout
    {
        int FShift { get; }

        int HShift { get; }

        ulong HMask { get; }
    }

    // The layout most searches fit, in constant places: F in the top 24 bits, H in the next 20, the push order in
    // the low 20.
    private readonly struct StandardKeys : IKeyLayout
    {
        public int FShift => 40;

        public int HShift => 20;

        public ulong HMask => (1UL << 20) - 1;
    }

    // A layout fitted to the bounds of one search.
    private readonly struct FittedKeys : IKeyLayout
    {
        private readonly int hShift;
        private readonly int fShift;
        private readonly ulong hMask;

        private FittedKeys(int orderBits, int hBits)
        {
            hShift = orderBits;
            fShift = orderBits + hBits;
            hMask = (1UL << hBits) - 1;
        }

        public int FShift => fShift;

        public int HShift => hShift;

        public ulong HMask => hMask;

        // The bounds: a tile's cost is the sum of the steps of its chain, which holds no more tiles than the
        // search may expand (nor than the grid has), none dearer than the layer's dearest step; the estimate
        // never exceeds the octile distance across the grid; each expansion pushes at most 8 entries. The push
        // order therefore never fills its bits with ones, so no key equals a vacant slot's. Whether the standard
        // layout holds these bounds too is told on the side.
        public static bool TryCreate(PathLayerCache cache, int width, int height, int nodeLimit, long hStraight, long hDiagonal, out FittedKeys keys, out bool standard)
        {
            long steps = Math.Min(nodeLimit, (long)width * height);
            long maxH = Math.Max(width, height) * Math.Max(hStraight, hDiagonal) / 100;
            long maxF = steps * cache.MaxStep + maxH;
            long pushes = 8 * steps + 1;
            int fBits = 64 - BitOperations.LeadingZeroCount((ulong)maxF);
            int hBits = 64 - BitOperations.LeadingZeroCount((ulong)maxH);
            int orderBits = 64 - BitOperations.LeadingZeroCount((ulong)pushes);
            keys = new FittedKeys(orderBits, hBits);
            standard = fBits <= 24 && hBits <= 20 && orderBits <= 20;
            return fBits <= 31 && fBits + hBits + orderBits <= 64;
        }
    }

    // Doubles the open list; the new slots are vacant.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowHeap()
    {
        int old = heap.Length;
        Array.Resize(ref heap, old * 2);
        Array.Fill(heap, Vacant, old, old);
    }

    // Places the entry in the root slot and moves it down to its place among the first count slots; the slot at
    // count is vacant, so a last child without a sibling needs no test of its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SiftDownFromRoot(ref OpenEntry items, OpenEntry moved, int count)
    {
        nint i = 0;
        nint child = 1;
        while (child < count)
        {
            ref OpenEntry left = ref Unsafe.Add(ref items, child);
            bool right = Unsafe.Add(ref left, 1).Key < left.Key;
            child += right ? 1 : 0;
            ref OpenEntry chosen = ref Unsafe.Add(ref items, child);
            if (chosen.Key >= moved.Key)
                break;
            Unsafe.Add(ref items, i) = chosen;
            i = child;
            child = 2 * child + 1;
        }

        Unsafe.Add(ref items, i) = moved;
    }

    // Moves the entry up from slot i to its place.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SiftUpFrom(ref OpenEntry items, OpenEntry item, nint i)
    {
        while (i > 0)
        {
            nint parentIndex = (i - 1) >> 1;
            ref OpenEntry parent = ref Unsafe.Add(ref items, parentIndex);
            if (item.Key >= parent.Key)
                break;
            Unsafe.Add(ref items, i) = parent;
            i = parentIndex;
        }

        Unsafe.Add(ref items, i) = item;
    }
}
