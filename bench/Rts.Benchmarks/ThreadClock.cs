using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rts.Benchmarks;

/// <summary>
/// The processor time the calling thread has used, in nanoseconds: unlike the wall clock it stands still while the
/// thread waits for a core, so a busy machine slows a figure measured with it far less. Falls back to the wall clock
/// where the system does not tell a thread's time.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTimeId = 3;

    private static readonly bool Available = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>Nanoseconds of the thread's processor time (or of the wall clock, where that is all there is).</summary>
    public static long Now()
    {
        if (Available && TryRead(out long ns))
            return ns;
        return WallNow();
    }

    /// <summary>Nanoseconds of the wall clock.</summary>
    public static long WallNow() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    /// <summary>Whether <see cref="Now"/> reads the thread's own time.</summary>
    public static bool IsThreadTime => Available;

    private static bool TryRead(out long ns)
    {
        ns = 0;
        try
        {
            if (ClockGetTime(ThreadCpuTimeId, out TimeSpec t) != 0)
                return false;
            ns = t.Seconds * 1_000_000_000 + t.Nanoseconds;
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // A plain import needs no unsafe code in the benchmarks.
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
#pragma warning restore SYSLIB1054

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
