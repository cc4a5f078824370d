namespace Platform.Rendering;

/// <summary>A texture a camera draws into instead of the screen.</summary>
public sealed class RenderTexture
{
    /// <summary>Makes a render texture of the size.</summary>
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    /// <summary>The name.</summary>
    public string Name { get; set; } = "Render Texture";

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Sampling when the texture is drawn.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>True once released.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Frees the GPU copy.</summary>
    public void Destroy() => IsDestroyed = true;
}
