/*
 * Checks the rules, unit conversion and hull limit of drivetrain definitions. Entries are written
 * as JSON, wrapped by DataTestLoad and run through the loader, so the tests see what a game file
 * would produce. Refused entries are judged by their exact error list, accepted ones by the values
 * on the loaded definition.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class DrivetrainDefTests
{
    /// <summary>
    /// Each row fills in the speed and turn rate unless one of them is under test, because leaving
    /// either out is an error of its own. Several values sit just past the limit: -91 against -90,
    /// and six characters against five.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "d", "turnRateDegrees": 1 }""", "maxSpeedTiles must be positive.")]
    [InlineData("""{ "id": "d", "maxSpeedTiles": 1, "turnRateDegrees": 1, "healthBonusPercent": -91 }""", "healthBonusPercent cannot be below -90.")]
    [InlineData("""{ "id": "d", "maxSpeedTiles": 1, "turnRateDegrees": 1, "armorBonus": -1 }""", "armorBonus cannot be negative.")]
    [InlineData("""{ "id": "d", "maxSpeedTiles": 1 }""", "turnRateDegrees must be positive.")]
    [InlineData("""{ "id": "d", "maxSpeedTiles": 1, "turnRateDegrees": 1, "abbreviation": "SIXSIX" }""", "abbreviation must be 1-5 characters.")]
    [InlineData("""{ "id": "d", "maxSpeedTiles": 1, "turnRateDegrees": 1, "cost": -1 }""", "cost cannot be negative.")]
    [InlineData("""{ "id": "d", "maxSpeedTiles": 1, "turnRateDegrees": 1, "buildWork": -1 }""", "buildWork cannot be negative.")]
    public void ChecksGiveTheirMessage(string entry, string message)
    {
        Assert.Equal(["DrivetrainDef 'd': " + message], DataTestLoad.Errors("drivetrains", entry));
    }

    /// <summary>
    /// The expected values fit 256 subunits a tile and ten ticks a second, rounded to nearest: 1.2
    /// gives 30.72, so 31, and 1 gives 25.6, so 26. A speed of 0.01 gives 0.256 and ends as 0,
    /// though it passes the rule that speed must be positive.
    /// </summary>
    [Theory]
    [InlineData("1.2", 31)]
    [InlineData("1", 26)]
    [InlineData("0.01", 0)]
    public void TopSpeedConvertsToSubunitsPerTick(string tiles, int subunits)
    {
        // The speed is pasted in as text, so the loader parses the number exactly as the row
        // spells it.
        GameData data = DataTestLoad.LoadValid(DataTestLoad.File("drivetrains",
            "{ \"id\": \"d\", \"maxSpeedTiles\": " + tiles + ", \"turnRateDegrees\": 90, \"movementClass\": \"tracked\" }"));

        DrivetrainDef drive = data.Drivetrains.Get("d");
        Assert.Equal(subunits, drive.MaxSpeedSubunitsPerTick);
        // The lower-case name in the JSON must map to the enum member.
        Assert.Equal(MovementClass.Tracked, drive.MovementClass);
    }

    [Fact]
    public void CanCarryRefusesHullsAboveItsLimit()
    {
        GameData data = DataTestLoad.LoadValid(
            DataTestLoad.File("drivetrains", """{ "id": "d", "name": "Wheels", "maxSpeedTiles": 1, "turnRateDegrees": 90, "maxHullSize": "medium" }"""),
            DataTestLoad.File("hulls",
                """{ "id": "big", "name": "Bastion", "health": 1, "buildWork": 1, "size": "heavy" }""",
                """{ "id": "mid", "name": "Warden", "health": 1, "buildWork": 1, "size": "medium" }"""));
        DrivetrainDef drive = data.Drivetrains.Get("d");

        // Heavy lies above the medium limit. The message is built from display names, not ids,
        // which is why the entries set both.
        Assert.False(drive.CanCarry(data.Hulls.Get("big"), out string? error));
        Assert.Equal("Wheels only carry a medium hull, not Bastion.", error);
        // The limit is inclusive, so a medium hull fits. Reusing the same variable shows that
        // success clears the earlier message to null.
        Assert.True(drive.CanCarry(data.Hulls.Get("mid"), out error));
        Assert.Null(error);
    }
}
