/*
 * Checks where the data, cache and config folders lie. The first test resolves Linux paths from
 * given variables and a home folder; the second starts a HeadlessHost and looks at the folders it
 * really uses.
 */
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

public class FolderLayoutTests
{
    /// <summary>
    /// A variable that is unset, empty or relative is ignored, and that folder falls back to its
    /// place under the home folder. Each is judged alone: in the last row only /conf is taken.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/ann/.local/share/Slimefront", "/home/ann/.cache/Slimefront", "/home/ann/.config/Slimefront")]
    [InlineData("/data", "/cache", "/conf", "/data/Slimefront", "/cache/Slimefront", "/conf/Slimefront")]
    [InlineData("relative/data", "", "/conf", "/home/ann/.local/share/Slimefront", "/home/ann/.cache/Slimefront", "/conf/Slimefront")]
    public void Linux_folders_follow_the_xdg_variables_and_ignore_relative_ones(string? dataHome, string? cacheHome, string? configHome, string data, string cache, string config)
    {
        var variables = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = dataHome,
            ["XDG_CACHE_HOME"] = cacheHome,
            ["XDG_CONFIG_HOME"] = configHome,
        };

        // The variables come in through a function, so the test neither reads nor changes those of
        // the process.
        var folders = FolderLayout.Resolve("Slimefront", FolderConvention.Xdg, name => variables.GetValueOrDefault(name), "/home/ann");

        Assert.Equal(new AppFolderSet(data, cache, config), folders);
    }

    [Fact]
    public void The_headless_host_keeps_its_folders_private_and_removes_them_when_closed()
    {
        // Declared outside the using block because the path is checked again after the host has
        // closed.
        string data;
        string cache;
        using (var host = new HeadlessHost())
        {
            data = AppFolders.PersistentData;
            cache = AppFolders.Cache;
            // Leaves a file behind, so closing has to remove a folder that isn't empty.
            File.WriteAllText(Path.Combine(data, "profile.json"), "{}");

            Assert.True(Directory.Exists(cache));
            Assert.StartsWith(Path.GetTempPath(), data, StringComparison.Ordinal);
        }

        Assert.False(Directory.Exists(data));
    }
}
