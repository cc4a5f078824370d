/*
 * Checks the banner's opacity as a function of elapsed and remaining seconds, and its four-second
 * life counted from the latest Show.
 */
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class HudBannerTests
{
    [Theory]
    [InlineData(0.0, 4.0, 1f)]
    [InlineData(0.1, 3.9, 0.35f)]
    [InlineData(0.3, 3.7, 1f)]
    [InlineData(0.45, 3.55, 0.35f)]
    [InlineData(0.6, 3.4, 1f)]
    [InlineData(3.75, 0.25, 0.5f)]
    public void The_banner_flashes_then_fades_in_its_last_half_second(double t, double left, float alpha) =>
        Assert.Equal(alpha, HudBanner.Alpha(t, left), 1e-3f);

    [Fact]
    public void A_second_request_replaces_the_text_and_restarts_the_time()
    {
        var banner = new HudBanner();
        banner.Show("UNDER ATTACK", 10);
        banner.Show("SLIME WAVE INCOMING", 12);
        Assert.Equal("SLIME WAVE INCOMING", banner.Text);
        Assert.Equal(1f, banner.Update(12));
        // The first Show would have ended at 14, so opacity above zero at 15.9 proves the clock
        // restarted at 12.
        Assert.True(banner.Update(15.9) > 0);
        Assert.Equal(0f, banner.Update(16.01));
        Assert.False(banner.Shown);
    }
}
