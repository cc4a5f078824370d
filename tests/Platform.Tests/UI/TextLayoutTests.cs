/*
 * Checks font loading and measuring, then what TextLayout.Build makes of a text: lines, styled
 * glyphs, alignment and truncation. Most tests pass their input through Settings, which fixes the
 * font size at 20, and compute expected positions from the font's own measures, so they do not
 * depend on one font's numbers. Lines turns the glyphs back into a string, because spaces leave
 * gaps rather than glyphs. A HeadlessHost is open while fonts are loaded, and its assets folder
 * decides whether UiFont.Default is the packaged font or the built-in one.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.UI;

namespace Platform.Tests.UI;

public class TextLayoutTests
{
    [Fact]
    public void The_packaged_font_has_every_code_point_of_the_list_and_its_bold_and_italic_faces()
    {
        using var host = new HeadlessHost();
        var font = UiFont.Default;

        Assert.NotNull(font.FilePath);
        Assert.NotNull(font.Bold);
        Assert.NotNull(font.Italic);
        // The gaps are collected as hex strings, so a failing Assert.Empty names the code points
        // the font lacks.
        var missing = UiFont.CodePoints.Where(cp => cp != 0xAD && !font.HasGlyph(cp)).Select(cp => cp.ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(missing);
        Assert.Contains(0x25B2, UiFont.CodePoints);
        Assert.True(font.Advance('W', 20) > font.Advance('i', 20));
        Assert.True(font.Bold!.Advance('W', 20) > font.Advance('W', 20));
        Assert.Equal(2f * font.Advance('x', 20), font.Advance('x', 40), 1e-3f);
    }

    [Fact]
    public void A_missing_font_file_gives_null_and_a_damaged_one_is_refused_rather_than_thrown()
    {
        using var host = new HeadlessHost();
        Assert.Null(UiFont.Load("Fonts/NoSuchFont"));
        Assert.Null(UiFont.Load(string.Empty));
        // Eight bytes are too few for a font, and the reader answers with null, just as Load does
        // for a missing file or an empty name.
        Assert.Null(TrueTypeMetrics.Read(new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 }, UiFont.CodePoints));
        Assert.Equal("Built-in", UiFont.BuiltIn.Name);
    }

    [Fact]
    public void Without_the_packaged_font_text_is_still_measured_with_the_built_in_font()
    {
        // The empty assets folder is what forces the fallback. It is declared before the host so
        // that it outlives it.
        using var folder = new Platform.Tests.TestSupport.PlatformTempFolder();
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = folder.Path });
        var font = UiFont.Default;

        Assert.Same(UiFont.BuiltIn, font);
        var layout = new TextLayout();
        layout.Build(Settings("two words", font, 0f, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, TextAnchor.UpperLeft));
        // Nine characters give eight glyphs, as the space advances the pen without making one.
        Assert.Equal(8, layout.Glyphs.Count);
        Assert.True(layout.Width > 0f && layout.Height > 0f);
    }

    [Theory]
    [InlineData("alpha beta gamma", 2, "alpha beta|gamma")]
    [InlineData("alpha\nbeta", 0, "alpha|beta")]
    [InlineData("alpha  beta", 0, "alpha  beta")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaa", 1, "aaaaaaaaaa|aaaaaaaaaa|aaaaa")]
    [InlineData("", 0, "")]
    public void Wrapping_breaks_at_spaces_at_line_breaks_and_inside_a_word_too_long_for_a_line(string text, int widthInLetters, string expected)
    {
        using var host = new HeadlessHost();
        var font = UiFont.Default;
        // The number picks a case rather than counting letters: 0 sets no width, so nothing wraps
        // even in Wrap mode, 1 fits ten letters a, and others fit "alpha beta". The extra 0.5
        // keeps rounding from breaking a line that just fits.
        var width = widthInLetters switch
        {
            0 => 0f,
            1 => Width(font, "aaaaaaaaaa") + 0.5f,
            _ => Width(font, "alpha beta") + 0.5f,
        };
        var layout = new TextLayout();
        layout.Build(Settings(text, font, width, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, TextAnchor.UpperLeft));

        Assert.Equal(expected, Lines(layout));
    }

    [Fact]
    public void Rich_text_tags_style_the_text_they_enclose_and_anything_else_in_angle_brackets_shows_as_written()
    {
        using var host = new HeadlessHost();
        var font = UiFont.Default;
        var layout = new TextLayout();
        // The text mixes closed tags with two things that must stay visible: "<c", which is no
        // tag, and a final "</b>" that has nothing left to close.
        layout.Build(Settings("<b>Gold 5</b><color=#ff8a70>/9</color> <size=40>x</size> a<c</b>", font, 0f, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, TextAnchor.UpperLeft));

        Assert.Equal("Gold 5/9 x a<c</b>", layout.PlainText);
        // Indexes skip the spaces: 0 to 4 are "Gold5", 5 and 6 are "/9", 7 is the large x and 8
        // the a after it.
        var g = layout.Glyphs;
        Assert.True(g[0].Bold && g[4].Bold && !g[5].Bold);
        // Tagged marks glyphs coloured by a tag; the bold 5 and the resized x do not have it.
        Assert.True(g[5].Tagged && !g[4].Tagged && !g[7].Tagged);
        Assert.Equal(new Color(1f, 0x8a / 255f, 0x70 / 255f, 1f), g[5].Color);
        Assert.Equal(40f, g[7].Size);
        Assert.Equal(20f, g[8].Size);
        // The step from G to o uses the bold face's advance, so styled text is measured with the
        // face it is drawn in.
        Assert.Equal(font.Bold!.Advance('G', 20), g[1].X - g[0].X, 1e-3f);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_puts_the_line_block_in_the_corner_the_middle_or_the_edge_of_the_rectangle(TextAnchor alignment, float spareX, float spareYFromBottom)
    {
        using var host = new HeadlessHost();
        var font = UiFont.Default;
        var layout = new TextLayout();
        layout.Build(Settings("Menu", font, 300f, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, alignment, height: 100f));

        var lineWidth = Width(font, "Menu");
        Assert.Equal((300f - lineWidth) * spareX, layout.Glyphs[0].X, 1e-3f);
        var lineHeight = font.LineHeight(20);
        // Y points up, so the fraction of spare height lies below the line: all of it for an upper
        // alignment, none for a lower one. The baseline is then the line's top less the ascent.
        var bottomOfLine = (100f - lineHeight) * spareYFromBottom;
        Assert.Equal(bottomOfLine + lineHeight - font.Ascent(20), layout.Glyphs[0].Baseline, 1e-3f);
    }

    [Fact]
    public void Truncating_keeps_the_lines_that_fit_but_always_the_first_and_overflow_keeps_them_all()
    {
        using var host = new HeadlessHost();
        var font = UiFont.Default;
        var lineHeight = font.LineHeight(20);
        var layout = new TextLayout();
        // Room for two lines and one unit more cuts off the third.
        layout.Build(Settings("a\nb\nc", font, 100f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, TextAnchor.UpperLeft, height: (lineHeight * 2f) + 1f));
        Assert.Equal(2, layout.LineCount);
        Assert.Equal("a|b", Lines(layout));
        // FullHeight still counts the line that was cut, so a caller can tell how much room the
        // whole text needs.
        Assert.Equal(lineHeight * 3f, layout.FullHeight, 1e-3f);

        // The same layout object is built again, so each Build must replace the lines of the one
        // before.
        layout.Build(Settings("a\nb\nc", font, 100f, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, TextAnchor.UpperLeft, height: 1f));
        Assert.Equal(1, layout.LineCount);

        layout.Build(Settings("a\nb\nc", font, 100f, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, TextAnchor.UpperLeft, height: 1f));
        Assert.Equal(3, layout.LineCount);
    }

    private static TextSettings Settings(string text, UiFont font, float width, HorizontalWrapMode wrap, VerticalWrapMode vertical, TextAnchor alignment, float height = 0f) =>
        new(text, font, 20, FontStyle.Normal, true, Color.White, alignment, wrap, vertical, 1f, width, height);

    /// <summary>
    /// Sums plain advances at size 20, the size Settings uses. The two must stay the same, or the
    /// expected widths no longer match the layout.
    /// </summary>
    private static float Width(UiFont font, string text) => text.Sum(c => font.Advance(c, 20));

    // The laid-out lines as text, "|" between lines (glyphs on one baseline form a line; spaces between glyphs come back from the pen gaps).
    private static string Lines(TextLayout layout)
    {
        // Works for regular text of size 20 in the default font, aligned left: the pen starts each
        // line at 0, so a centred line would come back with leading spaces.
        var font = UiFont.Default;
        var lines = new List<string>();
        var current = new System.Text.StringBuilder();
        float? baseline = null;
        var pen = 0f;
        foreach (var g in layout.Glyphs)
        {
            if (baseline != null && g.Baseline != baseline)
            {
                lines.Add(current.ToString());
                current.Clear();
                pen = 0f;
            }

            // Each pass stands for one space, so two spaces in a row come back as two. Gaps up to
            // 0.5 are taken as rounding.
            while (g.X - pen > 0.5f)
            {
                current.Append(' ');
                pen += font.Advance(' ', 20);
            }

            current.Append((char)g.CodePoint);
            pen = g.X + g.Advance;
            baseline = g.Baseline;
        }

        // No change of baseline follows the last line, so it is added here. A text without glyphs
        // adds nothing and yields an empty string.
        if (current.Length > 0)
        {
            lines.Add(current.ToString());
        }

        return string.Join("|", lines);
    }
}
