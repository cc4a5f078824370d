/*
 * Checks the grid that pathfinding reads: walkability, terrain speed and the slope factor for each
 * movement class. RtsPathGrid looks at a MapGrid and an OccupancyGrid that the tests go on
 * changing, so several tests compare its quick or remembered answers with ones worked out afresh.
 * Slopes are measured from a point to a probe 64 subunits toward the target, in percent of normal
 * speed. A movement class is passed as its integer value, which serves as the layer.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Movement;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Movement;

public class RtsPathGridTests
{
    /// <summary>
    /// The centre of tile (0, 0). East has the same Y, so the slope is measured purely along X,
    /// with the probe at X 192.
    /// </summary>
    private static readonly WorldPos From = new(128, 128);
    private static readonly WorldPos East = new(1000, 128);

    // Corner heights rising by 4 × rise per tile along X, so that the ground rises by `rise` over the 64-subunit probe.
    private static RtsPathGrid Ramp(int rise, out MapGrid map)
    {
        map = SimTestMaps.Grass(8, 4);
        // Vertices are tile corners, one more than the tiles in each direction, hence the
        // inclusive bounds.
        for (int vy = 0; vy <= map.Height; vy++)
        {
            for (int vx = 0; vx <= map.Width; vx++)
                map.SetVertexHeight(vx, vy, vx * 4 * rise);
        }

        return new RtsPathGrid(map, new OccupancyGrid(map.Width, map.Height));
    }

    /// <summary>
    /// Climbing slows hover most: a rise of 10 costs it 44 percent, against 22 on wheels and 11 on
    /// legs. The loss stops at 35 percent speed, or 70 for the walker. Going downhill helps these
    /// five classes alike, up to 120, and a drop of 1 is too small to count.
    /// </summary>
    [Theory]
    [InlineData(1, 99, 99, 98, 100, 100)]
    [InlineData(10, 78, 78, 56, 89, 95)]
    [InlineData(30, 35, 35, 35, 66, 83)]
    [InlineData(0, 100, 100, 100, 100, 100)]
    [InlineData(-1, 100, 100, 100, 100, 100)]
    [InlineData(-2, 101, 101, 101, 101, 101)]
    [InlineData(-26, 120, 120, 120, 120, 120)]
    [InlineData(-60, 120, 120, 120, 120, 120)]
    [InlineData(200, 35, 35, 35, 35, 70)]
    public void SlopeFactorsByDrivetrain(int rise, int wheeled, int tracked, int hover, int legged, int walker)
    {
        var grid = Ramp(rise, out _);
        int Percent(MovementClass mc) => grid.SlopeSpeedPercent(From, East, (int)mc);
        // The two lists are matched by position, and the fixed 100 is for Air, which ignores
        // slopes.
        Assert.Equal(
            [wheeled, tracked, hover, legged, 100, walker],
            new[] { MovementClass.Wheeled, MovementClass.Tracked, MovementClass.Hover, MovementClass.Legged, MovementClass.Air, MovementClass.Walker }.Select(Percent));
    }

    [Fact]
    public void AllEightStepsOfATileAtOnceMatchEachStepAlone()
    {
        var map = SimTestMaps.Grass(9, 7);
        var random = new DeterministicRandom(11);
        for (int vy = 0; vy <= map.Height; vy++)
        {
            for (int vx = 0; vx <= map.Width; vx++)
                map.SetVertexHeight(vx, vy, random.NextInt(-400, 400));
        }

        ISlopeGrid grid = new RtsPathGrid(map, new OccupancyGrid(map.Width, map.Height));
        // The order of these offsets has to be the order in which StepSlopePercents fills its
        // span: index 5, for example, is the step to (x + 1, y - 1).
        int[] dx = [1, -1, 0, 0, 1, 1, -1, -1];
        int[] dy = [0, 0, 1, -1, 1, -1, 1, -1];
        // Allocated once outside the loops, because stack memory taken inside them would not be
        // given back until the method returns.
        Span<int> all = stackalloc int[8];
        foreach (MovementClass mc in Enum.GetValues<MovementClass>())
        {
            for (int y = 0; y < map.Height; y++)
            {
                for (int x = 0; x < map.Width; x++)
                {
                    var t = new TileCoord(x, y);
                    grid.StepSlopePercents(t, (int)mc, all);
                    for (int k = 0; k < 8; k++)
                    {
                        var to = new TileCoord(x + dx[k], y + dy[k]);
                        // Border tiles are compared in all eight directions too. The probe starts
                        // at the tile's centre, 128 from each edge, and goes only 64, so it stays
                        // on the map even when the neighbour does not.
                        Assert.Equal(grid.SlopeSpeedPercent(t.Center, to.Center, (int)mc), all[k]);
                    }
                }
            }
        }
    }

    // On ground mostly level with bumps, plateaus and ridges, and heights written again between rounds, the slope
    // from random points (on the map's edges and off it too) toward random points, with and without the distance
    // given, is the one sampled from the heights the plain way; and from a tile said to be level, it is none.
    [Fact]
    public void ASlopeOnLevelGroundOrWithItsDistanceGivenIsTheOneSampledFromTheHeights()
    {
        // Records both answers of IsLevelTile, since the check on level tiles would prove nothing
        // if the answer were always false.
        var levelSaid = new HashSet<bool>();
        var map = SimTestMaps.Grass(7, 5);
        var grid = new RtsPathGrid(map, new OccupancyGrid(map.Width, map.Height));
        var random = new DeterministicRandom(29);
        var classes = Enum.GetValues<MovementClass>();
        for (int round = 0; round < 30; round++)
        {
            // The grid lives through all the rounds, so whatever it remembers about level tiles
            // must follow these writes without a call to HeightsChanged. Writing 0 two times in
            // three keeps much of the ground flat.
            for (int k = random.NextInt(1, 6); k > 0; k--)
                map.SetVertexHeight(random.NextInt(map.Width + 1), random.NextInt(map.Height + 1), random.NextInt(3) == 0 ? random.NextInt(-300, 300) : 0);
            for (int k = 0; k < 400; k++)
            {
                var from = new WorldPos(random.NextInt(-40, map.WorldWidth + 40), random.NextInt(-40, map.WorldHeight + 40));
                // The short reach gives targets that are often nearer than the probe, and the long
                // one gives targets well off the map.
                int reach = random.NextInt(2) == 0 ? 80 : 2000;
                var toward = new WorldPos(from.X + random.NextInt(-reach, reach), from.Y + random.NextInt(-reach, reach));
                int layer = (int)classes[random.NextInt(classes.Length)];
                int plain = PlainSlope(map, from, toward, (MovementClass)layer);
                long dx = toward.X - (long)from.X, dy = toward.Y - (long)from.Y;
                Assert.Equal(plain, grid.SlopeSpeedPercent(from, toward, layer));
                // This overload takes a distance the caller already has. It has to be the integer
                // root of the same two differences, or the probe would land elsewhere.
                Assert.Equal(plain, grid.SlopeSpeedPercent(from, toward, IntMath.Sqrt(dx * dx + dy * dy), layer));
                bool level = grid.IsLevelTile(TileCoord.FromWorld(from), layer);
                // This holds one way only: a level tile means 100, but 100 can also come from a
                // slight slope, a probe off the map or no direction.
                Assert.True(!level || plain == 100);
                if (layer != (int)MovementClass.Air)
                    levelSaid.Add(level);
            }
        }

        Assert.Equal(2, levelSaid.Count);
    }

    // The slope the long way: the heights at the point and a probe 64 subunits toward the other, without shortcuts,
    // read as a factor by the drivetrain's rule.
    private static int PlainSlope(MapGrid map, WorldPos from, WorldPos toward, MovementClass mc)
    {
        if (mc == MovementClass.Air)
            return 100;
        long dx = toward.X - (long)from.X, dy = toward.Y - (long)from.Y;
        long len = IntMath.Sqrt(dx * dx + dy * dy);
        // Equal points give no direction, and the division below would fail.
        if (len == 0)
            return 100;
        // Scales the direction to 64 subunits, cut toward zero: differences of 300 and 400 have
        // length 500 and move the probe by 38 and 51. A target nearer than 64 is overshot.
        var probe = new WorldPos((int)(from.X + dx * 64 / len), (int)(from.Y + dy * 64 / len));
        if (!map.Contains(probe))
            return 100;
        // The factor itself comes from the code under test, so this comparison proves only the
        // sampling; SlopeFactorsByDrivetrain pins the factors. The rise is passed times 100 and
        // widened to long before the multiplication.
        return RtsPathGrid.SlopePercent(((long)PlainHeight(map, probe) - PlainHeight(map, from)) * 100, mc);
    }

    // The bilinear height from the four corners around the point, clamped onto the map.
    private static int PlainHeight(MapGrid map, WorldPos p)
    {
        // Stopping one subunit short of the far edge keeps the tile index below the map's size, so
        // the corners at vx + 1 and vy + 1 exist. It also makes the values non-negative for the
        // division and remainder.
        int x = Math.Clamp(p.X, 0, map.WorldWidth - 1), y = Math.Clamp(p.Y, 0, map.WorldHeight - 1);
        int vx = x / 256, vy = y / 256, fx = x % 256, fy = y % 256;
        // Blends along X first and then along Y. Integer rounding makes the order matter, since
        // the results have to match exactly.
        int top = IntMath.Lerp(map.GetVertexHeight(vx, vy), map.GetVertexHeight(vx + 1, vy), fx, 256);
        int bottom = IntMath.Lerp(map.GetVertexHeight(vx, vy + 1), map.GetVertexHeight(vx + 1, vy + 1), fx, 256);
        return IntMath.Lerp(top, bottom, fy, 256);
    }

    [Fact]
    public void NoDirectionOrAProbeOffTheMapMeansNoSlope()
    {
        var grid = Ramp(10, out _);
        Assert.Equal(100, grid.SlopeSpeedPercent(From, From, (int)MovementClass.Wheeled));
        // Heading west from x 10, the probe point lies left of the map.
        Assert.Equal(100, grid.SlopeSpeedPercent(new WorldPos(10, 128), new WorldPos(-500, 128), (int)MovementClass.Wheeled));
    }

    [Fact]
    public void VersionFollowsTerrainRoadsAndBlockersButNotHeights()
    {
        var map = SimTestMaps.Grass(4, 4);
        var occupancy = new OccupancyGrid(4, 4);
        var grid = new RtsPathGrid(map, occupancy);
        int v = grid.Version;
        map.SetVertexHeight(1, 1, 50);
        map.HeightsChanged();
        // Changing heights must not move the version, even when HeightsChanged announces it.
        Assert.Equal(v, grid.Version);
        map.SetRoadTypes(SimTestData.Data.Roads.All);
        map.SetRoad(new TileCoord(1, 1), SimTestData.Data.Roads.Get("road"));
        // Arguments are evaluated left to right, so the old version is compared with the new one,
        // which v then keeps for the next step.
        Assert.NotEqual(v, v = grid.Version);
        map.SetTerrain(new TileCoord(1, 1), map.Palette[1]);
        Assert.NotEqual(v, v = grid.Version);
        occupancy.Fill(new TileCoord(2, 2), 1, 1, 7);
        Assert.NotEqual(v, grid.Version);
    }

    [Fact]
    public void AKeptPathfinderAnswersAsAFreshOneAfterRandomRoadTerrainBlockerAndHeightChanges()
    {
        var random = new DeterministicRandom(21);
        var map = SimTestMaps.Grass(30, 24);
        map.SetRoadTypes(SimTestData.Data.Roads.All);
        for (int vy = 0; vy <= map.Height; vy++)
        {
            for (int vx = 0; vx <= map.Width; vx++)
                map.SetVertexHeight(vx, vy, random.NextInt(0, 300));
        }

        var occupancy = new OccupancyGrid(map.Width, map.Height);
        // Built once and kept through all 120 steps, so anything it remembers has to be brought up
        // to date after each batch of changes.
        var kept = new Pathfinder(map, occupancy);
        var road = SimTestData.Data.Roads.Get("road");
        var classes = Enum.GetValues<MovementClass>();
        for (int step = 0; step < 120; step++)
        {
            // A few changes of every kind between two queries; now and then more than the grids keep listed.
            int changes = random.Chance(5) ? 70 : random.NextInt(1, 4);
            for (int c = 0; c < changes; c++)
            {
                // Staying 3 short of the right and lower edges leaves room for the squares filled
                // or cleared below.
                var t = new TileCoord(random.NextInt(map.Width - 3), random.NextInt(map.Height - 3));
                switch (random.NextInt(10))
                {
                    case 0:
                    case 1:
                        map.SetRoad(t, random.Chance(70) ? road : null);
                        break;
                    case 2:
                        map.SetTerrain(t, map.Palette[random.NextInt(map.Palette.Count)]);
                        break;
                    // When the guard fails, the case goes on to default and changes a blocker
                    // instead, so height changes stay rare.
                    case 3 when random.Chance(20):
                        map.SetVertexHeight(t.X, t.Y, random.NextInt(0, 300));
                        break;
                    default:
                        int size = random.NextInt(1, 4);
                        if (random.Chance(50))
                            occupancy.Fill(t, size, size, 1 + random.NextInt(3));
                        else
                            occupancy.Clear(t, size, size, 1 + random.NextInt(3));
                        break;
                }
            }

            // Made after the changes and with no past, so its answers are the standard for the
            // kept one.
            var fresh = new Pathfinder(map, occupancy);
            // Takes the classes in turn, one per step, so 120 steps give each of the six 20
            // rounds.
            var mc = classes[step % classes.Length];
            for (int y = 0; y < map.Height; y++)
            {
                for (int x = 0; x < map.Width; x++)
                    Assert.Equal(fresh.IsWalkable(new TileCoord(x, y), mc), kept.IsWalkable(new TileCoord(x, y), mc));
            }

            for (int q = 0; q < 3; q++)
            {
                var from = new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)).Center;
                var to = new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)).Center;
                var a = kept.FindPath(from, to, mc);
                var b = fresh.FindPath(from, to, mc);
                Assert.Equal(b.Status, a.Status);
                // Equal node counts show that both searches did the same work. A stale cost could
                // still lead to the right route and be missed by comparing waypoints alone.
                Assert.Equal(b.NodesExpanded, a.NodesExpanded);
                Assert.Equal(b.Waypoints.ToArray(), a.Waypoints.ToArray());
            }
        }
    }

    [Fact]
    public void BlockersStopEveryClassButAir()
    {
        var map = SimTestMaps.Draw("....", "....");
        var occupancy = new OccupancyGrid(4, 2);
        occupancy.Fill(new TileCoord(1, 0), 1, 1, 5);
        var pathfinder = new Pathfinder(map, occupancy);
        // The expected value is true for Air alone, so one assertion covers the blocked classes
        // and the exception.
        foreach (var mc in Enum.GetValues<MovementClass>())
            Assert.Equal(mc == MovementClass.Air, pathfinder.IsWalkable(new TileCoord(1, 0), mc));
        Assert.True(pathfinder.IsWalkable(new TileCoord(2, 0), MovementClass.Wheeled));
        // One layer for each movement class. Adding a class changes this count, and the class
        // lists in the slope tests need it too.
        Assert.Equal(6, pathfinder.Core.Grid.LayerCount);
        Assert.True(pathfinder.Core.Grid.IgnoresGrid((int)MovementClass.Air));
        Assert.False(pathfinder.Core.Grid.IgnoresGrid((int)MovementClass.Hover));
    }

    [Fact]
    public void TerrainSpeedComesFromTheMap()
    {
        var map = SimTestMaps.Draw(".s~");
        var grid = new RtsPathGrid(map, new OccupancyGrid(3, 1));
        // The same tile gives 0 to wheels and 50 to tracks, so terrain speed must be looked up by
        // class as well as by tile.
        Assert.Equal(0, grid.TerrainSpeedPercent(new TileCoord(1, 0), (int)MovementClass.Wheeled));
        Assert.Equal(50, grid.TerrainSpeedPercent(new TileCoord(1, 0), (int)MovementClass.Tracked));
        Assert.Equal(100, grid.TerrainSpeedPercent(new TileCoord(2, 0), (int)MovementClass.Air));
    }
}
