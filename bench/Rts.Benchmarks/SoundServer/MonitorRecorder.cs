using System.Diagnostics;

namespace Rts.Benchmarks.SoundServer;

/// <summary>
/// Records what the sound server plays, from the default sink's monitor through parec (16-bit stereo at 44.1 kHz),
/// and ties the recording to this process's clock: every chunk read arrives no sooner than its last sample was played,
/// so the earliest arrival of all, less the chunk's place in the recording, gives the recording's start (never too
/// early, so latencies read from it are never too small).
/// </summary>
internal sealed class MonitorRecorder : IDisposable
{
    public const int Rate = 44100;

    private readonly Process parec;
    private readonly Thread reader;
    private readonly short[] samples;
    private int count;
    private double start = double.MaxValue;
    private int searched;

    private MonitorRecorder(Process parec, int seconds)
    {
        this.parec = parec;
        samples = new short[seconds * Rate * 2];
        reader = new Thread(Read) { IsBackground = true, Name = "Monitor recorder" };
        reader.Start();
    }

    /// <summary>Stereo frames recorded so far.</summary>
    public int Frames => Volatile.Read(ref count) / 2;

    /// <summary>The first frame recorded so far that is not silent, or -1; each call looks on from where the last stopped (one caller only).</summary>
    public int FirstSoundSoFar()
    {
        var recorded = Volatile.Read(ref count);
        for (; searched < recorded; searched++)
        {
            if (samples[searched] != 0)
            {
                return searched / 2;
            }
        }

        return -1;
    }

    /// <summary>Starts recording for at most the given time, or null with the reason when parec cannot run.</summary>
    public static MonitorRecorder? TryStart(int seconds, out string? problem)
    {
        problem = null;
        var info = new ProcessStartInfo("parec")
        {
            ArgumentList = { "--device=@DEFAULT_MONITOR@", "--raw", "--format=s16le", "--rate=" + Rate, "--channels=2", "--latency-msec=5" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            var process = Process.Start(info);
            if (process == null)
            {
                problem = "parec did not start";
                return null;
            }

            return new MonitorRecorder(process, seconds);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            problem = "parec cannot run (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>Waits until the recording runs; false when parec ended or sent nothing in that time.</summary>
    public bool WaitForData(TimeSpan within)
    {
        var until = Stopwatch.GetTimestamp() + (long)(within.TotalSeconds * Stopwatch.Frequency);
        while (Frames < Rate / 10 && !parec.HasExited && Stopwatch.GetTimestamp() < until)
        {
            Thread.Sleep(10);
        }

        return Frames >= Rate / 10;
    }

    /// <summary>Stops recording and hands over what was recorded, with the clock time (seconds) of its first frame.</summary>
    public Recording Stop()
    {
        Dispose();
        reader.Join();
        return new Recording(samples.AsMemory(0, count), start);
    }

    public void Dispose()
    {
        if (!parec.HasExited)
        {
            parec.Kill();
        }
    }

    private void Read()
    {
        var stream = parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var pending = 0; // a byte left over from an odd read
        while (true)
        {
            int read;
            try
            {
                read = stream.Read(buffer, pending, buffer.Length - pending);
            }
            catch (IOException)
            {
                break;
            }

            if (read <= 0)
            {
                break;
            }

            var arrived = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            var bytes = pending + read;
            var whole = bytes / 2;
            var filled = count;
            for (var i = 0; i < whole && filled < samples.Length; i++)
            {
                samples[filled++] = (short)(buffer[2 * i] | (buffer[(2 * i) + 1] << 8));
            }

            pending = bytes - (whole * 2);
            if (pending == 1)
            {
                buffer[0] = buffer[bytes - 1];
            }

            start = Math.Min(start, arrived - ((filled / 2) / (double)Rate));
            Volatile.Write(ref count, filled);
        }
    }
}
