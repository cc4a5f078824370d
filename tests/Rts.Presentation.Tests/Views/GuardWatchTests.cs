/*
 * Checks how GuardWatch learns which units guard and which entities are guarded. Find looks
 * through the simulation for one player's units, and IsGuarded and IsGuarding then answer by
 * entity id from that last look. Orders changed afterwards show only once Find has run again.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Presentation.Tests.Views;

public class GuardWatchTests
{
    // (whose unit, whether its guard order leads its queue, whether it is destroyed) -> whether the watch notes it.
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(0, true, true, false)]
    public void Only_the_players_living_units_with_a_guard_order_first_are_noted(int owner, bool guardFirst, bool destroyed,
        bool noted)
    {
        using var world = new ViewsTestWorld();
        Structure factory = world.Place("factory", 6, 6);
        Unit unit = world.Spawn("tpl_scout", owner, 2 * 256, 2 * 256);
        world.Flush();
        // A move order goes in ahead of the guard order, so the guard order is second in the queue
        // and must not count yet.
        if (!guardFirst)
            unit.Orders.Add(new Order(OrderType.Move, factory.Position, 0));
        unit.Orders.Add(new Order(OrderType.Guard, factory.Position, factory.Id));
        // A destroyed unit stays in the registry's list until the next flush.
        if (destroyed)
            world.Sim.Entities.Remove(unit);
        var watch = new GuardWatch();

        watch.Find(world.Sim, 0);

        Assert.Equal(noted, watch.IsGuarded(factory.Id));
        Assert.Equal(noted, watch.IsGuarding(unit.Id));
        // The two answers are kept apart: being guarded does not make the factory a guard.
        Assert.False(watch.IsGuarding(factory.Id));
    }

    [Fact]
    public void A_guard_order_that_ends_is_forgotten_on_the_next_look()
    {
        using var world = new ViewsTestWorld();
        Structure factory = world.Place("factory", 6, 6);
        Unit unit = world.Spawn("tpl_scout", 0, 2 * 256, 2 * 256);
        world.Flush();
        unit.Orders.Add(new Order(OrderType.Guard, factory.Position, factory.Id));
        var watch = new GuardWatch();
        watch.Find(world.Sim, 0);

        unit.Orders.Clear();
        // The same watch looks twice, so the second look must drop what the first one found and
        // not just add to it.
        watch.Find(world.Sim, 0);

        Assert.False(watch.IsGuarded(factory.Id));
        Assert.False(watch.IsGuarding(unit.Id));
    }
}
