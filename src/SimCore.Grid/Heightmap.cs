using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace SimCore.Grid;

/// <summary>
/// Ground heights at the tile corners of a map, with per-tile summaries, a smooth height at any position and the
/// hill and flattening tools of map generation.
/// </summary>
public sealed class Heightmap
{
    private readonly int[] heights;

    // Per tile, whether it and its neighbours lie level, worked out when first asked since the last change: the
    // change count shifted up past two low bits, the second always set so a fresh entry never matches, the lowest
    // holding the answer.
    private long[]? levelAround;

    /// <summary>Creates a flat map of the given size in tiles, all corners at 0.</summary>
    public Heightmap(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), "Heightmap must be at least 1x1 tiles.");
        Width = width;
        Height = height;
        heights = new int[(width + 1) * (height + 1)];
    }

    /// <summary>Width in tiles.</summary>
    public int Width { get; }

    /// <summary>Height in tiles.</summary>
    public int Height { get; }

    /// <summary>The height of vertex (vx, vy), 0 ≤ vx ≤ Width, 0 ≤ vy ≤ Height.</summary>
    public int Get(int vx, int vy) => heights[vy * (Width + 1) + vx];

    /// <summary>Every corner height in place, index vy × (Width + 1) + vx; for the mission save.</summary>
    public ReadOnlySpan<int> Values => heights;

    /// <summary>Sets the height of vertex (vx, vy).</summary>
    public void Set(int vx, int vy, int height)
    {
        heights[vy * (Width + 1) + vx] = height;
        Changes++;
    }

    /// <summary>Counts the writes to the corner heights; what is worked out from the heights is kept while it stays.</summary>
    public int Changes { get; private set; }

    /// <summary>The lowest of the tile's four corners.</summary>
    public int TileMin(TileCoord t)
    {
        int a = Get(t.X, t.Y), b = Get(t.X + 1, t.Y), c = Get(t.X, t.Y + 1), d = Get(t.X + 1, t.Y + 1);
        return Math.Min(Math.Min(a, b), Math.Min(c, d));
    }

    /// <summary>The highest of the tile's four corners.</summary>
    public int TileMax(TileCoord t)
    {
        int a = Get(t.X, t.Y), b = Get(t.X + 1, t.Y), c = Get(t.X, t.Y + 1), d = Get(t.X + 1, t.Y + 1);
        return Math.Max(Math.Max(a, b), Math.Max(c, d));
    }

    /// <summary>The sum of the tile's corners / 4, truncating toward zero.</summary>
    public int TileAverage(TileCoord t)
    {
        long sum = (long)Get(t.X, t.Y) + Get(t.X + 1, t.Y) + Get(t.X, t.Y + 1) + Get(t.X + 1, t.Y + 1);
        return (int)(sum / 4);
    }

    /// <summary>Highest minus lowest corner of the tile.</summary>
    public int TileSlope(TileCoord t) => TileMax(t) - TileMin(t);

    /// <summary>
    /// Whether every corner of the tile and of its neighbours on the map stands at one height, so that every point
    /// on the map less than a tile from the tile's own points has that height: on open level ground a walker's slope
    /// is known without sampling heights. False for a tile off the map.
    /// </summary>
    public bool IsLevelAround(TileCoord t)
    {
        if ((uint)t.X >= (uint)Width || (uint)t.Y >= (uint)Height)
            return false;
        int i = t.Y * Width + t.X;
        long key = ((long)Changes << 2) | 2;
        long[]? level = levelAround;
        if (level != null)
        {
            long entry = level[i];
            if ((ulong)(entry ^ key) <= 1)
                return (entry & 1) != 0;
        }

        return WorkOutLevelAround(t.X, t.Y, i, key);
    }

    // The first ask since the last change: read from the corners and kept.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool WorkOutLevelAround(int x, int y, int i, long key)
    {
        var level = levelAround ??= new long[Width * Height];
        bool flat = AllCornersEqual(x - 1, y - 1, x + 2, y + 2);
        level[i] = key | (flat ? 1L : 0L);
        return flat;
    }

    /// <summary>The bilinear height at a position; positions off the map are clamped onto it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int HeightAt(WorldPos p)
    {
        int x = IntMath.Clamp(p.X, 0, Width * 256 - 1);
        int y = IntMath.Clamp(p.Y, 0, Height * 256 - 1);
        int vx = x >> 8, vy = y >> 8;
        int fx = x & 255, fy = y & 255;
        int top = IntMath.Lerp(Get(vx, vy), Get(vx + 1, vy), fx, 256);
        int bottom = IntMath.Lerp(Get(vx, vy + 1), Get(vx + 1, vy + 1), fx, 256);
        return IntMath.Lerp(top, bottom, fy, 256);
    }

    /// <summary>
    /// Adds a smooth hill (a hollow for a negative height) of full height in the middle of the centre tile, falling
    /// to 0 at <paramref name="radius"/> tiles. Hills add up.
    /// </summary>
    public void RaiseHill(TileCoord center, int radius, int height)
    {
        if (radius <= 0 || height == 0)
            return;
        Changes++;
        int scale = 4 * radius;
        ClampedRange(center.X, radius, Width, out int x0, out int x1);
        ClampedRange(center.Y, radius, Height, out int y0, out int y1);
        for (int vy = y0; vy <= y1; vy++)
        {
            for (int vx = x0; vx <= x1; vx++)
            {
                long d = QuarterTileDistance(center, vx, vy);
                if (d >= scale)
                    continue;
                int w = IntMath.SmoothStep(scale - (int)d, scale);
                heights[vy * (Width + 1) + vx] += (int)((long)height * w / scale);
            }
        }
    }

    /// <summary>
    /// Levels a disc of <paramref name="radius"/> tiles to the centre's height (clamped to the given range) and blends
    /// a rim of <paramref name="blend"/> tiles back into the surrounding ground.
    /// </summary>
    public void FlattenCircle(TileCoord center, int radius, int blend, int minHeight, int maxHeight)
    {
        Changes++;
        int target = IntMath.Clamp(Get(center.X, center.Y), minHeight, maxHeight);
        int outer = radius + blend;
        long inner = 4L * radius;
        long rim = 4L * outer;
        ClampedRange(center.X, outer, Width, out int x0, out int x1);
        ClampedRange(center.Y, outer, Height, out int y0, out int y1);
        for (int vy = y0; vy <= y1; vy++)
        {
            for (int vx = x0; vx <= x1; vx++)
            {
                long d = QuarterTileDistance(center, vx, vy);
                int index = vy * (Width + 1) + vx;
                if (d <= inner)
                    heights[index] = target;
                else if (d < rim)
                    heights[index] = IntMath.Lerp(target, heights[index], (int)(d - inner), 4 * blend);
            }
        }
    }

    /// <summary>Adds the map size and every corner height, row by row, to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Width);
        hasher.Add(Height);
        for (int i = 0; i < heights.Length; i++)
            hasher.Add(heights[i]);
    }

    // Whether the corners vx0 … vx1, vy0 … vy1 that lie on the map all stand at one height. A block of four by
    // four inside the map, as most tiles ask, is compared four corners of a row at once.
    private bool AllCornersEqual(int vx0, int vy0, int vx1, int vy1)
    {
        int stride = Width + 1;
        if (vx0 >= 0 && vy0 >= 0 && vx1 <= Width && vy1 <= Height && vx1 - vx0 == 3 && vy1 - vy0 == 3)
        {
            var rows = heights.AsSpan(vy0 * stride + vx0);
            var first = Vector128.Create(rows[0]);
            var differ = (Vector128.Create(rows[..4]) ^ first) | (Vector128.Create(rows.Slice(stride, 4)) ^ first) |
                (Vector128.Create(rows.Slice(2 * stride, 4)) ^ first) | (Vector128.Create(rows.Slice(3 * stride, 4)) ^ first);
            return differ == Vector128<int>.Zero;
        }

        vx0 = Math.Max(vx0, 0);
        vy0 = Math.Max(vy0, 0);
        vx1 = Math.Min(vx1, Width);
        vy1 = Math.Min(vy1, Height);
        int h = Get(vx0, vy0);
        for (int vy = vy0; vy <= vy1; vy++)
        {
            int row = vy * stride;
            for (int vx = vx0; vx <= vx1; vx++)
            {
                if (heights[row + vx] != h)
                    return false;
            }
        }

        return true;
    }

    // Distance in quarter tiles from the middle of the centre tile to a vertex.
    private static long QuarterTileDistance(TileCoord center, int vx, int vy)
    {
        long dx = ((long)vx - center.X) * 4 - 2;
        long dy = ((long)vy - center.Y) * 4 - 2;
        return IntMath.Sqrt(dx * dx + dy * dy);
    }

    // The vertices center − reach … center + reach + 1 that lie on the map (0 … size).
    private static void ClampedRange(int center, int reach, int size, out int from, out int to)
    {
        long low = (long)center - reach;
        long high = (long)center + reach + 1;
        from = (int)(low < 0 ? 0 : low);
        to = (int)(high > size ? size : high);
    }
}
