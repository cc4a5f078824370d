/*
 * Drives StructureUpgrades tick by tick without the rest of the simulation. Most tests put an
 * upgrade into Upgrades.Upgrading by hand, which skips the start checks and the price, then call
 * Update once per tick and read the progress, the Installed list and the drained events. CanStart
 * and PopulationCap are queried directly against the same state. Entities that were added or
 * destroyed are flushed before a test looks for them in the registry.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class StructureUpgradesTests
{
    private static StructureUpgradeDef Upgrade(Structure s, string id) => s.Def.Upgrades.First(u => u.Id == id);

    /// <summary>
    /// Places a finished command center for player 0 at tile (20, 20), with free ground around it
    /// for an added structure. It doesn't flush, so a test that needs the registry up to date has
    /// to do that itself.
    /// </summary>
    private static (StancesWorld World, Structure Hq) Base()
    {
        var world = new StancesWorld();
        return (world, world.Structure("command_center", 0, 20, 20));
    }

    /// <summary>
    /// Runs until Upgrading becomes null. The limit of 1000 updates ends the loop when an upgrade
    /// can't finish, and nothing is asserted here, so the caller must check the outcome.
    /// </summary>
    private static void RunToFinish(GameSimulation sim, Structure s)
    {
        for (int i = 0; i < 1000 && s.Upgrades.Upgrading != null; i++)
            StructureUpgrades.Update(sim, s);
    }

    /// <summary>
    /// Power acts as a switch for upgrades, not as a speed: with 1, 50 or 100 percent the relay
    /// needs the same 100 updates.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(50, 100)]
    [InlineData(1, 100)]
    public void AnyPowerGivesFullProgress(int powerPercent, int ticksToFinish)
    {
        var (world, hq) = Base();
        hq.Upgrades.Upgrading = Upgrade(hq, "relay");
        hq.Power.PowerPercent = powerPercent;

        // Makes 99 of the 100 updates, so the next two lines can pin the finish to the exact tick.
        for (int i = 1; i < ticksToFinish; i++)
            StructureUpgrades.Update(world.Sim, hq);
        Assert.Same(Upgrade(hq, "relay"), hq.Upgrades.Upgrading);
        StructureUpgrades.Update(world.Sim, hq);

        Assert.Null(hq.Upgrades.Upgrading);
        Assert.Equal(0, hq.Upgrades.UpgradeProgress);
        Assert.Equal(["relay"], hq.Upgrades.Installed.Select(u => u.Id));
        // Finishing raises exactly one event, which names the upgraded structure and carries the
        // upgrade's id as its message.
        var e = Assert.Single(world.Drain(), e => e.Type == SimEventType.StructureUpgraded);
        Assert.Equal((hq.Id, EntityKind.Structure, 0, "relay", hq.Position, 0), (e.EntityId, e.Kind, e.PlayerId, e.Message, e.Position, e.Value));
    }

    [Fact]
    public void NoPowerMakesNoProgress()
    {
        var (world, hq) = Base();
        hq.Upgrades.Upgrading = Upgrade(hq, "relay");
        hq.Power.PowerPercent = 0;

        // 200 updates are twice what the relay needs with power, so progress of 0 means that the
        // work stands still and isn't just slow.
        for (int i = 0; i < 200; i++)
            StructureUpgrades.Update(world.Sim, hq);

        Assert.Equal(0, hq.Upgrades.UpgradeProgress);
        Assert.NotNull(hq.Upgrades.Upgrading);
    }

    /// <summary>
    /// Finishing trade_link also places a launch pad. The pad skips construction: it is complete,
    /// at full health and has both cargo switches on.
    /// </summary>
    [Fact]
    public void AnAddedStructureIsPlacedCompleteNextToTheStructure()
    {
        var (world, hq) = Base();
        hq.Upgrades.Upgrading = Upgrade(hq, "trade_link");

        RunToFinish(world.Sim, hq);
        world.Flush();

        var pad = Assert.Single(world.Sim.Entities.All.OfType<Structure>(), s => s.Def.Kind == StructureKind.LaunchPad);
        Assert.True(pad.IsComplete);
        Assert.Equal(pad.MaxHealth, pad.Health);
        Assert.True(pad.Rocket.LoadMineral && pad.Rocket.LoadGold);
        // Ring 1 starts at the lowest row: the pad touches the command post's lower left corner.
        Assert.Equal(new SimCore.TileCoord(18, 18), pad.Origin);
        // The pad was never a building site, so no completion event may be raised for it.
        Assert.DoesNotContain(world.Drain(), e => e.Type == SimEventType.StructureCompleted);
    }

    /// <summary>
    /// A finished upgrade whose structure has no room isn't dropped or installed. It stays under
    /// way with its progress held at WorkTicks.
    /// </summary>
    [Fact]
    public void AnUpgradeWithoutRoomForItsStructureWaitsAtTheFinishLine()
    {
        // On a map of 5 by 5 tiles the command center at (1, 1) leaves no free spot for the pad.
        var world = new StancesWorld(size: 5);
        var hq = world.Structure("command_center", 0, 1, 1);
        hq.Upgrades.Upgrading = Upgrade(hq, "trade_link");

        for (int i = 0; i < 80; i++)
            StructureUpgrades.Update(world.Sim, hq);

        Assert.NotNull(hq.Upgrades.Upgrading);
        // The 80 updates go past the end of the work, so equality here also shows that progress
        // doesn't run on beyond WorkTicks.
        Assert.Equal(Upgrade(hq, "trade_link").WorkTicks, hq.Upgrades.UpgradeProgress);
        Assert.Empty(hq.Upgrades.Installed);
    }

    /// <summary>
    /// An upgrade that adds a structure counts as done only while that structure stands. After a
    /// loss it may be started again, and the second run must leave a single entry in Installed.
    /// </summary>
    [Fact]
    public void ALostAddedStructureLetsTheUpgradeBeRedoneWithoutListingItTwice()
    {
        var (world, hq) = Base();
        var tradeLink = Upgrade(hq, "trade_link");
        hq.Upgrades.Upgrading = tradeLink;
        RunToFinish(world.Sim, hq);
        world.Flush();

        Assert.False(StructureUpgrades.CanStart(world.Sim, hq, tradeLink, out string? reason));
        Assert.Equal("Trade Link is done already.", reason);

        var pad = world.Sim.Entities.All.OfType<Structure>().Single(s => s.Def.Kind == StructureKind.LaunchPad);
        world.Sim.DestroyEntity(pad);
        world.Flush();
        Assert.True(StructureUpgrades.CanStart(world.Sim, hq, tradeLink, out _));

        hq.Upgrades.Upgrading = tradeLink;
        RunToFinish(world.Sim, hq);
        world.Flush();

        Assert.Single(hq.Upgrades.Installed);
        Assert.Single(world.Sim.Entities.All.OfType<Structure>(), s => s.Def.Kind == StructureKind.LaunchPad && !s.IsDestroyed);
    }

    /// <summary>
    /// Each step removes one obstacle or adds one, so the reason returned shows which check comes
    /// first.
    /// </summary>
    [Fact]
    public void StartChecksGiveTheirReasonsInOrder()
    {
        var (world, hq) = Base();
        var relay = Upgrade(hq, "relay");
        var uplink = Upgrade(hq, "uplink");

        Assert.False(StructureUpgrades.CanStart(world.Sim, hq, uplink, out string? reason));
        Assert.Equal("Uplink needs Relay first.", reason);

        // Uplink still lacks Relay here, yet the answer names the running upgrade: the busy check
        // comes before the prerequisite check.
        hq.Upgrades.Upgrading = relay;
        Assert.False(StructureUpgrades.CanStart(world.Sim, hq, uplink, out reason));
        Assert.Equal("Command Center is already upgrading (Relay).", reason);

        RunToFinish(world.Sim, hq);
        Assert.False(StructureUpgrades.CanStart(world.Sim, hq, relay, out reason));
        Assert.Equal("Relay is done already.", reason);
        Assert.True(StructureUpgrades.CanStart(world.Sim, hq, uplink, out reason));
        Assert.Null(reason);

        // Room for the added structure is checked before the start as well, not only at the
        // finish.
        var cramped = new StancesWorld(size: 5);
        var small = cramped.Structure("command_center", 0, 1, 1);
        Assert.False(StructureUpgrades.CanStart(cramped.Sim, small, Upgrade(small, "trade_link"), out reason));
        Assert.Equal("no room next to the Command Center for a Launch Pad.", reason);
    }

    [Fact]
    public void PopulationCapCountsTheUpgradesOfStandingFinishedStructures()
    {
        var (world, hq) = Base();
        var other = world.Structure("command_center", 0, 5, 5);
        world.Flush();
        // Fills the Installed lists directly, since the cap is derived from them and no upgrade
        // work is needed.
        hq.Upgrades.Installed.Add(Upgrade(hq, "relay"));
        hq.Upgrades.Installed.Add(Upgrade(hq, "uplink"));
        other.Upgrades.Installed.Add(Upgrade(other, "relay"));

        // The base is 30, a relay adds 10 and an uplink 5: 30 + 15 from the first center + 10 from
        // the second = 55.
        Assert.Equal(30 + 10 + 5 + 10, StructureUpgrades.PopulationCap(world.Sim, 0));
        // A player without structures still has the base of 30.
        Assert.Equal(30, StructureUpgrades.PopulationCap(world.Sim, 1));

        world.Sim.DestroyEntity(other);
        world.Flush();
        // The destroyed center takes its relay's 10 with it: 55 - 10 = 45.
        Assert.Equal(45, StructureUpgrades.PopulationCap(world.Sim, 0));
    }
}
