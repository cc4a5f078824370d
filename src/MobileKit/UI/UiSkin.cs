using Platform.Mathx;
using Platform.Storage;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>The optional metal skin of the running game: its sprites, edge scales and tints, the switch, and the palette mapping between the two looks.</summary>
public static class UiSkin
{
    /// <summary>Raised after every switch or refresh.</summary>
    public static event Action? Changed
    {
        add => UiLook.Current.SkinChanged += value;
        remove => UiLook.Current.SkinChanged -= value;
    }

    /// <summary>Nine-slice frame drawn over buttons.</summary>
    public static Sprite? ButtonFrame
    {
        get => UiLook.Current.ButtonFrame;
        set => UiLook.Current.ButtonFrame = value;
    }

    /// <summary>Nine-slice fill that replaces a button's plain background.</summary>
    public static Sprite? ButtonFill
    {
        get => UiLook.Current.ButtonFill;
        set => UiLook.Current.ButtonFill = value;
    }

    /// <summary>Nine-slice fill of progress bars.</summary>
    public static Sprite? BarFill
    {
        get => UiLook.Current.BarFill;
        set => UiLook.Current.BarFill = value;
    }

    /// <summary>Nine-slice frame that replaces a popup panel's border ring.</summary>
    public static Sprite? PanelFrame
    {
        get => UiLook.Current.PanelFrame;
        set => UiLook.Current.PanelFrame = value;
    }

    /// <summary>Panel frames show even while the skin is off.</summary>
    public static bool PanelFrameAlways
    {
        get => UiLook.Current.PanelFrameAlways;
        set => UiLook.Current.PanelFrameAlways = value;
    }

    /// <summary>Pixels-per-unit multiplier for button fill and frame.</summary>
    public static float ButtonEdgeScale
    {
        get => UiLook.Current.ButtonEdgeScale;
        set => UiLook.Current.ButtonEdgeScale = value;
    }

    /// <summary>Pixels-per-unit multiplier for the bar fill.</summary>
    public static float BarEdgeScale
    {
        get => UiLook.Current.BarEdgeScale;
        set => UiLook.Current.BarEdgeScale = value;
    }

    /// <summary>Pixels-per-unit multiplier for the panel frame.</summary>
    public static float PanelEdgeScale
    {
        get => UiLook.Current.PanelEdgeScale;
        set => UiLook.Current.PanelEdgeScale = value;
    }

    /// <summary>Button colour while the skin is active.</summary>
    public static Color ButtonTint
    {
        get => UiLook.Current.ButtonTint;
        set => UiLook.Current.ButtonTint = value;
    }

    /// <summary>Disabled-button colour while the skin is active.</summary>
    public static Color ButtonDisabledTint
    {
        get => UiLook.Current.ButtonDisabledTint;
        set => UiLook.Current.ButtonDisabledTint = value;
    }

    /// <summary>The skin is wanted; switching re-themes the palette and raises <see cref="Changed"/>.</summary>
    public static bool Enabled
    {
        get => UiLook.Current.SkinEnabled;
        set
        {
            var look = UiLook.Current;
            if (look.SkinEnabled == value)
            {
                return;
            }

            look.SkinEnabled = value;
            Retheme();
            look.SkinChanged?.Invoke();
        }
    }

    /// <summary>The skin shows: wanted, with both button sprites present.</summary>
    public static bool Active => UiLook.Current is { SkinEnabled: true, ButtonFrame: not null, ButtonFill: not null };

    /// <summary>Re-themes the palette and raises <see cref="Changed"/> (after the sprites or <see cref="PanelFrameAlways"/> change).</summary>
    public static void Refresh()
    {
        Retheme();
        UiLook.Current.SkinChanged?.Invoke();
    }

    /// <summary>The colour a skinned button background should have now; colours callers chose themselves are kept.</summary>
    public static Color MapButtonColor(Color c)
    {
        var look = UiLook.Current;
        if (!look.FlatKnown)
        {
            return c;
        }

        if (Active)
        {
            return Same(c, look.FlatButton) ? look.ButtonTint : Same(c, look.FlatDisabled) ? look.ButtonDisabledTint : c;
        }

        return Same(c, look.ButtonTint) ? look.FlatButton : Same(c, look.ButtonDisabledTint) ? look.FlatDisabled : c;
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
        var look = UiLook.Current;
        look.SkinEnabled = false;
        look.FlatKnown = false;
        ButtonFrame = ButtonFill = BarFill = PanelFrame = null;
        PanelFrameAlways = false;
        ButtonEdgeScale = 1.6f;
        BarEdgeScale = 4f;
        PanelEdgeScale = 1.4f;
        ButtonTint = new Color(0.46f, 0.48f, 0.51f, 1f);
        ButtonDisabledTint = new Color(0.30f, 0.31f, 0.33f, 0.90f);
        look.SkinChanged = null;
    }

    private static void Retheme()
    {
        var look = UiLook.Current;
        if (!look.FlatKnown)
        {
            look.FlatButton = look.Button;
            look.FlatDisabled = look.ButtonDisabled;
            look.FlatKnown = true;
        }

        look.Button = Active ? look.ButtonTint : look.FlatButton;
        look.ButtonDisabled = Active ? look.ButtonDisabledTint : look.FlatDisabled;
    }
}
