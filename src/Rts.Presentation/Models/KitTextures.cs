using System.Collections.Concurrent;
using Platform.Rendering;
using Platform.Storage;

namespace Rts.Presentation;

/// <summary>Packaged textures of the kits, loaded once per process; a missing one is remembered as missing.</summary>
public static class KitTextures
{
    private static readonly ConcurrentDictionary<string, Texture2D?> Cache = new(StringComparer.Ordinal);

    /// <summary>The texture at a resource path (without extension), or null when the game ships none.</summary>
    public static Texture2D? Load(string path) => Cache.GetOrAdd(path, static p =>
    {
        var file = Resources.FindFile(p, ResourceKind.Texture);
        var image = file == null ? null : ImageFile.Load(file);
        if (image == null)
        {
            return null;
        }

        var texture = Texture2D.FromImage(image);
        texture.Name = p;
        return texture;
    });
}
