/*
 * Checks how BuildRoadCommand turns a list of tiles into BuildRoad orders in the builders' queues,
 * and what it does with tiles it can't use. Each test spawns its units in a LogisticsTestWorld,
 * flushes them in and runs the command for a tick. It then reads the order queues, the rejections,
 * the mineral or the road on the map. The last test goes on ticking until the road is really laid.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class BuildRoadCommandTests
{
    [Fact]
    public void TheTilesAreSplitIntoOneStretchPerBuilderInOrder()
    {
        // Four builders wait at y = 20, well away from the road at y = 5, so no order is finished
        // and dropped before the queues are read. Their ids are handed over in reverse to show
        // that the split doesn't depend on the order of UnitIds.
        var w = new LogisticsTestWorld();
        var builders = Enumerable.Range(0, 4).Select(i => w.Spawn("dozer", 3 + i, 20)).ToArray();
        w.Flush();
        var tiles = Enumerable.Range(0, 6).Select(i => new TileCoord(5 + i, 5)).ToArray();

        w.Sim.Issue(new BuildRoadCommand
        {
            PlayerId = 0, UnitIds = builders.Reverse().Select(b => b.Id).ToArray(), RoadId = "dirt", Tiles = tiles,
        });
        w.Sim.Tick();

        int[] owner = new int[6];
        for (int b = 0; b < 4; b++)
        {
            foreach (var order in builders[b].OrderQueue)
            {
                Assert.Equal((OrderType.BuildRoad, 1), (order.Type, order.TargetId));
                owner[tiles.ToList().FindIndex(t => t.Center == order.Target)] = b;
            }
        }

        // Tile i belongs to builder i * 4 / 6 rounded down: 0, 0.67, 1.33, 2, 2.67 and 3.33 give
        // 0, 0, 1, 2, 2 and 3.
        Assert.Equal([0, 0, 1, 2, 2, 3], owner);
    }

    [Fact]
    public void RepeatedAndRefusedTilesAreLeftOutAndQueueingKeepsOrders()
    {
        var w = new LogisticsTestWorld();
        var builder = w.Spawn("dozer", 3, 20);
        w.Scenery("boulder", 6, 5);
        w.Flush();
        w.Order(builder, Order.Move(new WorldPos(100, 5000)));

        // Of the six tiles only (5, 5) and (7, 5) are left: one is a repeat, one holds the boulder
        // and two are off the map. As something can still be laid, the dropped tiles cause no
        // rejection.
        w.Run(new BuildRoadCommand
        {
            PlayerId = 0, UnitIds = [builder.Id], RoadId = "asphalt", Queue = true,
            Tiles = [new(5, 5), new(6, 5), new(5, 5), new(-3, 5), new(7, 5), new(int.MaxValue, int.MinValue)],
        });

        Assert.Empty(w.Rejections());
        Assert.Equal([Order.Move(new WorldPos(100, 5000)), Order.BuildRoad(new TileCoord(5, 5).Center, 1),
            Order.BuildRoad(new TileCoord(7, 5).Center, 1)], builder.OrderQueue);
    }

    [Fact]
    public void WithoutQueueingTheBuildersAreStoppedFirstAndTheirPaidWorkIsPaidBack()
    {
        var w = new LogisticsTestWorld();
        var builder = w.Spawn("dozer", 5, 5);
        w.Flush();
        // The builder stands beside (6, 5), so a single tick is enough for it to start on the tile
        // and pay.
        w.Order(builder, Order.BuildRoad(new TileCoord(6, 5).Center, 1));
        w.Ticks(1);
        long paid = w.Player().MineralMilli;

        w.Sim.Issue(new BuildRoadCommand { PlayerId = 0, UnitIds = [builder.Id], RoadId = "dirt", Tiles = [new(9, 9)] });
        w.Sim.Tick();

        Assert.Equal([Order.BuildRoad(new TileCoord(9, 9).Center, 0)], builder.OrderQueue);
        // Dropping the started tile pays back 2000 milli, which is 2 mineral. The new tile has
        // cost nothing yet, because the builder is still four tiles away from it.
        Assert.Equal(paid + 2000, w.Player().MineralMilli);
    }

    /// <summary>
    /// The last two rows hold the same kinds of bad tile in opposite order, the boulder at (1, 1)
    /// and a tile off the map, so the reason given has to be that of the tile tried last.
    /// </summary>
    [Theory]
    [InlineData("gravel", "dozer", "5,5", "unknown road 'gravel'.")]
    [InlineData("tar", "dozer", "5,5", "Tar road has not been researched.")]
    [InlineData("dirt", "tank", "5,5", "no builders selected.")]
    [InlineData("dirt", "dozer", "", "no tiles to build a road on.")]
    [InlineData("dirt", "dozer", "1,1 -1,0", "roads need firm, buildable ground.")]
    [InlineData("dirt", "dozer", "-1,0 1,1", "something is in the way.")]
    public void ACommandThatCannotLayAnyTileIsRejectedWithTheLastReason(string road, string unit, string tiles,
        string reason)
    {
        var w = new LogisticsTestWorld();
        var builder = w.Spawn(unit, 3, 20);
        w.Scenery("boulder", 1, 1);
        w.Flush();
        // Empty entries must be removed so that "" becomes an empty tile list; otherwise int.Parse
        // would throw on the empty text.
        var list = tiles.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => t.Split(',')).Select(p => new TileCoord(int.Parse(p[0]), int.Parse(p[1]))).ToArray();

        w.Run(new BuildRoadCommand { PlayerId = 0, UnitIds = [builder.Id], RoadId = road, Tiles = list });

        Assert.Equal([reason], w.Rejections());
        Assert.Empty(builder.OrderQueue);
    }

    [Fact]
    public void BuildersLayTheWholeLineOneTileAfterAnother()
    {
        var w = new LogisticsTestWorld();
        var builder = w.Spawn("dozer", 4, 6);
        w.Flush();
        var line = RoadRules.Line(new TileCoord(4, 5), new TileCoord(8, 6));

        w.Run(new BuildRoadCommand { PlayerId = 0, UnitIds = [builder.Id], RoadId = "dirt", Tiles = line });
        Assert.True(w.TickUntil(() => builder.OrderQueue.Count == 0, 300));

        Assert.All(line, t => Assert.Equal("dirt", w.Sim.Map.GetRoad(t)?.Id));
        // The count of RoadLaid events matches the line's length, so no tile is announced twice.
        Assert.Equal(line.Length, w.Drain().Count(e => e.Type == SimEventType.RoadLaid));
    }
}
