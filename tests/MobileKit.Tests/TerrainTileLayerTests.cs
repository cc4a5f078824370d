/*
 * Checks the colour arithmetic of TileLayer with no host running. Most tests build a layer, send
 * one colour through Apply and compare the channels with values worked out by hand. The last one
 * sets the rows from RecolorMatrix against Apply, so a change to one recolouring path but not the
 * other fails here.
 */
using System.Numerics;
using MobileKit.Terrain;
using Platform.Mathx;

namespace MobileKit.Tests;

public class TerrainTileLayerTests
{
    [Theory]
    [InlineData(0.2f, 0.5f, 0.9f, 0.4f)]
    [InlineData(1f, 0f, 0f, 1f)]
    public void An_untouched_layer_returns_the_colour_and_its_alpha(float r, float g, float b, float a)
    {
        var c = new Color(r, g, b, a);
        var result = new TileLayer().Apply(c);
        Assert.Equal(c.R, result.R, 1e-4f);
        Assert.Equal(c.G, result.G, 1e-4f);
        Assert.Equal(c.B, result.B, 1e-4f);
        Assert.Equal(a, result.A);
    }

    [Fact]
    public void No_saturation_gives_the_luma_grey_times_the_tint()
    {
        var layer = new TileLayer { Saturation = 0f, Tint = new Color(1f, 0.5f, 0.25f, 0.1f) };
        var result = layer.Apply(new Color(0.2f, 0.6f, 1f, 0.7f));
        // The grey works out as 0.0598 + 0.3522 + 0.114 = 0.526, so the tint should leave 0.526,
        // 0.263 and 0.1315.
        var luma = (0.299f * 0.2f) + (0.587f * 0.6f) + (0.114f * 1f);

        Assert.Equal(luma, result.R, 1e-4f);
        Assert.Equal(luma * 0.5f, result.G, 1e-4f);
        Assert.Equal(luma * 0.25f, result.B, 1e-4f);
        // Alpha comes from the input colour; the tint's own alpha of 0.1 must not enter.
        Assert.Equal(0.7f, result.A);
    }

    [Theory]
    [InlineData(120f, 0f, 1f, 0f)] // red turns to green
    [InlineData(240f, 0f, 0f, 1f)]
    [InlineData(360f, 1f, 0f, 0f)]
    public void A_hue_shift_turns_about_the_grey_axis(float degrees, float r, float g, float b)
    {
        var result = new TileLayer { HueShift = degrees }.Apply(Color.Red);
        Assert.Equal(r, result.R, 1e-3f);
        Assert.Equal(g, result.G, 1e-3f);
        Assert.Equal(b, result.B, 1e-3f);
    }

    [Fact]
    public void Oversaturation_cuts_negative_channels()
    {
        // The luma here is 0.3392, and moving 0.1 three times as far from it gives about -0.38,
        // which must come out as exactly 0.
        var result = new TileLayer { Saturation = 3f }.Apply(new Color(0.9f, 0.1f, 0.1f));
        Assert.Equal(0f, result.G);
        Assert.Equal(0f, result.B);
    }

    [Fact]
    public void The_shader_rows_match_the_processor_recolouring_on_linear_colour_with_a_linear_tint()
    {
        var layer = new TileLayer { HueShift = 35f, Saturation = 0.6f, Tint = new Color(0.8f, 0.5f, 0.3f) };
        layer.RecolorMatrix(out var rowR, out var rowG, out var rowB);
        var v = new Vector3(0.3f, 0.5f, 0.2f);

        // Apply multiplies by the tint as given while the rows carry the linear tint, so this
        // layer has no tint and the linear one is multiplied in below.
        var untinted = new TileLayer { HueShift = 35f, Saturation = 0.6f }.Apply(new Color(v.X, v.Y, v.Z));
        var tint = layer.Tint.ToLinear();

        Assert.Equal(untinted.R * tint.R, Vector3.Dot(new Vector3(rowR.X, rowR.Y, rowR.Z), v), 1e-4f);
        Assert.Equal(untinted.G * tint.G, Vector3.Dot(new Vector3(rowG.X, rowG.Y, rowG.Z), v), 1e-4f);
        Assert.Equal(untinted.B * tint.B, Vector3.Dot(new Vector3(rowB.X, rowB.Y, rowB.Z), v), 1e-4f);
        Assert.Equal(0f, rowR.W);
    }
}
