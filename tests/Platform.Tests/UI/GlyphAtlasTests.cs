/*
 * Checks how glyphs are packed into a font atlas and which glyphs an atlas is given. The packing
 * test runs sets of sizes through Pack and compares the padded cells pair by pair. The other two
 * tests rest on one numbering: a slot is an index into UiFont.CodePoints, and the held and wanted
 * arrays handed to Choose are indexed by it.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public class GlyphAtlasTests
{
    public static TheoryData<(int Width, int Height)[]> GlyphSets => new()
    {
        // A title's few wide capitals: too wide for an atlas sized from their total width alone.
        { new (int Width, int Height)[] { (62, 73), (55, 73), (58, 73), (60, 73), (57, 73), (64, 73), (61, 73), (59, 73), (63, 73) } },
        // One glyph, and one wider than the smallest atlas.
        { new (int Width, int Height)[] { (10, 12) } },
        { new (int Width, int Height)[] { (90, 40) } },
        // A whole list of small glyphs, a space without pixels among them.
        { Enumerable.Range(0, 200).Select(i => (Width: i % 7 == 0 ? 0 : 8 + (i % 5), Height: 14 + (i % 3))).ToArray() },
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Every_glyph_lies_inside_the_atlas_with_its_padding_clear_of_the_others((int Width, int Height)[] sizes)
    {
        const int padding = GlyphAtlas.Padding;
        var (width, height, places) = GlyphAtlas.Pack(sizes, padding);

        Assert.True(IsPowerOfTwo(width) && IsPowerOfTwo(height), $"{width}x{height}");
        var cells = new List<(int X0, int Y0, int X1, int Y1)>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            // The cell is the glyph grown by the padding on all four sides, so a glyph of zero
            // width is still checked as a cell of its own.
            var cell = (x - padding, y - padding, x + sizes[i].Width + padding, y + sizes[i].Height + padding);
            Assert.True(cell.Item1 >= 0 && cell.Item2 >= 0 && cell.Item3 <= width && cell.Item4 <= height, $"glyph {i} at {cell} outside {width}x{height}");
            foreach (var other in cells)
            {
                // The comparisons are strict, so cells may share an edge: one ending at X 20 and
                // one starting there do not overlap, as 20 < 20 is false.
                Assert.False(cell.Item1 < other.X1 && other.X0 < cell.Item3 && cell.Item2 < other.Y1 && other.Y0 < cell.Item4, $"glyph {i} overlaps another");
            }

            cells.Add(cell);
        }
    }

    [Fact]
    public void Each_code_point_of_the_list_has_its_own_slot_and_any_other_falls_back_to_the_question_mark()
    {
        var points = UiFont.CodePoints;
        for (var i = 0; i < points.Count; i++)
        {
            Assert.Equal(i, FontAtlasCache.SlotOf(points[i]));
        }

        // Code points outside the list, negative ones included, get a real slot, so the result can
        // index held and wanted directly.
        var question = FontAtlasCache.SlotOf('?');
        Assert.Equal(question, FontAtlasCache.SlotOf(0x4E2D));
        Assert.Equal(question, FontAtlasCache.SlotOf(127));
        Assert.Equal(question, FontAtlasCache.SlotOf(-1));
    }

    [Fact]
    public void A_first_atlas_holds_just_the_glyphs_wanted_and_a_later_one_brings_in_the_missing_glyphs_whole_range()
    {
        var count = UiFont.CodePoints.Count;
        var held = new bool[count];
        var wanted = new bool[count];
        var chosen = new List<int>();
        foreach (var c in "MURKHAVEN")
        {
            wanted[FontAtlasCache.SlotOf(c)] = true;
        }

        // Choose fills chosen in code point order rather than word order, and clears wanted so
        // that the same arrays serve the next call.
        FontAtlasCache.Choose(held, wanted, madeBefore: false, chosen);
        Assert.Equal("AEHKMNRUV", string.Concat(chosen.Select(c => (char)c)));
        Assert.DoesNotContain(true, wanted);

        // A dash beyond Latin-1 then brings the other signs along, and keeps the letters already held.
        wanted[FontAtlasCache.SlotOf(0x2014)] = true;
        FontAtlasCache.Choose(held, wanted, madeBefore: true, chosen);
        var signs = UiFont.CodePoints.Where(c => c > 255).ToArray();
        // The count is exact, so no glyph may appear twice. B stays out although A and E are held:
        // letters already there do not pull in the rest of their range.
        Assert.Equal(9 + signs.Length, chosen.Count);
        Assert.Subset(chosen.ToHashSet(), signs.Append('A').Append('V').ToHashSet());
        Assert.DoesNotContain(chosen, c => c == 'B' || c == 0xE9);
        Assert.All(chosen, c => Assert.True(held[FontAtlasCache.SlotOf(c)]));
    }

    /// <summary>
    /// A power of two has a single set bit, which n &amp; (n - 1) clears: 64 &amp; 63 is 0, but 96
    /// &amp; 95 is 64. Zero would pass that part too, hence n &gt; 0.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
