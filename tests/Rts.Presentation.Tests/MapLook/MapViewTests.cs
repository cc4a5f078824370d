/*
 * Pins how MapView turns the simulation's map into terrain data, textures and materials, and how
 * it follows later changes. Most tests build a MapLookWorld, choose its palette and then call
 * NewMapView, so the palette has to be set first. Some read the plain result of ToTerrainData,
 * others the live renderer or its layer index texture. Changes to roads and heights show only
 * after a host step, while the grid lines setting acts at once.
 */
using MobileKit.Terrain;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.MapLook;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using SimCore;

namespace Rts.Presentation.Tests.MapLook;

public class MapViewTests
{
    /// <summary>
    /// Rows run along y and letters along x, so tile (x, y) is at index y * 5 + x. The bottom row
    /// is all grass, which leaves room to lay roads.
    /// </summary>
    private static readonly string[] Lake =
    {
        "ggccw",
        "ggcww",
        "ggggg",
    };

    /// <summary>
    /// Layers follow the order of the terrain types, with the road types after them. With three
    /// terrains the first road is layer 3, and a tile with a road takes that layer in place of its
    /// ground.
    /// </summary>
    [Fact]
    public void Terrains_and_roads_each_get_a_layer_with_the_slope_and_water_layers_marked()
    {
        using var world = new MapLookWorld(Lake, Terrains("grass", "cliff", "water"));
        RoadDef road = world.Data.Roads.Get("road_worn");
        world.Map.SetRoadTypes(new[] { road });
        world.Map.SetRoad(new TileCoord(1, 2), road);
        world.Palette = null;
        MapView view = world.NewMapView();

        TileTerrainData data = view.ToTerrainData(null);
        Assert.Equal(new[] { "grass", "cliff", "water", "road_worn" }, data.Layers!.Select(l => l.Name));
        Assert.Equal(1, data.SlopeLayer);
        Assert.Equal(new[] { false, false, true, false }, data.Layers!.Select(l => l.IsWater));
        Assert.Equal(3, data.TileLayers![(2 * 5) + 1]);
        Assert.Equal(2, data.TileLayers[4]);
        Assert.Equal(0, data.TileLayers[0]);
        // No water level is passed on as NaN. A given one is turned into scene units, 256 to the
        // unit, so -128 becomes -0.5.
        Assert.True(float.IsNaN(data.WaterLevel));
        Assert.Equal(-0.5f, view.ToTerrainData(-128).WaterLevel);
        Assert.Equal(3f, data.Layers![3].TilesPerRepeat);
    }

    [Fact]
    public void Missing_textures_warn_once_per_terrain_and_fall_back_to_the_terrain_colour()
    {
        using var world = new MapLookWorld(Lake, Terrains("grass", "cliff", "water"));
        world.Palette = null;
        MapView view = world.NewMapView(textures: _ => null);
        // Counted before the direct ToTerrainData call, so these are the warnings raised while
        // NewMapView set up the map. Terrains that name no texture have nothing to look up and
        // must not warn.
        int warnings = world.Test.Warnings.Count(w => w.StartsWith("[Map] Terrain '", StringComparison.Ordinal));
        Assert.Equal(world.Map.Palette.Count(t => !string.IsNullOrEmpty(t.Texture)), warnings);

        TileTerrainData data = view.ToTerrainData(null);
        Assert.Equal(MapView.ParseColor(world.Terrain("grass").Color), data.Layers![0].Tint);
        Assert.Null(data.Layers[0].Texture);
        Assert.Contains("[Map] Terrain 'grass': texture 'Resources/Terrain/grass' not found; using its colour.", world.Test.Warnings);
    }

