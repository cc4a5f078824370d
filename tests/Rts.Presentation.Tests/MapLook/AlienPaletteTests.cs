/*
 * Checks that an AlienPalette derives a whole planet look from one seed, and that it recolours
 * terrain layers, ground, rocks and water by terrain id. Most tests build a palette, let it change
 * a TileLayer or return a colour, and compare that with a value worked out from the palette's own
 * properties. Range tests run over the shared Seeds list. The fixed RockTint colours, which do not
 * depend on a seed, are checked near the end.
 */
using MobileKit.Terrain;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.MapLook;

namespace Rts.Presentation.Tests.MapLook;

public class AlienPaletteTests
{
    /// <summary>
    /// A spread of 400 fixed seeds from -1000 to 3158681, so a failure can be repeated.
    /// </summary>
    private static readonly int[] Seeds = Enumerable.Range(0, 400).Select(i => i * 7919 - 1000).ToArray();

    [Fact]
    public void The_same_seed_gives_the_same_planet_in_every_field()
    {
        // Zero, a negative number and the largest int are included because a seed may be any int.
        foreach (int seed in new[] { 0, 1, -5, 20260927, int.MaxValue })
        {
            var a = new AlienPalette(seed);
            var b = new AlienPalette(seed);
            Assert.Equal(Fields(a), Fields(b));
            Assert.Equal(seed, a.Seed);
        }

        // Shows that the comparison can fail at all: two seeds must give different text.
        Assert.NotEqual(Fields(new AlienPalette(1)), Fields(new AlienPalette(2)));
    }

    // The first draws, followed by hand: the hue pick draws its index before its offset, and only a non-zero
    // quarter draw spends a pick on the soil; a seed of each kind is checked so the later draws stay in step.
    [Fact]
    public void The_first_draws_come_in_their_fixed_order_for_both_soil_branches()
    {
        bool sawPick = false, sawRange = false;
        foreach (int seed in Seeds)
        {
            // This generator has the same seed as the palette below, so every draw must come in
            // the same order and number as in the constructor. A draw added or moved there shifts
            // all the later values.
            var r = new LookRandom(seed);
            float Range(float lo, float hi) => ((hi - lo) * (float)r.NextDouble()) + lo;
            // C# evaluates the left operand first, so the index is drawn before the offset of up
            // to 10 degrees either way.
            float Pick() => AlienPalette.AlienHues[r.Next(12)] + Range(-10f, 10f);

            // Subtracting 85 turns the picked hue into a shift from that hue: a pick of 200 gives
            // a shift of 115.
            float grass = Pick() - 85f;
            // Three draws in four pick an alien hue for the soil, and the fourth keeps it within
            // 15 degrees of its own.
            bool soilPick = r.Next(4) != 0;
            float soil = soilPick ? Pick() - 28f : Range(-15f, 15f);
            // Sand is drawn relative to the soil, so the two stay within 20 degrees of each other.
            float sand = soil + Range(-20f, 20f);
            float grassSaturation = Range(0.9f, 1.25f);

            var p = new AlienPalette(seed);
            // Exact equality is meant here, since the same draws go through the same arithmetic.
            Assert.Equal(grass, p.GrassShift);
            Assert.Equal(soil, p.SoilShift);
            Assert.Equal(sand, p.SandShift);
            Assert.Equal(grassSaturation, p.GrassSaturation);
            if (!soilPick)
                Assert.InRange(p.SoilShift, -15f, 15f);
            sawPick |= soilPick;
            sawRange |= !soilPick;
        }

        // Guards the seed list: if it reached only one soil branch, the other would go unchecked.
        Assert.True(sawPick && sawRange);
    }

