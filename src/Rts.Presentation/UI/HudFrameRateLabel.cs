using MobileKit.Diagnostics;
using Platform.Mathx;
using Platform.UI;

namespace Rts.Presentation.UI;

/// <summary>The top bar's frame-rate label as the frame-rate monitor writes it.</summary>
public sealed class HudFrameRateLabel : IFrameRateLabel
{
    private readonly Label label;

    public HudFrameRateLabel(Label label) => this.label = label ?? throw new ArgumentNullException(nameof(label));

    /// <inheritdoc />
    public bool IsShown => label.IsActiveAndEnabled;

    /// <inheritdoc />
    public string Text { get => label.Text; set => label.Text = value; }

    /// <inheritdoc />
    public Color Color { get => label.Color; set => label.Color = value; }
}
