/*
 * Checks the validation of hull entries, the defaults filled in for turrets, sight and population
 * slots, and the arithmetic that combines a hull with a plating. Validation tests pass a whole
 * JSON entry to HullErrors and compare the full error list, so an extra message fails them too.
 * Value tests go through LoadHull, which completes a valid hull and reads it back. The plating
 * tests load both tables and fetch the combined hull by its "h:p" id.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class HullDefTests
{
    /// <summary>
    /// The members text is pasted straight after the last required member, so it must be empty or
    /// begin with a comma.
    /// </summary>
    private static HullDef LoadHull(string members) =>
        DataTestLoad.LoadValid(DataTestLoad.File("hulls", "{ \"id\": \"h\", \"health\": 100, \"buildWork\": 10" + members + " }")).Hulls.Get("h");

    private static List<string> HullErrors(string entry) => DataTestLoad.Errors("hulls", entry);

    /// <summary>
    /// Each entry breaks one rule and must give exactly one message. Some cases are easy to miss:
    /// sightTiles of 0 is refused, two blanks do not count as an abbreviation, a null turret list
    /// gets the turret-count message, and a null turret gets the angle message.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "h", "buildWork": 1 }""", "health must be positive.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "armor": -1 }""", "armor cannot be negative.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "cost": -1 }""", "cost cannot be negative.")]
    [InlineData("""{ "id": "h", "health": 1 }""", "buildWork must be positive.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "speedPercent": 0 }""", "speedPercent must be between 1 and 200.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "turnRatePercent": 201 }""", "turnRatePercent must be between 1 and 200.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "drivetrainCostPercent": 501 }""", "drivetrainCostPercent must be between 1 and 500.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "abbreviation": "ABCDEF" }""", "abbreviation must be 1-5 characters.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "abbreviation": "  " }""", "abbreviation must be 1-5 characters.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "sightTiles": 0 }""", "sightTiles must be between 0 and 20.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "sightTiles": 20.1 }""", "sightTiles must be between 0 and 20.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "turrets": [ {}, {}, {} ] }""", "a hull has at most 2 turrets.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "turrets": null }""", "a hull has at most 2 turrets.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "turrets": [ { "minAngle": 10 } ] }""", "turret angles: minAngle between -180 and 0, maxAngle between 0 and 180.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "turrets": [ { "maxAngle": 181 } ] }""", "turret angles: minAngle between -180 and 0, maxAngle between 0 and 180.")]
    [InlineData("""{ "id": "h", "health": 1, "buildWork": 1, "turrets": [ null ] }""", "turret angles: minAngle between -180 and 0, maxAngle between 0 and 180.")]
    public void ChecksGiveTheirMessage(string entry, string message)
    {
        Assert.Equal(["HullDef 'h': " + message], HullErrors(entry));
    }

    [Fact]
    public void IdWithAColonIsRefused()
    {
        Assert.Equal(["HullDef 'a:b': ids cannot contain ':' (it separates a hull from its plating)."],
            HullErrors("""{ "id": "a:b", "health": 1, "buildWork": 1 }"""));
    }

    [Fact]
    public void EveryFailingCheckAddsItsMessageInOrder()
    {
        // Validation does not stop at the first failure. The two turrets fail separately, one with
        // minAngle above 0 and one with maxAngle below 0, so the same angle message appears twice.
        Assert.Equal([
            "HullDef 'h': health must be positive.",
            "HullDef 'h': buildWork must be positive.",
            "HullDef 'h': sightTiles must be between 0 and 20.",
            "HullDef 'h': turret angles: minAngle between -180 and 0, maxAngle between 0 and 180.",
            "HullDef 'h': turret angles: minAngle between -180 and 0, maxAngle between 0 and 180.",
        ], HullErrors("""{ "id": "h", "sightTiles": -1, "turrets": [ { "minAngle": 1 }, { "maxAngle": -1 } ] }"""));
    }

    [Fact]
    public void SightOfTwentyTilesPassesAndConvertsToSubunits()
    {
        // A tile is 256 subunits, so 20 tiles give 5120. The hull without sightTiles gives 2048,
        // which is a default of 8 tiles.
        Assert.Equal(5120, LoadHull(""", "sightTiles": 20""").SightSubunits);
        Assert.Equal(2048, LoadHull("").SightSubunits);
    }

    [Theory]
    [InlineData("light", TurretSize.Light)]
    [InlineData("medium", TurretSize.Medium)]
    [InlineData("heavy", TurretSize.Heavy)]
    public void HullWithoutTurretsGetsOneFullMountOfItsSize(string size, TurretSize expected)
    {
        // With no turrets listed, the hull gets one mount of its own size that covers the full
        // circle. An unplated hull is also its own BaseHull, so callers can read that property
        // without a null check.
        HullDef hull = LoadHull(", \"size\": \"" + size + "\"");

        TurretMountDef mount = Assert.Single(hull.Turrets);
        Assert.Equal(expected, mount.Size);
        Assert.Equal(-180, mount.MinAngle);
        Assert.Equal(180, mount.MaxAngle);
        Assert.True(mount.TurnsFully);
        Assert.Same(hull, hull.BaseHull);
        Assert.Null(hull.Plating);
    }

    [Fact]
    public void GivenTurretsAreKeptWithTheirDefaults()
    {
        // The first turret gives no size and becomes medium even though the hull is heavy: the
        // hull's size is used only when no turrets are listed. The second starts at -179, one
        // degree short of the full circle, so it does not count as turning fully.
        HullDef hull = LoadHull(""", "size": "heavy", "turrets": [ { "forward": 0.5 }, { "size": "light", "minAngle": -179, "side": -0.25 } ]""");

        Assert.Equal(2, hull.Turrets.Count);
        Assert.Equal(TurretSize.Medium, hull.Turrets[0].Size);
        Assert.Equal(0.5m, hull.Turrets[0].Forward);
        Assert.Equal(TurretSize.Light, hull.Turrets[1].Size);
        Assert.False(hull.Turrets[1].TurnsFully);
    }

    /// <summary>
    /// Zero or a negative populationSlots means "not given", and the size decides: light 1, medium
    /// 2, heavy 3. A positive value such as 5 replaces that.
    /// </summary>
    [Theory]
    [InlineData("light", 0, 1)]
    [InlineData("medium", 0, 2)]
    [InlineData("heavy", -1, 3)]
    [InlineData("medium", 5, 5)]
    public void SlotsFollowSizeUnlessGiven(string size, int populationSlots, int slots)
    {
        Assert.Equal(slots, LoadHull(", \"size\": \"" + size + "\", \"populationSlots\": " + populationSlots).Slots);
    }

    [Fact]
    public void PlatingAddsArmourSlowsAndCostsScaledByTheHull()
    {
        // The numbers are picked to expose rounding. Turn rate is 90 * 55 / 100 = 49.5, cut to 49;
        // speed is 1 * 50 / 100 = 0.5, which must end at 1 and not 0. The 150 percent applies to
        // the plating's share alone: cost 100 + 45 = 145, and build work 40 + 10.5, cut to 50.
        GameData data = DataTestLoad.LoadValid(
            DataTestLoad.File("hulls", """{ "id": "h", "name": "Tank", "health": 100, "buildWork": 40, "armor": 3, "cost": 100, "speedPercent": 1, "turnRatePercent": 90, "drivetrainCostPercent": 150 }"""),
            DataTestLoad.File("plating", """{ "id": "p", "name": "Ceramic", "armor": 4, "tag": "C", "speedPercent": 50, "turnRatePercent": 55, "cost": 30, "buildWork": 7 }"""));

        Assert.True(data.TryGetHull("h:p", out HullDef? plated));
        HullDef hull = data.Hulls.Get("h");
        Assert.Equal("h:p", plated.Id);
        Assert.Equal("Tank (Ceramic)", plated.Name);
        Assert.Equal(7, plated.Armor);
        Assert.Equal(1, plated.SpeedPercent);
        Assert.Equal(49, plated.TurnRatePercent);
        Assert.Equal(145, plated.Cost);
        Assert.Equal(50, plated.BuildWork);
        // The plated hull shares the base hull's turret list, so changing that list through one
        // would show in the other.
        Assert.Same(hull.Turrets, plated.Turrets);
        Assert.Equal(hull.Health, plated.Health);
        Assert.Same(data.Plating.Get("p"), plated.Plating);
        // Combining must leave the base hull untouched, since the table and other combinations
        // keep using it.
        Assert.Equal(3, hull.Armor);
    }

    [Fact]
    public void HugePlatingValuesSaturateInsteadOfWrapping()
    {
        // The armour sum is twice int.MaxValue, and the cost is 2,000,000,000 plus five times
        // that, 12,000,000,000. Both exceed an int and must stop at int.MaxValue; plain int
        // addition would turn the armour into -2.
        GameData data = DataTestLoad.LoadValid(
            DataTestLoad.File("hulls", """{ "id": "h", "health": 1, "buildWork": 1, "armor": 2147483647, "cost": 2000000000, "drivetrainCostPercent": 500 }"""),
            DataTestLoad.File("plating", """{ "id": "p", "armor": 2147483647, "tag": "C", "cost": 2000000000 }"""));

        Assert.True(data.TryGetHull("h:p", out HullDef? plated));
        Assert.Equal(int.MaxValue, plated.Armor);
        Assert.Equal(int.MaxValue, plated.Cost);
    }
}
