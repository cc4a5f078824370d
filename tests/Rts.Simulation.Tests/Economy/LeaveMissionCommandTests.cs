/*
 * Checks the command by which a player leaves a running mission through a launch pad. Base builds
 * a two-player match and empties the event queue, so what a test drains later comes from its own
 * actions. Refusals are checked twice, through CanLeave and through the command itself, which must
 * give the same reason. An accepted leave sells the cargo, returns carried items to the vault,
 * removes all the player owns and lets the victory check of that tick settle the match.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class LeaveMissionCommandTests
{
    private const string NoPad = "leaving needs a launch pad (the command post's trade upgrade).";
    private const string Over = "the mission is over.";

    // Player 0 has a command post, a launch pad and a tank; player 1 a command post far away.
    private static (VictoryTestWorld World, Structure Pad, Unit Tank) Base(bool padDone = true)
    {
        var world = new VictoryTestWorld().Enabled();
        world.Place("command_center", 0, 2, 2);
        Structure pad = world.Place("launch_pad", 0, 6, 2, padDone);
        Unit tank = world.Spawn("tank", 0, 4, 8);
        world.Place("command_center", 1, 28, 28);
        world.Drain();
        return (world, pad, tank);
    }

    /// <summary>
    /// Being defeated, having left and a finished match share one message, while an unfinished pad
    /// counts as no pad. In the first three cases the pad is complete, so it can't be the cause.
    /// </summary>
    [Theory]
    [InlineData("defeated", Over)]
    [InlineData("left", Over)]
    [InlineData("match over", Over)]
    [InlineData("unfinished pad", NoPad)]
    [InlineData("no pad", NoPad)]
    public void LeavingIsRefusedWithTheReasonAndChangesNothing(string situation, string reason)
    {
        var (world, pad, _) = Base(padDone: situation != "unfinished pad");
        switch (situation)
        {
            case "defeated": world.Player(0).IsDefeated = true; break;
            case "left": world.Player(0).HasLeft = true; break;
            case "match over": VictorySystem.End(world.Sim, 1); break;
            case "no pad": world.Sim.DestroyEntity(pad); world.Sim.CompleteSetup(); break;
        }

        // Counted after the situation is set up, because the "no pad" case removes a structure
        // itself.
        int owned = world.Owned(0);
        Assert.False(LeaveMissionCommand.CanLeave(world.Sim, 0, out string? why));
        Assert.Equal(reason, why);

        world.Run(new LeaveMissionCommand(), 0);

        var events = world.Drain();
        Assert.Equal(reason, Assert.Single(events, e => e.Type == SimEventType.CommandRejected).Message);
        Assert.DoesNotContain(events, e => e.Type == SimEventType.PlayerLeft);
        Assert.Equal(owned, world.Owned(0));
        // HasLeft may be true only where the test set it beforehand; in the other cases the
        // refused command must not set it.
        Assert.Equal(situation == "left", world.Player(0).HasLeft);
    }

    /// <summary>
    /// The match has players 0 and 1, so these are the nearest numbers outside the range on either
    /// side. They must give a reason and not an index error.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void OnlyAPlayerOfTheMatchCanLeave(int player)
    {
        var (world, _, _) = Base();
        Assert.False(LeaveMissionCommand.CanLeave(world.Sim, player, out string? reason));
        Assert.Equal("no such player.", reason);
    }

    [Fact]
    public void LeavingSellsTheCargoTakesTheItemsHomeAndRemovesEverything()
    {
        var (world, pad, tank) = Base();
        pad.Rocket.MineralLoaded = 250;
        pad.Rocket.GoldLoaded = 3;
        world.Sim.Items.Give(world.Sim, tank, world.Item("banner"), world.Sim.Items.NewInstance());
        long money = world.Player(0).Money;
        // Read before the command runs, since the launch empties the rocket. Here it is 3 for the
        // gold plus 2 for the 250 mineral, so 5.
        long aboard = StructureUpgrades.ValueAboard(pad);
        Assert.True(aboard > 0);
        Assert.True(LeaveMissionCommand.CanLeave(world.Sim, 0, out _));

        world.Run(new LeaveMissionCommand(), 0);

        var player = world.Player(0);
        Assert.True(player.HasLeft);
        // Losing everything by leaving must not also count as a defeat.
        Assert.False(player.IsDefeated);
        Assert.Equal(money + aboard, player.Money);
        Assert.Equal(1, player.VaultCount("banner"));
        // The banner goes to the vault and must not stay on the map in a crate when its tank is
        // removed.
        Assert.Empty(world.Sim.Items.Crates);
        Assert.Equal(0, world.Owned(0));

        var events = world.Drain();
        int launch = events.FindIndex(e => e.Type == SimEventType.RocketLaunched);
        int left = events.FindIndex(e => e.Type == SimEventType.PlayerLeft);
        // FindIndex gives -1 for a missing event, so this line proves that both exist as well as
        // that the cargo is sold before the player is reported gone.
        Assert.True(launch >= 0 && launch < left);
        // The event names the pad as the place of departure, although the pad itself has been
        // removed by then.
        Assert.Equal((pad.Id, EntityKind.Structure, 0, pad.Position, 0),
            (events[left].EntityId, events[left].Kind, events[left].PlayerId, events[left].Position, events[left].Value));

        // Leaving before winning is no win: the check of the same tick finds the rival the one left.
        Assert.Equal(1, Assert.Single(events, e => e.Type == SimEventType.GameOver).PlayerId);
        Assert.Equal((true, 1), (world.Sim.Match.IsOver, world.Sim.Match.Winner));
    }

    /// <summary>
    /// The pad is finished but holds no cargo. That is no obstacle to leaving; only the launch and
    /// its event are skipped.
    /// </summary>
    [Fact]
    public void LeavingWithAnEmptyPadLaunchesNoRocket()
    {
        var (world, _, _) = Base();
        world.Run(new LeaveMissionCommand(), 0);

        var events = world.Drain();
        Assert.DoesNotContain(events, e => e.Type == SimEventType.RocketLaunched);
        Assert.Contains(events, e => e.Type == SimEventType.PlayerLeft);
    }

    /// <summary>
    /// Leaving normally hands the match to the rival. With player 0 already recorded as victor and
    /// playing on, the same command ends the match with player 0 as winner, and GameOver is raised
    /// just once.
    /// </summary>
    [Fact]
    public void TheVictorWinsWhenItLeaves()
    {
        var (world, _, _) = Base();
        world.Sim.Match.Victor = 0;
        world.Sim.Match.PlayOnAfterVictory = true;

        world.Run(new LeaveMissionCommand(), 0);

        Assert.True(world.Sim.Match.IsOver);
        Assert.Equal((0, 0), (world.Sim.Match.Winner, world.Sim.Match.EndTick));
        Assert.Single(world.Drain(SimEventType.GameOver));
    }

    [Fact]
    public void ASitePlacedInTheSameTickLeavesWithThePlayer()
    {
        var (world, _, _) = Base();
        Unit dozer = world.Spawn("dozer", 0, 12, 8);
        // Issued ahead of the leave command and with no tick between them, so the site is placed
        // in the very tick in which its owner goes. The removal has to catch this new structure
        // too.
        var build = new BuildStructureCommand { UnitIds = [dozer.Id], StructureId = "depot", Origin = new TileCoord(14, 12) };
        build.PlayerId = 0;
        world.Sim.Issue(build);

        world.Run(new LeaveMissionCommand(), 0);

        // Neither command may be refused; without this, a rejected build would let the checks
        // below pass with no site ever placed.
        Assert.Empty(world.Drain(SimEventType.CommandRejected));
        Assert.Equal(0, world.Owned(0));
        Assert.DoesNotContain(world.Sim.Entities.All, e => e.Owner == 0);
        // The site's tile must be free again, or an invisible blocker would remain on the map.
        Assert.Equal(0, world.Sim.Occupancy.BlockerAt(new TileCoord(14, 12)));
    }
}
