/*
 * Checks both forms of GridLine.IsClear: one runs between tile centres, the other between exact
 * world positions, where a tile is 256 subunits wide. Each form hands the tiles it touches to a
 * callback one at a time and gives up at the first refusal. Walk turns that sequence of calls into
 * a string, so the tests pin the order of the tiles as well as the set.
 */
namespace SimCore.Grid.Tests;

public class GridLineTests
{
    /// <summary>
    /// The callback accepts each tile so that the walk runs to its end; the answer of the line
    /// itself is dropped.
    /// </summary>
    private static string Walk(Func<Func<TileCoord, bool>, bool> line)
    {
        var seen = new List<string>();
        line(t =>
        {
            seen.Add($"{t.X},{t.Y}");
            return true;
        });
        return string.Join(" ", seen);
    }

    /// <summary>
    /// At a corner the two side tiles come before the diagonal one. From (0, 0) to (3, 1) the line
    /// meets the corner of (1, 0) and (2, 1), so (2, 0) and (1, 1) are asked before (2, 1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0,0")]
    [InlineData(0, 0, 2, 2, "0,0 1,0 0,1 1,1 2,1 1,2 2,2")]
    [InlineData(0, 0, 2, 1, "0,0 1,0 1,1 2,1")]
    [InlineData(0, 0, 3, 1, "0,0 1,0 2,0 1,1 2,1 3,1")]
    [InlineData(0, 0, 1, 2, "0,0 0,1 1,1 1,2")]
    [InlineData(2, 2, 0, 0, "2,2 1,2 2,1 1,1 0,1 1,0 0,0")]
    [InlineData(0, 0, 3, 0, "0,0 1,0 2,0 3,0")]
    [InlineData(-2, -1, 0, 0, "-2,-1 -1,-1 -1,0 0,0")]
    [InlineData(-1, 3, -1, 1, "-1,3 -1,2 -1,1")]
    public void TileCentreLineTestsEveryTouchedTileAndBothCornerNeighbours(int fx, int fy, int tx, int ty, string expected) =>
        Assert.Equal(expected, Walk(test => GridLine.IsClear(new TileCoord(fx, fy), new TileCoord(tx, ty), test)));

    /// <summary>
    /// From (128, 128) to (640, 300) the segment enters row 1 at x of about 509, just short of
    /// column 2 at 512, so (1, 1) is asked and (2, 0) is not.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 200, 240, "0,0")]
    [InlineData(100, 100, 612, 612, "0,0 1,0 0,1 1,1 2,1 1,2 2,2")]
    [InlineData(128, 128, 640, 300, "0,0 1,0 1,1 2,1")]
    [InlineData(256, 100, 100, 400, "1,0 0,0 0,1")]
    [InlineData(300, 600, 300, 100, "1,2 1,1 1,0")]
    public void ExactSegmentWalksTheTilesItPassesFromStartToEnd(int fx, int fy, int tx, int ty, string expected) =>
        Assert.Equal(expected, Walk(test => GridLine.IsClear(new WorldPos(fx, fy), new WorldPos(tx, ty), test)));

    // A line so long that the tiles of the rectangle round it outnumber an int still walks tile by tile to its end.
    [Fact]
    public void TileCentreLineFarAcrossTheGridStaysOnItsWay()
    {
        // The rectangle is 70,001 by 60,001 tiles, about 4.2 billion.
        var from = new TileCoord(-30000, 5);
        var to = new TileCoord(40000, 60005);
        var previous = from;
        int count = 0;
        Assert.True(GridLine.IsClear(from, to, t =>
        {
            if (count++ > 0)
                Assert.True(Math.Abs(t.X - previous.X) <= 1 && Math.Abs(t.Y - previous.Y) <= 1, $"{previous} to {t}");
            Assert.InRange(t.X, from.X, to.X);
            Assert.InRange(t.Y, from.Y, to.Y);
            previous = t;
            return true;
        }));
        Assert.Equal(to, previous);
    }

    [Fact]
    public void BothFormsStopAtTheFirstRejectedTile()
    {
        var asked = new List<TileCoord>();
        bool Test(TileCoord t)
        {
            asked.Add(t);
            return t != new TileCoord(1, 0);
        }

        Assert.False(GridLine.IsClear(new TileCoord(0, 0), new TileCoord(5, 0), Test));
        Assert.Equal(2, asked.Count);

        asked.Clear();
        Assert.False(GridLine.IsClear(new WorldPos(128, 128), new WorldPos(1400, 128), Test));
        Assert.Equal(2, asked.Count);
        // Row 1 holds y = 256 to 511, so this segment does not touch (1, 0).
        Assert.True(GridLine.IsClear(new WorldPos(128, 300), new WorldPos(1400, 300), Test));
    }

    [Fact]
    public void ExactSegmentThroughACornerFailsWhenOneSideTileIsBlocked()
    {
        // From the centre of (0, 0) to the centre of (1, 1) the segment touches (1, 0) and (0, 1) only at a corner.
        var from = new WorldPos(128, 128);
        var to = new WorldPos(384, 384);
        Assert.False(GridLine.IsClear(from, to, t => t != new TileCoord(0, 1)));
        Assert.False(GridLine.IsClear(from, to, t => t != new TileCoord(1, 0)));
        Assert.True(GridLine.IsClear(from, to, t => t != new TileCoord(2, 0)));
    }
}
