using Platform.UI;

namespace MobileKit.UI;

/// <summary>
/// Fits a wrapping label's text to a box: how tall the box must be for the text at the label's width, and a shortened
/// text, cut at a word and ended with an ellipsis, when the text would need more lines than the box may grow to.
/// </summary>
public static class TextFit
{
    /// <summary>The mark that ends a shortened text.</summary>
    public const string Ellipsis = "…";

    /// <summary>Height of that many lines of the label's font and size.</summary>
    public static float LinesHeight(Label label, int lines)
    {
        ArgumentNullException.ThrowIfNull(label);
        return label.UsedFont.LineHeight(label.FontSize) * label.LineSpacing * lines;
    }

    /// <summary>
    /// Sets the label's text, shortened when its wrapped height at the label's current width passes
    /// <paramref name="maxHeight"/>; returns whether it was shortened.
    /// </summary>
    public static bool SetShortened(Label label, string text, float maxHeight)
    {
        ArgumentNullException.ThrowIfNull(label);
        text ??= string.Empty;
        label.Text = text;
        if (label.PreferredHeight <= maxHeight + 0.5f)
            return false;

        // The longest run of whole words that still fits with the ellipsis; the first word is kept whatever it measures.
        int low = 0;
        int high = text.Length;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            label.Text = Cut(text, mid);
            if (label.PreferredHeight <= maxHeight + 0.5f)
                low = mid;
            else
                high = mid - 1;
        }

        label.Text = Cut(text, Math.Max(low, 1));
        return true;
    }

    /// <summary>The text's first characters up to <paramref name="length"/>, ended at the last word break, with the ellipsis.</summary>
    private static string Cut(string text, int length)
    {
        int end = Math.Min(length, text.Length);
        int space = text.LastIndexOf(' ', Math.Max(end - 1, 0));
        if (space > 0 && end < text.Length && text[end] != ' ')
            end = space;
        return text[..end].TrimEnd(' ', ',', ';', ':', '|', '.') + Ellipsis;
    }
}
