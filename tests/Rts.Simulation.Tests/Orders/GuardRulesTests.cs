/*
 * Checks how a guard looks after its charge: when the order ends, which threats it takes on, when
 * it rejoins the charge, and how medics and dozers mend or assist instead of fighting. Some tests
 * give the order and tick the world; others call GuardRules directly, so that one decision can be
 * read from the guard's movement and weapon. Where timing matters, TickUntilStagger comes first,
 * because a guard acts on its own staggered ticks.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Orders;

public class GuardRulesTests
{
    [Fact]
    public void ATransportToldToGuardABuildingEndsTheOrderAtOnce()
    {
        var world = new StancesWorld();
        var depot = world.Structure("depot", 0, 10, 10);
        var truck = world.Unit("truck", 0, 14, 10);
        world.Flush();
        OrderSystem.Give(truck, Order.Guard(depot.Id), false);

        world.Tick();

        // The depot still stands and has the same owner, so it is the transport's unfitness for
        // guarding a building that ends the order.
        Assert.Empty(truck.OrderQueue);
    }

    [Fact]
    public void GuardOrdersEndWhenTheChargeIsGoneOrTheGuardCannotServe()
    {
        var world = new StancesWorld();
        var scout = world.Unit("scout", 0, 10, 10);
        var miner = world.Unit("miner", 0, 12, 10);
        var dozer = world.Unit("dozer", 0, 14, 10);
        var foreign = world.Unit("miner", 1, 16, 10);
        world.Flush();

        // True means the order is over. The causes in turn: a charge of another player, the guard
        // itself, an id without an entity, a miner as guard, and a dozer told to guard a unit,
        // though it may guard a building. The last call has a fit guard and a valid charge, so the
        // order goes on.
        Assert.True(GuardRules.Update(world.Sim, scout, Order.Guard(foreign.Id)));
        Assert.True(GuardRules.Update(world.Sim, scout, Order.Guard(scout.Id)));
        Assert.True(GuardRules.Update(world.Sim, scout, Order.Guard(999)));
        Assert.True(GuardRules.Update(world.Sim, miner, Order.Guard(scout.Id)));
        Assert.True(GuardRules.Update(world.Sim, dozer, Order.Guard(scout.Id)));
        Assert.False(GuardRules.Update(world.Sim, scout, Order.Guard(miner.Id)));
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(9, false)]
    public void AnArmedGuardFightsThreatsOnlyWithinItsLeash(int tilesFromCharge, bool fights)
    {
        var world = new StancesWorld();
        var depot = world.Structure("depot", 0, 20, 20);
        // With 7 the guard starts at x = 20 - 7 - 1 = 12, with 9 at x = 10. The intruder stays at
        // x = 24 near the depot in both cases, and the guard that is too far out heads back to the
        // depot instead.
        var guard = world.Unit("long_tank", 0, 20 - tilesFromCharge - 1, 21);
        var intruder = world.Unit("miner", 1, 24, 21);
        world.Flush();
        world.TickUntilStagger(guard);

        Assert.False(GuardRules.Update(world.Sim, guard, Order.Guard(depot.Id)));

        Assert.Equal(fights ? intruder.Id : 0, guard.Weapons[0].ForcedTargetId);
        Assert.Equal(MoveState.WaitingForPath, guard.Movement.State);
        Assert.Equal(fights ? intruder.Position : depot.Position, guard.Movement.Goal);
    }

    [Fact]
    public void AGuardInRangeBehindAWallKeepsClosingIn()
    {
        var world = new StancesWorld();
        var depot = world.Structure("depot", 0, 20, 16);
        var guard = world.Unit("mid_tank", 0, 20, 10);
        var intruder = world.Unit("miner", 1, 20, 14);
        world.Flush();
        world.TickUntilStagger(guard);

        GuardRules.Update(world.Sim, guard, Order.Guard(depot.Id));
        Assert.Equal(intruder.Id, guard.Weapons[0].ForcedTargetId);
        Assert.Equal(MoveState.Idle, guard.Movement.State);

        // The wall lands on row 12, between the guard on row 10 and the intruder on row 14. No
        // tick passes, so the wall is the one thing that changed: being in range does not let the
        // guard stop without a clear shot.
        world.Structure("wall", 0, 20, 12);
        world.Flush();
        GuardRules.Update(world.Sim, guard, Order.Guard(depot.Id));

        Assert.Equal(MoveState.WaitingForPath, guard.Movement.State);
        Assert.Equal(intruder.Position, guard.Movement.Goal);
    }

    [Fact]
    public void AStandingGuardRejoinsItsChargeOnItsStaggeredTickAndATravellingOneStopsNearIt()
    {
        var world = new StancesWorld();
        var charge = world.Unit("miner", 0, 20, 20);
        var guard = world.Unit("scout", 0, 20, 24);
        world.Flush();
        world.TickUntilStagger(guard);

        // The number passed in decides, not the four tiles between the units: 769 is one above
        // three tiles (3 * 256) and sends the guard off, while 768 leaves it standing.
        GuardRules.Follow(world.Sim, guard, charge, false, 769);
        Assert.Equal(charge.Position, guard.Movement.Goal);

        guard.Movement.Reset();
        GuardRules.Follow(world.Sim, guard, charge, false, 768);
        Assert.Equal(MoveState.Idle, guard.Movement.State);

        // Put in motion first, so that Idle afterwards proves Follow stopped it at 512, two tiles.
        StancesWorld.Walk(guard, MoveState.Moving, new WorldPos(0, 0));
        GuardRules.Follow(world.Sim, guard, charge, true, 512);
        Assert.Equal(MoveState.Idle, guard.Movement.State);
    }

    [Fact]
    public void ThreatsAreEnemiesTheGuardWouldAttackOrThatAttackTheCharge()
    {
        var world = new StancesWorld();
        var charge = world.Unit("miner", 0, 20, 20);
        var guard = world.Unit("scout", 0, 20, 24);
        var biter = world.Unit("biter_t", -2, 23, 20);
        var far = world.Unit("miner", 1, 20, 30);
        world.Flush();

        Assert.False(GuardRules.IsThreat(world.Sim, guard, charge, biter, GuardRules.GuardRadiusTiles));
        OrderSystem.Give(biter, Order.Attack(charge.Id), false);
        Assert.True(GuardRules.IsThreat(world.Sim, guard, charge, biter, GuardRules.GuardRadiusTiles));
        Assert.False(GuardRules.IsThreat(world.Sim, guard, charge, far, GuardRules.GuardRadiusTiles));
        // The far miner is ten tiles from the charge: too far for GuardRadiusTiles, near enough
        // for 10. That leaves the biter for FindThreat.
        Assert.True(GuardRules.IsThreat(world.Sim, guard, charge, far, 10));
        Assert.Same(biter, GuardRules.FindThreat(world.Sim, guard, charge));
    }

    [Fact]
    public void AMedicMendsItsChargeAndHelpsAFactoryProduce()
    {
        var world = new StancesWorld();
        var charge = world.Unit("scout", 0, 20, 20);
        var medic = world.Unit("medic", 0, 21, 20);
        world.Flush();
        charge.Health = 100;

        OrderSystem.Give(medic, Order.Guard(charge.Id), false);

        // The wrench mends 5 per second.
        world.Tick(10);
        // Five health in ten ticks, so ten ticks make a second here.
        Assert.Equal(105, charge.Health);
        Assert.Equal(charge.Position, medic.Work.WorkAt);

        var factory = world.Structure("factory", 0, 30, 30);
        var helper = world.Unit("medic", 0, 29, 31);
        world.Flush();
        factory.Production!.Items.Add(new Rts.Simulation.Economy.ProductionItem(StancesTestData.Template("scout")));
        // Called directly, so the tick does not move on and the assist mark must carry exactly the
        // current one. The item added above gives the factory something to produce.
        GuardRules.Update(world.Sim, helper, Order.Guard(factory.Id));
        Assert.Equal((factory.Id, world.Sim.CurrentTick), (helper.Repair.AssistFactoryId, helper.Repair.AssistTick));
    }

    [Fact]
    public void AKeeperRepairsTheGuardedBuildingAndThenTheDamagedOnesNearIt()
    {
        var world = new StancesWorld();
        var depot = world.Structure("depot", 0, 20, 20);
        var neighbour = world.Structure("depot", 0, 25, 20);
        var dozer = world.Unit("dozer", 0, 19, 19);
        world.Flush();
        depot.Health = depot.MaxHealth - 3;
        neighbour.Health = neighbour.MaxHealth - 3;
        OrderSystem.Give(world.Sim, dozer, Order.Guard(depot.Id), false);

        Assert.True(world.TickUntil(() => depot.Health == depot.MaxHealth, 300));
        // Both depots lack 3 health, so work on both at once would have filled this one too; it
        // must still be damaged when the charge is done.
        Assert.True(neighbour.Health < neighbour.MaxHealth);
        Assert.True(world.TickUntil(() => neighbour.Health == neighbour.MaxHealth, 600));
        Assert.Equal([Order.Guard(depot.Id)], dozer.OrderQueue);
    }
}
