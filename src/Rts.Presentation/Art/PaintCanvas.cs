using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Art;

/// <summary>A square float canvas that a painter fills pixel by pixel (in parallel rows) and hands over as an RGBA image.</summary>
public sealed class PaintCanvas
{
    private readonly Color[] pixels;

    public PaintCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills every pixel with paint(u, v) where u and v run 0..1 across the canvas (v from the top).</summary>
    public PaintCanvas Fill(Func<float, float, Color> paint)
    {
        var w = Width;
        var h = Height;
        Parallel.For(0, h, y =>
        {
            for (var x = 0; x < w; x++)
            {
                pixels[(y * w) + x] = paint((x + 0.5f) / w, (y + 0.5f) / h);
            }
        });
        return this;
    }

    /// <summary>Fills one rectangle of cells (a flipbook frame) with paint(u, v) local to that cell.</summary>
    public void FillCell(int x0, int y0, int size, Func<float, float, Color> paint)
    {
        var w = Width;
        Parallel.For(0, size, y =>
        {
            for (var x = 0; x < size; x++)
            {
                pixels[((y0 + y) * w) + x0 + x] = paint((x + 0.5f) / size, (y + 0.5f) / size);
            }
        });
    }

    /// <summary>The canvas as 8-bit RGBA, rows from the top.</summary>
    public RgbaImage ToImage()
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[(i * 4) + 0] = ToByte(c.R);
            bytes[(i * 4) + 1] = ToByte(c.G);
            bytes[(i * 4) + 2] = ToByte(c.B);
            bytes[(i * 4) + 3] = ToByte(c.A);
        }

        return new RgbaImage(Width, Height, bytes);
    }

    /// <summary>Mixes two colours.</summary>
    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>A colour scaled in brightness (alpha kept).</summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
