using Platform.Core;

namespace Platform.Storage;

/// <summary>Packaged resources by path, from the assets folder beside the executable ("Data/Core/hulls" finds "Data/Core/hulls.json").</summary>
public static class Resources
{
    /// <summary>The text of a text resource, or null when there is none (a miss costs a dictionary look-up).</summary>
    public static string? LoadText(string path) => Engine.Require().Resources.LoadText(path);

    /// <summary>Every text resource under a folder and its subfolders, sorted by path.</summary>
    public static IReadOnlyList<TextResource> LoadAllText(string folder) => Engine.Require().Resources.LoadAllText(folder);

    /// <summary>The file behind a resource of the given kind, for the loaders of textures, sounds, models and fonts; null when missing.</summary>
    public static string? FindFile(string path, ResourceKind kind) => Engine.Require().Resources.FindFile(path, kind);

    /// <summary>The paths (without extension) of every resource of a kind directly in a folder, sorted; for loaders that take a whole folder.</summary>
    public static IReadOnlyList<string> ListFolder(string folder, ResourceKind kind) => Engine.Require().Resources.ListFolder(folder, kind);

    /// <summary>True when a resource of that kind exists at the path.</summary>
    public static bool Exists(string path, ResourceKind kind) => FindFile(path, kind) != null;
}
