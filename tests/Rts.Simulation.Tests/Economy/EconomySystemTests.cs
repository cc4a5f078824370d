/*
 * Tests the economy step on small hand-built bases: energy supply and its distribution, oil pumps,
 * storage capacity, income and population. The usual path is to place structures, flush, call Tick
 * on a separate EconomySystem, and read the totals on the player and the power percent on the
 * structures. Only the income test advances the whole simulation, because it depends on the tick
 * number.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class EconomySystemTests
{
    private readonly EconomyTestWorld world = new();
    /// <summary>
    /// Ticked directly, so that a test sees the effect of this system alone and the simulation's
    /// clock stands still.
    /// </summary>
    private readonly EconomySystem economy = new();

    private PlayerState P0 => world.Player(0);

    [Fact]
    public void Equal_distances_serve_the_lower_id_in_full_and_the_next_with_the_rest()
    {
        world.Place("command_center", 10, 10); // supply 10, centre (2816, 2816)
        Structure first = world.Place("lamp", 6, 10); // use 6 each, 1152 left and right of the centre
        Structure second = world.Place("lamp", 15, 10);
        world.Flush();

        economy.Tick(world.Sim);

        // The first lamp takes 6 of the 10 supplied. The second gets the remaining 4 of its 6,
        // which is 66 %.
        Assert.Equal(100, first.Power.PowerPercent);
        Assert.Equal(66, second.Power.PowerPercent);
        Assert.Equal(10, P0.EnergySupply);
        Assert.Equal(12, P0.EnergyDemand);
    }

    [Fact]
    public void The_nearer_consumer_is_served_first_and_those_after_the_shortfall_get_nothing()
    {
        world.Place("command_center", 10, 10);
        // The nearest lamp is placed last, so serving by id instead of by distance would fail
        // here.
        Structure far = world.Place("lamp", 20, 10);
        Structure farther = world.Place("lamp", 25, 10);
        Structure near = world.Place("lamp", 13, 10);
        world.Flush();

        economy.Tick(world.Sim);

        Assert.Equal(100, near.Power.PowerPercent);
        Assert.Equal(66, far.Power.PowerPercent);
        // The supply ran out at the second lamp, so this one gets nothing, but its 6 still count
        // in the demand of 18.
        Assert.Equal(0, farther.Power.PowerPercent);
        Assert.Equal(18, P0.EnergyDemand);
    }

    [Fact]
    public void Pumps_count_only_through_power_plant_slots()
    {
        Structure plant = world.Place("power_plant", 2, 2); // 2 oil slots
        world.Place("oil_pump", 6, 2); // 5 each
        world.Place("oil_pump", 8, 2);
        world.Place("oil_pump", 10, 2);
        world.Flush();

        economy.Tick(world.Sim);

        Assert.Equal(3, P0.Pumps);
        // The third pump has no slot and adds nothing, so the supply is 2 × 5 = 10.
        Assert.Equal(2, P0.ActivePumps);
        Assert.Equal(2, P0.PumpSlots);
        Assert.Equal(2, plant.Power.PumpSlots);
        Assert.Equal(2, plant.Power.PumpsFed);
        Assert.Equal(10, P0.EnergySupply);
    }

    [Fact]
    public void Pumps_are_handed_to_the_plants_in_entity_order()
    {
        Structure first = world.Place("power_plant", 2, 2);
        Structure second = world.Place("power_plant", 2, 6);
        for (int i = 0; i < 3; i++)
            world.Place("oil_pump", 8 + 2 * i, 2);
        P0.Upgrades.PlantSlots = 0;
        world.Flush();

        economy.Tick(world.Sim);

        // Three pumps meet four slots. The first plant is filled before the second gets the last
        // pump, and 3 × 5 gives 15.
        Assert.Equal(2, first.Power.PumpsFed);
        Assert.Equal(1, second.Power.PumpsFed);
        Assert.Equal(15, P0.EnergySupply);
    }

    [Fact]
    public void Without_a_producer_there_is_no_supply_even_with_pumps()
    {
        Structure cc = world.Place("command_center", 10, 10);
        world.Place("oil_pump", 2, 2);
        Structure lamp = world.Place("lamp", 6, 10);
        world.Flush();
        // With the command center gone, the pump remains but has no plant slot to feed.
        world.Sim.DestroyEntity(cc);
        world.Flush();

        economy.Tick(world.Sim);

        Assert.Equal(0, P0.EnergySupply);
        Assert.Equal(0, lamp.Power.PowerPercent);
        Assert.Equal(6, P0.EnergyDemand);
    }

    [Fact]
    public void Supply_takes_the_energy_bonus_and_a_rebuilt_command_post_no_generator_bonus()
    {
        Structure cc = world.Place("command_center", 10, 10);
        world.Place("solar_panel", 2, 2); // 20 at the full solar percent of a planet without hazards
        world.Flush();
        P0.HqEnergyBonus = 25;
        P0.Upgrades.EnergyOutput = 10;

        economy.Tick(world.Sim);
        // The energy bonus applies to the whole sum: 55 × 110 / 100 is 60.5, cut to 60.
        Assert.Equal((10 + 25 + 20) * 110 / 100, P0.EnergySupply);

        cc.Building.Rebuilt = true;
        economy.Tick(world.Sim);
        // The rebuilt command center keeps its own 10 but loses the bonus of 25, so 30 × 110 / 100
        // = 33.
        Assert.Equal((10 + 20) * 110 / 100, P0.EnergySupply);
    }

    [Theory]
    [InlineData(20, 55, 11)]
    [InlineData(20, 100, 20)]
    [InlineData(10, 55, 5)] // 5.5 truncated
    [InlineData(20, 0, 0)]
    public void A_solar_panel_gives_its_output_at_the_solar_percent(int output, int solarPercent, int expected) =>
        Assert.Equal(expected, EconomySystem.SolarOutput(output, solarPercent));

    [Fact]
    public void A_mine_on_an_emptied_vein_keeps_full_power_and_takes_no_energy()
    {
        Assert.True(world.Sim.TryPlaceScenery(EconomyTestWorld.Data.Scenery.Get("gold_vein"), new TileCoord(4, 4),
            out Scenery? vein, out _, amount: 0));
        Structure mine = world.Place("gold_mine", 4, 4);
        world.Place("lamp", 8, 8); // no producer: every other consumer gets 0
        world.Flush();
        // Starting from 40 shows that the tick sets the power to 100 rather than leaving it alone.
        mine.Power.PowerPercent = 40;

        economy.Tick(world.Sim);

        Assert.Equal(100, mine.Power.PowerPercent);
        Assert.Equal(6, P0.EnergyDemand);

        // With something to dig, the mine asks for energy again: demand rises from 6 to 10. There
        // is no supply, so its power drops to 0.
        vein!.Amount = 10;
        economy.Tick(world.Sim);
        Assert.Equal(0, mine.Power.PowerPercent);
        Assert.Equal(10, P0.EnergyDemand);
    }

    [Fact]
    public void Sites_neither_produce_nor_consume_nor_store()
    {
        world.Place("command_center", 10, 10, complete: false);
        Structure lamp = world.Place("lamp", 6, 10, complete: false);
        world.Place("depot", 2, 2, complete: false);
        world.Flush();

        economy.Tick(world.Sim);

        Assert.Equal(0, P0.EnergySupply);
        Assert.Equal(0, P0.EnergyDemand);
        // An unfinished lamp takes no part in the distribution, so its percent stays at 100
        // although the supply is zero.
        Assert.Equal(100, lamp.Power.PowerPercent);
        Assert.Equal(0, P0.MineralCapacity);
    }

    [Fact]
    public void Capacity_is_summed_over_the_finished_stores()
    {
        world.Place("command_center", 10, 10);
        world.Place("depot", 2, 2);
        world.Flush();
        P0.StoragePercent = 150;

        economy.Tick(world.Sim);

        // Storage at 150 % turns a base of 200 minerals into 300, and 50 gold into 75.
        Assert.Equal(300, P0.MineralCapacity);
        Assert.Equal(75, P0.GoldCapacity);
    }

    [Fact]
    public void Income_is_refreshed_every_hundred_ticks()
    {
        Structure depot = world.Place("depot", 2, 2);
        world.Flush();
        world.Sim.Tick(); // tick 0 refreshes too
        // Set after tick 0, whose refresh would otherwise have changed it.
        P0.MineralIncomePerMinute = 1000;
        StorageRules.Store(world.Sim, depot, ResourceType.Mineral, 500);

        world.Ticks(99); // ticks 1 .. 99
        Assert.Equal(1000, P0.MineralIncomePerMinute);

        world.Sim.Tick(); // tick 100
        // The 500 stored within the hundred ticks count as 3000 a minute. The new figure is the
        // mean of that and the old one, 2000.
        Assert.Equal((1000 + 3000) / 2, P0.MineralIncomePerMinute);
    }

    [Fact]
    public void Population_counts_units_and_paid_entries_and_the_cap_counts_upgrades_of_finished_structures()
    {
        world.Spawn("hauler", 2, 2); // 2 slots
        world.Spawn("tank", 3, 3); // 1 slot
        world.Spawn("tank", 4, 4, owner: 1);
        Structure factory = world.Place("factory", 10, 10);
        Structure depot = world.Place("depot", 20, 20);
        Structure site = world.Place("depot", 20, 24, complete: false);
        depot.Upgrades.Installed.Add(depot.Def.Upgrades[0]); // +5
        site.Upgrades.Installed.Add(site.Def.Upgrades[0]); // a site's bonus does not count
        world.Flush();
        var paid = new ProductionItem(EconomyTestWorld.Data.Templates.Get("hauler")) { Paid = true };
        factory.Production!.Items.Add(paid);
        factory.Production.Items.Add(new ProductionItem(EconomyTestWorld.Data.Templates.Get("hauler")));

        economy.Tick(world.Sim);

        // The hauler takes 2, the tank 1 and the paid hauler in the queue 2 more. The unpaid entry
        // does not count.
        Assert.Equal(5, P0.PopulationUsed);
        // The base cap of 30 gains 5 from the finished depot's upgrade.
        Assert.Equal(35, P0.PopulationCap);
        Assert.Equal(1, world.Player(1).PopulationUsed);
        Assert.Equal(30, world.Player(1).PopulationCap);
    }

    /// <summary>
    /// Half of 7 is 3.5 and becomes 4, and 1 % of 1 still gives 1, so work stops just at zero
    /// power. Power above 100 % brings no extra.
    /// </summary>
    [Theory]
    [InlineData(100, 7, 7)]
    [InlineData(150, 7, 7)]
    [InlineData(50, 1500, 750)]
    [InlineData(50, 7, 4)]
    [InlineData(0, 7, 0)]
    [InlineData(1, 1, 1)]
    public void WithEnergy_scales_work_by_power_rounding_up(int powerPercent, int work, int expected)
    {
        Structure s = world.Place("lamp", 2, 2);
        s.Power.PowerPercent = powerPercent;

        Assert.Equal(expected, EconomySystem.WithEnergy(work, s));
    }

    [Fact]
    public void A_steady_tick_allocates_nothing()
    {
        world.Place("command_center", 10, 10);
        world.Place("power_plant", 2, 2);
        world.Place("oil_pump", 6, 2);
        world.Place("depot", 2, 8);
        world.Place("lamp", 15, 10);
        Structure factory = world.Place("factory", 20, 20);
        world.Spawn("tank", 25, 25);
        world.Flush();
        factory.Production!.Items.Add(new ProductionItem(EconomyTestWorld.Data.Templates.Get("tank"), 0, 0, 0, 0, 100_000, 1));
        P0.MineralMilli = 1234_567;
        // Two ticks run before measuring, so that one-time allocations such as growing buffers are
        // not counted.
        economy.Tick(world.Sim);
        economy.Tick(world.Sim);

        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            economy.Tick(world.Sim);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
