/*
 * Checks road building from geometry to finished road. RoadRules.Line and LineOnMap turn two end
 * points into a chain of tiles, CanLay decides whether one tile may take a road, and Update
 * carries out a builder's order tick by tick. The order tests follow the builder's RoadPaid and
 * RoadWork together with the owner's stock: payment comes once the builder is in range, work
 * follows, and RefundUnlaid returns the price if the road is not laid. Stock is compared in
 * thousandths of a mineral.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Economy;

public class RoadRulesTests
{
    /// <summary>
    /// Consecutive tiles differ by one step in x or in y, never both, so a line has |dx| + |dy| + 1
    /// tiles: 3 + 1 + 1 = 5 for the first row. On an even diagonal the x step comes first.
    /// Direction matters: the first two rows join the same ends but pass through different tiles,
    /// 2,0 one way and 1,1 the other.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 1, "0,0 1,0 2,0 2,1 3,1")]
    [InlineData(3, 1, 0, 0, "3,1 2,1 1,1 1,0 0,0")]
    [InlineData(5, 5, 5, 5, "5,5")]
    [InlineData(2, 4, 2, 1, "2,4 2,3 2,2 2,1")]
    [InlineData(1, 1, 4, 1, "1,1 2,1 3,1 4,1")]
    [InlineData(0, 0, 2, 2, "0,0 1,0 1,1 2,1 2,2")]
    [InlineData(0, 0, -2, 1, "0,0 -1,0 -1,1 -2,1")]
    public void ALineStepsOnlyAcrossTileEdges(int ax, int ay, int bx, int by, string expected)
    {
        Assert.Equal(expected, Text(RoadRules.Line(new TileCoord(ax, ay), new TileCoord(bx, by))));
    }

    /// <summary>
    /// Each end is clamped to the 8 by 8 map before the line is traced. -5 becomes 0 and
    /// int.MaxValue becomes 7, which gives a straight row of eight tiles; a corner at int.MinValue
    /// becomes 0,0.
    /// </summary>
    [Theory]
    [InlineData(-5, 3, int.MaxValue, 3, "0,3 1,3 2,3 3,3 4,3 5,3 6,3 7,3")]
    [InlineData(int.MinValue, int.MinValue, 2, 1, "0,0 1,0 1,1 2,1")]
    [InlineData(3, 3, 3, 3, "3,3")]
    public void ALineFromOutsideInputIsKeptOnTheMap(int ax, int ay, int bx, int by, string expected)
    {
        var w = new LogisticsTestWorld(width: 8, height: 8);

        Assert.Equal(expected, Text(RoadRules.LineOnMap(w.Sim.Map, new TileCoord(ax, ay), new TileCoord(bx, by))));
    }

    [Fact]
    public void ALineLongerThanAnyMapIsRefusedRatherThanBuilt()
    {
        // The distance between these ends is 4,294,967,295, too large for an int, so the length
        // has to be checked without overflowing and before an array is allocated.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            RoadRules.Line(new TileCoord(int.MinValue, 0), new TileCoord(int.MaxValue, 0)));
        // A span of 1024 is still accepted and yields 1025 tiles, since both ends are included.
        Assert.Equal(1025, RoadRules.Line(new TileCoord(0, 0), new TileCoord(1024, 0)).Length);
    }

    /// <summary>
    /// Each row names the obstacle prepared on the tile before asphalt is tried there; a null error
    /// means laying is allowed. An existing road blocks unless it ranks below the new one, so dirt
    /// can be upgraded while asphalt and tar refuse.
    /// </summary>
    [Theory]
    [InlineData("off map", "roads need firm, buildable ground.")]
    [InlineData("water", "roads need firm, buildable ground.")]
    [InlineData("boulder", "something is in the way.")]
    [InlineData("structure", "something is in the way.")]
    [InlineData("vein", "no road over oil or a vein.")]
    [InlineData("oil", "no road over oil or a vein.")]
    [InlineData("same rank", "there is already a road as good as this.")]
    [InlineData("better road", "there is already a road as good as this.")]
    [InlineData("worse road", null)]
    [InlineData("bare", null)]
    public void RoadsGoOnlyOnFreeFirmGroundWithoutABetterRoad(string ground, string? error)
    {
        var w = new LogisticsTestWorld();
        var tile = new TileCoord(5, 5);
        switch (ground)
        {
            case "off map":
                tile = new TileCoord(-1, 5);
                break;
            case "water":
                w.Sim.Map.SetTerrain(tile, LogisticsTestWorld.Data.TerrainTypes.Get("water"));
                break;
            case "boulder":
                w.Scenery("boulder", 5, 5);
                break;
            case "structure":
                w.Place("hut", 5, 5);
                break;
            case "vein":
                w.Scenery("mineral_vein", 5, 5);
                break;
            case "oil":
                w.Scenery("oil", 5, 5);
                break;
            case "same rank":
                w.Sim.Map.SetRoad(tile, w.Road("asphalt"));
                break;
            case "better road":
                w.Sim.Map.SetRoad(tile, w.Road("tar"));
                break;
            case "worse road":
                w.Sim.Map.SetRoad(tile, w.Road("dirt"));
                break;
        }

        bool ok = RoadRules.CanLay(w.Sim, w.Road("asphalt"), tile, out string? reason);

        // The result and the reason must agree: success leaves the reason null.
        Assert.Equal(error == null, ok);
        Assert.Equal(error, reason);
    }

    [Fact]
    public void ABuilderWalksPaysOnArrivalWorksAndLaysTheRoad()
    {
        var w = new LogisticsTestWorld(mineral: 0);
        var builder = w.Spawn("dozer", 3, 5);
        w.Flush();
        var tile = new TileCoord(12, 5);
        w.Order(builder, Order.BuildRoad(tile.Center, 0));

        // It walks there and waits for the price.
        Assert.True(w.TickUntil(() => builder.Position.DistanceTo(tile.Center) <= RoadRules.WorkRangeSubunits
            && builder.Movement.State == MoveState.Idle, 200));
        // In range but without mineral, the builder keeps its order and waits; no work is done on
        // credit.
        w.Ticks(3);
        Assert.False(builder.Work.RoadPaid);
        Assert.Equal(0, builder.Work.RoadWork);

        // Once it can pay it pays once, then works four ticks at 1 point a tick.
        w.Player().RefundMineral(5);
        // Empties the event buffer so the last check sees only what follows the payment.
        w.Drain();
        w.Ticks(3);
        Assert.True(builder.Work.RoadPaid);
        // The paying tick also counts as a working tick: three ticks give 3 points, and 5000 -
        // 1000 leaves 4000.
        Assert.Equal((4000L, 3), (w.Player().MineralMilli, builder.Work.RoadWork));
        // The clock has already moved on after the tick, so the latest work carries the number
        // before the current one.
        Assert.Equal((tile.Center, w.Sim.CurrentTick - 1), (builder.Work.WorkAt, builder.Work.WorkTick));
        Assert.Null(w.Sim.Map.GetRoad(tile));

        w.Ticks(1);
        Assert.Same(w.Road("dirt"), w.Sim.Map.GetRoad(tile));
        Assert.Empty(builder.OrderQueue);
        // Laying the road clears the paid flag and the work without touching the stock, which is
        // what prevents a later refund.
        Assert.Equal((0, false, 4000L), (builder.Work.RoadWork, builder.Work.RoadPaid, w.Player().MineralMilli));
        var laid = Assert.Single(w.Drain(), e => e.Type == SimEventType.RoadLaid);
        Assert.Equal((builder.Id, EntityKind.Unit, 0, "dirt", tile.Center, 0),
            (laid.EntityId, laid.Kind, laid.PlayerId, laid.Message, laid.Position, laid.Value));
    }

    /// <summary>
    /// Three ways of dropping the order give back the 2000 paid. Queueing another order behind it
    /// does not drop it, so the payment and the 1 point of work stay.
    /// </summary>
    [Theory]
    [InlineData("stop", true)]
    [InlineData("replace", true)]
    [InlineData("queue", false)]
    [InlineData("blocked", true)]
    public void PaidWorkThatIsAbandonedIsPaidBack(string how, bool refunded)
    {
        var w = new LogisticsTestWorld();
        var builder = w.Spawn("dozer", 5, 5);
        w.Flush();
        var tile = new TileCoord(6, 5);
        w.Order(builder, Order.BuildRoad(tile.Center, 1));
        // The builder stands next to the tile, so a single tick is enough to pay and do the first
        // point of work.
        w.Ticks(1);
        Assert.True(builder.Work.RoadPaid);
        long paid = w.Player().MineralMilli;

        switch (how)
        {
            case "stop":
                w.Run(new StopUnitsCommand { PlayerId = 0, UnitIds = [builder.Id] });
                break;
            case "replace":
                OrderSystem.Give(w.Sim, builder, Order.Move(new WorldPos(300, 300)), false);
                break;
            case "queue":
                OrderSystem.Give(w.Sim, builder, Order.Move(new WorldPos(300, 300)), true);
                break;
            default:
                w.Place("hut", 6, 5);
                // The hut only ends the order when the builder's next update finds the tile
                // occupied, so this case needs a tick.
                w.Ticks(1);
                break;
        }

        Assert.Equal(paid + (refunded ? 2000 : 0), w.Player().MineralMilli);
        Assert.Equal(refunded ? 0 : 1, builder.Work.RoadWork);
    }

    [Fact]
    public void ALaidRoadIsNotPaidBack()
    {
        var w = new LogisticsTestWorld();
        var builder = w.Spawn("dozer", 5, 5);
        w.Flush();
        w.Order(builder, Order.BuildRoad(new TileCoord(6, 5).Center, 0));
        long before = w.Player().MineralMilli;

        w.Ticks(4);

        Assert.Empty(builder.OrderQueue);
        Assert.Equal(before - 1000, w.Player().MineralMilli);
        // A direct call after completion must change nothing, because the paid flag is already
        // cleared.
        RoadRules.RefundUnlaid(w.Sim, builder);
        Assert.Equal(before - 1000, w.Player().MineralMilli);
    }

    /// <summary>
    /// These are raw target ids. 0 is unknown here although Order.BuildRoad with 0 lays dirt, so
    /// the factory's index and the stored id are not interchangeable.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-7)]
    public void AnOrderForAnUnknownRoadEndsWithoutARefund(int targetId)
    {
        var w = new LogisticsTestWorld();
        var builder = w.Spawn("dozer", 5, 5);
        var order = new Order(OrderType.BuildRoad, new TileCoord(6, 5).Center, targetId);
        w.Order(builder, order);
        // Forces the paid state although no road, and so no price, can be looked up. After both
        // calls the flag must be gone and the stock unchanged.
        builder.Work.RoadPaid = true;
        long before = w.Player().MineralMilli;

        Assert.True(RoadRules.Update(w.Sim, builder, order));
        RoadRules.RefundUnlaid(w.Sim, builder);

        Assert.Equal(before, w.Player().MineralMilli);
        Assert.False(builder.Work.RoadPaid);
    }

    [Fact]
    public void ARoadTheOwnerHasNotResearchedOrAUnitThatCannotBuildEndsTheOrder()
    {
        var w = new LogisticsTestWorld();
        var builder = w.Spawn("dozer", 5, 5);
        var tank = w.Spawn("tank", 5, 7);

        // True means the order is over. Road 2 is the one its owner has not researched; the tank
        // asks for road 0, which the dozer can build in the other tests.
        Assert.True(RoadRules.Update(w.Sim, builder, Order.BuildRoad(new TileCoord(6, 5).Center, 2)));
        Assert.True(RoadRules.Update(w.Sim, tank, Order.BuildRoad(new TileCoord(6, 7).Center, 0)));
    }

    /// <summary>
    /// Writes tiles as "x,y" separated by spaces, the form used in the expected strings.
    /// </summary>
    private static string Text(TileCoord[] tiles) => string.Join(" ", tiles.Select(t => t.X + "," + t.Y));
}
