using Platform.Mathx;

namespace Platform.UI;

/// <summary>Everything that decides how a text is laid out, for the layout cache to compare.</summary>
public readonly record struct TextSettings(
    string Text,
    UiFont Font,
    int FontSize,
    FontStyle Style,
    bool RichText,
    Color Color,
    TextAnchor Alignment,
    HorizontalWrapMode Wrap,
    VerticalWrapMode Vertical,
    float LineSpacing,
    float Width,
    float Height);
