using System.Runtime.CompilerServices;
using SimCore;
using SimCore.Grid;

namespace Rts.Benchmarks.Pathfinding;

/// <summary>
/// The search the game's pathfinder runs, written plainly but with care, to measure it against: the same step
/// costs (terrain speed and slope), the same heuristic (octile in the cheapest steps, weighted 1.4, or unweighted for the cheapest chains), the same
/// order among equal estimates (lower H, then the earlier push), the same node limit and the same best tile when
/// the limit cuts the search short, so it expands the same tiles. One array of node records on a grid with a
/// blocked border (no bounds tests), each record holding the tile's step costs (0 for a blocked tile), its cost
/// so far, its parent and a generation stamp; one read of each neighbour's record decides its passability and
/// gives its cost, and a diagonal's corner rule takes the two straight reads already made. Heap entries pack F,
/// H and the push order into one key.
/// </summary>
internal sealed class LeanAStar
{
    private const int OrderBits = 20;
    private const int HBits = 22;
    private const int FBits = 64 - OrderBits - HBits;

    private readonly int width;
    private readonly int height;
    private readonly int paddedWidth;
    private readonly Node[] nodes;
    private readonly byte[]? slopes;
    private readonly int[] offsets = new int[8];
    private readonly long hStraight;
    private readonly long hDiagonal;
    private Entry[] heap = new Entry[1024];
    private int generation;

