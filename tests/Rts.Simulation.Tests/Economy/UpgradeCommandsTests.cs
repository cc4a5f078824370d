/*
 * Covers the player commands for upgrades, rocket cargo and launches. Each is sent through
 * world.Execute, which returns the refusal messages, so an empty result means success. The tests
 * then compare the player's mineral and gold with the state of the structure, because a command
 * has to change both or neither. The last test runs whole ticks instead, to show that the economy
 * step moves upgrades and loading forward by itself.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class UpgradeCommandsTests
{
    /// <summary>
    /// The defaults pay for any upgrade used here. The flush makes the command center known to the
    /// registry, where commands look it up by id.
    /// </summary>
    private static (StancesWorld World, Structure Hq) Base(int mineral = 5000, int gold = 500)
    {
        var world = new StancesWorld(mineral: mineral, gold: gold);
        var hq = world.Structure("command_center", 0, 20, 20);
        world.Flush();
        return (world, hq);
    }

    [Fact]
    public void StartingAnUpgradePaysMineralAndGoldAtOnce()
    {
        var (world, hq) = Base();

        Assert.Empty(world.Execute(new UpgradeStructureCommand { StructureId = hq.Id, UpgradeId = "relay" }));

        Assert.Equal("relay", hq.Upgrades.Upgrading?.Id);
        // The relay's price is taken at the start, not at the finish: 5000 - 200 = 4800 mineral
        // and 500 - 50 = 450 gold.
        Assert.Equal((4800, 450), (world.Player(0).Mineral, world.Player(0).Gold));
    }

    /// <summary>
    /// Ids are compared with case, so 'Relay' is unknown although 'relay' exists. The second row
    /// shows that the command passes on the reason from the start checks.
    /// </summary>
    [Theory]
    [InlineData("Relay", "Command Center has no upgrade 'Relay'.")]
    [InlineData("uplink", "Uplink needs Relay first.")]
    public void UnknownOrBlockedUpgradesAreRefused(string id, string reason)
    {
        var (world, hq) = Base();

        Assert.Equal([reason], world.Execute(new UpgradeStructureCommand { StructureId = hq.Id, UpgradeId = id }));
        Assert.Null(hq.Upgrades.Upgrading);
    }

    /// <summary>
    /// Each row is one unit short of one resource and has plenty of the other, so both must be
    /// checked before either is taken.
    /// </summary>
    [Theory]
    [InlineData(199, 500)]
    [InlineData(5000, 49)]
    public void TooLittleMineralOrGoldIsRefusedAndNothingIsPaid(int mineral, int gold)
    {
        var (world, hq) = Base(mineral, gold);

        Assert.Equal(["Relay costs 200 mineral and 50 gold."],
            world.Execute(new UpgradeStructureCommand { StructureId = hq.Id, UpgradeId = "relay" }));
        Assert.Equal((mineral, gold), (world.Player(0).Mineral, world.Player(0).Gold));
    }

    /// <summary>
    /// The two refusals use different commands, as ownership and completion are required of
    /// structure commands in general.
    /// </summary>
    [Fact]
    public void StructureCommandsNeedAFinishedOwnStructure()
    {
        var world = new StancesWorld();
        var site = world.Structure("command_center", 0, 20, 20, complete: false);
        var foreign = world.Structure("command_center", 1, 5, 5);
        world.Flush();

        Assert.Equal(["Command Center is still under construction."],
            world.Execute(new UpgradeStructureCommand { StructureId = site.Id, UpgradeId = "relay" }));
        Assert.Equal([$"entity {foreign.Id} is not one of your structures."],
            world.Execute(new CancelUpgradeCommand { StructureId = foreign.Id }));
    }

    [Fact]
    public void CancellingRefundsTheWholePriceHoweverFarTheWorkHadGone()
    {
        var (world, hq) = Base();
        world.Execute(new UpgradeStructureCommand { StructureId = hq.Id, UpgradeId = "relay" });
        // One tick short of the relay's 100, where a refund reduced by the work done would be
        // close to nothing.
        hq.Upgrades.UpgradeProgress = 99;

        Assert.Empty(world.Execute(new CancelUpgradeCommand { StructureId = hq.Id }));

        Assert.Null(hq.Upgrades.Upgrading);
        Assert.Equal(0, hq.Upgrades.UpgradeProgress);
        Assert.Equal((5000, 500), (world.Player(0).Mineral, world.Player(0).Gold));
        // A second cancel is refused, so the price can't be refunded twice.
        Assert.Equal(["Command Center isn't upgrading."], world.Execute(new CancelUpgradeCommand { StructureId = hq.Id }));
    }

    [Fact]
    public void SwitchingACargoOffUnloadsItOnce()
    {
        var world = new StancesWorld(mineral: 1000);
        var pad = world.Structure("launch_pad", 0, 10, 10);
        pad.Rocket.LoadMineral = true;
        pad.Rocket.LoadGold = true;
        pad.Rocket.MineralLoaded = 40;
        world.Flush();

        // The 40 loaded mineral go back to the player: 1000 + 40 = 1040. Gold isn't mentioned in
        // the command, so its switch stays on.
        Assert.Empty(world.Execute(new SetCargoCommand { StructureId = pad.Id, Mineral = false }));
        Assert.Equal((0, 1040, false, true), (pad.Rocket.MineralLoaded, world.Player(0).Mineral, pad.Rocket.LoadMineral, pad.Rocket.LoadGold));

        // Mineral is already switched off, so the same command leaves these 10 on the pad. Only
        // the change from on to off unloads.
        pad.Rocket.MineralLoaded = 10;
        Assert.Empty(world.Execute(new SetCargoCommand { StructureId = pad.Id, Mineral = false }));
        Assert.Equal((10, 1040), (pad.Rocket.MineralLoaded, world.Player(0).Mineral));
    }

    [Fact]
    public void LaunchingNeedsAPadWithCargo()
    {
        var (world, hq) = Base();
        var pad = world.Structure("launch_pad", 0, 10, 10);
        world.Flush();

        Assert.Equal(["Command Center doesn't launch rockets."], world.Execute(new LaunchRocketCommand { StructureId = hq.Id }));
        Assert.Equal(["Command Center doesn't launch rockets."], world.Execute(new SetCargoCommand { StructureId = hq.Id }));
        Assert.Equal(["the rocket is empty: nothing loaded yet."], world.Execute(new LaunchRocketCommand { StructureId = pad.Id }));

        // Any cargo will do, a full load isn't needed: 2 gold are enough to launch.
        pad.Rocket.GoldLoaded = 2;
        Assert.Empty(world.Execute(new LaunchRocketCommand { StructureId = pad.Id }));
        Assert.Equal(1, pad.Rocket.Launches);
    }

    [Fact]
    public void TheEconomyTickRunsUpgradesAndLoading()
    {
        var (world, hq) = Base();
        world.Execute(new UpgradeStructureCommand { StructureId = hq.Id, UpgradeId = "trade_link" });

        // 60 ticks must cover the whole trade_link work and leave some over, because the new pad
        // has to load cargo before the last check.
        world.Tick(60);

        var pad = Assert.Single(world.Sim.Entities.All.OfType<Structure>(), s => s.Def.Kind == Rts.Simulation.Data.StructureKind.LaunchPad);
        Assert.Contains(hq.Upgrades.Installed, u => u.Id == "trade_link");
        Assert.True(pad.Rocket.CargoLoaded > 0);
    }
}
