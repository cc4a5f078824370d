/*
 * Finds the cheapest chain's cost over tiles numbered row by row (y * width + x). FindCost owns
 * the heap's two parallel arrays and their count and lends them to Push and Pop, which keep each F
 * beside its tile. A tile reached more cheaply is pushed again, not moved, so its outdated entries
 * stay in the heap until popped and skipped.
 */
namespace Rts.Benchmarks.Pathfinding;

/// <summary>
/// Plain A* as a textbook gives it, for comparison: 8 directions without corner cutting, step costs 100 and 141,
/// the unweighted octile heuristic, a binary heap ordered by F alone, and fresh arrays for every query.
/// </summary>
internal static class TextbookAStar
{
    /// <summary>
    /// Paired with Dy by index; the four straight steps must come first, as the search tells
    /// diagonals by k &gt;= 4.
    /// </summary>
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dy = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>The cost of the shortest path, or −1 when there is none; nodes expanded on the side.</summary>
    public static int FindCost(BenchGrid grid, int sx, int sy, int gx, int gy, out int expanded)
    {
        int w = grid.Width;
        int n = w * grid.Height;
        var g = new int[n];
        var parent = new int[n];
        var closed = new bool[n];
        Array.Fill(g, int.MaxValue);
        var heapF = new int[1024];
        var heapIndex = new int[1024];
        int count = 0;
        expanded = 0;

        int start = sy * w + sx;
        int goal = gy * w + gx;
        g[start] = 0;
        parent[start] = -1;
        Push(ref heapF, ref heapIndex, ref count, Octile(sx, sy, gx, gy), start);
        while (count > 0)
        {
            int current = Pop(heapF, heapIndex, ref count);
            // A tile's estimate is fixed, so its cheapest entry pops first; later duplicates end
            // here, uncounted.
            if (closed[current])
                continue;
            closed[current] = true;
            expanded++;
            if (current == goal)
                return g[current];
            int x = current % w;
            int y = current / w;
            for (int k = 0; k < 8; k++)
            {
                int mx = x + Dx[k];
                int my = y + Dy[k];
                if (!grid.IsOpen(mx, my))
                    continue;
                // A diagonal from (3, 3) to (4, 4) needs both (4, 3) and (3, 4) open.
                if (k >= 4 && (!grid.IsOpen(mx, y) || !grid.IsOpen(x, my)))
                    continue;
                int m = my * w + mx;
                if (closed[m])
                    continue;
                int cost = g[current] + (k < 4 ? 100 : 141);
                if (cost >= g[m])
                    continue;
                g[m] = cost;
                parent[m] = current;
                Push(ref heapF, ref heapIndex, ref count, cost + Octile(mx, my, gx, gy), m);
            }
        }

        return -1;
    }

    private static int Octile(int ax, int ay, int bx, int by)
    {
        int dx = Math.Abs(ax - bx);
        int dy = Math.Abs(ay - by);
        // For dx 5 and dy 2 this gives 500 + 82 = 582, the same as three straight steps and two
        // diagonals (300 + 282).
        return 100 * Math.Max(dx, dy) + 41 * Math.Min(dx, dy);
    }

    private static void Push(ref int[] f, ref int[] index, ref int count, int priority, int item)
    {
        // Both arrays grow together; they are passed by ref because Resize replaces them.
        if (count == f.Length)
        {
            Array.Resize(ref f, f.Length * 2);
            Array.Resize(ref index, index.Length * 2);
        }

        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (f[p] <= priority)
                break;
            f[i] = f[p];
            index[i] = index[p];
            i = p;
        }

        f[i] = priority;
        index[i] = item;
    }

    private static int Pop(int[] f, int[] index, ref int count)
    {
        // Needs count > 0, which the search loop checks first.
        int top = index[0];
        count--;
        int lastF = f[count];
        int lastIndex = index[count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count)
                break;
            if (c + 1 < count && f[c + 1] < f[c])
                c++;
            if (f[c] >= lastF)
                break;
            f[i] = f[c];
            index[i] = index[c];
            i = c;
        }

        // The former last entry fills the hole left where no child is smaller.
        f[i] = lastF;
        index[i] = lastIndex;
        return top;
    }
}
