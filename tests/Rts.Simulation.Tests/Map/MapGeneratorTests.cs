/*
 * Checks MapGenerator.Generate from its argument checks and retries to the finished terrain,
 * together with the helper steps it exposes. Whole-map tests vary a few MapGenSettings and compare
 * heights, palettes, starts or a hash of the result. Helper tests paint a tiny grid, wrap it in a
 * GeneratedMap with chosen starts, and call Patches, SurroundedBy or StartsConnected on it.
 * Islands supplies settings whose starts can never meet, which forces the generator through its
 * attempts.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Grid;
using static Rts.Simulation.Tests.TestSupport.MapGenTestSupport;

namespace Rts.Simulation.Tests.Map;

/// <summary>The generator's entry point, its attempts and the terrain of a map.</summary>
public class MapGeneratorTests
{
    // The hash of the default two-player map of seed 1 on the game's data. Change it only when the generator's rules
    // change on purpose, and say why.
    private const uint GoldenDefaultMapHash = 2581823041u;

    /// <summary>
    /// The rows are the values just outside the allowed range on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void PlayerCountOutsideOneToEightIsRefused(int players)
    {
        // The argument at fault is the settings object, so ParamName is its name and the message
        // names the property.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            MapGenerator.Generate(CoreData, new MapGenSettings { PlayerCount = players }));
        Assert.Equal("settings", e.ParamName);
        Assert.StartsWith("PlayerCount must be between 1 and 8.", e.Message);
    }

    /// <summary>
    /// One side is large enough in each row, so width and height must both be checked.
    /// </summary>
    [Theory]
    [InlineData(27, 48)]
    [InlineData(48, 27)]
    public void MapTooSmallForTheStartAreasIsRefused(int width, int height)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            MapGenerator.Generate(CoreData, new MapGenSettings { Width = width, Height = height }));
        Assert.Equal("settings", e.ParamName);
        Assert.StartsWith("Map must be at least 28x28 tiles for this start radius.", e.Message);
    }

    [Fact]
    public void SmallestMapForTheStartRadiusIsGenerated()
    {
        var map = MapGenerator.Generate(CoreData, new MapGenSettings { Width = 28, Height = 28 });
        Assert.Equal((28, 28), (map.Grid!.Width, map.Grid.Height));
        // Both starts lie 8 tiles in from opposite corners: the last tile is 27, and 27 - 8 = 19.
        Assert.Equal(new[] { new TileCoord(8, 8), new TileCoord(19, 19) }, map.StartPositions);
    }

    [Fact]
    public void MissingRequiredIdsFailWithTheCatalogueError()
    {
        // Water terrain and the gold vein are required, so an unknown id stops generation with the
        // lookup's own error. Optional terrains with an unknown id are left out instead, as the
        // palette test shows.
        var terrain = Assert.Throws<KeyNotFoundException>(() =>
            MapGenerator.Generate(CoreData, new MapGenSettings { WaterTerrain = "lava" }));
        Assert.Equal("No TerrainTypeDef with id 'lava'.", terrain.Message);
        var scenery = Assert.Throws<KeyNotFoundException>(() =>
            MapGenerator.Generate(CoreData, new MapGenSettings { GoldVeinScenery = "gold_lode" }));
        Assert.Equal("No SceneryDef with id 'gold_lode'.", scenery.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void AtLeastOneAttemptIsMade(int maxAttempts)
    {
        // A limit of 0 or less still yields a map. It comes from the unchanged seed, and it is
        // returned although its starts are not connected.
        var map = MapGenerator.Generate(CoreData, Islands(maxAttempts, seed: 40));
        Assert.Equal(1, map.Attempts);
        Assert.Equal(40UL, map.SeedUsed);
        Assert.False(map.StartsConnected);
    }

    [Fact]
    public void StartsThatStayApartGiveTheLastAttemptWithItsWrappedSeed()
    {
        // Each further attempt adds one to the seed. From the largest ulong the three attempts use
        // that value, then 0 after the wrap, then 1, so SeedUsed must be 1 and the addition must
        // not throw.
        var map = MapGenerator.Generate(CoreData, Islands(3, seed: ulong.MaxValue));
        Assert.Equal(3, map.Attempts);
        Assert.Equal(1UL, map.SeedUsed);
        Assert.False(map.StartsConnected);
    }

    [Fact]
    public void ConnectedStartsEndTheAttemptsAtOnce()
    {
        // Low ground, no ridges and no groves: nothing can wall a start off.
        var settings = new MapGenSettings { Seed = 5, MaxHeight = 300, WaterLevel = 0, SandBand = 0, CliffRidges = 0, GrovePercent = 0, PlayerCount = 4, Width = 64, Height = 64 };
        var map = MapGenerator.Generate(CoreData, settings);
        // The limit was left at its default, so a count of 1 shows that success ended the loop and
        // kept the seed that was asked for.
        Assert.Equal(1, map.Attempts);
        Assert.Equal(5UL, map.SeedUsed);
        Assert.True(map.StartsConnected);
    }

    [Fact]
    public void PaletteHoldsTheRequiredTerrainsThenThePresentOptionalOnes()
    {
        var map = MapGenerator.Generate(CoreData, new MapGenSettings());
        // The order is part of the check: the five required terrains come first and the optional
        // ones follow in a fixed sequence, so reordering the palette fails here.
        Assert.Equal(new[] { "grass", "sand", "rock", "water", "cliff", "grass_tall", "dirt", "mud", "rubble", "grass_low" },
            map.Grid!.Palette.Select(t => t.Id));

        // Three ways for an optional terrain to drop out: an empty id, an id the data lacks, and
        // an id already in the palette. The terrains after them close up without a gap.
        var fewer = MapGenerator.Generate(CoreData, new MapGenSettings { MudTerrain = "", DirtTerrain = "swamp", TallGrassTerrain = "grass" });
        Assert.Equal(new[] { "grass", "sand", "rock", "water", "cliff", "rubble", "grass_low" }, fewer.Grid!.Palette.Select(t => t.Id));
    }

    [Fact]
    public void PatchesOnlyRecolourGrassAndRock()
    {
        var full = MapGenerator.Generate(CoreData, new MapGenSettings { Seed = 9 }).Grid!;
        // The same seed without optional terrains gives the ground as it was before patches, which
        // makes each difference between the two grids the work of a patch.
        var plain = MapGenerator.Generate(CoreData, new MapGenSettings
        {
            Seed = 9, TallGrassTerrain = "", LowGrassTerrain = "", DirtTerrain = "", MudTerrain = "", RubbleTerrain = "",
        }).Grid!;

        Assert.Equal(5, plain.Palette.Count);
        int patched = 0;
        for (int y = 0; y < full.Height; y++)
        {
            for (int x = 0; x < full.Width; x++)
            {
                var t = new TileCoord(x, y);
                // Patches must not touch the heights, or the two maps would differ in more than
                // colour.
                Assert.Equal(full.GetVertexHeight(x, y), plain.GetVertexHeight(x, y));
                string was = plain.GetTerrain(t).Id;
                string now = full.GetTerrain(t).Id;
                if (now == was)
                    continue;
                patched++;
                // Rubble may replace only rock, and any other new terrain may replace only grass,
                // so sand, water and cliff keep their tiles.
                Assert.Equal(now == "rubble" ? "rock" : "grass", was);
            }
        }

        // Without at least one patch the comparison above would pass while testing nothing.
        Assert.True(patched > 0);
    }

    [Fact]
    public void EveryStartStandsOnALevelPatchOfGrass()
    {
        // Eight players is the largest count allowed, which crowds the start areas on a map of 64
        // tiles.
        var settings = new MapGenSettings { PlayerCount = 8, Width = 64, Height = 64, Seed = 3 };
        var map = MapGenerator.Generate(CoreData, settings);
        Assert.Equal(StartLayout.AroundEdges(64, 64, 8, 8), map.StartPositions);
        MapGrid grid = map.Grid!;
        foreach (TileCoord start in map.StartPositions)
        {
            int level = grid.GetVertexHeight(start.X, start.Y);
            // The height of a start must stay 30 clear of the sand band below and of the rock
            // level above, so the levelled ground is grass and not sand or rock.
            Assert.InRange(level, settings.WaterLevel + settings.SandBand + 30, settings.RockLevel - 30);
            // The square of 7 × 7 tiles round the start must be flat, at one height and of plain
            // grass, without a patch of another terrain.
            for (int dy = -3; dy <= 3; dy++)
            {
                for (int dx = -3; dx <= 3; dx++)
                {
                    var t = new TileCoord(start.X + dx, start.Y + dy);
                    Assert.Equal(0, grid.Heights.TileSlope(t));
                    Assert.Equal(level, grid.GetTileAverageHeight(t));
                    Assert.Equal("grass", grid.GetTerrain(t).Id);
                }
            }
        }
    }

    [Fact]
    public void SameSettingsGiveTheSameMap()
    {
        var settings = new MapGenSettings { PlayerCount = 3, Width = 60, Height = 60, Seed = 77 };
        // The same settings object is used twice, so the test also fails if a first run leaves
        // changes in it that affect the second.
        var a = MapGenerator.Generate(CoreData, settings);
        var b = MapGenerator.Generate(CoreData, settings);
        Assert.Equal(a.Scenery, b.Scenery);
        Assert.Equal(a.StartPositions, b.StartPositions);
        Assert.Equal(Hash(a), Hash(b));
        // A neighbouring seed must give another hash. This guards against a hash that does not
        // react to the map's content.
        Assert.NotEqual(Hash(a), Hash(MapGenerator.Generate(CoreData, new MapGenSettings { PlayerCount = 3, Width = 60, Height = 60, Seed = 78 })));
    }

    /// <summary>
    /// Any change to the default map shows up here, even one that the rule-based tests allow, such
    /// as a shifted random draw.
    /// </summary>
    [Fact]
    public void DefaultMapMatchesItsGoldenHash() =>
        Assert.Equal(GoldenDefaultMapHash, Hash(MapGenerator.Generate(CoreData, new MapGenSettings())));

    /// <summary>
    /// The count grows with the area and rounds down: a setting of 3 gives one ridge on 48 × 48
    /// tiles and three on 85 × 85. A setting of 1 is too little for a whole ridge on the small map,
    /// and 0 gives none on any.
    /// </summary>
    [Theory]
    [InlineData(48, 48, 1, 0)]
    [InlineData(48, 48, 3, 1)]
    [InlineData(48, 48, 5, 2)]
    [InlineData(85, 85, 3, 3)]
    [InlineData(96, 96, 0, 0)]
    public void RidgesFollowTheMapArea(int width, int height, int perArea, int ridges) =>
        Assert.Equal(ridges, MapGenerator.RidgeCount(width, height, perArea));

    /// <summary>
    /// The share rounds down: 50 percent of 63 is 31.5 and turns 31 tiles, and 1 percent turns
    /// none. A share above 100 stops at the 63 candidates.
    /// </summary>
    [Theory]
    [InlineData(100, 63)]
    [InlineData(250, 63)]
    [InlineData(50, 31)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void PatchPassTurnsItsShareOfTheCandidates(int percent, int turned)
    {
        // 63 tiles of the 12 × 12 grass lie more than 6 tiles (radius 5 + 1) from the start at (2, 2).
        var (grid, map) = GrassWithStartAt(2, 2);
        // The null filter makes each grass tile outside the start margin a candidate.
        MapGenerator.Patches(grid, new MapGenSettings(), map, Terrain("grass"), Terrain("dirt"), percent, 7u, null, new());

        var dirt = DirtTiles(grid);
        Assert.Equal(turned, dirt.Count);
        Assert.All(dirt, t => Assert.True(t.ChebyshevDistanceTo(new TileCoord(2, 2)) > 6));

        // The turned tiles are those with the highest noise.
        int lowestTurned = dirt.Select(t => Key(t, 7u)).DefaultIfEmpty(int.MaxValue).Min();
        // No grass tile left over may have a higher noise value than the lowest one turned; equal
        // values are allowed because either tile could have been picked. When nothing was turned,
        // lowestTurned is int.MaxValue and the check holds for each tile.
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 12; x++)
            {
                var t = new TileCoord(x, y);
                if (grid.GetTerrain(t).Id == "grass" && t.ChebyshevDistanceTo(new TileCoord(2, 2)) > 6)
                    Assert.True(Key(t, 7u) <= lowestTurned);
            }
        }
    }

    [Fact]
    public void PatchPassKeepsToEligibleTilesOfItsTerrain()
    {
        var (grid, map) = GrassWithStartAt(2, 2);
        grid.SetTerrain(new TileCoord(11, 11), Terrain("rock"));
        // At 100 percent the share holds nothing back, so the filter on even columns alone decides
        // which grass tiles outside the margin turn.
        MapGenerator.Patches(grid, new MapGenSettings(), map, Terrain("grass"), Terrain("dirt"), 100, 7u, t => t.X % 2 == 0, new());
        Assert.All(DirtTiles(grid), t => Assert.Equal(0, t.X % 2));
        Assert.Equal("rock", grid.GetTerrain(new TileCoord(11, 11)).Id);

        var (untouched, untouchedMap) = GrassWithStartAt(2, 2);
        // A null target is how a missing optional terrain reaches the pass, and it must leave the
        // grid as it was.
        MapGenerator.Patches(untouched, new MapGenSettings(), untouchedMap, Terrain("grass"), null, 100, 7u, null, new());
        Assert.Empty(DirtTiles(untouched));
    }

    [Fact]
    public void SurroundedByNeedsEveryNeighbourOnTheMapAndOfEitherTerrain()
    {
        // Column 3 is tall grass, so the tile at (2, 2) has both terrains among its neighbours and
        // passes only when both are given.
        var grid = Painted(5, 5, t => t.X == 3 ? "grass_tall" : "grass");
        TerrainTypeDef grass = Terrain("grass"), tall = Terrain("grass_tall");
        Assert.True(MapGenerator.SurroundedBy(grid, new TileCoord(2, 2), grass, tall));
        Assert.False(MapGenerator.SurroundedBy(grid, new TileCoord(2, 2), grass, null));
        // A tile on the border has neighbours off the map, and those count as not surrounded.
        Assert.False(MapGenerator.SurroundedBy(grid, new TileCoord(0, 2), grass, tall));
        // The tile at (1, 1) touches (2, 2) only by a corner, so this shows that diagonal
        // neighbours count too.
        grid.SetTerrain(new TileCoord(1, 1), Terrain("dirt"));
        Assert.False(MapGenerator.SurroundedBy(grid, new TileCoord(2, 2), grass, tall));
    }

    [Fact]
    public void StartsConnectedCountsOnlyTheOriginOfBlockingScenery()
    {
        // A 5 × 2 strip with a start at each end; a pool at (2, 0) covers (2..3, 0..1) but blocks only its origin.
        var map = MapOn(Painted(5, 2, _ => "grass"), new TileCoord(0, 0), new TileCoord(4, 0));
        map.Scenery.Add(new SceneryPlacement(Scenery("ooze_pool"), new TileCoord(2, 0), 0, 100));
        map.Scenery.Add(new SceneryPlacement(Scenery("oil_resource"), new TileCoord(2, 1), 0, 100));
        // The way round runs through (2, 1): the pool covers that tile without blocking it, and
        // the oil standing there does not block either.
        Assert.True(MapGenerator.StartsConnected(map.Grid!, map));

        map.Scenery.Add(new SceneryPlacement(Scenery("tree"), new TileCoord(2, 1), 0, 100));
        // A tree does block. With (2, 0) and (2, 1) both closed, the strip is cut in two.
        Assert.False(MapGenerator.StartsConnected(map.Grid!, map));

        var water = MapOn(Painted(5, 2, t => t.X == 2 ? "water" : "grass"), new TileCoord(0, 0), new TileCoord(4, 0));
        Assert.False(MapGenerator.StartsConnected(water.Grid!, water));
        water.StartPositions.RemoveAt(1);
        // A single start has nothing to be cut off from, so it counts as connected even beside the
        // water.
        Assert.True(MapGenerator.StartsConnected(water.Grid!, water));
    }

    [Fact]
    public void VeinQualityStaysWithinTheVeinBoundsAndRepeats()
    {
        int lowest = int.MaxValue;
        int highest = int.MinValue;
        for (int x = 0; x < 64; x++)
        {
            for (int y = 0; y < 64; y++)
            {
                // Quality is a pure function of tile and seed, which is why it can be computed
                // again later without storing or drawing anything.
                int q = MapGenerator.VeinQuality(new TileCoord(x, y), 12345u);
                lowest = Math.Min(lowest, q);
                highest = Math.Max(highest, q);
                Assert.Equal(q, MapGenerator.VeinQuality(new TileCoord(x, y), 12345u));
            }
        }

        Assert.InRange(lowest, 50, 120);
        Assert.InRange(highest, 50, 120);
        // A constant would satisfy the bounds too, so some spread over the 4096 tiles is required.
        Assert.True(highest > lowest);
    }

    /// <summary>
    /// Fixed results for each input changed alone and then for all three together. Swapping x and y
    /// must give another value, and a change in the mixing shows at once because the exact 32-bit
    /// results are compared.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0u, 0u)]
    [InlineData(1, 0, 0u, 3044388955u)]
    [InlineData(0, 1, 0u, 882533181u)]
    [InlineData(0, 0, 1u, 2909368072u)]
    [InlineData(5, 7, 12345u, 3084295585u)]
    public void TileHashMixesTileAndSeed(int x, int y, uint seed, uint hash) =>
        Assert.Equal(hash, MapGenerator.TileHash(new TileCoord(x, y), seed));

    // Low noise ground is all water, so the only land is the raised disc of each start: the starts never connect.
    private static MapGenSettings Islands(int maxAttempts, ulong seed) => new()
    {
        MaxHeight = 100, Hills = 0, CliffRidges = 0, MaxAttempts = maxAttempts, Seed = seed,
    };

    /// <summary>
    /// A flat map of 12 × 12 grass with one start. It is small enough that the candidates of a
    /// patch pass can be counted by hand: with the start at (2, 2) the margin takes 9 × 9 tiles,
    /// and 144 - 81 leaves 63.
    /// </summary>
    private static (MapGrid Grid, GeneratedMap Map) GrassWithStartAt(int x, int y)
    {
        var grid = Painted(12, 12, _ => "grass");
        return (grid, MapOn(grid, new TileCoord(x, y)));
    }

    /// <summary>
    /// Collects the turned tiles row by row, reading the terrain back from the grid, so the tests
    /// see what the pass actually wrote.
    /// </summary>
    private static List<TileCoord> DirtTiles(MapGrid grid)
    {
        var tiles = new List<TileCoord>();
        for (int y = 0; y < grid.Height; y++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (grid.GetTerrain(new TileCoord(x, y)).Id == "dirt")
                    tiles.Add(new TileCoord(x, y));
            }
        }

        return tiles;
    }

    /// <summary>
    /// Repeats the noise by which the patch pass ranks its candidates. The numbers here must stay
    /// equal to those the pass uses, or the ranking check would compare two unrelated orders.
    /// </summary>
    private static int Key(TileCoord t, uint seed) => ValueNoise.Octaves(t.X, t.Y, seed, [8, 4], [2, 1], 1024);
}
