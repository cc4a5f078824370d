namespace SimCore.Grid;

/// <summary>Searches and tests rectangular footprints (buildings) near a tile.</summary>
public static class SiteFinder
{
    /// <summary>
    /// Finds the good site nearest to <paramref name="near"/>, ring by ring out to <paramref name="maxRadius"/>, with the
    /// footprint centred on the tile (even sizes one tile toward the low side). Within a ring the smallest squared
    /// offset wins, and among equals the first in rows (dy, then dx, ascending).
    /// </summary>
    public static bool TryFind(TileCoord near, int width, int depth, int maxRadius, Func<TileCoord, bool> isGoodSite, out TileCoord origin)
    {
        ArgumentNullException.ThrowIfNull(isGoodSite);
        int shiftX = (width - 1) / 2;
        int shiftY = (depth - 1) / 2;
        for (int r = 0; r <= maxRadius; r++)
        {
            bool found = false;
            long bestD2 = long.MaxValue;
            var best = default(TileCoord);
            for (int dy = -r; dy <= r; dy++)
            {
                bool edgeRow = dy == -r || dy == r;
                for (int dx = -r; dx <= r; dx++)
                {
                    if (!edgeRow && dx != -r && dx != r)
                        continue;
                    long d2 = (long)dx * dx + (long)dy * dy;
                    if (d2 >= bestD2)
                        continue;
                    var candidate = new TileCoord(near.X + dx - shiftX, near.Y + dy - shiftY);
                    if (isGoodSite(candidate))
                    {
                        found = true;
                        bestD2 = d2;
                        best = candidate;
                    }
                }
            }

            if (found)
            {
                origin = best;
                return true;
            }
        }

        origin = new TileCoord(0, 0);
        return false;
    }

    /// <summary>Whether the tile lies within the footprint widened by a margin on every side.</summary>
    public static bool IsNear(TileCoord tile, TileCoord origin, int width, int depth, int margin) =>
        origin.X - margin <= tile.X && tile.X < origin.X + width + margin
        && origin.Y - margin <= tile.Y && tile.Y < origin.Y + depth + margin;

    /// <summary>True at the first footprint tile, in rows, that passes the test.</summary>
    public static bool AnyInFootprint(TileCoord origin, int width, int depth, Func<TileCoord, bool> test)
    {
        ArgumentNullException.ThrowIfNull(test);
        for (int y = origin.Y; y < origin.Y + depth; y++)
        {
            for (int x = origin.X; x < origin.X + width; x++)
            {
                if (test(new TileCoord(x, y)))
                    return true;
            }
        }

        return false;
    }

    /// <summary>Whether every tile of the one-tile ring around the footprint passes the test, in rows.</summary>
    public static bool IsBorderClear(TileCoord origin, int width, int depth, Func<TileCoord, bool> walkable)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        for (int y = origin.Y - 1; y <= origin.Y + depth; y++)
        {
            bool edgeRow = y == origin.Y - 1 || y == origin.Y + depth;
            for (int x = origin.X - 1; x <= origin.X + width; x++)
            {
                if (!edgeRow && x >= origin.X && x < origin.X + width)
                    continue;
                if (!walkable(new TileCoord(x, y)))
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The tiles on the edge of the footprint grown by <paramref name="ring"/> tiles, produced lazily in rows: the whole
    /// first and last row, and the leftmost then the rightmost tile of the rows between. Ring 0 is the footprint's own edge.
    /// </summary>
    public static IEnumerable<TileCoord> Ring(TileCoord origin, int width, int depth, int ring)
    {
        int left = origin.X - ring;
        int right = origin.X + width - 1 + ring;
        int top = origin.Y - ring;
        int bottom = origin.Y + depth - 1 + ring;
        for (int y = top; y <= bottom; y++)
        {
            if (y == top || y == bottom)
            {
                for (int x = left; x <= right; x++)
                    yield return new TileCoord(x, y);
            }
            else
            {
                yield return new TileCoord(left, y);
                if (right != left)
                    yield return new TileCoord(right, y);
            }
        }
    }
}
