namespace Platform.Mathx;

/// <summary>An RGBA colour with one byte per channel.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The 32-bit form of a float colour (clamped, rounded).</summary>
    public static implicit operator Color32(Color c) => c.ToColor32();

    /// <summary>Blends every channel from <paramref name="a"/> to <paramref name="b"/> with t clamped to 0..1.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => Color.Lerp(a, b, t).ToColor32();

    /// <summary>A float channel as a byte: clamped to 0..1, times 255, rounded to the nearest.</summary>
    public static byte ToByte(float channel)
    {
        if (!(channel > 0f))
        {
            return 0;
        }

        return channel >= 1f ? (byte)255 : (byte)MathF.Round(channel * 255f);
    }
}
