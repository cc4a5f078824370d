using Platform.Mathx;

namespace Rts.Presentation.UI;

/// <summary>Small helpers for the rich text of the interface's labels.</summary>
public static class RichText
{
    /// <summary>A colour as "#RRGGBB": each channel clamped to 0..1, times 255, rounded to the nearest with ties to even.</summary>
    public static string Hex(Color color) => "#" + HtmlColor.ToRgbHex(color);

    /// <summary>The text with its first character upper-cased (invariant), as the toast line shows it; empty stays empty.</summary>
    public static string Capitalize(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : char.ToUpperInvariant(text[0]) + text[1..];
}
