/*
 * Checks the oil, rocks, veins, pools and trees that MapGenerator places: their spacing, amounts,
 * order and reach. Tests that take the Maps rows build complete maps through Generated and assert
 * rules that must hold whatever the seed. Others paint a small grid by hand and call PlaceScenery,
 * VeinNearEveryStart or ScaleAmounts directly, so that the expected tiles or numbers can be worked
 * out beforehand. Results are read from the map's Scenery list, whose order is itself under test,
 * because the simulation creates its entities in that order. Two tests compare DeterministicRandom
 * states to prove how many draws a step made.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Grid;
using static Rts.Simulation.Tests.TestSupport.MapGenTestSupport;

namespace Rts.Simulation.Tests.Map;

/// <summary>The deposits and scenery the generator places, on generated maps and on hand-painted ones.</summary>
public class MapGeneratorSceneryTests
{
    /// <summary>
    /// The order matters: the start oil test picks its expected tiles by index into this array, so
    /// it must list the offsets in the order the generator tries them. Each offset is 3 tiles from
    /// the start in Chebyshev distance.
    /// </summary>
    private static readonly TileCoord[] OilRing =
    {
        new(3, 0), new(-3, 0), new(0, 3), new(0, -3), new(3, 3), new(-3, -3), new(3, -3), new(-3, 3),
    };

    /// <summary>
    /// Offsets from a pool at which the gold rocks of its field may stand. They are only searched
    /// for a match, so their order has no effect on a test.
    /// </summary>
    private static readonly TileCoord[] GoldFieldOffsets =
    {
        new(3, 0), new(-2, 2), new(0, -3), new(-3, -1), new(2, 3), new(3, -2),
    };

    /// <summary>
    /// Each row is seed, player count and difficulty level. Level -1 makes Generated skip the
    /// difficulty, so the first row runs on the plain settings.
    /// </summary>
    public static TheoryData<ulong, int, int> Maps => new()
    {
        { 1UL, 2, -1 },
        { 77UL, 4, 2 },
        { 2026UL, 8, 1 },
        { 31UL, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void ScenerySpacingKeepsStartsAndDepositsApart(ulong seed, int players, int level)
    {
        // The settings are needed as well as the map, because a difficulty may have changed them
        // before generation and the tree check below reads StartAreaRadius.
        var (settings, map) = Generated(seed, players, level);
        // Without this an empty list would pass the loops below without checking anything.
        Assert.NotEmpty(map.Scenery);
        foreach (SceneryPlacement p in map.Scenery)
        {
            // The distance is taken from each footprint tile and not just the origin, since
            // scenery such as a pool covers more than one tile.
            foreach (TileCoord start in map.StartPositions)
                Assert.All(Footprint(p), t => Assert.True(t.ChebyshevDistanceTo(start) > 2, $"{p.Def.Id} at {p.Tile} next to start {start}"));
        }

        // Only trees may stand next to each other; everything else keeps a free tile between.
        for (int i = 0; i < map.Scenery.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a placement with itself.
            for (int j = i + 1; j < map.Scenery.Count; j++)
            {
                SceneryPlacement a = map.Scenery[i], b = map.Scenery[j];
                if (a.Def.Id == "tree" && b.Def.Id == "tree")
                    continue;
                // The gap is the smallest Chebyshev distance between any two tiles of the
                // footprints: 0 is an overlap, 1 is touching, also by a corner, and 2 leaves one
                // free tile between them. Hence the test for more than 1.
                int gap = Footprint(a).Min(s => Footprint(b).Min(t => s.ChebyshevDistanceTo(t)));
                Assert.True(gap > 1, $"{a.Def.Id} at {a.Tile} and {b.Def.Id} at {b.Tile}");
            }
        }

        // Assert.All passes on an empty sequence, so a map that grew no trees is accepted here.
        Assert.All(map.Scenery.Where(p => p.Def.Id == "tree"), tree =>
        {
            Assert.Contains(map.Grid!.GetTerrain(tree.Tile).Id, new[] { "grass", "grass_tall" });
            // With a start radius of 5 the nearest tree allowed is 8 tiles away, which leaves the
            // levelled start area and a margin round it open.
            Assert.All(map.StartPositions, s => Assert.True(tree.Tile.ChebyshevDistanceTo(s) > settings.StartAreaRadius + 2));
            Assert.All(map.Scenery.Where(p => p.Def.Id == "oil_resource"), oil => Assert.True(tree.Tile.ChebyshevDistanceTo(oil.Tile) > 2));
        });
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void AmountsAndQualitiesFollowTheDefinitions(ulong seed, int players, int level)
    {
        var (_, map) = Generated(seed, players, level);
        foreach (SceneryPlacement p in map.Scenery)
        {
            // The kind decides which numbers carry meaning: rocks vary only in amount, veins in
            // amount and quality, and the remaining kinds must hold the fixed pair 0 and 100.
            switch (p.Def.Kind)
            {
                case SceneryKind.Rock:
                    Assert.InRange(p.Amount, p.Def.AmountMin, p.Def.AmountMax);
                    Assert.Equal(100, p.QualityPercent);
                    break;
                case SceneryKind.Vein:
                    Assert.InRange(p.Amount, p.Def.AmountMin, p.Def.AmountMax);
                    Assert.InRange(p.QualityPercent, 50, 120);
                    break;
                default:
                    Assert.Equal((0, 100), (p.Amount, p.QualityPercent));
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void PlacementsComeInTheOrderOfTheSteps(ulong seed, int players, int level)
    {
        var (_, map) = Generated(seed, players, level);
        List<SceneryPlacement> scenery = map.Scenery;

        // The start oil comes first, on the ring round each start in turn.
        int ringWells = 0;
        // ringWells runs on through the list across the starts. A start whose ring took no well
        // leaves it unchanged, and the next start carries on from the same entry.
        for (int s = 0; s < map.StartPositions.Count; s++)
        {
            var ring = OilRing.Select(o => map.StartPositions[s] + o).ToList();
            // The walk stops at the first entry that is not oil on this start's ring, so wells
            // listed out of start order would be left uncounted.
            while (ringWells < scenery.Count && scenery[ringWells].Def.Id == "oil_resource" && ring.Contains(scenery[ringWells].Tile))
                ringWells++;
        }

        Assert.True(ringWells > 0);
        Assert.True(scenery.Take(ringWells).All(p => p.Def.Id == "oil_resource"));

        // Trees close the list, and every pool is followed by the gold rocks of its field.
        int firstTree = scenery.FindIndex(p => p.Def.Id == "tree");
        // FindIndex gives -1 when the map has no tree, and then there is no tail to check.
        if (firstTree >= 0)
            Assert.All(scenery.Skip(firstTree), p => Assert.Equal("tree", p.Def.Id));
        for (int i = 0; i < scenery.Count; i++)
        {
            if (scenery[i].Def.Id != "ooze_pool")
                continue;
            // A pool always needs at least one rock after it. If a pool were the last entry, the
            // index would throw and the test would fail that way.
            Assert.Equal("rock_gold", scenery[i + 1].Def.Id);
            // The run of rocks ends at the next pool or other scenery, so each rock is measured
            // against the pool it directly follows.
            for (int j = i + 1; j < scenery.Count && scenery[j].Def.Id == "rock_gold"; j++)
                Assert.Contains(scenery[j].Tile, GoldFieldOffsets.Select(o => scenery[i].Tile + o));
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryStartHasAReachableMineralVeinWithinTwentyTiles(ulong seed, int players, int level)
    {
        var (_, map) = Generated(seed, players, level);
        MapGrid grid = map.Grid!;
        foreach (TileCoord start in map.StartPositions)
        {
            // The flood fill uses terrain passability for tracked units only; scenery standing on
            // the tiles is not consulted.
            bool[] reach = GridFlood.Reachable(grid.Width, grid.Height, start, t => grid.IsPassable(t, MovementClass.Tracked));
            // Distances are compared squared to stay in whole numbers: 20 tiles gives 400. One and
            // the same vein must be both near enough and reachable.
            Assert.Contains(map.Scenery, p => p.Def.Id == "mineral_vein" && SquaredDistance(p.Tile, start) <= 400
                && reach[grid.TileIndex(p.Tile)]);
        }
    }

    [Fact]
    public void SimulationIsBuiltOnTheMapWithOneSceneryPerPlacementInOrder()
    {
        var (_, map) = Generated(1, 2, -1);
        // The map is mirrored and its starts are shuffled before the simulation is created, so the
        // comparison also covers placements that were moved after generation.
        map.MirrorX();
        map.ShuffleStarts(987654321);
        var sim = GameSimulation.Create(CoreData, map, 2, 11);

        Assert.Same(map.Grid, sim.Map);
        // Sorting by Id recovers the order of creation, which lets the loop match entity i with
        // placement i.
        var scenery = sim.Entities.All.OfType<Scenery>().OrderBy(s => s.Id).ToList();
        Assert.Equal(map.Scenery.Count, scenery.Count);
        for (int i = 0; i < scenery.Count; i++)
        {
            SceneryPlacement p = map.Scenery[i];
            Assert.Same(p.Def, scenery[i].Def);
            Assert.Equal(p.Tile, scenery[i].Origin);
            Assert.Equal(p.Amount, scenery[i].Amount);
            Assert.Equal(p.QualityPercent, scenery[i].QualityPercent);
        }
    }

    /// <summary>
    /// Entries 0 and 2 of OilRing are under water, so a wish for 4 wells skips them and takes 1, 3,
    /// 4 and 5. A wish for 8 finds only the six dry tiles and ends there without an error, and 0
    /// places none.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 1, 3, 4, 5 })]
    [InlineData(8, new[] { 1, 3, 4, 5, 6, 7 })]
    [InlineData(0, new int[0])]
    public void StartOilTakesTheRingTilesThatAreBuildable(int perPlayer, int[] ringEntries)
    {
        // The ring tiles east and north of the start are water.
        var start = new TileCoord(10, 10);
        var grid = Painted(48, 48, t => t == new TileCoord(13, 10) || t == new TileCoord(10, 13) ? "water" : "grass");
        var map = MapOn(grid, start);
        var settings = Quiet();
        settings.OilPerPlayer = perPlayer;
        MapGenerator.PlaceScenery(CoreData, grid, settings, new DeterministicRandom(1, 7), map, 5u);

        // Both sides are sequences, so the order of the wells is checked along with their tiles.
        Assert.Equal(ringEntries.Select(i => start + OilRing[i]), map.Scenery.Where(p => p.Def.Id == "oil_resource").Select(p => p.Tile));
    }

    [Fact]
    public void NoGoldFieldsPlaceNoPoolOrGoldRockAndDrawNothing()
    {
        var grid = Painted(48, 48, _ => "grass");
        var map = MapOn(grid, new TileCoord(8, 8), new TileCoord(39, 39));
        var random = new DeterministicRandom(3, 7);
        MapGenerator.PlaceScenery(CoreData, grid, Quiet(), random, map, 5u);

        Assert.DoesNotContain(map.Scenery, p => p.Def.Id is "ooze_pool" or "rock_gold");
        // A fresh generator with the same arguments has the state from before the call. Equal
        // states show that the step drew nothing, so turning gold fields off leaves later draws
        // where they were.
        Assert.Equal(new DeterministicRandom(3, 7).State, random.State);
    }

    [Fact]
    public void GoldFieldsAreFarFromTheStartsAndApart()
    {
        // The grass is open everywhere, so all four fields must find room and the counts below can
        // be exact.
        var (map, settings) = GoldFieldsOnGrass("ooze_pool");
        var pools = map.Scenery.Where(p => p.Def.Id == "ooze_pool").ToList();
        Assert.Equal(settings.GoldFields, pools.Count);
        Assert.All(pools, pool => Assert.All(map.StartPositions,
            s => Assert.True(pool.Tile.ChebyshevDistanceTo(s) >= settings.GoldClearOfStartTiles)));
        for (int i = 0; i < pools.Count; i++)
        {
            // The squared distance of 100 stands for 10 tiles between two pools, measured in a
            // straight line, whereas the distance to the starts above is Chebyshev.
            for (int j = i + 1; j < pools.Count; j++)
                Assert.True(SquaredDistance(pools[i].Tile, pools[j].Tile) >= 100);
        }

        Assert.Equal(settings.GoldFields * settings.GoldRocksPerField, map.Scenery.Count(p => p.Def.Id == "rock_gold"));
    }

    /// <summary>
    /// Neither id leads to a pool definition. Such an id must not throw, and the fields must still
    /// receive their rocks.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tar_pit")]
    public void WithoutAPoolDefinitionAGoldFieldIsOnlyItsRocks(string poolId)
    {
        var (withPools, _) = GoldFieldsOnGrass("ooze_pool");
        var (without, _) = GoldFieldsOnGrass(poolId);

        Assert.DoesNotContain(without.Scenery, p => p.Def.Kind == SceneryKind.Pool);
        // Both runs begin from the same random state, so equal rocks show that a missing pool
        // changes neither the search for the field nor the draws for its rocks.
        Assert.Equal(withPools.Scenery.Where(p => p.Def.Id == "rock_gold"), without.Scenery.Where(p => p.Def.Id == "rock_gold"));
        // The tile where the pool would have stood must stay empty, with no rock moving into the
        // gap.
        foreach (SceneryPlacement pool in withPools.Scenery.Where(p => p.Def.Id == "ooze_pool"))
            Assert.DoesNotContain(without.Scenery, p => p.Tile == pool.Tile);
    }

    [Fact]
    public void GoldFieldSearchThatFindsNoTileEndsTheWholeStep()
    {
        // Every tile far enough from the starts is water: the first search gives up after its 50 tries.
        var starts = new[] { new TileCoord(8, 8), new TileCoord(39, 39) };
        var grid = Painted(48, 48, t => starts.All(s => t.ChebyshevDistanceTo(s) >= 18) ? "water" : "grass");
        var map = MapOn(grid, starts);
        var settings = Quiet();
        settings.GoldFields = 3;
        var random = new DeterministicRandom(4, 7);
        MapGenerator.PlaceScenery(CoreData, grid, settings, random, map, 5u);

        Assert.DoesNotContain(map.Scenery, p => p.Def.Id is "ooze_pool" or "rock_gold");
        var expected = new DeterministicRandom(4, 7);
        // Each try draws two coordinates, so one failed search costs 100 draws. Had the second and
        // third field been tried as well, the state would be 300 draws on and the comparison would
        // fail.
        for (int i = 0; i < 50; i++)
        {
            expected.NextInt(1, 47);
            expected.NextInt(1, 47);
        }

        Assert.Equal(expected.State, random.State);
    }

    /// <summary>
    /// Percentages round down, so 3 at 150 gives 4. A scaled deposit keeps at least 1, as with 200
    /// at 0, while oil with amount 0 stays at 0. The mineral percentage changes mineral rocks but
    /// leaves the mineral vein at 3000, and the gold percentage changes both gold rocks and gold
    /// veins. The last row doubles the largest int and must stop at that value instead of
    /// overflowing.
    /// </summary>
    [Theory]
    [InlineData("rock_gold", 3, 150, 100, 4)]
    [InlineData("gold_vein", 1000, 150, 100, 1500)]
    [InlineData("rock_mineral", 1, 100, 50, 1)]
    [InlineData("rock_mineral", 200, 100, 0, 1)]
    [InlineData("rock_mineral", 200, 100, 130, 260)]
    [InlineData("mineral_vein", 3000, 100, 50, 3000)]
    [InlineData("rock_gold", 3, 100, 50, 3)]
    [InlineData("oil_resource", 0, 150, 150, 0)]
    [InlineData("rock_gold", int.MaxValue, 200, 100, int.MaxValue)]
    public void DepositAmountsScaleByTheirResource(string id, int amount, int goldPercent, int mineralPercent, int scaled)
    {
        var scenery = new List<SceneryPlacement> { new(Scenery(id), new TileCoord(4, 5), amount, 77) };
        MapGenerator.ScaleAmounts(scenery, new MapGenSettings { GoldAmountPercent = goldPercent, MineralAmountPercent = mineralPercent });
        // The entry is replaced within the list, and its tile and its quality of 77 must come
        // through unchanged.
        Assert.Equal(new SceneryPlacement(Scenery(id), new TileCoord(4, 5), scaled, 77), scenery[0]);
    }

    [Fact]
    public void VeinNearEveryStartServesOnlyStartsWithoutAReachableVein()
    {
        // A water column at x = 12 cuts the first start off from the east; the vein at (25, 8) lies 17 tiles from
        // it but out of reach, so it does not count and a new vein is placed on the start's own side.
        var starts = new[] { new TileCoord(8, 8), new TileCoord(39, 39) };
        var grid = Painted(48, 48, t => t.X == 12 ? "water" : "grass");
        var map = MapOn(grid, starts);
        SceneryDef vein = Scenery("mineral_vein");
        map.Scenery.Add(new SceneryPlacement(vein, new TileCoord(25, 8), 3000, 90));
        // This vein lies 17 tiles from the second start on the same side of the water, so that
        // start is already served and only one vein may be added.
        map.Scenery.Add(new SceneryPlacement(vein, new TileCoord(39, 22), 3000, 90));
        var scatter = new SceneryScatter(48, 48, grid.IsBuildable);
        // The 15 and 20 are the nearest and farthest distance in tiles, which the squared range of
        // 225 to 400 below checks.
        MapGenerator.VeinNearEveryStart(grid, map, scatter, vein, 5u, 13, 15, 20, false, 15);

        // New veins are appended, so skipping the two set by hand leaves only what the call added.
        SceneryPlacement added = Assert.Single(map.Scenery.Skip(2));
        Assert.True(added.Tile.X < 12);
        Assert.InRange(SquaredDistance(added.Tile, starts[0]), 225, 400);
        Assert.InRange(added.Amount, vein.AmountMin, vein.AmountMax);
        // The quality depends on the tile and the seed alone, so the test can compute it again
        // from where the vein landed.
        Assert.Equal(MapGenerator.VeinQuality(added.Tile, 5u), added.QualityPercent);
        // The tile must be marked in the scatter, or later placements sharing it could land on the
        // vein.
        Assert.True(scatter.IsUsed(added.Tile));
    }

    /// <summary>
    /// The nearest distance handed over is the row's number plus 5. A 20 gives 25, which leaves
    /// room to come down from 29, while a 24 gives 29, so the first distance is already the limit.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(24, false)]
    public void GoldVeinSearchRelaxesDownToItsNearestDistance(int startVeinMaxTiles, bool placed)
    {
        // Only the ground less than 29 tiles from the start is dry, so a vein at least 29 tiles away never fits;
        // the search may then retry from 25 tiles, but not below its nearest distance.
        var start = new TileCoord(8, 8);
        var grid = Painted(64, 64, t => SquaredDistance(t, start) < 29 * 29 ? "grass" : "water");
        var map = MapOn(grid, start);
        var scatter = new SceneryScatter(64, 64, grid.IsBuildable);
        MapGenerator.VeinNearEveryStart(grid, map, scatter, Scenery("gold_vein"), 5u, 17, 29, 29 + 12, true, startVeinMaxTiles + 5);

        // Finding no place is not an error: the call returns and the list stays empty.
        if (!placed)
        {
            Assert.Empty(map.Scenery);
            return;
        }

        SceneryPlacement vein = Assert.Single(map.Scenery);
        // The upper bound of 840 is the largest squared distance that is still on dry ground, and
        // the lower one is the relaxed 25 tiles.
        Assert.InRange(SquaredDistance(vein.Tile, start), 25 * 25, 29 * 29 - 1);
    }

    /// <summary>
    /// An id without a definition and a share of 0 must each give no trees and no exception.
    /// </summary>
    [Theory]
    [InlineData("tree", 100, true)]
    [InlineData("tree", 0, false)]
    [InlineData("", 100, false)]
    [InlineData("palm", 100, false)]
    public void GrovesNeedATreeAndAShare(string treeId, int percent, bool trees)
    {
        // The map is half grass and half tall grass, so a tree at x = 24 or beyond proves that
        // groves grow on the tall kind too.
        var grid = Painted(48, 48, t => t.X < 24 ? "grass" : "grass_tall");
        var map = MapOn(grid, new TileCoord(8, 8));
        var settings = Quiet();
        settings.TreeScenery = treeId;
        settings.GrovePercent = percent;
        MapGenerator.PlaceScenery(CoreData, grid, settings, new DeterministicRandom(1, 7), map, 5u);

        var placed = map.Scenery.Where(p => p.Def.Id == "tree").ToList();
        Assert.Equal(trees, placed.Count > 0);
        if (trees)
            Assert.Contains(placed, p => p.Tile.X >= 24);
    }

    /// <summary>
    /// Builds a whole map on the game's data. A negative level leaves the settings untouched;
    /// otherwise the difficulty changes them first, and the caller gets back that changed object to
    /// compare with.
    /// </summary>
    private static (MapGenSettings Settings, GeneratedMap Map) Generated(ulong seed, int players, int level)
    {
        var settings = new MapGenSettings { Seed = seed, PlayerCount = players };
        if (level >= 0)
            Difficulty.For(level).ApplyTo(settings);
        return (settings, MapGenerator.Generate(CoreData, settings));
    }

    /// <summary>
    /// Places four gold fields on open grass with starts near two opposite corners. The random
    /// arguments are fixed, so two calls differ only through poolId.
    /// </summary>
    private static (GeneratedMap Map, MapGenSettings Settings) GoldFieldsOnGrass(string poolId)
    {
        var grid = Painted(80, 80, _ => "grass");
        var map = MapOn(grid, new TileCoord(8, 8), new TileCoord(71, 71));
        var settings = Quiet();
        settings.GoldFields = 4;
        settings.OozePoolScenery = poolId;
        MapGenerator.PlaceScenery(CoreData, grid, settings, new DeterministicRandom(21, 7), map, 5u);
        return (map, settings);
    }
}
