using Platform.Rendering;
using Platform.Storage;

namespace Rts.Presentation.Art;

/// <summary>
/// The game's own art, registered once per process under the resource paths the views load: painted ground,
/// building surfaces, oil and effect sheets with the engine's made-art textures, and the materials the views ask for
/// by path. A packaged file of the same path wins (see <see cref="ArtTextures"/> and <see cref="KitArt"/>).
/// </summary>
public static class GameArt
{
    /// <summary>The materials the views load by path.</summary>
    public static readonly IReadOnlyList<string> MaterialPaths = ["Materials/Structure", "Materials/Slime", "Materials/SolarCells"];

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    private static bool registered;

    /// <summary>Registers every painted texture; later calls do nothing.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (registered)
            {
                return;
            }

            registered = true;
            foreach (var painters in new[] { GroundTextures.Painters, SurfaceTextures.Painters, EffectTextures.Painters })
            {
                foreach (var (path, paint) in painters)
                {
                    MadeArt.RegisterTexture(path, paint);
                }
            }
        }
    }

    /// <summary>The texture of a path: a packaged image, else the painted one; null when there is neither.</summary>
    public static Texture2D? Texture(string path)
    {
        Register();
        return ArtTextures.Load(path);
    }

    /// <summary>
    /// Starts making the textures of these paths on the thread pool, each on its own, so that whoever asks for one
    /// later finds it made (or waits only for the rest of its painting). It only fills the shared texture cache and
    /// touches no game state. Each made texture is then handed, on the same worker, to the optional next step.
    /// </summary>
    public static void PaintAhead(IEnumerable<string> paths, Action<Texture2D?>? then = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        Register();
        foreach (string path in paths.Distinct(StringComparer.Ordinal))
        {
            Task.Run(() =>
            {
                Texture2D? texture = ArtTextures.Load(path);
                then?.Invoke(texture);
            });
        }
    }

    /// <summary>True when a texture path resolves (file or painter) without painting it.</summary>
    public static bool HasTexture(string path)
    {
        Register();
        return ArtTextures.Exists(path);
    }

    /// <summary>
    /// A material the views load by path: the structure template (lit, its texture's alpha marking the team colour),
    /// the glossy slime jelly or the solar cells; null for any other path. Shared: callers copy before changing.
    /// </summary>
    public static Material? Material(string path)
    {
        lock (Gate)
        {
            if (Materials.TryGetValue(path, out var known) && !known.IsDestroyed)
            {
                return known;
            }

            Material? made = path switch
            {
                "Materials/Structure" => Lit("Structure", 0.3f, 0.2f, m => m.SetFloat("_TeamMask", 1f)),
                "Materials/Slime" => Lit("Slime", 0.97f, 0f, null),
                "Materials/SolarCells" => Lit("Solar cells", 0.8f, 0.55f, m => m.SetTexture("_BaseMap", Texture("Structures/solar"))),
                _ => null,
            };
            if (made != null)
            {
                Materials[path] = made;
            }

            return made;
        }
    }

    private static Material Lit(string name, float smoothness, float metallic, Action<Material>? setup)
    {
        var material = new Material(ShaderLibrary.Lit) { Name = name };
        material.SetFloat("_Smoothness", smoothness);
        material.SetFloat("_Metallic", metallic);
        setup?.Invoke(material);
        return material;
    }
}
