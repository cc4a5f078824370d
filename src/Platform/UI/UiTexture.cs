using System.Collections.Concurrent;
using Platform.Core;
using Platform.Rendering;
using Platform.Storage;

namespace Platform.UI;

/// <summary>A picture for the interface: 8-bit RGBA pixels kept in memory, rows from the bottom, uploaded when drawn.</summary>
/// <remarks>The window host uploads it on first use and again after <see cref="Apply"/>; the headless host never does.</remarks>
public sealed class UiTexture
{
    // Pictures being decoded ahead on the thread pool, by resource path, each taken by the next load of that path.
    private static readonly ConcurrentDictionary<string, Task<Decoded?>> DecodedAhead = new(StringComparer.Ordinal);

    /// <summary>Makes a transparent texture of the given size.</summary>
    public UiTexture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1x1 pixel.");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The texture's name, for the log.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Red, green, blue, alpha for each pixel, row 0 at the bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>How the picture is sampled.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Counts the uploads asked for; the window host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>True once destroyed: it is no longer drawn.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Loads a packaged picture ("UI/hazard_banner" finds "UI/hazard_banner.png"); null when it is missing.</summary>
    public static UiTexture? Load(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        var file = Resources.FindFile(resourcePath, ResourceKind.Texture);
        if (file == null)
        {
            return null;
        }

        if (DecodedAhead.TryRemove(resourcePath, out var ahead) && ahead.GetAwaiter().GetResult() is { } decoded && decoded.File == file)
        {
            return decoded.Texture;
        }

        return ImageFile.Load(file) is { } image ? Packaged(image, resourcePath) : null;
    }

    // Packaged pictures are drawn at many sizes, most of them smaller than their pixels (icons, nine-slice frames).
    private static UiTexture Packaged(RgbaImage image, string resourcePath)
    {
        var texture = FromImage(image, resourcePath);
        texture.Filter = FilterMode.Trilinear;
        return texture;
    }

    /// <summary>
    /// Starts decoding a packaged picture into its texture on the thread pool, for a screen that is about to load it
    /// (say, while the window opens); the next <see cref="Load"/> of it takes that texture instead of reading the file
    /// again.
    /// </summary>
    public static void LoadAhead(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        if (Engine.Current != null && !DecodedAhead.ContainsKey(resourcePath))
        {
            // The file is looked up on the pool too: the list of packaged files may still be being made.
            DecodedAhead.TryAdd(resourcePath, Task.Run(() =>
                Resources.FindFile(resourcePath, ResourceKind.Texture) is { } file && ImageFile.Load(file) is { } image
                    ? new Decoded(file, Packaged(image, resourcePath))
                    : null));
        }
    }

    /// <summary>A texture with the pixels of an image read from a file (rows from the top), turned bottom row first.</summary>
    public static UiTexture FromImage(RgbaImage image, string name)
    {
        ArgumentNullException.ThrowIfNull(image);
        var texture = new UiTexture(image.Width, image.Height, name);
        var row = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
        {
            Array.Copy(image.Pixels, y * row, texture.Pixels, (image.Height - 1 - y) * row, row);
        }

        return texture;
    }

    /// <summary>Sets one pixel (x from the left, y from the bottom).</summary>
    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        var i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Asks for the pixels to be uploaded again before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Stops drawing the texture and frees its upload.</summary>
    public void Destroy() => IsDestroyed = true;

    private sealed record Decoded(string File, UiTexture Texture);
}