    /// <summary>
    /// A search over one layer of the grid, its costs and slope factors read once here, the heuristic weighted by
    /// <paramref name="weightPercent"/> (140 as the game's pathfinder; 100 finds the cheapest chains).
    /// </summary>
    public LeanAStar(IPathGrid grid, int layer, int weightPercent)
    {
        width = grid.Width;
        height = grid.Height;
        paddedWidth = width + 2;
        nodes = new Node[paddedWidth * (height + 2)];
        var slopeGrid = grid as ISlopeGrid;
        if (slopeGrid != null)
            slopes = new byte[nodes.Length * 8];
        for (int k = 0; k < 8; k++)
            offsets[k] = GridPathfinder.DirY[k] * paddedWidth + GridPathfinder.DirX[k];

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var t = new TileCoord(x, y);
                int speed = grid.IsBlocked(t, layer) ? 0 : Math.Clamp(grid.TerrainSpeedPercent(t, layer), 0, 255);
                if (speed > 0)
                    nodes[Padded(x, y)].Costs = (10000 / speed) | ((14100 / speed) << 16);
            }
        }

        Span<int> factors = stackalloc int[8];
        long minS = long.MaxValue;
        long minD = long.MaxValue;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int p = Padded(x, y);
                if (slopeGrid != null)
                    slopeGrid.StepSlopePercents(new TileCoord(x, y), layer, factors);
                for (int k = 0; k < 8; k++)
                {
                    int mx = x + GridPathfinder.DirX[k];
                    int my = y + GridPathfinder.DirY[k];
                    bool onGrid = (uint)mx < (uint)width && (uint)my < (uint)height;
                    int factor = slopeGrid == null ? 100 : onGrid ? Math.Clamp(factors[k], 1, 255) : 100;
                    if (slopes != null)
                        slopes[p * 8 + k] = (byte)factor;
                    int costs = onGrid ? nodes[p + offsets[k]].Costs : 0;
                    if (costs == 0)
                        continue;
                    long step = (k < 4 ? costs & 0xFFFF : costs >> 16) * 100L / factor;
                    if (k < 4)
                        minS = Math.Min(minS, step);
                    else
                        minD = Math.Min(minD, step);
                }
            }
        }

        if (minS == long.MaxValue)
            minS = 100;
        if (minD == long.MaxValue)
            minD = 141;
        long straight = Math.Max(1, Math.Min(minS, minD));
        hStraight = straight * weightPercent;
        hDiagonal = Math.Min(minD, 2 * straight) * weightPercent;
    }

    /// <summary>
    /// Searches from the start tile toward the goal tile: the cost of the chain to the tile reached (the goal, or
    /// the best tile when the limit or the open list ran out), the tiles expanded and that tile.
    /// </summary>
    public int FindCost(int sx, int sy, int gx, int gy, int nodeLimit, out int expanded, out TileCoord found)
    {
        generation++;
        int reachedStamp = generation * 2;
        int closedStamp = reachedStamp + 1;
        int w = paddedWidth;
        int start = Padded(sx, sy);
        int goal = Padded(gx, gy);
        Node[] n = nodes;
        byte[]? slope = slopes;
        int[] step = offsets;
        int count = 0;
        uint order = 0;
        expanded = 0;

        long h0 = Estimate(sx - gx, sy - gy);
        n[start].G = 0;
        n[start].Parent = -1;
        n[start].Stamp = reachedStamp;
        Push(ref count, Key(h0, h0, order++), start);
        int best = start;
        long bestH = h0;
        while (count > 0 && expanded < nodeLimit)
        {
            Entry top = Pop(ref count);
            int current = top.Tile;
            ref Node here = ref n[current];
            if (here.Stamp == closedStamp)
                continue;
            here.Stamp = closedStamp;
            expanded++;
            if (current == goal)
            {
                best = current;
                break;
            }

            long h = (long)(top.Key >> OrderBits) & ((1L << HBits) - 1);
            int g = here.G;
            if (h < bestH || (h == bestH && g < n[best].G))
            {
                best = current;
                bestH = h;
            }

            // The four straight neighbours first, each read once; the diagonals' corner rule uses those reads.
            int x = current % w - 1 - gx;
            int y = current / w - 1 - gy;
            int east = n[current + 1].Costs;
            int west = n[current - 1].Costs;
            int south = n[current + w].Costs;
            int north = n[current - w].Costs;
            int slopeAt = current * 8;
            Try(ref count, ref order, current, current + 1, east & 0xFFFF, g, slope, slopeAt, x + 1, y, reachedStamp, closedStamp);
            Try(ref count, ref order, current, current - 1, west & 0xFFFF, g, slope, slopeAt + 1, x - 1, y, reachedStamp, closedStamp);
            Try(ref count, ref order, current, current + w, south & 0xFFFF, g, slope, slopeAt + 2, x, y + 1, reachedStamp, closedStamp);
            Try(ref count, ref order, current, current - w, north & 0xFFFF, g, slope, slopeAt + 3, x, y - 1, reachedStamp, closedStamp);
            if (east != 0 && south != 0)
                Try(ref count, ref order, current, current + step[4], n[current + step[4]].Costs >> 16, g, slope, slopeAt + 4, x + 1, y + 1, reachedStamp, closedStamp);
            if (east != 0 && north != 0)
                Try(ref count, ref order, current, current + step[5], n[current + step[5]].Costs >> 16, g, slope, slopeAt + 5, x + 1, y - 1, reachedStamp, closedStamp);
            if (west != 0 && south != 0)
                Try(ref count, ref order, current, current + step[6], n[current + step[6]].Costs >> 16, g, slope, slopeAt + 6, x - 1, y + 1, reachedStamp, closedStamp);
            if (west != 0 && north != 0)
                Try(ref count, ref order, current, current + step[7], n[current + step[7]].Costs >> 16, g, slope, slopeAt + 7, x - 1, y - 1, reachedStamp, closedStamp);
        }

        found = new TileCoord(best % w - 1, best / w - 1);
        return n[best].G;
    }

    /// <summary>The tiles of the last search's chain from the start to the tile given, start first.</summary>
    public List<TileCoord> Chain(TileCoord end)
    {
        var chain = new List<TileCoord>();
        for (int p = Padded(end.X, end.Y); p >= 0; p = nodes[p].Parent)
            chain.Add(new TileCoord(p % paddedWidth - 1, p / paddedWidth - 1));
        chain.Reverse();
        return chain;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Try(ref int count, ref uint order, int from, int m, int cost, int g, byte[]? slope, int slopeAt,
        int dx, int dy, int reachedStamp, int closedStamp)
    {
        if (cost == 0)
            return;
        ref Node next = ref nodes[m];
        if (next.Stamp == closedStamp)
            return;
        if (slope != null)
            cost = cost * 100 / slope[slopeAt];
        int total = g + cost;
        if (next.Stamp == reachedStamp && next.G <= total)
            return;
        next.G = total;
        next.Parent = from;
        next.Stamp = reachedStamp;
        long h = Estimate(dx, dy);
        Push(ref count, Key(total + h, h, order++), m);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long Estimate(int dx, int dy)
    {
        int ax = Math.Abs(dx);
        int ay = Math.Abs(dy);
        int lo = Math.Min(ax, ay);
        return ((Math.Max(ax, ay) - lo) * hStraight + lo * hDiagonal) / 100;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Key(long f, long h, uint order)
    {
        if ((ulong)f >= 1UL << FBits || (ulong)h >= 1UL << HBits || order >= 1U << OrderBits)
            throw new InvalidOperationException("An estimate or the push count outgrew its place in the key.");
        return ((ulong)f << (HBits + OrderBits)) | ((ulong)h << OrderBits) | order;
    }

    private int Padded(int x, int y) => (y + 1) * paddedWidth + x + 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(ref int count, ulong key, int tile)
    {
        if (count == heap.Length)
            Array.Resize(ref heap, heap.Length * 2);
        Entry[] items = heap;
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (items[p].Key <= key)
                break;
            items[i] = items[p];
            i = p;
        }

        items[i] = new Entry { Key = key, Tile = tile };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Entry Pop(ref int count)
    {
        Entry[] items = heap;
        Entry top = items[0];
        Entry last = items[--count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count)
                break;
            if (c + 1 < count && items[c + 1].Key < items[c].Key)
                c++;
            if (items[c].Key >= last.Key)
                break;
            items[i] = items[c];
            i = c;
        }

        items[i] = last;
        return top;
    }

    // A tile's record: its straight step cost in the low 16 bits and its diagonal one above (0 for a blocked or
    // border tile), its cost so far and parent in the current search, and the search's stamp (twice the
    // generation once reached, one more once closed).
    private struct Node
    {
        public int Costs;
        public int G;
        public int Parent;
        public int Stamp;
    }

    private struct Entry
    {
        public ulong Key;
        public int Tile;
    }
}
