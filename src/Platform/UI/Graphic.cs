using Platform.Core;
using Platform.Mathx;

namespace Platform.UI;

/// <summary>Something drawn on a canvas in its node's rectangle: an image, a raw texture or text.</summary>
public abstract class Graphic : Component, ILayoutElement
{
    /// <summary>The colour (text colour, or the multiplier of a picture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches pointer hits (and so blocks what lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The multiplier a selectable applies over <see cref="Color"/> for its state (white when untouched).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The node's rectangle.</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("The interface object '" + Name + "' has no rectangle.");

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <inheritdoc/>
    public virtual float MinWidth => 0f;

    /// <inheritdoc/>
    public virtual float PreferredWidth => 0f;

    /// <inheritdoc/>
    public virtual float FlexibleWidth => -1f;

    /// <inheritdoc/>
    public virtual float MinHeight => 0f;

    /// <inheritdoc/>
    public virtual float PreferredHeight => 0f;

    /// <inheritdoc/>
    public virtual float FlexibleHeight => -1f;

    /// <inheritdoc/>
    public virtual int LayoutPriority => 0;

    /// <inheritdoc/>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    /// <inheritdoc/>
    public virtual void CalculateLayoutInputVertical()
    {
    }
}
