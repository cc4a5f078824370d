using Platform.Core;

namespace Platform.Storage;

/// <summary>The game's persistent data and cache folders (created on first use).</summary>
public static class AppFolders
{
    /// <summary>Folder for files that must last: profiles, saves.</summary>
    public static string PersistentData => Ensure(Engine.Require().Folders.Data);

    /// <summary>Folder for files the game can rebuild or lose.</summary>
    public static string Cache => Ensure(Engine.Require().Folders.Cache);

    private static string Ensure(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Platform] Couldn't create the folder '" + folder + "': " + ex.Message);
        }

        return folder;
    }
}
