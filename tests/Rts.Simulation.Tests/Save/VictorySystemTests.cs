/*
 * Checks when a player is beaten, what defeat costs it and how the match ends, on small worlds
 * built with VictoryTestWorld. The end rules run only in a world that was enabled, and they look
 * at ticks 0, 10, 20 and so on. A test places its entities, runs ticks across one or more checks,
 * then reads the players, the match and the drained events. TickTo(n) stops before tick n is run,
 * so TickTo(11) has just passed the check of tick 10 and TickTo(21) that of tick 20.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Save;

public class VictorySystemTests
{
    // Player 1 keeps a finished command post far away, so only player 0's fate is in question.
    private static VictoryTestWorld TwoPlayers(bool enabled = true, bool playOn = false)
    {
        var world = new VictoryTestWorld();
        world.Place("command_center", 1, 28, 28);
        return enabled ? world.Enabled(playOn) : world;
    }

    [Fact]
    public void WithTheEndRulesOffNobodyIsDefeatedAndTheMatchNeverEnds()
    {
        var world = TwoPlayers(enabled: false);
        // Fifty ticks would cross five checks, and player 0 owns nothing, so with the rules on it
        // would be beaten at tick 0.
        world.Tick(50);

        Assert.False(world.Player(0).IsDefeated);
        Assert.False(world.Sim.Match.IsOver);
        Assert.Empty(world.Drain(SimEventType.PlayerDefeated));
    }

    [Theory]
    [InlineData("finished command post", false)]
    [InlineData("finished factory", false)]
    [InlineData("builder", false)]
    [InlineData("unfinished command post", true)]
    [InlineData("unfinished factory and a tank", true)]
    [InlineData("nothing", true)]
    public void APlayerStandsWhileItHasAFinishedCommandPostOrFactoryOrABuilder(string owns, bool defeated)
    {
        var world = TwoPlayers();
        // "nothing" has no case on purpose: player 0 is left with no entities at all.
        switch (owns)
        {
            case "finished command post": world.Place("command_center", 0, 2, 2); break;
            case "finished factory": world.Place("factory", 0, 2, 2); break;
            case "builder": world.Spawn("dozer", 0, 4, 4); break;
            case "unfinished command post": world.Place("command_center", 0, 2, 2, complete: false); break;
            case "unfinished factory and a tank":
                world.Place("factory", 0, 2, 2, complete: false);
                world.Spawn("tank", 0, 8, 8);
                break;
        }

        world.Tick();

        Assert.Equal(defeated, world.Player(0).IsDefeated);
        Assert.Equal(defeated, world.Sim.Match.IsOver);
        // Defeat also clears the field of what the player still owned, here the tank and the
        // unfinished buildings; a player that stands keeps its own.
        Assert.Equal(defeated, world.Owned(0) == 0);
    }

    [Fact]
    public void ChecksComeEveryTenTicksSoALossAtTickElevenCountsAtTickTwenty()
    {
        var world = TwoPlayers();
        Unit dozer = world.Spawn("dozer", 0, 4, 4);
        world.TickTo(11);
        // The check of tick 10 has already run with the dozer alive, so the loss is not noticed
        // until tick 20.
        world.Sim.DestroyEntity(dozer);
        world.TickTo(20);
        Assert.False(world.Player(0).IsDefeated);

        world.Tick();

        Assert.True(world.Player(0).IsDefeated);
        SimEvent defeat = Assert.Single(world.Drain(SimEventType.PlayerDefeated));
        // The player never had a command post, so the event carries no message and a fine of 0.
        Assert.Equal((20, 0, 0, (string?)null, 0), (defeat.Tick, defeat.EntityId, defeat.PlayerId, defeat.Message, defeat.Value));
    }

    /// <summary>
    /// The fine is a quarter of what was earned since the mission began, in whole numbers: (1800 -
    /// 1000) / 4 = 200, and 3 / 4 gives 0. With less money than at the start there are no earnings,
    /// so the fine is 0 and not negative.
    /// </summary>
    [Theory]
    [InlineData(1800, 1000, 200)]
    [InlineData(1003, 1000, 0)]
    [InlineData(500, 1000, 0)]
    public void LosingTheCommandPostAndLaterTheLastBuilderCostsAQuarterOfTheMissionsEarnings(long money,
        long startMoney, long fine)
    {
        var world = TwoPlayers();
        Structure post = world.Place("command_center", 0, 2, 2);
        Unit dozer = world.Spawn("dozer", 0, 8, 8);
        world.Player(0).Money = money;
        world.Player(0).MissionStartMoney = startMoney;
        // This check must run while the post stands, since it is what records HadCommandPost; the
        // later fine depends on that.
        world.Tick();
        Assert.True(world.Player(0).HadCommandPost);

        // Without the command post the builder keeps the player going, unfined.
        world.Sim.DestroyEntity(post);
        world.TickTo(11);
        Assert.False(world.Player(0).IsDefeated);
        Assert.Equal(money, world.Player(0).Money);

        world.Sim.DestroyEntity(dozer);
        world.TickTo(21);

        var player = world.Player(0);
        Assert.True(player.IsDefeated);
        Assert.True(player.LostCommandPost);
        Assert.Equal(fine, player.DefeatPenalty);
        Assert.Equal(money - fine, player.Money);
        SimEvent defeat = Assert.Single(world.Drain(SimEventType.PlayerDefeated));
        // The message tells that the defeat followed the loss of a command post, and the value
        // repeats the fine.
        Assert.Equal(("command_post", (int)fine), (defeat.Message, defeat.Value));
    }

    [Fact]
    public void APlayerThatNeverFinishedACommandPostIsNeverFined()
    {
        var world = TwoPlayers();
        world.Place("command_center", 0, 2, 2, complete: false);
        world.Player(0).Money = 5000;
        world.Tick();

        // An unfinished post neither keeps the player standing nor counts as one that was lost, so
        // the 5000 stays untouched.
        Assert.True(world.Player(0).IsDefeated);
        Assert.False(world.Player(0).LostCommandPost);
        Assert.Equal((0L, 5000L), (world.Player(0).DefeatPenalty, world.Player(0).Money));
    }

    [Fact]
    public void ADefeatedHumanTakesItsItemsHomeWhileARivalCommanderLeavesThemOnTheField()
    {
        // Both players are beaten in the same check, so nobody is left and the match has no winner.
        var world = new VictoryTestWorld().Enabled();
        // Having a commander is what makes player 1 a rival here; player 0 has none and is treated
        // as the human.
        world.Sim.AddAi(1, 0);
        Unit human = world.Spawn("tank", 0, 4, 4);
        Unit rival = world.Spawn("tank", 1, 20, 20);
        world.Sim.Items.Give(world.Sim, human, world.Item("banner"), world.Sim.Items.NewInstance());
        world.Sim.Items.Give(world.Sim, rival, world.Item("plate"), world.Sim.Items.NewInstance());

        world.Tick();

        Assert.Equal(1, world.Player(0).VaultCount("banner"));
        Assert.Equal(0, world.Player(1).VaultCount("plate"));
        // The rival's plate is not lost with its tank: it lies in a crate on the map, while the
        // human's banner went to its vault.
        Assert.Equal("plate", Assert.Single(world.Sim.Items.Crates).Item.Id);
        Assert.Equal((0, 0), (world.Owned(0), world.Owned(1)));
        Assert.Equal(2, world.Drain(SimEventType.PlayerDefeated).Count);
        Assert.True(world.Sim.Match.IsOver);
        // -1 stands for no winner.
        Assert.Equal(-1, world.Sim.Match.Winner);
    }

    [Fact]
    public void ThePlayerLeftStandingWinsAndTheMatchEndsOnce()
    {
        var world = TwoPlayers();
        // The match ends at the first check, tick 0. The remaining ticks cross two more checks,
        // which must not raise a second GameOver.
        world.Tick(30);

        var match = world.Sim.Match;
        Assert.True(match.IsOver);
        Assert.Equal((1, 0, -1), (match.Winner, match.EndTick, match.Victor));
        SimEvent over = Assert.Single(world.Drain(SimEventType.GameOver));
        Assert.Equal((0, 1, 1), (over.Tick, over.PlayerId, over.Value));

        // Ending a match that is already over changes nothing: the winner stays 1, not 0, and no
        // event is raised.
        VictorySystem.End(world.Sim, 0);
        Assert.Equal((1, 0), (match.Winner, match.EndTick));
        Assert.Empty(world.Drain(SimEventType.GameOver));
    }

    [Fact]
    public void AloneInAMatchAPlayerCanBeBeatenButTheMatchNeverEnds()
    {
        var world = new VictoryTestWorld(players: 1).Enabled();
        world.Spawn("tank", 0, 4, 4);
        // Three checks pass. The only player is beaten at the first, yet with no opponent in the
        // match there is nobody to win it.
        world.Tick(30);

        Assert.True(world.Player(0).IsDefeated);
        Assert.False(world.Sim.Match.IsOver);
    }

    [Fact]
    public void AHumanWinnerPlaysOnAsTheVictorAndWinsWhenLaterBeaten()
    {
        var world = new VictoryTestWorld().Enabled(playOn: true);
        Structure post = world.Place("command_center", 0, 2, 2);
        world.Spawn("tank", 1, 20, 20);
        world.Tick();

        var match = world.Sim.Match;
        // With play-on the human's win is kept in Victor, and the match stays open instead of
        // getting a Winner.
        Assert.Equal((false, 0), (match.IsOver, match.Victor));
        SimEvent won = Assert.Single(world.Drain(SimEventType.RivalsDefeated));
        Assert.Equal((0, (string?)null), (won.PlayerId, won.Message));

        // Slimes take the base: the victor is beaten at one check and has won at the next.
        world.Sim.DestroyEntity(post);
        world.TickTo(11);
        Assert.True(world.Player(0).IsDefeated);
        Assert.False(match.IsOver);

        // The victor was beaten at tick 10 with nobody left standing. The check of tick 20 then
        // closes the match in its favour, although it is itself defeated.
        world.TickTo(21);
        Assert.True(match.IsOver);
        Assert.Equal((0, 20), (match.Winner, match.EndTick));
    }

    [Fact]
    public void ARivalCommanderLeftStandingEndsTheMatchEvenWithPlayOn()
    {
        var world = TwoPlayers(playOn: true);
        world.Sim.AddAi(1, 0);
        world.Tick();

        Assert.True(world.Sim.Match.IsOver);
        // Playing on is only for a human winner, so Victor stays -1 and the rival becomes the
        // Winner at once.
        Assert.Equal((1, -1), (world.Sim.Match.Winner, world.Sim.Match.Victor));
    }

    [Fact]
    public void InALastStandLosingTheCommandPostIsADefeatForTheHumanOnly()
    {
        var world = new VictoryTestWorld(players: 3).Enabled();
        world.Sim.AddAi(1, 0);
        Challenges.ApplyAtStart(world.Sim, ChallengeModifier.LastStand);
        Structure humanPost = world.Place("command_center", 0, 2, 2);
        Structure rivalPost = world.Place("command_center", 1, 20, 2);
        world.Place("command_center", 2, 28, 28);
        // Both sides get a builder, which would normally keep them standing without a post. Only
        // the last stand rule can therefore explain why the human falls and the rival does not.
        world.Spawn("dozer", 0, 6, 6);
        world.Spawn("dozer", 1, 24, 6);
        world.Tick();

        world.Sim.DestroyEntity(humanPost);
        world.Sim.DestroyEntity(rivalPost);
        world.TickTo(11);

        Assert.True(world.Player(0).IsDefeated);
        Assert.True(world.Player(0).LostCommandPost);
        Assert.False(world.Player(1).IsDefeated);
    }
}
