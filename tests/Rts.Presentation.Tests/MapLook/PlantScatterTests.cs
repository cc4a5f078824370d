/*
 * Pins how PlantScatter places plants on a map and keeps them in step with the match. Placement is
 * a fixed function of the palette and the map, and its result is a list of chunks, each with one
 * material, a lit mesh and a dark mesh for unexplored ground. The tests set world.Palette, build
 * the terrain and call the Scatter helper, which reads the palette at that moment. Later changes
 * to buildings, roads or sight show only when time passes and the scatter makes its next check, so
 * those tests step the host by 0.4 seconds.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.MapLook;
using Rts.Presentation.Tests.TestSupport;
using SimCore;

namespace Rts.Presentation.Tests.MapLook;

public class PlantScatterTests
{
    /// <summary>
    /// Water fills 3 to 12 in both directions, so the shore is a ring of 36 water tiles.
    /// </summary>
    private static readonly string[] Lake = LakeOf(16);

    /// <summary>
    /// Water fills 3 to 44, a shore of 164 tiles, which gives enough plants to meet the rarer case
    /// of two on one tile.
    /// </summary>
    private static readonly string[] BigLake = LakeOf(48);

    /// <summary>
    /// Exact values are held because plant places hang on this hash: another formula would move the
    /// plants of a given seed. Negative coordinates and seeds are valid input.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0u)]
    [InlineData(1, 0, 0, 1016764827u)]
    [InlineData(3, 7, 42, 1031707750u)]
    [InlineData(-1, 5, -9, 3974818784u)]
    public void The_tile_hash_is_fixed(int x, int y, int seed, uint expected)
    {
        Assert.Equal(expected, PlantScatter.Hash(x, y, seed));
    }

    /// <summary>
    /// The high half of the bits is ignored and the low half divided by 65535, so both 0 and 1 can
    /// come out. For 0xFFFF8000 the low half is 0x8000, giving 32768 / 65535, just over one half.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(0xFFFFu, 1f)]
    [InlineData(0x12340000u, 0f)]
    [InlineData(0xFFFF8000u, 32768f / 65535f)]
    public void Unit_reads_the_low_sixteen_bits(uint bits, float expected)
    {
        Assert.Equal(expected, PlantScatter.Unit(bits));
    }

    [Fact]
    public void The_same_seed_and_map_give_the_same_plants_placement_by_placement()
    {
        using var world = new MapLookWorld(Lake);
        world.Palette = new AlienPalette(7);
        var terrain = world.NewMapView(0).Terrain!;
        var a = Plants(Scatter(world, terrain, 0));
        var b = Plants(Scatter(world, terrain, 0));
        Assert.NotEmpty(a);
        // The keys are compared in sequence, so the order of the placements has to repeat as well
        // as their content.
        Assert.Equal(a.Select(Key), b.Select(Key));

        // The terrain is kept and only the palette changes, so the difference comes from the seed.
        world.Palette = new AlienPalette(8);
        Assert.NotEqual(a.Select(Key), Plants(Scatter(world, terrain, 0)).Select(Key));
    }

    [Fact]
    public void Water_plants_grow_only_on_shore_tiles_of_a_map_with_water()
    {
        using var world = new MapLookWorld(Lake);
        world.Palette = new AlienPalette(11);
        var terrain = world.NewMapView(0).Terrain!;
        var plants = Plants(Scatter(world, terrain, 0));
        var water = plants.Where(p => p.OnWater).ToList();
        Assert.NotEmpty(water);
        Assert.All(water, p =>
        {
            // Tile packs a place as y * width + x, here with a width of 16.
            var tile = new TileCoord(p.Tile % 16, p.Tile / 16);
            Assert.Equal("water", world.Map.GetTerrain(tile).Id);
            // Together with the water check above, this leaves just the outermost ring of the
            // lake.
            Assert.True(tile.X == 3 || tile.X == 12 || tile.Y == 3 || tile.Y == 12, "only shore tiles");
        });

        // NoWater switches water plants off even though the map still has water tiles.
        Assert.DoesNotContain(Plants(Scatter(world, terrain, PlantScatter.NoWater)), p => p.OnWater);
    }

    [Fact]
    public void Cattails_stand_at_most_two_a_tile_sunk_into_the_water_and_lotuses_float_one_a_tile()
    {
        using var world = new MapLookWorld(BigLake);
        const int level = -256;
        var terrain = world.NewMapView(level).Terrain!;
        // Water plants are set against a height 0.01 above the water level.
        float waterY = WorldSpace.HeightToScene(level) + 0.01f;

        world.Palette = PaletteWithWaterPlant("plant14");
        var cattails = Plants(Scatter(world, terrain, level)).Where(p => p.OnWater).ToList();
        Assert.NotEmpty(cattails);
        Assert.All(cattails.GroupBy(p => p.Tile), g => Assert.InRange(g.Count(), 1, 2));
        // The range check alone would pass with one cattail on each tile, so a pair has to turn up
        // too.
        Assert.Contains(cattails.GroupBy(p => p.Tile), g => g.Count() == 2);
        foreach (var p in cattails)
        {
            float size = Scale(p);
            Assert.InRange(size, 0.2f, 0.32f + 1e-5f);
            float ground = terrain.GroundHeightAt(p.Matrix.Translation.X, p.Matrix.Translation.Z);
            // The depth grows with the plant: a share of its height, which is the height of the
            // unscaled mesh times its size. Where that would put the foot below the bed, the
            // ground height wins.
            float sunk = waterY - (PlantScatter.CattailSunk * size * PlantScatter.Height(p.Mesh, Matrix4x4.Identity));
            Assert.Equal(MathF.Max(ground, sunk), p.Matrix.Translation.Y, 1e-4f);
        }

        world.Palette = PaletteWithWaterPlant("lotus");
        var lotuses = Plants(Scatter(world, terrain, level)).Where(p => p.OnWater).ToList();
        Assert.NotEmpty(lotuses);
        Assert.All(lotuses.GroupBy(p => p.Tile), g => Assert.Single(g));
        // Lotuses are not sunk; their origin lies at the water height itself.
        Assert.All(lotuses, p => Assert.Equal(waterY, p.Matrix.Translation.Y, 1e-5f));
    }

    [Fact]
    public void Plants_spread_over_their_tile_kept_half_their_size_from_its_edges_and_stand_on_the_ground()
    {
        using var world = MapLookWorld.Plain(32, 32, 't');
        // Raises a block of corners by 512, two scene units, so that plants stand on flat ground,
        // on slopes and on the plateau. It is done before the view is built, so the terrain starts
        // with these heights.
        for (int v = 5; v < 16; v++)
        {
            for (int u = 5; u < 16; u++)
                world.Map.SetVertexHeight(u, v, 512);
        }

        world.Map.HeightsChanged();
        world.Palette = new AlienPalette(3);
        var terrain = world.NewMapView().Terrain!;
        var plants = Plants(Scatter(world, terrain, PlantScatter.NoWater));
        Assert.True(plants.Count > 40);
        // Each pair starts the wrong way round, so the first plant sets both ends.
        float lowX = 1f, highX = 0f, lowZ = 1f, highZ = 0f;
        foreach (var p in plants)
        {
            Vector3 at = p.Matrix.Translation;
            float size = Scale(p);
            Assert.InRange(size, 0.2f, 0.4f + 1e-5f);
            // Taking the tile's column and row away leaves the place within the tile, from 0 to 1.
            float fx = at.X - (p.Tile % 32), fz = at.Z - (p.Tile / 32);
            // A plant of size 0.4 must lie between 0.2 and 0.8, one of size 0.2 between 0.1 and
            // 0.9.
            Assert.InRange(fx, (0.5f * size) - 1e-4f, 1f - (0.5f * size) + 1e-4f);
            Assert.InRange(fz, (0.5f * size) - 1e-4f, 1f - (0.5f * size) + 1e-4f);
            Assert.Equal(terrain.GroundHeightAt(at.X, at.Z), at.Y, 1e-4f);
            Assert.InRange(PlantCount(plants, p.Tile), 1, 3);
            lowX = MathF.Min(lowX, fx);
            highX = MathF.Max(highX, fx);
            lowZ = MathF.Min(lowZ, fz);
            highZ = MathF.Max(highZ, fz);
        }

        // Plants all standing at the tile centre would pass the margin checks, so the spread is
        // checked apart.
        Assert.True(lowX < 0.35f && highX > 0.65f && lowZ < 0.35f && highZ > 0.65f, "both directions are used");
        Assert.Contains(plants, p => p.Matrix.Translation.Y > 0.5f);
    }

    [Fact]
    public void Grass_clumps_take_a_material_per_terrain_and_chunks_are_named_by_place_and_material()
    {
        // The map is 36 wide and 40 high, with each of the first two strips as wide as a chunk of
        // 16 tiles. That makes three columns and three rows of chunks, the last ones cut short.
        var rows = Enumerable.Range(0, 40).Select(_ => new string('t', 16) + new string('g', 16) + new string('s', 4)).ToArray();
        using var world = new MapLookWorld(rows);
        var palette = new AlienPalette(5);
        world.Palette = palette;
        var scatter = Scatter(world, world.NewMapView().Terrain!, PlantScatter.NoWater, darkness: 0.6f);

        var names = scatter.Chunks.Select(c => c.Object.Name).ToList();
        Assert.Contains("Plants 0,0 (Grass clumps grass_tall)", names);
        Assert.Contains("Plants 1,1 (Grass clumps grass)", names);
        Assert.Contains("Plants 2,0 (Plants)", names);
        Assert.Equal(names.Count, names.Distinct().Count());

        var clumps = scatter.Chunks.First(c => c.Material.Name == "Grass clumps grass_tall");
        Assert.Equal(palette.GroundColour("grass_tall"), clumps.Material.GetColor("_BaseColor"));
        Color dark = clumps.DarkFilter!.SharedMaterial!.GetColor("_BaseColor");
        Color lit = clumps.Material.GetColor("_BaseColor");
        // Darkness 0.6 leaves 1 - 0.6 = 0.4 of the lit colour, while alpha stays 1.
        Assert.Equal(lit.R * 0.4f, dark.R, 1e-5f);
        Assert.Equal(1f, dark.A);
        Assert.Equal("Grass clumps grass_tall (unexplored)", clumps.DarkFilter.SharedMaterial.Name);
        // The chunk index is row * 3 + column. Tile 753 is (33, 20): row 20 / 16 = 1 and column 33
        // / 16 = 2, so index 5. Chunks of different materials at one place share the index.
        Assert.All(scatter.Chunks, c => Assert.All(c.Placements, p => Assert.Equal(c.Index, ((p.Tile / 36) / 16 * 3) + ((p.Tile % 36) / 16))));
    }

    [Fact]
    public void A_plant_on_a_built_or_road_tile_goes_at_the_next_check_and_comes_back_when_cleared()
    {
        using var world = new MapLookWorld(Lake);
        world.Palette = new AlienPalette(21);
        var scatter = Scatter(world, world.NewMapView(0).Terrain!, 0);
        var chunk = scatter.Chunks.First(c => c.Placements.Any(p => !p.OnWater));
        // Shown and Dark run parallel to Placements, so this one index serves all three lists.
        int i = chunk.Placements.FindIndex(p => !p.OnWater);
        var tile = new TileCoord(chunk.Placements[i].Tile % 16, chunk.Placements[i].Tile / 16);
        Assert.True(chunk.Shown[i]);
        Assert.True(chunk.Dark[i]);
        int darkVertices = chunk.DarkMesh!.VertexCount;
        Assert.True(darkVertices > 0);
        // Nothing is explored yet, so all the geometry is in the dark mesh and the lit one is
        // empty.
        Assert.Equal(0, chunk.Mesh!.VertexCount);

        world.Sim.Occupancy.Fill(tile, 1, 1, 99);
        // Filling the tile does not hide the plant by itself; the check in the next 0.4 seconds
        // does.
        Assert.True(chunk.Shown[i]);
        world.Host.StepSeconds(0.4f);
        Assert.False(chunk.Shown[i]);
        Assert.True(chunk.DarkMesh.VertexCount < darkVertices);

        world.Sim.Occupancy.Clear(tile, 1, 1, 99);
        world.Host.StepSeconds(0.4f);
        Assert.True(chunk.Shown[i]);
        // The same vertex count as at the start shows that the plant came back whole and no other
        // was lost.
        Assert.Equal(darkVertices, chunk.DarkMesh.VertexCount);

        var road = world.Data.Roads.Get("road_worn");
        world.Map.SetRoadTypes(new[] { road });
        world.Map.SetRoad(tile, road);
        var waterChunk = scatter.Chunks.First(c => c.Placements.Any(p => p.OnWater));
        // Water plants get occupied tiles too, to show that only land plants give way. The land
        // plant's tile was cleared above, so the road alone hides it this time.
        foreach (var p in waterChunk.Placements.Where(p => p.OnWater))
            world.Sim.Occupancy.Fill(new TileCoord(p.Tile % 16, p.Tile / 16), 1, 1, 98);
        world.Host.StepSeconds(0.4f);
        Assert.False(chunk.Shown[i]);
        Assert.All(Enumerable.Range(0, waterChunk.Placements.Count).Where(k => waterChunk.Placements[k].OnWater),
            k => Assert.True(waterChunk.Shown[k]));
    }

    [Fact]
    public void Exploring_moves_plants_to_the_lit_mesh_at_the_next_check_even_while_the_game_is_paused()
    {
        using var world = MapLookWorld.Plain(16, 16, 't');
        world.Palette = new AlienPalette(2);
        var scatter = Scatter(world, world.NewMapView().Terrain!, PlantScatter.NoWater);
        var chunk = Assert.Single(scatter.Chunks);
        int all = chunk.DarkMesh!.VertexCount;
        Assert.True(all > 0);
        Assert.Equal(0, chunk.Mesh!.VertexCount);
        world.Host.Step(1);

        // Time scale 0 stands for the paused game; the plant check has to run on time that ignores
        // it.
        Time.TimeScale = 0f;
        try
        {
            // A radius of 30 covers the whole 16 by 16 map, so every plant must change over.
            world.Watch(8, 8, 30);
            world.Sim.Tick();
            world.Host.Step(1);
            // One short step does not reach the next check, so the lit mesh is still empty.
            Assert.Equal(0, chunk.Mesh.VertexCount);
            world.Host.StepSeconds(0.4f);
        }
        finally
        {
            // The time scale is shared by the whole process, so it is put back even when an
            // assertion fails; otherwise later tests would run with time stopped.
            Time.TimeScale = 1f;
        }

        Assert.Equal(all, chunk.Mesh.VertexCount);
        Assert.Equal(0, chunk.DarkMesh.VertexCount);
        Assert.All(chunk.Mesh.Normals, n => Assert.True(n.Y > 0.7f, "merged plants shade almost like flat ground"));
    }

    [Fact]
    public void Turning_the_plants_setting_off_hides_every_chunk_at_once()
    {
        using var world = MapLookWorld.Plain(40, 20, 't');
        world.Palette = new AlienPalette(4);
        var scatter = Scatter(world, world.NewMapView().Terrain!, PlantScatter.NoWater);
        // The 40 by 20 map spans several chunks, so hiding just the first would be noticed.
        Assert.True(scatter.Chunks.Count > 1);
        scatter.Settings.Plants = false;
        Assert.All(scatter.Chunks, c => Assert.False(c.Object.ActiveSelf));
        scatter.Settings.Plants = true;
        Assert.All(scatter.Chunks, c => Assert.True(c.Object.ActiveSelf));
    }

    [Fact]
    public void Without_a_palette_or_a_template_the_planet_has_no_plants()
    {
        using var world = MapLookWorld.Plain(16, 16, 't');
        var terrain = world.NewMapView().Terrain!;
        world.Palette = null;
        Assert.Empty(Scatter(world, terrain, PlantScatter.NoWater).Chunks);
        world.Palette = new AlienPalette(1);
        var noTemplate = new SceneObject("Plants").AddComponent<PlantScatter>();
        noTemplate.Initialize(world.Sim, 0, terrain, null, PlantScatter.NoWater, world.Palette);
        Assert.Empty(noTemplate.Chunks);
        // Later checks must also run without error when there are no chunks.
        world.Host.StepSeconds(1f);
    }

    /// <summary>
    /// The expected values are the normal plus (0, 3, 0), brought to length 1. From (1, 0, 0) comes
    /// (1, 3, 0) / 3.1623 = (0.3162, 0.9487, 0). For (0, -3, 0) the sum is zero and has to stay
    /// zero, not become NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.316228f, 0.948683f, 0f)]
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f, 0f, 0f, 0f)]
    public void Soft_lighting_bends_normals_toward_up(float x, float y, float z, float ex, float ey, float ez)
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero }, Normals = new[] { new Vector3(x, y, z) } };
        PlantScatter.SoftenLighting(mesh);
        Vector3 n = mesh.Normals[0];
        Assert.Equal(ex, n.X, 1e-4f);
        Assert.Equal(ey, n.Y, 1e-4f);
        Assert.Equal(ez, n.Z, 1e-4f);
    }

    /// <summary>
    /// Makes a new scatter on a new scene object at each call, so one world can be planted several
    /// times and the results compared.
    /// </summary>
    private static PlantScatter Scatter(MapLookWorld world, MobileKit.Terrain.TileTerrainRenderer terrain, int waterLevel, float darkness = 0.85f)
    {
        var scatter = new SceneObject("Plants").AddComponent<PlantScatter>();
        scatter.Initialize(world.Sim, 0, terrain, new Material(ShaderLibrary.Lit), waterLevel, world.Palette, darkness);
        return scatter;
    }

    private static List<PlantScatter.Placement> Plants(PlantScatter s) => s.Chunks.SelectMany(c => c.Placements).ToList();

    private static string Key(PlantScatter.Placement p) => p.Tile + " " + p.Mesh.Name + " " + p.Matrix;

    /// <summary>
    /// The first row of the matrix is the turned and scaled x axis; turning keeps its length, so
    /// the length is the plant's size.
    /// </summary>
    private static float Scale(PlantScatter.Placement p) => new Vector3(p.Matrix.M11, p.Matrix.M12, p.Matrix.M13).Length();

    private static int PlantCount(List<PlantScatter.Placement> plants, int tile) => plants.Count(q => q.Tile == tile);

    // Tall grass round a square lake that leaves a three-tile rim.
    private static string[] LakeOf(int size) => Enumerable.Range(0, size)
        .Select(y => string.Concat(Enumerable.Range(0, size).Select(x => x >= 3 && x < size - 3 && y >= 3 && y < size - 3 ? 'w' : 't')))
        .ToArray();

    /// <summary>
    /// Tries seeds from 1 upward until the palette holds the wanted kind in slot 6, the one for
    /// water plants. The loop ends only on a match, so kind must be one that slot can hold.
    /// </summary>
    private static AlienPalette PaletteWithWaterPlant(string kind)
    {
        for (int seed = 1; ; seed++)
        {
            var p = new AlienPalette(seed);
            if (p.PlantKinds[6] == kind)
                return p;
        }
    }
}
