using Platform.Mathx;

namespace Rts.Presentation.UI;

/// <summary>The colours of one planet's look that its globe picture uses: the two waters and the terrain colours.</summary>
public interface IGlobePalette
{
    /// <summary>Colour of deep water.</summary>
    Color DeepWater { get; }

    /// <summary>Colour of shallow water.</summary>
    Color ShallowWater { get; }

    /// <summary>A terrain's base colour as this planet shows it.</summary>
    Color GroundColor(string terrainId, Color baseColor);
}
