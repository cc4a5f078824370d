using System.Numerics;
using Platform.Core;
using Platform.Mathx;

namespace Platform.UI;

/// <summary>Draws a copy of its node's graphic in a colour behind it, moved by a distance (x right, y up).</summary>
public class Shadow : Component
{
    /// <summary>The copy's colour.</summary>
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>How far the copy is moved, in node units.</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiply the copy's alpha by the graphic's own.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>The offsets at which copies are drawn.</summary>
    public virtual int CopyCount => 1;

    /// <summary>The offset of one copy.</summary>
    public virtual Vector2 CopyOffset(int index) => EffectDistance;
}
