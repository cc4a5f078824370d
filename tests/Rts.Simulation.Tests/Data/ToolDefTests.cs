/*
 * Checks the rules for tools and the values derived from them at load. Each refusal row lists the
 * complete set of messages for one entry; the second test loads one tool for each of three kinds
 * and reads back rates per tick and distances in subunits.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class ToolDefTests
{
    /// <summary>
    /// A missing rate fails two checks, and sensors are exempt from both. At ten ticks a second
    /// 0.004 is 0.4 thousandths a tick, which rounds to 0 and is refused, whereas
    /// StructureDef.MilliPerTick lifts the same rate to 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "t" }""", new[] { "ratePerSecond must be positive.", "ratePerSecond is too small (under a thousandth a tick)." })]
    [InlineData("""{ "id": "t", "kind": "sense" }""", new[] { "sensors need sightBonusTiles." })]
    [InlineData("""{ "id": "t", "kind": "sense", "sightBonusTiles": 21 }""", new[] { "sightBonusTiles must be between 0 and 20." })]
    [InlineData("""{ "id": "t", "ratePerSecond": 1, "rangeTiles": 0 }""", new[] { "rangeTiles must be positive." })]
    [InlineData("""{ "id": "t", "kind": "mine", "ratePerSecond": 1 }""", new[] { "mining and hauling tools need a capacity." })]
    [InlineData("""{ "id": "t", "kind": "haul", "ratePerSecond": 1, "capacity": 0 }""", new[] { "mining and hauling tools need a capacity." })]
    [InlineData("""{ "id": "t", "ratePerSecond": 1, "cost": -1 }""", new[] { "cost and buildWork cannot be negative." })]
    [InlineData("""{ "id": "t", "ratePerSecond": 0.001 }""", new[] { "ratePerSecond is too small (under a thousandth a tick)." })]
    [InlineData("""{ "id": "t", "ratePerSecond": 0.004 }""", new[] { "ratePerSecond is too small (under a thousandth a tick)." })]
    public void ChecksGiveTheirMessages(string entry, string[] messages)
    {
        Assert.Equal(messages.Select(m => "ToolDef 't': " + m), DataTestLoad.Errors("tools", entry));
    }

    [Fact]
    public void DerivedValuesAreConvertedOnce()
    {
        GameData data = DataTestLoad.LoadValid(DataTestLoad.File("tools",
            """{ "id": "dig", "kind": "mine", "ratePerSecond": 0.005, "capacity": 5 }""",
            """{ "id": "eye", "kind": "sense", "sightBonusTiles": 2.5 }""",
            """{ "id": "fix", "kind": "repair", "ratePerSecond": 12.5, "rangeTiles": 2 }"""));

        // 0.005 a second is half a thousandth a tick and rounds up to 1, the smallest rate that
        // passes.
        Assert.Equal(1, data.Tools.Get("dig").MilliPerTick);
        // No range is given, so 384 is the default of one and a half tiles.
        Assert.Equal(384, data.Tools.Get("dig").RangeSubunits);
        Assert.Equal(0, data.Tools.Get("eye").MilliPerTick);
        Assert.Equal(640, data.Tools.Get("eye").SightBonusSubunits);
        // 12.5 a second is 1.25 a tick, or 1250 thousandths.
        Assert.Equal(1250, data.Tools.Get("fix").MilliPerTick);
        Assert.Equal(512, data.Tools.Get("fix").RangeSubunits);
    }
}
