using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SimCore.Grid;

/// <summary>
/// Every tile's height, read once for each version of the heights, and the lowest and highest tile height of every
/// square of 2, 4, 8, … tiles on a side, so that whether every tile of a rectangle lies within a band of heights
/// takes a few looks at overlapping squares instead of one per tile. The straightening reads its heights here and
/// uses the squares to pass a whole rectangle of uneven ground for a shortcut at once.
/// </summary>
internal sealed class TileHeightRanges
{
    // Rectangles that would take more squares than this are left to the line walk.
    private const int MaxSquares = 16;

    private readonly int width;
    private readonly int height;

    // lowest[k][y * width + x], highest[k][…]: over the square of 2^k tiles from (x, y), where it fits on the grid.
    // A square of one tile is the tile's own height: both hold the same array there. The larger squares are made
    // when first needed.
    private readonly int[][] lowest;
    private readonly int[][] highest;

    // The heights' versions the tiles and the squares were taken from, once taken.
    private bool tilesTaken;
    private int tilesVersion;
    private bool squaresTaken;
    private int squaresVersion;

    public TileHeightRanges(int width, int height)
    {
        this.width = width;
        this.height = height;
        int levels = 1;
        while (1 << levels <= Math.Min(width, height))
            levels++;
        lowest = new int[levels][];
        highest = new int[levels][];
        lowest[0] = new int[width * height];
        highest[0] = lowest[0];
    }

    /// <summary>Whether the tile heights are those of the heights' version given.</summary>
    public bool HasTiles(int version) => tilesTaken && tilesVersion == version;

    /// <summary>Whether the squares are those of the heights' version given.</summary>
    public bool HasSquares(int version) => squaresTaken && squaresVersion == version;

    /// <summary>How far the highest tile of the grid lies above the lowest, as last read.</summary>
    public long Spread { get; private set; }

    /// <summary>The tile's height as last read; the tile lies on the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int TileHeight(TileCoord t) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(lowest[0]), t.Y * width + t.X);

    /// <summary>The height of the tile of the index (y × width + x), as last read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int TileHeightAt(int index) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(lowest[0]), index);

    /// <summary>Reads every tile's height, and the spread between them, from the heights of the version given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void TakeTiles(ISlopeGrid slopes, int version)
    {
        int[] tiles = lowest[0];
        int least = int.MaxValue;
        int most = int.MinValue;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int h = slopes.TileHeight(new TileCoord(x, y));
                tiles[y * width + x] = h;
                least = Math.Min(least, h);
                most = Math.Max(most, h);
            }
        }

        Spread = (long)most - least;
        tilesVersion = version;
        tilesTaken = true;
    }

    /// <summary>Makes the squares from the tile heights, which must be those of the version given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void TakeSquares(int version)
    {
        if (!HasTiles(version))
            throw new InvalidOperationException("The tile heights are not those of this version.");
        for (int k = 1; k < lowest.Length; k++)
        {
            lowest[k] ??= new int[width * height];
            highest[k] ??= new int[width * height];
            int half = 1 << (k - 1);
            int side = 1 << k;
            int[] lowBelow = lowest[k - 1];
            int[] highBelow = highest[k - 1];
            int[] low = lowest[k];
            int[] high = highest[k];
            for (int y = 0; y + side <= height; y++)
            {
                for (int x = 0; x + side <= width; x++)
                {
                    int a = y * width + x;
                    int b = a + half;
                    int c = a + half * width;
                    int d = c + half;
                    low[a] = Math.Min(Math.Min(lowBelow[a], lowBelow[b]), Math.Min(lowBelow[c], lowBelow[d]));
                    high[a] = Math.Max(Math.Max(highBelow[a], highBelow[b]), Math.Max(highBelow[c], highBelow[d]));
                }
            }
        }

        squaresVersion = version;
        squaresTaken = true;
    }

    /// <summary>
    /// Whether every tile of columns x0 … x1 and rows y0 … y1 (on the grid, inclusive) has a height within
    /// low … high: 1 when all do, 0 when one does not, −1 when the rectangle is too thin to tell cheaply.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AllWithin(int x0, int y0, int x1, int y1, int low, int high)
    {
        int w = x1 - x0 + 1;
        int h = y1 - y0 + 1;
        int k = 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)Math.Min(w, h));
        int side = 1 << k;
        int across = (w + side - 1) >> k;
        int down = (h + side - 1) >> k;
        if (across * down > MaxSquares)
            return -1;
        ref int lows = ref MemoryMarshal.GetArrayDataReference(lowest[k]);
        ref int highs = ref MemoryMarshal.GetArrayDataReference(highest[k]);
        int lastX = x1 - side + 1;
        int lastY = y1 - side + 1;
        for (int j = 0; j < down; j++)
        {
            int y = Math.Min(y0 + (j << k), lastY);
            for (int i = 0; i < across; i++)
            {
                int x = Math.Min(x0 + (i << k), lastX);
                int at = y * width + x;
                if (Unsafe.Add(ref lows, at) < low || Unsafe.Add(ref highs, at) > high)
                    return 0;
            }
        }

        return 1;
    }
}
