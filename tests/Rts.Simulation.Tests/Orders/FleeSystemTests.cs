/*
 * Checks where a unit goes after taking damage: a badly hurt one makes a repair trip to a finished
 * factory and then takes up its old orders, while a lighter hit or the lack of a factory sends it
 * home with a plain move order. Where a trip is followed to its end the world is ticked, so that
 * movement and healing run too; a direct call to FleeSystem.Tick after the hit shows the decision
 * alone in the order queue.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Orders;

public class FleeSystemTests
{
    /// <summary>
    /// Takes the health to be left, not the damage: a unit at 200 hit to 150 gets 50 damage, so
    /// toHealth must lie below the current health.
    /// </summary>
    private static void Hit(StancesWorld world, Unit unit, int toHealth) =>
        world.Sim.ApplyDamage(unit, unit.Health - toHealth, 1);

    [Fact]
    public void ABadlyHurtMinerDrivesToTheFactoryHealsAndTakesUpMiningAgain()
    {
        var world = new StancesWorld();
        world.Structure("command_center", 0, 4, 4);
        var factory = world.Structure("factory", 0, 4, 16);
        var rock = world.Scenery("rock", 16, 5);
        var miner = world.Unit("miner", 0, 15, 5);
        world.Flush();
        OrderSystem.Give(world.Sim, miner, Order.Mine(rock.Id), false);
        world.Tick(3);

        Hit(world, miner, miner.MaxHealth * 40 / 100);
        world.Tick();

        Assert.True(miner.Repair.RepairTrip);
        // The interrupted order is set aside here and the queue holds just the drive to the
        // factory; the end of the trip puts the mining order back.
        Assert.Equal([Order.Mine(rock.Id)], miner.Repair.ResumeOrders);
        Assert.Equal(Rts.Simulation.Economy.Construction.ClosestPoint(miner.Position, factory), miner.Repair.RepairAt);
        Assert.Equal([Order.Move(miner.Repair.RepairAt)], miner.OrderQueue);

        Assert.True(world.TickUntil(() => !miner.Repair.RepairTrip, 600));
        Assert.Equal(miner.MaxHealth, miner.Health);
        Assert.Equal(OrderType.Mine, Assert.Single(miner.OrderQueue).Type);
        Assert.Empty(miner.Repair.ResumeOrders);
    }

    [Fact]
    public void AnotherOrderDuringTheTripDropsTheOldOrders()
    {
        var world = new StancesWorld();
        world.Structure("factory", 0, 4, 16);
        var miner = world.Unit("miner", 0, 20, 5);
        world.Flush();
        var elsewhere = new WorldPos(30 * 256, 30 * 256);
        OrderSystem.Give(world.Sim, miner, Order.Move(new WorldPos(25 * 256, 5 * 256)), false);
        Hit(world, miner, 40);
        world.Tick();
        Assert.True(miner.Repair.RepairTrip);

        // Given without queueing, so it replaces the trip's own move. The next tick must clear
        // both the trip flag and the saved orders, or the first move could come back later.
        OrderSystem.Give(world.Sim, miner, Order.Move(elsewhere), false);
        world.Tick();

        Assert.False(miner.Repair.RepairTrip);
        Assert.Empty(miner.Repair.ResumeOrders);
        Assert.Equal([Order.Move(elsewhere)], miner.OrderQueue);
    }

    [Fact]
    public void AHitUnitFleesHomeOnceAndFurtherHitsAddNoOrders()
    {
        var world = new StancesWorld();
        var hq = world.Structure("command_center", 0, 6, 6);
        var miner = world.Unit("miner", 0, 17, 7);
        world.Flush();
        Assert.Equal(10 * 256, miner.Position.DistanceTo(hq.Position));
        OrderSystem.Give(world.Sim, miner, Order.Move(new WorldPos(25 * 256, 5 * 256)), false);

        Hit(world, miner, miner.MaxHealth * 80 / 100);
        new FleeSystem().Tick(world.Sim);
        Assert.Equal([Order.Move(hq.Position)], miner.OrderQueue);

        var queued = Order.Move(new WorldPos(40 * 256, 40 * 256));
        OrderSystem.Give(world.Sim, miner, queued, true);
        // Five more damage to a unit already told to go home: the queue must keep its two orders,
        // with no second move home.
        Hit(world, miner, miner.Health - 5);
        new FleeSystem().Tick(world.Sim);
        Assert.Equal([Order.Move(hq.Position), queued], miner.OrderQueue);
    }

    [Fact]
    public void GuardsArmedUnitsOldHitsAndUnitsNearHomeDoNotFlee()
    {
        // Each hit unit stays for its own reason: the medic has a guard order, the tank is armed,
        // near stands close to home, and old has its hit dated three ticks back. The command
        // center provides a home, so a missing one cannot be the cause.
        var world = new StancesWorld();
        world.Structure("command_center", 0, 4, 4);
        var medic = world.Unit("medic", 0, 15, 5);
        var charge = world.Unit("scout", 0, 16, 7);
        var tank = world.Unit("scout", 0, 15, 9);
        var near = world.Unit("miner", 0, 8, 5);
        var old = world.Unit("miner", 0, 20, 12);
        world.Flush();
        OrderSystem.Give(medic, Order.Guard(charge.Id), false);
        world.Tick(3);
        Hit(world, old, 150);
        old.LastHitTick = world.Sim.CurrentTick - 3;

        Hit(world, medic, 150);
        Hit(world, tank, 150);
        Hit(world, near, 150);
        new FleeSystem().Tick(world.Sim);

        Assert.Equal([Order.Guard(charge.Id)], medic.OrderQueue);
        Assert.Empty(tank.OrderQueue);
        Assert.Empty(near.OrderQueue);
        Assert.Empty(old.OrderQueue);
    }

    [Fact]
    public void WithoutAFactoryABadlyHurtUnitFleesHome()
    {
        var world = new StancesWorld();
        var depot = world.Structure("depot", 0, 30, 30);
        // Nearer to the miner than the depot, but not complete, so it counts neither as a factory
        // nor as a home.
        var unfinished = world.Structure("factory", 0, 4, 16, complete: false);
        var miner = world.Unit("miner", 0, 15, 5);
        world.Flush();

        Hit(world, miner, 20);
        new FleeSystem().Tick(world.Sim);

        Assert.False(miner.Repair.RepairTrip);
        Assert.Equal([Order.Move(depot.Position)], miner.OrderQueue);
        Assert.Null(FleeSystem.NearestFactory(world.Sim, miner));
        Assert.NotNull(unfinished);
    }

    [Fact]
    public void HomeIsTheFirstHeadquartersElseTheNearestFinishedStructure()
    {
        var world = new StancesWorld();
        var miner = world.Unit("miner", 0, 20, 20);
        Assert.Null(FleeSystem.Home(world.Sim, miner));

        var near = world.Structure("depot", 0, 22, 22);
        world.Structure("depot", 0, 30, 30);
        world.Flush();
        Assert.Equal(near.Position, FleeSystem.Home(world.Sim, miner));

        // At (40, 40) it is farther from the miner at (20, 20) than the depot at (22, 22), yet a
        // headquarters goes before distance.
        var hq = world.Structure("command_center", 0, 40, 40);
        world.Flush();
        Assert.Equal(hq.Position, FleeSystem.Home(world.Sim, miner));
    }

    [Fact]
    public void AUnitAlreadyAtTheFactoryWaitsThereAndResumesWhenHealed()
    {
        var world = new StancesWorld();
        world.Structure("command_center", 0, 20, 20);
        var factory = world.Structure("factory", 0, 10, 10);
        var miner = world.Unit("miner", 0, 9, 11);
        world.Flush();

        Hit(world, miner, 40);
        new FleeSystem().Tick(world.Sim);

        Assert.True(miner.Repair.RepairTrip);
        // The miner already stands beside the factory, so the place to repair is its own position
        // and no move is queued; the trip flag still marks the visit until it is healed.
        Assert.Equal(miner.Position, miner.Repair.RepairAt);
        Assert.Empty(miner.OrderQueue);
        Assert.True(world.TickUntil(() => !miner.Repair.RepairTrip, 200));
        Assert.Equal(miner.MaxHealth, miner.Health);
        Assert.NotNull(factory);
    }
}
