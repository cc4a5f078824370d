using Platform.Core;

namespace Platform.UI;

/// <summary>Sizes a node asks of its layout group, overriding what its graphics would say (values below 0: no opinion).</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    /// <inheritdoc/>
    public bool IgnoreLayout { get; set; }

    /// <inheritdoc/>
    public float MinWidth { get; set; } = -1f;

    /// <inheritdoc/>
    public float PreferredWidth { get; set; } = -1f;

    /// <inheritdoc/>
    public float FlexibleWidth { get; set; } = -1f;

    /// <inheritdoc/>
    public float MinHeight { get; set; } = -1f;

    /// <inheritdoc/>
    public float PreferredHeight { get; set; } = -1f;

    /// <inheritdoc/>
    public float FlexibleHeight { get; set; } = -1f;

    /// <inheritdoc/>
    public int LayoutPriority { get; set; } = 1;

    /// <inheritdoc/>
    public void CalculateLayoutInputHorizontal()
    {
    }

    /// <inheritdoc/>
    public void CalculateLayoutInputVertical()
    {
    }
}
