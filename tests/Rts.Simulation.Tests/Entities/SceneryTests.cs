/*
 * Checks what the Scenery constructor derives from its definition and which fields reach the
 * entity hash. The hash tests compare EntitiesHash.Of before and after a change, so a field that
 * matters must alter the value, and one that has no meaning for that kind of scenery must leave it
 * alone.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Entities;

public class SceneryTests
{
    [Theory]
    [InlineData("pool", -2)]
    [InlineData("rock", -1)]
    [InlineData("vein", -1)]
    [InlineData("boulder", -1)]
    public void PoolsBelongToTheWildlifeEverythingElseIsNeutral(string def, int owner) =>
        Assert.Equal(owner, new Scenery(SceneryType(def), new TileCoord(1, 1)).Owner);

    /// <summary>
    /// Anything but a vein ignores the quality passed in and reports 100, whether the value was
    /// lower or higher.
    /// </summary>
    [Theory]
    [InlineData("vein", 50, 50)]
    [InlineData("rock", 50, 100)]
    [InlineData("pool", 120, 100)]
    public void OnlyVeinsKeepTheirQuality(string def, int quality, int expected) =>
        Assert.Equal(expected, new Scenery(SceneryType(def), new TileCoord(1, 1), 10, quality).QualityPercent);

    [Fact]
    public void NewSceneryStandsAtItsFootprintCentreAtFullHealth()
    {
        var boulder = new Scenery(SceneryType("boulder"), new TileCoord(3, 3));
        Assert.Equal(EntityKind.Scenery, boulder.Kind);
        // A tile is 256 subunits wide. The boulder covers 2 by 1 tiles from (3, 3): x = 768 + 256
        // = 1024 and y = 768 + 128 = 896.
        Assert.Equal(new WorldPos(1024, 896), boulder.Position);
        Assert.Equal((0, 0), (boulder.Amount, boulder.StartAmount));
        Assert.Equal(-1000, boulder.LastHitTick);

        var rock = new Scenery(SceneryType("rock"), new TileCoord(0, 0), 70);
        Assert.Equal((50, 50), (rock.Health, rock.MaxHealth));
        rock.Amount = 20;
        // StartAmount keeps the 70 from the constructor while Amount is used up.
        Assert.Equal(70, rock.StartAmount);
    }

    [Fact]
    public void PoolFieldsFeedOnlyAPoolsHash()
    {
        var pool = new Scenery(SceneryType("pool"), new TileCoord(2, 2));
        var rock = new Scenery(SceneryType("rock"), new TileCoord(2, 2), 10);
        Assert.Equal(EntitiesHash.Of(new Scenery(SceneryType("pool"), new TileCoord(2, 2))), EntitiesHash.Of(pool));
        uint poolBefore = EntitiesHash.Of(pool);
        uint rockBefore = EntitiesHash.Of(rock);

        // Both get the same four writes, so the different outcome can only come from the kind of
        // scenery.
        foreach (var s in new[] { pool, rock })
        {
            s.NextSpawnTick = 9;
            s.YoungUntilTick = 9;
            s.WormReleased = true;
            s.LastHitTick = 9;
        }

        Assert.NotEqual(poolBefore, EntitiesHash.Of(pool));
        Assert.Equal(rockBefore, EntitiesHash.Of(rock));
        rock.Amount = 9;
        Assert.NotEqual(rockBefore, EntitiesHash.Of(rock));
        // Two veins that differ only in quality must hash differently.
        Assert.NotEqual(EntitiesHash.Of(new Scenery(SceneryType("vein"), new TileCoord(2, 2), 10, 50)),
            EntitiesHash.Of(new Scenery(SceneryType("vein"), new TileCoord(2, 2), 10, 60)));
    }
}
