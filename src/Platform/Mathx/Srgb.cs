namespace Platform.Mathx;

/// <summary>The standard sRGB transfer curve between gamma-encoded and linear channel values.</summary>
public static class Srgb
{
    /// <summary>A gamma-encoded channel as a linear one.</summary>
    public static float ToLinear(float c)
    {
        if (c <= 0.04045f)
        {
            return c / 12.92f;
        }

        return MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>A linear channel as a gamma-encoded one.</summary>
    public static float ToGamma(float c)
    {
        if (c <= 0.0031308f)
        {
            return c * 12.92f;
        }

        return (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }
}
