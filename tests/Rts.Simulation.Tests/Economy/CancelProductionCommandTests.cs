/*
 * Checks that CancelProductionCommand removes an entry from a factory's queue by its index, pays
 * back what was paid for it and frees a unit waiting for a refit. The entries are put straight
 * into Production.Items, so each test decides itself what is paid and how far it has got.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class CancelProductionCommandTests
{
    private readonly EconomyTestWorld world = new();
    private readonly Structure factory;

    public CancelProductionCommandTests()
    {
        factory = world.Place("factory", 10, 10);
        world.Flush();
    }

    private CancelProductionCommand Cancel(int index) => new() { PlayerId = 0, StructureId = factory.Id, Index = index };

    [Fact]
    public void Cancelling_a_paid_half_built_entry_refunds_its_whole_cost()
    {
        var tank = EconomyTestWorld.Data.Templates.Get("tank");
        factory.Production!.Items.Add(new ProductionItem(tank) { Paid = true, Progress = 50 });
        factory.Production.Items.Add(new ProductionItem(tank));
        world.Player().MineralMilli = 0;

        // The unpaid entry behind the head gives nothing back (the unpowered factory makes no progress meanwhile).
        world.Run(Cancel(1));
        Assert.Equal(0, world.Player().MineralMilli);

        // The refund is the full 40 although work had begun; progress doesn't reduce it.
        world.Run(Cancel(0));
        Assert.Empty(factory.Production.Items);
        Assert.Equal(40_000, world.Player().MineralMilli);
        Assert.Empty(world.Rejections());
    }

    /// <summary>
    /// The queue holds a single entry at index 0, so -1 and 1 are the nearest indexes outside it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void An_index_outside_the_queue_is_rejected(int index)
    {
        factory.Production!.Items.Add(new ProductionItem(EconomyTestWorld.Data.Templates.Get("tank")));

        world.Run(Cancel(index));

        Assert.Equal(["no such queue entry."], world.Rejections());
        Assert.Single(factory.Production.Items);
    }

    [Fact]
    public void Cancelling_a_refit_stops_the_unit_waiting_for_it()
    {
        Unit unit = world.Spawn("tank", 10, 9);
        world.Flush();
        OrderSystem.Give(world.Sim, unit, Order.Refit(factory.Id), false);
        var hauler = EconomyTestWorld.Data.Templates.Get("hauler");
        // The entry carries the unit's id, which is how cancelling finds the unit whose Refit
        // order must go. Its 30 is the amount paid back below.
        factory.Production!.Items.Add(new ProductionItem(hauler, unit.Id, 1, 2, 30, 50, 2) { Paid = true });
        world.Player().MineralMilli = 0;

        world.Run(Cancel(0));

        Assert.Empty(unit.OrderQueue);
        Assert.Equal(30_000, world.Player().MineralMilli);
    }
}
