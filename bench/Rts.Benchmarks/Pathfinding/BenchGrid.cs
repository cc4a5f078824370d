/*
 * Holds a grid as two flat row-major arrays, blocked flags and speeds, and answers the path grid
 * interface from them. Static builders make open, randomly scattered and maze grids, and the same
 * size and seed give the same tiles. Regions labels what is connected, so a caller can tell
 * whether two tiles can reach each other before searching. The labels suit CleanAStar too, since
 * its diagonal steps need both side tiles open and so never link two regions.
 */
using SimCore;
using SimCore.Grid;

namespace Rts.Benchmarks.Pathfinding;

/// <summary>A one-layer grid of ground (speed 100 unless told otherwise) with blocked tiles, built in code for the benchmark.</summary>
internal class BenchGrid : IPathGrid
{
    public BenchGrid(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Blocked = new bool[width * height];
        Speeds = new byte[width * height];
        Array.Fill(Speeds, (byte)100);
    }

    public string Name { get; }

    public bool[] Blocked { get; }

    /// <summary>Each tile's speed in percent.</summary>
    public byte[] Speeds { get; }

    public int Width { get; }

    public int Height { get; }

    public int LayerCount => 1;

    /// <summary>
    /// Stays 0 when Blocked or Speeds is written; the builders here finish their writes before
    /// returning the grid.
    /// </summary>
    public int Version => 0;

    public int TerrainSpeedPercent(TileCoord t, int layer) => Speeds[t.Y * Width + t.X];

    /// <summary>
    /// Expects a tile inside the grid, since a bad x can land in a neighbouring row; IsOpen is the
    /// check that takes coordinates beyond the edge.
    /// </summary>
    public bool IsBlocked(TileCoord t, int layer) => Blocked[t.Y * Width + t.X];

    public bool IgnoresGrid(int layer) => false;

    public bool IsOpen(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && !Blocked[y * Width + x];

    public static BenchGrid Open(int size) => new("open " + size + "x" + size, size, size);

    public static BenchGrid Scattered(int size, int percent, ulong seed) =>
        Scatter(new BenchGrid($"{size}x{size} with {percent} % blockers", size, size), percent, seed);

    /// <summary>
    /// Overwrites every blocked flag in index order, and returns the caller's own grid type so a
    /// derived grid keeps its type.
    /// </summary>
    private protected static T Scatter<T>(T grid, int percent, ulong seed)
        where T : BenchGrid
    {
        var random = new DeterministicRandom(seed);
        for (int i = 0; i < grid.Blocked.Length; i++)
            grid.Blocked[i] = random.NextInt(100) < percent;
        return grid;
    }

    /// <summary>A perfect maze (one way between any two cells) carved by a depth-first walk; corridors one tile wide.</summary>
    public static BenchGrid Maze(int size, ulong seed)
    {
        var grid = new BenchGrid($"maze {size}x{size}", size, size);
        Array.Fill(grid.Blocked, true);
        // Cells sit on odd tiles with walls between them: size 11 gives 5 cells, at tiles 1, 3, 5,
        // 7 and 9. The size must be at least 3, or there is no cell 0 to start from.
        int cells = (size - 1) / 2;
        var random = new DeterministicRandom(seed);
        var visited = new bool[cells * cells];
        var stack = new Stack<int>();
        visited[0] = true;
        stack.Push(0);
        Open(grid, 0, 0);
        Span<int> choices = stackalloc int[4];
        while (stack.Count > 0)
        {
            // Peeked, not popped, so the walk can return to this cell and branch again until it
            // has no unvisited neighbour.
            int c = stack.Peek();
            int cx = c % cells;
            int cy = c / cells;
            int n = 0;
            if (cx > 0 && !visited[c - 1]) choices[n++] = c - 1;
            if (cx < cells - 1 && !visited[c + 1]) choices[n++] = c + 1;
            if (cy > 0 && !visited[c - cells]) choices[n++] = c - cells;
            if (cy < cells - 1 && !visited[c + cells]) choices[n++] = c + cells;
            if (n == 0)
            {
                stack.Pop();
                continue;
            }

            int next = choices[random.NextInt(n)];
            int nx = next % cells;
            int ny = next / cells;
            visited[next] = true;
            Open(grid, nx, ny);
            // Opens the wall midway between the two cells: cells (1, 2) and (2, 2) are tiles (3,
            // 5) and (5, 5), so tile (4, 5) opens. Only unvisited cells are joined, so no loop can
            // form.
            grid.Blocked[(cy + ny + 1) * size + (cx + nx + 1)] = false;
            stack.Push(next);
        }

        return grid;
    }

    /// <summary>
    /// Takes cell coordinates, not tiles.
    /// </summary>
    private static void Open(BenchGrid grid, int cx, int cy) => grid.Blocked[(2 * cy + 1) * grid.Width + 2 * cx + 1] = false;

    /// <summary>Labels of the 4-connected open regions (0 for blocked tiles).</summary>
    public int[] Regions()
    {
        var labels = new int[Width * Height];
        var queue = new Queue<int>();
        int next = 0;
        for (int i = 0; i < labels.Length; i++)
        {
            if (Blocked[i] || labels[i] != 0)
                continue;
            // Numbers regions from 1 in scan order, keeping 0 free to mean blocked or not yet
            // reached.
            labels[i] = ++next;
            queue.Enqueue(i);
            while (queue.Count > 0)
            {
                int n = queue.Dequeue();
                int x = n % Width;
                int y = n / Width;
                for (int k = 0; k < 4; k++)
                {
                    int mx = x + (k == 0 ? 1 : k == 1 ? -1 : 0);
                    int my = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (IsOpen(mx, my) && labels[my * Width + mx] == 0)
                    {
                        // Labelled when queued, not when dequeued, so a tile with several labelled
                        // neighbours enters the queue once.
                        labels[my * Width + mx] = next;
                        queue.Enqueue(my * Width + mx);
                    }
                }
            }
        }

        return labels;
    }
}
