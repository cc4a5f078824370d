using System.Diagnostics;
using System.Globalization;
using Platform.Core;

namespace Rts.Benchmarks;

/// <summary>
/// Times the game's start from launch to its first presented frame, each a process of its own run with --frames 1:
/// the main menu, a new match and the continue of a saved mission (staged first by one played match of a profile),
/// against a bare raylib window of this benchmark's own process (<c>starts --bare-window</c>) measured in the same
/// rounds. The launches take turns round by round, so a change of machine load falls on all of them alike; every
/// figure is the median over the rounds, with each step of the start (window open, first scene built, first frame
/// updated, first frame presented). --rounds N (default 7); --game PATH runs that build of the game instead of the
/// Release build beside this one; --reference PATH also runs another build (say, of the main branch) in the same
/// rounds, each of its launches right after the same launch of the game, so that the two compare under one load.
/// Needs a display (under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24") and a built game.
/// </summary>
public sealed class StartsBenchmark : IBenchmark
{
    /// <summary>The argument that turns this benchmark's process into the bare window.</summary>
    public const string BareWindowArg = "--bare-window";

    private const string ProfileName = "Starts";
    private static readonly string[] Steps = ["window", "scene", "update", "frame"];

    // The game's launches, by name: the menu, a new match and the continue of the staged mission.
    private static readonly (string Name, string[] Args)[] GameLaunches =
    [
        ("menu", ["--frames", "1", "--report-start"]),
        ("new match", ["--match", "--frames", "1", "--report-start"]),
        ("continue", ["--continue", "--profile", ProfileName, "--frames", "1", "--report-start"]),
    ];

    /// <inheritdoc />
    public string Name => "starts";

