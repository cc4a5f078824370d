namespace Platform.Storage;

/// <summary>
/// A file about to be removed or replaced, held open across that step so the step only drops its name: giving its
/// room back to the disk (a few milliseconds for a big file) then happens when the last handle closes, which
/// <see cref="LetGo"/> does on a pool thread. What other code sees of the file's name is exactly as without it. Only
/// where an open file can lose its name (not on Windows); elsewhere, and when the file can't be opened, nothing is
/// held.
/// </summary>
public static class OutgoingFile
{
    /// <summary>Opens the file to be let go of after the step that removes it; null when nothing is held.</summary>
    public static FileStream? Hold(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            return File.Exists(path)
                ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the step then gives the room back itself
        }
    }

    /// <summary>Closes a held file on a pool thread, off the caller's.</summary>
    public static void LetGo(FileStream? held)
    {
        if (held != null)
            ThreadPool.UnsafeQueueUserWorkItem(static file => Close(file), held, preferLocal: false);
    }

    private static void Close(FileStream file)
    {
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
            // a read-only handle has nothing to lose: the room comes back all the same
        }
    }
}
