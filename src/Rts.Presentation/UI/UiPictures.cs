using System.Numerics;

namespace Rts.Presentation.UI;

/// <summary>The packaged pictures of the interface other than its icons: the metal skin and the warning banner.</summary>
public static class UiPictures
{
    /// <summary>Nine-slice frame drawn over buttons while the metal skin is on.</summary>
    public const string MetalFrame = "UI/metal_frame";

    /// <summary>Nine-slice plate that replaces a button's plain background.</summary>
    public const string MetalFill = "UI/metal_fill";

    /// <summary>Nine-slice fill of progress bars.</summary>
    public const string MetalBar = "UI/metal_bar";

    /// <summary>Nine-slice frame that replaces a popup panel's border ring.</summary>
    public const string MetalPanel = "UI/metal_panel";

    /// <summary>The nine-slice borders (left, bottom, right, top, in pixels) of the button frame and the bar fill.</summary>
    public static readonly Vector4 FrameBorder = new(47, 46, 47, 46);

    /// <summary>The nine-slice border of the button plate.</summary>
    public static readonly Vector4 FillBorder = new(47, 47, 47, 47);

    /// <summary>The nine-slice border of the panel frame.</summary>
    public static readonly Vector4 PanelBorder = new(70, 70, 70, 70);

    /// <summary>The plate behind the HUD's warning banners.</summary>
    public const string HazardBanner = "UI/hazard_banner";
}
