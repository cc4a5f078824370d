/*
 * Turns the value of a rich-text colour tag into a Color: text that starts with '#' is read as hex
 * digits, and other text is looked up by name without regard to case.
 */
using System.Globalization;
using Platform.Mathx;

namespace Platform.UI;

/// <summary>Colour values of rich-text colour tags: "#rrggbb", "#rrggbbaa", "#rgb" or a few names.</summary>
public static class RichTextColors
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0f, 0f, 0f),
        ["white"] = new Color(1f, 1f, 1f),
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 0.5f, 0f),
        ["lime"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 1f, 0f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
        ["orange"] = new Color(1f, 0.65f, 0f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["silver"] = new Color(0.75f, 0.75f, 0.75f),
        ["purple"] = new Color(0.5f, 0f, 0.5f),
        ["brown"] = new Color(0.65f, 0.16f, 0.16f),
    };

    /// <summary>Reads a colour value; false when it is not one.</summary>
    public static bool TryParse(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3)
            {
                // Doubles each digit so that the short form shares the six-digit path: "f80"
                // becomes "ff8800".
                Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
                return TryHex(wide, out color);
            }

            return (hex.Length == 6 || hex.Length == 8) && TryHex(hex, out color);
        }

        // An empty value or an unknown name ends up here and gives false.
        return Named.TryGetValue(value.ToString(), out color);
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        // Callers pass six or eight digits, so the value fits a uint; a sign, a space or another
        // non-hex character makes the parse fail.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Without alpha digits the colour is opaque: ff8000 becomes ff8000ff, which gives red
            // 1, green 128 / 255 and blue 0.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
