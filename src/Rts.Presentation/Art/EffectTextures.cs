using System.Globalization;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation;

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

    private static Color ExplosionPixel(int seed, float t, float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        var grow = 1f - ((1f - t) * (1f - t) * (1f - t));
        var radius = 0.14f + (0.32f * grow);
        // Billowing edge: noise that drifts outward with time.
        var billow = ArtNoise.Fractal(seed, (u * 0.5f) + (t * 0.15f), (v * 0.5f) - (t * 0.1f), 4, 4);
        var edge = radius * (0.75f + (0.5f * billow));
        var inside = Math.Clamp((edge - d) / MathF.Max(edge * 0.35f, 0.001f), 0f, 1f);
        if (inside <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        var heat = Math.Clamp((1f - (t * 1.6f)) * (1.2f - (d / MathF.Max(edge, 0.001f))) + ((billow - 0.5f) * 0.5f), 0f, 1f);
        Color c;
        if (heat > 0.66f)
        {
            c = PaintCanvas.Mix(new Color(1f, 0.72f, 0.25f, 1f), new Color(1f, 0.97f, 0.8f, 1f), (heat - 0.66f) * 3f);
        }
        else if (heat > 0.33f)
        {
            c = PaintCanvas.Mix(new Color(0.85f, 0.28f, 0.06f, 1f), new Color(1f, 0.72f, 0.25f, 1f), (heat - 0.33f) * 3f);
        }
        else
        {
            var smoke = 0.16f + (0.18f * billow) + (0.1f * t);
            c = PaintCanvas.Mix(new Color(smoke, smoke * 0.95f, smoke * 0.9f, 1f), new Color(0.85f, 0.28f, 0.06f, 1f), heat * 3f);
        }

        var fade = t < 0.55f ? 1f : 1f - ((t - 0.55f) / 0.45f);
        return new Color(c.R, c.G, c.B, inside * fade * (0.75f + (0.25f * billow)));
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

    // A flame tongue: widest low down, narrowing to a flickering tip; the noise scrolls up so the frames loop.
    private static Color FlamePixel(int seed, float t, float u, float v)
    {
        var up = 1f - v;
        var x = MathF.Abs(u - 0.5f) * 2f;
        var lick = ArtNoise.Fractal(seed, u, Fract(up - t), 3, 3);
        var width = (0.85f - (0.75f * up)) * (0.7f + (0.6f * lick));
        var body = Math.Clamp((width - x) / 0.25f, 0f, 1f) * Math.Clamp(up * 8f, 0f, 1f) * Math.Clamp((1.05f - up - (0.35f * lick)) * 3f, 0f, 1f);
        if (body <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        var heat = Math.Clamp(body * (1.1f - up), 0f, 1f);
        var c = heat > 0.5f
            ? PaintCanvas.Mix(new Color(1f, 0.62f, 0.15f, 1f), new Color(1f, 0.95f, 0.7f, 1f), (heat - 0.5f) * 2f)
            : PaintCanvas.Mix(new Color(0.8f, 0.16f, 0.03f, 1f), new Color(1f, 0.62f, 0.15f, 1f), heat * 2f);
        return new Color(c.R, c.G, c.B, body);
    }

    private static float Fract(float x) => x - MathF.Floor(x);
}
