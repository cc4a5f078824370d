namespace Platform.Mathx;

/// <summary>An RGBA colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Opaque white.</summary>
    public static Color White => new(1f, 1f, 1f);

    /// <summary>Opaque red.</summary>
    public static Color Red => new(1f, 0f, 0f);

    /// <summary>Opaque green.</summary>
    public static Color Green => new(0f, 1f, 0f);

    /// <summary>Opaque blue.</summary>
    public static Color Blue => new(0f, 0f, 1f);

    /// <summary>Opaque mid grey.</summary>
    public static Color Grey => new(0.5f, 0.5f, 0.5f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>The largest of the red, green and blue channels.</summary>
    public float MaxColorComponent => MathF.Max(R, MathF.Max(G, B));

    /// <summary>Channel by channel product, alpha included.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Every channel, alpha included, times a factor.</summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);

    /// <summary>Channel by channel sum, alpha included.</summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Channel by channel difference, alpha included.</summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>The colour from a 32-bit colour (each byte / 255).</summary>
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Blends from <paramref name="a"/> to <paramref name="b"/>, all four channels, with t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Blends all four channels without clamping t.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>The colour of hue (a fraction of a turn), saturation and value; alpha 1, nothing clamped.</summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        if (saturation == 0f)
        {
            return new Color(value, value, value);
        }

        var h = (hue - MathF.Floor(hue)) * 6f;
        var sector = (int)MathF.Floor(h);
        var f = h - sector;
        var p = value * (1f - saturation);
        var q = value * (1f - (saturation * f));
        var t = value * (1f - (saturation * (1f - f)));
        return sector switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }

    /// <summary>The colour with every channel multiplied by <paramref name="factor"/>, alpha unchanged.</summary>
    public Color Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Hue (fraction of a turn, 0..1), saturation and value of the red, green and blue channels.</summary>
    public (float H, float S, float V) ToHsv()
    {
        var max = MaxColorComponent;
        var min = MathF.Min(R, MathF.Min(G, B));
        var delta = max - min;
        if (max <= 0f || delta <= 0f)
        {
            return (0f, 0f, max);
        }

        float h;
        if (max == R)
        {
            h = (G - B) / delta;
        }
        else if (max == G)
        {
            h = 2f + ((B - R) / delta);
        }
        else
        {
            h = 4f + ((R - G) / delta);
        }

        h /= 6f;
        if (h < 0f)
        {
            h += 1f;
        }

        return (h, delta / max, max);
    }

    /// <summary>The colour with red, green and blue taken from sRGB (gamma) to linear by the standard curve.</summary>
    public Color ToLinear() => new(Srgb.ToLinear(R), Srgb.ToLinear(G), Srgb.ToLinear(B), A);

    /// <summary>The colour with red, green and blue taken from linear to sRGB (gamma) by the standard curve.</summary>
    public Color ToGamma() => new(Srgb.ToGamma(R), Srgb.ToGamma(G), Srgb.ToGamma(B), A);

    /// <summary>The 32-bit colour: each channel clamped to 0..1, times 255, rounded.</summary>
    public Color32 ToColor32() => new(Color32.ToByte(R), Color32.ToByte(G), Color32.ToByte(B), Color32.ToByte(A));
}
