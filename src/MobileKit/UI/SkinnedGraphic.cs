using Platform.Core;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>Re-dresses a skinnable image (button fill, bar fill, button or panel frame) whenever the skin changes.</summary>
public sealed class SkinnedGraphic : Component
{
    private Sprite? plain;
    private ImageType plainType;
    private float plainScale = 1f;
    private bool captured;

    /// <summary>The fill that takes the skin's button or bar fill.</summary>
    public Image? Target { get; set; }

    /// <summary>The overlay that shows the skin's button or panel frame.</summary>
    public Image? Frame { get; set; }

    /// <summary>The target is a progress-bar fill (bar sprite and scale; its colour is kept).</summary>
    public bool Bar { get; set; }

    /// <summary>The frame is a panel frame (panel sprite and scale; shows with <see cref="UiSkin.PanelFrameAlways"/>).</summary>
    public bool Panel { get; set; }

    /// <summary>The plain graphic (a panel's border ring) that is off while the frame shows.</summary>
    public Graphic? Plain { get; set; }

    /// <summary>This element never takes the skin.</summary>
    public bool AlwaysPlain { get; set; }

    /// <summary>Dresses the element for the skin as it is now: fill step, then frame step.</summary>
    public void Apply()
    {
        if (Target != null && !Target.IsDestroyed)
        {
            ApplyFill(Target);
        }

        if (Frame != null && !Frame.IsDestroyed)
        {
            ApplyFrame(Frame);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        UiSkin.Changed += Apply;
        Apply();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => UiSkin.Changed -= Apply;

    private void ApplyFill(Image target)
    {
        if (!captured)
        {
            plain = target.Sprite;
            plainType = target.Type;
            plainScale = target.PixelsPerUnitMultiplier;
            captured = true;
        }

        var skin = UiSkin.Active && !AlwaysPlain ? (Bar ? UiSkin.BarFill : UiSkin.ButtonFill) : null;
        if (skin != null)
        {
            target.Sprite = skin;
            target.Type = ImageType.Sliced;
            target.PixelsPerUnitMultiplier = Bar ? UiSkin.BarEdgeScale : UiSkin.ButtonEdgeScale;
        }
        else
        {
            target.Sprite = plain;
            target.Type = plainType;
            target.PixelsPerUnitMultiplier = plainScale;
        }

        if (!Bar && !AlwaysPlain)
        {
            target.Color = UiSkin.MapButtonColor(target.Color);
        }
    }

    private void ApplyFrame(Image frame)
    {
        var sprite = Panel ? UiSkin.PanelFrame : UiSkin.ButtonFrame;
        frame.Sprite = sprite;
        frame.Type = ImageType.Sliced;
        frame.PixelsPerUnitMultiplier = Panel ? UiSkin.PanelEdgeScale : UiSkin.ButtonEdgeScale;
        var shows = (UiSkin.Active || (Panel && UiSkin.PanelFrameAlways)) && !AlwaysPlain && sprite != null;
        if (frame.SceneObject.ActiveSelf != shows)
        {
            frame.SceneObject.SetActive(shows);
        }

        if (Plain != null && !Plain.IsDestroyed)
        {
            Plain.Enabled = !shows;
        }
    }
}
