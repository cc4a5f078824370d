/*
 * Tests the painted planet globe: its outline, its dependence on seed and biome, its terrain
 * colours, the noise beneath it and the sprite cache. Most tests call PlanetDisc.Paint and look at
 * the raw bytes, four to a pixel. Two small palettes stand in for the real ones: BandPalette
 * paints flat colours that Classes can count, and RecordingPalette notes which terrains are asked
 * for. The cache test goes through PlanetDisc.For and needs a live PresentationTestHost.
 */
using Platform.Mathx;
using Rts.Presentation.MapLook;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Map;

namespace Rts.Presentation.Tests.UI;

public class PlanetDiscTests
{
    private const int N = PlanetDisc.Size;

    // The globe of "Kepler" (temperate) in the band colours; change only with a deliberate change of the picture.
    private const ulong GoldenHash = 10036167758733126071UL;

    /// <summary>Pure colours per band class: water blue, sand red, everything that grows or stands green.</summary>
    private sealed class BandPalette : IGlobePalette
    {
        public Color DeepWater => new(0f, 0f, 1f);

        public Color ShallowWater => new(0f, 0f, 1f);

        /// <summary>
        /// The base colour is ignored, so the counts depend on the terrain id alone and work
        /// without game data.
        /// </summary>
        public Color GroundColor(string terrainId, Color baseColor) => terrainId == "sand" ? new Color(1f, 0f, 0f) : new Color(0f, 1f, 0f);
    }

    /// <summary>
    /// Counts the pixels of each colour class near the middle of the globe. It expects pixels
    /// painted with BandPalette; with other palettes the classes mean nothing.
    /// </summary>
    private static (int Water, int Sand, int Land) Classes(byte[] pixels)
    {
        int water = 0, sand = 0, land = 0;
        for (int r = 0; r < N; r++)
        {
            for (int c = 0; c < N; c++)
            {
                // Moves the pixel's centre into the range -1 to 1, with the globe's middle at 0.
                // Column 0 gives 1/N - 1 and column N - 1 gives 1 - 1/N.
                float x = (c + 0.5f) / N * 2 - 1, y = (r + 0.5f) / N * 2 - 1;
                // 0.6 is a squared radius, so pixels beyond about 0.77 of the half width are left
                // out, and with them the soft rim and the transparent corners.
                if (x * x + y * y > 0.6f)
                    continue;
                int i = (r * N + c) * 4;
                byte red = pixels[i], green = pixels[i + 1], blue = pixels[i + 2];
                // Compares channels instead of matching exact colours, so a darkened or blended
                // pixel still falls into a class. A tie between red and green counts as land.
                if (blue > red && blue > green)
                    water++;
                else if (red > green)
                    sand++;
                else
                    land++;
            }
        }

        return (water, sand, land);
    }

    /// <summary>
    /// Turns a planet name into the seed that Paint takes; the cache test relies on For arriving at
    /// the same seed.
    /// </summary>
    private static int SeedOf(string name) => SimulationRunner.PlanetLook(name);

    [Fact]
    public void Corners_are_transparent_the_centre_opaque_and_the_rim_soft()
    {
        byte[] pixels = PlanetDisc.Paint(SeedOf("Kepler"), Biome.Temperate, new PlainGlobePalette(), UiTextsData.Core);
        Assert.Equal(N * N * 4, pixels.Length);
        foreach ((int c, int r) in new[] { (0, 0), (N - 1, 0), (0, N - 1), (N - 1, N - 1) })
            Assert.Equal([0, 0, 0, 0], pixels.AsSpan((r * N + c) * 4, 4).ToArray());
        // Offset 3 within a pixel is its alpha. Row 64, column 64 is taken as the centre, and
        // column 0 of that row as the rim, which must be neither clear nor solid.
        Assert.Equal(255, pixels[(64 * N + 64) * 4 + 3]);
        byte rim = pixels[(64 * N + 0) * 4 + 3];
        Assert.InRange(rim, (byte)1, (byte)254);
    }

    [Fact]
    public void The_same_seed_and_biome_give_the_same_pixels_and_another_biome_others()
    {
        byte[] a = PlanetDisc.Paint(SeedOf("Kepler"), Biome.Jungle, new PlainGlobePalette(), UiTextsData.Core);
        // The first comparison repeats the call unchanged; the next two change one input each,
        // first the biome, then the seed.
        Assert.Equal(a, PlanetDisc.Paint(SeedOf("Kepler"), Biome.Jungle, new PlainGlobePalette(), UiTextsData.Core));
        Assert.NotEqual(a, PlanetDisc.Paint(SeedOf("Kepler"), Biome.Temperate, new PlainGlobePalette(), UiTextsData.Core));
        Assert.NotEqual(a, PlanetDisc.Paint(SeedOf("Vega"), Biome.Jungle, new PlainGlobePalette(), UiTextsData.Core));
    }

    [Theory]
    [InlineData("Kepler")]
    [InlineData("Vega")]
    [InlineData("Brine")]
    public void Ocean_worlds_have_more_sea_and_deserts_more_sand_and_less_sea(string name)
    {
        // The three globes share a seed, so differences between the counts come from the biome
        // alone.
        var temperate = Classes(PlanetDisc.Paint(SeedOf(name), Biome.Temperate, new BandPalette(), null));
        var ocean = Classes(PlanetDisc.Paint(SeedOf(name), Biome.Ocean, new BandPalette(), null));
        var desert = Classes(PlanetDisc.Paint(SeedOf(name), Biome.Desert, new BandPalette(), null));

        Assert.True(ocean.Water > temperate.Water, $"ocean {ocean.Water} against {temperate.Water}");
        Assert.True(desert.Water < temperate.Water, $"desert {desert.Water} against {temperate.Water}");
        Assert.True(desert.Sand > temperate.Sand, $"desert sand {desert.Sand} against {temperate.Sand}");
    }

