using Platform.Mathx;
using Platform.Storage;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>The optional metal skin: its sprites, edge scales and tints, the switch, and the palette mapping between the two looks.</summary>
public static class UiSkin
{
    private static bool enabled;
    private static Color flatButton;
    private static Color flatDisabled;
    private static bool flatKnown;

    /// <summary>Raised after every switch or refresh.</summary>
    public static event Action? Changed;

    /// <summary>Nine-slice frame drawn over buttons.</summary>
    public static Sprite? ButtonFrame { get; set; }

    /// <summary>Nine-slice fill that replaces a button's plain background.</summary>
    public static Sprite? ButtonFill { get; set; }

    /// <summary>Nine-slice fill of progress bars.</summary>
    public static Sprite? BarFill { get; set; }

    /// <summary>Nine-slice frame that replaces a popup panel's border ring.</summary>
    public static Sprite? PanelFrame { get; set; }

    /// <summary>Panel frames show even while the skin is off.</summary>
    public static bool PanelFrameAlways { get; set; }

    /// <summary>Pixels-per-unit multiplier for button fill and frame.</summary>
    public static float ButtonEdgeScale { get; set; } = 1.6f;

    /// <summary>Pixels-per-unit multiplier for the bar fill.</summary>
    public static float BarEdgeScale { get; set; } = 4f;

    /// <summary>Pixels-per-unit multiplier for the panel frame.</summary>
    public static float PanelEdgeScale { get; set; } = 1.4f;

    /// <summary>Button colour while the skin is active.</summary>
    public static Color ButtonTint { get; set; } = new(0.46f, 0.48f, 0.51f, 1f);

    /// <summary>Disabled-button colour while the skin is active.</summary>
    public static Color ButtonDisabledTint { get; set; } = new(0.30f, 0.31f, 0.33f, 0.90f);

    /// <summary>The skin is wanted; switching re-themes the palette and raises <see cref="Changed"/>.</summary>
    public static bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Retheme();
            Changed?.Invoke();
        }
    }

    /// <summary>The skin shows: wanted, with both button sprites present.</summary>
    public static bool Active => enabled && ButtonFrame != null && ButtonFill != null;

    /// <summary>Re-themes the palette and raises <see cref="Changed"/> (after the sprites or <see cref="PanelFrameAlways"/> change).</summary>
    public static void Refresh()
    {
        Retheme();
        Changed?.Invoke();
    }

    /// <summary>The colour a skinned button background should have now; colours callers chose themselves are kept.</summary>
    public static Color MapButtonColor(Color c)
    {
        if (!flatKnown)
        {
            return c;
        }

        if (Active)
        {
            return Same(c, flatButton) ? ButtonTint : Same(c, flatDisabled) ? ButtonDisabledTint : c;
        }

        return Same(c, ButtonTint) ? flatButton : Same(c, ButtonDisabledTint) ? flatDisabled : c;
    }

    /// <summary>True when every channel of the two colours differs by less than 0.01.</summary>
    public static bool Same(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;

    /// <summary>A nine-slice sprite over a packaged texture, border (left, bottom, right, top) in pixels; null when the texture is missing.</summary>
    public static Sprite? Sliced(string resourcePath, System.Numerics.Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        if (!Resources.Exists(resourcePath, ResourceKind.Texture))
        {
            return null;
        }

        var texture = UiTexture.Load(resourcePath);
        return texture == null ? null : Sprite.Whole(texture, 100f, border, resourcePath);
    }

    /// <summary>Back to the state at start: off, no sprites, default scales and tints, flat colours unknown.</summary>
    internal static void Reset()
    {
        enabled = false;
        flatKnown = false;
        ButtonFrame = ButtonFill = BarFill = PanelFrame = null;
        PanelFrameAlways = false;
        ButtonEdgeScale = 1.6f;
        BarEdgeScale = 4f;
        PanelEdgeScale = 1.4f;
        ButtonTint = new Color(0.46f, 0.48f, 0.51f, 1f);
        ButtonDisabledTint = new Color(0.30f, 0.31f, 0.33f, 0.90f);
        Changed = null;
    }

    private static void Retheme()
    {
        if (!flatKnown)
        {
            flatButton = UiFactory.Button;
            flatDisabled = UiFactory.ButtonDisabled;
            flatKnown = true;
        }

        UiFactory.Button = Active ? ButtonTint : flatButton;
        UiFactory.ButtonDisabled = Active ? ButtonDisabledTint : flatDisabled;
    }
}
