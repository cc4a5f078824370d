/*
 * Checks BuildWalledTowersCommand, which places a tower at both ends of a line and walls on the
 * tiles between them. The first tests execute whole commands in a StancesWorld, flush, and compare
 * the sites found by Sites with the expected tiles. The last three call the geometry helpers
 * Between, Overlap and Within directly, with footprints of one tile and of 2×2.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class BuildWalledTowersCommandTests
{
    private static TileCoord T(int x, int y) => new(x, y);

    private static BuildWalledTowersCommand Pair(Unit builder, TileCoord from, TileCoord to) => new()
    {
        UnitIds = [builder.Id],
        StructureId = "guard_tower",
        From = from,
        To = to,
    };

    /// <summary>
    /// Only player 0's structures are returned, so another player's walls on the line don't count
    /// as built. They come in the order of the entity list, which the tests compare with the order
    /// along the line.
    /// </summary>
    private static List<Structure> Sites(StancesWorld world, string id) =>
        world.Sim.Entities.All.OfType<Structure>().Where(s => s.Def.Id == id && s.Owner == 0).ToList();

    [Fact]
    public void WallsBetweenTheTowersStopAtTheFirstTileThePlayerCannotPay()
    {
        // Two towers of 20 and three walls of 10.
        var world = new StancesWorld(mineral: 70);
        var dozer = world.Unit("dozer", 0, 5, 5);
        world.Flush();

        Assert.Empty(world.Execute(Pair(dozer, T(10, 10), T(10, 20))));
        world.Flush();

        // Both towers are paid before any wall: 70 less 40 leaves 30, enough for y = 11 to 13 out
        // of the nine tiles between. Were walls paid first, they would use up the money for the
        // second tower.
        Assert.Equal([T(10, 10), T(10, 20)], Sites(world, "guard_tower").Select(s => s.Origin));
        Assert.Equal([T(10, 11), T(10, 12), T(10, 13)], Sites(world, "wall").Select(s => s.Origin));
        Assert.Equal(0, world.Player(0).Mineral);
        // One order for each of the two towers and three walls, so a wall that can't be paid
        // leaves no order behind.
        Assert.Equal(5, dozer.OrderQueue.Count);
        Assert.All(dozer.OrderQueue, o => Assert.Equal(OrderType.Build, o.Type));
    }

    [Fact]
    public void ARefusedTowerDoesNotStopTheRestAndTilesThatCannotTakeAWallAreSkipped()
    {
        var world = new StancesWorld(mineral: 1000);
        var dozer = world.Unit("dozer", 0, 5, 5);
        world.Structure("wall", 1, 10, 10);
        world.Structure("wall", 1, 10, 12);
        world.Flush();

        var rejections = world.Execute(Pair(dozer, T(10, 10), T(10, 14)));
        world.Flush();

        // Only the tower reports its refusal. The tile at (10, 12), also taken by a foreign wall,
        // is left out silently.
        Assert.Equal(["the area at [10, 10] is occupied."], rejections);
        Assert.Equal([T(10, 14)], Sites(world, "guard_tower").Select(s => s.Origin));
        Assert.Equal([T(10, 11), T(10, 13)], Sites(world, "wall").Select(s => s.Origin));
    }

    [Fact]
    public void OnlyAnUnknownTowerIsRefusedByThePairItself()
    {
        var world = new StancesWorld();
        var dozer = world.Unit("dozer", 0, 5, 5);
        world.Flush();

        var pair = Pair(dozer, T(1, 1), T(1, 4));
        pair.StructureId = "fort";
        Assert.Equal(["unknown structure 'fort'."], world.Execute(pair));

        pair = Pair(dozer, T(1, 1), T(1, 4));
        // An unknown wall gives no rejection, unlike an unknown tower; there are just no walls.
        pair.WallId = "hedge";
        Assert.Empty(world.Execute(pair));
        world.Flush();
        Assert.Empty(Sites(world, "wall"));
    }

    [Fact]
    public void EndsFarOffTheMapGiveABoundedLine()
    {
        var world = new StancesWorld(size: 16, mineral: 1000);
        var dozer = world.Unit("dozer", 0, 5, 5);
        world.Flush();

        // The far end is about two billion tiles away, so the line has to be cut at the map's edge
        // before its tiles are walked. On a map of 16 that leaves y = 4 to 15, twelve walls.
        var rejections = world.Execute(Pair(dozer, T(3, 3), T(3, int.MaxValue)));
        world.Flush();

        Assert.Contains("guard_tower at [3, 2147483647] does not fit on the map.", rejections);
        Assert.Equal(Enumerable.Range(4, 12).Select(y => T(3, y)), Sites(world, "wall").Select(s => s.Origin));
    }

    [Fact]
    public void BetweenLeavesOutBothFootprints()
    {
        var small = StancesTestData.Structure("guard_tower");
        var big = StancesTestData.Structure("launch_pad");

        // The line never steps diagonally: (2, 0) is followed by (2, 1), so neighbouring walls
        // share a side and leave no gap.
        Assert.Equal([T(1, 0), T(2, 0), T(2, 1)], BuildWalledTowersCommand.Between(small, T(0, 0), T(3, 1)));
        // The pads cover x = 0 to 1 and x = 3 to 4, which leaves only x = 2. In the next case they
        // overlap and nothing is left.
        Assert.Equal([T(2, 0)], BuildWalledTowersCommand.Between(big, T(0, 0), T(3, 0)));
        Assert.Empty(BuildWalledTowersCommand.Between(big, T(0, 0), T(1, 1)));
    }

    /// <summary>
    /// Two 2×2 footprints overlap when their origins are less than 2 apart on both axes, in either
    /// direction. At exactly 2 they only touch.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(0, 0, 2, 0, false)]
    [InlineData(0, 0, -1, 1, true)]
    [InlineData(0, 0, 0, -2, false)]
    public void OverlapOfTwoFootprints(int ax, int ay, int bx, int by, bool overlap) =>
        Assert.Equal(overlap, BuildWalledTowersCommand.Overlap(StancesTestData.Structure("launch_pad"), T(ax, ay), T(bx, by)));

    /// <summary>
    /// From the origin (4, 4) the pad covers 4 and 5 on each axis; 3 and 6 are the first values
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(5, 5, true)]
    [InlineData(6, 5, false)]
    [InlineData(3, 4, false)]
    public void WithinAFootprint(int x, int y, bool inside) =>
        Assert.Equal(inside, BuildWalledTowersCommand.Within(T(x, y), T(4, 4), StancesTestData.Structure("launch_pad")));
}
