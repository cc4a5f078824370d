using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// Starts written bytes of a file on their way to the disk without waiting for them (Linux's sync_file_range), so the
/// flush that ends a big write only waits for what was written last. Only a head start: the flush still makes the
/// file safe, and where the call is missing (other systems, another C library) or refused nothing happens.
/// </summary>
internal static partial class WriteBack
{
    private const uint StartWriting = 2; // SYNC_FILE_RANGE_WRITE: start writing dirty pages out, don't wait for them

    private static volatile bool missing = !OperatingSystem.IsLinux();

    /// <summary>Starts the range of the file on its way to the disk.</summary>
    public static void Start(SafeFileHandle file, long offset, long count)
    {
        if (missing || count <= 0)
            return;
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            _ = SyncFileRange((int)file.DangerousGetHandle(), offset, count, StartWriting); // refused: the flush does it all
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
        }
        finally
        {
            if (added)
                file.DangerousRelease();
        }
    }

    [LibraryImport("libc", EntryPoint = "sync_file_range")]
    private static partial int SyncFileRange(int fd, long offset, long count, uint flags);
}
