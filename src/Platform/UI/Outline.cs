using System.Numerics;

namespace Platform.UI;

/// <summary>Outlines its node's graphic: four copies around it (±x, ±y by the distance); a plain rectangle gets a frame that wide instead.</summary>
public sealed class Outline : Shadow
{
    /// <inheritdoc/>
    public override int CopyCount => 4;

    /// <inheritdoc/>
    public override Vector2 CopyOffset(int index)
    {
        var d = EffectDistance;
        return index switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(d.X, -d.Y),
            2 => new Vector2(-d.X, d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}
