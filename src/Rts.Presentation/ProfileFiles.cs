using System.Diagnostics.CodeAnalysis;
using System.Text;
using Platform.Core;
using Platform.Storage;
using Rts.Simulation.Save;

namespace Rts.Presentation;

/// <summary>
/// The file steps of the profile store: atomic writes through ".tmp" and ".bak" siblings, reading with recovery
/// from them, and copies of damaged files kept aside.
/// </summary>
internal sealed class ProfileFiles
{
    /// <summary>
    /// The largest profile file read: many times the size of a profile that has played every planet of many
    /// sectors. A larger one is damaged and never parsed.
    /// </summary>
    public const long MaxProfileBytes = 64L << 20;

    // What the player is told when the disk holds no more.
    private const string DiskFull = "the disk is full.";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Fails the file steps (writes, replaces, renames and removals) of every path the hook gives a failure for, as a
    /// full or refusing disk would; null lets every step go ahead.
    /// </summary>
    internal Func<string, Exception?>? Fault { get; set; }

    /// <summary>
    /// Writes the text so that, whatever step it stops at, the file, its ".tmp" or its ".bak" sibling holds a complete
    /// version. False, with a warning and the reason for the player, when an I/O or access failure stopped it.
    /// </summary>
    public bool TryWriteAtomically(string path, string text, [NotNullWhen(false)] out string? failure) =>
        TryWriteAtomically(path, Utf8NoBom.GetBytes(text), out failure);

    /// <summary>Writes UTF-8 text atomically, as <see cref="TryWriteAtomically(string, string, out string?)"/> does.</summary>
    public bool TryWriteAtomically(string path, ReadOnlySpan<byte> utf8, [NotNullWhen(false)] out string? failure) =>
        TryStage(path, utf8, out failure) && TryCommit(path, out _, out failure);

    /// <summary>Stages the text as UTF-8, as <see cref="TryStage(string, ReadOnlySpan{byte}, out string?)"/> does.</summary>
    public bool TryStage(string path, string text, [NotNullWhen(false)] out string? failure) =>
        TryStage(path, Utf8NoBom.GetBytes(text), out failure);

    /// <summary>
    /// The first step of an atomic write: the whole text written and flushed to the file's ".tmp" sibling, the step
    /// that needs room on the disk. A failed one leaves no ".tmp" behind. False with the reason for the player.
    /// </summary>
    public bool TryStage(string path, ReadOnlySpan<byte> utf8, [NotNullWhen(false)] out string? failure)
    {
        string temporary = path + ProfileStore.TempSuffix;
        try
        {
            KeepLoneStaged(path, temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is staged yet, and the ".tmp" left behind is the copy to keep: it stays where it is.
            Log.Warning("[Profile] couldn't write " + path + ": " + e.Message);
            failure = Reason(e);
            return false;
        }

        try
        {
            Prepare(path, temporary);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(utf8);
                stream.Flush(flushToDisk: true);
            }

            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(path, e, out failure);
        }
    }

    // A ".tmp" with no file beside it was left by a write that stopped before its last step, and loads read it as
    // the file: it takes the file's place before a new write stages over it, which would otherwise lose it for good
    // if that write failed too.
    private void KeepLoneStaged(string path, string temporary)
    {
        if (File.Exists(temporary) && !File.Exists(path) && !Directory.Exists(path))
        {
            Check(path);
            File.Move(temporary, path);
        }
    }

