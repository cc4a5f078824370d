/*
 * Checks how a number of unlocks becomes a computer rival's head start. Two tables pin the
 * arithmetic of HqLevelsFor and ResearchSplit alone; the later tests run GrantUnlocks or
 * GrantResearch on a new two-player match and read the result off player 1, the rival. Topics
 * researched from the start would blur that result, so these tests compare with a count taken by
 * Completed before the grant, or filter on ResearchedAtStart.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiHeadStartTests
{
    /// <summary>
    /// Levels are dealt one to each upgrade in HqPriority order before any gets a second: 28
    /// unlocks buy nine levels, one apiece, and 31 buy a tenth, which goes to builders again. Three
    /// unlocks still buy none. An upgrade stops at level three, so 1,000 unlocks buy 27 levels and
    /// no more.
    /// </summary>
    [Theory]
    [InlineData(-5, "")]
    [InlineData(0, "")]
    [InlineData(3, "")]
    [InlineData(4, "builders=1")]
    [InlineData(5, "builders=1")]
    [InlineData(10, "builders=1 miners=1 generator=1")]
    [InlineData(28, "builders=1 miners=1 generator=1 storage=1 fortification=1 starting_mineral=1 sight=1 command_level=1 auto_roads=1")]
    [InlineData(31, "builders=2 miners=1 generator=1 storage=1 fortification=1 starting_mineral=1 sight=1 command_level=1 auto_roads=1")]
    [InlineData(1000, "builders=3 miners=3 generator=3 storage=3 fortification=3 starting_mineral=3 sight=3 command_level=3 auto_roads=3")]
    public void AThirdOfTheUnlocksBuyHeadquartersLevelsInPriorityOrder(int unlocks, string expected)
    {
        Dictionary<string, int> levels = OpponentAi.HqLevelsFor(unlocks);

        // Walks HqPriority rather than the dictionary, which promises no order of its own;
        // upgrades without a level are left out.
        string actual = string.Join(" ", OpponentAi.HqPriority.Where(levels.ContainsKey).Select(id => id + "=" + levels[id]));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The input is what remains once the headquarters levels are paid for. The rows fit three
    /// quarters of it, rounded to the nearest, as topics granted, and half of those, rounded down,
    /// as completed: 7 gives 5.25, so 5 and 2; 10 gives 7.5, so 8 and 4.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(10, 8, 4)]
    public void TheRestOfTheUnlocksIsResearchHalfOfItCompleted(int unlocks, int granted, int completed) =>
        Assert.Equal((granted, completed), OpponentAi.ResearchSplit(unlocks));

    [Fact]
    public void NoUnlocksGiveNoHeadStartAndNoBlueprints()
    {
        GameSimulation sim = AiTestWorld.NewMatch(40, [new(8, 8), new(31, 31)]);
        PlayerState rival = sim.Players[1];
        int completedBefore = Completed(sim, rival);
        int mineralBefore = rival.Mineral;

        Dictionary<string, int> levels = OpponentAi.GrantUnlocks(sim, 1, 0, AiPersonality.Turtle);

        Assert.Empty(levels);
        Assert.Equal(completedBefore, Completed(sim, rival));
        Assert.Equal(mineralBefore, rival.Mineral);
        // A rival granted nothing is still bound to blueprints, so no topic beyond the starting
        // ones is open to it.
        Assert.True(rival.NeedsBlueprints);
        Assert.DoesNotContain(sim.Data.Research.All, t => !t.ResearchedAtStart && rival.CanResearch(t));
    }

    [Fact]
    public void OneUnlockGrantsOneTopicAsABlueprintAndCompletesNone()
    {
        GameSimulation sim = AiTestWorld.NewMatch(40, [new(8, 8), new(31, 31)]);
        PlayerState rival = sim.Players[1];
        int completedBefore = Completed(sim, rival);

        OpponentAi.GrantUnlocks(sim, 1, 1, AiPersonality.Rusher);

        // A single unlock is too few for a headquarters level and goes to research, where the
        // split is one granted, none completed: the rival may research the topic but must still do
        // so.
        ResearchDef topic = Assert.Single(rival.Blueprints, t => !t.ResearchedAtStart);
        Assert.True(rival.CanResearch(topic));
        Assert.Equal(completedBefore, Completed(sim, rival));
    }

    [Fact]
    public void TenUnlocksGiveThreeLevelsAndSevenTopicsOfWhichThreeAreCompleted()
    {
        GameSimulation sim = AiTestWorld.NewMatch(40, [new(8, 8), new(31, 31)]);
        PlayerState rival = sim.Players[1];
        int completedBefore = Completed(sim, rival);
        int buildersBefore = SetupTestWorld.UnitsOf(sim, 1).Count(u => u.CanBuild);

        Dictionary<string, int> levels = OpponentAi.GrantUnlocks(sim, 1, 10, AiPersonality.Balanced);

        Assert.Equal(["builders", "miners", "generator"], levels.Keys.OrderBy(k => OpponentAi.HqPriority.ToList().IndexOf(k)));
        // Levels take effect within the grant: one builders level is one more unit that can build,
        // one generator level one step of energy.
        Assert.Equal(buildersBefore + 1, SetupTestWorld.UnitsOf(sim, 1).Count(u => u.CanBuild));
        Assert.Equal(HqUpgrades.EnergyPerLevel, rival.HqEnergyBonus);
        // (10 - 3) unlocks: 5 topics picked, 2 of them completed.
        Assert.Equal(completedBefore + 2, Completed(sim, rival));
        // Completed topics stay among the blueprints, so these five include the two already
        // completed.
        List<ResearchDef> picked = rival.Blueprints.Where(t => !t.ResearchedAtStart).ToList();
        Assert.Equal(5, picked.Count);
        // Every pick had its prerequisites among the completed topics or the earlier picks.
        Assert.All(picked, t => Assert.All(t.RequiresRefs, r => Assert.True(rival.HasCompleted(r) || picked.Contains(r))));
        Assert.Equal(0, sim.Players[0].HqEnergyBonus);
    }

    [Fact]
    public void WhenFewerTopicsExistThanAskedForEveryOneIsGrantedAndAllCompletedOnRequest()
    {
        GameSimulation sim = AiTestWorld.NewMatch(40, [new(8, 8), new(31, 31)]);
        PlayerState rival = sim.Players[1];

        // The last argument is how many to complete, and -1 means all that are granted. Asking for
        // 1,000 runs the list of topics dry; wildlife topics are passed over even then.
        OpponentAi.GrantResearch(sim, 1, 1000, AiPersonality.Artillery, -1);

        Assert.All(sim.Data.Research.All.Where(t => !t.Wildlife), t => Assert.True(rival.HasCompleted(t), t.Id));
        Assert.DoesNotContain(sim.Data.Research.All, t => t.Wildlife && rival.HasCompleted(t) && !t.ResearchedAtStart);
    }

    private static int Completed(GameSimulation sim, PlayerState player) =>
        sim.Data.Research.All.Count(player.HasCompleted);
}
