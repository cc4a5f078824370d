/*
 * Pins how HeightBands labels a tile: the cliff rule on slope goes first, then the height bands in
 * the order they were added, and the constructor's label is used when nothing matches. Each case
 * classifies a one-tile map built from four corner heights, except the Apply test, which records
 * the order of visits.
 */
using SimCore.Grid.Tests.TestSupport;

namespace SimCore.Grid.Tests;

public class HeightBandsTests
{
    private static readonly TileCoord Tile = new(0, 0);

    /// <summary>
    /// 3 is below both limits, yet "a" wins because it was added first. 10 gives "peak", so a
    /// band's limit is exclusive.
    /// </summary>
    [Theory]
    [InlineData(3, "a")]
    [InlineData(7, "a")]
    [InlineData(10, "peak")]
    public void FirstMatchingBandWinsInTheOrderAdded(int average, string expected)
    {
        var bands = new HeightBands<string>("peak").Below(10, "a").Below(5, "b");
        Assert.Equal(expected, bands.Classify(Flat(average), Tile));
    }

    [Theory]
    [InlineData(3, "b")]
    [InlineData(7, "a")]
    [InlineData(12, "peak")]
    public void NarrowerBandAddedFirstTakesTheLowTiles(int average, string expected)
    {
        var bands = new HeightBands<string>("peak").Below(5, "b").Below(10, "a");
        Assert.Equal(expected, bands.Classify(Flat(average), Tile));
    }

    /// <summary>
    /// Slope is highest minus lowest corner and must exceed the limit: 9 is a cliff, 8 is not.
    /// Cliffs wins although it is added after Below.
    /// </summary>
    [Theory]
    [InlineData(0, 9, "cliff")]
    [InlineData(0, 8, "low")]
    [InlineData(50, 59, "cliff")]
    [InlineData(50, 58, "peak")]
    public void TilesSteeperThanTheCliffSlopeAreCliffsWhateverTheirHeight(int low, int high, string expected)
    {
        var bands = new HeightBands<string>("peak").Below(20, "low").Cliffs(8, "cliff");
        Assert.Equal(expected, bands.Classify(TerrainTestMaps.OneTile(low, low, low, high), Tile));
    }

    [Fact]
    public void LaterCliffRuleReplacesTheEarlierOne()
    {
        var bands = new HeightBands<string>("peak").Cliffs(2, "old").Cliffs(8, "new");
        Assert.Equal("peak", bands.Classify(TerrainTestMaps.OneTile(0, 0, 0, 5), Tile));
        Assert.Equal("new", bands.Classify(TerrainTestMaps.OneTile(0, 0, 0, 9), Tile));
    }

    [Fact]
    public void ApplyVisitsRowsThenColumns()
    {
        var map = TerrainTestMaps.Numbered(3, 2);
        var bands = new HeightBands<string>("high").Below(100, "low");
        var visits = new List<string>();

        bands.Apply(map, (t, terrain) => visits.Add($"{t} {terrain}"));

        Assert.Equal(new[] { "[0, 0] low", "[1, 0] low", "[2, 0] low", "[0, 1] high", "[1, 1] high", "[2, 1] high" }, visits);
    }

    /// <summary>
    /// Equal corners give slope zero, which keeps cliff rules out of the band tests.
    /// </summary>
    private static Heightmap Flat(int height) => TerrainTestMaps.OneTile(height, height, height, height);
}
