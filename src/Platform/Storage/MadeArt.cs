using System.Collections.Concurrent;
using Platform.Rendering;

namespace Platform.Storage;

/// <summary>
/// Textures the game paints in code, registered under the resource paths its views load; a packaged file of the
/// same path always wins over them (see <see cref="ArtTextures"/>).
/// </summary>
public static class MadeArt
{
    private static readonly ConcurrentDictionary<string, Func<RgbaImage>> Painters = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the painter of a texture path, without extension ("Terrain/grass").</summary>
    public static void RegisterTexture(string path, Func<RgbaImage> painter)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(painter);
        Painters[path] = painter;
    }

    /// <summary>True when a painter is registered for the path.</summary>
    public static bool HasTexture(string path) => Painters.ContainsKey(path);

    /// <summary>Every registered texture path, sorted.</summary>
    public static IReadOnlyList<string> TexturePaths
    {
        get
        {
            var paths = new List<string>(Painters.Keys);
            paths.Sort(StringComparer.Ordinal);
            return paths;
        }
    }

    /// <summary>The registered texture paths directly in a folder, sorted.</summary>
    public static IReadOnlyList<string> TexturesIn(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        var paths = new List<string>();
        foreach (var path in Painters.Keys)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0)
            {
                paths.Add(path);
            }
        }

        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    /// <summary>Paints the texture of a path, or null when none is registered.</summary>
    public static RgbaImage? Paint(string path) => Painters.TryGetValue(path, out var painter) ? painter() : null;
}
