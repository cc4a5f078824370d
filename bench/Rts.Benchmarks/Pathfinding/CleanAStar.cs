namespace Rts.Benchmarks.Pathfinding;

/// <summary>
/// A clean A* to measure the game's pathfinder against: 8 directions without corner cutting, step costs 100 and
/// 141, the octile heuristic at a chosen weight, one binary heap of packed keys (f, then h, then the tile, so among
/// equal f the tile nearer the goal comes first) and arrays kept from query to query, told apart by a generation
/// stamp instead of being cleared.
/// </summary>
internal sealed class CleanAStar
{
    private const int TileBits = 17;
    private const int HBits = 16;

    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dy = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly BenchGrid grid;
    private readonly int weightTenths;
    private readonly int[] g;
    private readonly int[] seen;
    private readonly int[] closed;
    private ulong[] heap = new ulong[1024];
    private int generation;

    /// <summary>A search over the grid with the heuristic weighted by <paramref name="weightTenths"/> tenths.</summary>
    public CleanAStar(BenchGrid grid, int weightTenths)
    {
        if (grid.Width * grid.Height > 1 << TileBits)
            throw new ArgumentException("The grid has too many tiles for the packed keys.", nameof(grid));
        this.grid = grid;
        this.weightTenths = weightTenths;
        int n = grid.Width * grid.Height;
        g = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    /// <summary>The cost of the path found, or −1 when there is none; nodes expanded on the side.</summary>
    public int FindCost(int sx, int sy, int gx, int gy, out int expanded)
    {
        generation++;
        int w = grid.Width;
        int start = sy * w + sx;
        int goal = gy * w + gx;
        int count = 0;
        expanded = 0;
        g[start] = 0;
        seen[start] = generation;
        Push(ref count, Key(0, start % w, start / w, gx, gy, start));
        while (count > 0)
        {
            int current = (int)(Pop(ref count) & ((1UL << TileBits) - 1));
            if (closed[current] == generation)
                continue;
            closed[current] = generation;
            expanded++;
            if (current == goal)
                return g[current];
            int x = current % w;
            int y = current / w;
            int here = g[current];
            for (int k = 0; k < 8; k++)
            {
                int mx = x + Dx[k];
                int my = y + Dy[k];
                if (!grid.IsOpen(mx, my) || (k >= 4 && (!grid.IsOpen(mx, y) || !grid.IsOpen(x, my))))
                    continue;
                int m = my * w + mx;
                if (closed[m] == generation)
                    continue;
                int cost = here + (k < 4 ? 100 : 141);
                if (seen[m] == generation && cost >= g[m])
                    continue;
                g[m] = cost;
                seen[m] = generation;
                Push(ref count, Key(cost, mx, my, gx, gy, m));
            }
        }

        return -1;
    }

    // f in tenths (g at weight 10, h at the search's weight), then h, then the tile.
    private ulong Key(int cost, int x, int y, int gx, int gy, int tile)
    {
        int dx = Math.Abs(x - gx);
        int dy = Math.Abs(y - gy);
        long h = 100L * Math.Max(dx, dy) + 41L * Math.Min(dx, dy);
        long f = 10L * cost + weightTenths * h;
        return ((ulong)f << (HBits + TileBits)) | ((ulong)h << TileBits) | (uint)tile;
    }

    private void Push(ref int count, ulong key)
    {
        if (count == heap.Length)
            Array.Resize(ref heap, heap.Length * 2);
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p] <= key)
                break;
            heap[i] = heap[p];
            i = p;
        }

        heap[i] = key;
    }

    private ulong Pop(ref int count)
    {
        ulong top = heap[0];
        ulong last = heap[--count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count)
                break;
            if (c + 1 < count && heap[c + 1] < heap[c])
                c++;
            if (heap[c] >= last)
                break;
            heap[i] = heap[c];
            i = c;
        }

        heap[i] = last;
        return top;
    }
}
