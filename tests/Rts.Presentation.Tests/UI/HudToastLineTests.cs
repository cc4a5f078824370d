/*
 * Checks the short stack of toast messages: what Add keeps, when Expire clears it and how tall its
 * box gets. Times are passed in as plain seconds, so no clock runs.
 */
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class HudToastLineTests
{
    [Fact]
    public void Four_toasts_keep_the_last_three_and_all_leave_four_seconds_after_the_last()
    {
        var line = new HudToastLine();
        line.Add("one", 10);
        line.Add("two", 11);
        line.Add("three", 12);
        line.Add("four", 13);
        Assert.Equal("Two\nThree\nFour", line.Text);

        // The last toast came at 13, so the limit is 17 and must be passed, not just reached. The
        // older toasts wait for it too.
        Assert.False(line.Expire(17));
        Assert.True(line.Shown);
        Assert.True(line.Expire(17.01));
        Assert.False(line.Shown);
        Assert.Empty(line.Lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_message_adds_nothing(string? message)
    {
        var line = new HudToastLine();
        Assert.False(line.Add(message, 0));
        Assert.False(line.Shown);
    }

    /// <summary>
    /// The height is the label plus 24, but at least 110: 86 lands exactly on the minimum, 100
    /// gives 124.
    /// </summary>
    [Theory]
    [InlineData(0, 110)]
    [InlineData(86, 110)]
    [InlineData(100, 124)]
    public void The_box_grows_with_its_lines(float labelHeight, float expected) => Assert.Equal(expected, HudToastLine.Height(labelHeight));
}