    [Fact]
    public void Every_seed_draws_values_inside_their_ranges()
    {
        foreach (int seed in Seeds)
        {
            var p = new AlienPalette(seed);
            Assert.Equal(4, p.TreeShapes.Count);
            Assert.Equal(4, p.TreeShapes.Distinct().Count());
            Assert.All(p.TreeShapes, t => Assert.Contains(t, AlienPalette.TreePool));

            Assert.Equal(7, p.PlantKinds.Count);
            // The first six kinds are stored as pairs, two different ones from each of the three
            // groups in order, and index 6 is the water plant.
            for (int g = 0; g < 3; g++)
            {
                var picked = p.PlantKinds.Skip(2 * g).Take(2).ToList();
                Assert.Equal(2, picked.Distinct().Count());
                Assert.All(picked, k => Assert.Contains(k, AlienPalette.PlantGroups[g]));
            }

            Assert.Contains(p.PlantKinds[6], new[] { "lotus", "plant14" });

            Assert.InRange(p.TreeScaleMin, 0.55f, 1.05f);
            Assert.True(p.TreeScaleMax <= 1.9f);
            // The largest scale is at least 0.15 above the smallest unless the cap of 1.9 cut it
            // short, and the small tolerance allows for float rounding.
            Assert.True(p.TreeScaleMax >= p.TreeScaleMin + 0.15f - 1e-5f || p.TreeScaleMax == 1.9f);
            Assert.InRange(p.PlantDensity, 0.6f, 1.4f);
            Assert.InRange(p.WaterHue, 0f, 360f);
            Assert.InRange(p.RockHue, 0f, 360f);
            Assert.InRange(p.CliffHue, 0f, 360f);
            // Texture, scale and brightness must come from the same row of the table, not be mixed
            // from several.
            Assert.Contains(AlienPalette.Grasses, g => g.Texture == p.GrassTexture && g.Scale == p.GrassScale && g.Brightness == p.GrassBrightness);

            Assert.Equal(8, p.LeafShades.Count);
            for (int i = 1; i < 8; i++)
                Assert.True(p.LeafShades[i].MaxColorComponent < p.LeafShades[i - 1].MaxColorComponent, "leaf shades go from light to dark");
        }
    }

    /// <summary>
    /// The hue may lie outside 0 to 360 and is wrapped, so -90 becomes 270, which is 0.75 on the
    /// HSV scale.
    /// </summary>
    [Theory]
    [InlineData(30f, 0.4f, 1.1f)]
    [InlineData(200f, 0.6f, 0.95f)]
    [InlineData(-90f, 0.3f, 1.05f)]
    [InlineData(400f, 0f, 0.5f)]
    public void A_stone_tint_keeps_its_hue_and_has_the_asked_mean_brightness(float hue, float saturation, float brightness)
    {
        Color c = AlienPalette.StoneTint(hue, saturation, brightness);
        Assert.Equal(brightness, (c.R + c.G + c.B) / 3f, 1e-4f);
        // With no saturation the tint is a grey, which has no hue to compare.
        if (saturation > 0f)
            Assert.Equal(AlienPalette.Wrap(hue) / 360f, c.ToHsv().H, 1e-3f);
    }

    [Fact]
    public void An_acid_planet_has_green_water_whatever_the_seed()
    {
        foreach (int seed in Seeds.Take(20))
        {
            var p = new AlienPalette(seed);
            // MakeAcid changes the palette in place and overrides the water values the seed had
            // drawn.
            p.MakeAcid();
            Assert.Equal(82f, p.WaterHue);
            Assert.Equal(0.9f, p.WaterSaturation);
            Assert.Equal(82f / 360f, p.DeepWater.ToHsv().H, 1e-4f);
            Assert.Equal(0.45f, p.ShallowWater.A);
            Assert.Equal(0.92f, p.DeepWater.A);
            Assert.Equal(0.85f, p.Foam.A);
        }
    }

    /// <summary>
    /// The brightness in each row is an extra factor for that grass height, on top of the planet's
    /// own, so grass_tall expects 0.5 times GrassBrightness times 0.85. Soil layers keep their tint
    /// and repeat.
    /// </summary>
    [Theory]
    [InlineData("grass", 1f, true)]
    [InlineData("grass_low", 1.07f, true)]
    [InlineData("grass_tall", 0.85f, true)]
    [InlineData("dirt", 1f, false)]
    [InlineData("mud", 1f, false)]
    [InlineData("sand", 1f, false)]
    public void Grass_and_soil_layers_take_the_planet_shift_and_saturation(string id, float brightness, bool grass)
    {
        var p = new AlienPalette(77);
        var layer = new TileLayer { Tint = new Color(0.5f, 0.5f, 0.5f, 0.3f), TilesPerRepeat = 4f };
        p.Apply(layer, id);

        float shift = grass ? p.GrassShift : id == "sand" ? p.SandShift : p.SoilShift;
        Assert.Equal(shift, layer.HueShift);
        Assert.Equal(grass ? p.GrassSaturation : p.SoilSaturation, layer.Saturation);
        float f = grass ? p.GrassBrightness * brightness : 1f;
        Assert.Equal(0.5f * f, layer.Tint.R, 1e-5f);
        // Alpha must pass through untouched, whatever happens to the colour channels.
        Assert.Equal(0.3f, layer.Tint.A);
        Assert.Equal(grass ? 4f * p.GrassScale : 4f, layer.TilesPerRepeat);
    }

