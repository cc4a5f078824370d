/*
 * Build turns a text into placed glyphs in three passes that share the lists below, so their order
 * matters. Parse strips the tags and stores each remaining character with its style in chars;
 * BreakLines cuts chars into index ranges, which AddLine measures; Place decides how many lines
 * show and gives each visible character its position. The results stay until the next Build, which
 * clears and refills the same lists, so a caller that holds on to Glyphs sees the new content.
 */
using System.Globalization;
using Platform.Mathx;

namespace Platform.UI;

/// <summary>Text broken into lines and placed in a rectangle: rich-text tags, wrapping, alignment and vertical overflow.</summary>
/// <remarks>
/// Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; or a colour name, &lt;size=N&gt;, each closed by its end tag.
/// A tag that is not one of these, or is not closed properly, shows as written.
/// </remarks>
public sealed class TextLayout
{
    /// <summary>
    /// One entry per code point, spaces and line breaks included; lines refer to it by index.
    /// </summary>
    private readonly List<Styled> chars = new();
    private readonly List<Line> lines = new();
    private readonly List<TextGlyph> glyphs = new();
    /// <summary>
    /// Colours to return to when a tag closes; the current one is not on it, so a non-empty stack
    /// means that the text is inside a colour tag. sizeStack works the same way.
    /// </summary>
    private readonly List<Color> colorStack = new();
    private readonly List<float> sizeStack = new();

    /// <summary>The placed characters (spaces and line breaks leave none).</summary>
    public IReadOnlyList<TextGlyph> Glyphs => glyphs;

    /// <summary>Number of lines shown.</summary>
    public int LineCount { get; private set; }

    /// <summary>Width of the widest line shown.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the lines shown.</summary>
    public float Height { get; private set; }

    /// <summary>Height of every line, shown or cut off.</summary>
    public float FullHeight { get; private set; }

    /// <summary>The settings this layout was built from.</summary>
    public TextSettings Settings { get; private set; }

    /// <summary>The text without its rich-text tags, as laid out.</summary>
    public string PlainText
    {
        get
        {
            var sb = new System.Text.StringBuilder(chars.Count);
            foreach (var c in chars)
            {
                // Code points above 0xFFFF need a surrogate pair. The rest are cast directly,
                // which also covers a lone surrogate, for which ConvertFromUtf32 would throw.
                if (c.CodePoint > 0xFFFF)
                {
                    sb.Append(char.ConvertFromUtf32(c.CodePoint));
                }
                else
                {
                    sb.Append((char)c.CodePoint);
                }
            }

            return sb.ToString();
        }
    }

    /// <summary>Lays out the text; the lists are reused, so a layout allocates nothing once warm.</summary>
    public void Build(in TextSettings settings)
    {
        Settings = settings;
        chars.Clear();
        lines.Clear();
        glyphs.Clear();
        Parse(settings);
        BreakLines(settings);
        Place(settings);
    }

    private void Parse(in TextSettings s)
    {
        var text = s.Text ?? string.Empty;
        // Nesting depths rather than flags, with the label's own style as the first level: in
        // "<b><b>x</b>y</b>" the y is still bold.
        var bold = (s.Style & FontStyle.Bold) != 0 ? 1 : 0;
        var italic = (s.Style & FontStyle.Italic) != 0 ? 1 : 0;
        colorStack.Clear();
        sizeStack.Clear();
        var color = s.Color;
        float size = s.FontSize;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '<' && s.RichText && TryTag(text, i, ref bold, ref italic, ref color, ref size, out var end))
            {
                // Stops on the '>', and the loop's own step then moves past it.
                i = end;
                continue;
            }

