using System.Collections.Frozen;
using Platform.Mathx;
using Platform.UI;
using Rts.Presentation.MapLook;
using Rts.Simulation.Data;
using Rts.Simulation.Map;

namespace Rts.Presentation.UI;

/// <summary>
/// The small globe on each planet button of the mission planner: seas, beaches, grass, soil, rubble and rock laid out
/// by value noise from the planet's name, in the planet's own colours, lit from the upper left and brighter at the rim.
/// The same name and biome always give the same picture, made once per process.
/// </summary>
public static partial class PlanetDisc
{
    /// <summary>The picture's width and height in pixels.</summary>
    public const int Size = 128;

    /// <summary>Terrain colours used when the game data has none for the id.</summary>
    public static readonly IReadOnlyDictionary<string, string> FallbackColors = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["grass"] = "#508B05",
        ["grass_low"] = "#5C9612",
        ["grass_tall"] = "#608E09",
        ["dirt"] = "#78431D",
        ["sand"] = "#D2AB79",
        ["rock"] = "#565555",
        ["rubble"] = "#806C59",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private const float BeachWidth = 0.035f;
    private const float GrassWidth = 0.22f;

    // The unit vector of (-0.55, 0.6, 0.58): light from the upper left, towards the viewer.
    private const float LightX = -0.5503027f;
    private const float LightY = 0.6003303f;
    private const float LightZ = 0.5803192f;

    private static readonly Dictionary<(ulong Seed, Biome Biome), Sprite> Cache = new();

    /// <summary>The globe of the named planet with that biome, painted from the game's data on first use and kept for the process.</summary>
    public static Sprite For(string? planetName, Biome biome, GameData? data)
    {
        var key = (PlanetNames.ToSeed(planetName), biome);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out Sprite? cached) && !cached.IsDestroyed)
                return cached;
        }

        // A globe wears the colours the planet's own palette gives its ground and water.
        int seed = SimulationRunner.PlanetLook(planetName);
        byte[] pixels = Paint(seed, biome, new AlienPalette(seed), data);
        var texture = new UiTexture(Size, Size, "Planet " + planetName) { Filter = FilterMode.Bilinear };
        pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        var sprite = Sprite.Whole(texture, 100f, name: "Planet " + planetName);
        lock (Cache)
            Cache[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// The globe's pixels for a palette seed: Size × Size of red, green, blue and alpha bytes, row 0 at the bottom.
    /// The terrain colours come from the game data when it has them.
    /// </summary>
    public static byte[] Paint(int seed, Biome biome, IGlobePalette palette, GameData? data)
    {
        ArgumentNullException.ThrowIfNull(palette);
        Color deep = palette.DeepWater;
        Color shallow = palette.ShallowWater;
        Color sand = Ground("sand", palette, data);
        Color grass = Ground("grass", palette, data);
        Color tall = Ground("grass_tall", palette, data);
        Color low = Ground("grass_low", palette, data);
        Color dirt = Ground("dirt", palette, data);
        Color rock = Ground("rock", palette, data);
        Color rubble = Ground("rubble", palette, data);

        var random = new SubtractiveRandom(seed);
        var a = new Noise(random, 5);
        var b = new Noise(random, 11);
        float sea = 0.38f + 0.2f * (float)random.NextDouble();
        float beach = BeachWidth;
        float grassWidth = GrassWidth;
        switch (biome)
        {
            case Biome.Ocean:
                sea += 0.14f;
                break;
            case Biome.Canyons:
                grassWidth = 0.1f;
                break;
            case Biome.Jungle:
                grassWidth = 0.32f;
                grass = Color.Lerp(grass, tall, 0.5f) * 0.8f;
                break;
            case Biome.Desert:
                beach = 0.2f;
                sea -= 0.22f;
                grassWidth = 0.24f;
                break;
            case Biome.Barren:
                grassWidth = 0.05f;
                sea -= 0.12f;
                grass = Color.Lerp(low, rubble, 0.6f);
                tall = grass;
                break;
        }

        Color water = Color.Lerp(shallow, deep, 0.35f);
        Color rim = Color.Lerp(water, Color.White, 0.5f);
        Color soil = Color.Lerp(low, dirt, 0.4f);
        var pixels = new byte[Size * Size * 4];
        for (int r = 0; r < Size; r++)
        {
            for (int c = 0; c < Size; c++)
            {
                int at = (r * Size + c) * 4;
                float x = (c + 0.5f) / Size * 2f - 1f;
                float y = (r + 0.5f) / Size * 2f - 1f;
                float d2 = x * x + y * y;
                float d = MathF.Sqrt(d2);
                float edge = (1f - d) * Size * 0.5f;
                if (edge <= 0f)
                    continue;
                float alpha = MathF.Min(edge, 1f);
                float z = MathF.Sqrt(MathF.Max(0f, 1f - d2));
                float k = 0.65f * z + 0.35f;
                float nu = 0.5f + 0.5f * x / k;
                float nv = 0.5f + 0.5f * y / k;
                float h = 0.75f * a.At(nu, nv) + 0.25f * b.At(nu, nv);

                Color band;
                if (h < sea - 0.08f)
                    band = deep;
                else if (h < sea)
                    band = water;
                else if (h < sea + beach)
                    band = sand;
                else if (h < sea + beach + grassWidth)
                    band = Color.Lerp(grass, tall, Math.Clamp(b.At(nv, nu), 0f, 1f));
                else if (h < sea + beach + grassWidth + 0.08f)
                    band = soil;
                else if (h < sea + beach + grassWidth + 0.16f)
                    band = rubble;
                else
                    band = rock;

                float shade = 0.35f + 0.75f * MathF.Max(0f, x * LightX + y * LightY + z * LightZ);
                // d⁶ as (d²)³: the same on every device, where a library power function may round differently.
                float q = Math.Clamp(0.45f * d2 * d2 * d2, 0f, 1f);
                pixels[at] = Color32.ToByte(Lerp(band.R * shade, rim.R, q));
                pixels[at + 1] = Color32.ToByte(Lerp(band.G * shade, rim.G, q));
                pixels[at + 2] = Color32.ToByte(Lerp(band.B * shade, rim.B, q));
                pixels[at + 3] = Color32.ToByte(alpha);
            }
        }

        return pixels;
    }

    /// <summary>A terrain's colour on this planet: the game data's colour for the id, else the fallback, through the palette.</summary>
    private static Color Ground(string id, IGlobePalette palette, GameData? data)
    {
        string? text = data != null && data.TerrainTypes.TryGet(id, out TerrainTypeDef? def) ? def.Color : null;
        if (!HtmlColor.TryParse(text, out Color baseColor))
            HtmlColor.TryParse(FallbackColors[id], out baseColor);
        return palette.GroundColor(id, baseColor);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
