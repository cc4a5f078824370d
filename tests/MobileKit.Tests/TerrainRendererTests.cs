/*
 * Checks TileTerrainRenderer, which turns tile data into chunk meshes, lookup textures, materials
 * and a water surface. Most tests start a HeadlessHost, make a terrain with NewTerrain and call
 * Build with data from TerrainMaps. Tile and corner edits are then gathered by SetTileLayer and
 * SetCornerHeight and reach the textures and meshes in ApplyChanges, whereas SetFog shows at once.
 * The static helpers MacroPixels, PrepareLayerSlice and LayerSlice are also tested directly, the
 * slices against a plain pixel-by-pixel blend.
 */
using System.Numerics;
using MobileKit.Terrain;
using MobileKit.Tests.TestSupport;
using Platform.Core;
using Platform.Mathx;
using Platform.Physics;
using Platform.Rendering;

namespace MobileKit.Tests;

public class TerrainRendererTests
{
    /// <summary>
    /// The fault number selects which field is spoiled. A 10 by 10 map needs 121 corner heights and
    /// 100 tile layers, so 5 and 99 are wrong lengths, and 0 and 17 layers lie just outside the
    /// allowed range.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10, "Terrain must be at least 1x1 tiles.")]
    [InlineData(1, 10, 10, "CornerHeights needs (Width + 1) x (Height + 1) values.")]
    [InlineData(2, 10, 10, "TileLayers needs Width x Height values.")]
    [InlineData(3, 10, 10, "Between 1 and 16 layers are supported.")]
    [InlineData(4, 10, 10, "Between 1 and 16 layers are supported.")]
    public void Bad_data_is_refused_before_the_previous_terrain_is_touched(int fault, int width, int height, string message)
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        // A valid terrain is built first so that there is something a failed build could damage.
        terrain.Build(TerrainMaps.Flat(4, 4));
        var before = terrain.Material;

        var data = TerrainMaps.Flat(width, height);
        switch (fault)
        {
            case 0: data.Width = 0; break;
            case 1: data.CornerHeights = new float[5]; break;
            case 2: data.TileLayers = new byte[99]; break;
            case 3: data.Layers = Array.Empty<TileLayer>(); break;
            case 4: data.Layers = Enumerable.Range(0, 17).Select(_ => new TileLayer()).ToArray(); break;
        }

