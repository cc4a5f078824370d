/*
 * Checks colour conversions: HSV, the sRGB curve, bytes, blending and HTML text. Conversions are
 * tested in both directions where there are two, mostly with small tolerances for rounding. The
 * parser tests also fix what the out value holds when text is refused.
 */
using Platform.Mathx;

namespace Platform.Tests.Mathx;

public class ColorTests
{
    /// <summary>
    /// Hue is a fraction of a full turn. In the last row the maximum is 0.4 and the minimum 0.1, so
    /// saturation is 0.3 / 0.4 = 0.75 and hue is (2 + (0.1 - 0.2) / 0.3) / 6 = 0.2778.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.1f, 0.2777778f, 0.75f, 0.4f)]
    public void Hsv_conversion_goes_both_ways(float r, float g, float b, float h, float s, float v)
    {
        var (hh, ss, vv) = new Color(r, g, b).ToHsv();
        Assert.Equal(h, hh, 1e-4f);
        Assert.Equal(s, ss, 1e-4f);
        Assert.Equal(v, vv, 1e-4f);

        // Starts from the expected numbers, not the computed ones, so errors in the two directions
        // cannot cancel out.
        var back = Color.FromHsv(h, s, v);
        Assert.Equal(r, back.R, 1e-4f);
        Assert.Equal(g, back.G, 1e-4f);
        Assert.Equal(b, back.B, 1e-4f);
        Assert.Equal(1f, back.A);
    }

    [Fact]
    public void FromHsv_wraps_the_hue_and_does_not_clamp_value()
    {
        Assert.Equal(Color.FromHsv(0.25f, 0.5f, 0.8f), Color.FromHsv(1.25f, 0.5f, 0.8f));
        // With no saturation each channel equals the value, so 2 must come through unclamped.
        Assert.Equal(2f, Color.FromHsv(0f, 0f, 2f).G);
    }

    /// <summary>
    /// Near black the curve is a plain division: 0.04 / 12.92 = 0.003095975.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.2140411f)]
    [InlineData(0.04f, 0.003095975f)] // the straight part of the curve
    public void Srgb_curve_matches_the_standard(float gamma, float linear)
    {
        Assert.Equal(linear, Srgb.ToLinear(gamma), 1e-5f);
        Assert.Equal(gamma, Srgb.ToGamma(linear), 1e-4f);
    }

    [Fact]
    public void Linear_conversion_keeps_alpha()
    {
        var c = new Color(0.5f, 0.5f, 0.5f, 0.3f).ToLinear();
        Assert.Equal(0.3f, c.A);
        Assert.Equal(0.2140411f, c.R, 1e-5f);
    }

    /// <summary>
    /// 0.5 × 255 is 127.5, which rounds up to 128. Values outside 0 to 1 go to the nearest end, and
    /// NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 255)]
    [InlineData(3f, 255)]
    [InlineData(float.NaN, 0)]
    public void Float_channels_become_clamped_rounded_bytes(float channel, int expected)
    {
        Assert.Equal(expected, Color32.ToByte(channel));
    }

    [Fact]
    public void Color32_and_Color_round_trip()
    {
        var c32 = new Color32(10, 20, 250, 128);
        Color c = c32;
        // Compared exactly: a byte turned into a float channel must round back to the same byte.
        Assert.Equal(c32, c.ToColor32());
    }

    [Fact]
    public void Lerp_clamps_t_and_blends_alpha()
    {
        var a = new Color(0f, 0f, 0f, 0f);
        var b = new Color(1f, 0.5f, 0f, 1f);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), Color.Lerp(a, b, 0.5f));
        // A t of 4 counts as 1, so the result is b itself and not a point beyond it.
        Assert.Equal(b, Color.Lerp(a, b, 4f));
    }

    /// <summary>
    /// Short forms double each digit, so "#abc" reads as AA BB CC, and alpha is 255 when left out.
    /// Spaces around the text and the case of names do not matter.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#abc", 0xAA, 0xBB, 0xCC, 255)]
    [InlineData("#abcd", 0xAA, 0xBB, 0xCC, 0xDD)]
    [InlineData("  #102030 ", 0x10, 0x20, 0x30, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    public void Html_colour_text_parses(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColor.TryParse(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c.ToColor32());
    }

    /// <summary>
    /// Refused are null, empty text, wrong digit counts such as 5 or 10, letters that are not hex,
    /// digits without "#", and words that merely start with a colour name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    [InlineData("FF0000")]
    [InlineData("reddish")]
    [InlineData("#1234567890")]
    public void Text_that_is_not_a_colour_is_refused(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var c));
        // On failure the out value is Color.Clear.
        Assert.Equal(Color.Clear, c);
    }
}
