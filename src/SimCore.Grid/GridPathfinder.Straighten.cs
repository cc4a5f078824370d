using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SimCore.Grid;

/// <summary>Straightening: the tile chain of a search becomes a few waypoints joined by clear lines.</summary>
public sealed partial class GridPathfinder
{
    // From each anchor the chain is followed as far as the straight line back to the anchor stays clear; that
    // tile becomes a waypoint and the next anchor. A shortcut never crosses slower ground than the tiles it
    // replaces, nor ground more than 24 height units above or below them. The chain is chain[first … last].
    private int Straighten(int first, int last, PathLayerCache cache)
    {
        if (!HeightsBendShortcuts())
            return Straighten(first, last, cache, default(LevelHeights));
        int version = slopes!.SlopeVersion;
        var ranges = heightRanges!;
        bool squares = last - first >= RectangleChainLength;
        if (squares && !ranges.HasSquares(version))
            ranges.TakeSquares(version);
        return Straighten(first, last, cache, new SlopeHeights(ranges, squares));
    }

    // Whether the ground's heights may bend a shortcut: never on level grids, nor where no two tiles of the whole
    // grid differ by more than the tolerance, so that no shortcut can climb too far and the heights need not be
    // looked at.
    private bool HeightsBendShortcuts()
    {
        if (slopes == null)
            return false;
        int version = slopes.SlopeVersion;
        var ranges = heightRanges ??= new TileHeightRanges(width, height);
        if (!ranges.HasTiles(version))
            ranges.TakeTiles(slopes, version);
        return ranges.Spread > HeightTolerance;
    }

