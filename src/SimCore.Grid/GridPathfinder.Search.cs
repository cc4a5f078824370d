using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SimCore.Grid;

/// <summary>The A* search itself: per-tile scratch with generation stamps, and the binary-heap open list.</summary>
public sealed partial class GridPathfinder
{
    // The 8 steps packed four bits per direction (value + 1), so the search reads them from registers.
    private const uint StepX = 0x00221102;
    private const uint StepY = 0x02020211;

    // A tile's scratch state: bits 4 and up hold the stamp of the search that last reached it, bit 3 is set once
    // that search closed it, and bits 0 to 2 name the direction of the step that reached it (its parent).
    private const int ClosedBit = 8;
    private const int StampShift = 4;
    internal const int MaxStamp = (1 << 27) - 1;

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

    // The same in 32 bits, for searches whose largest possible estimate fits in an int.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NarrowHeuristic(int ax, int ay, int bx, int by, int straightCost, int diagonalCost)
    {
        int dx = ax - bx;
        int dy = ay - by;
        dx = (dx ^ (dx >> 31)) - (dx >> 31);
        dy = (dy ^ (dy >> 31)) - (dy >> 31);
        int diff = dx - dy;
        int lo = dy + (diff & (diff >> 31));
        int hi = dx + dy - lo;
        return (int)((uint)((hi - lo) * straightCost + lo * diagonalCost) / 100u);
    }

    /// <summary>The current search stamp; tests set it close to its limit to see the scratch wrap around.</summary>
    internal int Stamp
    {
        get => stamp;
        set => stamp = value;
    }

    private void NextStamp()
    {
        if (stamp >= MaxStamp)
        {
            Array.Clear(nodes);
            stamp = 0;
        }

        stamp++;
    }

    private bool IsReached(int x, int y) => nodes[NodeIndex(x, y)].State >> StampShift == stamp;

    private void MarkReached(int x, int y) => nodes[NodeIndex(x, y)].State = stamp << StampShift;

    // The scratch is laid out in blocks of 4 × 4 tiles (two cache lines), so a search running up or down a column
    // finds most of the tiles it touches already loaded.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NodeIndex(int x, int y) => ((((y >> 2) * blockRow) + (x >> 2)) << 4) | ((y & 3) << 2) | (x & 3);

    private int Search(int start, int goal, PathLayerCache cache, int nodeLimit, out int expanded)
    {
        NextStamp();
        heapCount = 0;
        rootFree = false;
        insertionCounter = 0;

        long hStraight = (long)cache.MinStraightStep * HeuristicWeight;
        long hDiagonal = (long)cache.MinDiagonalStep * HeuristicWeight;
        int w = width;
        int goalX = goal % w;
        int goalY = goal / w;
        int startX = start % w;
        int startY = start / w;
        int h0 = Heuristic(startX, startY, goalX, goalY, hStraight, hDiagonal);
        bool narrow = (long)Math.Max(width, height) * Math.Max(hStraight, hDiagonal) <= int.MaxValue;
        int narrowStraight = (int)hStraight;
        int narrowDiagonal = (int)hDiagonal;
        int best = start;
        int bestH = h0;
        int bestG = 0;
        int current = stamp;
        int reached = current << StampShift;
        int closedKey = (current << 1) | 1;
        int count = 0;

        // The loop reads the scratch and cache arrays without bounds checks: every index is a tile of the grid,
        // because only steps the step mask allows (which stay on the grid) are ever pushed.
        ref Node scratch = ref MemoryMarshal.GetArrayDataReference(nodes);
        ref byte masks = ref MemoryMarshal.GetArrayDataReference(cache.StepMask);

        // On level ground a step costs 10000 (straight) or 14100 (diagonal) divided by the entered tile's speed;
        // on uneven ground every step's cost, slope included, was worked out when the layer was cached.
        bool sloped = cache.Steps != null;
        ref int steps = ref MemoryMarshal.GetArrayDataReference(cache.Steps ?? PathLayerCache.CostBySpeed);
        ref byte speeds = ref MemoryMarshal.GetArrayDataReference(cache.Speed);
        ref int costBySpeed = ref MemoryMarshal.GetArrayDataReference(PathLayerCache.CostBySpeed);
        ref Node startNode = ref Unsafe.Add(ref scratch, NodeIndex(startX, startY));
        startNode.State = reached;
        startNode.G = 0;
        Push(new HeapNode(startX, startY, h0, h0, insertionCounter++));

        while (OpenCount > 0 && count < nodeLimit)
        {
            var top = Pop();
            int x = top.X;
            int y = top.Y;
            int n = y * w + x;
            ref Node node = ref Unsafe.Add(ref scratch, NodeIndex(x, y));
            if (node.State >> 3 == closedKey)
                continue;
            node.State |= ClosedBit;
            count++;
            if (n == goal)
            {
                expanded = count;
                return n;
            }

            int h = top.H;
            int g0 = node.G;
            if (h < bestH || (h == bestH && g0 < bestG))
            {
                best = n;
                bestH = h;
                bestG = g0;
            }

            // Allowed steps in direction order, lowest bit first. The step back to the tile this one was reached
            // from is left out: that tile is closed, so the loop would skip it anyway.
            uint allowed = Unsafe.Add(ref masks, n);
            if (n != start)
            {
                int back = node.State & 7;
                allowed &= ~(1u << (back ^ 1 ^ ((back & 4) >> 1)));
            }

            for (uint mask = allowed; mask != 0; mask &= mask - 1)
            {
                int k = BitOperations.TrailingZeroCount(mask);
                int mx = x + (int)((StepX >> (4 * k)) & 0xF) - 1;
                int my = y + (int)((StepY >> (4 * k)) & 0xF) - 1;
                int m = my * w + mx;
                ref Node next = ref Unsafe.Add(ref scratch, NodeIndex(mx, my));
                int state = next.State;
                if (state >> 3 == closedKey)
                    continue;
                int cost = sloped
                    ? Unsafe.Add(ref steps, n * 8 + k)
                    : Unsafe.Add(ref costBySpeed, ((k & 4) << 6) | Unsafe.Add(ref speeds, m));
                int g = g0 + cost;
                if (state >> StampShift == current && next.G <= g)
                    continue;
                next.State = reached | k;
                next.G = g;
                int hm = narrow
                    ? NarrowHeuristic(mx, my, goalX, goalY, narrowStraight, narrowDiagonal)
                    : Heuristic(mx, my, goalX, goalY, hStraight, hDiagonal);
                Push(new HeapNode(mx, my, g + hm, hm, insertionCounter++));
            }
        }

        expanded = count;
        return best;
    }

