using System.Collections.Frozen;
using Platform.Mathx;
using Rts.Presentation.UI;

namespace Rts.Presentation.MapLook;

/// <summary>
/// The seeded look of one planet: hue shifts and tints of its ground, its water, leaf colours, grass texture, tree
/// shapes, plant kinds and plant density. Pure colour maths: the same seed gives the same planet on every device.
/// </summary>
public sealed partial class AlienPalette : IGlobePalette
{
    /// <summary>Trees a planet picks from the pool.</summary>
    public const int TreeShapesPerPlanet = 4;

    /// <summary>Plant kinds a planet picks from each land group.</summary>
    public const int PlantKindsPerGroup = 2;

    /// <summary>Plant kinds a planet picks from the water group.</summary>
    public const int WaterPlantKinds = 1;

    /// <summary>Hue of the seabed the water layer is turned from, in degrees.</summary>
    public const float SeabedHue = 30f;

    /// <summary>The alien hues the planet's colours start from, in degrees.</summary>
    public static readonly IReadOnlyList<float> AlienHues = new float[] { 170, 185, 205, 230, 270, 295, 320, 345, 15, 35, 50, 110 };

    /// <summary>The grass textures a planet can have, with their repeat scale and brightness.</summary>
    public static readonly IReadOnlyList<(string Texture, float Scale, float Brightness)> Grasses = new[]
    {
        ("Terrain/grass_tall", 1f, 1f),
        ("Terrain/grass", 2f, 1.05f),
        ("Terrain/grass_2", 2f, 0.96f),
        ("Terrain/grass_3", 1f, 1.2f),
        ("Terrain/grass_fantasy1", 1f, 1.5f),
        ("Terrain/grass_fantasy2", 1f, 1.1f),
    };