    [Fact]
    public void With_a_palette_untextured_layers_take_the_planet_ground_colour()
    {
        using var world = new MapLookWorld(Lake, Terrains("grass", "cliff", "water"));
        var palette = new AlienPalette(42);
        world.Palette = palette;
        // The loader finds nothing, so every layer has to fall back to a colour. The palette then
        // decides it, starting from the terrain's own colour.
        MapView view = world.NewMapView(-64, _ => null);

        TileTerrainData data = view.ToTerrainData(-64);
        for (int i = 0; i < 3; i++)
        {
            TerrainTypeDef t = world.Map.Palette[i];
            Assert.Equal(palette.GroundColor(t.Id, MapView.ParseColor(t.Color)), data.Layers![i].Tint);
        }
    }

    /// <summary>
    /// Text that is no colour, empty text and null must all give magenta (1, 0, 1) and not throw,
    /// so that bad data stands out on the map.
    /// </summary>
    [Theory]
    [InlineData("#8A7A66", 0x8A / 255f, 0x7A / 255f, 0x66 / 255f)]
    [InlineData("not a colour", 1f, 0f, 1f)]
    [InlineData("", 1f, 0f, 1f)]
    [InlineData(null, 1f, 0f, 1f)]
    public void Colour_texts_parse_and_bad_ones_show_magenta(string? text, float r, float g, float b)
    {
        Color c = MapView.ParseColor(text);
        Assert.Equal((r, g, b), (c.R, c.G, c.B), new ColorComparer());
    }

    [Fact]
    public void A_road_laid_in_the_match_moves_its_tile_to_the_road_layer_at_the_next_late_frame()
    {
        using var world = new MapLookWorld(Lake, Terrains("grass", "cliff", "water"));
        RoadDef road = world.Data.Roads.Get("road_worn");
        world.Map.SetRoadTypes(new[] { road });
        MapView view = world.NewMapView();
        // A step of no time lets the first frame run, so the later change can come only from the
        // road.
        world.Host.StepSeconds(0f);
        Assert.Equal(0, IndexMap(view)[(2 * 5) + 3]);

        world.Map.SetRoad(new TileCoord(3, 2), road);
        // Laying the road changes the simulation's map alone; the index texture is brought up to
        // date in the step that follows.
        Assert.Equal(0, IndexMap(view)[(2 * 5) + 3]);
        world.Host.Step(1);
        Assert.Equal(3, IndexMap(view)[(2 * 5) + 3]);
    }

    [Fact]
    public void A_lowered_corner_is_shown_after_the_next_late_frame_and_the_rest_stay()
    {
        using var world = MapLookWorld.Plain(6, 6);
        MapView view = world.NewMapView();
        world.Host.StepSeconds(0f);
        TileTerrainRenderer terrain = view.Terrain!;
        float before = terrain.GroundHeightAt(3f, 3f);

        // The drop of 256 height units is one scene unit. HeightsChanged comes after the edit, and
        // (1, 1) lies outside the four tiles that meet at corner (3, 3), so it must keep its
        // height.
        world.Map.SetVertexHeight(3, 3, world.Map.GetVertexHeight(3, 3) - 256);
        world.Map.HeightsChanged();
        world.Host.Step(1);

        Assert.Equal(before - 1f, terrain.GroundHeightAt(3f, 3f), 1e-4f);
        Assert.Equal(before, terrain.GroundHeightAt(1f, 1f), 1e-4f);
    }

    [Fact]
    public void The_grid_lines_setting_shows_lines_on_the_plain_ground_material()
    {
        using var world = MapLookWorld.Plain(4, 4);
        world.Settings.GridLines = false;
        MapView view = world.NewMapView();
        Assert.Equal(0f, view.Terrain!.GridStrength);

        // No step or rebuild lies between the switch and the check: the renderer has to react to
        // the setting itself.
        world.Settings.GridLines = true;
        Assert.Equal(MobileKit.Terrain.TerrainShaders.DefaultGridStrength, view.Terrain.GridStrength, 1e-4f);
        world.Settings.GridLines = false;
    }

