/*
 * Checks FrameRateMonitor in two ways. Some tests attach it to a scene object under a HeadlessHost
 * and feed it frame lengths in seconds through AddFrame, then read Fps, the label or the host's
 * log. The others call its static formatting and grading methods directly with fixed values. The
 * private Label and Timings types stand in for the on-screen text and the frame timing source.
 */
using MobileKit.Diagnostics;
using Platform.Core;
using Platform.Mathx;

namespace MobileKit.Tests;

public class DiagnosticsFrameRateMonitorTests
{
    [Fact]
    public void ThirtyFramesAtSixtyPerSecondShowSixtyFpsInGreenWithTheFrameTimeLine()
    {
        using var host = new HeadlessHost();
        var label = new Label();
        var monitor = new SceneObject("Monitor").AddComponent<FrameRateMonitor>();
        monitor.Label = label;
        monitor.Timings = new Timings("OpenGLES3", 4.25, 6.5);

        // 29 frames last about 0.483 s, short of the half second after which the rate is worked
        // out, so both the rate and the label are still untouched. The thirtieth frame completes
        // it: 30 / 0.5 = 60.
        for (int i = 0; i < 29; i++)
            monitor.AddFrame(1f / 60f);
        Assert.Equal(0f, monitor.Fps);
        Assert.Null(label.Text);

        monitor.AddFrame(1f / 60f);

        Assert.Equal(60f, monitor.Fps, 1e-2f);
        // The timing 4.25 is rounded to 4.3, and the OpenGLES3 name is shown without its leading
        // "Open".
        Assert.Equal("60 fps\n<size=15>cpu 4.3 · gpu 6.5 ms GLES3</size>", label.Text);
        Assert.Equal(FrameRateMonitor.GoodColor, label.Color);
    }

    [Fact]
    public void AHiddenLabelIsNotRewrittenButTheRateIsStillMeasured()
    {
        using var host = new HeadlessHost();
        var label = new Label { IsShown = false };
        var monitor = new SceneObject("Monitor").AddComponent<FrameRateMonitor>();
        monitor.Label = label;

        // Ten frames of 0.05 s fill the same half second: 10 / 0.5 = 20 fps.
        for (int i = 0; i < 10; i++)
            monitor.AddFrame(0.05f);

        Assert.Equal(20f, monitor.Fps, 1e-2f);
        Assert.Null(label.Text);
    }

    /// <summary>
    /// Both limits belong to the better grade: exactly 55 is good and exactly 30 is ok.
    /// </summary>
    [Theory]
    [InlineData(55f, "good")]
    [InlineData(54.9f, "ok")]
    [InlineData(30f, "ok")]
    [InlineData(29.9f, "poor")]
    public void TheColourGradesTheRateWithTheDefaultLimits(float fps, string grade)
    {
        Color expected = grade switch
        {
            "good" => FrameRateMonitor.GoodColor,
            "ok" => FrameRateMonitor.OkColor,
            _ => FrameRateMonitor.PoorColor,
        };

        Assert.Equal(expected, FrameRateMonitor.ColorFor(fps, 55f, 30f));
    }

    /// <summary>
    /// A graphics time of 0 counts as missing, and its separator goes with it.
    /// </summary>
    [Theory]
    [InlineData("Vulkan", 3.0, 0.0, "\n<size=15>cpu 3.0 ms Vulkan</size>")]
    [InlineData("Vulkan", 3.0, 2.0, "\n<size=15>cpu 3.0 · gpu 2.0 ms Vulkan</size>")]
    public void TheFrameTimeLineLeavesOutAMissingGraphicsTime(string api, double cpu, double gpu, string expected) =>
        Assert.Equal(expected, FrameRateMonitor.FrameTimeLine(new Timings(api, cpu, gpu)));

    [Fact]
    public void NoTimingsGiveAnEmptyFrameTimeLine() =>
        Assert.Equal("", FrameRateMonitor.FrameTimeLine(new Timings("OpenGL", 0, 0) { Available = false }));

    [Fact]
    public void AnEmptySummaryReadsNoFrames() => Assert.Equal("no frames", FrameRateMonitor.Summarize([]));

    /// <summary>
    /// The count of slow frames is the hundredth rounded down, so 150 frames use 1 and 250 use 2.
    /// One frame of 0.1 s gives 10 fps; 0.1 and 0.06 average 0.08 s, which gives 12.5 fps.
    /// </summary>
    [Theory]
    [InlineData(150, 1, "1% low 10.0 fps")]
    [InlineData(250, 2, "1% low 12.5 fps")]
    public void TheOnePercentLowAveragesTheSlowestHundredthOfTheFrames(int frames, int slowFrames, string expected)
    {
        var times = Enumerable.Repeat(0.01f, frames).ToList();
        // The slow frames sit apart and near the start, so the result depends on the monitor
        // picking them by length and not by position.
        times[3] = 0.1f;
        if (slowFrames == 2)
            times[7] = 0.06f;

        string summary = FrameRateMonitor.Summarize(times);

        Assert.Contains(expected, summary);
        Assert.Contains("worst 100.0 ms", summary);
        Assert.EndsWith(frames + " frames over " + (times.Sum()).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s", summary);
    }

    [Fact]
    public void EachLoggedIntervalWritesOnePerfLineAndStartsAfresh()
    {
        using var host = new HeadlessHost();
        var monitor = new SceneObject("Monitor").AddComponent<FrameRateMonitor>();
        monitor.LogIntervalSeconds = 1f;

        for (int i = 0; i < 20; i++)
            monitor.AddFrame(0.1f);

        // The log can hold other messages, so only those with the monitor's prefix are counted.
        // Twenty frames of 0.1 s span two intervals of one second.
        var lines = host.Logged.Where(l => l.Message.StartsWith("[Perf] ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogLevel.Info, l.Level));
        // The second line reports 10 frames and not 20, which shows that the first interval's
        // frames were dropped after logging.
        Assert.Equal("[Perf] 10.0 fps avg, 1% low 10.0 fps, worst 100.0 ms, 10 frames over 1.0 s", lines[1].Message);
    }

    [Fact]
    public void TheDeviceSummaryNamesEveryPartInItsPlace()
    {
        // The refresh rate is given as a fraction: 120000 / 1001 ≈ 119.88, shown as 120 Hz. The
        // final false gives "release build".
        var device = new DeviceInfo("Pixel 7", "Mali-G710", "Vulkan", 8, 7812, 2400, 1080, 120000, 1001, "Medium", 60, 0, false);

        Assert.Equal("Pixel 7, Mali-G710 (Vulkan), 8 cores, 7812 MB; screen 2400x1080 @ 120 Hz; quality 'Medium', target 60 fps, vSync 0, release build",
            FrameRateMonitor.DeviceSummary(device));
    }

    private sealed class Label : IFrameRateLabel
    {
        public bool IsShown { get; set; } = true;

        /// <summary>
        /// Starts as null so that a test can tell a label that was never written from one set to an
        /// empty string.
        /// </summary>
        public string Text { get; set; } = null!;

        public Color Color { get; set; }
    }

    private sealed record Timings(string GraphicsApi, double Cpu, double Gpu) : IFrameTimings
    {
        public bool Available { get; init; } = true;

        /// <summary>
        /// The stored times are handed out even when the result is false, so a caller has to go by
        /// the return value.
        /// </summary>
        public bool TryReadLatest(out double cpuMilliseconds, out double gpuMilliseconds)
        {
            cpuMilliseconds = Cpu;
            gpuMilliseconds = Gpu;
            return Available;
        }
    }
}
