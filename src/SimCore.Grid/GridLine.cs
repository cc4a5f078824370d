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
        var test = new DelegateTileTest(walkable);
        return IsClear(from, to, ref test);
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsClear<T>(TileCoord from, TileCoord to, ref T walkable)
        where T : ITileTest
    {
        if (!walkable.Accepts(from))
            return false;
        int dx = to.X - from.X;
        int dy = to.Y - from.Y;
        int sx = dx < 0 ? -1 : 1;
        int sy = dy < 0 ? -1 : 1;
        if (dx < 0) dx = -dx;
        if (dy < 0) dy = -dy;
        int x = from.X;
        int y = from.Y;
        if (dx >= dy)
        {
            int error = dx;
            int previous = dx;
            for (int i = 0; i < dx; i++)
            {
                x += sx;
                error += 2 * dy;
                if (error > 2 * dx)
                {
                    y += sy;
                    error -= 2 * dx;
                    int corner = error + previous;
                    if (corner < 2 * dx)
                    {
                        if (!walkable.Accepts(new TileCoord(x, y - sy)))
                            return false;
                    }
                    else if (corner > 2 * dx)
                    {
                        if (!walkable.Accepts(new TileCoord(x - sx, y)))
                            return false;
                    }
                    else
                    {
                        if (!walkable.Accepts(new TileCoord(x, y - sy)) || !walkable.Accepts(new TileCoord(x - sx, y)))
                            return false;
                    }
                }

                if (!walkable.Accepts(new TileCoord(x, y)))
                    return false;
                previous = error;
            }
        }
        else
        {
            int error = dy;
            int previous = dy;
            for (int i = 0; i < dy; i++)
            {
                y += sy;
                error += 2 * dx;
                if (error > 2 * dy)
                {
                    x += sx;
                    error -= 2 * dy;
                    int corner = error + previous;
                    if (corner < 2 * dy)
                    {
                        if (!walkable.Accepts(new TileCoord(x - sx, y)))
                            return false;
                    }
                    else if (corner > 2 * dy)
                    {
                        if (!walkable.Accepts(new TileCoord(x, y - sy)))
                            return false;
                    }
                    else
                    {
                        if (!walkable.Accepts(new TileCoord(x - sx, y)) || !walkable.Accepts(new TileCoord(x, y - sy)))
                            return false;
                    }
                }

                if (!walkable.Accepts(new TileCoord(x, y)))
                    return false;
                previous = error;
            }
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
}