    // The open list is a binary min-heap. Popping leaves the root slot empty, and the next push fills it and sifts
    // down once, instead of refilling the root from the last slot and then sifting the new entry up as well: a
    // search along a corridor pushes one neighbour per tile, so this halves its heap work. The entries are the
    // same either way, and every entry's key is unique, so the order of pops is too.
    private int OpenCount => heapCount - (rootFree ? 1 : 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(HeapNode item)
    {
        if (rootFree)
        {
            rootFree = false;
            ref HeapNode items = ref MemoryMarshal.GetArrayDataReference(heap);
            int count = heapCount;
            if (count <= 1 || (Less(item, Unsafe.Add(ref items, 1)) && (count <= 2 || Less(item, Unsafe.Add(ref items, 2)))))
                items = item;
            else
                SiftDown(item, count);
            return;
        }

        SiftUp(item);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SiftUp(HeapNode item)
    {
        if (heapCount == heap.Length)
            Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        ref HeapNode items = ref MemoryMarshal.GetArrayDataReference(heap);
        while (i > 0)
        {
            int parentIndex = (i - 1) >> 1;
            ref HeapNode parent = ref Unsafe.Add(ref items, parentIndex);
            if (!Less(item, parent))
                break;
            Unsafe.Add(ref items, i) = parent;
            i = parentIndex;
        }

        Unsafe.Add(ref items, i) = item;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private HeapNode Pop()
    {
        if (rootFree)
        {
            int last = --heapCount;
            SiftDown(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(heap), last), last);
        }

        rootFree = true;
        return MemoryMarshal.GetArrayDataReference(heap);
    }

    // Places the entry in the root slot and moves it down to its place among the first count slots. Kept out of
    // line so the search loop keeps its own values in registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SiftDown(HeapNode moved, int count)
    {
        ref HeapNode items = ref MemoryMarshal.GetArrayDataReference(heap);
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
                break;
            ref HeapNode left = ref Unsafe.Add(ref items, child);
            if (child + 1 < count)
                child += LessAsInt(Unsafe.Add(ref left, 1), left);
            ref HeapNode chosen = ref Unsafe.Add(ref items, child);
            if (!Less(chosen, moved))
                break;
            Unsafe.Add(ref items, i) = chosen;
            i = child;
        }

        Unsafe.Add(ref items, i) = moved;
    }

    // Lower F first, then lower H, then the earlier push.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Less(in HeapNode a, in HeapNode b) =>
        a.Key < b.Key || (a.Key == b.Key && a.Order < b.Order);

    // The same order as 1 or 0, worked out without a branch: which child of a heap node is smaller is a coin toss
    // the processor cannot predict.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int LessAsInt(in HeapNode a, in HeapNode b)
    {
        bool less = (a.Key < b.Key) | ((a.Key == b.Key) & (a.Order < b.Order));
        return Unsafe.As<bool, byte>(ref less);
    }

    // The tile chain from the start of the last search to the found tile, as packed coordinates, following the
    // direction each tile was reached by back to the start.
    private int BuildChain(int start, int found)
    {
        int length = 0;
        int x = found % width;
        int y = found / width;
        int n = found;
        while (true)
        {
            if (length == chain.Length)
                Array.Resize(ref chain, chain.Length * 2);
            chain[length++] = x | (y << 16);
            if (n == start)
                break;
            int k = nodes[NodeIndex(x, y)].State & 7;
            x -= DirX[k];
            y -= DirY[k];
            n = y * width + x;
        }

        Array.Reverse(chain, 0, length);
        return length;
    }

    private TileCoord ChainTile(int i) => new(chain[i] & 0xFFFF, (int)((uint)chain[i] >> 16));

    private struct Node
    {
        public int G;
        public int State;
    }

    // An open-list entry: F and H packed into one key (both are never negative), the push order, and the tile.
    private readonly struct HeapNode
    {
        public readonly long Key;
        public readonly uint Order;
        private readonly int packed;

        public HeapNode(int x, int y, int f, int h, uint order)
        {
            Key = ((long)f << 32) | (uint)h;
            Order = order;
            packed = x | (y << 16);
        }

        public int H => (int)(uint)Key;

        public int X => packed & 0xFFFF;

        public int Y => (int)((uint)packed >> 16);
    }
}