    [Theory]
    [InlineData("rock")]
    [InlineData("cliff")]
    [InlineData("rubble")]
    public void Stone_layers_are_tinted_and_keep_their_hue_and_saturation(string id)
    {
        var p = new AlienPalette(123);
        var layer = new TileLayer { Tint = new Color(0.5f, 1f, 1f, 0.25f) };
        p.Apply(layer, id);

        Color by = id == "rock" ? p.HighlandTint : id == "cliff" ? p.CliffTint : p.RubbleTint;
        // The tint is multiplied in channel by channel, while the layer's own alpha of 0.25 is
        // kept.
        Assert.Equal(new Color(0.5f * by.R, by.G, by.B, 0.25f), layer.Tint);
        Assert.Equal(0f, layer.HueShift);
        Assert.Equal(1f, layer.Saturation);
    }

    [Fact]
    public void The_water_layer_turns_from_the_seabed_hue_by_the_short_way()
    {
        foreach (int seed in Seeds.Take(50))
        {
            var p = new AlienPalette(seed);
            var layer = new TileLayer();
            p.Apply(layer, "water");
            // The raw difference between two hues can exceed half a turn; a difference of 200, for
            // example, has to be applied as -160.
            Assert.InRange(layer.HueShift, -180f, 180f);
            // The shift may differ from the raw difference by a full turn, so both are compared
            // modulo 360; the remainder also turns a wrapped 360 into 0.
            Assert.Equal(0f, AlienPalette.Wrap(layer.HueShift - (p.WaterHue - AlienPalette.SeabedHue)) % 360f, 1e-3f);
            Assert.Equal(0.8f, layer.Saturation);
        }
    }

    [Theory]
    [InlineData("road")]
    [InlineData("lava")]
    [InlineData(null)]
    public void Ids_outside_the_table_leave_the_layer_as_it_was(string? id)
    {
        // No value here is a default, so a layer that was reset or partly changed would show up.
        var layer = new TileLayer { Tint = new Color(0.2f, 0.3f, 0.4f), HueShift = 12f, Saturation = 0.7f, TilesPerRepeat = 3f };
        new AlienPalette(5).Apply(layer, id);
        Assert.Equal((new Color(0.2f, 0.3f, 0.4f), 12f, 0.7f, 3f), (layer.Tint, layer.HueShift, layer.Saturation, layer.TilesPerRepeat));
    }

    [Fact]
    public void Ground_colours_follow_the_layer_recolouring_and_water_mixes_its_two_depths()
    {
        var p = new AlienPalette(9);
        Color water = p.GroundColor("water", Color.Red);
        // The two depths are averaged and multiplied by 1.1, alpha included: (0.45 + 0.92) / 2 *
        // 1.1 = 0.7535. The red passed in plays no part.
        Assert.Equal(0.7535f, water.A, 1e-4f);
        Assert.Equal((p.ShallowWater.R + p.DeepWater.R) / 2f * 1.1f, water.R, 1e-5f);

        var layer = new TileLayer();
        p.Apply(layer, "sand");
        var sand = new Color(0.8f, 0.7f, 0.4f);
        // Ground colours have to match what the recoloured layer shows, so the same layer function
        // gives the expected value.
        Assert.Equal(layer.Apply(sand), p.GroundColor("sand", sand));
        Assert.Equal(sand, p.GroundColor("road", sand));

        var grass = new TileLayer();
        p.Apply(grass, "grass_tall");
        // Without a colour passed in, grass starts from the stored average of the planet's
        // texture, whose bytes are scaled to 0 to 1 before the recolouring.
        Color32 avg = AlienPalette.GrassAverages[p.GrassTexture];
        Assert.Equal(grass.Apply(new Color(avg.R / 255f, avg.G / 255f, avg.B / 255f)), p.GroundColour("grass_tall"));
    }

    [Fact]
    public void Rock_colours_vary_by_scenery_id_and_keep_the_ground_hue_on_soil()
    {
        var p = new AlienPalette(31);
        var ground = new Color(0.6f, 0.4f, 0.2f);
        for (int id = 0; id < 50; id++)
        {
            Color soil = p.RockColor("dirt", ground, id);
            Assert.Equal(ground.ToHsv().H, soil.ToHsv().H, 1e-3f);
            // On soil a rock keeps the ground's hue but is at least 5 percent darker, so it stands
            // out: the brightest channel is at most 0.57 here.
            Assert.True(soil.MaxColorComponent <= 0.6f * 0.95f + 1e-5f);
            Assert.Equal(0.3f, p.RockColor("cliff", ground, id).MaxColorComponent, 1e-4f);
            // On the rock terrain the brightness varies with the scenery id, while the cliff above
            // has the same 0.3 for every id.
            Assert.InRange(p.RockColor("rock", ground, id).MaxColorComponent, 0.35f - 1e-5f, 0.72f + 1e-5f);
            Assert.Equal(1f, p.RockColor("grass", ground, id).A);
        }

        // The id has to reach the colour, or all the rocks on a map would look alike.
        Assert.NotEqual(p.RockColor("rock", ground, 1), p.RockColor("rock", ground, 2));
        Assert.Equal(0.38f, p.RockColor("water", ground, 7).MaxColorComponent, 1e-4f);
    }

