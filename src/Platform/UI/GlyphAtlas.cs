using Raylib_cs;

namespace Platform.UI;

/// <summary>
/// Makes a window font atlas of chosen glyphs: raylib rasterises them, this packs them into a texture with room for
/// every one of them, however few and wide they are (raylib's own packing guesses the atlas's size from the glyphs'
/// total width and loses the last glyphs of a short, wide set such as a title's letters).
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>Clear pixels kept on every side of a glyph, as the window layer's own atlases keep them.</summary>
    public const int Padding = 4;

    private const int SmallestSide = 64;

    /// <summary>An atlas's texture: grey and alpha pairs, rows from the top.</summary>
    public static Texture2D Upload(byte[] pixels, int width, int height)
    {
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>The atlas of a font file's code points at a pixel size, or null when the file yields no glyphs.</summary>
    public static Font? Make(byte[] file, int pixels, int[] codePoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codePoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, pixels, points, codePoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        var count = codePoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }

        var (width, height, places) = Pack(sizes, Padding);

        // White everywhere, the glyphs' coverage as alpha: what raylib's own atlases hold.
        var pixelsData = new byte[width * height * 2];
        for (var p = 0; p < pixelsData.Length; p += 2)
        {
            pixelsData[p] = 255;
        }

        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            recs[i] = new Rectangle(x, y, w, h);
            var source = (byte*)glyphs[i].Image.Data;
            if (source == null)
            {
                continue;
            }

            for (var row = 0; row < h; row++)
            {
                for (var col = 0; col < w; col++)
                {
                    pixelsData[(((y + row) * width) + x + col) * 2 + 1] = source[(row * w) + col];
                }
            }
        }

        var texture = Upload(pixelsData, width, height);
        return new Font
        {
            BaseSize = pixels,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>
    /// Places glyphs of the given sizes in rows, in order, each with the padding clear on every side; returns the
    /// atlas's size (powers of two, so a glyph's texels are sampled exactly) and each glyph's top-left corner.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var places = new (int X, int Y)[sizes.Count];
        for (var width = SmallestSide; ; width *= 2)
        {
            var used = Rows(sizes, padding, width, places);
            if (used >= 0 && used <= width)
            {
                var height = 1;
                while (height < used)
                {
                    height *= 2;
                }

                return (width, height, places);
            }
        }
    }

    // Lays the glyphs out in rows of the width; the height used, or -1 when a glyph is wider than a row.
    private static int Rows(IReadOnlyList<(int Width, int Height)> sizes, int padding, int width, (int X, int Y)[] places)
    {
        int x = 0, y = 0, rowHeight = 0;
        for (var i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            var cellWidth = w + (2 * padding);
            if (cellWidth > width)
            {
                return -1;
            }

            if (x + cellWidth > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }

            places[i] = (x + padding, y + padding);
            x += cellWidth;
            rowHeight = Math.Max(rowHeight, h + (2 * padding));
        }

        return y + rowHeight;
    }
}
