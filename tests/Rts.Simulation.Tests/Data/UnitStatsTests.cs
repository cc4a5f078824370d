/*
 * Checks how a hull, a drivetrain, weapons and tools are combined into one unit's figures. The
 * tests take parts from a small JSON set, pass them to UnitStats and compare health, cost, load,
 * speed, turning and sight. The parts are chosen so that each result can be worked out by hand.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class UnitStatsTests
{
    // 3.90625 tiles a second is exactly 100 subunits a tick.
    private const string Parts = """
    {
      "hulls": [
        { "id": "light", "name": "Light", "health": 100, "armor": 3, "cost": 40, "buildWork": 30, "drivetrainCostPercent": 150,
          "sightTiles": 5, "turrets": [ { "size": "light" }, { "size": "light" } ] },
        { "id": "medium", "name": "Medium", "size": "medium", "health": 200, "buildWork": 1 },
        { "id": "heavy", "name": "Heavy", "size": "heavy", "health": 300, "buildWork": 1, "turnRatePercent": 150, "populationSlots": 5 },
        { "id": "blob", "name": "Blob", "wildlife": true, "health": 50, "buildWork": 1 }
      ],
      "plating": [ { "id": "plate", "armor": 1, "tag": "P" } ],
      "drivetrains": [
        { "id": "fast", "name": "Fast", "movementClass": "hover", "maxSpeedTiles": 3.90625, "turnRateDegrees": 90,
          "healthBonusPercent": 20, "armorBonus": 2, "cost": 10, "buildWork": 20 },
        { "id": "slow", "name": "Slow", "maxSpeedTiles": 0.01, "turnRateDegrees": 5 }
      ],
      "weapons": [
        { "id": "lump", "name": "Lump", "weight": 15, "damage": 1, "rangeTiles": 2, "reloadSeconds": 1, "cost": 7, "buildWork": 3 }
      ],
      "tools": [ { "id": "eye", "name": "Eye", "kind": "sense", "sightBonusTiles": 2, "cost": 5, "buildWork": 4 } ]
    }
    """;

    /// <summary>
    /// Loaded once and shared by the tests, which only read it.
    /// </summary>
    private static readonly GameData Data = DataTestLoad.LoadValid(Parts);

    [Fact]
    public void PartsAddUpToTheUnit()
    {
        UnitStats stats = UnitStats.ComputeWithTools(Data.Hulls.Get("light"), Data.Drivetrains.Get("fast"),
            [Data.Weapons.Get("lump")], [Data.Tools.Get("eye")]);

        // The drivetrain adds 20 percent to the hull's 100 health and 2 to its armor of 3.
        Assert.Equal((120, 5), (stats.MaxHealth, stats.Armor));
        // The hull's drivetrainCostPercent of 150 turns the drivetrain's cost of 10 into 15 and
        // its work of 20 into 30; weapon and tool are added unchanged.
        Assert.Equal((40 + 7 + 5 + 15, 30 + 3 + 4 + 30), (stats.Cost, stats.BuildWork));
        Assert.Equal((MovementClass.Hover, UnitStats.LightRadius, 1), (stats.MovementClass, stats.CollisionRadius, stats.PopulationSlots));
        // Five tiles of the hull plus two from the sensor.
        Assert.Equal(7 * 256, stats.SightSubunits);
    }

    [Fact]
    public void WeaponWeightSlowsALightHullByAtMostTheCap()
    {
        WeaponDef lump = Data.Weapons.Get("lump");

        UnitStats stats = UnitStats.Compute(Data.Hulls.Get("light"), Data.Drivetrains.Get("fast"), [lump, lump], null);

        // The load stops at 65 percent, so 35 of 100 subunits remain however much is mounted.
        Assert.Equal((65, 35), (stats.LoadPercent, stats.SpeedSubunitsPerTick));
    }

    /// <summary>
    /// One lump weighs 15, which loads the medium hull by 22.5, cut to 22; two lumps load the heavy
    /// hull by only 24. The wildlife hull carries the same two without slowing down.
    /// </summary>
    [Theory]
    [InlineData("medium", 1, 22, 78)]
    [InlineData("heavy", 2, 24, 76)]
    [InlineData("blob", 2, 0, 100)]
    public void BiggerHullsCarryWeightBetterAndWildlifeIgnoresIt(string hull, int lumps, int loadPercent, int speed)
    {
        var weapons = Enumerable.Repeat(Data.Weapons.Get("lump"), lumps).ToList();

        UnitStats stats = UnitStats.Compute(Data.Hulls.Get(hull), Data.Drivetrains.Get("fast"), weapons, null);

        Assert.Equal((loadPercent, speed), (stats.LoadPercent, stats.SpeedSubunitsPerTick));
    }

    /// <summary>
    /// 90 degrees a second is 9 a tick. The heavy hull's 150 percent makes that 13.5, cut to 13,
    /// and 5 a second is only half a degree, lifted to 1. Null stands for no weapons.
    /// </summary>
    [Theory]
    [InlineData("light", "fast", 9)]
    [InlineData("heavy", "fast", 13)]
    [InlineData("light", "slow", 1)]
    public void TurnRateIsDegreesPerTickAndNeverZero(string hull, string drivetrain, int perTick) =>
        Assert.Equal(perTick, UnitStats.Compute(Data.Hulls.Get(hull), Data.Drivetrains.Get(drivetrain), null, null).TurnDegreesPerTick);

    [Fact]
    public void SlowestUnitsStillMove()
    {
        UnitStats stats = UnitStats.Compute(Data.Hulls.Get("heavy"), Data.Drivetrains.Get("slow"), null, null);

        // 0.01 tiles a second is about a quarter of a subunit a tick, which would round to a
        // standstill without the minimum of 1.
        Assert.Equal((1, UnitStats.HeavyRadius, 5), (stats.SpeedSubunitsPerTick, stats.CollisionRadius, stats.PopulationSlots));
    }

    [Fact]
    public void APlatedHullLoadsLikeItsBase()
    {
        // A plated hull is found under the hull:plating id.
        Assert.True(Data.TryGetHull("medium:plate", out HullDef? plated));

        UnitStats stats = UnitStats.Compute(plated, Data.Drivetrains.Get("fast"), [Data.Weapons.Get("lump")], null);

        // The load equals that of the bare medium hull above, so the plated variant keeps its
        // base's size class; the armor is the plate's 1 plus the drivetrain's 2.
        Assert.Equal((22, 1 + 2), (stats.LoadPercent, stats.Armor));
    }
}
