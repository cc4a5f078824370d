namespace SimCore.Grid;

/// <summary>Straightening: the tile chain of a search becomes a few waypoints joined by clear lines.</summary>
public sealed partial class GridPathfinder
{
    // From each anchor the chain is followed as far as the straight line back to the anchor stays clear; that
    // tile becomes a waypoint and the next anchor. A shortcut never crosses slower ground than the tiles it
    // replaces, nor ground more than 24 height units above or below them.
    private int Straighten(int chainLength, PathLayerCache cache)
    {
        byte[] speed = cache.Speed;
        int last = chainLength - 1;
        int count = 0;
        int i = 0;
        while (i < last)
        {
            var anchor = ChainTile(i);
            int j = i + 1;
            var tile = ChainTile(j);
            int minSpeed = speed[tile.Y * width + tile.X];
            int lowest = TileHeight(anchor);
            int highest = lowest;
            int hj = TileHeight(tile);
            if (hj < lowest) lowest = hj;
            if (hj > highest) highest = hj;

            // While the chain runs straight along a row or column from the anchor, the line back to the anchor
            // crosses exactly the chain's own tiles, which pass the test by construction.
            int runX = tile.X - anchor.X;
            int runY = tile.Y - anchor.Y;
            bool straightRun = runX == 0 || runY == 0;
            while (j + 1 <= last)
            {
                var nextTile = ChainTile(j + 1);
                int trySpeed = Math.Min(minSpeed, speed[nextTile.Y * width + nextTile.X]);
                int tryLow = lowest;
                int tryHigh = highest;
                if (slopes != null)
                {
                    int hn = slopes.TileHeight(nextTile);
                    tryLow = Math.Min(lowest, hn);
                    tryHigh = Math.Max(highest, hn);
                }

                straightRun = straightRun && nextTile.X - ChainTile(j).X == runX && nextTile.Y - ChainTile(j).Y == runY;
                bool clear;
                if (straightRun)
                {
                    clear = true;
                }
                else if (slopes == null)
                {
                    var level = new LevelShortcutTest(speed, width, height, anchor, trySpeed);
                    clear = GridLine.IsClear(anchor, nextTile, ref level);
                }
                else
                {
                    var sloped = new SlopedShortcutTest(slopes, speed, width, height, anchor, trySpeed,
                        tryLow - HeightTolerance, tryHigh + HeightTolerance);
                    clear = GridLine.IsClear(anchor, nextTile, ref sloped);
                }

                if (!clear)
                    break;
                j++;
                minSpeed = trySpeed;
                lowest = tryLow;
                highest = tryHigh;
            }

            AppendWaypoint(ref count, ChainTile(j).Center);
            i = j;
        }

        return count;
    }

    private int TileHeight(TileCoord t) => slopes?.TileHeight(t) ?? 0;

    private readonly struct LevelShortcutTest : ITileTest
    {
        private readonly byte[] speed;
        private readonly int width;
        private readonly int height;
        private readonly TileCoord anchor;
        private readonly int minSpeed;

        public LevelShortcutTest(byte[] speed, int width, int height, TileCoord anchor, int minSpeed)
        {
            this.speed = speed;
            this.width = width;
            this.height = height;
            this.anchor = anchor;
            this.minSpeed = minSpeed < 1 ? 1 : minSpeed;
        }

        public bool Accepts(TileCoord t)
        {
            if ((uint)t.X >= (uint)width || (uint)t.Y >= (uint)height)
                return false;
            return speed[t.Y * width + t.X] >= minSpeed || t == anchor;
        }
    }

    private readonly struct SlopedShortcutTest : ITileTest
    {
        private readonly ISlopeGrid slopes;
        private readonly byte[] speed;
        private readonly int width;
        private readonly int height;
        private readonly TileCoord anchor;
        private readonly int minSpeed;
        private readonly int lowest;
        private readonly int highest;

        public SlopedShortcutTest(ISlopeGrid slopes, byte[] speed, int width, int height, TileCoord anchor, int minSpeed, int lowest, int highest)
        {
            this.slopes = slopes;
            this.speed = speed;
            this.width = width;
            this.height = height;
            this.anchor = anchor;
            this.minSpeed = minSpeed < 1 ? 1 : minSpeed;
            this.lowest = lowest;
            this.highest = highest;
        }

        public bool Accepts(TileCoord t)
        {
            if (t == anchor)
                return true;
            if ((uint)t.X >= (uint)width || (uint)t.Y >= (uint)height || speed[t.Y * width + t.X] < minSpeed)
                return false;
            int h = slopes.TileHeight(t);
            return h <= highest && h >= lowest;
        }
    }
}
