namespace Platform.Storage;

/// <summary>Where an operating system puts a program's data, cache and configuration.</summary>
public enum FolderConvention
{
    /// <summary>Linux and other Unix desktops: the XDG base directories.</summary>
    Xdg = 0,

    /// <summary>Windows: the local and roaming application data folders.</summary>
    Windows = 1,

    /// <summary>macOS: Application Support, Caches and Preferences under the user's Library.</summary>
    MacOS = 2,
}
