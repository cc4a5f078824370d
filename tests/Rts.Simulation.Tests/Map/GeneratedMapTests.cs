/*
 * Checks the two operations that rearrange a finished map: MirrorX, which flips it left to right,
 * and ShuffleStarts, which reorders the start positions by seed. The mirror tests build a small
 * lopsided map with NewMap, flip it and look for its features in the opposite columns, or flip it
 * twice and compare it with an untouched copy. The shuffle tests fill StartPositions by hand and
 * need no grid, whereas MirrorX throws without one.
 */
using Rts.Simulation.Map;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Map;

public class GeneratedMapTests
{
    /// <summary>
    /// Builds a fresh grid and lists per call, so one map can be mirrored while another serves as
    /// the reference. The features sit off centre, since a symmetric map would look the same after
    /// a flip.
    /// </summary>
    private static GeneratedMap NewMap(bool roads = true)
    {
        var grid = new MapGrid(48, 4, new[] { Terrain("grass"), Terrain("mud"), Terrain("water") });
        grid.SetTerrain(new TileCoord(0, 1), Terrain("mud"));
        grid.SetTerrain(new TileCoord(5, 2), Terrain("water"));
        grid.SetVertexHeight(0, 0, 30);
        grid.SetVertexHeight(3, 4, 70);
        if (roads)
        {
            grid.SetRoadTypes(new[] { Road("road"), Road("path") });
            grid.SetRoad(new TileCoord(2, 3), Road("path"));
        }

        var map = new GeneratedMap { Grid = grid };
        map.StartPositions.Add(new TileCoord(8, 1));
        map.Scenery.Add(new SceneryPlacement(SceneryType("rock"), new TileCoord(0, 0), 60, 100));
        map.Scenery.Add(new SceneryPlacement(SceneryType("pool"), new TileCoord(0, 2), 0, 100));
        map.Scenery.Add(new SceneryPlacement(SceneryType("vein"), new TileCoord(10, 3), 300, 77));
        return map;
    }

    [Fact]
    public void MirrorMovesEverythingToTheMirroredColumn()
    {
        var map = NewMap();
        // Taken before the flip because MirrorX puts a new grid into the map instead of changing
        // this one.
        MapGrid old = map.Grid!;
        map.MirrorX();
        MapGrid grid = map.Grid!;

        Assert.NotSame(old, grid);
        Assert.True(grid.Mirrored);
        Assert.Equal(old.Palette, grid.Palette);
        // Tiles go from x to 47 - x on this 48-wide grid, so mud at 0 lands on 47 and water at 5
        // on 42. The old mud tile must now hold grass from the far side.
        Assert.Same(Terrain("mud"), grid.GetTerrain(new TileCoord(47, 1)));
        Assert.Same(Terrain("water"), grid.GetTerrain(new TileCoord(42, 2)));
        Assert.Same(Terrain("grass"), grid.GetTerrain(new TileCoord(0, 1)));
        // Vertices have one more column than tiles, so they go from x to 48 - x: 0 to 48 and 3 to
        // 45.
        Assert.Equal(30, grid.GetVertexHeight(48, 0));
        Assert.Equal(70, grid.GetVertexHeight(45, 4));
        Assert.Same(Road("path"), grid.GetRoad(new TileCoord(45, 3)));
        Assert.Null(grid.GetRoad(new TileCoord(2, 3)));

        Assert.Equal(new TileCoord(39, 1), map.StartPositions[0]);
        // The pool goes from 0 to 46, not 47: a tile is its footprint's low corner, so a width of
        // 2 gives 48 - 0 - 2. The one-wide rock and vein follow 47 - x.
        Assert.Equal(new[] { new TileCoord(47, 0), new TileCoord(46, 2), new TileCoord(37, 3) }, map.Scenery.Select(p => p.Tile));
        Assert.Equal((300, 77), (map.Scenery[2].Amount, map.Scenery[2].QualityPercent));
    }

    [Fact]
    public void MirroringTwiceGivesBackTheSameMap()
    {
        var original = NewMap();
        var twice = NewMap();
        twice.MirrorX();
        twice.MirrorX();
        MapGrid a = original.Grid!;
        MapGrid b = twice.Grid!;

        Assert.False(b.Mirrored);
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var t = new TileCoord(x, y);
                Assert.Same(a.GetTerrain(t), b.GetTerrain(t));
                Assert.Same(a.GetRoad(t), b.GetRoad(t));
            }
        }

        // The bounds are inclusive because heights belong to tile corners, 49 by 5 of them here.
        for (int vy = 0; vy <= a.Height; vy++)
        {
            for (int vx = 0; vx <= a.Width; vx++)
                Assert.Equal(a.GetVertexHeight(vx, vy), b.GetVertexHeight(vx, vy));
        }

        Assert.Equal(original.Scenery, twice.Scenery);
        Assert.Equal(original.StartPositions, twice.StartPositions);
    }

    [Fact]
    public void GridWithoutRoadTypesIsMirroredWithoutRoads()
    {
        var map = NewMap(roads: false);
        map.MirrorX();
        Assert.Empty(map.Grid!.RoadTypes);
        // The version must stay 0 as well, so a grid without road types may not come out looking
        // as if roads had been set on it.
        Assert.Equal(0, map.Grid.RoadVersion);
    }

    [Fact]
    public void MirrorWithoutAGridIsRefused() =>
        Assert.Throws<InvalidOperationException>(() => new GeneratedMap().MirrorX());

    [Fact]
    public void ShuffleNeedsTwoStartsAndRepeatsForOneSeed()
    {
        var one = new GeneratedMap();
        one.StartPositions.Add(new TileCoord(1, 1));
        // With a single start there is nothing to swap, and the call must leave it in place
        // without throwing.
        one.ShuffleStarts(99);
        Assert.Equal(new TileCoord(1, 1), Assert.Single(one.StartPositions));

        var a = new GeneratedMap();
        var b = new GeneratedMap();
        for (int i = 0; i < 6; i++)
        {
            a.StartPositions.Add(new TileCoord(i, 0));
            b.StartPositions.Add(new TileCoord(i, 0));
        }

        a.ShuffleStarts(12345);
        b.ShuffleStarts(12345);
        Assert.Equal(a.StartPositions, b.StartPositions);
        // Equal results alone would also pass if a shuffle lost or repeated starts; sorting X back
        // to 0 to 5 proves that all six are still there once.
        Assert.Equal(Enumerable.Range(0, 6), a.StartPositions.Select(t => t.X).Order());
    }

    [Fact]
    public void TwoStartsAreSwappedByOneDrawBelowTwo()
    {
        for (ulong seed = 0; seed < 8; seed++)
        {
            var map = new GeneratedMap();
            map.StartPositions.Add(new TileCoord(0, 0));
            map.StartPositions.Add(new TileCoord(1, 0));
            map.ShuffleStarts(seed);
            // Repeats the draw ShuffleStarts is expected to make, so the generator's arguments and
            // the bound must match it. A draw of 0 swaps the pair and puts X = 1 first; a draw of
            // 1 leaves the order alone.
            bool swapped = new DeterministicRandom(seed, 19).NextInt(2) == 0;
            Assert.Equal(swapped ? 1 : 0, map.StartPositions[0].X);
        }
    }
}
