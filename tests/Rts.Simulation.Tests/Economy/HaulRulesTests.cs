/*
 * Exercises the rules in HaulRules one at a time: what a transport can carry, what a mine holds,
 * and how loads are taken, handed over and delivered. Most tests place units and buildings in a
 * LogisticsTestWorld, set cargo and stores directly and make a single call, so the numbers can be
 * followed by hand. Cargo is counted in whole units while stores are kept in thousandths. Update
 * and UpdateEscort are the two drivers, one for a haul order to a mine and one for a transport
 * that follows a miner; a manual haul is also played through tick by tick.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Economy;

public class HaulRulesTests
{
    /// <summary>
    /// A hull id may carry a suffix after a colon, and "heavy:steel" still counts as heavy, with 8
    /// boxes.
    /// </summary>
    [Theory]
    [InlineData("light", 4)]
    [InlineData("medium", 6)]
    [InlineData("heavy", 8)]
    [InlineData("heavy:steel", 8)]
    public void BoxesFollowTheBaseHullsSize(string hull, int boxes)
    {
        Assert.True(Catalog.TryGetHull(hull, out var def));
        Assert.Equal(boxes, HaulRules.Boxes(def));
    }

    /// <summary>
    /// The bonus is a percentage: 40 raised by 50% is 60. A miner has a capacity of 0 here whatever
    /// the bonus, as it is no transport.
    /// </summary>
    [Theory]
    [InlineData("truck", 0, 20)]
    [InlineData("lorry", 0, 40)]
    [InlineData("lorry", 50, 60)]
    [InlineData("miner", 50, 0)]
    public void TransportsCarryTheirBoxesWorthRaisedByTheCargoUpgrade(string template, int bonus, int capacity)
    {
        var unit = NewUnit(template);
        unit.OwnerUpgrades = new PlayerUpgrades { MinerCapacity = bonus };
        Assert.Equal(capacity, HaulRules.Capacity(unit));
    }

    /// <summary>
    /// Only whole units count, so 2500 thousandths read as 2. An empty mine still reports the
    /// resource of its kind.
    /// </summary>
    [Theory]
    [InlineData("mineral_mine", 3000, 0, 3, ResourceType.Mineral)]
    [InlineData("gold_mine", 0, 2500, 2, ResourceType.Gold)]
    [InlineData("mineral_mine", 0, 0, 0, ResourceType.Mineral)]
    [InlineData("gold_mine", 0, 0, 0, ResourceType.Gold)]
    public void AMineShowsWhatItHoldsOrWhatItIsMadeFor(string mine, long mineral, long gold, int stored,
        ResourceType type)
    {
        var w = new LogisticsTestWorld();
        var s = w.Mine(mine, 5, 5);
        s.Stores.StoredMineralMilli = mineral;
        s.Stores.StoredGoldMilli = gold;

        Assert.Equal((stored, type), (HaulRules.Stored(s), HaulRules.StoredType(s)));
    }

    /// <summary>
    /// Any load shows at least one box, and each full sixth (5 of 30) adds another: 15 is three
    /// sixths and shows 3 + 1 = 4. A full load would come to 7 and is held at 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(15, 4)]
    [InlineData(29, 6)]
    [InlineData(30, 6)]
    public void AMediumTransportShowsOneBoxMorePerSixthOfItsLoadUpToSix(int carried, int boxes)
    {
        var w = new LogisticsTestWorld();
        var van = w.Spawn("van", 3, 3);
        van.Cargo.Carried = carried;

        Assert.Equal(30, HaulRules.Capacity(van));
        Assert.Equal(boxes, HaulRules.BoxesShown(van));
    }

    [Fact]
    public void OnlyAFinishedStandingMineOfTheOwnerIsAMine()
    {
        var w = new LogisticsTestWorld();
        var mine = w.Mine("gold_mine", 5, 5);
        w.Scenery("gold_vein", 9, 9);
        var site = w.Place("gold_mine", 9, 9, complete: false);
        var depot = w.Place("depot", 12, 12);

        Assert.True(HaulRules.IsMine(mine, 0));
        Assert.False(HaulRules.IsMine(mine, 1));
        Assert.False(HaulRules.IsMine(site, 0));
        Assert.False(HaulRules.IsMine(depot, 0));
        // The test still holds the object after its destruction, and such a reference must no
        // longer pass as a mine.
        w.Sim.DestroyEntity(mine);
        Assert.False(HaulRules.IsMine(mine, 0));
    }

    [Theory]
    [InlineData(100, 300, true)]
    [InlineData(0, 300, false)]
    [InlineData(100, 0, false)]
    public void AMineDigsWhilePoweredOnAVeinWithOreLeft(int power, int vein, bool digging)
    {
        var w = new LogisticsTestWorld();
        var mine = w.Mine("gold_mine", 5, 5, veinAmount: vein);
        mine.Power.PowerPercent = power;

        Assert.Equal(digging, HaulRules.IsDigging(w.Sim, mine));
        // The stores are empty at this point, so being spent is exactly the opposite of digging.
        Assert.Equal(!digging, HaulRules.IsSpent(w.Sim, mine));
        // One stored unit is enough to keep a mine from being spent, even when it can no longer
        // dig.
        mine.Stores.StoredGoldMilli = 1000;
        Assert.False(HaulRules.IsSpent(w.Sim, mine));
    }

    [Fact]
    public void LoadingTakesWholeUnitsAtTheToolsRateUpToTheTransportsRoom()
    {
        var w = new LogisticsTestWorld();
        var mine = w.Mine("gold_mine", 5, 5);
        var truck = w.Spawn("truck", 6, 5);
        var tool = truck.Template.ToolOf(ToolKind.Haul)!;
        mine.Stores.StoredGoldMilli = 15_000;
        truck.Cargo.Carried = 18;
        truck.Cargo.CarriedType = ResourceType.Gold;
        // Progress from earlier ticks is kept in DigMilli as thousandths of a unit.
        truck.Mining.DigMilli = 2500;

        HaulRules.Load(w.Sim, truck, mine, tool);

        // The truck has room for 20 - 18 = 2 units, so the mine drops from 15,000 to 13,000
        // thousandths, and the part below a whole unit, 500, stays as progress.
        Assert.Equal((20, 13_000L, 500), (truck.Cargo.Carried, mine.Stores.StoredGoldMilli, truck.Mining.DigMilli));
        // Loading also notes the tick on the mine and the mine on the truck. HaulSystem.BestMine
        // weighs both when it picks the next mine.
        Assert.Equal((w.Sim.CurrentTick, mine.Id), (mine.Stores.LastHauledTick, truck.Hauling.LastHaulMineId));

        // An empty mine gives nothing and leaves the progress alone.
        mine.Stores.StoredGoldMilli = 0;
        HaulRules.Load(w.Sim, truck, mine, tool);
        Assert.Equal(500, truck.Mining.DigMilli);
    }

    [Fact]
    public void AUnitNextToADropOffUnloadsIntoTheNearestOneWithRoom()
    {
        var w = new LogisticsTestWorld();
        var full = w.Place("depot", 10, 10);
        var other = w.Place("depot", 13, 10);
        // The truck stands 40 units from the first depot's edge and 216 from the second's, so the
        // first would win if it had room.
        var truck = w.SpawnAt("truck", new WorldPos(12 * 256 + 40, 11 * 256));
        w.Flush();
        full.Stores.StoredMineralMilli = 100_000;
        // A depot holds 100 units of mineral here, which leaves room for 10 of the 15 aboard.
        other.Stores.StoredMineralMilli = 90_000;
        truck.Cargo.Carried = 15;
        truck.Cargo.CarriedType = ResourceType.Mineral;
        truck.Hauling.AutoHauling = true;
        // Clears the events of the set-up, so that the delivery is the only one found below.
        w.Drain();

        Assert.Equal(10, HaulRules.UnloadIfAtStorage(w.Sim, truck));
        Assert.Equal((5, 100_000L), (truck.Cargo.Carried, other.Stores.StoredMineralMilli));
        // Five units are still aboard, so the round is not done yet.
        Assert.False(truck.Hauling.HaulLoadDone);
        var e = Assert.Single(w.Drain());
        Assert.Equal((SimEventType.ResourceDelivered, truck.Id, "Mineral", other.Position, 10),
            (e.Type, e.EntityId, e.Message, e.Position, e.Value));

        // With room again, a second call unloads the last 5, and only then is the automatic load
        // marked as done.
        other.Stores.StoredMineralMilli = 0;
        Assert.Equal(5, HaulRules.UnloadIfAtStorage(w.Sim, truck));
        Assert.True(truck.Hauling.HaulLoadDone);
    }

    [Fact]
    public void AUnitFartherThanADropOffsReachKeepsItsLoad()
    {
        var w = new LogisticsTestWorld();
        w.Place("depot", 10, 10);
        // The depot's right edge is at x = 12 tiles; 385 units beyond it is one more than a tile
        // and a half.
        var truck = w.SpawnAt("truck", new WorldPos(12 * 256 + 385, 11 * 256));
        w.Flush();
        truck.Cargo.Carried = 15;
        truck.Cargo.CarriedType = ResourceType.Mineral;

        Assert.Equal(0, HaulRules.UnloadIfAtStorage(w.Sim, truck));
        Assert.Equal(15, truck.Cargo.Carried);
    }

    /// <summary>
    /// A truck carries 20, so 10 is the first load that counts as half. The mine is empty but
    /// digging, so waiting below that can still pay off.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void AManualHaulWaitsAtADiggingMineBelowHalfALoadAndDeliversFromHalf(int carried, bool delivers)
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 20, 20);
        var mine = w.Mine("gold_mine", 5, 5);
        var truck = w.Spawn("truck", 6, 5);
        w.Flush();
        truck.Cargo.Carried = carried;
        truck.Cargo.CarriedType = ResourceType.Gold;
        w.Order(truck, Order.Haul(mine.Id));

        // False means that the order goes on, both while waiting and while setting off.
        Assert.False(HaulRules.Update(w.Sim, truck, truck.OrderQueue[0]));

        // WaitingForPath shows that a drive has been asked for; Idle shows that the truck stays at
        // the mine.
        Assert.Equal(delivers ? MoveState.WaitingForPath : MoveState.Idle, truck.Movement.State);
        Assert.Equal(carried, truck.Cargo.Carried);
    }

    [Fact]
    public void AnAutomaticRoundEndsOnceItsLoadIsUnloaded()
    {
        var w = new LogisticsTestWorld();
        var depot = w.Place("depot", 10, 10);
        var mine = w.Mine("gold_mine", 5, 5);
        var truck = w.SpawnAt("truck", new WorldPos(12 * 256 + 40, 11 * 256));
        w.Flush();
        truck.Cargo.Carried = 20;
        truck.Cargo.CarriedType = ResourceType.Gold;
        w.Order(truck, Order.Haul(mine.Id));
        truck.Hauling.AutoHauling = true;

        // The full truck already stands at the depot, so one call unloads it, and true tells the
        // caller that the order is over.
        Assert.True(HaulRules.Update(w.Sim, truck, truck.OrderQueue[0]));
        Assert.Equal(0, truck.Cargo.Carried);
        Assert.Equal(20_000, depot.Stores.StoredGoldMilli);
        // Unloading sets this flag for an automatic haul, so it has to be cleared again when the
        // round ends, or the next round would start as already done.
        Assert.False(truck.Hauling.HaulLoadDone);
    }

    [Fact]
    public void AManualHaulCarriesLoadAfterLoadUntilTheMineIsSpent()
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 12, 4);
        // Without ore in the vein, the 20 units stored below are all there is, so the mine becomes
        // spent and the manual order can end.
        var mine = w.Mine("gold_mine", 5, 5, veinAmount: 0);
        var truck = w.Spawn("truck", 6, 6);
        w.Flush();
        mine.Stores.StoredGoldMilli = 20_000;
        long gold = w.Player().GoldMilli;

        w.Run(new HaulCommand { PlayerId = 0, UnitIds = [truck.Id], TargetId = mine.Id });

        Assert.True(w.TickUntil(() => truck.OrderQueue.Count == 0, 400));
        // A command center pays into the player's account, in thousandths, where a depot fills its
        // own stores.
        Assert.Equal(gold + 20_000, w.Player().GoldMilli);
        Assert.Equal(0, HaulRules.Stored(mine));
    }

    [Fact]
    public void AnEscortWithTooLittleRoomForTheMinersNextLoadDrivesOffToUnloadFirst()
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 20, 20);
        var miner = w.Spawn("miner", 5, 5);
        var truck = w.Spawn("truck", 6, 5);
        w.Flush();
        // With 15 of 20 aboard there is room for only 5, too little for the miner's next load.
        truck.Cargo.Carried = 15;
        truck.Cargo.CarriedType = ResourceType.Mineral;

        Assert.False(HaulRules.UpdateEscort(w.Sim, truck, miner));

        // The flag marks the escort as on its way to unload, although the miner has nothing to
        // hand over yet.
        Assert.True(truck.Cargo.CarriedDelivering);
        Assert.Equal(MoveState.WaitingForPath, truck.Movement.State);
    }

    [Fact]
    public void AnEscortCloseByTakesOverTheMinersLoad()
    {
        var w = new LogisticsTestWorld();
        var miner = w.Spawn("miner", 5, 5);
        var truck = w.Spawn("truck", 6, 5);
        w.Flush();
        miner.Cargo.Carried = 6;
        miner.Cargo.CarriedType = ResourceType.Gold;
        truck.Cargo.Carried = 4;
        truck.Cargo.CarriedType = ResourceType.Gold;
        miner.Orders.Add(Order.Mine(99));

        HaulRules.UpdateEscort(w.Sim, truck, miner);

        // The whole load changes hands in one call: 4 + 6 = 10 of 20. Half the room is left, so
        // the truck does not go off to deliver.
        Assert.Equal((0, 10, ResourceType.Gold), (miner.Cargo.Carried, truck.Cargo.Carried, truck.Cargo.CarriedType));
        Assert.False(truck.Cargo.CarriedDelivering);
    }

    [Fact]
    public void AnEscortFarFromItsMinerDrivesToIt()
    {
        var w = new LogisticsTestWorld();
        var miner = w.Spawn("miner", 5, 5);
        // Four tiles apart is too far to hand over, so the cargo stays where it is and the miner's
        // position becomes the goal.
        var truck = w.Spawn("truck", 9, 5);
        w.Flush();
        miner.Cargo.Carried = 6;
        miner.Cargo.CarriedType = ResourceType.Mineral;

        HaulRules.UpdateEscort(w.Sim, truck, miner);

        Assert.Equal((6, 0), (miner.Cargo.Carried, truck.Cargo.Carried));
        Assert.Equal(miner.Position, truck.Movement.Goal);
    }
}
