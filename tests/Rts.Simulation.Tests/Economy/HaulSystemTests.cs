/*
 * Covers HaulSystem, which finds work for transports without orders and lets units unload as they
 * pass a drop-off. At a fixed interval it gives each idle transport a haul order to the mine that
 * BestMine picks, and marks it as hauling automatically; HaulRules then carries out the round, and
 * the transport is idle again for the next choice. Some tests call BestMine and Served directly,
 * while others tick the world and watch the order queue.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class HaulSystemTests
{
    [Fact]
    public void IdleTransportsAreSentToDifferentMinesOnTicksDivisibleByTen()
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 20, 20);
        var a = w.Mine("gold_mine", 5, 5);
        var b = w.Mine("gold_mine", 5, 9);
        var first = w.Spawn("truck", 8, 7);
        var second = w.Spawn("truck", 9, 7);
        w.Flush();
        a.Stores.StoredGoldMilli = b.Stores.StoredGoldMilli = 5000;

        // The clock starts at 0, which is divisible by ten, so the very first tick assigns.
        w.Ticks(1);
        Assert.True(first.Hauling.AutoHauling);
        Assert.Equal(Order.Haul(a.Id), first.OrderQueue[0]);
        // The second truck gets the other mine because the first is already on its way to mine A,
        // which counts as served.
        Assert.Equal(Order.Haul(b.Id), second.OrderQueue[0]);

        // Off the assignment ticks an idle transport waits.
        var third = w.Spawn("truck", 10, 7);
        w.Ticks(5);
        Assert.Empty(third.OrderQueue);
        // A remainder of 1 means that the assignment tick has just been run: the clock goes on to
        // 11, past tick 10.
        w.TickUntil(() => w.Sim.CurrentTick % HaulSystem.Interval == 1, 20);
        Assert.Single(third.OrderQueue);
    }

    // Mine A comes first in entity order; B differs from A in one key only, which decides for B.
    [Theory]
    [InlineData("none")]
    [InlineData("served")]
    [InlineData("stored")]
    [InlineData("last")]
    [InlineData("visited")]
    [InlineData("fuller")]
    [InlineData("nearer")]
    public void TheBestMineIsChosenKeyByKey(string key)
    {
        var w = new LogisticsTestWorld();
        var a = w.Mine("gold_mine", 10, 5);
        var b = w.Mine("gold_mine", 10, 15);
        var truck = w.Spawn("truck", 4, 10);
        var other = w.Spawn("truck", 20, 20);
        w.Flush();
        a.Stores.StoredGoldMilli = b.Stores.StoredGoldMilli = 5000;
        // Each case makes A worse or B better in a single respect. A loses when another truck
        // serves it, when it has nothing stored, when it was this truck's last stop or when it was
        // visited more recently.
        switch (key)
        {
            case "served":
                w.Order(other, Order.Haul(a.Id));
                break;
            case "stored":
                a.Stores.StoredGoldMilli = 0;
                break;
            case "last":
                truck.Hauling.LastHaulMineId = a.Id;
                break;
            case "visited":
                a.Stores.LastHauledTick = 3;
                break;
            case "fuller":
                b.Stores.StoredGoldMilli = 6000;
                break;
            case "nearer":
                // From row 12, B at row 15 is closer than A at row 5.
                truck.Position = new WorldPos(4 * 256, 12 * 256);
                break;
        }

        // With nothing to tell them apart by these changes, A is chosen; each of the other cases
        // must turn the choice to B.
        Assert.Same(key == "none" ? a : b, HaulSystem.BestMine(w.Sim, truck));
    }

    [Fact]
    public void SpentMinesAndOtherPlayersMinesAreNeverChosen()
    {
        var w = new LogisticsTestWorld();
        var spent = w.Mine("gold_mine", 10, 5, veinAmount: 0);
        var theirs = w.Mine("gold_mine", 10, 15, owner: 1);
        var truck = w.Spawn("truck", 4, 10);
        w.Flush();
        theirs.Stores.StoredGoldMilli = 5000;

        Assert.True(HaulRules.IsSpent(w.Sim, spent));
        // One mine is empty on a dry vein and the other belongs to player 1, so there is no choice
        // left and the result is null.
        Assert.Null(HaulSystem.BestMine(w.Sim, truck));
        // Stored gold makes the same mine worth a trip again, although its vein is still empty.
        spent.Stores.StoredGoldMilli = 1000;
        Assert.Same(spent, HaulSystem.BestMine(w.Sim, truck));
    }

    [Fact]
    public void AServedCountLeavesOutTheAskingTransportAndOtherOrders()
    {
        var w = new LogisticsTestWorld();
        var mine = w.Mine("gold_mine", 10, 5);
        var asking = w.Spawn("truck", 4, 10);
        var hauling = w.Spawn("truck", 5, 10);
        var queued = w.Spawn("truck", 6, 10);
        var theirs = w.Spawn("truck", 7, 10, owner: 1);
        w.Flush();
        w.Order(asking, Order.Haul(mine.Id));
        w.Order(hauling, Order.Haul(mine.Id));
        w.Order(queued, Order.Move(new WorldPos(100, 100)));
        // The last argument queues the haul behind the move. Only the order being carried out
        // counts, so this truck does not serve the mine yet.
        OrderSystem.Give(w.Sim, queued, Order.Haul(mine.Id), true);
        w.Order(theirs, Order.Haul(mine.Id));

        // Only "hauling" is left: the asking truck, the one still moving and the one of the other
        // player are not counted.
        Assert.Equal(1, HaulSystem.Served(w.Sim, asking, mine));
        Assert.False(HaulSystem.OtherMineWaiting(w.Sim, asking, mine));
    }

    [Fact]
    public void AnAutomaticTransportThatEmptiedAMineIsSentToTheOtherNext()
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 10, 8);
        var a = w.Mine("gold_mine", 5, 9, veinAmount: 0);
        var b = w.Mine("gold_mine", 17, 9, veinAmount: 0);
        var truck = w.Spawn("truck", 6, 10);
        w.Flush();
        // Ten units are half a truckload. As the vein is dry, the mine is spent after one visit
        // and the truck has to leave with what it got.
        a.Stores.StoredGoldMilli = 10_000;
        b.Stores.StoredGoldMilli = 10_000;

        w.Ticks(1);
        Assert.Equal(Order.Haul(a.Id), truck.OrderQueue[0]);
        // The queue can be empty between two rounds, so its count is checked before the first
        // order is read.
        Assert.True(w.TickUntil(() => truck.OrderQueue.Count > 0 && truck.OrderQueue[0].TargetId == b.Id, 400));
        Assert.Equal(0, HaulRules.Stored(a));
        Assert.Equal(a.Id, truck.Hauling.LastHaulMineId);
    }

    [Theory]
    [InlineData("orders")]
    [InlineData("stunned")]
    [InlineData("repair trip")]
    public void BusyTransportsAreNotAssigned(string reason)
    {
        var w = new LogisticsTestWorld();
        var mine = w.Mine("gold_mine", 10, 5);
        var truck = w.Spawn("truck", 4, 10);
        w.Flush();
        mine.Stores.StoredGoldMilli = 5000;
        switch (reason)
        {
            case "orders":
                w.Order(truck, Order.Move(new WorldPos(100, 2000)));
                break;
            case "stunned":
                truck.Stun(50);
                break;
            default:
                // A damaged transport standing at a factory, waiting there to be mended.
                w.Place("factory", 5, 9);
                w.Flush();
                truck.Health = truck.MaxHealth / 2;
                truck.Repair.RepairTrip = true;
                break;
        }

        // This first tick is an assignment tick, and with gold stored at the mine an idle truck
        // would be sent off, so only the reason under test holds it back.
        w.Ticks(1);

        Assert.False(truck.Hauling.AutoHauling);
        Assert.DoesNotContain(truck.OrderQueue, o => o.Type == OrderType.Haul);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void AMinerOffItsMineOrderUnloadsWhenItPassesADropOff(bool offDuty, int stored)
    {
        var w = new LogisticsTestWorld();
        var depot = w.Place("depot", 10, 10);
        var rock = w.Scenery("rock", 20, 20);
        var miner = w.SpawnAt("miner", new WorldPos(12 * 256 + 40, 11 * 256));
        w.Flush();
        miner.Cargo.Carried = 4;
        miner.Cargo.CarriedType = ResourceType.Mineral;
        // A miner on a mine order keeps its 4 units, even within reach of the depot; without the
        // order it drops them off.
        if (!offDuty)
            w.Order(miner, Order.Mine(rock.Id));

        // Only this system is run, so nothing else can move the miner or its cargo.
        new HaulSystem().Tick(w.Sim);

        Assert.Equal(stored * 1000L, depot.Stores.StoredMineralMilli);
    }
    [Fact]
    public void ATransportLeftWithALoadTakesItToTheNextDropOffThatStands()
    {
        var w = new LogisticsTestWorld();
        var depot = w.Place("depot", 24, 24);
        var mine = w.Mine("gold_mine", 4, 4, veinAmount: 0);
        var truck = w.Spawn("truck", 8, 8);
        w.Flush();
        truck.Cargo.Carried = 6;
        truck.Cargo.CarriedType = ResourceType.Gold;
        // The mine has neither ore nor stock, so the truck has no reason to wait for more than its
        // 6 units and sets off to deliver.
        mine.Stores.StoredGoldMilli = 0;
        w.Order(truck, Order.Haul(mine.Id));
        truck.Hauling.AutoHauling = true;

        // The depot falls while the load is on its way there: the order ends and the load stays aboard.
        w.Ticks(3);
        w.Sim.DestroyEntity(depot);
        w.TickUntil(() => truck.OrderQueue.Count == 0, 400);
        // Two full intervals take in two assignment ticks, which must not hand out an order while
        // no drop-off stands.
        w.Ticks(2 * HaulSystem.Interval);
        Assert.Empty(truck.OrderQueue);
        Assert.Equal(6, truck.Cargo.Carried);

        var next = w.Place("depot", 10, 20);
        // The new depot is enough to set the truck moving again, with no command from the player.
        Assert.True(w.TickUntil(() => truck.Cargo.Carried == 0, 600));
        Assert.Equal(6000L, next.Stores.StoredGoldMilli);
        // Nothing is left to haul from the spent mine, so the truck stays without orders after its
        // delivery.
        Assert.Empty(truck.OrderQueue);
    }
}