    /// <summary>Average colour of each grass texture, the base of the planet's grass colour on plant clumps.</summary>
    public static readonly IReadOnlyDictionary<string, Color32> GrassAverages = new Dictionary<string, Color32>(StringComparer.Ordinal)
    {
        ["Terrain/grass_tall"] = new Color32(106, 152, 11, 255),
        ["Terrain/grass"] = new Color32(92, 151, 6, 255),
        ["Terrain/grass_2"] = new Color32(124, 158, 40, 255),
        ["Terrain/grass_3"] = new Color32(75, 123, 20, 255),
        ["Terrain/grass_fantasy1"] = new Color32(49, 77, 15, 255),
        ["Terrain/grass_fantasy2"] = new Color32(84, 126, 36, 255),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The tree models a planet picks its tree shapes from.</summary>
    public static readonly IReadOnlyList<string> TreePool = new[]
    {
        "NatureKit/tree_oak", "NatureKit/tree_default", "NatureKit/tree_small", "NatureKit/tree_fat",
        "NatureKit/tree_pineSmallA", "NatureKit/tree_pineRoundA", "NatureKit/tree_pineDefaultA",
        "LowPolyTrees/tree_012", "LowPolyTrees/tree_022", "LowPolyTrees/tree_037", "LowPolyTrees/tree_051",
        "LowPolyTrees/tree_057", "LowPolyTrees/tree_066", "LowPolyTrees/tree_087", "LowPolyTrees/tree_092",
        "LowPolyTrees/tree_095", "LowPolyTrees/tree_097", "LowPolyTrees/tree_103", "LowPolyTrees/tree_110",
        "LowPolyTrees/tree_132", "LowPolyTrees/tree_143", "LowPolyTrees/tree_156", "LowPolyTrees/tree_162",
        "LowPolyTrees/tree_176", "LowPolyTrees/tree_184", "NaturePackTrees/tree01a", "NaturePackTrees/tree2a",
        "NaturePackTrees/tree3a", "NaturePackTrees/tree4a", "NaturePackTrees/tree5a", "NaturePackTrees/tree6a",
        "NaturePackTrees/tree7a", "NaturePackTrees/tree8a", "NaturePackTrees/tree10a", "NaturePackTrees/tree11a",
        "NaturePackTrees/tree12a", "NaturePackTrees/tree13a",
    };

    /// <summary>Plant kinds in four groups: grass clumps, big leafy plants, flowers, water plants.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> PlantGroups = new IReadOnlyList<string>[]
    {
        new[] { "plant10", "plant12", "plant13", "plant15", "plant16" },
        new[] { "plant01", "plant02", "plant03", "plant09", "plant11" },
        new[] { "plant05", "plant06", "plant07", "plant08" },
        new[] { "lotus", "plant14" },
    };

    // The look's colour parameters; fields, so the recolouring reads them as the planet's own numbers.
    internal float GrassBrightness = 1f;
    internal float GrassShift;
    internal float SoilShift;
    internal float SandShift;
    internal float GrassSaturation;
    internal float SoilSaturation;
    internal Color HighlandTint;
    internal Color CliffTint;
    internal Color RubbleTint;
    internal float RockHue;
    internal float CliffHue;
    internal float WaterHue;
    internal float WaterSaturation;

    private readonly LookRandom random;

    /// <summary>Draws the whole look of a planet from its seed, in a fixed order of draws.</summary>
    public AlienPalette(int seed)
    {
        Seed = seed;
        random = new LookRandom(seed);

        GrassShift = Pick() - 85f;
        SoilShift = random.Next(4) != 0 ? Pick() - 28f : Range(-15f, 15f);
        SandShift = SoilShift + Range(-20f, 20f);
        GrassSaturation = Range(0.9f, 1.25f);
        SoilSaturation = Range(0.8f, 1.3f);
        WaterHue = random.Next(5) != 0 ? Wrap(Pick()) : Range(195f, 215f);
        WaterSaturation = Range(0.55f, 0.85f);
        RockHue = Wrap(Pick());
        float sign = random.Next(2) == 0 ? -1f : 1f;
        CliffHue = Wrap(RockHue + (sign * Range(15f, 40f)));

        float s = Range(0.35f, 0.55f);
        HighlandTint = StoneTint(RockHue, s, 1.1f);
        CliffTint = StoneTint(CliffHue, MathF.Min(s + 0.15f, 0.75f), 0.95f);
        float delta = Wrap(CliffHue - RockHue);
        if (delta > 180f)
            delta -= 360f;
        RubbleTint = StoneTint(RockHue + (0.5f * delta), s * 0.85f, 1.05f);

        float leafHue = Pick();
        float spread = Range(40f, 80f);
        var shades = new Color[8];
        for (int i = 0; i < shades.Length; i++)
        {
            float t = i / 7f;
            shades[i] = Color.FromHsv(
                Wrap(leafHue + (spread * (t - 0.5f))) / 360f,
                Lerp(0.72f, 0.55f, MathF.Abs(t - 0.5f) * 2f),
                Lerp(0.66f, 0.42f, t));
        }

        LeafShades = shades;

        (GrassTexture, GrassScale, GrassBrightness) = Grasses[random.Next(Grasses.Count)];

        var trees = new List<string>(TreePool);
        var shapes = new string[TreeShapesPerPlanet];
        for (int i = 0; i < shapes.Length; i++)
            shapes[i] = Take(trees);
        TreeShapes = shapes;

        TreeScaleMin = Range(0.55f, 1.05f);
        TreeScaleMax = MathF.Min(1.9f, TreeScaleMin + Range(0.15f, 0.9f));

        var kinds = new List<string>();
        for (int g = 0; g < PlantGroups.Count; g++)
        {
            var copy = new List<string>(PlantGroups[g]);
            int wanted = g == PlantGroups.Count - 1 ? WaterPlantKinds : PlantKindsPerGroup;
            for (int k = 0; k < wanted && copy.Count > 0; k++)
                kinds.Add(Take(copy));
        }

        PlantKinds = kinds;
        PlantDensity = Range(0.6f, 1.4f);
    }

    /// <summary>The seed the look was drawn from.</summary>
    public int Seed { get; }

    /// <summary>Eight leaf colours from light to dark.</summary>
    public IReadOnlyList<Color> LeafShades { get; }

    /// <summary>Texture path of the planet's grass.</summary>
    public string GrassTexture { get; }

    /// <summary>Multiplies the grass layers' tiles per repeat.</summary>
    public float GrassScale { get; }

    /// <summary>The planet's tree models.</summary>
    public IReadOnlyList<string> TreeShapes { get; }

    /// <summary>Smallest tree size factor.</summary>
    public float TreeScaleMin { get; }

    /// <summary>Largest tree size factor.</summary>
    public float TreeScaleMax { get; }

    /// <summary>The planet's seven plant kinds: two grass clumps, two big leafy plants, two flowers, one water plant.</summary>
    public IReadOnlyList<string> PlantKinds { get; }

    /// <summary>Multiplies the chances of land plants.</summary>
    public float PlantDensity { get; }

    /// <summary>Colour of shallow water.</summary>
    public Color ShallowWater => Color.FromHsv(WaterHue / 360f, WaterSaturation * 0.75f, 0.62f).WithAlpha(0.45f);

    /// <summary>Colour of deep water.</summary>
    public Color DeepWater => Color.FromHsv(WaterHue / 360f, WaterSaturation, 0.3f).WithAlpha(0.92f);

    /// <summary>Colour of the foam along shores.</summary>
    public Color Foam => Color.FromHsv(WaterHue / 360f, 0.1f, 1f).WithAlpha(0.85f);

    /// <summary>True for the three grass terrains.</summary>
    public static bool IsGrass(string? terrainId) => terrainId is "grass" or "grass_tall" or "grass_low";

    /// <summary>A stone colour of a hue and saturation whose mean channel brightness is <paramref name="brightness"/>.</summary>
    public static Color StoneTint(float hue, float saturation, float brightness)
    {
        Color c = Color.FromHsv(Wrap(hue) / 360f, saturation, 1f);
        float mean = (c.R + c.G + c.B) / 3f;
        return c * (brightness / MathF.Max(mean, 0.01f));
    }

    /// <summary>The colour with its alpha replaced.</summary>
    public static Color WithAlpha(Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>Turns the water acid green, whatever the seed gave.</summary>
    public void MakeAcid()
    {
        WaterHue = 82f;
        WaterSaturation = 0.9f;
    }

    /// <summary>An angle in degrees brought into 0..360.</summary>
    internal static float Wrap(float x) => Math.Clamp(x - (360f * MathF.Floor(x / 360f)), 0f, 360f);

    internal static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private float Range(float a, float b) => ((b - a) * (float)random.NextDouble()) + a;

    private float Pick()
    {
        float hue = AlienHues[random.Next(AlienHues.Count)];
        return hue + Range(-10f, 10f);
    }

    private string Take(List<string> pool)
    {
        int index = random.Next(pool.Count);
        string picked = pool[index];
        pool.RemoveAt(index);
        return picked;
    }
}
