namespace Platform.Rendering;

/// <summary>What every texture has: its size, its sampling settings and the readable / version / destroyed state the renderer watches.</summary>
public abstract class TextureBase
{
    private readonly string kind;

    /// <summary>Checks the size and keeps the settings; <paramref name="kind"/> names the texture in errors ("texture").</summary>
    private protected TextureBase(int width, int height, bool mipmaps, string name, string kind)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        MipMaps = mipmaps;
        Name = name;
        this.kind = kind;
    }

    /// <summary>The name.</summary>
    public string Name { get; set; }

    /// <summary>Width in texels.</summary>
    public int Width { get; }

    /// <summary>Height in texels.</summary>
    public int Height { get; }

    /// <summary>Whether the GPU copy has mipmaps.</summary>
    public bool MipMaps { get; }

    /// <summary>Sampling between texels.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Sampling outside 0..1.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Repeat;

    /// <summary>Anisotropic filtering level (1: off).</summary>
    public int AnisoLevel { get; set; } = 1;

    /// <summary>True while the pixels can be read and written.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Goes up with every apply; the renderer uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Marks the texture destroyed; the window renderer frees its GPU copy.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        Version++;
    }

    /// <summary>Counts a new version for the uploader and, when asked, makes the pixels unreadable from then on.</summary>
    private protected void MarkApplied(bool makeNoLongerReadable)
    {
        Version++;
        if (makeNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    /// <summary>Refuses pixel access once the texture has been made unreadable.</summary>
    private protected void CheckReadable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException("The " + kind + " '" + Name + "' is not readable any more.");
        }
    }
}
