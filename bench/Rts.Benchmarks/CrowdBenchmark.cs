using System.Globalization;
using Platform.Core;

namespace Rts.Benchmarks;

/// <summary>
/// Opens the game's window (1280×720, no frame cap) on 500 vehicles of every design and eight players, all in view
/// from the farthest zoom, and prints the frame time of each way of drawing them, measured one after the other in
/// this window: an empty view as the floor, every part a renderer of its own, parts merged, and merged with far
/// detail. --near puts the camera close; --phase N runs only the phase of that index and --screenshot PATH saves its
/// frame. Needs a display (under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24").
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    /// <inheritdoc />
    public string Name => "crowd";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("crowd: no display (run it under xvfb-run)");
            return;
        }

        var only = Option(args, "--phase");
        var screenshot = Option(args, "--screenshot");
        var folder = Path.Combine(Path.GetTempPath(), "slimefront-crowd-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new WindowHost(new HostOptions
        {
            AppName = "Slimefront crowd benchmark",
            Title = "Slimefront crowd benchmark",
            Width = 1280,
            Height = 720,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(folder, "data"),
            CacheFolder = Path.Combine(folder, "cache"),
            ConfigFolder = Path.Combine(folder, "config"),
            FrameLimit = screenshot != null ? CrowdStage.ScreenshotFrames : 0,
            ScreenshotPath = screenshot,
        });
        var stage = new CrowdStage(args.Contains("--near") ? CrowdStage.NearDistance : CrowdStage.FarDistance,
            only != null ? int.Parse(only, CultureInfo.InvariantCulture) : null);
        Scenes.Register("Crowd", stage.Build);
        host.Run("Crowd");
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        stage.Print();
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
