using Platform.Mathx;
using Platform.Storage;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>
/// The optional metal skin of one interface look: its sprites, edge scales and tints, the switch, and the palette
/// mapping between the two looks. It belongs to the factory whose button colours it re-themes.
/// </summary>
public sealed class UiSkin
{
    private readonly UiFactory palette;
    private bool enabled;
    private Color flatButton;
    private Color flatDisabled;
    private bool flatKnown;

    /// <summary>The skin of a factory's look: off, no sprites, default scales and tints.</summary>
    internal UiSkin(UiFactory palette) => this.palette = palette;

    /// <summary>Raised after every switch or refresh.</summary>
    public event Action? Changed;

    /// <summary>Nine-slice frame drawn over buttons.</summary>
    public Sprite? ButtonFrame { get; set; }

    /// <summary>Nine-slice fill that replaces a button's plain background.</summary>
    public Sprite? ButtonFill { get; set; }

    /// <summary>Nine-slice fill of progress bars.</summary>
    public Sprite? BarFill { get; set; }

    /// <summary>Nine-slice frame that replaces a popup panel's border ring.</summary>
    public Sprite? PanelFrame { get; set; }

    /// <summary>Panel frames show even while the skin is off.</summary>
    public bool PanelFrameAlways { get; set; }

    /// <summary>Pixels-per-unit multiplier for button fill and frame.</summary>
    public float ButtonEdgeScale { get; set; } = 1.6f;

    /// <summary>Pixels-per-unit multiplier for the bar fill.</summary>
    public float BarEdgeScale { get; set; } = 4f;

    /// <summary>Pixels-per-unit multiplier for the panel frame.</summary>
    public float PanelEdgeScale { get; set; } = 1.4f;

    /// <summary>Button colour while the skin is active.</summary>
    public Color ButtonTint { get; set; } = new(0.46f, 0.48f, 0.51f, 1f);

    /// <summary>Disabled-button colour while the skin is active.</summary>
    public Color ButtonDisabledTint { get; set; } = new(0.30f, 0.31f, 0.33f, 0.90f);

    /// <summary>The skin is wanted; switching re-themes the palette and raises <see cref="Changed"/>.</summary>
    public bool Enabled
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
    public bool Active => enabled && ButtonFrame != null && ButtonFill != null;

    /// <summary>Re-themes the palette and raises <see cref="Changed"/> (after the sprites or <see cref="PanelFrameAlways"/> change).</summary>
    public void Refresh()
    {
        Retheme();
        Changed?.Invoke();
    }

    /// <summary>The colour a skinned button background should have now; colours callers chose themselves are kept.</summary>
    public Color MapButtonColor(Color c)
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

    private void Retheme()
    {
        if (!flatKnown)
        {
            flatButton = palette.Button;
            flatDisabled = palette.ButtonDisabled;
            flatKnown = true;
        }

        palette.Button = Active ? ButtonTint : flatButton;
        palette.ButtonDisabled = Active ? ButtonDisabledTint : flatDisabled;
    }
}
