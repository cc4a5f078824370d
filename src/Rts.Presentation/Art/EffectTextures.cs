using System.Globalization;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.EffectViews;

namespace Rts.Presentation.Art;

/// <summary>
/// Flipbook sheets painted in code: four explosion sheets of 16 × 8 frames (a white-yellow core that swells, cools
/// to orange and dark smoke and thins out), a looping 4 × 4 fire sheet of licking flame tongues and a 3 × 3 flame
/// sheet for the flamer's stream. Frames run left to right from the top row.
/// </summary>
internal static class EffectTextures
{
    private const int ExplosionCell = 32;
    private const int FireCell = 48;

    /// <summary>Path of the fire sheet the burning effects use.</summary>
    public const string FireSheet = "VFX/Fire/fire_sheet";

    public static IReadOnlyDictionary<string, Func<RgbaImage>> Painters { get; } = Make();

    private static Dictionary<string, Func<RgbaImage>> Make()
    {
        var painters = new Dictionary<string, Func<RgbaImage>>(StringComparer.Ordinal);
        for (var v = 1; v <= ExplosionFx.Variants; v++)
        {
            var seed = 700 + v;
            painters["VFX/Explosions/explosion_" + v.ToString(CultureInfo.InvariantCulture)] = () => Explosion(seed);
        }

        painters[FireSheet] = () => Fire(4, 4, FireCell, 801);
        painters[FlameStreamFx.EffectPath + "/flame_sheet"] = () => Fire(3, 3, FireCell, 802);
        return painters;
    }

    private static RgbaImage Explosion(int seed)
    {
        const int columns = ExplosionFx.TilesX;
        const int rows = ExplosionFx.TilesY;
        var canvas = new PaintCanvas(columns * ExplosionCell, rows * ExplosionCell);
        var frames = columns * rows;
        for (var f = 0; f < frames; f++)
        {
            var t = f / (float)(frames - 1);
            canvas.FillCell((f % columns) * ExplosionCell, (f / columns) * ExplosionCell, ExplosionCell, (u, v) => ExplosionPixel(seed, t, u, v));
        }

        return canvas.ToImage();
    }

    // The colours a player sees: the flipbook shader multiplies every texel by the explosion's brightness, so the
    // sheet is painted at those colours divided by it (a dark smoke stays dark on screen).
    private static readonly Color WhiteHot = new(1f, 0.97f, 0.82f, 1f);
    private static readonly Color Yellow = new(1f, 0.8f, 0.3f, 1f);
    private static readonly Color Orange = new(0.95f, 0.38f, 0.07f, 1f);
    private static readonly Color Ember = new(0.45f, 0.12f, 0.04f, 1f);

    /// <summary>
    /// One texel of an explosion frame at time t (0 first frame, 1 last): a fireball that swells fast with a
    /// white-yellow core and orange rim, cools from the rim inwards into dark, billowing smoke, and thins out over
    /// the last third. The blob stays inside its cell with a soft edge, so no frame shows its square.
    /// </summary>
    internal static Color ExplosionPixel(int seed, float t, float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        var grow = 1f - ((1f - t) * (1f - t) * (1f - t) * (1f - t));
        var radius = 0.2f + (0.24f * grow);
        // Billowing edge and puffs inside: noise that drifts outward with time.
        var billow = ArtNoise.Fractal(seed, (u * 0.55f) + (t * 0.2f), (v * 0.55f) - (t * 0.15f), 4, 4);
        var puff = ArtNoise.Fractal(seed + 31, (u * 1.3f) - (t * 0.3f), (v * 1.3f) + (t * 0.2f), 3, 3);
        // The edge billows more as the fireball turns to smoke.
        var edge = MathF.Min(radius * (0.82f - (0.12f * t) + ((0.4f + (0.3f * t)) * billow)), 0.47f);
        var inside = Math.Clamp((edge - d) / MathF.Max(edge * 0.3f, 0.001f), 0f, 1f);
        // Nothing reaches the cell's border, whatever the noise.
        inside *= Math.Clamp((0.49f - d) / 0.04f, 0f, 1f);
        if (inside <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        // Heat: highest at the centre and early on; the rim cools first.
        var depth = 1f - (d / MathF.Max(edge, 0.001f));
        var heat = Math.Clamp(((1.25f - (t * 1.9f)) * (0.55f + (0.7f * depth))) + ((puff - 0.5f) * 0.35f), 0f, 1f);
        var smokeShade = 0.09f + (0.14f * billow) + (0.1f * puff * depth);
        var smoke = new Color(smokeShade, smokeShade * 0.93f, smokeShade * 0.88f, 1f);
        Color c;
        if (heat > 0.75f)
        {
            c = PaintCanvas.Mix(Yellow, WhiteHot, (heat - 0.75f) * 4f);
        }
        else if (heat > 0.45f)
        {
            c = PaintCanvas.Mix(Orange, Yellow, (heat - 0.45f) / 0.3f);
        }
        else if (heat > 0.3f)
        {
            c = PaintCanvas.Mix(Ember, Orange, (heat - 0.3f) / 0.15f);
        }
        else
        {
            c = PaintCanvas.Mix(smoke, Ember, heat / 0.3f * heat / 0.3f);
        }

        var fade = t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f);
        // Smoke is lumpy: thick puffs with thinner gaps between them.
        var density = heat > 0.3f ? 1f : 0.5f + (0.5f * MathF.Min(1f, puff * 1.4f));
        var k = 1f / ExplosionFx.Brightness;
        return new Color(c.R * k, c.G * k, c.B * k, inside * fade * density);
    }