            var cp = (int)ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }

            // Dropped so that "\r\n" makes one line break.
            if (ch == '\r')
            {
                continue;
            }

            chars.Add(new Styled(cp, size, bold > 0, italic > 0, color, colorStack.Count > 0));
        }
    }

    /// <summary>
    /// Applies the tag that starts at the given index and reports where it ends. On false the
    /// caller keeps the '&lt;' as text and goes on with the next character, so in "&lt;&lt;b&gt;"
    /// the first '&lt;' shows and "&lt;b&gt;" still works.
    /// </summary>
    private bool TryTag(string text, int at, ref int bold, ref int italic, ref Color color, ref float size, out int end)
    {
        end = text.IndexOf('>', at + 1);
        if (end < 0)
        {
            return false;
        }

        var tag = text.AsSpan(at + 1, end - at - 1);
        // Tag names must match exactly, so "<B>" shows as written. An end tag counts only while
        // there is something to close; otherwise it falls through to false.
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "/b" when bold > 0:
                bold--;
                return true;
            case "i":
                italic++;
                return true;
            case "/i" when italic > 0:
                italic--;
                return true;
            case "/color" when colorStack.Count > 0:
                color = colorStack[^1];
                colorStack.RemoveAt(colorStack.Count - 1);
                return true;
            case "/size" when sizeStack.Count > 0:
                size = sizeStack[^1];
                sizeStack.RemoveAt(sizeStack.Count - 1);
                return true;
        }

        if (tag.StartsWith("color=") && RichTextColors.TryParse(Unquote(tag[6..]), out var c))
        {
            colorStack.Add(color);
            color = c;
            return true;
        }

        // The invariant culture reads "12.5" alike under every regional setting; zero and negative
        // sizes are refused, so the tag shows as written.
        if (tag.StartsWith("size=") && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var px) && px > 0f)
        {
            sizeStack.Add(size);
            size = px;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; the length check keeps a single quote character from
    /// serving as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Breaks at line feeds and, when wrapping, at the last space before the character that does
    /// not fit, or right before that character if the line has no space. With characters 2 wide and
    /// a width of 10, "ab cdef" overflows at the e: "ab" becomes a line, the space belongs to
    /// neither line, and "cd" is carried over with width 4.
    /// </summary>
    private void BreakLines(in TextSettings s)
    {
        var wrap = s.Wrap == HorizontalWrapMode.Wrap && s.Width > 0f;
        var maxWidth = s.Width + 0.001f;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.CodePoint == '\n')
            {
                AddLine(s, start, i);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = Advance(s.Font, c);
            if (c.CodePoint == ' ')
            {
                lastSpace = i;
                // Spaces add width but do not trigger a break themselves; the next visible
                // character does.
                width += advance;
                continue;
            }

            // Requiring i > start leaves at least one character on a line, so a rectangle narrower
            // than a character still makes progress.
            if (wrap && width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(s, start, lastSpace);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(s, start, i);
                    start = i;
                }

                lastSpace = -1;
                width = 0f;
                // Measures again the characters carried over to the new line.
                for (var j = start; j < i; j++)
                {
                    width += Advance(s.Font, chars[j]);
                }
            }

            width += advance;
        }

        // Runs even with nothing left, so empty text has one line and a final line feed adds an
        // empty one.
        AddLine(s, start, chars.Count);
    }

    private void AddLine(in TextSettings s, int start, int end)
    {
        var width = 0f;
        var visibleWidth = 0f;
        var ascent = 0f;
        var height = 0f;
        for (var i = start; i < end; i++)
        {
            var c = chars[i];
            var font = Face(s.Font, c);
            width += font.Advance(c.CodePoint, c.Size);
            // Trailing spaces stay out of the width, so they do not shift centred or right-aligned
            // text.
            if (c.CodePoint != ' ')
            {
                visibleWidth = width;
            }

            // The largest character sets the line's ascent and height, so mixed sizes share one
            // baseline.
            ascent = MathF.Max(ascent, font.Ascent(c.Size));
            height = MathF.Max(height, font.LineHeight(c.Size));
        }

        if (height <= 0f)
        {
            // An empty line is as tall as a line of the label's own size.
            ascent = s.Font.Ascent(s.FontSize);
            height = s.Font.LineHeight(s.FontSize);
        }

        // Spacing scales the height but not the ascent, so the extra room falls below the text;
        // zero or less counts as 1.
        lines.Add(new Line(start, end, visibleWidth, ascent, height * (s.LineSpacing > 0f ? s.LineSpacing : 1f)));
    }

    private void Place(in TextSettings s)
    {
        var full = 0f;
        foreach (var line in lines)
        {
            full += line.Height;
        }

        FullHeight = full;
        var shown = lines.Count;
        var height = full;
        if (s.Vertical == VerticalWrapMode.Truncate && s.Height > 0f)
        {
            shown = 0;
            height = 0f;
            foreach (var line in lines)
            {
                // Only whole lines are shown, but the first one stays even if it is too tall.
                // Three lines of 20 in a height of 50 show two, with Height 40 and FullHeight 60.
                if (shown > 0 && height + line.Height > s.Height + 0.001f)
                {
                    break;
                }

                height += line.Height;
                shown++;
            }
        }

        LineCount = shown;
        Height = height;
        // Relies on the numeric order of TextAnchor, three columns per row: MiddleRight is 5, so
        // column 2 and row 1.
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        // The y axis points up, so lines are placed from the top downwards: 40 units of text
        // centred in 100 start at 70 and end at 30.
        var top = row == 0 ? s.Height : row == 1 ? (s.Height + height) / 2f : height;
        Width = 0f;
        for (var l = 0; l < shown; l++)
        {
            var line = lines[l];
            Width = MathF.Max(Width, line.Width);
            var x = column == 0 ? 0f : column == 1 ? (s.Width - line.Width) / 2f : s.Width - line.Width;
            var baseline = top - line.Ascent;
            for (var i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                var advance = Advance(s.Font, c);
                if (c.CodePoint != ' ')
                {
                    glyphs.Add(new TextGlyph(c.CodePoint, x, baseline, c.Size, c.Bold, c.Italic, c.Color, c.Tagged, advance));
                }

                x += advance;
            }

            top -= line.Height;
        }
    }

    private static float Advance(UiFont font, in Styled c) => Face(font, c).Advance(c.CodePoint, c.Size);

    /// <summary>
    /// Bold wins over italic when a character has both and a bold face exists; without a matching
    /// face the base font is used. Measuring and placing both choose through here, so their widths
    /// agree.
    /// </summary>
    private static UiFont Face(UiFont font, in Styled c) => c.Bold && font.Bold != null ? font.Bold : c.Italic && font.Italic != null ? font.Italic : font;

    private readonly record struct Styled(int CodePoint, float Size, bool Bold, bool Italic, Color Color, bool Tagged);

    /// <summary>
    /// Covers chars from Start up to but not including End.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float Ascent, float Height);
}
