using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>A 2D texture whose pixels live on the CPU until uploaded; row 0 is the bottom row (v = 0).</summary>
/// <remarks>
/// Pixel changes reach the GPU on <see cref="Apply"/>. A texture made unreadable by <see cref="Apply"/> refuses pixel
/// reads and writes from then on (the window host may free its CPU copy once uploaded).
/// </remarks>
public sealed class Texture2D : TextureBase
{
    private readonly byte[] data;
    private byte[]? mipChain;
    private int mipChainVersion;

    /// <summary>Makes a texture of the size and format, every byte 0.</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32, bool mipmaps = false)
        : base(width, height, mipmaps, "Texture", "texture")
    {
        Format = format;
        data = new byte[width * height * BytesPerPixel(format)];
    }

    /// <summary>True: this platform has a single-channel 8-bit texture format.</summary>
    public static bool SupportsR8 => true;

    /// <summary>The pixel layout.</summary>
    public TextureFormat Format { get; }

    /// <summary>Whether the last <see cref="Apply"/> asked for the mipmaps to be computed again.</summary>
    public bool MipmapsWanted { get; private set; } = true;

    /// <summary>Makes an RGBA texture from an image read from a file (whose rows run from the top).</summary>
    public static Texture2D FromImage(RgbaImage image, bool mipmaps = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        var texture = new Texture2D(image.Width, image.Height, TextureFormat.Rgba32, mipmaps);
        var row = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
        {
            Array.Copy(image.Pixels, (image.Height - 1 - y) * row, texture.data, y * row, row);
        }

        texture.Apply();
        return texture;
    }

    /// <summary>The colour of a texel; an R8 texel reads as (v, v, v, 1).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        if (Format == TextureFormat.R8)
        {
            var v = data[i] / 255f;
            return new Color(v, v, v);
        }

        return new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Sets a texel; an R8 texture keeps the red channel.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        var c = color.ToColor32();
        data[i] = c.R;
        if (Format == TextureFormat.Rgba32)
        {
            data[i + 1] = c.G;
            data[i + 2] = c.B;
            data[i + 3] = c.A;
        }
    }

    /// <summary>Every texel as a 32-bit colour, row by row from the bottom.</summary>
    public Color32[] GetPixels32()
    {
        CheckReadable();
        var result = new Color32[Width * Height];
        for (var i = 0; i < result.Length; i++)
        {
            if (Format == TextureFormat.R8)
            {
                var v = data[i];
                result[i] = new Color32(v, v, v, 255);
            }
            else
            {
                result[i] = new Color32(data[i * 4], data[(i * 4) + 1], data[(i * 4) + 2], data[(i * 4) + 3]);
            }
        }

        return result;
    }

    /// <summary>Sets every texel from 32-bit colours, row by row from the bottom.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        CheckReadable();
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException("Expected " + (Width * Height) + " pixels, got " + pixels.Length + ".", nameof(pixels));
        }

        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            if (Format == TextureFormat.R8)
            {
                data[i] = c.R;
            }
            else
            {
                data[i * 4] = c.R;
                data[(i * 4) + 1] = c.G;
                data[(i * 4) + 2] = c.B;
                data[(i * 4) + 3] = c.A;
            }
        }
    }

    /// <summary>Copies raw bytes in the texture's format (width × height × bytes per pixel).</summary>
    public void SetPixelData(ReadOnlySpan<byte> bytes)
    {
        CheckReadable();
        if (bytes.Length != data.Length)
        {
            throw new ArgumentException("Expected " + data.Length + " bytes, got " + bytes.Length + ".", nameof(bytes));
        }

        bytes.CopyTo(data);
    }

    /// <summary>The raw bytes in the texture's format.</summary>
    public ReadOnlySpan<byte> GetPixelData()
    {
        CheckReadable();
        return data;
    }

    /// <summary>Sends the pixels to the GPU on the next draw; optionally computes mipmaps and makes the texture unreadable.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        CheckReadable();
        MipmapsWanted = updateMipmaps;
        MarkApplied(makeNoLongerReadable);
    }

    /// <summary>The bytes as they stand, for the uploader (readable or not).</summary>
    internal byte[] UploadBytes => data;

    /// <summary>Makes the mip chain of the pixels as they stand, for the uploader to take (off the main thread, before the texture is shared).</summary>
    internal void PrepareMipChain()
    {
        mipChain = MipMaps ? MipChain.Build(data, Width, Height, BytesPerPixel(Format)) : null;
        mipChainVersion = Version;
    }

    /// <summary>The mip chain made ahead for the pixels as they stand, handed over once; null when there is none that fits.</summary>
    internal byte[]? TakeMipChain()
    {
        var chain = mipChain;
        mipChain = null;
        return chain != null && mipChainVersion == Version ? chain : null;
    }

    /// <summary>Bytes per texel of a format.</summary>
    internal static int BytesPerPixel(TextureFormat format) => format == TextureFormat.R8 ? 1 : 4;

    private int Index(int x, int y)
    {
        CheckReadable();
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return ((y * Width) + x) * BytesPerPixel(Format);
    }
}
