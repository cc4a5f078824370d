using Rts.Simulation.AI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

/// <summary>
/// A rival on a planet poor in loose rocks whose near rocks are dug out puts a mine on a vein before anything else,
/// lab or no lab: the mine is the income that lasts.
/// </summary>
public class OpponentAiVeinMineTests
{
    private const int Rival = 1;

    [Theory]
    [InlineData(false, true)] // no loose rock near: the mine comes first
    [InlineData(true, false)] // a rock within the miners' reach: the usual order, and no mine before a lab
    public void WithNoRockLeftNearTheBaseTheBuilderPutsAMineOnTheVeinFirst(bool rockNear, bool mineFirst)
    {
        GameSimulation sim = BaseByAVein(out Scenery vein);
        Scenery(sim, "rock_mineral", 40, 40);
        if (rockNear)
            Scenery(sim, "rock_mineral", 6, 16);
        Spawn(sim, "tpl_builder", Rival, 9, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        OpponentAi.View v = ai.Look(sim);

        v.MineFirst = ai.Placement.VeinMineWanted(sim, v);
        ai.BuildOrder.UseBuilders(sim, v);

        Assert.Equal(mineFirst, v.MineFirst);
        List<BuildStructureCommand> builds = Pending<BuildStructureCommand>(sim);
        Assert.Equal(mineFirst, builds.Any(b => b.StructureId == "mineral_mine" && b.Origin == vein.Origin));
        if (mineFirst)
            Assert.Single(builds);
    }

    [Fact]
    public void ARivalThatHasAMineDoesNotPutTheMineFirstAgain()
    {
        GameSimulation sim = BaseByAVein(out Scenery vein);
        Scenery(sim, "mineral_vein", 8, 16);
        Place(sim, "mineral_mine", Rival, vein.Origin.X, vein.Origin.Y);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);

        Assert.False(ai.Placement.VeinMineWanted(sim, ai.Look(sim)));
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
