namespace Platform.Storage;

/// <summary>The game's own folders: persistent data, cache and configuration.</summary>
public sealed record AppFolderSet(string Data, string Cache, string Config);
