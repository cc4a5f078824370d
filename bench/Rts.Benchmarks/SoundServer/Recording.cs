namespace Rts.Benchmarks.SoundServer;

/// <summary>
/// A recording of the sound server's output (16-bit stereo at 44.1 kHz, interleaved) with the clock time of its first
/// frame, and what the benchmark reads from it: where sound starts, its runs of digital silence, and when a loud
/// sound was first heard.
/// </summary>
internal sealed class Recording
{
    public const int Rate = MonitorRecorder.Rate;

    private readonly ReadOnlyMemory<short> samples;

    public Recording(ReadOnlyMemory<short> samples, double startSeconds)
    {
        this.samples = samples;
        StartSeconds = startSeconds;
    }

    /// <summary>The clock time (seconds) of the first frame.</summary>
    public double StartSeconds { get; }

    public int Frames => samples.Length / 2;

    public double Seconds => Frames / (double)Rate;

    /// <summary>The first frame that is not silent, or -1 when all of it is.</summary>
    public int FirstSound()
    {
        var s = samples.Span;
        for (var f = 0; f < Frames; f++)
        {
            if (s[2 * f] != 0 || s[(2 * f) + 1] != 0)
            {
                return f;
            }
        }

        return -1;
    }

    /// <summary>The last frame that is not silent, or -1 when all of it is.</summary>
    public int LastSound()
    {
        var s = samples.Span;
        for (var f = Frames - 1; f >= 0; f--)
        {
            if (s[2 * f] != 0 || s[(2 * f) + 1] != 0)
            {
                return f;
            }
        }

        return -1;
    }

    /// <summary>Runs of digital silence (both sides exactly 0) of at least the given length between two frames: their count and total length in frames.</summary>
    public (int Count, int Frames, int Longest) SilentRuns(int from, int to, int atLeast)
    {
        var s = samples.Span;
        to = Math.Min(to, Frames);
        int runs = 0, total = 0, longest = 0, run = 0;
        for (var f = Math.Max(0, from); f <= to; f++)
        {
            if (f < to && s[2 * f] == 0 && s[(2 * f) + 1] == 0)
            {
                run++;
                continue;
            }

            if (run >= atLeast)
            {
                runs++;
                total += run;
                longest = Math.Max(longest, run);
            }

            run = 0;
        }

        return (runs, total, longest);
    }

    /// <summary>The clock time of the first frame at or after a clock time, within a window, where either side is louder than a level (0..1); null when none is.</summary>
    public double? FirstLouderThan(double fromSeconds, double withinSeconds, float level)
    {
        var s = samples.Span;
        var threshold = (int)(level * short.MaxValue);
        var from = Math.Max(0, (int)Math.Floor((fromSeconds - StartSeconds) * Rate));
        var to = Math.Min(Frames, from + (int)(withinSeconds * Rate));
        for (var f = from; f < to; f++)
        {
            if (Math.Abs((int)s[2 * f]) > threshold || Math.Abs((int)s[(2 * f) + 1]) > threshold)
            {
                return StartSeconds + (f / (double)Rate);
            }
        }

        return null;
    }
}
