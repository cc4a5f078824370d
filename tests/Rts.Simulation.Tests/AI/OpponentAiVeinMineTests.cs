using Rts.Simulation.AI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

/// <summary>
/// A rival on a planet poor in loose rocks whose near rocks are nearly dug out puts its mines on veins before
/// anything else, lab or no lab: the mines are the income that lasts.
/// </summary>
public class OpponentAiVeinMineTests
{
    private const int Rival = 1;

    [Theory]
    [InlineData(0, false, true)] // no loose rock near: the mine comes first
    [InlineData(250, false, true)] // the last rock near: the mine comes first while it still pays for it
    [InlineData(1000, false, false)] // rocks within the miners' reach: the usual order, and no mine before a lab
    [InlineData(1000, true, true)] // rocks near, but miners were lost by them lately: no income to count on
    public void WithFewRocksLeftNearTheBaseTheBuilderPutsAMineOnTheVeinFirst(int rockNear, bool minerLost, bool mineFirst)
    {
        GameSimulation sim = BaseByAVein(out Scenery vein);
        Scenery(sim, "rock_mineral", 40, 40, 5000);
        for (int i = 0; i < rockNear / 250; i++)
            Scenery(sim, "rock_mineral", 6 + 2 * i, 16, 250);
        Spawn(sim, "tpl_builder", Rival, 9, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        if (minerLost)
            ai.Miners.AddMinerLoss(new TileCoord(9, 16).Center, sim.CurrentTick);
        OpponentAi.View v = ai.Look(sim);

        v.MineFirst = ai.Placement.VeinMineWanted(sim, v);
        ai.BuildOrder.UseBuilders(sim, v);

        Assert.Equal(mineFirst, v.MineFirst);
        List<BuildStructureCommand> builds = Pending<BuildStructureCommand>(sim);
        Assert.Equal(mineFirst, builds.Any(b => b.StructureId == "mineral_mine" && b.Origin == vein.Origin));
        if (mineFirst)
            Assert.Single(builds);
    }

    // A vein the mine would not be built on, markedly nearer the enemy than home, is no reason to hold every other
    // building back for a mine.
    [Fact]
    public void AVeinTowardTheEnemyDoesNotPutTheMineFirst()
    {
        GameSimulation sim = Blank(64, mineral: 300);
        Place(sim, "command_center", Rival, 4, 4);
        Place(sim, "factory", Rival, 10, 4);
        Scenery(sim, "mineral_vein", 20, 20);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        ai.AddEnemyBase(new TileCoord(26, 26));

        Assert.False(ai.Placement.VeinMineWanted(sim, ai.Look(sim)));
    }

    // One mine keeps a rival on poor ground too poor to field an army: the second comes first too, on the vein left.
    // With both it does not put a mine first again.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void ARivalPutsItsSecondMineFirstButNotAThird(int mines, bool wanted)
    {
        GameSimulation sim = BaseByAVein(out Scenery vein);
        Scenery second = Scenery(sim, "mineral_vein", 8, 16);
        Scenery(sim, "mineral_vein", 20, 14);
        Place(sim, "mineral_mine", Rival, vein.Origin.X, vein.Origin.Y);
        if (mines == 2)
            Place(sim, "mineral_mine", Rival, second.Origin.X, second.Origin.Y);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);

        Assert.Equal(wanted, ai.Placement.VeinMineWanted(sim, ai.Look(sim)));
    }

    // The rival's command post and factory with 300 mineral, and a mineral vein 11 tiles out.
    private static GameSimulation BaseByAVein(out Scenery vein)
    {
        GameSimulation sim = Blank(64, mineral: 300);
        Place(sim, "command_center", Rival, 4, 4);
        Place(sim, "factory", Rival, 10, 4);
        vein = Scenery(sim, "mineral_vein", 16, 8);
        return sim;
    }
}
