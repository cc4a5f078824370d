/*
 * Turns colour text into a float Color and a Color back into six hex digits. TryParse trims the
 * text, then takes one of two paths: text without a leading hash is looked up in the name table,
 * and text with one is checked digit by digit before its length selects how the helpers decode it.
 * Both paths build a Color32, which converts to Color by dividing each byte by 255.
 */
using System.Globalization;

namespace Platform.Mathx;

/// <summary>Reads colours written as HTML colour text: "#" with 3, 4, 6 or 8 hexadecimal digits, or a colour name.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Keys match in any letter case. Here "green" is 0, 128, 0, while Color.Green has full green,
    /// which this table calls "lime".
    /// </summary>
    private static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0),
        ["cyan"] = new(0, 255, 255),
        ["aqua"] = new(0, 255, 255),
        ["blue"] = new(0, 0, 255),
        ["darkblue"] = new(0, 0, 160),
        ["lightblue"] = new(173, 216, 230),
        ["purple"] = new(128, 0, 128),
        ["yellow"] = new(255, 255, 0),
        ["lime"] = new(0, 255, 0),
        ["fuchsia"] = new(255, 0, 255),
        ["magenta"] = new(255, 0, 255),
        ["white"] = new(255, 255, 255),
        ["silver"] = new(192, 192, 192),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["black"] = new(0, 0, 0),
        ["orange"] = new(255, 165, 0),
        ["brown"] = new(165, 42, 42),
        ["maroon"] = new(128, 0, 0),
        ["green"] = new(0, 128, 0),
        ["olive"] = new(128, 128, 0),
        ["navy"] = new(0, 0, 128),
        ["teal"] = new(0, 128, 128),
    };

    /// <summary>Parses the text; false (and clear black) when it is empty or not a colour. Surrounding spaces are ignored.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set first, so each failing return leaves clear black in the result.
        color = Color.Clear;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var s = text.Trim();
        // Reading the first character cannot fail: text that is not all white space keeps at least
        // one after trimming.
        if (s[0] != '#')
        {
            if (Named.TryGetValue(s, out var named))
            {
                color = named;
                return true;
            }

            return false;
        }

        var hex = s.AsSpan(1);
        // Digit does no checking of its own, so non-hex characters must be rejected before any
        // decoding.
        foreach (var ch in hex)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }

        switch (hex.Length)
        {
            case 3:
            case 4:
                color = new Color32(Short(hex[0]), Short(hex[1]), Short(hex[2]), hex.Length == 4 ? Short(hex[3]) : (byte)255);
                return true;
            case 6:
            case 8:
                color = new Color32(Pair(hex, 0), Pair(hex, 2), Pair(hex, 4), hex.Length == 8 ? Pair(hex, 6) : (byte)255);
                return true;
            // Other lengths fail, including zero for a lone "#".
            default:
                return false;
        }
    }

    /// <summary>The colour as "RRGGBB" (upper-case hex, no hash).</summary>
    public static string ToRgbHex(Color color)
    {
        // Alpha is dropped and channels are clamped: (1, 0.5, 0) gives "FF8000".
        var c = color.ToColor32();
        return c.R.ToString("X2", CultureInfo.InvariantCulture) + c.G.ToString("X2", CultureInfo.InvariantCulture) + c.B.ToString("X2", CultureInfo.InvariantCulture);
    }

    private static byte Short(char c)
    {
        var v = Digit(c);
        // Repeats the digit in both halves of the byte: "a" is 10, giving 160 + 10 = 170, and "f"
        // reaches the full 255.
        return (byte)((v << 4) | v);
    }

    private static byte Pair(ReadOnlySpan<char> s, int at) => (byte)((Digit(s[at]) << 4) | Digit(s[at + 1]));

    /// <summary>
    /// Relies on digits sorting before letters in ASCII.
    /// </summary>
    private static int Digit(char c) => c <= '9' ? c - '0' : (char.ToLowerInvariant(c) - 'a' + 10);
}
