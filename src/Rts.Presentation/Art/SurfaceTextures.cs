/*
 * Paints each surface from a function of u and v, using seeded noise and repeating fractions for
 * seams, frames and ribs. A painter runs when its table entry is called, and each call paints a
 * new image. All of them go through one helper that fills a square canvas and converts it to
 * bytes. Colours may exceed 1 on the way, since that conversion clamps them.
 */
using System.Collections.Frozen;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Art;

/// <summary>
/// Building surfaces and other hard surfaces, painted in code: metal panels, concrete, roof sheets, the lab's white
/// panels, boulder stone, solar cells, window glass and the oil of seeps. In a building surface the alpha channel
/// marks where the owner's colour shows (clear = team colour): a band near the top of every face and the roof seams.
/// </summary>
internal static class SurfaceTextures
{
    /// <summary>
    /// Also used by Concrete to turn u and v back into pixel indices, so its pits stay one pixel in
    /// size when this changes.
    /// </summary>
    public const int Size = 128;

    public static readonly IReadOnlyDictionary<string, Func<RgbaImage>> Painters = new Dictionary<string, Func<RgbaImage>>(StringComparer.Ordinal)
    {
        ["Structures/metal"] = Metal,
        ["Structures/concrete"] = Concrete,
        ["Structures/roof"] = Roof,
        ["Structures/lab"] = Lab,
        ["Structures/boulder"] = Boulder,
        ["Structures/solar"] = Solar,
        ["Structures/lab_window"] = Window,
        ["Scenery/oil"] = Oil,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// Fill calls paint from several threads at once, so a painter must depend only on u and v and
    /// write no shared state.
    /// </summary>
    private static RgbaImage Paint(Func<float, float, Color> paint) => new PaintCanvas(Size, Size).Fill(paint).ToImage();

    // The team band: clear alpha in a strip near the top of the texture.
    private static float Band(float v) => v > 0.1f && v < 0.22f ? 0f : 1f;

    private static RgbaImage Metal() => Paint((u, v) =>
    {
        var n = ArtNoise.Fractal(31, u, v, 8, 4);
        var c = new Color(0.78f, 0.8f, 0.83f, 1f) * (0.88f + (0.18f * n));
        // The distance from a panel's middle, 0.5 at its border. Above 0.47 means within 0.03 of a
        // border: u = 0.25 gives fraction 0 and distance 0.5, a seam. This makes four panels
        // across and two down.
        var seamU = MathF.Abs(((u * 4f) % 1f) - 0.5f);
        var seamV = MathF.Abs(((v * 2f) % 1f) - 0.5f);
        if (seamU > 0.47f || seamV > 0.47f)
        {
            c *= 0.62f;
        }

        // Rivets sit in two columns just inside each panel's side borders, eight rows down the
        // texture. For example u = 0.02, v = 0.0625 gives fractions 0.08 and 0.5, a rivet. The
        // ranges miss both kinds of seam, so no pixel is darkened and brightened together.
        var rivet = (MathF.Abs(((u * 4f) % 1f) - 0.08f) < 0.03f || MathF.Abs(((u * 4f) % 1f) - 0.92f) < 0.03f) && MathF.Abs(((v * 8f) % 1f) - 0.5f) < 0.12f;
        if (rivet)
        {
            c *= 1.2f;
        }

        var grime = MathF.Max(0f, ArtNoise.Warped(32, u, v, 3, 3, 0.8f) - 0.55f) * 1.5f;
        c = PaintCanvas.Mix(c, new Color(0.35f, 0.32f, 0.3f, 1f), grime);
        // Only R, G and B are taken from the scaled and mixed colour; alpha is set afresh so that
        // it carries nothing but the team mask.
        return new Color(c.R, c.G, c.B, Band(v));
    });

    private static RgbaImage Concrete() => Paint((u, v) =>
    {
        var n = ArtNoise.Warped(41, u, v, 4, 5, 0.5f);
        var c = new Color(0.72f, 0.71f, 0.68f, 1f) * (0.82f + (0.26f * n));
        if (MathF.Abs(((v * 3f) % 1f) - 0.5f) > 0.485f || MathF.Abs(((u * 2f) % 1f) - 0.5f) > 0.49f)
        {
            c *= 0.7f;
        }

        // u * Size falls on x + 0.5, so the cast gives the pixel's own index and each pixel draws
        // its own hash.
        var pit = ArtNoise.Hash(42, (int)(u * Size), (int)(v * Size));
        if (pit > 0.97f)
        {
            c *= 0.7f;
        }

        // The noise is squeezed four times in u and stretched twice in v, so its patches become
        // long vertical streaks; the pattern repeats four times across.
        var streak = MathF.Max(0f, ArtNoise.Fractal(43, u * 4f % 1f, v * 0.5f, 8, 2) - 0.6f) * 1.2f;
        c = PaintCanvas.Mix(c, new Color(0.45f, 0.44f, 0.42f, 1f), streak);
        return new Color(c.R, c.G, c.B, Band(v));
    });

    private static RgbaImage Roof() => Paint((u, v) =>
    {
        // Corrugated sheets: the team colour over most of it, light ribs and dark sheet joints stay neutral.
        var rib = 0.5f + (0.5f * MathF.Sin(u * 16f * MathF.PI * 2f));
        var n = ArtNoise.Fractal(51, u, v, 8, 3);
        var shade = 0.8f + (0.18f * rib) + (0.1f * n);
        var joint = MathF.Abs(((v * 2f) % 1f) - 0.5f) > 0.47f;
        var c = joint ? new Color(0.3f, 0.3f, 0.32f, 1f) : new Color(shade, shade, shade, 1f);
        // Roofs use no Band: alpha runs from 0.15 between ribs to 0.35 on them, so the team colour
        // dominates everywhere but the opaque joints.
        return new Color(c.R, c.G, c.B, joint ? 1f : 0.15f + (0.2f * rib));
    });

    private static RgbaImage Lab() => Paint((u, v) =>
    {
        var n = ArtNoise.Fractal(61, u, v, 6, 3);
        var c = new Color(0.92f, 0.94f, 0.96f, 1f) * (0.93f + (0.08f * n));
        var cu = (u * 3f) % 1f;
        var cv = (v * 3f) % 1f;
        if (cu < 0.03f || cv < 0.03f)
        {
            c *= 0.7f;
        }

        // The light strip replaces the colour instead of scaling it. In the top row it covers v
        // from about 0.18 to 0.23, so most of it lies inside the team band.
        var light = cv > 0.55f && cv < 0.7f && cu > 0.2f && cu < 0.8f;
        if (light)
        {
            c = new Color(0.55f, 0.85f, 0.95f, 1f);
        }

        return new Color(c.R, c.G, c.B, Band(v));
    });

    private static RgbaImage Boulder() => Paint((u, v) =>
    {
        var n = ArtNoise.Warped(71, u, v, 4, 5, 0.7f);
        // Distance of the noise from its middle value; keeping only values under 0.02 traces a
        // contour line, which gives thin winding cracks.
        var crack = MathF.Abs(ArtNoise.Warped(72, u, v, 4, 3, 0.6f) - 0.5f);
        var c = new Color(0.6f, 0.58f, 0.55f, 1f) * (0.7f + (0.5f * n));
        if (crack < 0.02f)
        {
            c *= 0.55f;
        }

        return new Color(c.R, c.G, c.B, 1f);
    });

    private static RgbaImage Solar() => Paint((u, v) =>
    {
        var cu = (u * 6f) % 1f;
        var cv = (v * 4f) % 1f;
        var frame = cu < 0.06f || cv < 0.06f;
        var sheen = 0.8f + (0.4f * ArtNoise.Fractal(81, u, v, 2, 2)) + (0.15f * (1f - v));
        var c = frame ? new Color(0.75f, 0.78f, 0.82f, 1f) : new Color(0.1f * sheen, 0.2f * sheen, 0.48f * sheen, 1f);
        // Thin bright lines through the middle of each cell, skipped on the frame.
        if (!frame && (MathF.Abs(cu - 0.5f) < 0.01f || MathF.Abs(cv - 0.5f) < 0.01f))
        {
            c *= 1.4f;
        }

        return c;
    });

    private static RgbaImage Window() => Paint((u, v) =>
    {
        var cu = (u * 2f) % 1f;
        var cv = (v * 2f) % 1f;
        var frame = cu < 0.08f || cv < 0.08f;
        // A diagonal streak, strongest where cu - cv is 0.2 and gone 1/6 to either side. At cu =
        // 0.6, cv = 0.4 it adds 0.35, taking blue to 1.13, which ToByte clamps.
        var glare = MathF.Max(0f, 1f - (MathF.Abs(cu - cv - 0.2f) * 6f)) * 0.35f;
        return frame ? new Color(0.82f, 0.85f, 0.9f, 1f) : new Color(0.35f + glare, 0.62f + glare, 0.78f + glare, 1f);
    });

    private static RgbaImage Oil() => Paint((u, v) =>
    {
        // Black, with a faint oily sheen of slow swirls.
        var swirl = ArtNoise.Warped(91, u, v, 3, 4, 1.4f);
        // Sheen exists only where swirl is within 0.1 of 0.55: a swirl of 0.6 gives 0.5, so 0.225
        // of the hue is mixed in.
        var sheen = MathF.Max(0f, 1f - (MathF.Abs(swirl - 0.55f) * 10f));
        var c = new Color(0.04f, 0.035f, 0.05f, 1f) * (0.8f + (0.4f * swirl));
        var oil = PaintCanvas.Mix(c, Color.FromHsv(((swirl * 2.3f) + 0.55f) % 1f, 0.5f, 0.35f), sheen * 0.45f);
        return new Color(oil.R, oil.G, oil.B, 1f);
    });
}
