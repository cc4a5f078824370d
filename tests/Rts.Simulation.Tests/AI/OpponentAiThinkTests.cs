/*
 * Checks when a computer rival thinks and some of the basic judgements it relies on. The timing
 * tests complete the sim's setup, attach a rival with AddRival and let the ticks drive it;
 * ThinkTicks steps the sim and watches the rival's status line to learn on which ticks it thought.
 * What a rival remembers between thinks, such as its rally point, is read back from ai.Army. The
 * tests of Issue, Nearest and Strength call those methods directly, so no think has to happen
 * first.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiThinkTests
{
    /// <summary>
    /// The expected ticks are those where tick + 3 * player is a multiple of the period: 15 for
    /// Normal, 8 for Hard, 30 for Easy. Player 2 on Normal starts at 9, since 9 + 6 = 15, and goes
    /// on with 24 and 39.
    /// </summary>
    [Theory]
    [InlineData(1, AiDifficulty.Normal, new[] { 12, 27, 42 })]
    [InlineData(2, AiDifficulty.Normal, new[] { 9, 24, 39 })]
    [InlineData(0, AiDifficulty.Hard, new[] { 0, 8, 16 })]
    [InlineData(1, AiDifficulty.Easy, new[] { 27, 57, 87 })]
    public void ARivalThinksOnItsOwnCadenceStaggeredByPlayer(int player, AiDifficulty difficulty, int[] expected)
    {
        GameSimulation sim = Blank(players: 3);
        Place(sim, "command_center", player, 10, 10);
        sim.CompleteSetup();
        OpponentAi ai = AddRival(sim, player, difficulty);

        // ThinkTicks stops short of its limit, so one is added to let the last expected tick run:
        // 43 for a think at 42.
        Assert.Equal(expected, ThinkTicks(sim, ai, expected[^1] + 1));
    }

    [Fact]
    public void ADefeatedRivalNeverThinksAgainAndKeepsItsMemory()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 10, 10);
        sim.CompleteSetup();
        OpponentAi ai = AddRival(sim, 1, AiDifficulty.Hard);
        // A Hard rival of player 1 first thinks at tick 5 (5 + 3 = 8), so ten ticks give it a
        // rally point to remember before it is defeated.
        Run(sim, 10);
        WorldPos rally = ai.Army.Rally;

        sim.Players[1].IsDefeated = true;

        // The limit is an absolute tick, not a count: the 90 ticks left after the first ten would
        // hold eleven Hard thinks if defeat did not stop them.
        Assert.Empty(ThinkTicks(sim, ai, 100));
        Assert.True(ai.Army.HasGather);
        Assert.Equal(rally, ai.Army.Rally);
    }

    [Fact]
    public void ARivalLeftWithOnlyMinersDoesNothingAtAll()
    {
        GameSimulation sim = Blank();
        Spawn(sim, "tpl_miner", 1, 10, 10);
        Scenery(sim, "rock_mineral", 13, 10);
        sim.CompleteSetup();
        OpponentAi ai = AddRival(sim, 1, AiDifficulty.Hard);

        // Forty ticks cover five Hard slots (5, 13, 21, 29, 37), and a rock three tiles from the
        // miner offers work, so an empty order queue shows that the rival passed it up.
        Run(sim, 40);

        Assert.Empty(UnitOf(sim, 1, "tpl_miner").OrderQueue);
        Assert.False(ai.Army.HasGather);
        Assert.Equal(string.Empty, ai.Status);
    }

    [Fact]
    public void TheRallyPointLiesFiveTilesFromTheBaseTowardsTheMapCentreAndStaysThere()
    {
        GameSimulation sim = Blank(48);
        Structure hq = Place(sim, "command_center", 1, 4, 4);
        sim.CompleteSetup();
        OpponentAi ai = AddRival(sim, 1, AiDifficulty.Hard);

        // Six steps run ticks 0 to 5, just enough for the first Hard think, which sets the rally
        // point.
        Run(sim, 6);

        // Base (1408, 1408), centre (6144, 6144): 4736 * 1280 / 6697 = 905 along each axis.
        Assert.Equal(new WorldPos(2313, 2313), ai.Army.Rally);
        // A base at (30, 30) would give another rally point if it were worked out again; the 30
        // ticks that follow leave room for several thinks to do so.
        sim.DestroyEntity(hq);
        Place(sim, "command_center", 1, 30, 30);
        Run(sim, 30);
        Assert.Equal(new WorldPos(2313, 2313), ai.Army.Rally);
    }

    [Fact]
    public void IssuedCommandsCarryTheRivalsPlayerAndRunAtTheNextTick()
    {
        GameSimulation sim = Blank();
        sim.CompleteSetup();
        Run(sim, 5);
        var ai = new OpponentAi(1, AiDifficulty.Easy);

        // The command names player 0 on purpose: Issue has to overwrite it with the rival's own
        // player, 1.
        ai.Issue(sim, new MineCommand { PlayerId = 0 });

        MineCommand queued = Assert.Single(Pending<MineCommand>(sim));
        Assert.Equal((1, 6), (queued.PlayerId, queued.Tick));
    }

    [Fact]
    public void TheNearestCandidateIsStrictlyWithinReachAndTiesGoToTheLowerId()
    {
        GameSimulation sim = Blank();
        // Both near rocks lie exactly four tiles from the start, one along each axis. The first
        // one placed has the lower id, so it must win whichever way round the array lists them.
        Scenery first = Scenery(sim, "rock_mineral", 10, 14);
        Scenery second = Scenery(sim, "rock_mineral", 14, 10);
        Scenery far = Scenery(sim, "rock_mineral", 20, 10);
        var from = new TileCoord(10, 10).Center;

        Assert.Same(first, OpponentAi.Nearest(new[] { second, first, far }, from, 5));
        Assert.Same(first, OpponentAi.Nearest(new[] { first, second }, from, 5));
        // A reach equal to the distance is not enough: 4 misses the rocks at four tiles, just as
        // 10 misses the one at ten while 11 finds it.
        Assert.Null(OpponentAi.Nearest(new[] { first, second, far }, from, 4));
        Assert.Same(far, OpponentAi.Nearest(new[] { far }, from, 11));
        Assert.Null(OpponentAi.Nearest(new[] { far }, from, 10));
    }

    [Fact]
    public void StrengthCountsLiveArmedUnitsAndFinishedTowersOnly()
    {
        GameSimulation sim = Blank();
        Unit scout = Spawn(sim, "tpl_scout", 0, 10, 10);
        Unit deadScout = Spawn(sim, "tpl_scout", 0, 12, 10);
        Unit builder = Spawn(sim, "tpl_builder", 0, 14, 10);
        Structure tower = Place(sim, "guard_tower", 0, 20, 20);
        Structure site = Place(sim, "guard_tower", 0, 24, 20, complete: false);
        Structure factory = Place(sim, "factory", 0, 30, 30);
        sim.CompleteSetup();
        // Health is lowered so that the sum shows whether current health is counted; the destroyed
        // scout stays in the list below to show that Strength itself skips the dead.
        scout.Health = 30;
        sim.DestroyEntity(deadScout);

        var force = new List<Entity> { scout, deadScout, builder, tower, site, factory };

        Assert.Equal(30L + tower.Health, OpponentAi.Strength(force));
    }

    // The ticks, up to the given one, on which the rival thought: every think rewrites its status line.
    private static List<int> ThinkTicks(GameSimulation sim, OpponentAi ai, int untilTick)
    {
        var ticks = new List<int>();
        while (sim.CurrentTick < untilTick)
        {
            // Clearing the line before each step makes any text found afterwards the work of that
            // step alone.
            ai.Status = string.Empty;
            // The tick is read before stepping, because sim.Tick moves CurrentTick on.
            int tick = sim.CurrentTick;
            sim.Tick();
            if (ai.Status.Length > 0)
                ticks.Add(tick);
        }

        return ticks;
    }
}
