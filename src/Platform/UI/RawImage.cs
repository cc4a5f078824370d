namespace Platform.UI;

/// <summary>A whole texture (or a part given in fractions) stretched over the rectangle: minimaps and previews.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown; nothing is drawn without one.</summary>
    public UiTexture? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions (0, 0, 1, 1: all of it).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <inheritdoc/>
    public override float PreferredWidth => Texture?.Width * UvRect.Width ?? 0f;

    /// <inheritdoc/>
    public override float PreferredHeight => Texture?.Height * UvRect.Height ?? 0f;
}
