/*
 * Checks how a launch pad fills its rocket from the owner's gold and mineral and what a launch
 * pays. The tests call StructureUpgrades directly, so one UpdateTrade call stands for one tick of
 * loading and no other system touches the stock in between. Loading moves resources from the
 * player into the pad's Rocket state; Launch turns that state into money, clears it and raises an
 * event. Tests about the sale write the cargo straight into Rocket.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class LaunchPadTests
{
    // The test pad: cargo 100, trade time 3 s (30 ticks), reserve 100 mineral.
    private static (StancesWorld World, Structure Pad) Pad(int mineral, int gold)
    {
        var world = new StancesWorld(mineral: mineral, gold: gold);
        var pad = world.Structure("launch_pad", 0, 10, 10);
        return (world, pad);
    }

    /// <summary>
    /// Both load switches are on from placement, even for an unfinished pad, and stay off for a
    /// structure that is no launch pad. The loading step itself is tried only on the finished pad.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APadPlacedDirectlyLoadsBothKindsOfCargo(bool complete)
    {
        var world = new StancesWorld(mineral: 5000, gold: 50);
        var pad = world.Structure("launch_pad", 0, 10, 10, complete);
        var depot = world.Structure("depot", 0, 20, 20, complete);

        Assert.True(pad.Rocket.LoadMineral);
        Assert.True(pad.Rocket.LoadGold);
        Assert.False(depot.Rocket.LoadMineral || depot.Rocket.LoadGold);
        if (complete)
        {
            StructureUpgrades.UpdateTrade(world.Sim, pad);
            Assert.True(pad.Rocket.GoldLoaded > 0);
        }
    }

    /// <summary>
    /// The rate is rounded up: 100 cargo over 30 ticks is 3.33, so 4 per tick; at half power 1.67
    /// becomes 2, and at 1 percent 0.03 still becomes 1. Only zero power loads nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 4)]
    [InlineData(50, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void LoadsTheCapacitySpreadOverTheTradeTimeScaledByPower(int powerPercent, int perTick)
    {
        var (world, pad) = Pad(5000, 0);
        pad.Power.PowerPercent = powerPercent;

        StructureUpgrades.UpdateTrade(world.Sim, pad);

        Assert.Equal(perTick, pad.Rocket.MineralLoaded);
        Assert.Equal(5000 - perTick, world.Player(0).Mineral);
    }

    [Fact]
    public void MineralLoadingLeavesTheReserveAndStopsWhenFull()
    {
        // Of 150 mineral only 50 lie above the reserve of 100. Twelve ticks of 4 load 48, and the
        // thirteenth takes just the remaining 2.
        var (world, pad) = Pad(150, 0);
        for (int i = 0; i < 12; i++)
        {
            StructureUpgrades.UpdateTrade(world.Sim, pad);
            Assert.True(pad.Rocket.MineralLoaded <= 4 * (i + 1));
        }

        Assert.Equal(48, pad.Rocket.MineralLoaded);
        StructureUpgrades.UpdateTrade(world.Sim, pad);
        Assert.Equal(50, pad.Rocket.MineralLoaded);
        Assert.Equal(100, world.Player(0).Mineral);
        // Nothing is left to load although the pad is only half full, so this isn't the same
        // question as IsFull.
        Assert.False(StructureUpgrades.HasCargoToLoad(world.Sim, pad));

        var (rich, full) = Pad(5000, 0);
        // Filling takes 100 / 4 = 25 ticks; the further 15 show that loading stops at the
        // capacity.
        for (int i = 0; i < 40; i++)
            StructureUpgrades.UpdateTrade(rich.Sim, full);
        Assert.Equal(100, full.Rocket.CargoLoaded);
        Assert.True(StructureUpgrades.IsFull(full));
    }

    [Fact]
    public void GoldLoadsBeforeMineralAndNotAtAllWhenSwitchedOff()
    {
        var (world, pad) = Pad(5000, 3);
        StructureUpgrades.UpdateTrade(world.Sim, pad);
        // Gold and mineral share the 4 units of one tick: the 3 gold go first and mineral fills
        // the last place.
        Assert.Equal((3, 1), (pad.Rocket.GoldLoaded, pad.Rocket.MineralLoaded));
        Assert.Equal(0, world.Player(0).Gold);

        var (other, noGold) = Pad(5000, 50);
        noGold.Rocket.LoadGold = false;
        for (int i = 0; i < 10; i++)
            StructureUpgrades.UpdateTrade(other.Sim, noGold);
        Assert.Equal(0, noGold.Rocket.GoldLoaded);
        Assert.Equal(50, other.Player(0).Gold);
    }

    [Fact]
    public void LaunchingSellsTheCargoAndAnnouncesWhatWasAboard()
    {
        var (world, pad) = Pad(0, 0);
        // This is more than the pad's capacity of 100. Launch sells whatever the rocket holds and
        // doesn't check it against the capacity.
        pad.Rocket.MineralLoaded = 250;
        pad.Rocket.GoldLoaded = 3;
        long before = world.Player(0).Money;

        StructureUpgrades.Launch(world.Sim, pad);

        // 3 gold bring 3 and 250 mineral bring 2, because only full hundreds pay. The odd 50 are
        // cleared with the rest and earn nothing.
        Assert.Equal(before + 5, world.Player(0).Money);
        Assert.Equal((0, 0, 1), (pad.Rocket.MineralLoaded, pad.Rocket.GoldLoaded, pad.Rocket.Launches));
        var e = Assert.Single(world.Drain(), e => e.Type == SimEventType.RocketLaunched);
        Assert.Equal((pad.Id, "3 gold + 250 mineral", 5), (e.EntityId, e.Message, e.Value));
    }

    /// <summary>
    /// Mineral value is rounded down, so 199 is worth 1 and, with 1 gold, 2 in all. A kind with
    /// none aboard is left out of the text, and any cargo at all allows a launch, whatever its
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "nothing", 0)]
    [InlineData(250, 0, "250 mineral", 2)]
    [InlineData(0, 7, "7 gold", 7)]
    [InlineData(199, 1, "1 gold + 199 mineral", 2)]
    public void AboardTextAndValue(int mineral, int gold, string text, long value)
    {
        var (_, pad) = Pad(0, 0);
        pad.Rocket.MineralLoaded = mineral;
        pad.Rocket.GoldLoaded = gold;

        Assert.Equal(text, StructureUpgrades.AboardText(pad));
        Assert.Equal(value, StructureUpgrades.ValueAboard(pad));
        Assert.Equal(mineral + gold > 0, StructureUpgrades.CanLaunch(pad));
    }

    [Fact]
    public void PriceTexts()
    {
        Assert.Equal("$1 each", StructureUpgrades.PriceText(ResourceType.Gold));
        Assert.Equal("$1 per 100", StructureUpgrades.PriceText(ResourceType.Mineral));
    }
}