    [Fact]
    public void The_pixels_of_a_globe_stay_the_same_from_run_to_run()
    {
        byte[] pixels = PlanetDisc.Paint(SeedOf("Kepler"), Biome.Temperate, new BandPalette(), null);
        // A 64-bit FNV-1a hash over the bytes in order. The multiplication is meant to overflow
        // and wrap. One changed byte changes the result, so any shift in colour, noise or rounding
        // shows here.
        ulong hash = 14695981039346656037;
        foreach (byte b in pixels)
            hash = (hash ^ b) * 1099511628211;
        Assert.Equal(GoldenHash, hash);
    }

    [Fact]
    public void Missing_game_data_uses_the_fallback_terrain_colours()
    {
        var seen = new Dictionary<string, Color>();
        var palette = new RecordingPalette(seen);
        PlanetDisc.Paint(1, Biome.Temperate, palette, null);
        // The list must match in order and length, so Paint has to ask for each terrain once and
        // in this sequence. Without game data the base colours it hands over are the built-in ones
        // checked below.
        Assert.Equal(["sand", "grass", "grass_tall", "grass_low", "dirt", "rock", "rubble"], palette.Order);
        Assert.Equal("D2AB79", HtmlColor.ToRgbHex(seen["sand"]));
        Assert.Equal("806C59", HtmlColor.ToRgbHex(seen["rubble"]));
    }

    /// <summary>
    /// Order keeps repeated requests, while the dictionary holds the last base colour given for an
    /// id. The dictionary belongs to the caller, who reads it after painting.
    /// </summary>
    private sealed class RecordingPalette(Dictionary<string, Color> seen) : IGlobePalette
    {
        public List<string> Order { get; } = new();

        public Color DeepWater => Color.Blue;

        public Color ShallowWater => Color.Blue;

        public Color GroundColor(string terrainId, Color baseColor)
        {
            Order.Add(terrainId);
            seen[terrainId] = baseColor;
            return baseColor;
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(-1, 4)]
    [InlineData(-5, 0)]
    [InlineData(-6, 4)]
    [InlineData(12, 2)]
    public void Noise_wraps_every_integer_into_the_grid(int i, int expected)
    {
        // The grid is 5 wide, so -6 must give 4. The C# remainder alone would give -1 and point
        // outside the grid.
        Assert.Equal(expected, new PlanetDisc.Noise(new SubtractiveRandom(3), 5).Wrap(i));
    }

    [Fact]
    public void Noise_reads_its_cells_exactly_on_the_grid_and_blends_between_them()
    {
        var noise = new PlanetDisc.Noise(new SubtractiveRandom(3), 5);
        // A second generator with the same seed replays the draws. The 5x5 grid must take its 25
        // values in this order, with no other draw before them.
        var draws = new SubtractiveRandom(3);
        for (int i = 0; i < 25; i++)
            Assert.Equal((float)draws.NextDouble(), noise.Values[i]);
        Assert.Equal(noise.Value(2, 3), noise.At(2 / 5f, 3 / 5f), 1e-5f);
        // Position 1 wraps round to cell 0, so the noise joins up with itself at the edges.
        Assert.Equal(noise.Value(0, 0), noise.At(1f, 1f), 1e-5f);
        // Column 2.5 lies halfway between cells 2 and 3. Smooth leaves 0.5 as it is, so the result
        // is their plain average.
        float mid = noise.At(2.5f / 5f, 3 / 5f);
        Assert.Equal((noise.Value(2, 3) + noise.Value(3, 3)) / 2, mid, 1e-5f);
        Assert.Equal(0.5f, PlanetDisc.Noise.Smooth(0.5f));
        // Agrees with the smoothstep curve 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, PlanetDisc.Noise.Smooth(0.25f));
    }

    [Fact]
    public void For_caches_one_sprite_per_seed_and_biome_and_remakes_a_destroyed_one()
    {
        using var host = new PresentationTestHost();
        Rts.Simulation.Data.GameData? data = new CoreData().Get();
        // The doubled space is deliberate: the sprite's name keeps the text as first given, while
        // the lookup below finds the same sprite in other letter case and with a single space.
        var sprite = PlanetDisc.For("New  Kepler", Biome.Desert, data);
        Assert.Equal("Planet New  Kepler", sprite.Name);
        Assert.Equal(new Platform.UI.Rect(0, 0, N, N), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Same(sprite, PlanetDisc.For("new kepler", Biome.Desert, data));
        Assert.NotSame(sprite, PlanetDisc.For("New Kepler", Biome.Ocean, data));
        Assert.Equal(PlanetDisc.Paint(SeedOf("New Kepler"), Biome.Desert, new AlienPalette(SeedOf("New Kepler")), data), sprite.Texture.Pixels);

        // Destroying the texture, not the sprite, must be enough for the cache to drop its entry;
        // otherwise a dead sprite would be handed out again.
        sprite.Texture.Destroy();
        var again = PlanetDisc.For("New Kepler", Biome.Desert, data);
        Assert.NotSame(sprite, again);
        Assert.False(again.IsDestroyed);
    }
}
