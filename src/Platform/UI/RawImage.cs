using Platform.Rendering;

namespace Platform.UI;

/// <summary>A whole texture (or a part given in fractions) stretched over the rectangle: minimaps and previews.</summary>
/// <remarks>It shows the first that is set of <see cref="RenderTexture"/>, <see cref="Texture2D"/> and <see cref="Texture"/>.</remarks>
public sealed class RawImage : Graphic
{
    /// <summary>An interface texture to show.</summary>
    public UiTexture? Texture { get; set; }

    /// <summary>A rendering texture to show (pixels painted in code, as a minimap's).</summary>
    public Texture2D? Texture2D { get; set; }

    /// <summary>A render target to show (what a camera films into it, as a unit preview).</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>The part of the texture shown, as fractions (0, 0, 1, 1: all of it).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <inheritdoc/>
    public override float PreferredWidth => (RenderTexture?.Width ?? Texture2D?.Width ?? Texture?.Width ?? 0) * UvRect.Width;

    /// <inheritdoc/>
    public override float PreferredHeight => (RenderTexture?.Height ?? Texture2D?.Height ?? Texture?.Height ?? 0) * UvRect.Height;
}