    [Theory]
    [InlineData("grass", true)]
    [InlineData("grass_low", true)]
    [InlineData("grass_tall", true)]
    [InlineData("dirt", false)]
    [InlineData("water", false)]
    public void Grass_terrains_take_the_planet_grass_texture(string id, bool grass)
    {
        var p = new AlienPalette(3);
        Assert.Equal(grass, AlienPalette.IsGrass(id));
        // Other terrains get back the texture they passed in.
        Assert.Equal(grass ? p.GrassTexture : "Terrain/own", p.TextureFor(id, "Terrain/own"));
    }

    [Fact]
    public void Water_colours_go_only_to_the_properties_a_material_has()
    {
        using var host = new HeadlessHost();
        var p = new AlienPalette(4);
        // The shader deliberately leaves out _DeepColor, so the palette has to check for each
        // property before setting it.
        var shader = new Shader("Test/Water", "", "", new[]
        {
            new ShaderProperty("_ShallowColor", ShaderPropertyType.Color, Color.Black),
            new ShaderProperty("_FoamColor", ShaderPropertyType.Color, Color.Black),
        });
        var material = new Material(shader);
        p.ApplyWater(material);
        // A missing material is accepted and ignored.
        p.ApplyWater(null);
        Assert.Equal(p.ShallowWater, material.GetColor("_ShallowColor"));
        Assert.Equal(p.Foam, material.GetColor("_FoamColor"));
        Assert.False(material.HasProperty("_DeepColor"));
    }

    [Theory]
    [InlineData("mud", 0, 0.4f, 0.36f, 0.31f)]
    [InlineData("water", 0, 0.34f, 0.38f, 0.4f)]
    [InlineData("dirt", 3, 0.47f, 0.36f, 0.27f)]
    [InlineData("rock", 3, 0.5f, 0.5f, 0.51f)]
    [InlineData("sand", 3, 0.78f, 0.66f, 0.48f)]
    [InlineData("cliff", 3, 0.3f, 0.3f, 0.32f)]
    [InlineData("rubble", 3, 0.55f, 0.49f, 0.42f)]
    [InlineData("grass", 0, 0.5f, 0.5f, 0.51f)]
    public void Fixed_rock_colours_by_terrain(string id, int sceneryId, float r, float g, float b)
    {
        Assert.Equal(new Color(r, g, b), RockTint.For(id, sceneryId));
    }

    [Fact]
    public void Fixed_rock_colours_on_grass_mix_the_six_stones_and_other_ids_have_none()
    {
        // The id selects the stone, and 200 consecutive ids are enough to meet all six.
        var seen = Enumerable.Range(0, 200).Select(i => RockTint.For("grass_tall", i)!.Value).Distinct().ToList();
        Assert.Equal(6, seen.Count);
        Assert.All(seen, c => Assert.Contains(c, RockTint.Any));
        // Unknown and null ids give null instead of a colour, so a caller has to handle having no
        // tint.
        Assert.Null(RockTint.For("road", 1));
        Assert.Null(RockTint.For(null, 1));
    }

    /// <summary>
    /// Writes the palette's values as one string, so that two palettes can be compared at once and
    /// a failure shows where they differ. Lists are joined by hand because their own text would
    /// only name the type. A property added to the palette is not compared until it is listed here.
    /// </summary>
    private static string Fields(AlienPalette p) => string.Join("|", new object[]
    {
        p.Seed, string.Join(",", p.LeafShades), p.GrassTexture, p.GrassScale, p.GrassBrightness, string.Join(",", p.TreeShapes),
        p.TreeScaleMin, p.TreeScaleMax, string.Join(",", p.PlantKinds), p.PlantDensity, p.GrassShift, p.SoilShift, p.SandShift,
        p.GrassSaturation, p.SoilSaturation, p.HighlandTint, p.CliffTint, p.RubbleTint, p.RockHue, p.CliffHue, p.WaterHue,
        p.WaterSaturation,
    }.Select(o => Convert.ToString(o, System.Globalization.CultureInfo.InvariantCulture)));
}