    private static RgbaImage Fire(int columns, int rows, int cell, int seed)
    {
        var canvas = new PaintCanvas(columns * cell, rows * cell);
        var frames = columns * rows;
        for (var f = 0; f < frames; f++)
        {
            var t = f / (float)frames;
            canvas.FillCell((f % columns) * cell, (f / columns) * cell, cell, (u, v) => FlamePixel(seed, t, u, v));
        }

        return canvas.ToImage();
    }

    /// <summary>Brightness the fire materials draw their sheets with; the flame sheets are painted at their colours divided by it.</summary>
    public const float FireBrightness = 1.5f;

    // A flame tongue: a rounded body low down that narrows to a flickering, bending tip, yellow at its heart, orange
    // around and red at the tips; the noise scrolls up so the frames loop.
    internal static Color FlamePixel(int seed, float t, float u, float v)
    {
        var up = (0.94f - v) / 0.9f;
        var lick = ArtNoise.Fractal(seed, u, Fract(up - t), 3, 3);
        var sway = ArtNoise.Fractal(seed + 17, 0.5f, Fract((up * 0.5f) - t), 2, 2) - 0.5f;
        var x = MathF.Abs(u - 0.5f - (sway * 0.35f * up)) * 2f;
        const float belly = 0.28f;
        var profile = up < belly
            ? MathF.Sqrt(MathF.Max(0f, 1f - (((belly - up) / belly) * ((belly - up) / belly))))
            : MathF.Pow(MathF.Max(0f, 1f - ((up - belly) / (1f - belly))), 1.1f);
        var width = 0.78f * profile * (0.75f + (0.5f * lick));
        var body = Math.Clamp((width - x) / 0.22f, 0f, 1f) * Math.Clamp((0.97f - up) * 6f, 0f, 1f);
        if (body <= 0f || up < 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        var core = 1f - (x / MathF.Max(width, 0.001f));
        var heat = Math.Clamp((core * (1.05f - up)) + ((lick - 0.5f) * 0.3f), 0f, 1f);
        Color c;
        if (heat > 0.7f)
        {
            c = PaintCanvas.Mix(new Color(1f, 0.78f, 0.3f, 1f), new Color(1f, 0.95f, 0.7f, 1f), (heat - 0.7f) / 0.3f);
        }
        else if (heat > 0.35f)
        {
            c = PaintCanvas.Mix(new Color(0.95f, 0.42f, 0.08f, 1f), new Color(1f, 0.78f, 0.3f, 1f), (heat - 0.35f) / 0.35f);
        }
        else
        {
            c = PaintCanvas.Mix(new Color(0.7f, 0.13f, 0.03f, 1f), new Color(0.95f, 0.42f, 0.08f, 1f), heat / 0.35f);
        }

        var k = 1f / FireBrightness;
        return new Color(c.R * k, c.G * k, c.B * k, body * Math.Clamp(0.35f + heat, 0f, 1f));
    }

    private static float Fract(float x) => x - MathF.Floor(x);
}
