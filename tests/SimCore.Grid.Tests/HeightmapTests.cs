/*
 * Checks Heightmap, which stores heights at tile corners, so a map of w by h tiles has w + 1 by h
 * + 1 vertices. Tests write through Set, RaiseHill or FlattenCircle, then read back single
 * vertices, per-tile figures or interpolated heights, often by listing the differences from an
 * untouched twin map. The last tests cover what is derived from the corners: the state hash and
 * the level-ground answer, which must keep up with each write.
 */
using SimCore.Grid.Tests.TestSupport;

namespace SimCore.Grid.Tests;

public class HeightmapTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-1, -1)]
    public void MapsSmallerThanOneTileAreRefused(int width, int height)
    {
        // The error names "width" even when only the height is too small, as in the (5, 0) case.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new Heightmap(width, height));
        Assert.Equal("width", error.ParamName);
        Assert.StartsWith("Heightmap must be at least 1x1 tiles.", error.Message, StringComparison.Ordinal);
    }

    // Slopes worked out from the heights are kept until the heights are written again: every way of writing
    // them counts.
    [Theory]
    [InlineData("set")]
    [InlineData("hill")]
    [InlineData("flatten")]
    public void EveryWriteToTheHeightsCounts(string write)
    {
        var map = new Heightmap(8, 8);
        int before = map.Changes;
        switch (write)
        {
            case "set": map.Set(3, 3, 40); break;
            case "hill": map.RaiseHill(new TileCoord(4, 4), 2, 30); break;
            // The ground is level at 0 and the target is 0, so no height alters here, yet the
            // write must still raise Changes.
            default: map.FlattenCircle(new TileCoord(4, 4), 1, 1, 0, 100); break;
        }

        Assert.True(map.Changes > before, write);
    }

    [Fact]
    public void OneTileMapHasFourSeparateCorners()
    {
        var map = TerrainTestMaps.OneTile(1, 2, 3, 4);
        Assert.Equal((1, 2, 3, 4), (map.Get(0, 0), map.Get(1, 0), map.Get(0, 1), map.Get(1, 1)));
        var tile = new TileCoord(0, 0);
        Assert.Equal((1, 4, 3), (map.TileMin(tile), map.TileMax(tile), map.TileSlope(tile)));
    }

    /// <summary>
    /// 1 + 2 + 2 + 2 = 7 gives 1, and -7 gives -1 where rounding down would give -2. Four times
    /// int.MaxValue does not fit an int, so the sum needs a wider type.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2, 2, 1)]
    [InlineData(-1, -2, -2, -2, -1)]
    [InlineData(4, 4, 4, 4, 4)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void TileAverageTruncatesTowardZero(int a, int b, int c, int d, int expected)
    {
        Assert.Equal(expected, TerrainTestMaps.OneTile(a, b, c, d).TileAverage(new TileCoord(0, 0)));
    }

    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(256, 0, 19)]
    [InlineData(0, 256, 29)]
    [InlineData(128, 0, 15)]
    [InlineData(0, 128, 20)]
    [InlineData(-500, -500, 10)]
    [InlineData(9999, 9999, 38)]
    public void HeightAtInterpolatesBetweenCornersAndClampsOntoTheMap(int x, int y, int expected)
    {
        // Corners 10, 20, 30, 40: the far edge is read at subunit 255 of the last tile.
        var map = TerrainTestMaps.OneTile(10, 20, 30, 40);
        // At x = 256 the read is clamped to 255: 10 + 10 * 255 / 256 truncates to 19. At the far
        // corner an exact blend would be about 39.9; the expected 38 shows that the partial blends
        // are truncated before the last one.
        Assert.Equal(expected, map.HeightAt(new WorldPos(x, y)));
    }

    [Fact]
    public void HeightAtTheMiddleOfATileBlendsAllFourCorners()
    {
        Assert.Equal(64, TerrainTestMaps.OneTile(0, 0, 0, 256).HeightAt(new WorldPos(128, 128)));
    }

    [Fact]
    public void HeightAtAVertexIsThatVertexHeight()
    {
        var map = TerrainTestMaps.Numbered(3, 3);
        Assert.Equal(map.Get(2, 1), map.HeightAt(new TileCoord(2, 1).Origin));
    }

    [Fact]
    public void RadiusOneHillRaisesOnlyTheCentreTileCornersByHalfItsHeight()
    {
        // A hill is centred on the middle of its tile, so the four corners are equally far out,
        // about 0.71 tiles. The next vertices are about 1.58 tiles away, beyond radius 1.
        var map = new Heightmap(5, 5);
        map.RaiseHill(new TileCoord(2, 2), 1, 100);
        Assert.Equal(
            new[] { (2, 2, 0, 50), (3, 2, 0, 50), (2, 3, 0, 50), (3, 3, 0, 50) },
            TerrainTestMaps.Changes(new Heightmap(5, 5), map));
    }

    [Fact]
    public void RadiusTwoHillFallsOffSmoothlyAndSymmetrically()
    {
        var map = new Heightmap(6, 6);
        // Indexed [vy, vx], so each row of the literal is a map row. Vertex (1, 1) is about 2.12
        // tiles from the centre, outside radius 2, and stays 0.
        map.RaiseHill(new TileCoord(2, 2), 2, 100);
        int[,] expected =
        {
            { 0, 0, 0, 0, 0, 0, 0 },
            { 0, 0, 12, 12, 0, 0, 0 },
            { 0, 12, 75, 75, 12, 0, 0 },
            { 0, 12, 75, 75, 12, 0, 0 },
            { 0, 0, 12, 12, 0, 0, 0 },
            { 0, 0, 0, 0, 0, 0, 0 },
            { 0, 0, 0, 0, 0, 0, 0 },
        };
        for (int vy = 0; vy <= 6; vy++)
        {
            for (int vx = 0; vx <= 6; vx++)
                Assert.True(expected[vy, vx] == map.Get(vx, vy), $"vertex ({vx}, {vy}): expected {expected[vy, vx]}, got {map.Get(vx, vy)}");
        }
    }

    [Fact]
    public void HillsAddUpAndNegativeHillsDigHollows()
    {
        // Each corner gets half the hill's height: 50 + 50 = 100, then 100 - 150 = -50.
        var map = new Heightmap(5, 5);
        map.RaiseHill(new TileCoord(2, 2), 1, 100);
        map.RaiseHill(new TileCoord(2, 2), 1, 100);
        Assert.Equal(100, map.Get(2, 2));
        map.RaiseHill(new TileCoord(2, 2), 1, -300);
        Assert.Equal(-50, map.Get(3, 3));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(-2, 100)]
    [InlineData(3, 0)]
    public void DegenerateHillsChangeNothing(int radius, int height)
    {
        var map = TerrainTestMaps.Numbered(4, 4);
        map.RaiseHill(new TileCoord(2, 2), radius, height);
        Assert.Empty(TerrainTestMaps.Changes(TerrainTestMaps.Numbered(4, 4), map));
    }

    [Fact]
    public void HillAtTheMapCornerSkipsVerticesOffTheMap()
    {
        var map = new Heightmap(3, 3);
        map.RaiseHill(new TileCoord(0, 0), 2, 100);
        Assert.Equal(75, map.Get(0, 0));
        Assert.Equal(75, map.Get(1, 1));
        Assert.Equal(12, map.Get(2, 0));
        Assert.Equal(0, map.Get(3, 3));
    }

    [Fact]
    public void FlattenWithoutBlendLevelsTheDiscAndLeavesTheRest()
    {
        var map = TerrainTestMaps.Numbered(8, 8);
        // Distances count in whole quarter tiles: (2, 2) is about 8.5 quarters from the tile's
        // middle, taken as 8, which just fits radius 2. So the full 4 by 4 block of vertices is
        // levelled. The extreme limits leave the target unclamped.
        map.FlattenCircle(new TileCoord(3, 3), 2, 0, int.MinValue, int.MaxValue);

        var changes = TerrainTestMaps.Changes(TerrainTestMaps.Numbered(8, 8), map);
        var levelled = changes.Select(c => (c.X, c.Y)).OrderBy(c => c.Y).ThenBy(c => c.X).ToList();
        var disc = new List<(int, int)>();
        for (int vy = 2; vy <= 5; vy++)
        {
            for (int vx = 2; vx <= 5; vx++)
            {
                // The centre vertex already has the target height, 303, so it does not show up as
                // a change.
                if ((vx, vy) != (3, 3))
                    disc.Add((vx, vy));
            }
        }

        Assert.Equal(disc, levelled);
        Assert.All(changes, c => Assert.Equal(303, c.After));
    }

    [Fact]
    public void FlattenBlendsTheRimTowardTheOldGround()
    {
        var map = new Heightmap(6, 6);
        map.Set(2, 3, 1000);
        map.Set(3, 3, 200);
        map.FlattenCircle(new TileCoord(3, 3), 1, 1, 0, 500);

        // The rim vertex lies 6 quarter tiles out: halfway through a blend of 4, so halfway back to its own height.
        Assert.Equal(600, map.Get(2, 3));
        // (4, 4) is a corner of the centre tile, inside the radius, so it takes the full target
        // with no blending.
        Assert.Equal(200, map.Get(4, 4));
    }

    [Theory]
    [InlineData(900, 0, 300, 300)]
    [InlineData(-40, 0, 300, 0)]
    [InlineData(120, 0, 300, 120)]
    public void FlattenTargetIsTheCentreVertexClampedToTheRange(int centre, int min, int max, int expected)
    {
        var map = new Heightmap(4, 4);
        map.Set(2, 2, centre);
        // The target comes from vertex (2, 2), the tile's low corner, and is checked at the
        // opposite corner.
        map.FlattenCircle(new TileCoord(2, 2), 1, 0, min, max);
        Assert.Equal(expected, map.Get(3, 3));
    }

    [Fact]
    public void StateHashFollowsEveryCorner()
    {
        var a = TerrainTestMaps.Numbered(3, 3);
        var b = TerrainTestMaps.Numbered(3, 3);
        Assert.Equal(HashOf(a), HashOf(b));
        // (3, 3) is the last vertex of a map 3 tiles wide, so the hash must reach the extra row
        // and column of corners.
        b.Set(3, 3, 0);
        Assert.NotEqual(HashOf(a), HashOf(b));
    }

    // Level ground is kept per tile between writes: through random writes of every kind, on ground that is mostly
    // level with a few bumps, each tile's answer (and each off the map) is the one read from the corners afresh.
    [Fact]
    public void LevelAroundATileFollowsEveryWriteToTheCorners()
    {
        var map = new Heightmap(9, 6);
        // A fixed seed replays the same writes on each run, so a failure can be repeated.
        var random = new DeterministicRandom(5);
        for (int round = 0; round < 60; round++)
        {
            switch (random.NextInt(4))
            {
                case 0: map.Set(random.NextInt(map.Width + 1), random.NextInt(map.Height + 1), random.NextInt(-1, 2)); break;
                case 1: map.RaiseHill(new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)), random.NextInt(1, 3), random.NextInt(-20, 20)); break;
                case 2: map.FlattenCircle(new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)), random.NextInt(0, 4), random.NextInt(0, 2), -50, 50); break;
                // A round without a write asks again for answers that may already be stored.
                default: break;
            }

            // Runs one tile past each edge to cover tiles off the map.
            for (int y = -1; y <= map.Height; y++)
            {
                for (int x = -1; x <= map.Width; x++)
                    Assert.Equal(PlainLevelAround(map, x, y), map.IsLevelAround(new TileCoord(x, y)));
            }
        }
    }

    // The corners of the tile and of its neighbours on the map, compared one by one; a tile off the map is never level.
    private static bool PlainLevelAround(Heightmap map, int x, int y)
    {
        if (x < 0 || y < 0 || x >= map.Width || y >= map.Height)
            return false;
        var corners = new List<int>();
        // The tile and its eight neighbours share a block of 4 by 4 vertices, from one before the
        // tile to two after.
        for (int vy = y - 1; vy <= y + 2; vy++)
        {
            for (int vx = x - 1; vx <= x + 2; vx++)
            {
                if (vx >= 0 && vy >= 0 && vx <= map.Width && vy <= map.Height)
                    corners.Add(map.Get(vx, vy));
            }
        }

        return corners.Distinct().Count() == 1;
    }

    private static uint HashOf(Heightmap map)
    {
        var hasher = new StateHasher();
        map.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
