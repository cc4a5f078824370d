using Platform.Rendering;
using Rts.Presentation.Art;

namespace Rts.Presentation.Models;

/// <summary>Textures of the kits: a packaged image, else the game's painted one; made once per process, a miss remembered.</summary>
public static class KitTextures
{
    /// <summary>The texture at a resource path (without extension), or null when there is none.</summary>
    public static Texture2D? Load(string path) => GameArt.Texture(path);
}