    private int Straighten<THeights>(int first, int last, PathLayerCache cache, THeights heights)
        where THeights : struct, ITileHeights
    {
        var records = cache.Tiles;
        if (!heights.Vary && ClearAcross(first, cache))
        {
            int end = 0;
            AppendWaypoint(ref end, Unpack(chain[last]).Center);
            return end;
        }

        // A line between two tiles never leaves the rectangle they span, so a rectangle without a tile too slow
        // for the shortcut (nor, where heights vary, one too high or too low) passes every line inside it: a look
        // at the slow-tile counts and the height squares instead of a walk along the line. Short chains are walked
        // as they are, not worth taking counts for.
        bool rectangles = last - first >= RectangleChainLength;
        SlowTileCounts? counts = null;

        // Where rectangles keep failing at their first look (ground strewn with blockers), each look is a few
        // reads far apart for nothing: after a couple of those the lines alone are walked.
        int rectangleMisses = 0;
        ref int tiles = ref MemoryMarshal.GetArrayDataReference(chain);
        ref byte speeds = ref MemoryMarshal.GetArrayDataReference(chainSpeed);
        int w = width;
        int count = 0;
        int i = first;
        while (i < last)
        {
            int anchor = Unsafe.Add(ref tiles, i);
            var anchorTile = Unpack(anchor);
            int j = i + 1;
            int tile = Unsafe.Add(ref tiles, j);
            int minSpeed = Unsafe.Add(ref speeds, j);
            int lowest = 0;
            int highest = 0;
            if (heights.Vary)
            {
                lowest = heights.Of(anchorTile);
                highest = lowest;
                int hj = heights.Of(Unpack(tile));
                if (hj < lowest) lowest = hj;
                if (hj > highest) highest = hj;
            }

            // While the chain runs straight along a row or column from the anchor, the line back to the anchor
            // crosses exactly the chain's own tiles, which pass the test by construction. Packed coordinates
            // differ by the same amount exactly when the steps are the same.
            int run = tile - anchor;
            bool tryRectangle = rectangles;
            bool firstLook = true;
            int anchorSpeed = Unsafe.Add(ref speeds, i);
            bool straightRun = run == 1 || run == -1 || run == 1 << 16 || run == -(1 << 16);
            if (straightRun)
            {
                while (j < last && Unsafe.Add(ref tiles, j + 1) - Unsafe.Add(ref tiles, j) == run)
                {
                    j++;
                    int s = Unsafe.Add(ref speeds, j);
                    if (s < minSpeed) minSpeed = s;
                    if (heights.Vary)
                    {
                        int hn = heights.Of(Unpack(Unsafe.Add(ref tiles, j)));
                        if (hn < lowest) lowest = hn;
                        if (hn > highest) highest = hn;
                    }
                }
            }

            while (j < last)
            {
                int nextTile = Unsafe.Add(ref tiles, j + 1);
                int nextSpeed = Unsafe.Add(ref speeds, j + 1);
                int trySpeed = nextSpeed < minSpeed ? nextSpeed : minSpeed;
                int tryLow = lowest;
                int tryHigh = highest;
                if (heights.Vary)
                {
                    int hn = heights.Of(Unpack(nextTile));
                    if (hn < tryLow) tryLow = hn;
                    if (hn > tryHigh) tryHigh = hn;
                }

                if (tryRectangle)
                {
                    int threshold = trySpeed < 1 ? 1 : trySpeed;
                    if (counts == null || counts.Threshold != threshold)
                        counts = cache.SlowCounts(threshold, w, height);
                    int nx = nextTile & 0xFFFF;
                    int ny = (int)((uint)nextTile >> 16);
                    int slow = counts.In(Math.Min(anchorTile.X, nx), Math.Min(anchorTile.Y, ny), Math.Max(anchorTile.X, nx), Math.Max(anchorTile.Y, ny));
                    if (anchorSpeed < threshold)
                        slow--;
                    int level = slow != 0 ? 0 : heights.AllWithin(Math.Min(anchorTile.X, nx), Math.Min(anchorTile.Y, ny),
                        Math.Max(anchorTile.X, nx), Math.Max(anchorTile.Y, ny), tryLow - HeightTolerance, tryHigh + HeightTolerance);
                    if (level > 0)
                    {
                        firstLook = false;
                        j++;
                        minSpeed = trySpeed;
                        lowest = tryLow;
                        highest = tryHigh;
                        straightRun = false;
                        continue;
                    }

                    // Rectangles further along mostly hold this one: the lines are walked from here. One too thin
                    // to tell is walked, and the next, wider, looked at again.
                    if (level == 0)
                    {
                        tryRectangle = false;
                        if (firstLook && ++rectangleMisses >= MaxRectangleMisses)
                            rectangles = false;
                    }

                    firstLook = false;
                }

                var test = new ShortcutTest<THeights>(heights, records, trySpeed, tryLow - HeightTolerance, tryHigh + HeightTolerance);

                // Where the chain turns aside at the end of a straight run, the line back to the anchor always
                // passes the tile beside the new one, one step back along the run; in a corridor that is a wall,
                // and testing it first spares walking the whole line.
                if (straightRun)
                {
                    straightRun = false;
                    int turn = nextTile - Unsafe.Add(ref tiles, j);
                    bool aside = turn != run && turn != -run && (turn == 1 || turn == -1 || turn == 1 << 16 || turn == -(1 << 16));
                    if (aside)
                    {
                        var beside = Unpack(nextTile - run);
                        if (!test.Passes(beside.Y * w + beside.X))
                            break;
                    }
                }

                if (!GridLine.IsClearPast(anchorTile, Unpack(nextTile), w, anchorTile.Y * w + anchorTile.X, ref test))
                    break;
                j++;
                minSpeed = trySpeed;
                lowest = tryLow;
                highest = tryHigh;
            }

            AppendWaypoint(ref count, Unpack(Unsafe.Add(ref tiles, j)).Center);
            i = j;
        }

        return count;
    }

    // Where every walkable tile shares one speed and the rectangle round the whole chain holds no other tile but
    // the start, every line the straightening could draw from the start passes: each stays inside the rectangle
    // spanned by its ends, and no tile there is slower than a tile of the chain. The whole chain then becomes one
    // waypoint at its end, as following it tile by tile would find. On level ground only: where heights vary
    // the shortcuts are bounded by them too. The rectangle was kept while the chain was built.
    private bool ClearAcross(int first, PathLayerCache cache)
    {
        if (cache.OneSpeed == 0)
            return false;
        var start = Unpack(chain[first]);
        return OpenRectangle(cache, chainMinX, chainMinY, chainMaxX, chainMaxY, start.Y * width + start.X);
    }

