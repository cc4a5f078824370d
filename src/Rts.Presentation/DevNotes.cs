using System.Text;
using Platform.Core;
using Platform.Storage;

namespace Rts.Presentation;

/// <summary>The developer's notes, kept in one text file in the game's data folder.</summary>
public static class DevNotes
{
    /// <summary>Name of the notes file.</summary>
    public const string FileName = "dev-notes.txt";

    private static readonly UTF8Encoding NoMark = new(false);

    /// <summary>Where the notes live.</summary>
    public static string FilePath => Path.Combine(AppFolders.PersistentData, FileName);

    /// <summary>The notes, or the empty text when there are none or they can't be read.</summary>
    public static string Load()
    {
        string path = FilePath;
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Dev] Couldn't read the notes in " + path + ": " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>Writes the notes; false (and a log line) when they can't be written.</summary>
    public static bool Save(string? text)
    {
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text ?? string.Empty, NoMark);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Dev] Couldn't save the notes to " + path + ": " + e.Message);
            return false;
        }
    }
}
