using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// Raises the sound device's thread above the game's own on Linux, where the device's thread is an ordinary one and
/// a busy game's other threads (or a loaded machine) would otherwise keep it waiting past the end of what the device
/// holds. Where the process may not raise a thread (no privilege to) it stays as it is; elsewhere the system's own
/// sound stack already runs its threads high.
/// </summary>
internal static partial class DeviceThreadPriority
{
    // The nice level the sound server itself takes, the highest an ordinary process is let have where raising is allowed.
    private const int Raised = -11;
    private const int ThisProcess = 0; // PRIO_PROCESS: with a thread id, that one thread

    [ThreadStatic]
    private static bool tried;

    /// <summary>Raises the calling thread once; later calls on the same thread do nothing.</summary>
    public static void RaiseOnce()
    {
        if (tried)
        {
            return;
        }

        tried = true;
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetPriority(ThisProcess, GetThreadId(), Raised); // refused without the privilege: the thread stays as it is
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // not the C library this was written for: the thread stays as it is
        }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);
}
