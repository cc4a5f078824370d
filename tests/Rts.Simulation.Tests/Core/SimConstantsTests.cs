/*
 * Checks how seconds and tile speeds from the data become whole ticks and subunits.
 */
using Rts.Simulation.Core;

namespace Rts.Simulation.Tests.Core;

public class SimConstantsTests
{
    /// <summary>
    /// With ten ticks a second, 0.25 seconds is 2.5 ticks and becomes 3.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("-3", 1)]
    [InlineData("0.25", 3)]
    [InlineData("1.5", 15)]
    [InlineData("0.01", 1)]
    public void SecondsToTicksLastsAtLeastOneTick(string seconds, int expected) =>
        Assert.Equal(expected, SimConstants.SecondsToTicks(decimal.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// One tile is 256 subunits, so 1.2 tiles a second is 30.72 a tick, rounded to 31.
    /// </summary>
    [Theory]
    [InlineData("1", 26)]
    [InlineData("1.2", 31)]
    public void SpeedRoundsAfterExactDivision(string tilesPerSecond, int expected) =>
        Assert.Equal(expected, SimConstants.TilesPerSecondToSubunitsPerTick(decimal.Parse(tilesPerSecond, System.Globalization.CultureInfo.InvariantCulture)));
}
