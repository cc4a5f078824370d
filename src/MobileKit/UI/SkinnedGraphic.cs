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

    /// <summary>The skin the element follows (the factory that made it hands its own); none keeps it plain.</summary>
    public UiSkin? Skin { get; set; }

    /// <summary>The fill that takes the skin's button or bar fill.</summary>
    public Image? Target { get; set; }

    /// <summary>The overlay that shows the skin's button or panel frame.</summary>
    public Image? Frame { get; set; }

    /// <summary>The target is a progress-bar fill (bar sprite and scale; its colour is kept).</summary>
    public bool Bar { get; set; }

    /// <summary>The frame is a panel frame (panel sprite and scale; shows with the skin's panel-frame switch).</summary>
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
        if (Skin != null)
        {
            Skin.Changed += Apply;
        }

        Apply();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (Skin != null)
        {
            Skin.Changed -= Apply;
        }
    }

    private void ApplyFill(Image target)
    {
        if (!captured)
        {
            plain = target.Sprite;
            plainType = target.Type;
            plainScale = target.PixelsPerUnitMultiplier;
            captured = true;
        }

        var skin = Skin is { Active: true } on && !AlwaysPlain ? (Bar ? on.BarFill : on.ButtonFill) : null;
        if (skin != null)
        {
            target.Sprite = skin;
            target.Type = ImageType.Sliced;
            target.PixelsPerUnitMultiplier = Bar ? Skin!.BarEdgeScale : Skin!.ButtonEdgeScale;
        }
        else
        {
            target.Sprite = plain;
            target.Type = plainType;
            target.PixelsPerUnitMultiplier = plainScale;
        }

        if (!Bar && !AlwaysPlain && Skin != null)
        {
            target.Color = Skin.MapButtonColor(target.Color);
        }
    }

    private void ApplyFrame(Image frame)
    {
        var sprite = Skin == null ? null : Panel ? Skin.PanelFrame : Skin.ButtonFrame;
        frame.Sprite = sprite;
        frame.Type = ImageType.Sliced;
        if (Skin != null)
        {
            frame.PixelsPerUnitMultiplier = Panel ? Skin.PanelEdgeScale : Skin.ButtonEdgeScale;
        }

        var shows = Skin != null && (Skin.Active || (Panel && Skin.PanelFrameAlways)) && !AlwaysPlain && sprite != null;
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
