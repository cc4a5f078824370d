using Rts.Simulation.AI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiArmyTestWorld;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

// An enemy unit shooting the rival's workers near its base: the workers run from it and the miners dig out of its
// reach. The rival's command post stands at tile
// (4, 4); an enemy cannon tank shoots 6.5 tiles.
public class OpponentAiRaiderTests
{
    // Running home, as the game sends a worker that is hit, keeps a worker at home under the raider's fire. Only a
    // worker hit since the last think runs, and only from a raider at home: one hit out in the field runs home.
    [Theory]
    [InlineData(10, 14, true, true)]
    [InlineData(10, 14, false, false)]
    [InlineData(22, 26, true, false)]
    public void AWorkerShotAtHomeRunsOutOfTheRaidersReach(int workerX, int raiderX, bool hit, bool runs)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Unit miner = Spawn(sim, "tpl_miner", Rival, workerX, 5);
        Unit builder = Spawn(sim, "tpl_builder", Rival, workerX, 6);
        Unit raider = Tank(sim, Enemy, raiderX, 5);
        OpponentAi.View v = Ready(sim, ai);
        if (hit)
            miner.LastHitTick = builder.LastHitTick = sim.CurrentTick;

        ai.SpotRaiders(sim, v);
        ai.RunFromRaiders(sim, v);

        List<MoveUnitsCommand> moves = Pending<MoveUnitsCommand>(sim);
        Assert.Equal(runs ? 2 : 0, moves.Count);
        foreach (MoveUnitsCommand move in moves)
        {
            Unit worker = Assert.Single(new[] { miner, builder }, u => u.Id == move.UnitIds![0]);
            Assert.True(move.Target.DistanceTo(raider.Position) > 6 * 256 + 128 + 2 * 256,
                "the worker stops within the raider's reach");
            Assert.True(move.Target.X < worker.Position.X, "the worker runs towards the raider");
        }
    }

    [Fact]
    public void MinersPassOverARockUnderAnEnemyUnitsFireWhileAnotherIsInReach()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery underFire = Scenery(sim, "rock_mineral", 12, 5);
        Scenery clear = Scenery(sim, "rock_mineral", 8, 20);
        Unit miner = Spawn(sim, "tpl_miner", Rival, 8, 8);
        Unit raider = Tank(sim, Enemy, 16, 5);
        OpponentAi.View v = Ready(sim, ai);

        ai.SpotRaiders(sim, v);
        ai.Miners.UseMiners(sim, v);

        Assert.Equal(clear.Id, Assert.Single(Pending<MineCommand>(sim), c => c.UnitIds![0] == miner.Id).TargetId);

        // Out of sight or gone, the raider no longer keeps the miners off the nearer rock.
        sim.DestroyEntity(raider);
        sim.CompleteSetup();
        sim.Commands.TakeForTick(sim.CurrentTick + 1, new List<SimCore.SimCommand<GameSimulation>>());
        v = Look(sim, ai);
        ai.SpotRaiders(sim, v);
        ai.Miners.UseMiners(sim, v);
        Assert.Equal(underFire.Id, Assert.Single(Pending<MineCommand>(sim), c => c.UnitIds![0] == miner.Id).TargetId);
    }
}
