/*
 * Checks how idle builders are given work without the player: unfinished sites, structures marked
 * for removal and damaged structures. Tests place things in a LogisticsTestWorld, flush it so that
 * they take part, set the clock and tick a new AutoBuildSystem by hand. The rest of the simulation
 * does not run, so the builder stays where it is and its order queue shows the decision. A builder
 * is looked at only when tick plus id divides by the interval, so most tests go through Considered
 * to hit such a tick.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class AutoBuildSystemTests
{
    [Fact]
    public void EachBuilderIsConsideredOnEveryFifthTickByItsId()
    {
        var w = new LogisticsTestWorld();
        w.Place("hut", 10, 10, complete: false);
        // The boulders only use up ids, which gives the builder an id whose turn does not fall on
        // tick 0.
        for (int i = 0; i < 5; i++)
            w.Scenery("boulder", 2 + i, 2);
        var builder = w.Spawn("dozer", 12, 10);
        w.Flush();
        Assert.Equal(7, builder.Id);

        var given = new List<int>();
        for (int t = 0; t < 15; t++)
        {
            // A builder with orders is passed over, so the order from an earlier turn has to be
            // cleared first.
            OrderSystem.Stop(builder);
            w.Sim.RestoreClock(t);
            new AutoBuildSystem().Tick(w.Sim);
            if (builder.OrderQueue.Count > 0)
                given.Add(t);
        }

        // With id 7 the turns are where tick + 7 divides by 5: 3, 8 and 13.
        Assert.Equal([3, 8, 13], given);
    }

    [Theory]
    [InlineData("orders")]
    [InlineData("wildlife")]
    [InlineData("repair trip")]
    public void BusyAndNonPlayerBuildersAreNeverPickedUp(string kind)
    {
        var w = new LogisticsTestWorld();
        w.Place("hut", 10, 10, complete: false);
        var builder = w.Spawn("dozer", 12, 10, owner: kind == "wildlife" ? -2 : 0);
        w.Flush();
        if (kind == "orders")
            w.Order(builder, Order.Move(new WorldPos(500, 500)));
        builder.Repair.RepairTrip = kind == "repair trip";

        // Five ticks in a row include the builder's turn whatever its id is.
        for (int t = 0; t < 5; t++)
        {
            w.Sim.RestoreClock(t);
            new AutoBuildSystem().Tick(w.Sim);
        }

        // The queue itself may hold the move order, so only build orders are ruled out.
        Assert.DoesNotContain(builder.OrderQueue, o => o.Type == OrderType.Build);
    }

    [Theory]
    [InlineData(1536, true)]
    [InlineData(1537, false)]
    public void SitesAreFoundUpToSixTilesFromTheBuilder(int distance, bool found)
    {
        var w = new LogisticsTestWorld();
        var site = w.Place("hut", 10, 10, complete: false);
        // The hut fills tile 10, so its right edge is at 11 * 256. The distance counts from that
        // edge, not from the centre, and 6 * 256 = 1536 is still in reach.
        var builder = w.SpawnAt("dozer", new WorldPos(11 * 256 + distance, 10 * 256 + 128));
        w.Flush();

        Considered(w, builder);

        Assert.Equal(found ? [Order.Build(site.Id)] : [], builder.OrderQueue);
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void AMarkedStructureIsTakenApartOnceTwentyTicksHavePassed(int ticksAgo, bool taken)
    {
        var w = new LogisticsTestWorld();
        var hut = w.Place("hut", 10, 10);
        var builder = w.Spawn("dozer", 14, 10);
        w.Flush();
        // The turn is worked out first so that the mark is exactly 19 or 20 ticks old when the
        // system runs.
        int tick = ConsideredTick(builder, 100);
        hut.Building.DeconstructMarkedTick = tick - ticksAgo;

        Considered(w, builder, tick);

        // Taking apart uses the same build order as building.
        Assert.Equal(taken ? [Order.Build(hut.Id)] : [], builder.OrderQueue);
    }

    /// <summary>
    /// The damaged hut stands right beside the builder and still loses to a site further away. Of
    /// the two sites, the one at tile 14 is nearer than the one at 16.
    /// </summary>
    [Fact]
    public void TheNearestSiteWinsOverACloserRepair()
    {
        var w = new LogisticsTestWorld();
        var damaged = w.Place("hut", 11, 10);
        w.Place("hut", 16, 10, complete: false);
        var near = w.Place("hut", 14, 10, complete: false);
        var builder = w.Spawn("dozer", 12, 10);
        w.Flush();
        damaged.Health = 10;

        Considered(w, builder);

        Assert.Equal([Order.Build(near.Id)], builder.OrderQueue);
    }

    [Theory]
    [InlineData(50, 50, "first")]
    [InlineData(60, 50, "second")]
    public void TheMostDamagedStructureInReachIsRepairedFirstTiesToTheLowerId(int firstHealth, int secondHealth,
        string expected)
    {
        var w = new LogisticsTestWorld();
        var first = w.Place("hut", 11, 10);
        var second = w.Place("hut", 13, 10);
        var outOfReach = w.Place("hut", 16, 10);
        var builder = w.Spawn("dozer", 12, 10);
        w.Flush();
        first.Health = firstHealth;
        second.Health = secondHealth;
        // This hut is the most damaged but must not be chosen. Tile 16 is less than six tiles
        // away, so repairs have a shorter reach than sites.
        outOfReach.Health = 1;

        Considered(w, builder);

        Assert.Equal([Order.Build((expected == "first" ? first : second).Id)], builder.OrderQueue);
    }

    // Runs the system on the first tick from the given one on which the builder is considered.
    private static void Considered(LogisticsTestWorld w, Unit builder, int from = 0)
    {
        w.Sim.RestoreClock(ConsideredTick(builder, from));
        new AutoBuildSystem().Tick(w.Sim);
    }

    /// <summary>
    /// Steps forward to the builder's next turn, staying on the given tick if it is one. For id 7
    /// from tick 0 this gives 3.
    /// </summary>
    private static int ConsideredTick(Unit builder, int from)
    {
        int tick = from;
        while ((tick + builder.Id) % AutoBuildSystem.IntervalTicks != 0)
            tick++;
        return tick;
    }
}
