/*
 * Checks which rock the computer player sends its miners to, and when a distant rock makes it want
 * a depot. A test builds a blank map with a command post, rocks and miners, completes the setup
 * and runs one miners' phase. Most read the outcome through Think, which turns the queued mining
 * orders into a map from miner id to rock id; the depot tests keep their own OpponentAi, because
 * the mark is left on its build order.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiMinersTests
{
    /// <summary>
    /// At 100 and 399 gold the miners alternate, starting with mineral; at 500 gold none digs gold.
    /// The expected list follows the order in which UnitsOf returns the miners.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { "mineral", "gold", "mineral", "gold" })]
    [InlineData(399, new[] { "mineral", "gold", "mineral", "gold" })]
    [InlineData(500, new[] { "mineral", "mineral", "mineral", "mineral" })]
    public void WhileGoldIsShortEverySecondIdleMinerDigsGold(int gold, string[] expected)
    {
        GameSimulation sim = Blank();
        Base(sim);
        Scenery mineral = Scenery(sim, "rock_mineral", 14, 6);
        Scenery goldRock = Scenery(sim, "rock_gold", 6, 20);
        for (int i = 0; i < 4; i++)
            Spawn(sim, "tpl_miner", 1, 9 + i, 9);
        sim.CompleteSetup();
        // Stock is held in thousandths, so 399 gold is stored as 399000.
        sim.Players[1].GoldMilli = gold * 1000L;

        Dictionary<int, int> targets = Think(sim);

        var units = SetupTestWorld.UnitsOf(sim, 1);
        // A target that is neither rock shows up as "?" and fails the comparison.
        Assert.Equal(expected, units.Select(u => targets[u.Id] == goldRock.Id ? "gold" : targets[u.Id] == mineral.Id ? "mineral" : "?"));
    }

    [Fact]
    public void ABusyMinerCarryingMineralIsNotSentToGoldButAnEmptyOneIs()
    {
        GameSimulation sim = Blank();
        Base(sim);
        Scenery mineral = Scenery(sim, "rock_mineral", 14, 6);
        Scenery gold = Scenery(sim, "rock_gold", 6, 20);
        Spawn(sim, "tpl_miner", 1, 9, 9);
        Unit second = Spawn(sim, "tpl_miner", 1, 10, 9);
        sim.CompleteSetup();
        // The second miner already digs mineral, so only what it carries can decide whether it is
        // sent elsewhere.
        OrderSystem.Give(sim, second, Order.Mine(mineral.Id), false);
        second.Cargo.Carried = 5;
        second.Cargo.CarriedType = ResourceType.Mineral;

        Assert.False(Think(sim).ContainsKey(second.Id));

        // Only the amount changes; the mining order and the carried type stay, so an empty hold
        // alone frees the miner for gold.
        second.Cargo.Carried = 0;
        Assert.Equal(gold.Id, Think(sim)[second.Id]);
    }

    [Fact]
    public void MinersPassOverRocksNearSlimesWhileASafeRockIsInReach()
    {
        GameSimulation sim = Blank(64);
        Base(sim);
        Scenery guarded = Scenery(sim, "rock_mineral", 15, 5);
        // The pool lies two tiles from the first rock and eight from the second.
        Scenery(sim, "ooze_pool", 17, 5);
        Scenery safe = Scenery(sim, "rock_mineral", 25, 5);
        Spawn(sim, "tpl_miner", 1, 9, 9);
        sim.CompleteSetup();

        Assert.Equal(safe.Id, Think(sim).Values.Single());

        // With the other rock gone the guarded one is taken after all: a nearby pool lowers a
        // rock's rank but does not rule it out.
        sim.DestroyEntity(safe);
        sim.CompleteSetup();
        Assert.Equal(guarded.Id, Think(sim).Values.Single());
    }

    [Fact]
    public void WithNothingNearTheMinersGoFarAfieldMineralFirst()
    {
        GameSimulation sim = Blank(96);
        Base(sim);
        // The gold is clearly nearer, about 51 tiles from the miner against about 100 for the
        // mineral, so distance alone would pick the wrong rock.
        Scenery(sim, "rock_gold", 60, 5);
        Scenery farMineral = Scenery(sim, "rock_mineral", 80, 80);
        Unit miner = Spawn(sim, "tpl_miner", 1, 9, 9);
        sim.CompleteSetup();

        Assert.Equal(farMineral.Id, Think(sim)[miner.Id]);
    }

    [Fact]
    public void ARockFarFromEveryDropOffMarksTheSpotForADepotOnce()
    {
        GameSimulation sim = Blank(64);
        Base(sim);
        Scenery far = Scenery(sim, "rock_mineral", 18, 5);
        Spawn(sim, "tpl_miner", 1, 9, 9);
        sim.CompleteSetup();
        OpponentAi ai = new(1, AiDifficulty.Hard);

        ai.Miners.UseMiners(sim, ai.Look(sim));

        Assert.True(ai.BuildOrder.HasDepotSpot);
        Assert.Equal(far.Position, ai.BuildOrder.DepotSpot);
    }

    [Fact]
    public void ARockNearTheCommandPostMarksNoDepotSpot()
    {
        GameSimulation sim = Blank(64);
        Base(sim);
        Scenery(sim, "rock_mineral", 12, 5);
        Spawn(sim, "tpl_miner", 1, 9, 9);
        sim.CompleteSetup();
        OpponentAi ai = new(1, AiDifficulty.Hard);

        ai.Miners.UseMiners(sim, ai.Look(sim));

        Assert.False(ai.BuildOrder.HasDepotSpot);
    }

    private static void Base(GameSimulation sim) => Place(sim, "command_center", 1, 4, 4);

    // One miners' phase of a fresh rival of player 1: the rock each miner is ordered to, by miner.
    private static Dictionary<int, int> Think(GameSimulation sim)
    {
        // Empties the queue into a throwaway list first, so a second call in the same test reads
        // only its own orders; a leftover order for the same miner would make ToDictionary throw
        // on the duplicate key.
        sim.Commands.TakeForTick(sim.CurrentTick + 1, new List<SimCore.SimCommand<GameSimulation>>());
        var ai = new OpponentAi(1, AiDifficulty.Hard);
        ai.Miners.UseMiners(sim, ai.Look(sim));
        return Pending<MineCommand>(sim).ToDictionary(c => c.UnitIds![0], c => c.TargetId);
    }
}