    // Makes the file's folder, and checks the ".tmp" against the stand-in for a failing disk.
    private void Prepare(string path, string temporary)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        Check(temporary);
    }

    // A write that stopped: logged, its ".tmp" removed, the reason for the player.
    private static bool Failed(string path, Exception e, out string failure)
    {
        Log.Warning("[Profile] couldn't write " + path + ": " + e.Message);
        Unstage(path);
        failure = Reason(e);
        return false;
    }

    /// <summary>
    /// The second step of an atomic write: the staged ".tmp" takes the file's place, the file it replaces kept as
    /// ".bak". Whether there was a file to replace comes back, for <see cref="Undo"/>. False with the reason for the
    /// player, the ".tmp" then removed.
    /// </summary>
    public bool TryCommit(string path, out bool replaced, [NotNullWhen(false)] out string? failure)
    {
        string temporary = path + ProfileStore.TempSuffix;
        string backup = path + ProfileStore.BackupSuffix;
        replaced = File.Exists(path);
        try
        {
            Check(path);
            if (replaced)
            {
                // The older ".bak" the replace removes is held open through it, so the replace only drops its name
                // and its room goes back to the disk off this thread.
                FileStream? outgoing = OutgoingFile.Hold(backup);
                try
                {
                    File.Replace(temporary, path, backup, ignoreMetadataErrors: true);
                }
                catch (PlatformNotSupportedException)
                {
                    File.Copy(path, backup, overwrite: true);
                    File.Copy(temporary, path, overwrite: true);
                    File.Delete(temporary);
                }
                finally
                {
                    OutgoingFile.LetGo(outgoing);
                }
            }
            else
            {
                File.Move(temporary, path);
            }

            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(path, e, out failure);
        }
    }

    /// <summary>Removes the staged ".tmp" of a write that goes no further; a failure to is only logged.</summary>
    public static void Unstage(string path)
    {
        string temporary = path + ProfileStore.TempSuffix;
        try
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Profile] couldn't remove " + temporary + ": " + e.Message);
        }
    }

    /// <summary>
    /// Takes back a committed write when the other file of the same save failed: the ".bak" it made becomes the file
    /// again, or the file goes when there was none before. False (logged) when even that failed.
    /// </summary>
    public bool Undo(string path, bool replaced)
    {
        try
        {
            Check(path);
            if (replaced)
                File.Move(path + ProfileStore.BackupSuffix, path, overwrite: true);
            else
                File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Profile] couldn't take back the write of " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Renames or removes a file as a step of removing a profile, under the same stand-in for a failing disk as the
    /// writes; false with the reason for the player.
    /// </summary>
    public bool TryStep(string path, Action step, [NotNullWhen(false)] out string? failure)
    {
        try
        {
            Check(path);
            step();
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = Reason(e);
            return false;
        }
    }

    /// <summary>
    /// Why a file step failed, for the player: "the disk is full." when it is, else the system's own words, as a
    /// sentence that follows "Couldn't save: ".
    /// </summary>
    public static string Reason(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (IsDiskFull(e))
            return DiskFull;
        string message = e.Message.Trim();
        if (message.Length == 0)
            return "the file couldn't be written.";
        if (message.Length > 1 && char.IsUpper(message[0]) && !char.IsUpper(message[1]))
            message = char.ToLowerInvariant(message[0]) + message[1..];
        return message.EndsWith('.') ? message : message + ".";
    }

    // No room left: ENOSPC on Linux and macOS, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult == 28 || e.HResult == unchecked((int)0x80070070) || e.HResult == unchecked((int)0x80070027));

    private void Check(string path)
    {
        if (Fault?.Invoke(path) is { } fault)
            throw fault;
    }

    /// <summary>
    /// The first text of the file, its ".tmp" and its ".bak" sibling (in that order) that the test accepts, with the
    /// file it came from; both null when none qualifies.
    /// </summary>
    public static (string? Text, string? From) ReadRecovering(string path, Func<string, bool> isValid)
    {
        foreach (string candidate in Candidates(path))
        {
            if (!File.Exists(candidate))
                continue;
            string text;
            try
            {
                if (new FileInfo(candidate).Length > MaxProfileBytes)
                {
                    Log.Warning("[Profile] " + candidate + " is far larger than any profile; read as damaged.");
                    continue;
                }

                text = File.ReadAllText(candidate, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Profile] couldn't read " + candidate + ": " + e.Message);
                continue;
            }

            if (isValid(text))
                return (text, candidate);
        }

        return (null, null);
    }

    /// <summary>The file and its ".tmp" and ".bak" siblings, in the order they are read.</summary>
    public static string[] Candidates(string path) =>
        [path, path + ProfileStore.TempSuffix, path + ProfileStore.BackupSuffix];

    /// <summary>
    /// True when the text reads as a profile: a file of the wrong kinds of values, or whose member names were
    /// damaged, counts as damaged like one that isn't JSON at all, so it is recovered or kept aside, never read as
    /// an empty profile that the next save would write over every copy.
    /// </summary>
    public static bool IsProfile(string? text) => PlayerProfile.TryFromJson(text, out _, out _);

    /// <summary>
    /// Copies a damaged file aside in its own folder under the first free name "stem.damaged.json",
    /// "stem.damaged_2.json", ...; the copy's path, or null when there is no such file or the copy failed.
    /// </summary>
    public static string? KeepDamagedCopy(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return null;
        string? copy = Platform.Storage.DamagedCopy.Keep(path, out string? failure);
        if (copy == null)
            Log.Warning("[Profile] couldn't copy " + path + " aside: " + failure);
        return copy;
    }
}
