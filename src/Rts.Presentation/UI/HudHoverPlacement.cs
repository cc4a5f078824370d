using System.Numerics;
using Platform.UI;

namespace Rts.Presentation.UI;

/// <summary>Where the hover tip goes beside the pointer, kept inside the HUD.</summary>
public static class HudHoverPlacement
{
    /// <summary>
    /// The tip's lower-left corner relative to the root's centre: 20 right of and above the pointer (given in the
    /// root's pivot space), flipped left when it would pass the right edge, lowered when its top would leave the root.
    /// </summary>
    public static Vector2 Place(Rect root, Vector2 pointer, Vector2 size)
    {
        float x = pointer.X + 20, y = pointer.Y + 20;
        if (x + size.X > root.XMax)
            x = pointer.X - 20 - size.X;
        if (y + size.Y > root.YMax)
            y = root.YMax - size.Y;
        return new Vector2(x, y) - root.Center;
    }

    /// <summary>The tip's height: 120 with a creature or pool, 96 for a vein, else 64.</summary>
    public static float Height(bool creature, bool vein) => creature ? 120 : vein ? 96 : 64;
}
