using System.Runtime.CompilerServices;

namespace SimCore.Grid;

/// <summary>Straight-line tests over the tile grid: between tile centres and along an exact segment.</summary>
public static class GridLine
{
    /// <summary>
    /// Whether every tile the segment between the two tile centres touches passes the test, including both side
    /// tiles where it runs exactly through a tile corner. Stops at the first failing tile.
    /// </summary>
    public static bool IsClear(TileCoord from, TileCoord to, Func<TileCoord, bool> walkable)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        if (!walkable(from))
            return false;
        var test = new RectangleTileTest(walkable, from, to);
        return IsClearPast(from, to, test.Width, test.IndexOf(from), ref test);
    }

    /// <summary>
    /// Whether every tile the exact segment between two positions passes through is accepted, from the tile of
    /// <paramref name="from"/> to the tile of <paramref name="to"/>. Where the segment meets a tile corner exactly,
    /// both tiles beside the corner are tested before the diagonal step.
    /// </summary>
    public static bool IsClear(WorldPos from, WorldPos to, Func<TileCoord, bool> walkable)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        var test = new DelegateTileTest(walkable);
        return IsClear(from, to, ref test);
    }

    /// <summary>
    /// Whether every tile the segment between the two tile centres touches passes the test, the first tile aside
    /// (the caller's to look at), in the order the line meets them. Tiles are named by index in a row-major layout
    /// of the given width, starting from the first tile's index; every tile tested lies in the rectangle of the
    /// two ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsClearPast<T>(TileCoord from, TileCoord to, long width, long fromIndex, ref T test)
        where T : IIndexTest
    {
        int dx = to.X - from.X;
        int dy = to.Y - from.Y;
        long stepX = dx < 0 ? -1 : 1;
        long stepY = dy < 0 ? -width : width;
        if (dx < 0) dx = -dx;
        if (dy < 0) dy = -dy;

        // Along the longer axis one tile per step; the error term tells when the shorter axis steps too, and at
        // that step which side tile the segment crossed (both where it runs exactly through the corner).
        long major = stepX;
        long minor = stepY;
        if (dy > dx)
        {
            (dx, dy) = (dy, dx);
            (major, minor) = (minor, major);
        }

        long i = fromIndex;
        int error = dx;
        int previous = dx;
        for (int n = 0; n < dx; n++)
        {
            i += major;
            error += 2 * dy;
            if (error > 2 * dx)
            {
                i += minor;
                error -= 2 * dx;
                int corner = error + previous;
                if (corner <= 2 * dx && !test.Passes(i - minor))
                    return false;
                if (corner >= 2 * dx && !test.Passes(i - major))
                    return false;
            }

            if (!test.Passes(i))
                return false;
            previous = error;
        }

        return true;
    }

    internal static bool IsClear<T>(WorldPos from, WorldPos to, ref T walkable)
        where T : ITileTest
    {
        var start = TileCoord.FromWorld(from);
        var end = TileCoord.FromWorld(to);
        if (!walkable.Accepts(start))
            return false;
        long dx = (long)to.X - from.X;
        long dy = (long)to.Y - from.Y;
        int sx = dx < 0 ? -1 : 1;
        int sy = dy < 0 ? -1 : 1;
        long adx = dx < 0 ? -dx : dx;
        long ady = dy < 0 ? -dy : dy;

        // Distances from the start to the next tile edge crossed along each axis; they grow by a tile per crossing.
        long hx = dx >= 0 ? ((long)start.X + 1) * 256 - from.X : from.X - (long)start.X * 256;
        long hy = dy >= 0 ? ((long)start.Y + 1) * 256 - from.Y : from.Y - (long)start.Y * 256;
        int x = start.X;
        int y = start.Y;
        while (true)
        {
            if (x == end.X && y == end.Y)
                return true;
            bool xDone = x == end.X;
            bool yDone = y == end.Y;
            if (!xDone && (yDone || hx * ady < hy * adx))
            {
                x += sx;
                hx += 256;
            }
            else if (xDone || (!yDone && hy * adx < hx * ady))
            {
                y += sy;
                hy += 256;
            }
            else
            {
                // The segment meets both edges at once, exactly through a tile corner.
                if (!walkable.Accepts(new TileCoord(x + sx, y)) || !walkable.Accepts(new TileCoord(x, y + sy)))
                    return false;
                x += sx;
                y += sy;
                hx += 256;
                hy += 256;
            }

            if (!walkable.Accepts(new TileCoord(x, y)))
                return false;
        }
    }

    // A caller's test of tiles, for the walk by index: tiles are numbered across the rectangle of the line's ends,
    // in 64 bits, as a long line far from the origin numbers more tiles than an int holds.
    private readonly struct RectangleTileTest : IIndexTest
    {
        private readonly Func<TileCoord, bool> test;
        private readonly int left;
        private readonly int top;

        public RectangleTileTest(Func<TileCoord, bool> test, TileCoord a, TileCoord b)
        {
            this.test = test;
            left = Math.Min(a.X, b.X);
            top = Math.Min(a.Y, b.Y);
            Width = (long)Math.Max(a.X, b.X) - left + 1;
        }

        public long Width { get; }

        public long IndexOf(TileCoord t) => ((long)t.Y - top) * Width + t.X - left;

        public bool Passes(long index) => test(new TileCoord((int)(left + index % Width), (int)(top + index / Width)));
    }
}

/// <summary>A test of tiles named by their index, for the line walks by index.</summary>
internal interface IIndexTest
{
    bool Passes(long index);
}
