/*
 * Checks the AiSystem that holds the computer commanders: one for each player, kept in player
 * order, silent once the match is over, and with their memory counted in the state hash. The last
 * two are tested on a small world from ThinkingRival.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Economy;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.AI;

public class AiSystemTests
{
    [Fact]
    public void AddingForAPlayerThatHasACommanderReplacesItAndKeepsThePlayerOrder()
    {
        var system = new AiSystem();
        var replaced = new OpponentAi(2, AiDifficulty.Easy);
        system.Add(replaced);
        system.Add(new OpponentAi(0, AiDifficulty.Hard));
        var replacement = new OpponentAi(2, AiDifficulty.Normal);
        system.Add(replacement);
        system.Add(new OpponentAi(1, AiDifficulty.Easy));

        // The commanders were added as 2, 0, 2, 1, so the order comes from the player number and
        // the second 2 took the place of the first.
        Assert.Equal([0, 1, 2], system.Players.Select(a => a.Player));
        Assert.Same(replacement, system.Players[2]);

        system.Clear();
        Assert.Empty(system.Players);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoCommanderThinksOnceTheMatchIsOver(bool over)
    {
        GameSimulation sim = ThinkingRival(out _);
        sim.Match.IsOver = over;

        AiTestWorld.Run(sim, 60);

        // The miner's order is the sign of thinking. The row with the match still running proves
        // that 60 ticks are enough for one, which gives the empty queue in the other row its
        // meaning.
        Assert.Equal(!over, AiTestWorld.UnitOf(sim, 1, "tpl_miner").OrderQueue.Count > 0);
    }

    [Fact]
    public void ARivalsMemoryIsPartOfTheStateHash()
    {
        GameSimulation sim = ThinkingRival(out OpponentAi ai);
        // No tick runs between the two hashes, so the remembered base is the only thing that can
        // change the result.
        uint before = sim.ComputeStateHash();

        ai.AddEnemyBase(new SimCore.TileCoord(3, 4));

        Assert.NotEqual(before, sim.ComputeStateHash());
    }

    // A rival with a command post, a builder and an idle miner beside a rock: it orders the miner on its first think.
    private static GameSimulation ThinkingRival(out OpponentAi ai)
    {
        GameSimulation sim = AiTestWorld.Blank();
        AiTestWorld.Place(sim, "command_center", 1, 10, 10);
        AiTestWorld.Spawn(sim, "tpl_builder", 1, 15, 10);
        AiTestWorld.Spawn(sim, "tpl_miner", 1, 15, 12);
        AiTestWorld.Scenery(sim, "rock_mineral", 18, 12);
        sim.CompleteSetup();
        ai = AiTestWorld.AddRival(sim, 1, AiDifficulty.Hard);
        return sim;
    }
}
