using System.Numerics;

namespace Platform.UI;

/// <summary>Cuts a nine-slice sprite into its nine pieces: for each, the sprite pixels and where they go in a destination rectangle.</summary>
public static class NineSlice
{
    /// <summary>
    /// Fills <paramref name="pieces"/> (emptied first) with (source pixels, destination) pairs, row by row from the bottom.
    /// The border keeps its size (pixels × <paramref name="pixelToDest"/>) unless the destination is too small, when it
    /// shrinks in proportion; borders that meet leave no middle in the sprite, so the pixel where they meet is stretched.
    /// </summary>
    public static void Cut(Rect sprite, Vector4 border, Rect dest, Vector2 pixelToDest, List<(Rect Source, Rect Dest)> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        pieces.Clear();
        var l = border.X * pixelToDest.X;
        var r = border.Z * pixelToDest.X;
        var b = border.Y * pixelToDest.Y;
        var t = border.W * pixelToDest.Y;
        if (l + r > dest.Width && l + r > 0f)
        {
            var k = dest.Width / (l + r);
            l *= k;
            r *= k;
        }

        if (b + t > dest.Height && b + t > 0f)
        {
            var k = dest.Height / (b + t);
            b *= k;
            t *= k;
        }

        Span<float> sx = stackalloc float[] { sprite.X, sprite.X + border.X, sprite.XMax - border.Z, sprite.XMax };
        Span<float> sy = stackalloc float[] { sprite.Y, sprite.Y + border.Y, sprite.YMax - border.W, sprite.YMax };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + l, dest.XMax - r, dest.XMax };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + b, dest.YMax - t, dest.YMax };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var d = Rect.MinMax(dx[col], dy[row], dx[col + 1], dy[row + 1]);
                if (d.Width <= 0f || d.Height <= 0f)
                {
                    continue;
                }

                var x0 = sx[col];
                var x1 = sx[col + 1];
                var y0 = sy[row];
                var y1 = sy[row + 1];
                if (x1 - x0 < 1f)
                {
                    x0 = MathF.Max(sprite.X, ((x0 + x1) / 2f) - 0.5f);
                    x1 = x0 + 1f;
                }

                if (y1 - y0 < 1f)
                {
                    y0 = MathF.Max(sprite.Y, ((y0 + y1) / 2f) - 0.5f);
                    y1 = y0 + 1f;
                }

                pieces.Add((Rect.MinMax(x0, y0, x1, y1), d));
            }
        }
    }
}
