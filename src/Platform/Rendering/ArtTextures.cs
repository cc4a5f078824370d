using System.Collections.Concurrent;
using Platform.Core;
using Platform.Storage;

namespace Platform.Rendering;

/// <summary>
/// Textures by resource path, made once per process: a packaged image file under the assets folder wins, else the
/// game's own painted texture of that path; null when there is neither (a miss is remembered too).
/// </summary>
public static class ArtTextures
{
    private static readonly ConcurrentDictionary<string, Lazy<Texture2D?>> Cache = new(StringComparer.Ordinal);

    /// <summary>The texture at a path (without extension), or null.</summary>
    public static Texture2D? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var texture = Cache.GetOrAdd(path, static p => new Lazy<Texture2D?>(() => Make(p))).Value;
        if (texture is { IsDestroyed: true })
        {
            // A caller released it with its scene: make a fresh one for the next.
            Cache.TryRemove(path, out _);
            texture = Cache.GetOrAdd(path, static p => new Lazy<Texture2D?>(() => Make(p))).Value;
        }

        return texture;
    }

    /// <summary>True when a file or a painter exists for the path (nothing is painted).</summary>
    public static bool Exists(string path) => PackagedFile(path) != null || MadeArt.HasTexture(path);

    private static string? PackagedFile(string path) => Engine.Current == null ? null : Resources.FindFile(path, ResourceKind.Texture);

    private static Texture2D? Make(string path)
    {
        var file = PackagedFile(path);
        var image = file != null ? ImageFile.Load(file) : null;
        image ??= MadeArt.Paint(path);
        if (image == null)
        {
            return null;
        }

        var texture = Texture2D.FromImage(image);
        texture.Name = path;
        return texture;
    }
}
