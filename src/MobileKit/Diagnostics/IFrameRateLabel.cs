using Platform.Mathx;

namespace MobileKit.Diagnostics;

/// <summary>The text element the frame-rate monitor writes into.</summary>
public interface IFrameRateLabel
{
    /// <summary>True while the label is active and enabled; a hidden label is not rewritten.</summary>
    bool IsShown { get; }

    /// <summary>The label's text (rich text).</summary>
    string Text { get; set; }

    /// <summary>The label's colour.</summary>
    Color Color { get; set; }
}
