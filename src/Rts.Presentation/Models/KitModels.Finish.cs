using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Models;

public sealed partial class KitModels
{
    /// <summary>A complete surface description: colour, smoothness, metallic, glow and optional base and normal maps.</summary>
    public readonly record struct Finish(
        Color Color,
        float Smoothness,
        float Metallic,
        float Glow = 0f,
        Texture2D? Texture = null,
        Texture2D? NormalMap = null);
}
