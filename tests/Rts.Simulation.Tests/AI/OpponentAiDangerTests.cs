/*
 * Checks how the rival AI judges danger and enemy strength: which spots guard a rock, what counts
 * as a danger spot, what threatens a building and which enemy forces it knows. Each test builds a
 * small world with the AiTestWorld helpers, completes the setup and puts its questions to an
 * OpponentAi for player 1, with player 0 as the enemy. Positions are in world units, 256 to a
 * tile.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiDangerTests
{
    /// <summary>
    /// Six tiles are 6 * 256 = 1536 units, and the limit itself still guards; 1537 does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1536, true)]
    [InlineData(1537, false)]
    public void ARockIsGuardedByADangerSpotWithinSixTiles(int dx, bool guarded)
    {
        GameSimulation sim = Blank();
        Scenery rock = Scenery(sim, "rock_mineral", 10, 10);
        var spot = new WorldPos(rock.Position.X + dx, rock.Position.Y);

        // The far spot comes first, so the answer must come from looking through the whole list.
        Assert.Equal(guarded, OpponentAi.Guarded([new WorldPos(0, 40 * 256), spot], rock));
        Assert.False(OpponentAi.Guarded([], rock));
    }

    [Fact]
    public void DangerSpotsAreWildlifeInSightAndPoolsOnExploredGround()
    {
        GameSimulation sim = Blank(seesAll: false);
        Place(sim, "command_center", 1, 4, 4);
        Unit slime = Slime(sim, 9, 6);
        Slime(sim, 40, 40);
        Scenery pool = Scenery(sim, "ooze_pool", 8, 9);
        Scenery(sim, "ooze_pool", 40, 30);
        Spawn(sim, "tpl_scout", 0, 7, 7);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        // Wildlife comes before pools. The enemy scout stands close by but is no wildlife, and the
        // slime and pool near (40, 40) are out of sight and unexplored.
        Assert.Equal([slime.Position, pool.Position], ai.DangerSpots(sim));
    }

    // The guard tower's gun reaches 5 tiles: threats are counted out to 11 tiles.
    [Theory]
    [InlineData(7, true, 1, 0)]
    [InlineData(11, true, 1, 0)]
    [InlineData(12, true, 0, 0)]
    [InlineData(5, false, 0, 0)]
    public void ASlimeApproachingATowerIsCountedUntilItIsInRange(int tiles, bool quiet, int slimes, int armored)
    {
        // Within reach, at 5 tiles, the answer turns false and the counts stay 0; at 12 tiles the
        // tower is quiet with nothing to count.
        GameSimulation sim = Blank();
        Structure tower = Place(sim, "guard_tower", 1, 10, 10);
        Slime(sim, 10 + tiles, 10);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        Assert.Equal(quiet, ai.SizeUpThreat(sim, tower, out int s, out int a));
        Assert.Equal((slimes, armored), (s, a));
    }

    [Fact]
    public void EnemyBuildingsInRangeAddToTheArmourButAnEnemyUnitInRangeStopsTheCount()
    {
        GameSimulation sim = Blank();
        Structure tower = Place(sim, "guard_tower", 1, 10, 10);
        Place(sim, "guard_tower", 0, 13, 10);
        Spawn(sim, "tpl_scout", 0, 18, 10);
        Slime(sim, 10, 18);
        Spawn(sim, "tpl_scout", 1, 12, 10);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        Assert.True(ai.SizeUpThreat(sim, tower, out int slimes, out int armored));
        // The two armoured are the enemy tower 3 tiles away and the scout 8 tiles away; the
        // rival's own scout is not counted.
        Assert.Equal((1, 2), (slimes, armored));

        Spawn(sim, "tpl_scout", 0, 10, 13);
        sim.CompleteSetup();
        Assert.False(ai.SizeUpThreat(sim, tower, out _, out _));
    }

    [Fact]
    public void EnemyForcesAreTheLiveObservedArmyThenTheFinishedArmedKnownBuildings()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Unit tank = Spawn(sim, "tpl_scout", 0, 30, 30);
        Unit dead = Spawn(sim, "tpl_scout", 0, 32, 30);
        Structure tower = Place(sim, "guard_tower", 0, 20, 30);
        Place(sim, "guard_tower", 0, 24, 30, complete: false);
        Place(sim, "factory", 0, 30, 20);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Hard);
        ai.Designs.AddSeenEnemy(dead.Id);
        ai.Designs.AddSeenEnemy(tank.Id);
        sim.DestroyEntity(dead);
        sim.CompleteSetup();

        OpponentAi.View v = ai.Look(sim);

        // The dead scout was noted first yet drops out, as do the unfinished tower and the unarmed
        // factory.
        Assert.Equal([tank, tower], ai.EnemyForces(sim, v));
    }
}
