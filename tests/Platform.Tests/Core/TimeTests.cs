/*
 * Checks that the Time clock keeps scaled and real time apart, refuses bad scales, and fails with
 * a clear message when no host is open.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class TimeTests
{
    [Fact]
    public void Game_time_follows_the_time_scale_while_real_time_and_the_frame_count_do_not()
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = 0.1f });
        host.Step(2);

        Time.TimeScale = 0.5f;
        host.Step(2);
        Time.TimeScale = 0f;
        host.StepSeconds(0.25f);

        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.RealDeltaTime);
        // Game time is 2 × 0.1 + 2 × 0.05 + 0 = 0.3, and real time is 4 × 0.1 + 0.25 = 0.65.
        // StepSeconds counts as one frame, which makes five.
        Assert.Equal(0.3, Time.Elapsed, 1e-5f);
        Assert.Equal(0.65, Time.RealElapsed, 1e-5f);
        Assert.Equal(5, Time.FrameCount);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_below_zero_or_not_finite_is_refused(float scale)
    {
        using var host = new HeadlessHost();

        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
        // A refused value must leave the old scale in force.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_a_host_the_clock_says_so()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Time.DeltaTime);
        Assert.Contains("No engine is running", error.Message);
    }
}
