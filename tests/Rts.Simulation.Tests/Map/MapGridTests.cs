/*
 * Checks MapGrid, the tile map that holds terrain, roads and corner heights and answers questions
 * of speed, passability and bounds. Most tests start from NewMap, a small grid with a palette of
 * six terrains and two road types, change a tile or a corner, and read the result back through the
 * public queries. Constructor tests build their own grids to probe the limits on size and palette.
 * Positions come as tiles or as world units, with 256 units to a tile.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Map;

public class MapGridTests
{
    /// <summary>
    /// Grass stands first and therefore fills a new map. The definitions are shared instances,
    /// which is why tests can compare them by reference.
    /// </summary>
    private static readonly TerrainTypeDef[] Palette =
        { Terrain("grass"), Terrain("mud"), Terrain("fast"), Terrain("water"), Terrain("void"), Terrain("swamp") };

    /// <summary>
    /// The default 8 × 6 tiles measure 2048 × 1536 world units, the numbers used in the edge cases
    /// below. Road types must be set before a tile can take a road, and setting them does not raise
    /// RoadVersion.
    /// </summary>
    private static MapGrid NewMap(int width = 8, int height = 6)
    {
        var map = new MapGrid(width, height, Palette);
        map.SetRoadTypes(new[] { Road("road"), Road("path") });
        return map;
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(1025, 5)]
    [InlineData(5, 1025)]
    [InlineData(-1, 5)]
    public void SizesOutsideOneTo1024AreRefused(int width, int height)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new MapGrid(width, height, Palette));
        // One check covers both sides, so the error names width even when the height is out of
        // range.
        Assert.Equal("width", e.ParamName);
        Assert.StartsWith("Map size must be between 1 and 1024 tiles.", e.Message);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1024, 1024)]
    public void SmallestAndLargestSizesAreAccepted(int width, int height)
    {
        var map = new MapGrid(width, height, Palette);
        // At the largest size a side measures 1024 × 256 = 262144 world units.
        Assert.Equal(width * 256, map.WorldWidth);
        Assert.Equal(height * 256, map.WorldHeight);
        Assert.Equal(width, map.Heights.Width);
    }

    /// <summary>
    /// The counts just outside the allowed range of 1 to 256.
    /// </summary>
    public static TheoryData<int> BadPaletteSizes => new() { 0, 257 };

    [Theory]
    [MemberData(nameof(BadPaletteSizes))]
    public void PalettesOutsideOneTo256AreRefused(int count)
    {
        var palette = Enumerable.Repeat(Terrain("grass"), count).ToArray();
        var e = Assert.Throws<ArgumentException>(() => new MapGrid(4, 4, palette));
        Assert.Equal("palette", e.ParamName);
        Assert.StartsWith("Palette must contain between 1 and 256 terrain types.", e.Message);
    }

    [Fact]
    public void MissingPaletteOrHoleInItIsRefused()
    {
        // Assert.Throws wants the exact type, so a null palette must give a plain
        // ArgumentException and not the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => new MapGrid(4, 4, null!));
        Assert.Throws<ArgumentException>(() => new MapGrid(4, 4, new[] { Terrain("grass"), null! }));
    }

    [Fact]
    public void FreshMapIsFirstTerrainWithoutRoadsAndAcceptsAFullPalette()
    {
        // The palette is filled to its limit, with grass only at index 255. Setting and reading
        // grass below proves that the last index survives being stored in a tile.
        var map = new MapGrid(3, 2, Enumerable.Repeat(Terrain("mud"), 255).Append(Terrain("grass")).ToArray());
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                Assert.Same(Terrain("mud"), map.GetTerrain(new TileCoord(x, y)));
                Assert.Null(map.GetRoad(new TileCoord(x, y)));
            }
        }

        map.SetTerrain(new TileCoord(2, 1), Terrain("grass"));
        Assert.Same(Terrain("grass"), map.GetTerrain(new TileCoord(2, 1)));
        Assert.Equal(256, map.Palette.Count);
    }

    [Fact]
    public void RoadTypesAreLimitedTo255()
    {
        var map = new MapGrid(2, 2, Palette);
        map.SetRoadTypes(Enumerable.Repeat(Road("road"), 255));
        Assert.Equal(255, map.RoadTypes.Count);

        // One type too many is refused before anything is replaced, so the 255 from the earlier
        // call are still there afterwards.
        var e = Assert.Throws<ArgumentException>(() => map.SetRoadTypes(Enumerable.Repeat(Road("road"), 256)));
        Assert.Equal("types", e.ParamName);
        Assert.StartsWith("At most 255 road types.", e.Message);
        Assert.Equal(255, map.RoadTypes.Count);
    }

    [Fact]
    public void EveryTerrainAndRoadChangeRaisesItsVersion()
    {
        var map = NewMap();
        var t = new TileCoord(1, 1);
        map.SetTerrain(t, Terrain("mud"));
        // Setting the same terrain again still counts: the version follows the calls, not the
        // differences.
        map.SetTerrain(t, Terrain("mud"));
        Assert.Equal(2, map.Version);

        // Clearing a road where none lies raises the road version too, which is counted apart from
        // the terrain version.
        map.SetRoad(t, null);
        Assert.Equal(1, map.RoadVersion);
        map.SetRoad(t, Road("road"));
        Assert.Same(Road("road"), map.GetRoad(t));
        Assert.Equal(2, map.RoadVersion);

        // Writing a corner height raises no version by itself. The caller reports a finished batch
        // of edits once through HeightsChanged, and anyone watching HeightVersion misses the edits
        // until then.
        map.SetVertexHeight(0, 0, 9);
        Assert.Equal(0, map.HeightVersion);
        map.HeightsChanged();
        Assert.Equal(1, map.HeightVersion);
        Assert.Equal(2, map.Version);
    }

    [Fact]
    public void ForeignTerrainOrRoadIsRefusedAndChangesNothing()
    {
        var map = new MapGrid(4, 4, new[] { Terrain("grass") });
        map.SetRoadTypes(new[] { Road("road") });
        var t = new TileCoord(0, 0);

        var terrain = Assert.Throws<ArgumentException>(() => map.SetTerrain(t, Terrain("mud")));
        Assert.Equal("terrain", terrain.ParamName);
        Assert.StartsWith("Terrain 'mud' is not in this map's palette.", terrain.Message);

        var road = Assert.Throws<ArgumentException>(() => map.SetRoad(t, Road("path")));
        Assert.Equal("road", road.ParamName);
        Assert.StartsWith("Road 'path' is not one of this map's road types.", road.Message);

        // Both versions still at 0 show that the refusal came before any write.
        Assert.Equal(0, map.Version);
        Assert.Equal(0, map.RoadVersion);
        Assert.Null(map.GetRoad(t));
    }

    /// <summary>
    /// The position is the lowest corner of the footprint: x = 6 with width 2 ends exactly at 8 and
    /// fits, while x = 7 would reach 9. The last row covers the whole map.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 2, 1, true)]
    [InlineData(7, 0, 2, 1, false)]
    [InlineData(0, 4, 1, 2, true)]
    [InlineData(0, 5, 1, 2, false)]
    [InlineData(-1, 0, 1, 1, false)]
    [InlineData(0, -1, 1, 1, false)]
    [InlineData(0, 0, 8, 6, true)]
    public void FootprintMustLieWhollyOnTheMap(int x, int y, int width, int depth, bool expected) =>
        Assert.Equal(expected, NewMap().InBounds(new TileCoord(x, y), width, depth));

    /// <summary>
    /// The far edges are exclusive: 2047 and 1535 are the last units inside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2047, 1535, true)]
    [InlineData(2048, 0, false)]
    [InlineData(0, 1536, false)]
    [InlineData(-1, 0, false)]
    public void ContainsStopsAtTheWorldEdge(int x, int y, bool expected) =>
        Assert.Equal(expected, NewMap().Contains(new WorldPos(x, y)));

    /// <summary>
    /// Half a tile is 128 units, so the limits are 128 to 1920 across and 128 to 1408 down. A point
    /// already inside comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 128, 128)]
    [InlineData(5000, -20, 1920, 128)]
    [InlineData(700, 900, 700, 900)]
    [InlineData(2048, 1536, 1920, 1408)]
    public void ClampInsideKeepsHalfATileFromEveryEdge(int x, int y, int ex, int ey) =>
        Assert.Equal(new WorldPos(ex, ey), NewMap().ClampInside(new WorldPos(x, y)));

    /// <summary>
    /// The shift rounds down, so -1 falls in tile -1, where a division by 256 would give 0 and mix
    /// positions off the map with the first tile.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1, -1)]
    [InlineData(255, 256, 0, 1)]
    [InlineData(-256, 511, -1, 1)]
    public void WorldToTileShiftsBothCoordinates(int x, int y, int tx, int ty) =>
        Assert.Equal(new TileCoord(tx, ty), NewMap().WorldToTile(new WorldPos(x, y)));

    /// <summary>
    /// The result is the higher of terrain and road: a path lifts mud from 60 to 100 but does not
    /// slow the fast ground at 120. A road does not open water to wheels, and it gives air units
    /// nothing, as they stay at 100.
    /// </summary>
    [Theory]
    [InlineData("grass", null, MovementClass.Wheeled, 100)]
    [InlineData("mud", null, MovementClass.Tracked, 60)]
    [InlineData("mud", "road", MovementClass.Tracked, 150)]
    [InlineData("mud", "path", MovementClass.Tracked, 100)]
    [InlineData("fast", "path", MovementClass.Wheeled, 120)]
    [InlineData("water", "road", MovementClass.Wheeled, 0)]
    [InlineData("water", null, MovementClass.Hover, 100)]
    [InlineData("void", null, MovementClass.Air, 100)]
    [InlineData("void", "road", MovementClass.Air, 100)]
    [InlineData("swamp", null, MovementClass.Walker, 50)]
    public void SpeedIsTheTerrainsRaisedByARoadButNeverOpened(string terrain, string? road, MovementClass mc, int expected)
    {
        var map = NewMap();
        var t = new TileCoord(3, 2);
        map.SetTerrain(t, Terrain(terrain));
        if (road != null)
            map.SetRoad(t, Road(road));
        Assert.Equal(expected, map.GetSpeedPercent(t, mc));
        Assert.Equal(expected > 0, map.IsPassable(t, mc));
    }

    /// <summary>
    /// Raising one corner by 20 is still within mud's limit and leaves the speed at 60, while 21
    /// closes the tile to ground and hover units. Air ignores the slope.
    /// </summary>
    [Theory]
    [InlineData(20, MovementClass.Wheeled, 60)]
    [InlineData(21, MovementClass.Wheeled, 0)]
    [InlineData(21, MovementClass.Hover, 0)]
    [InlineData(21, MovementClass.Air, 100)]
    public void SlopeUpToTheTerrainLimitPasses(int rise, MovementClass mc, int expected)
    {
        var map = NewMap();
        var t = new TileCoord(2, 2);
        map.SetTerrain(t, Terrain("mud"));
        // The vertex (3, 3) is the far corner of the tile (2, 2), so it alone sets that tile's
        // slope.
        map.SetVertexHeight(3, 3, rise);
        Assert.Equal(expected, map.GetSpeedPercent(t, mc));
    }

    [Fact]
    public void TerrainWithoutSlopeLimitIgnoresSteepTiles()
    {
        var map = NewMap();
        map.SetVertexHeight(1, 1, 5000);
        Assert.Equal(100, map.GetSpeedPercent(new TileCoord(0, 0), MovementClass.Tracked));
    }

    [Fact]
    public void OffTheMapNothingIsPassableOrBuildable()
    {
        var map = NewMap();
        // Being off the map comes before any rule of movement, so even air units are refused
        // there.
        Assert.False(map.IsPassable(new TileCoord(-1, 0), MovementClass.Air));
        Assert.False(map.IsPassable(new TileCoord(8, 0), MovementClass.Wheeled));
        Assert.False(map.IsBuildable(new TileCoord(0, 6)));
        Assert.True(map.IsBuildable(new TileCoord(0, 0)));
        // Swamp lets walkers through but does not allow building, so the two answers must be kept
        // apart.
        map.SetTerrain(new TileCoord(1, 0), Terrain("swamp"));
        Assert.False(map.IsBuildable(new TileCoord(1, 0)));
    }

    /// <summary>
    /// With no direction to flee, when both points are the same, the step goes along positive x. In
    /// the third row the threat lies (300, 400) away, a distance of 500, so a step of 50 moves back
    /// by 30 and 40. The last row would leave the map and is held half a tile inside it.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1000, 1000, 100, 1100, 1000)]
    [InlineData(1000, 1000, 1000, 0, 100, 1000, 1100)]
    [InlineData(1000, 1000, 1300, 1400, 50, 970, 960)]
    [InlineData(200, 200, 600, 600, 500, 128, 128)]
    public void StepAwayMovesFurtherFromTheThreatInsideTheMap(int fx, int fy, int tx, int ty, int step, int ex, int ey) =>
        Assert.Equal(new WorldPos(ex, ey), NewMap().StepAway(new WorldPos(fx, fy), new WorldPos(tx, ty), step));

    [Fact]
    public void HeightQueriesReadTheCornerHeights()
    {
        var map = NewMap();
        map.SetVertexHeight(1, 1, 256);
        Assert.Equal(256, map.GetVertexHeight(1, 1));
        // One of the tile's four corners is at 256 and the others at 0, which averages to 64. The
        // height at the tile's centre gives the same value.
        Assert.Equal(64, map.GetTileAverageHeight(new TileCoord(0, 0)));
        Assert.Equal(64, map.HeightAt(new WorldPos(128, 128)));
    }

    [Fact]
    public void RoadsFeedTheStateHash()
    {
        var a = NewMap();
        var b = NewMap();
        // Two maps built alike must agree first, or the difference after the road is set would
        // prove nothing.
        Assert.Equal(RoadHash(a), RoadHash(b));
        b.SetRoad(new TileCoord(4, 4), Road("path"));
        Assert.NotEqual(RoadHash(a), RoadHash(b));
    }

    /// <summary>
    /// The hasher is passed by ref so that the hash read afterwards includes what the map added to
    /// it. Only the roads are fed in, so terrain and heights cannot affect the comparison.
    /// </summary>
    private static uint RoadHash(MapGrid map)
    {
        var hasher = new StateHasher();
        map.AddRoadsToHash(ref hasher);
        return hasher.Hash;
    }
}
