/*
 * Pins the start positions placed round the edges of a map: their order, their rounding and the
 * accepted range of counts. The order matters because a smaller count takes a prefix of the same
 * list.
 */
namespace SimCore.Grid.Tests;

public class StartLayoutTests
{
    /// <summary>
    /// With margin 4 the far sides are 64 - 1 - 4 = 59 and 48 - 1 - 4 = 43; the middles are 64 / 2
    /// = 32 and 48 / 2 = 24.
    /// </summary>
    [Fact]
    public void StartsBeginWithOppositeCornersThenTheOtherCornersThenEdgeMiddles()
    {
        Assert.Equal(
            new[]
            {
                new TileCoord(4, 4), new TileCoord(59, 43), new TileCoord(59, 4), new TileCoord(4, 43),
                new TileCoord(32, 4), new TileCoord(32, 43), new TileCoord(4, 24), new TileCoord(59, 24),
            },
            StartLayout.AroundEdges(64, 48, 4, 8));
    }

    [Fact]
    public void CountTakesTheFirstStartsAndOddSizesTruncate()
    {
        Assert.Equal(new[] { new TileCoord(4, 4), new TileCoord(59, 43), new TileCoord(59, 4) }, StartLayout.AroundEdges(64, 48, 4, 3));
        Assert.Empty(StartLayout.AroundEdges(64, 48, 4, 0));
        var odd = StartLayout.AroundEdges(5, 3, 0, 8);
        // 5 / 2 gives 2 and 3 / 2 gives 1; entries 4 and 6 are the top and left middles.
        Assert.Equal((new TileCoord(2, 0), new TileCoord(0, 1)), (odd[4], odd[6]));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void CountsOutsideZeroToEightAreRefused(int count)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => StartLayout.AroundEdges(64, 48, 4, count));
        Assert.Equal("count", error.ParamName);
        // Only the beginning is compared, since the exception adds the parameter name to its
        // message.
        Assert.StartsWith("Count must be between 0 and 8.", error.Message, StringComparison.Ordinal);
    }
}
