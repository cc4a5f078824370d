/*
 * Tests how CommandCardLayout.Arrange fits a card's buttons into a grid of twelve places. Leading
 * buttons come first, pinned ones last, and the rest share what remains, with a More button when
 * they don't fit. The page goes in by reference and comes back wrapped into range.
 */
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class HudCommandCardLayoutTests
{
    /// <summary>
    /// Adds the groups in the reverse of their display order, so a correct result can't come from
    /// list order alone.
    /// </summary>
    private static List<GameHud.CardButton> Card(int leading, int pinned, int rest)
    {
        var list = new List<GameHud.CardButton>();
        for (int i = 0; i < rest; i++)
            list.Add(new GameHud.CardButton("r" + i, null, true));
        for (int i = 0; i < pinned; i++)
            list.Add(new GameHud.CardButton("p" + i, null, true, pinned: true));
        for (int i = 0; i < leading; i++)
            list.Add(new GameHud.CardButton("l" + i, null, true, leading: true));
        return list;
    }

    private static List<string> Shown(List<GameHud.CardButton> buttons, int page, out int wrapped)
    {
        wrapped = page;
        return CommandCardLayout.Arrange(buttons, ref wrapped, null).Select(b => b.Text).ToList();
    }

    [Fact]
    public void A_leading_button_is_also_pinned()
    {
        var b = new GameHud.CardButton("Back", null, true, leading: true);
        Assert.True(b.Pinned);
    }

    /// <summary>
    /// With one pinned button and twelve others, thirteen don't fit in twelve places. Pinned and
    /// More take two, leaving ten a page, so page 0 shows r0 to r9 and page 1 shows r10 and r11.
    /// Page 2 wraps to the first and -1 to the last.
    /// </summary>
    [Theory]
    // leading, pinned, rest, page -> what the grid shows
    [InlineData(0, 1, 11, 0, "r0 r1 r2 r3 r4 r5 r6 r7 r8 r9 r10 p0")]
    [InlineData(0, 1, 12, 0, "r0 r1 r2 r3 r4 r5 r6 r7 r8 r9 More\n<size=18>1/2</size> p0")]
    [InlineData(0, 1, 12, 1, "r10 r11 More\n<size=18>2/2</size> p0")]
    [InlineData(0, 1, 12, 2, "r0 r1 r2 r3 r4 r5 r6 r7 r8 r9 More\n<size=18>1/2</size> p0")]
    [InlineData(0, 1, 12, -1, "r10 r11 More\n<size=18>2/2</size> p0")]
    [InlineData(1, 1, 15, 0, "l0 r0 r1 r2 r3 r4 r5 r6 r7 r8 More\n<size=18>1/2</size> p0")]
    [InlineData(1, 1, 15, 1, "l0 r9 r10 r11 r12 r13 r14 More\n<size=18>2/2</size> p0")]
    [InlineData(0, 0, 0, 0, "")]
    [InlineData(0, 12, 0, 0, "p0 p1 p2 p3 p4 p5 p6 p7 p8 p9 p10 p11")]
    public void Buttons_are_paged_around_the_pinned_ones(int leading, int pinned, int rest, int page, string expected)
    {
        List<string> shown = Shown(Card(leading, pinned, rest), page, out _);
        Assert.Equal(expected, string.Join(" ", shown));
    }

    [Fact]
    public void The_page_past_the_last_wraps_to_the_first()
    {
        Shown(Card(0, 1, 12), 2, out int wrapped);
        Assert.Equal(0, wrapped);
    }

    [Fact]
    public void More_steps_to_the_next_page()
    {
        int page = 0;
        int taps = 0;
        // With nothing pinned, More leaves eleven places a page, so thirty buttons need three
        // pages.
        List<GameHud.CardButton> placed = CommandCardLayout.Arrange(Card(0, 0, 30), ref page, () => taps++);
        GameHud.CardButton more = placed.Single(b => b.Text.StartsWith("More", StringComparison.Ordinal));
        Assert.True(more.Interactable);
        Assert.False(more.Pinned);
        more.OnClick!();
        Assert.Equal(1, taps);
        Assert.Equal("More\n<size=18>1/3</size>", more.Text);
    }
}
