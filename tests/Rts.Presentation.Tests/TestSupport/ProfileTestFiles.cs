using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Writes profile folders and mission files straight to disk, as an earlier run or a crash left them.</summary>
public static class ProfileTestFiles
{
    public const string Damaged = "{ \"Name\": \"half a wri";

    /// <summary>A mission file's text that reads back (its simulation record is empty).</summary>
    public static string Mission(string planet) => "{\"PlanetName\":\"" + planet + "\",\"Sim\":{}}";

    public static string Folder(string name)
    {
        string folder = Path.Combine(ProfileStore.Root, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static string Write(string folder, string file, string text)
    {
        string path = Path.Combine(folder, file);
        File.WriteAllText(path, text);
        return path;
    }

    public static string ProfileText(string name, long money = 0) =>
        new PlayerProfile { Name = name, Money = money }.ToJson();
}
