/*
 * Checks how the resources a player owns are spread over storage structures. The player's stock is
 * the figure that counts: Reconcile adjusts what each store holds to match it, while Take and
 * Store change a store and the stock together. Capacity and Room set the limits these calls work
 * within. Amounts are kept in thousandths, but room and transfers are counted in whole units.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class StorageRulesTests
{
    /// <summary>
    /// Thousandths in one whole unit of a resource.
    /// </summary>
    private const long Unit = 1000;

    private readonly EconomyTestWorld world = new();
    /// <summary>
    /// Working list handed to Reconcile by the caller.
    /// </summary>
    private readonly List<Structure> scratch = new();

    /// <summary>
    /// Sets stores and stock independently, so a test can start with the two out of step. Depot A
    /// is placed first, which gives it the lower id that decides ties.
    /// </summary>
    private (Structure A, Structure B) TwoDepots(long aMilli, long bMilli, long stockMilli)
    {
        Structure a = world.Place("depot", 2, 2);
        Structure b = world.Place("depot", 8, 2);
        world.Flush();
        a.Stores.StoredMineralMilli = aMilli;
        b.Stores.StoredMineralMilli = bMilli;
        world.Player().MineralMilli = stockMilli;
        return (a, b);
    }

    /// <summary>
    /// Reconcile moves the difference between the stock and the sum of the stores. In the last row
    /// the excess is 50, more than the fuller depot's 30, so both are emptied.
    /// </summary>
    [Theory]
    // Stock, depot A, depot B → A, B after reconciling (capacities 100 each, A has the lower id).
    [InlineData(150, 100, 50, 100, 50)] // already in line: nothing moves
    [InlineData(120, 100, 50, 70, 50)] // a spend of 30 comes from the fuller depot
    [InlineData(90, 40, 40, 40, 50)] // equal fill: the shortfall goes to the higher id
    [InlineData(70, 40, 40, 30, 40)] // equal fill: the excess comes from the lower id
    [InlineData(250, 0, 0, 100, 100)] // stock beyond capacity is owned but shown in no store
    [InlineData(0, 30, 20, 0, 0)]
    public void Reconcile_follows_the_stock(int stock, int a, int b, int expectedA, int expectedB)
    {
        var (depotA, depotB) = TwoDepots(a * Unit, b * Unit, stock * Unit);

        StorageRules.Reconcile(world.Sim, scratch);

        Assert.Equal(expectedA * Unit, depotA.Stores.StoredMineralMilli);
        Assert.Equal(expectedB * Unit, depotB.Stores.StoredMineralMilli);
        // Only the stores are adjusted; the player's stock stays as it was, even when it exceeds
        // the 200 they can hold.
        Assert.Equal(stock * Unit, world.Player().MineralMilli);
    }

    [Fact]
    public void Reconcile_empties_an_unfinished_store_into_the_finished_ones()
    {
        Structure site = world.Place("depot", 2, 2, complete: false);
        Structure done = world.Place("depot", 8, 2);
        world.Flush();
        // Stock and stores already add up to 40, yet the mineral must still move, because an
        // unfinished depot has no capacity.
        site.Stores.StoredMineralMilli = 40 * Unit;
        world.Player().MineralMilli = 40 * Unit;

        StorageRules.Reconcile(world.Sim, scratch);

        Assert.Equal(0, site.Stores.StoredMineralMilli);
        Assert.Equal(40 * Unit, done.Stores.StoredMineralMilli);
    }

    [Fact]
    public void Reconcile_never_fills_the_last_fraction_of_a_unit()
    {
        // Half a unit of stock is missing from the stores, but depot A has only half a unit free.
        // That counts as no room, so the half stays unplaced.
        var (a, b) = TwoDepots(99_500, 100 * Unit, 200 * Unit);

        StorageRules.Reconcile(world.Sim, scratch);

        Assert.Equal(99_500, a.Stores.StoredMineralMilli);
        Assert.Equal(100 * Unit, b.Stores.StoredMineralMilli);
    }

    [Fact]
    public void Reconcile_keeps_gold_in_its_own_stores()
    {
        Structure cc = world.Place("command_center", 2, 2); // mineral only
        Structure depot = world.Place("depot", 8, 2);
        world.Flush();
        cc.Stores.StoredGoldMilli = 10 * Unit;
        world.Player().GoldMilli = 30 * Unit;

        StorageRules.Reconcile(world.Sim, scratch);

        // Gold in a store that cannot hold it is removed, and the depot receives the full 30 of
        // the stock, not just the missing 20.
        Assert.Equal(0, cc.Stores.StoredGoldMilli);
        Assert.Equal(30 * Unit, depot.Stores.StoredGoldMilli);
    }

    /// <summary>
    /// A depot's base capacity is 100, and 125 percent makes it 125. A rebuilt depot ignores the
    /// percentage and stays at 100.
    /// </summary>
    [Theory]
    [InlineData(false, 125)]
    [InlineData(true, 100)]
    public void Capacity_scales_ordinary_stores_by_the_storage_percent(bool rebuilt, int expected)
    {
        Structure depot = world.Place("depot", 2, 2);
        depot.Building.Rebuilt = rebuilt;
        world.Player().StoragePercent = 125;

        Assert.Equal(expected, StorageRules.Capacity(world.Sim, depot, ResourceType.Mineral));
        Assert.Equal(0, StorageRules.Capacity(world.Sim, depot, ResourceType.None));
    }

    [Fact]
    public void Capacity_is_zero_for_a_site()
    {
        Structure site = world.Place("depot", 2, 2, complete: false);

        Assert.Equal(0, StorageRules.Capacity(world.Sim, site, ResourceType.Mineral));
    }

    /// <summary>
    /// Free space is rounded down and never negative: 1.001 units free count as 1, 0.5 as none, and
    /// a store filled past its capacity gives 0.
    /// </summary>
    [Theory]
    [InlineData(99_500, 0)]
    [InlineData(98_999, 1)]
    [InlineData(0, 100)]
    [InlineData(150_000, 0)]
    public void Room_counts_whole_units(long storedMilli, int expected)
    {
        Structure depot = world.Place("depot", 2, 2);
        depot.Stores.StoredMineralMilli = storedMilli;

        Assert.Equal(expected, StorageRules.Room(world.Sim, depot, ResourceType.Mineral));
    }

    [Fact]
    public void Take_takes_whole_units_and_lowers_the_stock_not_below_zero()
    {
        Structure depot = world.Place("depot", 2, 2);
        depot.Stores.StoredGoldMilli = 3_500;
        world.Player().GoldMilli = 2_000;

        // Five are asked for but only 3.5 are stored, so 3 are taken and 0.5 remains. The stock of
        // 2 would drop to -1 and stops at 0.
        int taken = StorageRules.Take(world.Sim, depot, ResourceType.Gold, 5);

        Assert.Equal(3, taken);
        Assert.Equal(500, depot.Stores.StoredGoldMilli);
        Assert.Equal(0, world.Player().GoldMilli);
        // The remaining half unit is too little for another withdrawal.
        Assert.Equal(0, StorageRules.Take(world.Sim, depot, ResourceType.Gold, 5));
    }

    [Fact]
    public void Store_credits_the_owner_and_counts_as_income()
    {
        Structure depot = world.Place("depot", 2, 2);
        long before = world.Player().MineralMilli;

        StorageRules.Store(world.Sim, depot, ResourceType.Mineral, 5);
        StorageRules.Store(world.Sim, depot, ResourceType.Gold, 2);
        // Has to follow the Store calls, since it turns what was gathered so far into the income
        // rate.
        world.Player().UpdateIncome(100);

        Assert.Equal(5 * Unit, depot.Stores.StoredMineralMilli);
        Assert.Equal(before + 5 * Unit, world.Player().MineralMilli);
        Assert.Equal(2 * Unit, world.Player().GoldGatheredMilli);
        Assert.Equal(15, world.Player().MineralIncomePerMinute); // 5 per 100 ticks = 30 a minute, averaged with 0
    }
}
