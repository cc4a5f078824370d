/*
 * Compares counts rebuilt in part with counts built from nothing, over seeded random grids, so a
 * failing round can be repeated from its seed. Each round builds once, changes tiles at or beyond
 * a corner, rebuilds from that corner, and then asks both objects about the same rectangles.
 */
namespace SimCore.Grid.Tests;

public class SlowTileCountsTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void CountsTakenAgainFromTheChangedCornerAreThoseTakenAfresh(ulong seed)
    {
        // Tiles changed in a random corner of the grid (now and then none, or the whole grid); the kept counts are
        // taken again from the least changed column and row only.
        var random = new DeterministicRandom(seed);
        for (int round = 0; round < 40; round++)
        {
            int w = random.NextInt(1, 19);
            int h = random.NextInt(1, 19);
            int threshold = random.NextInt(1, 120);
            var speed = new byte[w * h];
            for (int n = 0; n < speed.Length; n++)
                speed[n] = (byte)random.NextInt(0, 200);
            var kept = new SlowTileCounts(w, h);
            kept.Rebuild(speed, w, h, threshold, 1);

            int x0 = random.NextInt(0, w + 1);
            int y0 = random.NextInt(0, h + 1);
            // Changes stay at columns from x0 and rows from y0, which is what the partial rebuild
            // relies on. When x0 equals w or y0 equals h there is no such tile, so the loop is
            // skipped and the rebuild gets an empty region.
            for (int k = random.NextInt(0, 6); k > 0 && x0 < w && y0 < h; k--)
                speed[random.NextInt(y0, h) * w + random.NextInt(x0, w)] = (byte)random.NextInt(0, 200);
            kept.Rebuild(speed, w, h, threshold, 2, x0, y0);

            var fresh = new SlowTileCounts(w, h);
            fresh.Rebuild(speed, w, h, threshold, 2);
            // Tries each rectangle with inclusive corners, single tiles included, so a stale count
            // left of or above the corner would show up too.
            for (int ya = 0; ya < h; ya++)
            {
                for (int yb = ya; yb < h; yb++)
                {
                    for (int xa = 0; xa < w; xa++)
                    {
                        for (int xb = xa; xb < w; xb++)
                            Assert.Equal(fresh.In(xa, ya, xb, yb), kept.In(xa, ya, xb, yb));
                    }
                }
            }
        }
    }
}
