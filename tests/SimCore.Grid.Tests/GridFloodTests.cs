/*
 * Checks GridFlood on a small hand-drawn map of 5 by 4 tiles. Reachable returns one flag per tile,
 * stored row by row, so tile (x, y) is read at y * 5 + x. AllConnected gives a yes or no for a
 * list of points, and both take the same Open test as their idea of a passable tile.
 */
namespace SimCore.Grid.Tests;

public class GridFloodTests
{
    private static readonly string[] Rows =
    {
        "..X..",
        "..X..",
        "XXX..",
        ".....",
    };

    private static bool Open(TileCoord t) => Rows[t.Y][t.X] == '.';

    [Fact]
    public void FloodFlagsTheStartAndEverythingItsFourNeighboursReach()
    {
        // The walls close off the 2 by 2 pocket in the top left corner, hence exactly four flags.
        bool[] flags = GridFlood.Reachable(5, 4, new TileCoord(0, 0), Open);
        Assert.True(flags[0]);
        Assert.True(flags[1 * 5 + 1]);
        Assert.False(flags[0 * 5 + 3]);
        Assert.False(flags[3 * 5 + 0]);
        Assert.Equal(4, flags.Count(f => f));
    }

    [Fact]
    public void AnImpassableStartIsFlaggedButNotItsImpassableNeighbours()
    {
        // The start (2, 1) is wall between the two halves, so the flood leaves it west to (1, 1)
        // and east to (3, 1).
        bool[] flags = GridFlood.Reachable(5, 4, new TileCoord(2, 1), Open);
        Assert.True(flags[1 * 5 + 2]);
        Assert.False(flags[0 * 5 + 2]);
        Assert.False(flags[2 * 5 + 2]);
        Assert.True(flags[0 * 5 + 0]);
        Assert.True(flags[3 * 5 + 4]);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("0,0", true)]
    [InlineData("0,0 1,1", true)]
    [InlineData("3,0 0,3 4,3", true)]
    [InlineData("0,0 3,0", false)]
    [InlineData("3,0 4,3 1,0", false)]
    public void AllConnectedAsksWhetherEveryPointIsReachableFromTheFirst(string points, bool expected)
    {
        var tiles = points.Length == 0
            ? new List<TileCoord>()
            : points.Split(' ').Select(p => p.Split(',')).Select(p => new TileCoord(int.Parse(p[0]), int.Parse(p[1]))).ToList();
        Assert.Equal(expected, GridFlood.AllConnected(5, 4, tiles, Open));
    }

    [Fact]
    public void PointsOffTheGridAreRefused()
    {
        // (5, 0) is one column past the last and (0, 4) one row past it.
        Assert.Throws<ArgumentOutOfRangeException>(() => GridFlood.Reachable(5, 4, new TileCoord(5, 0), Open));
        Assert.Throws<ArgumentOutOfRangeException>(() => GridFlood.AllConnected(5, 4, new[] { new TileCoord(0, 0), new TileCoord(0, 4) }, Open));
    }
}
