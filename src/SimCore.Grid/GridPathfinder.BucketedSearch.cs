using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SimCore.Grid;

/// <summary>
/// The search loop for uneven ground, where the open list grows to hundreds of entries whose F values crowd into a
/// narrow band: there the open list is a ring of buckets, one per F value, each a short chain of entries, with a
/// binary heap beside it for the rare entries whose F lies too far from the band. Each chain is kept in key order,
/// so a pop reads only the first entry of the first bucket. The same expansions in the same order as the packed
/// loop: every pop takes the least key of both, and keys are unique.
/// </summary>
public sealed partial class GridPathfinder
{
    private const int BucketBits = 12;
    private const int BucketCount = 1 << BucketBits;
    private const int BucketMask = BucketCount - 1;
    private const int BucketWords = BucketCount / 64;

    // The first entry of each bucket's chain (valid while its bit in bucketFull is set), and per entry slot the
    // next entry of its chain (−1 at the end).
    private readonly int[] bucketHead = new int[BucketCount];
    private readonly ulong[] bucketFull = new ulong[BucketWords];
    private OpenEntry[] bucketEntries = new OpenEntry[1024];
    private int[] bucketNext = new int[1024];

    // Entries the last search left in the buckets, counted with the heap's for the node-limit test.
    private int bucketedCount;

    /// <summary>Entries pushed onto the heap beside the buckets, their F too far from the others'; read by tests.</summary>
    internal int HeapSpills { get; private set; }

    private int SearchBucketed<TSteps, TEstimate, TKeys>(int start, int goal, PathLayerCache.Tile[] tileArray, ref int costs, int nodeLimit, TSteps steps, TEstimate estimate, TKeys keys, out int expanded)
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

        ref PathLayerCache.Tile tiles = ref MemoryMarshal.GetArrayDataReference(tileArray);
        ref OpenEntry items = ref MemoryMarshal.GetArrayDataReference(heap);
        int capacity = heap.Length;
        nint rowBytes = (nint)w * Unsafe.SizeOf<PathLayerCache.Tile>();

        ref int heads = ref MemoryMarshal.GetArrayDataReference(bucketHead);
        ref ulong full = ref MemoryMarshal.GetArrayDataReference(bucketFull);
        ref OpenEntry slots = ref MemoryMarshal.GetArrayDataReference(bucketEntries);
        ref int links = ref MemoryMarshal.GetArrayDataReference(bucketNext);
        int slotCapacity = bucketEntries.Length;

        ref PathLayerCache.Tile startTile = ref Unsafe.Add(ref tiles, start);
        startTile.Meta = (startTile.Meta & PathLayerCache.StaticBits) | reached;
        startTile.G = 0;
        int used = 0;
        uint order = 1;

        // The buckets hold entries whose F lies in lowF … highF (less than the ring's size apart), each in the
        // bucket of its F's low bits; lowF is the F of the first bucket that may be non-empty. Freed entry slots
        // are chained from freeSlot; fresh ones are taken from nextSlot.
        int bucketed = 0;
        int lowF = 0;
        int highF = 0;
        int freeSlot = -1;
        int nextSlot = 0;

        int n = start;
        ulong rel = (uint)(start % w - goalX + RelBias) | ((ulong)(uint)(start / w - goalY + RelBias) << RelYShift);
        int h = h0;
        int g0 = 0;
        uint allowed = startTile.Meta & PathLayerCache.MaskBits;

