using System.Numerics;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>The anti-aliased rounded-rectangle sprites of the flat look: one fill and one ring per width, drawn once per process.</summary>
public static class RoundedPanels
{
    private const int Size = 66;
    private static readonly object Gate = new();
    private static readonly Dictionary<int, Sprite> Rings = new();
    private static Sprite? fill;

    /// <summary>The shared rounded fill: 66 × 66 pixels with 33-pixel nine-slice borders.</summary>
    public static Sprite Fill
    {
        get
        {
            lock (Gate)
            {
                return fill ??= Make(0);
            }
        }
    }

    /// <summary>The ring of a width in pixels (kept within 1..32), made on first use and shared.</summary>
    public static Sprite Ring(int width)
    {
        var w = Math.Clamp(width, 1, 32);
        lock (Gate)
        {
            if (!Rings.TryGetValue(w, out var sprite))
            {
                sprite = Make(w);
                Rings[w] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>The alpha (0..255) of a pixel of the shape: row <paramref name="i"/>, column <paramref name="j"/>, ring width <paramref name="w"/> (0: filled).</summary>
    public static byte Alpha(int i, int j, int w)
    {
        // Signed distance to a 65 × 65 box with corner radius 31.5 centred in the texture (negative inside).
        var px = MathF.Abs(j + 0.5f - 33f) - 1f;
        var py = MathF.Abs(i + 0.5f - 33f) - 1f;
        var d = MathF.Min(MathF.Max(px, py), 0f) + MathF.Sqrt((MathF.Max(px, 0f) * MathF.Max(px, 0f)) + (MathF.Max(py, 0f) * MathF.Max(py, 0f))) - 31.5f;
        var a = Clamp01(0.5f - d);
        if (w > 0)
        {
            a = Clamp01(a - Clamp01(0.5f - (d + w)));
        }

        return (byte)MathF.Round(a * 255f, MidpointRounding.ToEven);
    }

    private static Sprite Make(int w)
    {
        var name = w == 0 ? "Rounded fill" : "Rounded ring " + w.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var texture = new UiTexture(Size, Size, name) { Filter = FilterMode.Bilinear };
        for (var i = 0; i < Size; i++)
        {
            for (var j = 0; j < Size; j++)
            {
                texture.SetPixel(j, i, 255, 255, 255, Alpha(i, j, w));
            }
        }

        texture.Apply();
        return Sprite.Whole(texture, 100f, new Vector4(33f, 33f, 33f, 33f), name);
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
