/*
 * Checks the limits and defaults of roads loaded from JSON. Errors puts a fragment into an
 * otherwise sound road and returns the load messages, which must match exactly; the last test
 * reads a loaded road back.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class RoadDefTests
{
    /// <summary>
    /// Supplies buildWork because a road without it is refused, which would add a second message to
    /// each row.
    /// </summary>
    private static List<string> Errors(string members) =>
        DataTestLoad.FileErrors("""{ "roads": [ { "id": "r", "buildWork": 1, """ + members + " } ] }");

    /// <summary>
    /// 99 and 301 lie one step outside the allowed 100 to 300.
    /// </summary>
    [Theory]
    [InlineData(""" "speedPercent": 99 """, "speedPercent must be between 100 and 300.")]
    [InlineData(""" "speedPercent": 301 """, "speedPercent must be between 100 and 300.")]
    [InlineData(""" "cost": -1 """, "cost cannot be negative.")]
    [InlineData(""" "rank": 0 """, "rank must be at least 1.")]
    [InlineData(""" "textureTiles": 0 """, "textureTiles must be positive.")]
    public void RefusesBadRoads(string members, string message) =>
        Assert.Equal(["RoadDef 'r': " + message], Errors(members));

    [Fact]
    public void ARoadNeedsWork() =>
        Assert.Equal(["RoadDef 'r': buildWork must be positive."], DataTestLoad.FileErrors("""{ "roads": [ { "id": "r" } ] }"""));

    [Fact]
    public void ThreeHundredPercentIsTheFastestRoad()
    {
        GameData data = DataTestLoad.LoadValid("""{ "roads": [ { "id": "r", "buildWork": 1, "speedPercent": 300 } ] }""");

        RoadDef road = data.Roads.Get("r");
        // The JSON sets none of these three, so this pins their defaults.
        Assert.Equal((1, "#8A7A66", 3m), (road.Rank, road.Color, road.TextureTiles));
    }
}
