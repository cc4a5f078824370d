/*
 * Checks where a 360 by 120 hover tip lands around the pointer inside a 1920 by 1080 root centred
 * on zero, and how tall it is.
 */
using System.Numerics;
using Platform.UI;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class HudHoverPlacementTests
{
    private static readonly Rect Root = new(-960, -540, 1920, 1080);

    /// <summary>
    /// Sideways the tip flips: 700 + 20 + 360 passes the right edge at 960, so x becomes 700 - 20 -
    /// 360 = 320. Upwards it is clamped: 540 - 120 = 420.
    /// </summary>
    [Theory]
    // pointer x, y -> lower-left corner relative to the root's centre
    [InlineData(0, 0, 20, 20)]
    [InlineData(700, 0, 320, 20)]
    [InlineData(0, 500, 20, 420)]
    [InlineData(900, 520, 520, 420)]
    public void The_tip_sits_beside_the_pointer_and_stays_inside(float x, float y, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), HudHoverPlacement.Place(Root, new Vector2(x, y), new Vector2(360, 120)));

    [Theory]
    [InlineData(true, false, 120)]
    [InlineData(false, true, 96)]
    [InlineData(false, false, 64)]
    public void The_tip_grows_for_creatures_and_veins(bool creature, bool vein, float height) =>
        Assert.Equal(height, HudHoverPlacement.Height(creature, vein));
}
