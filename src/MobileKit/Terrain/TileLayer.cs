using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;

namespace MobileKit.Terrain;

/// <summary>One texture layer of the tile terrain: a tiling texture recoloured by hue shift, saturation and tint.</summary>
public sealed class TileLayer
{
    private static readonly Vector3 Luma = new(0.299f, 0.587f, 0.114f);

    /// <summary>A label (the map view puts the terrain or road id here).</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Multiplies the recoloured texture; only red, green and blue count.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Turn of the hue about the grey axis, in degrees.</summary>
    public float HueShift { get; set; }

    /// <summary>Saturation scale about luma: 0 grey, 1 unchanged.</summary>
    public float Saturation { get; set; } = 1f;

    /// <summary>The tiling texture; without one the layer is plain white, so the tint alone gives the colour.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>How many tiles one repeat of the texture covers.</summary>
    public float TilesPerRepeat { get; set; } = 4f;

    /// <summary>Tiles of this layer are water.</summary>
    public bool IsWater { get; set; }

    /// <summary>The layer's recolouring of one colour: hue turn, saturation, negatives cut, then the tint; alpha passes through.</summary>
    public Color Apply(Color color)
    {
        var m = HueMatrix();
        var v = Multiply(m, new Vector3(color.R, color.G, color.B));
        var luma = Vector3.Dot(Luma, v);
        v = new Vector3(luma) + (Saturation * (v - new Vector3(luma)));
        v = Vector3.Max(v, Vector3.Zero);
        return new Color(v.X * Tint.R, v.Y * Tint.G, v.Z * Tint.B, color.A);
    }

    /// <summary>The same recolouring as three rows for the shader: saturation × hue turn, each row scaled by the tint taken to linear.</summary>
    public void RecolorMatrix(out Vector4 rowR, out Vector4 rowG, out Vector4 rowB)
    {
        var m = HueMatrix();
        var s = new float[3, 3];
        var w = new[] { Luma.X, Luma.Y, Luma.Z };
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                s[i, j] = (Saturation * (i == j ? 1f : 0f)) + ((1f - Saturation) * w[j]);
            }
        }

        var r = new float[3, 3];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[i, j] = (s[i, 0] * m[0, j]) + (s[i, 1] * m[1, j]) + (s[i, 2] * m[2, j]);
            }
        }

        var tint = Tint.ToLinear();
        rowR = new Vector4(tint.R * r[0, 0], tint.R * r[0, 1], tint.R * r[0, 2], 0f);
        rowG = new Vector4(tint.G * r[1, 0], tint.G * r[1, 1], tint.G * r[1, 2], 0f);
        rowB = new Vector4(tint.B * r[2, 0], tint.B * r[2, 1], tint.B * r[2, 2], 0f);
    }

    private static Vector3 Multiply(float[,] m, Vector3 v) => new(
        (m[0, 0] * v.X) + (m[0, 1] * v.Y) + (m[0, 2] * v.Z),
        (m[1, 0] * v.X) + (m[1, 1] * v.Y) + (m[1, 2] * v.Z),
        (m[2, 0] * v.X) + (m[2, 1] * v.Y) + (m[2, 2] * v.Z));

    // Rotation by the hue shift about the grey axis (1, 1, 1) / √3.
    private float[,] HueMatrix()
    {
        var theta = HueShift * 0.017453292f;
        var c = MathF.Cos(theta);
        var s = MathF.Sin(theta);
        const float k = 0.57735f;
        var e = (1f - c) / 3f;
        return new[,]
        {
            { c + e, e - (k * s), e + (k * s) },
            { e + (k * s), c + e, e - (k * s) },
            { e - (k * s), e + (k * s), c + e },
        };
    }
}
