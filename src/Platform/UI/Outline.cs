using System.Numerics;

namespace Platform.UI;

/// <summary>Draws four copies of its node's graphic around it (±x, ±y by the distance), giving it an outline.</summary>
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
