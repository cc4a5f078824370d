/*
 * Covers extraction by mines and the digging, hauling and delivering of miner units, mostly by
 * setting stores, cargo and orders directly and then calling one MiningRules step. Rocks, veins
 * and cargo count whole units, while stores and player stocks count thousandths; ExtractMilli and
 * DigMilli carry the fraction of a unit from tick to tick. Update and Deliver return true when the
 * miner is done and false while it has to go on or wait. Tests that search for rocks, drop-offs or
 * escorts flush the world after placing them.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Economy;

public class MiningRulesTests
{
    // The mineral mine extracts 0.1 a second: 10 thousandths a tick at full power and quality 100.
    [Theory]
    [InlineData(100, 100, 0, 10)]
    [InlineData(50, 120, 0, 6)]
    [InlineData(33, 100, 0, 4)]
    [InlineData(0, 120, 0, 0)]
    [InlineData(100, 50, 0, 5)]
    [InlineData(100, 100, 50, 15)]
    public void AMineExtractsItsBoostedRateScaledByPowerAndQuality(int power, int quality, int yieldBonus, int milli)
    {
        var w = new LogisticsTestWorld();
        var mine = w.Mine("mineral_mine", 5, 5, quality: quality);
        mine.Power.PowerPercent = power;
        w.Player().Upgrades.MineYield = yieldBonus;

        // The percentages multiply: 50 percent power at quality 120 gives 10 * 0.5 * 1.2 = 6. A
        // fraction rounds up, so 33 percent gives 3.3 and counts as 4, while no power gives
        // exactly 0.
        MiningRules.UpdateMine(w.Sim, mine);

        Assert.Equal(milli, mine.Stores.ExtractMilli);
    }

    [Fact]
    public void WholeUnitsThatDoNotFitTheMinesStoreAreLostAndStayInTheVein()
    {
        var w = new LogisticsTestWorld();
        var mine = w.Mine("gold_mine", 5, 5, veinAmount: 100);
        var vein = w.Sim.ResourceAt(new TileCoord(5, 5))!;
        mine.Stores.StoredGoldMilli = 19_000;
        mine.Stores.ExtractMilli = 1950;

        // This tick lifts the progress from 1950 to 2050, two whole units and 50 over. The store
        // has room for one; the other leaves the progress but is not taken from the vein, which
        // therefore drops from 100 to 99.
        MiningRules.UpdateMine(w.Sim, mine);

        Assert.Equal(20_000, mine.Stores.StoredGoldMilli);
        Assert.Equal(99, vein.Amount);
        Assert.Equal(50, mine.Stores.ExtractMilli);
    }

    [Fact]
    public void AVeinRunDryLeavesItsMineExhaustedButStaysOnTheMap()
    {
        var w = new LogisticsTestWorld();
        var mine = w.Mine("gold_mine", 5, 5, veinAmount: 1);
        var vein = w.Sim.ResourceAt(new TileCoord(5, 5))!;
        // At least two whole units are ready but the vein holds one, so the vein is the limit here
        // and not the store.
        mine.Stores.ExtractMilli = 2900;
        Assert.False(MiningRules.IsExhausted(w.Sim, mine));

        MiningRules.UpdateMine(w.Sim, mine);

        Assert.Equal(1000, mine.Stores.StoredGoldMilli);
        Assert.Equal(0, vein.Amount);
        // An empty vein stays as an entity with amount 0, unlike a rock, which is destroyed when
        // dug out.
        Assert.False(vein.IsDestroyed);
        Assert.True(MiningRules.IsExhausted(w.Sim, mine));
        // A structure that is no mine does not count as exhausted, although it has no vein either.
        Assert.False(MiningRules.IsExhausted(w.Sim, w.Place("depot", 10, 10)));
    }

    [Fact]
    public void AMinerDigsItsLoadDrivesHomeAndDelivers()
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 4, 4);
        var rock = w.Scenery("rock", 9, 5, amount: 10);
        var miner = w.Spawn("miner", 10, 5);
        w.Flush();
        long before = w.Player().MineralMilli;

        // Five a second: nine on board after 19 ticks of digging, the full ten after 20.
        w.Run(new MineCommand { PlayerId = 0, UnitIds = [miner.Id], TargetId = rock.Id });
        // The tick spent in Run counts as the first of the 19. Digging yields 500 thousandths a
        // tick, so 19 ticks make 9500, or nine whole units.
        w.Ticks(18);
        Assert.Equal(9, miner.Cargo.Carried);
        w.Ticks(1);

        Assert.Equal(10, miner.Cargo.Carried);
        Assert.Equal(ResourceType.Mineral, miner.Cargo.CarriedType);
        Assert.True(rock.IsDestroyed);

        // Throws away the events so far, so that the later Drain returns just those of the trip
        // home.
        w.Drain();
        Assert.True(w.TickUntil(() => miner.Cargo.Carried == 0, 200));
        var delivered = Assert.Single(w.Drain(), e => e.Type == SimEventType.ResourceDelivered);
        Assert.Equal(("Mineral", 10, miner.Id, EntityKind.Unit, 0), (delivered.Message, delivered.Value, delivered.EntityId,
            delivered.Kind, delivered.PlayerId));
        // Cargo is in whole units and the stock in thousandths, so 10 units add 10_000.
        Assert.Equal(before + 10_000, w.Player().MineralMilli);

        // The next income update shows the delivery; with nothing left to dig nearby the order has ended.
        Assert.True(w.Sim.CurrentTick < 100);
        Assert.Equal(0, w.Player().MineralIncomePerMinute);
        w.TickUntil(() => w.Sim.CurrentTick > 100, 200);
        // Ten units in 100 ticks scale to 60 over the 600 ticks of a minute. The result is
        // averaged with the previous income of 0, which gives 30.
        Assert.Equal(10 * 600 / 100 / 2, w.Player().MineralIncomePerMinute);
        Assert.Empty(miner.OrderQueue);
    }

    [Fact]
    public void DiggingTakesWhatTheRockHasLeftAndDestroysItAtOnce()
    {
        var w = new LogisticsTestWorld();
        var rock = w.Scenery("rock", 9, 5, amount: 2);
        var miner = w.Spawn("miner", 10, 5);
        // Two whole units are ready before this tick adds anything, enough to empty the rock in
        // one call.
        miner.Mining.DigMilli = 2500;

        MiningRules.Dig(w.Sim, miner, rock, MiningRules.Capacity(w.Sim, miner));

        Assert.Equal(2, miner.Cargo.Carried);
        Assert.Equal(0, rock.Amount);
        Assert.True(rock.IsDestroyed);
        // Dig also notes on the miner which rock it worked on and in which tick.
        Assert.Equal((rock.Id, w.Sim.CurrentTick), (miner.Mining.DigTargetId, miner.Mining.DigTick));
    }

    [Fact]
    public void DiggingDropsWholeUnitsBeyondTheRoomOnBoard()
    {
        var w = new LogisticsTestWorld();
        var rock = w.Scenery("rock", 9, 5, amount: 50);
        var miner = w.Spawn("miner", 10, 5);
        miner.Cargo.Carried = 9;
        miner.Mining.DigMilli = 2700;

        // The tick brings 2700 to 3200, three whole units. One fits on board and is taken from the
        // rock, two are dropped, and the remaining 200 stay as progress.
        MiningRules.Dig(w.Sim, miner, rock, 10);

        Assert.Equal((10, 49, 200), (miner.Cargo.Carried, rock.Amount, miner.Mining.DigMilli));
    }

    // The named rock is gone. An empty miner takes any rock within 14 tiles; a loaded one only within 5 tiles,
    // and only when that rock lies within 14 tiles of its drop-off.
    [Theory]
    [InlineData(0, 13, true)]
    [InlineData(0, 14, false)]
    [InlineData(3, 4, true)]
    [InlineData(3, 6, false)]
    public void AMinerWhoseRockIsGoneLooksForTheNextOne(int carried, int distanceTiles, bool found)
    {
        var w = new LogisticsTestWorld(width: 48);
        // The command center is close to the rocks of both loaded cases, so there the distance
        // from the miner alone decides.
        w.Place("command_center", 4, 14);
        var miner = w.Spawn("miner", 6, 20);
        var next = w.Scenery("rock", 6 + distanceTiles, 20);
        var gone = w.Scenery("rock", 5, 20, amount: 1);
        miner.Cargo.Carried = carried;
        miner.Cargo.CarriedType = ResourceType.Mineral;
        miner.Mining.MiningType = ResourceType.Mineral;
        // The search passes over unexplored rocks, so the whole map is made visible to keep sight
        // out of the result.
        w.Player().SeesAll = true;
        w.Flush();
        w.Sim.DestroyEntity(gone);
        // The order names an id that no longer exists, which is what sends Update looking for
        // another rock.
        w.Order(miner, Order.Mine(gone.Id));

        bool finished = MiningRules.Update(w.Sim, miner, miner.OrderQueue[0]);

        if (found)
        {
            Assert.False(finished);
            // The running order is replaced in place by one for the new rock, so the queue keeps
            // its position.
            Assert.Equal(Order.Mine(next.Id), miner.OrderQueue[0]);
        }
        else
        {
            // Empty, it has nothing to do; loaded, it takes the load home under the same order.
            Assert.Equal(carried == 0, finished);
            Assert.Equal(gone.Id, miner.OrderQueue[0].TargetId);
        }
    }

    [Fact]
    public void ARockNearTheMinerButFarFromEveryDropOffIsNoNextRock()
    {
        var w = new LogisticsTestWorld(width: 48);
        w.Place("command_center", 1, 1);
        var miner = w.Spawn("miner", 30, 20);
        w.Scenery("rock", 32, 20);
        // The load is what brings the drop-off rule into play. The rock is two tiles away, but the
        // command center is some thirty tiles off, beyond the limit of 14.
        miner.Cargo.Carried = 3;
        miner.Cargo.CarriedType = miner.Mining.MiningType = ResourceType.Mineral;
        w.Player().SeesAll = true;
        w.Flush();

        Assert.Null(MiningRules.NextRockInRange(w.Sim, miner));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoadedMinerWithoutARockDeliversUnlessATransportGuardsIt(bool escorted)
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 1, 1);
        var miner = w.Spawn("miner", 20, 20);
        var gone = w.Scenery("rock", 21, 20, amount: 1);
        var truck = w.Spawn("truck", 19, 20);
        w.Flush();
        miner.Cargo.Carried = 4;
        miner.Cargo.CarriedType = miner.Mining.MiningType = ResourceType.Mineral;
        w.Sim.DestroyEntity(gone);
        w.Order(miner, Order.Mine(gone.Id));
        // A truck guarding the miner counts as its escort, so the miner stays put with its load.
        // Alone, it asks for a path to the command center. The order goes on in both cases.
        if (escorted)
            w.Order(truck, Order.Guard(miner.Id));

        Assert.False(MiningRules.Update(w.Sim, miner, miner.OrderQueue[0]));

        Assert.Equal(escorted ? MoveState.Idle : MoveState.WaitingForPath, miner.Movement.State);
        Assert.Equal(escorted, HaulRules.HasEscort(w.Sim, miner));
    }

    [Theory]
    [InlineData(ResourceType.Mineral, 100, 10, "far")]
    [InlineData(ResourceType.Mineral, 100, 100, "near")]
    [InlineData(ResourceType.None, 100, 100, "near")]
    [InlineData(ResourceType.Gold, 0, 0, "near")]
    public void TheNearestDropOffWithRoomWinsElseTheNearestFullOne(ResourceType type, int nearHeld, int farHeld,
        string expected)
    {
        var w = new LogisticsTestWorld(players: 2);
        var near = w.Place("depot", 10, 10);
        var far = w.Place("depot", 20, 10);
        // This depot and the next are closer to the miner than the two candidates, but one belongs
        // to another player and one is unfinished, so neither may be chosen.
        w.Place("depot", 12, 10, owner: 1);
        w.Place("depot", 14, 10, complete: false);
        var miner = w.Spawn("miner", 13, 13);
        w.Flush();
        near.Stores.StoredMineralMilli = nearHeld * 1000L;
        far.Stores.StoredMineralMilli = farHeld * 1000L;
        // Gold is level at both depots, so the gold case is settled by distance. For minerals 100
        // is a full depot: a full near one loses to a far one with room, but wins when both are
        // full.
        near.Stores.StoredGoldMilli = far.Stores.StoredGoldMilli = 50_000;

        Assert.Same(expected == "near" ? near : far, MiningRules.NearestDropOff(w.Sim, miner, type));
    }

    [Fact]
    public void NearestRockCountsOnlyExploredRocksOfTheKindStrictlyInsideTheRadiusThatAreNotAvoided()
    {
        var w = new LogisticsTestWorld(width: 64, height: 16);
        var miner = w.Spawn("miner", 2, 8);
        var gold = w.Scenery("gold_rock", 3, 8);
        var first = w.Scenery("rock", 5, 8);
        var second = w.Scenery("rock", 8, 8);
        var unexplored = w.Scenery("rock", 60, 8);
        w.Flush();
        var near = miner.Position;

        // The miner stands at x = 2, so the rocks at 5 and 8 are three and six tiles away. The
        // gold rock is nearer still but is the wrong kind.
        Assert.Same(first, MiningRules.NearestRock(w.Sim, 0, ResourceType.Mineral, near, 14));
        Assert.Same(gold, MiningRules.NearestRock(w.Sim, 0, ResourceType.Gold, near, 14));
        // The last argument marks rocks to avoid, which moves the choice on to the second.
        Assert.Same(second, MiningRules.NearestRock(w.Sim, 0, ResourceType.Mineral, near, 14, r => r == first));
        // The first rock is exactly three tiles away, and a radius of 3 does not include its own
        // edge.
        Assert.Null(MiningRules.NearestRock(w.Sim, 0, ResourceType.Mineral, near, 3));
        // The search is centred on the far rock itself, so only the missing exploration can
        // exclude it.
        Assert.Null(MiningRules.NearestRock(w.Sim, 0, ResourceType.Mineral, unexplored.Position, 2));
        Assert.Null(MiningRules.NearestRock(w.Sim, 1, ResourceType.Mineral, near, 14));
    }

    [Fact]
    public void AMinerOutOfRangeWalksToTheRockAndDigsThere()
    {
        var w = new LogisticsTestWorld();
        var rock = w.Scenery("rock", 20, 5);
        var miner = w.Spawn("miner", 5, 5);
        w.Flush();
        w.Order(miner, Order.Mine(rock.Id));

        Assert.False(MiningRules.Update(w.Sim, miner, miner.OrderQueue[0]));
        // Out of reach, Update sets the rock as the goal and leaves the order running; later ticks
        // do the digging.
        Assert.Equal(rock.Position, miner.Movement.Goal);
        Assert.True(w.TickUntil(() => miner.Cargo.Carried > 0, 300));
    }

    [Fact]
    public void AMinerAtAFullDropOffWaitsThereWithItsLoad()
    {
        var w = new LogisticsTestWorld();
        var depot = w.Place("depot", 10, 10);
        // A tile is 256 position units wide, so the miner stands 100 units outside the depot's
        // first row, near enough to unload without driving.
        var miner = w.SpawnAt("miner", new WorldPos(10 * 256 + 256, 10 * 256 - 100));
        w.Flush();
        depot.Stores.StoredMineralMilli = 100_000;
        miner.Cargo.Carried = 5;
        miner.Cargo.CarriedType = ResourceType.Mineral;

        Assert.False(MiningRules.Deliver(w.Sim, miner));
        Assert.Equal(5, miner.Cargo.Carried);

        // This leaves room for 2500 thousandths, and cargo moves in whole units: two go in, three
        // stay on board, and the last 500 remain free. Deliver still returns false because the
        // miner has a load to wait with.
        depot.Stores.StoredMineralMilli = 97_500;
        Assert.False(MiningRules.Deliver(w.Sim, miner));
        Assert.Equal(3, miner.Cargo.Carried);
        Assert.Equal(99_500, depot.Stores.StoredMineralMilli);
    }

    [Fact]
    public void DeliveringGivesUpWithoutADropOff()
    {
        var w = new LogisticsTestWorld();
        var miner = w.Spawn("miner", 3, 3);
        w.Flush();
        miner.Cargo.Carried = 5;
        miner.Cargo.CarriedType = ResourceType.Mineral;

        // A full drop-off makes the miner wait, but with none at all there is nothing to wait for,
        // so the delivery ends.
        Assert.True(MiningRules.Deliver(w.Sim, miner));
    }

    [Theory]
    [InlineData("miner", 0, 10)]
    [InlineData("miner", 50, 15)]
    [InlineData("truck", 50, 0)]
    public void MinerCapacityIsTheToolsRaisedByTheCargoUpgrade(string template, int bonus, int capacity)
    {
        var w = new LogisticsTestWorld();
        var unit = w.Spawn(template, 3, 3);
        w.Player().Upgrades.MinerCapacity = bonus;

        // The miner's 10 raised by 50 percent is 15. The truck has no digging capacity to raise,
        // so the bonus leaves it at 0.
        Assert.Equal(capacity, MiningRules.Capacity(w.Sim, unit));
    }
}
