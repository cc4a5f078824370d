/*
 * Checks how Resources finds files under the assets folder by a relative path, with the extension
 * optional. The tests write files first and then start a HeadlessHost on that folder, because the
 * index is built at the start and lookups are answered from it. Misses come back as null, false or
 * an empty list, not as exceptions.
 */
using Platform.Core;
using Platform.Storage;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Storage;

public class ResourcesTests
{
    [Fact]
    public void Text_resources_are_found_by_path_with_or_without_extension()
    {
        using var assets = new PlatformTempFolder();
        assets.Write("Models/Tanks/tank_parts.json", "{\"parts\":[]}");
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        Assert.Equal("{\"parts\":[]}", Resources.LoadText("Models/Tanks/tank_parts"));
        Assert.Equal("{\"parts\":[]}", Resources.LoadText("Models/Tanks/tank_parts.json"));
        // A path must match a whole name, not just the start of one, and in the same case, even
        // where the file system itself ignores case.
        Assert.Null(Resources.LoadText("Models/Tanks/tank_part"));
        Assert.Null(Resources.LoadText("models/tanks/tank_parts"));
    }

    [Fact]
    public void A_miss_is_answered_from_the_index_built_at_start_without_looking_at_the_disk()
    {
        using var assets = new PlatformTempFolder();
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        // Written after the host has started, so the files are on the disk but not in the index,
        // and both lookups miss.
        assets.Write("Icons/late.png", "not seen");
        assets.Write("Data/Core/late.json", "{}");

        Assert.Null(Resources.FindFile("Icons/late", ResourceKind.Texture));
        Assert.Null(Resources.LoadText("Data/Core/late"));
    }

    [Fact]
    public void All_text_under_a_folder_comes_sorted_by_path_subfolders_included()
    {
        using var assets = new PlatformTempFolder();
        assets.Write("Data/Core/weapons.json", "w");
        assets.Write("Data/Core/hulls.json", "h");
        assets.Write("Data/Core/Extra/ammo.json", "a");
        assets.Write("Data/Core/readme.png", "not text");
        // Its path begins with the same letters as Data/Core but lies in another folder, so a bare
        // prefix test would wrongly take it in.
        assets.Write("Data/CoreOther/x.json", "other folder");
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        var all = Resources.LoadAllText("Data/Core");

        // Sorted by the whole path, not folder by folder, so Extra/ammo comes before hulls. Path
        // keeps the folders but drops the extension, and Name is its last part.
        Assert.Equal(new[] { "Data/Core/Extra/ammo", "Data/Core/hulls", "Data/Core/weapons" }, all.Select(r => r.Path));
        Assert.Equal(new[] { "a", "h", "w" }, all.Select(r => r.Text));
        Assert.Equal("hulls", all[1].Name);
    }

    [Fact]
    public void A_path_finds_the_file_of_the_kind_asked_for()
    {
        using var assets = new PlatformTempFolder();
        // Write returns the full path of the file, which is what FindFile should give back. The
        // two files share a path and differ only in extension, so the kind asked for has to
        // decide.
        var png = assets.Write("Icons/mineral.png", "png");
        assets.Write("Icons/mineral.json", "{}");
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        Assert.Equal(png, Resources.FindFile("Icons/mineral", ResourceKind.Texture));
        Assert.Equal("{}", Resources.LoadText("Icons/mineral"));
        Assert.False(Resources.Exists("Icons/mineral", ResourceKind.Sound));
    }

    [Fact]
    public void A_missing_assets_folder_gives_misses_not_errors()
    {
        // The random part of the name makes sure that the folder doesn't exist.
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = Path.Combine(Path.GetTempPath(), "no-such-assets-" + Guid.NewGuid().ToString("N")) });

        Assert.Null(Resources.LoadText("Data/Core/hulls"));
        Assert.Empty(Resources.LoadAllText("Data/Core"));
        // A missing folder isn't worth a warning either: the log stays empty.
        Assert.Empty(host.Logged);
    }
}
