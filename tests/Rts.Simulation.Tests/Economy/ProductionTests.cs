/*
 * Follows a production queue through economy ticks, from payment of its head entry to the finished
 * unit or refit. The constructor sets up a powered factory, and each test puts entries straight
 * into the queue, bypassing the commands, then ticks the simulation. Results are read from the
 * entry's Paid and Progress, the queue's WaitingFor text, the player's mineral and the units on
 * the map. Mineral is held in thousandths, so a cost of 40 takes 40,000 from MineralMilli.
 * Entities are placed first and then flushed before the ticks that rely on them.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

/// <summary>The factory step of the economy tick: paying, advancing and rolling out.</summary>
public class ProductionTests
{
    private readonly EconomyTestWorld world = new();
    private readonly Structure factory;

    public ProductionTests()
    {
        world.Place("command_center", 2, 2); // 10 energy: the factory (6) runs at full power
        factory = world.Place("factory", 10, 10); // 3 × 2, rate 1500 thousandths a tick
        world.Flush();
    }

    private ProductionQueue Queue => factory.Production!;

    private static UnitTemplateDef Template(string id) => EconomyTestWorld.Data.Templates.Get(id);

    /// <summary>
    /// Adds the entry unpaid and returns it, so that a test can still read its state after the
    /// queue has dropped it.
    /// </summary>
    private ProductionItem Enqueue(string template = "tank")
    {
        var item = new ProductionItem(Template(template));
        Queue.Items.Add(item);
        return item;
    }

    private List<Unit> UnitsOf(string template) =>
        world.Sim.Entities.All.OfType<Unit>().Where(u => u.Template.Id == template && !u.IsDestroyed).ToList();

    [Fact]
    public void A_tank_of_100_work_rolls_out_on_the_67th_tick_of_work_paid_once_at_the_start()
    {
        ProductionItem item = Enqueue(); // cost 40, work 100
        long before = world.Player().MineralMilli;

        world.Sim.Tick();
        Assert.True(item.Paid);
        Assert.Equal(before - 40_000, world.Player().MineralMilli);
        // Payment and the first work share a tick: 1.5 work is done, and Progress shows the whole
        // part, 1.
        Assert.Equal(1, item.Progress);

        // That makes 66 ticks with the one above, and 66 × 1.5 = 99, one short of the 100 needed.
        // The next tick reaches 100.5 and finishes the tank.
        world.Ticks(65);
        Assert.Equal(99, item.Progress);
        Assert.Empty(UnitsOf("tank"));

        world.Sim.Tick();
        Assert.Empty(Queue.Items);
        Unit tank = Assert.Single(UnitsOf("tank"));
        Assert.Equal(before - 40_000, world.Player().MineralMilli);
        Assert.Equal("", Queue.WaitingFor);

        // No gather point: the tile beneath the footprint's middle, facing away from the factory.
        Assert.Equal(new TileCoord(11, 9).Center, tank.Position);
        Assert.Empty(tank.OrderQueue);
    }

    [Fact]
    public void A_head_that_would_pass_the_population_cap_waits_unpaid_and_blocks_the_queue()
    {
        // 29 tanks take 29 slots. The hauler would make 31 and has to wait, while the tank behind
        // it would make 30, which still fits.
        for (int i = 0; i < 29; i++)
            world.Spawn("tank", i, 20);
        world.Flush();
        ProductionItem head = Enqueue("hauler"); // 2 slots
        ProductionItem next = Enqueue("tank"); // 1 slot would fit, but only the head is considered
        long before = world.Player().MineralMilli;

        world.Sim.Tick();

        Assert.Equal("population", Queue.WaitingFor);
        Assert.False(head.Paid);
        Assert.False(next.Paid);
        Assert.Equal(before, world.Player().MineralMilli);
    }

    [Fact]
    public void A_head_the_player_cannot_afford_waits_for_mineral_and_once_paid_keeps_going()
    {
        // One thousandth short of the tank's cost of 40, so the test hits the exact edge of what
        // can be afforded.
        world.Player().MineralMilli = 39_999;
        ProductionItem head = Enqueue();

        world.Sim.Tick();
        Assert.Equal("mineral", Queue.WaitingFor);
        Assert.False(head.Paid);

        world.Player().MineralMilli = 40_000;
        world.Sim.Tick();
        Assert.True(head.Paid);
        Assert.Equal(0, world.Player().MineralMilli);
        // The purse is empty by now, yet the work goes on, because the price was taken whole at
        // the start. Two ticks of 1.5 bring Progress to 3.
        world.Sim.Tick();
        Assert.Equal("", Queue.WaitingFor);
        Assert.True(head.Progress > 1);
    }

    [Fact]
    public void A_paid_entry_counts_toward_population_at_once_for_later_factories()
    {
        Structure second = world.Place("factory", 20, 10);
        world.Flush();
        for (int i = 0; i < 28; i++)
            world.Spawn("tank", i, 20);
        world.Flush();
        Enqueue("tank");
        var other = new ProductionItem(Template("hauler"));
        second.Production!.Items.Add(other);

        world.Sim.Tick();

        // 28 tanks stand on the map and the paid tank in the first queue is the 29th slot. Without
        // counting it the hauler would fit at 30; with it the total would be 31, so the second
        // factory waits in the same tick.
        Assert.Equal(29, world.Player().PopulationUsed);
        Assert.False(other.Paid);
        Assert.Equal("population", second.Production.WaitingFor);
    }

    /// <summary>
    /// The base is 100 ticks × 1.5 = 150. Half power gives 75, and each of the first two assistants
    /// adds 30 % of the base: 195 with one, 240 with two.
    /// </summary>
    [Theory]
    [InlineData("", 0, 150)] // full power
    [InlineData("heater", 0, 75)] // the heater nearer the command post leaves 3 of 6: half power
    [InlineData("lamp heater", 0, 0)] // nothing left for the factory: no progress, entry kept
    [InlineData("", 1, 195)] // 30 % for one assistant
    [InlineData("", 2, 240)]
    [InlineData("", 3, 240)] // at most two assistants count
    public void Progress_follows_power_and_assistants(string nearer, int assistants, int progressAfter100Ticks)
    {
        // The extra consumers stand in a row starting right beside the command post, closer to it
        // than the factory is, and so are served with energy before it.
        int x = 5;
        foreach (string id in nearer.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            world.Place(id, x, 2);
            x += 2;
        }

        var helpers = new List<Unit>();
        for (int i = 0; i < assistants; i++)
            helpers.Add(world.Spawn("hauler", 20 + i, 20));
        world.Flush();
        // Free, without population slots and with 10,000 work, so neither price nor cap can hold
        // it up and 100 ticks can't complete it.
        var item = new ProductionItem(Template("hauler"), 0, 0, 0, 0, 10_000, 0); // never finishes here
        Queue.Items.Add(item);

        for (int t = 0; t < 100; t++)
        {
            // The assist marks are written by hand with the number of the coming tick, so the
            // helpers need no order and don't have to drive up.
            foreach (Unit helper in helpers)
            {
                helper.Repair.AssistFactoryId = factory.Id;
                helper.Repair.AssistTick = world.Sim.CurrentTick;
            }

            world.Sim.Tick();
        }

        Assert.Equal(progressAfter100Ticks, item.Progress);
        Assert.Same(item, Queue.Items[0]);
    }

    [Fact]
    public void A_boxed_in_factory_reports_blocked_and_rolls_out_once_a_tile_frees()
    {
        TerrainTypeDef water = EconomyTestWorld.Data.TerrainTypes.Get("water");
        TerrainTypeDef grass = EconomyTestWorld.Data.TerrainTypes.Get("grass");
        // Floods the three rings of tiles around the 3 × 2 footprint, x 7 to 15 and y 7 to 14, and
        // leaves the factory's own tiles alone. Land from ring 4 outwards is untouched, yet the
        // factory reports blocked, so the search for an exit ends at ring 3.
        for (int y = 10 - 3; y < 10 + 2 + 3; y++)
        {
            for (int x = 10 - 3; x < 10 + 3 + 3; x++)
            {
                var t = new TileCoord(x, y);
                if (x < 10 || x >= 13 || y < 10 || y >= 12)
                    world.Sim.Map.SetTerrain(t, water);
            }
        }

        // With no cost and 1 work the entry is complete after one tick, which leaves the missing
        // exit as the reason to wait.
        ProductionItem item = new(Template("tank"), 0, 0, 0, 0, 1, 1);
        Queue.Items.Add(item);

        world.Sim.Tick();
        Assert.Equal("blocked", Queue.WaitingFor);
        Assert.Same(item, Queue.Items[0]);
        world.Sim.Tick();
        Assert.Equal("blocked", Queue.WaitingFor);

        // The last column of the footprint is 12 and its last row 11, so this tile lies 3 columns
        // and 2 rows out; the larger distance names the ring.
        world.Sim.Map.SetTerrain(new TileCoord(15, 13), grass); // ring 3
        world.Sim.Tick();
        Assert.Empty(Queue.Items);
        Assert.Equal(new TileCoord(15, 13).Center, Assert.Single(UnitsOf("tank")).Position);
    }

    [Fact]
    public void With_a_gather_point_the_unit_takes_the_nearest_ring_tile_to_it_and_drives_there()
    {
        var gather = new TileCoord(25, 10).Center;
        Queue.HasGatherPoint = true;
        Queue.GatherPoint = gather;
        Queue.Items.Add(new ProductionItem(Template("tank"), 0, 0, 0, 0, 1, 1));

        world.Sim.Tick();

        Unit tank = Assert.Single(UnitsOf("tank"));
        Assert.Equal(new TileCoord(13, 10).Center, tank.Position); // ring 1, level with the gather point
        // The tile's centre is (3456, 2688) and the factory's (2944, 2816), which gives the offset
        // (512, -128).
        Assert.Equal(IntMath.BearingDegrees(512, -128), tank.Facing); // away from the factory's centre
        Assert.Equal(104, tank.Facing);
        Assert.Equal(Order.Move(gather), Assert.Single(tank.OrderQueue));
    }

    [Fact]
    public void A_refit_entry_refits_the_docked_unit_and_reports_it()
    {
        Unit unit = world.Spawn("tank", 11, 9); // half a tile below the footprint
        world.Flush();
        OrderSystem.Give(world.Sim, unit, Order.Refit(factory.Id), false);
        UnitTemplateDef hauler = Template("hauler");
        // The refit order only waits at the factory while the unit's family has a newer version to refit to.
        DesignLibrary designs = world.Player().Designs;
        DesignEntry newer = designs.AddVersion(designs.Get(unit.DesignFamily, unit.DesignVersion)!, hauler);
        Queue.Items.Add(new ProductionItem(hauler, unit.Id, newer.Family, newer.Version, 20, 2, 2));
        long before = world.Player().MineralMilli;
        // Empties the event list, so that the drain after the ticks holds events of the refit
        // alone.
        world.Drain();

        // The entry has 2 work: 1.5 after the first tick, enough after the second.
        world.Ticks(2);

        Assert.Empty(Queue.Items);
        Assert.Same(hauler, unit.Template);
        Assert.Equal((newer.Family, newer.Version), (unit.DesignFamily, unit.DesignVersion));
        Assert.Equal(before - 20_000, world.Player().MineralMilli);
        SimEvent refitted = Assert.Single(world.Drain(), e => e.Type == SimEventType.UnitRefitted);
        Assert.Equal((unit.Id, unit.Owner, "hauler"), (refitted.EntityId, refitted.PlayerId, refitted.Message));
    }

    [Fact]
    public void A_refit_entry_whose_unit_left_is_dropped_and_refunded()
    {
        Unit unit = world.Spawn("tank", 11, 9);
        world.Flush();
        // Paid is set by hand and nothing was taken from the purse, so the refund shows as a gain
        // of the full 20 over the starting value, in spite of the 10 work already done.
        Queue.Items.Add(new ProductionItem(Template("hauler"), unit.Id, 3, 2, 20, 50, 2) { Paid = true, Progress = 10 });
        long before = world.Player().MineralMilli;

        world.Sim.Tick(); // the unit has no refit order here

        Assert.Empty(Queue.Items);
        Assert.Equal(before + 20_000, world.Player().MineralMilli);
        Assert.Same(Template("tank"), unit.Template);
    }
}
