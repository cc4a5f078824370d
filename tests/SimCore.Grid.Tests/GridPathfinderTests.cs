/*
 * Checks GridPathfinder on small maps drawn as text, one string per row and one character per
 * tile, so a character's index is x and its row is y. A test parses a map, builds a pathfinder,
 * calls FindPath with world positions and a layer, then compares status, waypoints and nodes
 * expanded. Tiles are 256 units wide, and routes leave out the start position, so leg checks begin
 * from it. Maps stay editable after the pathfinder is built, which the cache and connection tests
 * rely on.
 */
using SimCore.Grid.Tests.TestSupport;
using static SimCore.Grid.Tests.TestSupport.GridTestMap;

namespace SimCore.Grid.Tests;

public class GridPathfinderTests
{
    private static WorldPos[] Path(PathResult r) => r.Waypoints.ToArray();

    [Fact]
    public void AStraightCorridorIsOneWaypointAtTheGoal()
    {
        var pf = new GridPathfinder(Parse("......"));
        var r = pf.FindPath(Centre(0, 0), Centre(5, 0), 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(new[] { Centre(5, 0) }, Path(r));
        // The start and goal tiles both count: six tiles in the corridor, six expanded.
        Assert.Equal(6, r.NodesExpanded);
        Assert.False(r.HitNodeLimit);
    }

    [Fact]
    public void StartAndGoalInOneTileIsOneWaypointAfterOneNode()
    {
        var pf = new GridPathfinder(Parse("...", "..."));
        // x 900 lies past the right edge, so the goal is clamped to 767 (3 * 256 - 1), which is in
        // tile (2, 0). Only the last query, to (200, 200), has both ends in tile (0, 0).
        var r = pf.FindPath(new WorldPos(10, 10), new WorldPos(900, 20), 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(new[] { new WorldPos(767, 20) }, Path(r));
        Assert.Equal(0, pf.FindPath(new WorldPos(10, 10), new WorldPos(900, 20), 0).Waypoints.Count - 1);
        Assert.Equal(1, pf.FindPath(new WorldPos(10, 10), new WorldPos(200, 200), 0).NodesExpanded);
    }

    [Fact]
    public void AFlyingLayerGoesStraightOverEverythingWithoutASearch()
    {
        var map = Parse(".###.", "#XXX#");
        map.FlyingLayer = 1;
        // The goal tile (4, 1) is itself a blocker, yet the result is Complete: on the flying
        // layer blockers do not count.
        var r = new GridPathfinder(map).FindPath(Centre(0, 0), Centre(4, 1), 1);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(new[] { Centre(4, 1) }, Path(r));
        Assert.Equal(0, r.NodesExpanded);
    }

    [Fact]
    public void APathNeverCutsPastABlockedCorner()
    {
        var pf = new GridPathfinder(Parse(".#", ".."));
        var r = pf.FindPath(Centre(0, 0), Centre(1, 1), 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(new[] { Centre(0, 1), Centre(1, 1) }, Path(r));
    }

    [Fact]
    public void TilesTouchingOnlyAtACornerAreNotConnected()
    {
        var r = new GridPathfinder(Parse(".#", "#.")).FindPath(Centre(0, 0), Centre(1, 1), 0);
        Assert.Equal(PathStatus.None, r.Status);
        Assert.Empty(r.Waypoints);
    }

    [Fact]
    public void ADetourAroundAWallKeepsEveryLegClear()
    {
        var pf = new GridPathfinder(Parse(
            "..........",
            "....#.....",
            "....#.....",
            "....#.....",
            "....#....."));
        var start = Centre(1, 3);
        var r = pf.FindPath(start, Centre(8, 3), 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(Centre(8, 3), r.Waypoints[^1]);
        Assert.True(r.Waypoints.Count >= 2);
        var from = start;
        foreach (var w in r.Waypoints)
        {
            Assert.True(pf.IsClearLine(from, w, 0), $"leg {from} to {w}");
            from = w;
        }
    }

    [Fact]
    public void AGoalInAnotherAreaHeadsForTheNearestReachableTile()
    {
        var pf = new GridPathfinder(Parse(
            "..X..",
            "..X..",
            "..X.."));
        var r = pf.FindPath(Centre(0, 1), Centre(4, 1), 0);
        Assert.Equal(PathStatus.Partial, r.Status);
        Assert.Equal(new[] { Centre(1, 1) }, Path(r));
    }

    [Fact]
    public void AGoalInsideABlockerStopsBesideIt_TheTileNearestTheStartWinsATie()
    {
        // (2, 1) and (4, 1) are equally near the blocked goal; (2, 1) is nearer the start.
        var pf = new GridPathfinder(Parse(
            ".....",
            "...#.",
            "....."));
        // (3, 0) and (3, 2) also border the goal but lie farther from the start than (2, 1), so
        // they lose the same tie-break.
        var r = pf.FindPath(Centre(0, 1), Centre(3, 1), 0);
        Assert.Equal(PathStatus.Partial, r.Status);
        Assert.Equal(new[] { Centre(2, 1) }, Path(r));
        Assert.False(r.HitNodeLimit);
    }

    [Fact]
    public void NoTileNearerThanTheStartGivesNone()
    {
        // The start is the only tile within reach, so moving cannot bring the goal nearer; that is
        // None, not a Partial with an empty route.
        var r = new GridPathfinder(Parse(".X.")).FindPath(Centre(0, 0), Centre(2, 0), 0);
        Assert.Equal(PathStatus.None, r.Status);
        Assert.Empty(r.Waypoints);
    }

    [Fact]
    public void TheNodeLimitGivesAPartialPathToTheBestExpandedTile()
    {
        var pf = new GridPathfinder(Parse("...................."));
        // The last argument caps expanded nodes. The five allowed are x = 0 to 4, and (4, 0) is
        // the nearest of them to the goal.
        var r = pf.FindPath(Centre(0, 0), Centre(19, 0), 0, 5);
        Assert.Equal(PathStatus.Partial, r.Status);
        Assert.True(r.HitNodeLimit);
        Assert.Equal(5, r.NodesExpanded);
        Assert.Equal(new[] { Centre(4, 0) }, Path(r));

        // With a limit of one only the start is expanded, so nothing nearer is known and the
        // status is None, though HitNodeLimit still reports the cut.
        var none = pf.FindPath(Centre(0, 0), Centre(19, 0), 0, 1);
        Assert.Equal(PathStatus.None, none.Status);
        Assert.True(none.HitNodeLimit);
        Assert.Equal(1, none.NodesExpanded);
    }

    [Fact]
    public void EachLayerSeesItsOwnCosts()
    {
        // Layer 0 crawls through the column at x = 3 (speed 10 below the top row); layer 1 does not notice it.
        var map = Parse(
            ".......",
            "...1...",
            "...1...",
            "...1...",
            "...1...");
        map.LayerSpeed = (_, layer, s) => layer == 1 ? 100 : s;
        var pf = new GridPathfinder(map);
        var start = Centre(0, 4);

        Assert.Equal(new[] { Centre(6, 4) }, Path(pf.FindPath(start, Centre(6, 4), 1)));

        var slow = pf.FindPath(start, Centre(6, 4), 0);
        Assert.Equal(PathStatus.Complete, slow.Status);
        Assert.Contains(slow.Waypoints, w => TileCoord.FromWorld(w) == new TileCoord(3, 0));
    }

    [Fact]
    public void StraighteningNeverShortcutsAcrossSlowerGround()
    {
        var map = Parse(
            ".....",
            "..5..",
            ".....");
        var pf = new GridPathfinder(map);
        var r = pf.FindPath(Centre(0, 1), Centre(4, 1), 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.True(r.Waypoints.Count > 1);
        var from = Centre(0, 1);
        foreach (var w in r.Waypoints)
        {
            // The predicate refuses (2, 1) alone, so a leg that crosses the slow tile fails here
            // even though the tile can be walked on.
            Assert.True(GridLine.IsClear(from, w, t => t != new TileCoord(2, 1)), $"leg {from} to {w}");
            from = w;
        }
    }

    /// <summary>
    /// 24 is the last difference that allows the shortcut and 25 the first that prevents it, for a
    /// dip as well as a rise.
    /// </summary>
    [Theory]
    [InlineData(24, true)]
    [InlineData(-24, true)]
    [InlineData(25, false)]
    [InlineData(-25, false)]
    public void StraighteningNeverShortcutsOverHighOrLowGround(int hillHeight, bool straight)
    {
        // Entering the hill at (2, 1) is slow, so the search walks round it; the shortcut back over it is only
        // taken when the hill is no more than 24 units above the tiles it replaces.
        var map = GridSlopeTestMap.Parse(".....", ".....", ".....");
        var hill = new TileCoord(2, 1);
        map.SetHeight(hill, hillHeight);
        // The speed depends on whether a step leads onto the hill, not on the hill's height. The
        // search therefore sees the same slope speeds in each case, and the height matters only to
        // the straightening.
        map.Slope = (_, toward, _) => TileCoord.FromWorld(toward) == hill ? 10 : 100;
        var r = new GridPathfinder(map).FindPath(Centre(0, 1), Centre(4, 1), 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(Centre(4, 1), r.Waypoints[^1]);
        Assert.Equal(straight, r.Waypoints.Count == 1);
    }

    [Fact]
    public void AMoverOnABlockerFirstWalksToTheNearestFreeTile()
    {
        var pf = new GridPathfinder(Parse("###..", "X#..."));
        // The expected exit is (3, 0), although (2, 1) is free and closer in a straight line
        // (about 2.2 tiles against 3). Counted in horizontal and vertical steps, both are three
        // away.
        var r = pf.FindPath(Centre(0, 0), Centre(4, 1), 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(Centre(3, 0), r.Waypoints[0]);
        Assert.Equal(Centre(4, 1), r.Waypoints[^1]);

        // Here the goal is the exit tile itself. The exit waypoint and the final waypoint are both
        // kept, so the same centre appears twice.
        var toExit = pf.FindPath(Centre(0, 0), Centre(3, 0), 0);
        Assert.Equal(PathStatus.Complete, toExit.Status);
        Assert.Equal(new[] { Centre(3, 0), Centre(3, 0) }, Path(toExit));
    }

    [Fact]
    public void AMoverDeepInsideABlockerWithNoExitWithinFourHundredTilesGetsNone()
    {
        var rows = Enumerable.Range(0, 30).Select(_ => new string('#', 30)).ToArray();
        rows[29] = new string('#', 29) + ".";
        var pf = new GridPathfinder(Parse(rows));
        // The only free tile is in the opposite corner, 58 horizontal and vertical steps away;
        // from (27, 27) it is four steps away.
        Assert.Equal(PathStatus.None, pf.FindPath(Centre(0, 0), Centre(29, 29), 0).Status);
        Assert.Equal(PathStatus.Complete, pf.FindPath(Centre(27, 27), Centre(29, 29), 0).Status);
    }

    [Fact]
    public void AStartOffItsTileCentreWithoutAClearLineFirstReturnsToTheCentre()
    {
        var pf = new GridPathfinder(Parse("...", "#.."));
        // The line from (5, 250) to the goal at (640, 384) reaches row 1 at about x = 33, inside
        // the blocked (0, 1), so the tile centre comes first.
        var r = pf.FindPath(new WorldPos(5, 250), Centre(2, 1), 0);
        Assert.Equal(new[] { Centre(0, 0), Centre(2, 1) }, Path(r));

        // From (250, 250) the line reaches row 1 at about x = 267, already in column 1, and misses
        // the blocker.
        var clear = pf.FindPath(new WorldPos(250, 250), Centre(2, 1), 0);
        Assert.Equal(new[] { Centre(2, 1) }, Path(clear));
    }

    [Fact]
    public void AGoalOffItsTileCentreIsAppendedWhenTheLastLegIsNotClear()
    {
        // The centre line to (4, 1) misses (3, 0); the exact segment to a goal near the top of (4, 1) does not.
        var pf = new GridPathfinder(Parse("...#.", "....."));
        // The line from (128, 128) to this goal stays in row 0 until about x = 1002, so it crosses
        // the blocked (3, 0), which spans x = 768 to 1023.
        var goal = new WorldPos(1030, 260);
        var r = pf.FindPath(Centre(0, 0), goal, 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(new[] { Centre(4, 1), goal }, Path(r));

        var inLine = new WorldPos(1100, 500);
        Assert.Equal(new[] { inLine }, Path(pf.FindPath(Centre(0, 0), inLine, 0)));
    }

    [Fact]
    public void PositionsOffTheGridAreClampedOntoIt()
    {
        var pf = new GridPathfinder(Parse("...", "..."));
        var r = pf.FindPath(new WorldPos(-500, -500), new WorldPos(5000, 5000), 0);
        Assert.Equal(PathStatus.Complete, r.Status);
        Assert.Equal(new WorldPos(767, 511), r.Waypoints[^1]);
    }

    [Fact]
    public void CachesFollowTheVersionAndOnlyTheVersion()
    {
        var map = Parse(".....");
        var pf = new GridPathfinder(map);
        Assert.True(pf.IsWalkable(new TileCoord(2, 0), 0));

        // Draw leaves Version alone, so IsWalkable and FindPath both go on answering from what was
        // stored at the query above.
        map.Draw(new TileCoord(2, 0), '#');
        Assert.True(pf.IsWalkable(new TileCoord(2, 0), 0));
        Assert.Equal(PathStatus.Complete, pf.FindPath(Centre(0, 0), Centre(4, 0), 0).Status);

        // A negative value shows that the Version only has to differ, not to grow, for the caches
        // to be rebuilt.
        map.Version = -7;
        Assert.False(pf.IsWalkable(new TileCoord(2, 0), 0));
        Assert.Equal(PathStatus.Partial, pf.FindPath(Centre(0, 0), Centre(4, 0), 0).Status);
        Assert.True(pf.IsTerrainPassable(new TileCoord(2, 0), 0));
    }

    [Fact]
    public void SearchesAcrossTheStampLimitGiveTheSameAnswers()
    {
        var map = Parse("..........", ".######...", "..........", ".#..#..##.", "..........");
        var worn = new GridPathfinder(map);
        var fresh = new GridPathfinder(map);
        var left = (Centre(0, 0), Centre(3, 4));
        var right = (Centre(9, 0), Centre(9, 4));

        // The marks of a search made long ago must not be mistaken for those of the search that gets its stamp
        // again after the stamps wrap around.
        worn.FindPath(left.Item1, left.Item2, 0);
        // One below the maximum, so that the stamps wrap within the four searches that follow; the
        // low stamp checked at the end proves that they did.
        worn.Stamp = GridPathfinder.MaxStamp - 1;
        foreach (var (from, to) in new[] { right, left, right, left })
        {
            var expected = fresh.FindPath(from, to, 0);
            var actual = worn.FindPath(from, to, 0);
            Assert.Equal(expected.Waypoints, actual.Waypoints);
            // Stale marks could change the amount of work without changing the route, so node
            // counts are compared too.
            Assert.Equal(expected.NodesExpanded, actual.NodesExpanded);
        }

        Assert.True(worn.Stamp < 10);
    }

    [Fact]
    public void GridsTooLargeForTheSearchAreRefused() =>
        Assert.Equal("grid", Assert.Throws<ArgumentException>(() => new GridPathfinder(new GridTestMap(65536, 1))).ParamName);

    [Fact]
    public void CreatingWithoutAGridIsRefused() =>
        Assert.Equal("grid", Assert.Throws<ArgumentNullException>(() => new GridPathfinder(null!)).ParamName);

    [Fact]
    public void IsClearLineIgnoresTheMoversOwnTile()
    {
        var pf = new GridPathfinder(Parse("#..", "..."));
        // The blocked (0, 0) is passed over as the starting tile but counts as the end tile, so
        // the answer depends on direction.
        Assert.True(pf.IsClearLine(Centre(0, 0), Centre(2, 0), 0));
        Assert.False(pf.IsClearLine(Centre(2, 0), Centre(0, 0), 0));
    }

    // Two pockets of open ground split by a wall of blockers ('#'), joined round the bottom only while the gap at
    // (2, 3) is open: tiles are connected when both can be entered and one can drive from one to the other.
    [Theory]
    [InlineData(0, 0, 1, 2, true, true)]
    [InlineData(0, 0, 5, 0, true, true)]
    [InlineData(0, 0, 5, 0, false, false)]
    [InlineData(0, 0, 2, 0, true, false)]
    [InlineData(2, 0, 2, 0, true, false)]
    [InlineData(0, 0, 9, 0, true, false)]
    public void TilesAreConnectedWhenOneCanDriveFromOneToTheOther(int fx, int fy, int tx, int ty, bool gap, bool connected)
    {
        // (0, 0) and (5, 0) can meet only through (2, 3). A blocked tile such as (2, 0) is not
        // connected even to itself, and (9, 0), off the grid, gives false.
        GridTestMap map = Parse(
            "..#...",
            "..#...",
            "..#...",
            "..#...");
        var pf = new GridPathfinder(map);
        // The gap is opened after the pathfinder is built, so Connected has to answer for the map
        // as it is at the call.
        if (gap)
            map.Set(new TileCoord(2, 3), '.');

        Assert.Equal(connected, pf.Connected(new TileCoord(fx, fy), new TileCoord(tx, ty), 0));
    }
}
