/*
 * Checks when terrain can be built on and which speed tables and settings are refused. The tests
 * put JSON into a single terrain type and either read IsBuildable from the loaded data or compare
 * the messages.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class TerrainTypeDefTests
{
    /// <summary>
    /// Wheeled and tracked speeds must both be above 0. The second row has full hover and legged
    /// speeds and is still not buildable, so those do not count.
    /// </summary>
    [Theory]
    [InlineData("""{ "wheeled": 100, "tracked": 100 }""", true)]
    [InlineData("""{ "wheeled": 0, "tracked": 50, "hover": 100, "legged": 100 }""", false)]
    [InlineData("""{ "wheeled": 50, "tracked": 0 }""", false)]
    public void OnlyGroundBothVehicleKindsCrossIsBuildable(string speeds, bool buildable)
    {
        GameData data = DataTestLoad.LoadValid("""{ "terrainTypes": [ { "id": "t", "speedPercent": """ + speeds + " } ] }");

        Assert.Equal(buildable, data.TerrainTypes.Get("t").IsBuildable);
    }

    /// <summary>
    /// An empty speedPercent is accepted and only null is refused, so the rows with {} isolate the
    /// other member.
    /// </summary>
    [Theory]
    [InlineData(""" "speedPercent": null """, "speedPercent is required.")]
    [InlineData(""" "speedPercent": {}, "textureTiles": 0 """, "textureTiles must be positive.")]
    [InlineData(""" "speedPercent": {}, "maxSlope": -1 """, "maxSlope can't be negative (0: no limit).")]
    [InlineData(""" "speedPercent": { "walker": 201 } """, "speedPercent values must be between 0 and 200.")]
    [InlineData(""" "speedPercent": { "hover": -1 } """, "speedPercent values must be between 0 and 200.")]
    public void RefusesBadTerrain(string members, string message) =>
        Assert.Equal(["TerrainTypeDef 't': " + message],
            DataTestLoad.FileErrors("""{ "terrainTypes": [ { "id": "t", """ + members + " } ] }"));

    /// <summary>
    /// Each value is checked by itself: 300 and 250 are over the limit and 200 is exactly on it,
    /// which makes two messages.
    /// </summary>
    [Fact]
    public void EveryBadSpeedIsReported() =>
        Assert.Equal(2, DataTestLoad.FileErrors("""
            { "terrainTypes": [ { "id": "t", "speedPercent": { "wheeled": 300, "legged": 250, "tracked": 200 } } ] }
            """).Count);
}