        var error = Assert.Throws<ArgumentException>(() => terrain.Build(data));
        // Only the start is compared, because ArgumentException may append the parameter name to
        // its message.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        // The same live material shows that the data is checked before the old terrain is torn
        // down.
        Assert.Same(before, terrain.Material);
        Assert.False(before!.IsDestroyed);
        Assert.Throws<ArgumentNullException>(() => terrain.Build(null!));
    }

    [Fact]
    public void A_one_tile_map_and_a_sixteen_layer_map_build()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.Flat(1, 1));
        Assert.Equal(1, terrain.ChunkCount);
        // One tile has four corners and one vertex for each.
        Assert.Equal(4, terrain.ChunkMeshes[0].VertexCount);

        terrain.Build(TerrainMaps.Flat(3, 3, 16));
        Assert.Equal(16, terrain.LayerArray!.Depth);
    }

    /// <summary>
    /// With 32 tiles to a chunk side, 70 columns need 3 chunks and 40 rows need 2. Names and list
    /// order run along X first, then Y.
    /// </summary>
    [Fact]
    public void A_70_by_40_map_makes_six_named_chunks_in_row_order()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.Flat(70, 40));

        Assert.Equal(
            new[] { "Terrain Chunk 0,0", "Terrain Chunk 1,0", "Terrain Chunk 2,0", "Terrain Chunk 0,1", "Terrain Chunk 1,1", "Terrain Chunk 2,1" },
            terrain.Chunks.Select(c => c.Object.Name));
        var last = terrain.Chunks[^1];
        // X1 and Y1 are exclusive ends, so the last chunk is 6 by 8 tiles and has 7 × 9 vertices,
        // since corners number one more than tiles on each axis.
        Assert.Equal((64, 32, 70, 40), (last.X0, last.Y0, last.X1, last.Y1));
        Assert.Equal(7 * 9, last.Mesh.VertexCount);
        Assert.All(terrain.Chunks, c => Assert.Same(terrain.Transform, c.Object.Transform.Parent));
    }

    [Fact]
    public void Chunks_are_never_smaller_than_four_tiles()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        // Set before Build, which cuts the chunks. Two is raised to 4, so 8 tiles give 2 chunks
        // per side and 4 in all; a size of 2 would have given 16.
        terrain.ChunkSize = 2;
        terrain.Build(TerrainMaps.Flat(8, 8));
        Assert.Equal(4, terrain.ChunkCount);
    }

    [Fact]
    public void Flat_ground_is_white_and_faces_up_with_cells_split_along_the_diagonal()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.Flat(5, 5));
        var mesh = terrain.ChunkMeshes[0];

        Assert.All(mesh.Colors, c => Assert.Equal(new Color32(255, 255, 255, 255), c.ToColor32()));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // Five tiles have six corners per row, so the first cell has corners 0, 1, 6 and 7. Both
        // triangles share the diagonal from 0 to 7, and their winding makes the ground face up.
        Assert.Equal(new[] { 0, 6, 7, 0, 7, 1 }, mesh.Triangles[..6]);
        Assert.Equal(6 * 25, mesh.Triangles.Length);
        Assert.Empty(mesh.Uv);
    }

    [Fact]
    public void A_corner_below_its_surroundings_is_shaded_darker()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        var data = TerrainMaps.Flat(8, 8, groundHeight: 2f);
        // Eight tiles have nine corners per row, so row 4, column 4 is at index 4 × 9 + 4 = 40. It
        // lies 0.25 below its neighbours.
        data.CornerHeights![(4 * 9) + 4] = 1.75f;
        terrain.Build(data);

        var vertex = terrain.ChunkMeshes[0].Colors[(4 * 9) + 4].ToColor32();
        Assert.Equal(178, vertex.R); // 1 − 1.2 × 0.25 = 0.7, 0.7 × 255 truncated
        Assert.True(terrain.ChunkMeshes[0].Normals[(4 * 9) + 3].X > 0f); // the neighbour leans towards the hollow
    }

    [Fact]
    public void Tile_bytes_slope_layer_and_tiling_are_kept_in_range()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        var data = TerrainMaps.Flat(2, 1, 3);
        // With three layers the valid indices are 0 to 2. The tile byte 200 is clamped to 2,
        // whereas the slope layer 3 is switched off as -1 instead of being clamped.
        data.TileLayers![0] = 200;
        data.SlopeLayer = 3;
        data.Layers![1].TilesPerRepeat = 0f;
        terrain.Build(data);

        Assert.Equal(2, terrain.IndexMap!.GetPixelData()[0]);
        Assert.Equal(-1f, terrain.Material!.GetFloat("_SlopeLayer"));
        var parameters = terrain.Material.GetVectorArray("_LayerParams")!;
        // The array has 16 entries however many layers are in use, and the unused ones stay zero.
        Assert.Equal(16, parameters.Length);
        Assert.Equal(0.25f, parameters[0].X);
        // X is the number of repeats per tile, so a zero for tiles per repeat cannot be divided by
        // directly. The result is 100, as 1 / 0.01 gives.
        Assert.Equal(100f, parameters[1].X, 1e-3f);
        Assert.Equal(Vector4.Zero, parameters[3]);
        Assert.Equal(new Vector4(2f, 1f, 0f, 0f), terrain.Material.GetVector("_MapSize"));
    }

    /// <summary>
    /// MacroPixels depends only on its size and seed, so no host or terrain is needed.
    /// </summary>
    [Fact]
    public void The_macro_map_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        var a = TileTerrainRenderer.MacroPixels(32, TileTerrainRenderer.MacroSeed);
        var b = TileTerrainRenderer.MacroPixels(32, TileTerrainRenderer.MacroSeed);
        var c = TileTerrainRenderer.MacroPixels(32, 1);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, p => Assert.Equal(255, p.A));
        Assert.True(a.Select(p => p.R).Distinct().Count() > 20, "the map should vary");
    }

    [Fact]
    public void The_macro_map_tiles_seamlessly_and_is_unreadable_once_built()
    {
        using var host = new HeadlessHost();
        var pixels = TileTerrainRenderer.MacroPixels(64, TileTerrainRenderer.MacroSeed);
        // Lattice values wrap, so the last column sits as close to the first as neighbouring columns do.
        var edge = Enumerable.Range(0, 64).Max(y => Math.Abs(pixels[(y * 64) + 63].G - pixels[y * 64].G));
        Assert.True(edge < 40, "the map should wrap around, edge jump " + edge);

        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.Flat(2, 2));
        // Nothing can read the pixels back from the built map, which is why the checks above use
        // MacroPixels directly.
        Assert.False(terrain.MacroMap!.IsReadable);
        Assert.Equal(128, terrain.MacroMap.Width);
    }

    [Fact]
    public void A_layer_texture_is_scaled_into_its_slice_and_a_layer_without_one_is_white()
    {
        using var host = new HeadlessHost();
        var texture = new Texture2D(2, 2);
        // Pixels run row by row from the bottom, so the first two are the dark bottom row and the
        // last two the light top row.
        texture.SetPixels32(new[] { new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 255), new Color32(200, 200, 200, 255), new Color32(200, 200, 200, 255) });
        var pixels = new Color32[16];

        TileTerrainRenderer.LayerSlice(new TileLayer { Texture = texture }, 4, pixels);
        Assert.Equal(0, pixels[0].R); // bottom row dark
        Assert.Equal(200, pixels[15].R); // top row light
        // Index 4 starts the second row of the slice. It samples the source at 1.5 × 2 / 4 - 0.5 =
        // 0.25 of the way up, giving about 50.
        Assert.InRange(pixels[4].R, 1, 199); // blended between

        // The buffer still holds the previous slice, so a layer without a texture must overwrite
        // each pixel with white.
        TileTerrainRenderer.LayerSlice(new TileLayer(), 4, pixels);
        Assert.All(pixels, p => Assert.Equal(new Color32(255, 255, 255, 255), p));

        // Once the texture is unreadable its pixels cannot be scaled. The slice falls back to
        // white and a log message names the layer.
        texture.Apply(makeNoLongerReadable: true);
        TileTerrainRenderer.LayerSlice(new TileLayer { Name = "rock", Texture = texture }, 4, pixels);
        Assert.All(pixels, p => Assert.Equal(new Color32(255, 255, 255, 255), p));
        Assert.Contains(host.Logged, l => l.Message.Contains("'rock'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The comparison is exact, so rounding counts too. Scaling 9 columns to 4 samples at 0.625,
    /// 2.875, 5.125 and 7.375, which skips column 4, and a 1 by 1 texture has no neighbour to blend
    /// with.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 8)] // scaled up, rows and columns unevenly
    [InlineData(4, 4, 8)] // doubled, as the painted ground is
    [InlineData(9, 7, 4)] // scaled down: some source rows are never read
    [InlineData(1, 1, 3)]
    public void A_slice_is_the_bilinear_blend_of_its_texture_at_every_pixel(int width, int height, int size)
    {
        using var host = new HeadlessHost();
        var texture = Noise(width, height, 7);
        var pixels = new Color32[size * size];

        TileTerrainRenderer.LayerSlice(new TileLayer { Texture = texture }, size, pixels);

        Assert.Equal(BlendPixelByPixel(texture, size), pixels);
    }

    [Fact]
    public void A_slice_scaled_ahead_is_taken_once_and_a_texture_changed_since_is_scaled_again()
    {
        using var host = new HeadlessHost();
        var texture = Noise(6, 6, 3);
        var layer = new TileLayer { Texture = texture };
        var pixels = new Color32[16];

        // Scaling ahead must not change the outcome: LayerSlice has to give the same pixels as a
        // blend made on the spot.
        TileTerrainRenderer.PrepareLayerSlice(texture, 4);
        TileTerrainRenderer.LayerSlice(layer, 4, pixels);
        Assert.Equal(BlendPixelByPixel(texture, 4), pixels);

        TileTerrainRenderer.PrepareLayerSlice(texture, 4);
        texture.SetPixels32(Noise(6, 6, 11).GetPixels32());
        // Apply raises the texture's version, which marks the slice prepared from the old pixels
        // as out of date.
        texture.Apply();
        TileTerrainRenderer.LayerSlice(layer, 4, pixels);
        Assert.Equal(BlendPixelByPixel(texture, 4), pixels);

        TileTerrainRenderer.PrepareLayerSlice(texture, 8); // another edge: not taken for this one
        TileTerrainRenderer.LayerSlice(layer, 4, pixels);
        Assert.Equal(BlendPixelByPixel(texture, 4), pixels);
    }

    [Fact]
    public void Layers_sharing_one_texture_all_take_its_slice_scaled_ahead()
    {
        using var host = new HeadlessHost();
        var texture = Noise(6, 6, 5);
        // Worked out before the pixels change, so it holds what the prepared slice should contain.
        var ahead = BlendPixelByPixel(texture, 4);
        TileTerrainRenderer.PrepareLayerSlice(texture, 4);

        // New pixels not yet applied leave the texture's version as it was: a slice scaled now would show them.
        texture.SetPixels32(Noise(6, 6, 17).GetPixels32());
        // Each layer gets a fresh buffer. Because the texture now holds other pixels, a match with
        // the earlier blend can only come from the prepared slice.
        foreach (var name in new[] { "grass", "grass_low", "grass_tall" })
        {
            var pixels = new Color32[16];
            TileTerrainRenderer.LayerSlice(new TileLayer { Name = name, Texture = texture }, 4, pixels);
            Assert.Equal(ahead, pixels);
        }
    }

    /// <summary>
    /// Makes a repeatable texture: the same size and seed give the same pixels, and neighbouring
    /// pixels differ sharply, so a blend of the wrong ones is easy to catch.
    /// </summary>
    private static Texture2D Noise(int width, int height, int seed)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        var state = (uint)seed;
        for (var i = 0; i < pixels.Length; i++)
        {
            // Relies on uint arithmetic wrapping on overflow. Each state supplies the four channel
            // bytes of one pixel, alpha included.
            state = (state * 1664525u) + 1013904223u;
            pixels[i] = new Color32((byte)(state >> 24), (byte)(state >> 16), (byte)(state >> 8), (byte)state);
        }

        texture.SetPixels32(pixels);
        return texture;
    }

    // The blend worked out for each output pixel on its own: across its two source rows, then between them.
    private static Color32[] BlendPixelByPixel(Texture2D source, int size)
    {
        var src = source.GetPixels32();
        int w = source.Width, h = source.Height;
        var into = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            // Maps the centre of an output row to a source row. From 4 rows to 8, row 1 gives 1.5
            // × 4 / 8 - 0.5 = 0.25, and row 0 gives -0.25, which is clamped to 0. The clamp also
            // keeps the value non-negative, so the cast below rounds down.
            var sy = Math.Clamp((((y + 0.5f) * h) / size) - 0.5f, 0f, h - 1);
            // The upper row is capped at the last one, so at the edge both rows are the same and
            // the blend leaves the value unchanged.
            int y0 = (int)sy, y1 = Math.Min(y0 + 1, h - 1);
            for (var x = 0; x < size; x++)
            {
                var sx = Math.Clamp((((x + 0.5f) * w) / size) - 0.5f, 0f, w - 1);
                int x0 = (int)sx, x1 = Math.Min(x0 + 1, w - 1);
                Color a = Color32.Lerp(src[(y0 * w) + x0], src[(y0 * w) + x1], sx - x0);
                Color b = Color32.Lerp(src[(y1 * w) + x0], src[(y1 * w) + x1], sx - x0);
                into[(y * size) + x] = Color.Lerp(a, b, sy - y0).ToColor32();
            }
        }

        return into;
    }

    [Fact]
    public void Building_again_leaves_nothing_of_the_first_build_behind()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        // The first map has water, so the build creates the water object and its material as well
        // as the chunks.
        terrain.Build(TerrainMaps.WithWater(40, 40, (5, 5)));
        var oldMaterial = terrain.Material!;
        var oldWater = terrain.WaterMaterial!;
        var oldMeshes = terrain.ChunkMeshes.ToArray();
        var oldMaps = new[] { terrain.IndexMap!, terrain.FogMap!, terrain.MacroMap! };
        var oldArray = terrain.LayerArray!;
        // The references are collected before the second build, which replaces what the terrain
        // exposes.
        var oldChunkObjects = terrain.Chunks.Select(c => c.Object).Append(terrain.WaterObject!).ToArray();

        terrain.Build(TerrainMaps.Flat(10, 10));
        // The step lets pending destruction finish before the old objects are checked.
        host.Step();

        Assert.True(oldMaterial.IsDestroyed && oldWater.IsDestroyed && oldArray.IsDestroyed);
        Assert.All(oldMeshes, m => Assert.True(m.IsDestroyed));
        Assert.All(oldMaps, m => Assert.True(m.IsDestroyed));
        Assert.All(oldChunkObjects, o => Assert.True(o.IsDestroyed));
        // A 10 by 10 map fits in one chunk, so the single child is that chunk and neither old
        // chunks nor the water object remain.
        Assert.Equal(1, terrain.Transform.ChildCount);
        Assert.Null(terrain.WaterObject);
    }

    [Fact]
    public void One_water_tile_gives_a_three_by_three_water_surface_at_the_water_level_with_depths()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.WithWater(9, 9, (4, 4)));

        var mesh = terrain.WaterMesh!;
        // The surface reaches one tile beyond the water tile on each side: 3 × 3 tiles have 4 × 4
        // = 16 vertices and 9 × 2 = 18 triangles.
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(18, mesh.Triangles.Length / 3);
        Assert.All(mesh.Vertices, v => Assert.Equal(0.5f, v.Y));
        // The first texture coordinate is the water depth, level minus ground: 0.5 - 1 = -0.5.
        // Negative values mean dry ground.
        Assert.All(mesh.Uv, uv => Assert.Equal(-0.5f, uv.X)); // flat ground at 1 stands above the water
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector4(9f, 9f, 0f, 0f), terrain.WaterMaterial!.GetVector("_MapSize"));
        Assert.True(terrain.WaterObject!.ActiveSelf);
    }

    [Fact]
    public void The_water_surface_moves_with_the_game_clock_and_stands_still_while_paused()
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = 0.1f });
        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.WithWater(9, 9, (4, 4)));
        host.Step(5);
        float moving = terrain.WaterTime;
        // Five steps of 0.1 s put both clocks at about 0.5 s.
        Assert.Equal((float)Time.Elapsed, moving, 1e-3f);
        Assert.True(moving > 0f);

        Time.TimeScale = 0f;
        host.Step(5);
        // Compared without tolerance, since a paused clock must not add even a small amount.
        Assert.Equal(moving, terrain.WaterTime);
        Time.TimeScale = 1f;
        host.Step(1);
        Assert.True(terrain.WaterTime > moving);
    }

    [Fact]
    public void Without_water_no_water_object_is_made_and_a_later_dry_build_switches_it_off()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        var noLevel = TerrainMaps.WithWater(9, 9, (4, 4));
        // NaN as the level means no water, even though the map still has a water tile.
        noLevel.WaterLevel = float.NaN;
        terrain.Build(noLevel);
        Assert.Null(terrain.WaterObject);

        terrain.Build(TerrainMaps.WithWater(9, 9, (4, 4)));
        terrain.SetTileLayer(4, 4, 0);
        terrain.ApplyChanges();
        // Removing the last water tile by an edit keeps the object but makes it inactive, unlike a
        // build without water, where it is null.
        Assert.False(terrain.WaterObject!.ActiveSelf);
    }

    [Fact]
    public void Tile_edits_mark_only_real_changes_and_show_in_one_batch()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.WithWater(9, 9, (4, 4)));
        // The version counts uploads of the index map, so it tells whether a batch really changed
        // the texture.
        var indexVersion = terrain.IndexMap!.Version;

        terrain.SetTileLayer(1, 1, 0); // already land
        Assert.False(terrain.IsWaterDirty);
        terrain.ApplyChanges();
        Assert.Equal(indexVersion, terrain.IndexMap.Version);

        terrain.SetTileLayer(1, 1, 9); // clamped to the water layer
        terrain.SetTileLayer(2, 1, 1);
        Assert.True(terrain.IsWaterDirty);
        // Tiles are stored row by row, so tile (1, 1) of a map 9 wide is at index 10.
        Assert.Equal(0, terrain.IndexMap.GetPixelData()[(1 * 9) + 1]); // not shown before the batch
        terrain.ApplyChanges();

        // Two edits raise the version by one: they are uploaded together.
        Assert.Equal(indexVersion + 1, terrain.IndexMap.Version);
        Assert.Equal(1, terrain.IndexMap.GetPixelData()[(1 * 9) + 1]);
        Assert.False(terrain.IsWaterDirty);
        // The new water tile at (1, 1) adds surface beyond the 16 vertices around the first one.
        Assert.True(terrain.WaterMesh!.VertexCount > 16);
    }

    /// <summary>
    /// Four chunks of 32 tiles are numbered along X first. Chunk 0 ends at corner 32 and an edit
    /// reaches two corners, so an edit at 34 still touches it (34 - 2 = 32), while one at 35
    /// reaches only to 33.
    /// </summary>
    [Theory]
    [InlineData(16, 16, new[] { 0 })] // the middle of the first chunk
    [InlineData(33, 16, new[] { 0, 1 })] // within two corners of the border: both
    [InlineData(34, 16, new[] { 0, 1 })]
    [InlineData(35, 16, new[] { 1 })]
    [InlineData(32, 32, new[] { 0, 1, 2, 3 })]
    public void A_corner_edit_refills_the_chunks_it_reaches(int vx, int vy, int[] chunks)
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.Flat(64, 64));
        var versions = terrain.ChunkMeshes.Select(m => m.Version).ToArray();

        terrain.SetCornerHeight(vx, vy, 3f);
        Assert.Equal(3f, terrain.GroundHeightAt(vx, vy)); // the query sees it before the batch
        // The meshes wait for ApplyChanges, so several edits cost one refill per chunk.
        Assert.Equal(versions, terrain.ChunkMeshes.Select(m => m.Version));
        terrain.ApplyChanges();

        var changed = Enumerable.Range(0, versions.Length).Where(i => terrain.ChunkMeshes[i].Version != versions[i]);
        Assert.Equal(chunks, changed);
        Assert.Empty(terrain.DirtyChunks);
    }

    /// <summary>
    /// Heights are stored row by row: 1 at (0, 0), 2 at (1, 0), 3 at (0, 1) and 4 at (1, 1). At
    /// (0.25, 1) only the far row counts: 3 + 0.25 × (4 - 3) = 3.25. Points off the map are clamped
    /// to its edge, so (50, 50) gives 4.
    /// </summary>
    [Theory]
    [InlineData(-5f, -5f, 1f)] // off the map: the corner (0, 0)
    [InlineData(0.5f, 0.5f, 2.5f)] // the middle of four corners 1, 2, 3, 4
    [InlineData(1f, 0f, 2f)]
    [InlineData(0.25f, 1f, 3.25f)]
    [InlineData(50f, 50f, 4f)]
    public void Ground_height_blends_the_four_corners_around_a_point(float x, float z, float expected)
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        var data = TerrainMaps.Flat(1, 1);
        data.CornerHeights = new[] { 1f, 2f, 3f, 4f };
        terrain.Build(data);

        Assert.Equal(expected, terrain.GroundHeightAt(x, z), 1e-3f);
    }

    [Fact]
    public void Fog_is_shown_at_once_and_a_wrong_length_is_refused_without_change()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        terrain.Build(TerrainMaps.Flat(3, 2));
        var fog = new byte[] { 0, 255, 10, 20, 30, 40 };

        // Fog does not wait for ApplyChanges. It needs one byte per tile, here 3 × 2 = 6.
        terrain.SetFog(fog);
        Assert.Equal(fog, terrain.FogMap!.GetPixelData().ToArray());

        var error = Assert.Throws<ArgumentException>(() => terrain.SetFog(new byte[5]));
        Assert.Equal("fogPerTile", error.ParamName);
        Assert.StartsWith("Expected 6 fog values, got 5.", error.Message, StringComparison.Ordinal);
        // The length is checked before anything is written, so the earlier fog survives the
        // refused call.
        Assert.Equal(fog, terrain.FogMap.GetPixelData().ToArray());
    }

    [Fact]
    public void A_tap_ray_finds_the_ground_through_the_chunk_colliders()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        var data = TerrainMaps.Flat(70, 40, groundHeight: 1f);
        terrain.Build(data);
        // The raised corner belongs to the last chunk, so the first ray also shows that an edit
        // updates the collider and not just the visible mesh.
        terrain.SetCornerHeight(66, 35, 3f);
        terrain.ApplyChanges();
        host.Step();

        Assert.True(Raycasts.Raycast(new Ray(new Vector3(66f, 50f, 35f), -Vector3.UnitY), out var hit, 1000f));
        Assert.Equal(3f, hit.Point.Y, 1e-3f);
        Assert.Equal("Terrain Chunk 2,1", hit.Transform.SceneObject.Name);
        // A slanted ray over untouched ground: falling 49 units to height 1 carries it to about
        // (19.8, 14.9), where the collider and the height query must agree.
        Assert.True(Raycasts.Raycast(new Ray(new Vector3(10f, 50f, 10f), new Vector3(0.2f, -1f, 0.1f)), out hit, 1000f));
        Assert.Equal(terrain.GroundHeightAt(hit.Point.X, hit.Point.Z), hit.Point.Y, 1e-3f);
    }

    [Fact]
    public void Grid_strength_and_quality_switches_reach_the_material()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        // The strength is held by the material, so before the first build there is nowhere to keep
        // it and it reads back as 0.
        terrain.GridStrength = 0.5f; // nothing built: ignored
        Assert.Equal(0f, terrain.GridStrength);

        terrain.Build(TerrainMaps.WithWater(6, 6, (2, 2)));
        terrain.GridStrength = 3f;
        terrain.SimpleTerrain = true;
        terrain.SimpleWater = true;

        // The value 3 was clamped to 1.
        Assert.Equal(1f, terrain.GridStrength);
        Assert.True(terrain.Material!.IsKeywordEnabled("_TERRAIN_SIMPLE"));
        Assert.True(terrain.WaterMaterial!.IsKeywordEnabled("_WATER_SIMPLE"));
        terrain.SimpleTerrain = false;
        Assert.False(terrain.Material.IsKeywordEnabled("_TERRAIN_SIMPLE"));
    }

    [Fact]
    public void A_template_material_is_copied_and_renamed()
    {
        using var host = new HeadlessHost();
        var terrain = NewTerrain();
        var template = new Material(ShaderLibrary.Lit) { Name = "Template" };
        // Given before Build, which makes its copy from the template. The template's own name must
        // stay as it was, since other users may share it.
        terrain.SetMaterials(template, null);
        terrain.Build(TerrainMaps.Flat(4, 4));

        Assert.NotSame(template, terrain.Material);
        Assert.Equal("Tile Terrain (runtime)", terrain.Material!.Name);
        Assert.Same(ShaderLibrary.Lit, terrain.Material.Shader);
        Assert.Equal("Template", template.Name);
    }

    /// <summary>
    /// The component lives on a scene object, so callers start a HeadlessHost first. The terrain
    /// has nothing to show until Build is called.
    /// </summary>
    private static TileTerrainRenderer NewTerrain() => new SceneObject("Terrain").AddComponent<TileTerrainRenderer>();
}