    /// <summary>The bare window: opens, presents one frame, prints when, closes; the exit code.</summary>
    public static int RunBareWindow()
    {
        var presented = BareWindow.PresentOneFrame(1280, 720, "Slimefront bare window");
        if (presented == null)
        {
            Console.Error.WriteLine("bare window: no window could be opened");
            return 1;
        }

        Console.WriteLine(WindowHost.StartLine("frame", presented.Value));
        return 0;
    }

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("starts: no display (run it under xvfb-run)");
            return;
        }

        var game = Option(args, "--game") ?? FindGame();
        if (game == null || !File.Exists(game))
        {
            Console.WriteLine("starts: no game build found; build it first: dotnet build src/Rts.Game -c Release");
            return;
        }

        var reference = Option(args, "--reference");
        if (reference != null && !File.Exists(reference))
        {
            Console.WriteLine("starts: no reference build at " + reference);
            return;
        }

        var rounds = int.Parse(Option(args, "--rounds") ?? "7", CultureInfo.InvariantCulture);
        var folder = Path.Combine(Path.GetTempPath(), "slimefront-starts-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var launches = new List<Launch> { new("bare window", SelfCommand(), [BareWindowArg]) };
            foreach (var (name, launchArgs) in GameLaunches)
            {
                launches.Add(new Launch(name, game, launchArgs));
                if (reference != null)
                {
                    launches.Add(new Launch(name + " (ref)", reference, launchArgs));
                }
            }

            // The saved mission: one short match played in the profile, saved when it starts and when it closes.
            var staged = Start(new Launch("stage", game, ["--profile", ProfileName, "--frames", "30"]), folder);
            if (staged.Failure != null)
            {
                Console.WriteLine("starts: staging the saved mission failed: " + staged.Failure);
                return;
            }

            // One round unmeasured: the file cache and the game's own caches warm up as after any first start.
            foreach (var launch in launches)
            {
                Start(launch, folder);
            }

            Console.WriteLine($"load average before: {LoadAverage()}");
            for (int round = 0; round < rounds; round++)
            {
                foreach (var launch in launches)
                {
                    var run = Start(launch, folder);
                    if (run.Failure != null)
                    {
                        Console.WriteLine($"  {launch.Name}: {run.Failure}");
                        continue;
                    }

                    launch.Runs.Add(run);
                }
            }

            Console.WriteLine($"load average after:  {LoadAverage()}");
            Print(launches);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Print(List<Launch> launches)
    {
        Console.WriteLine($"{"launch",-18} {"runs",4}  {"first frame",11} {"min",7} {"over bare",9}   steps (ms after launch: window, scene, update, frame)  exit");
        double bare = launches[0].Runs.Count > 0 ? Median(launches[0].Runs.Select(r => r.Steps["frame"])) : double.NaN;
        foreach (var launch in launches)
        {
            if (launch.Runs.Count == 0)
            {
                Console.WriteLine($"{launch.Name,-18} no run succeeded");
                continue;
            }

            var frame = Median(launch.Runs.Select(r => r.Steps["frame"]));
            var min = launch.Runs.Min(r => r.Steps["frame"]);
            var steps = string.Join(", ", Steps.Select(s => launch.Runs.All(r => r.Steps.ContainsKey(s))
                ? Median(launch.Runs.Select(r => r.Steps[s])).ToString("F0", CultureInfo.InvariantCulture)
                : "-"));
            var exit = Median(launch.Runs.Select(r => r.ExitMs));
            Console.WriteLine($"{launch.Name,-18} {launch.Runs.Count,4}  {frame,8:F0} ms {min,4:F0} ms {frame - bare,6:F0} ms   {steps,-52}  {exit:F0} ms");
        }

        Console.WriteLine("targets: menu within 350 ms, new match within 600 ms, continue no slower than a new match");
    }

    private static Outcome Start(Launch launch, string folder)
    {
        var info = new ProcessStartInfo(launch.Command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in launch.Command.Skip(1).Concat(launch.Args))
        {
            info.ArgumentList.Add(arg);
        }

        // The game's settings, profiles and caches stay in the benchmark's own folder.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        var steps = new Dictionary<string, double>(StringComparer.Ordinal);
        var errors = new List<string>();
        var logged = new List<string>();
        var launched = DateTime.UtcNow.Ticks;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return new Outcome(steps, 0, "did not close within 120 s");
        }

        process.WaitForExit();
        var exitMs = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            return new Outcome(steps, exitMs, $"exit code {process.ExitCode}: {string.Join(" | ", errors.Take(3))}");
        }

        lock (logged)
        {
            if (logged.Count > 0)
            {
                return new Outcome(steps, exitMs, "it logged errors: " + string.Join(" | ", logged.Take(3)));
            }
        }

        return steps.ContainsKey("frame") || launch.Name == "stage" ? new Outcome(steps, exitMs, null) : new Outcome(steps, exitMs, "no first frame was reported");

        void Read(string? line)
        {
            if (line == null)
            {
                return;
            }

            if (line.StartsWith("Error:", StringComparison.Ordinal) || line.StartsWith("Fatal:", StringComparison.Ordinal))
            {
                lock (logged)
                {
                    logged.Add(line);
                }

                return;
            }

            var at = line.IndexOf("[Start] ", StringComparison.Ordinal);
            if (at < 0)
            {
                return;
            }

            var parts = line[(at + 8)..].Split(' ');
            if (parts.Length == 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks))
            {
                lock (steps)
                {
                    steps[parts[0]] = (ticks - launched) / (double)TimeSpan.TicksPerMillisecond;
                }
            }
        }
    }

    // This benchmark's own process again: its apphost, else the runtime with its assembly.
    private static string[] SelfCommand()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var entry = typeof(StartsBenchmark).Assembly.Location;
        return Path.GetFileNameWithoutExtension(self) == "dotnet" ? [self, entry, "starts"] : [self, "starts"];
    }

    // The Release build of the game beside this benchmark's build, found from the solution's folder.
    internal static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Slimefront.sln")))
            {
                var bin = Path.Combine(dir.FullName, "src", "Rts.Game", "bin", "Release", "net10.0");
                return Path.Combine(bin, OperatingSystem.IsWindows() ? "Rts.Game.exe" : "Rts.Game");
            }
        }

        return null;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN
            : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2]
            : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private sealed record Launch(string Name, string[] Command, string[] Args)
    {
        public Launch(string name, string command, string[] args)
            : this(name, [command], args)
        {
        }

        public List<Outcome> Runs { get; } = new();
    }

    private sealed record Outcome(Dictionary<string, double> Steps, double ExitMs, string? Failure);
}
