using System.Diagnostics;
using System.Globalization;
using Platform.Core;

namespace Rts.Benchmarks.SoundServer;

/// <summary>
/// Plays through a real sound server (PulseAudio, say with a null sink: the default sink's monitor is recorded with
/// parec) and reads the recording. By default this process opens a window and plays the slow-frame probe: it prints the
/// runs of digital silence of 5 ms or more from the first sound to the last (there should be none, however slow the
/// frames) and how long each shot took from the frame that asked for it to its first sample at the sink's monitor
/// (median and longest, in ordinary and in slow frames); it sets exit code 1 when there was a run of silence or a shot
/// went unheard. --showcase instead runs the game's battle showcase (--game PATH: that build, else the Release build
/// beside this one) and counts the runs of silence in 27 s after the first 1.5 s of sound. Needs a display (xvfb-run)
/// and a sound server the default client reaches (PULSE_SERVER); without them it says why and measures nothing.
/// </summary>
public sealed class SoundServerBenchmark : IBenchmark
{
    private const int SilentRun = Recording.Rate * 5 / 1000;
    private const double ShowcaseSkip = 1.5;
    private const double ShowcaseSpan = 27.0;

    /// <inheritdoc />
    public string Name => "sound-server";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("sound-server: skipped: no display (run it under xvfb-run)");
            return;
        }

        if (ServerProblem() is { } problem)
        {
            Console.WriteLine("sound-server: skipped: no sound server (" + problem + ")");
            return;
        }

        if (args.Contains("--showcase"))
        {
            var game = Option(args, "--game") ?? StartsBenchmark.FindGame();
            if (game == null || !File.Exists(game))
            {
                Console.WriteLine("sound-server: no game build found; build it first: dotnet build src/Rts.Game -c Release");
                return;
            }

            RunShowcase(game);
        }
        else
        {
            RunProbe();
        }
    }

    private static void RunProbe()
    {
        using var recorder = MonitorRecorder.TryStart(60, out var problem);
        if (recorder == null)
        {
            Console.WriteLine("sound-server: skipped: " + problem);
            return;
        }

        SlowFrameProbe? probe = null;
        using (var host = new WindowHost(new HostOptions { AppName = "SoundProbe", Title = "Sound probe", Width = 640, Height = 360, TargetFrameRate = 60 }))
        {
            Scenes.Register("Sound probe", () =>
            {
                probe = new SceneObject("Probe").AddComponent<SlowFrameProbe>();
                probe.Ready = () => recorder.Frames >= Recording.Rate / 10;
            });
            host.Run("Sound probe");
        }

        var recording = recorder.Stop();
        if (probe is not { Done: true, HadDevice: true })
        {
            Console.WriteLine("sound-server: FAILED: the probe did not play through a sound device");
            Environment.ExitCode = 1;
            return;
        }

        var first = recording.FirstSound();
        var last = recording.LastSound();
        if (first < 0)
        {
            Console.WriteLine("sound-server: FAILED: nothing was heard");
            Environment.ExitCode = 1;
            return;
        }

        var gaps = recording.SilentRuns(first, last, SilentRun);
        var ordinary = new List<double>();
        var slow = new List<double>();
        var unheard = 0;
        foreach (var (asked, inSlowFrame) in probe.Shots)
        {
            var heard = recording.FirstLouderThan(asked, 0.39, (SlowFrameProbe.ShotLevel + SlowFrameProbe.BedLevel) / 2);
            if (heard == null)
            {
                unheard++;
                continue;
            }

            (inSlowFrame ? slow : ordinary).Add((heard.Value - asked) * 1000);
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "sound-server: {0:0.0} s of sound, {1:0.0} s of it in {2} ms frames: {3} runs of silence >= 5 ms, {4:0.0} ms in all (longest {5:0.0} ms)",
            (last - first) / (double)Recording.Rate, SlowFrameProbe.SlowUntil - SlowFrameProbe.SlowFrom, SlowFrameProbe.SlowFrameMilliseconds,
            gaps.Count, gaps.Frames * 1000.0 / Recording.Rate, gaps.Longest * 1000.0 / Recording.Rate));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "sound-server: shot latency, asked to heard at the monitor: ordinary frames median {0:0.0} ms, longest {1:0.0} ms ({2} shots); slow frames median {3:0.0} ms, longest {4:0.0} ms ({5} shots); {6} unheard",
            Median(ordinary), Longest(ordinary), ordinary.Count, Median(slow), Longest(slow), slow.Count, unheard));
        if (gaps.Count > 0 || unheard > 0)
        {
            Console.WriteLine("sound-server: FAILED: the sound dropped out or a shot went unheard");
            Environment.ExitCode = 1;
        }
    }

    private static void RunShowcase(string game)
    {
        using var recorder = MonitorRecorder.TryStart(90, out var problem);
        if (recorder == null || !recorder.WaitForData(TimeSpan.FromSeconds(20)))
        {
            Console.WriteLine("sound-server: skipped: " + (problem ?? "parec recorded nothing"));
            return;
        }

        var scratch = Directory.CreateTempSubdirectory("sound-server-");
        var info = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--showcase");
        info.ArgumentList.Add("battle");
        foreach (var variable in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_CACHE_HOME" })
        {
            info.Environment[variable] = Path.Combine(scratch.FullName, variable);
        }

        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Record until the span after the first sound is in, or give up after a minute and a half.
        var limit = Stopwatch.StartNew();
        var firstAt = -1;
        while (limit.Elapsed < TimeSpan.FromSeconds(85) && !process.HasExited)
        {
            Thread.Sleep(250);
            if (firstAt < 0)
            {
                firstAt = recorder.FirstSoundSoFar();
            }
            else if (recorder.Frames > firstAt + ((ShowcaseSkip + ShowcaseSpan + 0.5) * Recording.Rate))
            {
                break;
            }
        }

        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        var recording = recorder.Stop();
        scratch.Delete(recursive: true);
        var first = recording.FirstSound();
        if (first < 0)
        {
            Console.WriteLine("sound-server: the showcase was silent");
            return;
        }

        var from = first + (int)(ShowcaseSkip * Recording.Rate);
        var to = Math.Min(recording.Frames, from + (int)(ShowcaseSpan * Recording.Rate));
        var gaps = recording.SilentRuns(from, to, SilentRun);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "sound-server: showcase battle, {0:0.0} s after the first {1} s of sound: {2} runs of silence >= 5 ms, {3:0.000} s in all (longest {4:0.0} ms)",
            (to - from) / (double)Recording.Rate, ShowcaseSkip, gaps.Count, gaps.Frames / (double)Recording.Rate, gaps.Longest * 1000.0 / Recording.Rate));
    }

    private static string? ServerProblem()
    {
        try
        {
            using var pactl = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (pactl == null)
            {
                return "pactl did not start";
            }

            pactl.StandardOutput.ReadToEnd();
            var error = pactl.StandardError.ReadToEnd().Trim();
            if (!pactl.WaitForExit(10000))
            {
                pactl.Kill();
                return "pactl info did not answer";
            }

            return pactl.ExitCode == 0 ? null : "pactl info: " + (error.Length > 0 ? error : "exit code " + pactl.ExitCode);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return "pactl cannot run (" + ex.Message + ")";
        }
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        return values[values.Count / 2];
    }

    private static double Longest(List<double> values) => values.Count == 0 ? double.NaN : values.Max();
}
