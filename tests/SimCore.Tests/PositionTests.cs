/*
 * Pins the conversions between world positions and tiles, at 256 subunits to a tile, along with
 * distances, text forms and rounding.
 */
namespace SimCore.Tests;

public class PositionTests
{
    /// <summary>
    /// Truncating division would put -1 in tile 0; 255 is still the last subunit of tile 0.
    /// </summary>
    [Fact]
    public void TileOfNegativePositionRoundsDown() => Assert.Equal(new TileCoord(-1, 0), TileCoord.FromWorld(new WorldPos(-1, 255)));

    [Fact]
    public void TileCentreAndOrigin()
    {
        Assert.Equal(new WorldPos(640, 896), new TileCoord(2, 3).Center);
        Assert.Equal(new WorldPos(512, 768), new TileCoord(2, 3).Origin);
    }

    [Fact]
    public void TextForms()
    {
        Assert.Equal("(384, 128)", new WorldPos(384, 128).ToString());
        Assert.Equal("[12, 7]", new TileCoord(12, 7).ToString());
    }

    [Fact]
    public void DistanceIsSquaredInSixtyFourBits()
    {
        // The squares sum to 20,000,000,000, past the int range, and the root 141421.35 comes back
        // rounded down.
        var a = new WorldPos(0, 0);
        var b = new WorldPos(100000, 100000);
        Assert.Equal(20_000_000_000L, a.DistanceSquaredTo(b));
        Assert.Equal(141421, a.DistanceTo(b));
    }

    [Fact]
    public void ChebyshevDistance() => Assert.Equal(5, new TileCoord(1, 1).ChebyshevDistanceTo(new TileCoord(-2, 6)));

    [Fact]
    public void TilesToSubunitsRoundsHalfAway() => Assert.Equal(128, GridScale.TilesToSubunits(0.5m));
}
