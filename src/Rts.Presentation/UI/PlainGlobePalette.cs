using Platform.Mathx;

namespace Rts.Presentation.UI;

/// <summary>The globe colours of a planet without a look of its own: terrain colours unchanged and a plain blue sea.</summary>
public sealed class PlainGlobePalette : IGlobePalette
{
    /// <inheritdoc/>
    public Color DeepWater { get; } = Color.FromHsv(205f / 360f, 0.6f, 0.3f).WithAlpha(0.92f);

    /// <inheritdoc/>
    public Color ShallowWater { get; } = Color.FromHsv(205f / 360f, 0.45f, 0.62f).WithAlpha(0.45f);

    /// <inheritdoc/>
    public Color GroundColor(string terrainId, Color baseColor) => baseColor;
}
