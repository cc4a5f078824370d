/*
 * Composes the paths of a program's data, cache and configuration folders without touching the
 * disk. ForThisMachine gathers the real system, environment and home folder and passes them to
 * Resolve, which takes them all as arguments and so can also work out a convention other than the
 * host's.
 */
namespace Platform.Storage;

/// <summary>Works out the game's folders from the platform's conventions and the environment.</summary>
public static class FolderLayout
{
    /// <summary>The folders of this machine and user.</summary>
    public static AppFolderSet ForThisMachine(string appName)
    {
        var convention = OperatingSystem.IsWindows() ? FolderConvention.Windows
            : OperatingSystem.IsMacOS() ? FolderConvention.MacOS
            : FolderConvention.Xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Resolve(appName, convention, Environment.GetEnvironmentVariable, home);
    }

    /// <summary>The folders for a convention, reading environment variables through <paramref name="getVariable"/>.</summary>
    /// <remarks>XDG variables that are empty or not absolute are ignored, as the XDG rules ask.</remarks>
    public static AppFolderSet Resolve(string appName, FolderConvention convention, Func<string, string?> getVariable, string home)
    {
        ArgumentException.ThrowIfNullOrEmpty(appName);
        ArgumentNullException.ThrowIfNull(getVariable);
        // The system can report no profile folder as an empty string. The temporary folder then
        // stands in, so the defaults below don't become relative paths.
        if (string.IsNullOrEmpty(home))
        {
            home = Path.GetTempPath();
        }

        switch (convention)
        {
            case FolderConvention.Windows:
                var local = Absolute(getVariable("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                var roaming = Absolute(getVariable("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                // The cache lies inside the data folder here, so deleting the data folder removes
                // it too; only the configuration goes to the roaming side.
                return new AppFolderSet(Path.Combine(local, appName), Path.Combine(local, appName, "Cache"), Path.Combine(roaming, appName));
            case FolderConvention.MacOS:
                // No environment variable is read for this convention; the home folder alone
                // decides.
                var library = Path.Combine(home, "Library");
                return new AppFolderSet(
                    Path.Combine(library, "Application Support", appName),
                    Path.Combine(library, "Caches", appName),
                    Path.Combine(library, "Preferences", appName));
            default:
                var data = Absolute(getVariable("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                var cache = Absolute(getVariable("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache");
                var config = Absolute(getVariable("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
                return new AppFolderSet(Path.Combine(data, appName), Path.Combine(cache, appName), Path.Combine(config, appName));
        }
    }

    /// <summary>
    /// Turns an unset, empty or relative value into null, so that ?? picks the default: an
    /// XDG_CACHE_HOME of "cache" gives .cache under the home folder.
    /// </summary>
    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