        int best = start;
        long bestRank = (long)h0 << 32;
        int left = nodeLimit;
        if (left <= 0)
            goto Done;
        while (true)
        {
            if (!Close(ref Unsafe.Add(ref tiles, n), reached))
                goto TakeNext;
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
                var item = PackedEntry(rel, k, g, nextMeta, order++, ref relSteps, estimate, keys);
                int f = (int)(item.Key >> keys.FShift);

                if (bucketed == 0)
                {
                    lowF = f;
                    highF = f;
                }
                else if (f < lowF || f > highF)
                {
                    int lo = f < lowF ? f : lowF;
                    int hi = f > highF ? f : highF;
                    if (hi - lo >= BucketCount)
                    {
                        if (used + 1 >= capacity)
                        {
                            GrowHeap();
                            capacity = heap.Length;
                            items = ref MemoryMarshal.GetArrayDataReference(heap);
                        }

                        SiftUpFrom(ref items, item, used++);
                        HeapSpills++;
                        continue;
                    }

                    lowF = lo;
                    highF = hi;
                }

                int slot = freeSlot;
                if (slot >= 0)
                {
                    freeSlot = Unsafe.Add(ref links, slot);
                }
                else
                {
                    if (nextSlot == slotCapacity)
                    {
                        GrowBuckets();
                        slotCapacity = bucketEntries.Length;
                        slots = ref MemoryMarshal.GetArrayDataReference(bucketEntries);
                        links = ref MemoryMarshal.GetArrayDataReference(bucketNext);
                    }

                    slot = nextSlot++;
                }

                Unsafe.Add(ref slots, slot) = item;
                int b = f & BucketMask;
                ref ulong word = ref Unsafe.Add(ref full, b >> 6);
                ulong bit = 1UL << b;
                ref int head = ref Unsafe.Add(ref heads, b);
                if ((word & bit) == 0 || item.Key < Unsafe.Add(ref slots, head).Key)
                {
                    Unsafe.Add(ref links, slot) = (word & bit) != 0 ? head : -1;
                    word |= bit;
                    head = slot;
                }
                else
                {
                    // After every entry of the chain with a lower key: most new entries lie nearer the goal than
                    // those of their bucket pushed before, so few are passed.
                    int prev = head;
                    int after = Unsafe.Add(ref links, prev);
                    while (after >= 0 && Unsafe.Add(ref slots, after).Key < item.Key)
                    {
                        prev = after;
                        after = Unsafe.Add(ref links, after);
                    }

                    Unsafe.Add(ref links, slot) = after;
                    Unsafe.Add(ref links, prev) = slot;
                }

                bucketed++;
            }

            if (left <= 0)
                break;

        TakeNext:
            {
                ulong key;
                ulong payload;
                if (bucketed > 0)
                {
                    // The first non-empty bucket from lowF on, round the ring.
                    int from = lowF & BucketMask;
                    int wi = from >> 6;
                    ulong bits = Unsafe.Add(ref full, wi) & (ulong.MaxValue << from);
                    while (bits == 0)
                    {
                        wi = (wi + 1) & (BucketWords - 1);
                        bits = Unsafe.Add(ref full, wi);
                    }

                    int b = (wi << 6) | BitOperations.TrailingZeroCount(bits);
                    lowF += (b - from) & BucketMask;

                    // The bucket's chain is kept in key order: its first entry has the least key.
                    int chosen = Unsafe.Add(ref heads, b);
                    key = Unsafe.Add(ref slots, chosen).Key;
                    if (used > 0 && items.Key < key)
                    {
                        key = items.Key;
                        payload = PopHeap(ref items, ref used);
                    }
                    else
                    {
                        payload = Unsafe.Add(ref slots, chosen).Payload;
                        int after = Unsafe.Add(ref links, chosen);
                        if (after >= 0)
                            Unsafe.Add(ref heads, b) = after;
                        else
                            Unsafe.Add(ref full, b >> 6) &= ~(1UL << b);
                        Unsafe.Add(ref links, chosen) = freeSlot;
                        freeSlot = chosen;
                        bucketed--;
                    }
                }
                else
                {
                    if (used == 0)
                        break;
                    key = items.Key;
                    payload = PopHeap(ref items, ref used);
                }

                n = Unpack(key, payload, goal, w, keys, out rel, out h, out g0, out allowed);
            }
        }

    Done:
        if (bucketed > 0)
            Array.Clear(bucketFull);
        heapCount = used;
        rootFree = false;
        bucketedCount = bucketed;
        expanded = nodeLimit - left;
        return best;
    }

    // Takes the root of the heap beside the buckets: the last entry fills the root and sinks to its place.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ulong PopHeap(ref OpenEntry items, ref int used)
    {
        ulong payload = items.Payload;
        int last = used - 1;
        used = last;
        var moved = Unsafe.Add(ref items, last);
        Unsafe.Add(ref items, last) = Vacant;
        if (last > 0)
            SiftDownFromRoot(ref items, moved, last);
        return payload;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowBuckets()
    {
        Array.Resize(ref bucketEntries, bucketEntries.Length * 2);
        Array.Resize(ref bucketNext, bucketNext.Length * 2);
    }
}
