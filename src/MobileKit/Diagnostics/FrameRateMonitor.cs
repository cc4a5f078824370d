using System.Globalization;
using Platform.Core;
using Platform.Mathx;

namespace MobileKit.Diagnostics;

/// <summary>
/// Measures the frame rate in real time, shows it twice a second in a graded colour, and on request logs each
/// interval's average, "1% low" and worst frame.
/// </summary>
public sealed class FrameRateMonitor : Component
{
    /// <summary>Colour of a good frame rate.</summary>
    public static readonly Color GoodColor = new(0.55f, 0.95f, 0.55f, 1f);

    /// <summary>Colour of an acceptable frame rate.</summary>
    public static readonly Color OkColor = new(1f, 0.85f, 0.4f, 1f);

    /// <summary>Colour of a poor frame rate.</summary>
    public static readonly Color PoorColor = new(1f, 0.45f, 0.4f, 1f);

    /// <summary>Real seconds between label updates.</summary>
    public const float DisplaySeconds = 0.5f;

    /// <summary>Frame times kept per logged interval without growing the list.</summary>
    public const int FrameTimeCapacity = 2048;

    private readonly List<float> frameTimes = new(FrameTimeCapacity);
    private double displayTime;
    private int displayFrames;
    private double windowTime;

    /// <summary>The text element showing the frame rate; none shows nothing.</summary>
    public IFrameRateLabel? Label { get; set; }

    /// <summary>The platform's frame timings; none leaves the frame-time line empty.</summary>
    public IFrameTimings? Timings { get; set; }

    /// <summary>Length of a logged interval in real seconds; 0 or less logs nothing.</summary>
    public float LogIntervalSeconds { get; set; }

    /// <summary>At or above: good (green).</summary>
    public float GoodFps { get; set; } = 55f;

    /// <summary>At or above, below good: acceptable (amber); below: poor (red).</summary>
    public float OkFps { get; set; } = 30f;

    /// <summary>The frame rate of the last half-second window.</summary>
    public float Fps { get; private set; }

    /// <summary>
    /// The summary of an interval's frame times: "{avg} fps avg, 1% low {low} fps, worst {ms} ms, {n} frames over {s} s",
    /// the "1% low" being the rate the slowest 1 % of the frames (at least one) averaged.
    /// </summary>
    public static string Summarize(IReadOnlyList<float> frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(frameSeconds);
        int n = frameSeconds.Count;
        if (n == 0)
            return "no frames";
        var sorted = new float[n];
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            sorted[i] = frameSeconds[i];
            total += frameSeconds[i];
        }

        Array.Sort(sorted);
        int k = Math.Max(1, n / 100);
        double slow = 0;
        for (int i = 0; i < k; i++)
            slow += sorted[n - 1 - i];
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} fps avg, 1% low {1:0.0} fps, worst {2:0.0} ms, ",
                   n / Math.Max(total, 0.000001), k / Math.Max(slow, 0.000001), sorted[n - 1] * 1000.0) +
               string.Format(CultureInfo.InvariantCulture, "{0} frames over {1:0.0} s", n, total);
    }

    /// <summary>One line describing the running device.</summary>
    public static string DeviceSummary() => DeviceSummary(DeviceInfo.Current());

    /// <summary>One line describing a device: model, graphics, cores, memory, screen, quality, frame-rate target, build.</summary>
    public static string DeviceSummary(DeviceInfo d)
    {
        ArgumentNullException.ThrowIfNull(d);
        int refresh = d.RefreshDenominator > 0
            ? (int)Math.Round((double)d.RefreshNumerator / d.RefreshDenominator, MidpointRounding.AwayFromZero)
            : d.RefreshNumerator;
        return string.Format(CultureInfo.InvariantCulture,
            "{0}, {1} ({2}), {3} cores, {4} MB; screen {5}x{6} @ {7} Hz; quality '{8}', target {9} fps, vSync {10}, {11}",
            d.Model, d.GraphicsDevice, d.GraphicsApi, d.ProcessorCount, d.SystemMemoryMb, d.ScreenWidth, d.ScreenHeight,
            refresh, d.QualityLevel, d.TargetFrameRate, d.VSyncCount,
            d.DevelopmentBuild ? "development build" : "release build");
    }

    /// <summary>The colour that grades a frame rate against the two limits.</summary>
    public static Color ColorFor(float fps, float goodFps, float okFps) =>
        fps >= goodFps ? GoodColor : fps >= okFps ? OkColor : PoorColor;

    /// <summary>The line under the frame rate with the processor and graphics times; empty without timings.</summary>
    public static string FrameTimeLine(IFrameTimings? timings)
    {
        if (timings == null || !timings.TryReadLatest(out double cpu, out double gpu))
            return "";
        string api = timings.GraphicsApi == "OpenGLES3" ? "GLES3" : timings.GraphicsApi;
        return gpu > 0
            ? string.Format(CultureInfo.InvariantCulture, "\n<size=15>cpu {0:0.0} · gpu {1:0.0} ms {2}</size>", cpu, gpu, api)
            : string.Format(CultureInfo.InvariantCulture, "\n<size=15>cpu {0:0.0} ms {1}</size>", cpu, api);
    }

    /// <summary>Counts one frame of the given real duration.</summary>
    public void AddFrame(float dt)
    {
        displayTime += dt;
        displayFrames++;
        if (displayTime >= DisplaySeconds)
        {
            Fps = (float)(displayFrames / displayTime);
            displayTime = 0;
            displayFrames = 0;
            if (Label != null && Label.IsShown)
            {
                Label.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} fps{1}", Fps, FrameTimeLine(Timings));
                Label.Color = ColorFor(Fps, GoodFps, OkFps);
            }
        }

        if (LogIntervalSeconds > 0f)
        {
            frameTimes.Add(dt);
            windowTime += dt;
            if (windowTime >= LogIntervalSeconds)
            {
                Log.Info("[Perf] " + Summarize(frameTimes));
                frameTimes.Clear();
                windowTime = 0;
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame() => AddFrame(Time.RealDeltaTime);
}
