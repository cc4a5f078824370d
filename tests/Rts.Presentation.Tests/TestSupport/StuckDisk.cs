using System.Diagnostics;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// Makes writes fail for real, where the machine allows it: files and folders made immutable ("chattr +i", as root)
/// and a small file system filled to the brim (a "tmpfs" mounted over a folder). Everything it did is undone when it
/// is disposed, whatever the test did in between.
/// </summary>
public sealed class StuckDisk : IDisposable
{
    private static readonly Lazy<string?> ImmutableMissing = new(() => Probe(folder =>
    {
        string file = Path.Combine(folder, "probe");
        File.WriteAllText(file, "x");
        string? failed = Run("chattr", "+i", file);
        if (failed != null)
            return failed;
        try
        {
            File.WriteAllText(file, "y");
            return "an immutable file still takes writes here";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            Run("chattr", "-i", file);
        }
    }));

    private static readonly Lazy<string?> MountMissing = new(() => Probe(folder =>
        Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder) ?? Run("umount", folder)));

    private readonly List<string> immutable = new();
    private readonly List<string> mounted = new();

    /// <summary>Why files can't be made immutable here; null when they can.</summary>
    public static string? ImmutableUnavailable => ImmutableMissing.Value;

    /// <summary>Why a small file system can't be mounted here; null when it can.</summary>
    public static string? FullDiskUnavailable => MountMissing.Value;

    /// <summary>Makes the file or folder refuse every change, until <see cref="Release"/> or the end.</summary>
    public void Immutable(string path)
    {
        Assert.Null(Run("chattr", "+i", path));
        immutable.Add(path);
    }

    /// <summary>Lets the file or folder change again.</summary>
    public void Release(string path)
    {
        if (immutable.Remove(path))
            Assert.Null(Run("chattr", "-i", path));
    }

    /// <summary>
    /// Mounts a small file system over the folder (empty, made when missing) and fills it with one file, so no write
    /// finds room in it; the filler's path, to remove when the disk should have room again.
    /// </summary>
    public string Full(string folder)
    {
        Directory.CreateDirectory(folder);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        Assert.Null(Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder));
        mounted.Add(folder);
        return Fill(folder);
    }

    /// <summary>Fills what room the disk of the folder has left with a file of its own; that file's path.</summary>
    public static string Fill(string folder)
    {
        string filler = Path.Combine(folder, "filler-" + Guid.NewGuid().ToString("N"));
        using var stream = new FileStream(filler, FileMode.CreateNew);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }

        return filler;
    }

    public void Dispose()
    {
        foreach (string path in immutable)
            Run("chattr", "-i", path);
        immutable.Clear();
        foreach (string folder in Enumerable.Reverse(mounted))
            Run("umount", "-l", folder);
        mounted.Clear();
    }

    // Tries a step in a scratch folder of its own; null when it worked, else why not.
    private static string? Probe(Func<string, string?> step)
    {
        string folder = Path.Combine(Path.GetTempPath(), "stuck-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return step(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // Runs a system tool; null when it succeeded, else what it said.
    private static string? Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            using Process process = Process.Start(start)!;
            string said = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : tool + " failed: " + said.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return tool + " is not available: " + e.Message;
        }
    }
}

/// <summary>A test that needs files made immutable; skipped, saying why, where the machine can't.</summary>
public sealed class ImmutableFilesFactAttribute : FactAttribute
{
    public ImmutableFilesFactAttribute()
    {
        if (StuckDisk.ImmutableUnavailable is { } why)
            Skip = "Needs immutable files (chattr +i as root): " + why;
    }
}

/// <summary>A test that needs a small full file system; skipped, saying why, where the machine can't mount one.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (StuckDisk.FullDiskUnavailable is { } why)
            Skip = "Needs a small file system mounted (tmpfs, as root): " + why;
    }
}