    // Whether no tile of the rectangle but the one given (a mover's own, or a chain's start) is slower than the
    // speed every walkable tile of the layer shares, so none is blocked; false where speeds differ.
    private bool OpenRectangle(PathLayerCache cache, int x0, int y0, int x1, int y1, int own)
    {
        int speed = cache.OneSpeed;
        if (speed == 0)
            return false;
        int slow = cache.SlowCounts(speed, width, height).In(x0, y0, x1, y1);
        if (cache.Speed[own] < speed)
            slow--;
        return slow == 0;
    }

    // The waypoints of the chain the descent took, worked out from the rectangle round it without building the
    // chain, where that rectangle tells them at once (as ClearAcross would on the built chain); false otherwise.
    private bool TryStraightenDescent(int found, PathLayerCache cache, int start, out int count)
    {
        count = 0;
        if (!descended || HeightsBendShortcuts() || !OpenRectangle(cache, descentMinX, descentMinY, descentMaxX, descentMaxY, start))
            return false;
        AppendWaypoint(ref count, new TileCoord(found % width, found / width).Center);
        return true;
    }

    // Chains shorter than this are straightened by walking their lines alone.
    private const int RectangleChainLength = 16;

    // Anchors whose first rectangle fails before a path gives up on rectangles.
    private const int MaxRectangleMisses = 2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TileCoord Unpack(int packed) => new(packed & 0xFFFF, (int)((uint)packed >> 16));

    // Tile heights as the straightening sees them: none on level grids.
    private interface ITileHeights
    {
        bool Vary { get; }

        int Of(TileCoord t);

        // The height of the tile of the index (y × width + x).
        int At(int index);

        // Whether every tile of the rectangle lies within the heights: 1 yes, 0 no, −1 not known.
        int AllWithin(int x0, int y0, int x1, int y1, int low, int high);
    }

    private readonly struct LevelHeights : ITileHeights
    {
        public bool Vary => false;

        public int Of(TileCoord t) => 0;

        public int At(int index) => 0;

        public int AllWithin(int x0, int y0, int x1, int y1, int low, int high) => 1;
    }

    // Tile heights as last read from the grid's heights, and squares of them where the chain is long enough to
    // look at rectangles.
    private readonly struct SlopeHeights : ITileHeights
    {
        private readonly TileHeightRanges ranges;
        private readonly bool squares;

        public SlopeHeights(TileHeightRanges ranges, bool squares)
        {
            this.ranges = ranges;
            this.squares = squares;
        }

        public bool Vary => true;

        public int Of(TileCoord t) => ranges.TileHeight(t);

        public int At(int index) => ranges.TileHeightAt(index);

        public int AllWithin(int x0, int y0, int x1, int y1, int low, int high) =>
            squares ? ranges.AllWithin(x0, y0, x1, y1, low, high) : -1;
    }

    // A tile other than the anchor that a shortcut may cross, by index: at least as fast as the slowest tile
    // replaced and, where heights vary, within the tolerance of the replaced tiles' heights. The line from the
    // anchor stays in the rectangle of its ends, so on the grid, and meets the anchor only at its start. Speeds
    // are read from the tile records, which the search has just looked at round the whole chain.
    private readonly struct ShortcutTest<THeights> : IIndexTest
        where THeights : struct, ITileHeights
    {
        private readonly THeights heights;
        private readonly PathLayerCache.Tile[] records;
        private readonly uint minSpeed;
        private readonly int lowest;
        private readonly int highest;

        public ShortcutTest(THeights heights, PathLayerCache.Tile[] records, int minSpeed, int lowest, int highest)
        {
            this.heights = heights;
            this.records = records;
            this.minSpeed = minSpeed < 1 ? 1u : (uint)minSpeed;
            this.lowest = lowest;
            this.highest = highest;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Passes(long index)
        {
            uint meta = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(records), (nint)index).Meta;
            if (((meta >> PathLayerCache.SpeedShift) & 0xFF) < minSpeed)
                return false;
            if (!heights.Vary)
                return true;
            int h = heights.At((int)index);
            return h <= highest && h >= lowest;
        }
    }
}
