using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>Several RGBA textures of one size sampled as slices of one texture; rows run from the bottom.</summary>
/// <remarks>
/// The window renderer uploads the slices stacked in one tall texture: shaders read slice s at
/// (fract(u), (s + fract(v)) / depth), so repeating works per slice. Mipmaps are made per upload.
/// </remarks>
public sealed class Texture2DArray : TextureBase
{
    private readonly byte[][] slices;
    private Task<Texture2D>? stackedAhead;
    private int stackedAheadVersion;

    /// <summary>Makes an array of <paramref name="depth"/> slices of the size, every byte 0.</summary>
    public Texture2DArray(int width, int height, int depth, bool mipmaps = true)
        : base(width, height, mipmaps, "Texture Array", "texture array")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        Depth = depth;
        slices = new byte[depth][];
        for (var i = 0; i < depth; i++)
        {
            slices[i] = new byte[width * height * 4];
        }
    }

    /// <summary>Number of slices.</summary>
    public int Depth { get; }

    /// <summary>Sets one slice's pixels, row by row from the bottom.</summary>
    public void SetPixels32(Color32[] pixels, int slice)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        CheckReadable();
        ArgumentOutOfRangeException.ThrowIfNegative(slice);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slice, Depth);
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException("Expected " + (Width * Height) + " pixels, got " + pixels.Length + ".", nameof(pixels));
        }

        var data = slices[slice];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            data[i * 4] = c.R;
            data[(i * 4) + 1] = c.G;
            data[(i * 4) + 2] = c.B;
            data[(i * 4) + 3] = c.A;
        }
    }

    /// <summary>One slice's pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32(int slice)
    {
        CheckReadable();
        var data = slices[slice];
        var result = new Color32[Width * Height];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = new Color32(data[i * 4], data[(i * 4) + 1], data[(i * 4) + 2], data[(i * 4) + 3]);
        }

        return result;
    }

    /// <summary>Sends the slices to the GPU on the next draw; optionally makes the array unreadable.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        CheckReadable();
        _ = updateMipmaps;
        MarkApplied(makeNoLongerReadable);
    }

    /// <summary>
    /// Stacks the slices and makes the stack's mip chain on the thread pool, so that the first draw showing the array
    /// only sends them (or finds them sent, by a window thread waiting for its first scene to be built); for an array applied for good (made unreadable), whose slices can no longer change. A readable
    /// array is stacked when it is first drawn.
    /// </summary>
    public void StackAhead()
    {
        if (IsReadable || IsDestroyed)
        {
            return;
        }

        stackedAheadVersion = Version;
        var host = Platform.Core.Engine.Current?.Host as Platform.Core.WindowHost;
        stackedAhead = Task.Run(() =>
        {
            var stacked = MakeStacked();
            stacked.PrepareMipChain();
            host?.OfferUpload(this); // sent while the window's thread waits for the first scene, if it still does
            return stacked;
        });
    }

    /// <summary>The slices stacked bottom to top in one texture, for the uploader: the one stacked ahead for this version, if any.</summary>
    internal Texture2D Stacked()
    {
        var ahead = stackedAhead;
        stackedAhead = null;
        if (ahead != null && stackedAheadVersion == Version)
        {
            return ahead.GetAwaiter().GetResult();
        }

        return MakeStacked();
    }

    private Texture2D MakeStacked()
    {
        var stacked = new Texture2D(Width, Height * Depth, TextureFormat.Rgba32, MipMaps)
        {
            Name = Name,
            FilterMode = FilterMode,
            WrapMode = WrapMode,
            AnisoLevel = AnisoLevel,
        };
        // Straight into the stack's own pixels: the layers of a planet are some fourteen megabytes.
        var all = stacked.UploadBytes;
        for (var s = 0; s < Depth; s++)
        {
            slices[s].CopyTo(all, s * slices[s].Length);
        }

        stacked.Apply();
        return stacked;
    }
}