    [Fact]
    public void The_grid_lines_setting_switches_between_the_material_strength_and_none()
    {
        // The template copies a finished ground material and gets its own strength, 0.3, to tell
        // it apart from the default.
        using var world = MapLookWorld.Plain(4, 4);
        var template = new Material(world.NewMapView().Terrain!.Material!);
        template.SetFloat("_GridStrength", 0.3f);
        var view = new SceneObject("Map").AddComponent<MapView>();
        view.TerrainMaterial = template;
        // Building with the lines off sets the strength to 0, yet 0.3 must be remembered for when
        // they come on.
        view.Settings.GridLines = false;
        view.Build(world.Map, null);
        Material ground = view.Terrain!.Material!;
        Assert.Equal(0f, view.Terrain.GridStrength);

        view.Settings.GridLines = true;
        Assert.Equal(0.3f, view.Terrain.GridStrength, 1e-4f);
        // A second build must not lose the remembered strength: off and on again still has to give
        // 0.3.
        view.Build(world.Map, null);
        view.Settings.GridLines = false;
        Assert.Equal(0f, view.Terrain.GridStrength);
        view.Settings.GridLines = true;
        Assert.Equal(0.3f, view.Terrain.GridStrength, 1e-4f);
        Assert.NotNull(ground);
    }

    [Fact]
    public void The_planet_water_colours_reach_the_runtime_water_material()
    {
        using var world = new MapLookWorld(Lake, Terrains("grass", "cliff", "water"));
        var palette = new AlienPalette(8);
        // The palette is turned to acid before the view is built, so the material is made with the
        // changed colours.
        palette.MakeAcid();
        world.Palette = palette;
        MapView view = world.NewMapView(0);
        Material? water = view.Terrain!.WaterMaterial;
        Assert.NotNull(water);
        // A water shader need not have these colour properties; without them there is no colour to
        // compare.
        if (water!.HasProperty("_DeepColor"))
            Assert.Equal(palette.DeepWater, water.GetColor("_DeepColor"));
        if (water.HasProperty("_ShallowColor"))
            Assert.Equal(palette.ShallowWater, water.GetColor("_ShallowColor"));
    }

    /// <summary>
    /// Seed 0 stands for a map without a palette. TexturePaths has to name exactly what a build
    /// asks for, or textures prepared ahead would be missed or wasted.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(8)]
    public void The_textures_painted_ahead_are_the_ones_the_map_loads(int seed)
    {
        using var world = new MapLookWorld(Lake, Terrains("grass", "cliff", "water"));
        RoadDef road = world.Data.Roads.Get("road_worn");
        world.Map.SetRoadTypes(new[] { road });
        AlienPalette? palette = seed == 0 ? null : new AlienPalette(seed);
        world.Palette = palette;
        var loaded = new List<string>();
        // The loader notes each path and returns a tiny texture, so no lookup counts as missing.
        world.NewMapView(textures: path =>
        {
            loaded.Add(path);
            return new Texture2D(1, 1);
        });

        IEnumerable<string> ahead = MapView.TexturePaths(world.Map.Palette, world.Map.RoadTypes, palette);
        Assert.NotEmpty(loaded);
        // Both sides are compared as sorted sets, since neither the load order nor repeated
        // requests matter here.
        Assert.Equal(loaded.Distinct().Order(StringComparer.Ordinal), ahead.Distinct().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Keeps the order of the ids, which becomes the layer order the tests count on.
    /// </summary>
    internal static TerrainTypeDef[] Terrains(params string[] ids) =>
        ids.Select(id => UiTextsData.Core.TerrainTypes.Get(id)).ToArray();

    /// <summary>
    /// Reads the texture afresh on each call, one layer number per tile, row by row.
    /// </summary>
    private static byte[] IndexMap(MapView view) =>
        view.Terrain!.Material!.GetTexture("_LayerIndexMap")!.GetPixelData().ToArray();

    /// <summary>
    /// The tolerance of 0.001 forgives float rounding but is smaller than one colour step, 1 / 255
    /// = 0.0039, so neighbouring byte values still differ.
    /// </summary>
    private sealed class ColorComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal but could hash apart, so all share one hash.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
