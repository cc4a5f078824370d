/*
 * Checks that Prefs keeps its values across restarts and copes with a store that is torn or
 * damaged. A restart is played by closing one HeadlessHost and starting another on the same
 * folder, which InFolder arranges. Prefs is static and speaks for the host that is running, so the
 * first host must be closed before the next one starts. No test asks for a save; the values must
 * be on disk once the host has closed.
 */
using Platform.Core;
using Platform.Storage;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Storage;

public class PrefsTests
{
    [Fact]
    public void Stored_values_survive_a_restart()
    {
        using var folder = new PlatformTempFolder();
        using (new HeadlessHost(InFolder(folder)))
        {
            Prefs.SetInt("Settings.Volume", 80);
            Prefs.SetString("profiles.lastUsed", "Ann \"the Bold\" Ünal");
            Prefs.SetInt("Settings.Gone", 1);
            // Set and deleted in the same run, so the key must not come back from the file; after
            // the restart it yields the caller's fallback, 7.
            Prefs.DeleteKey("Settings.Gone");
        }

        using var restarted = new HeadlessHost(InFolder(folder));

        Assert.Equal(80, Prefs.GetInt("Settings.Volume"));
        Assert.Equal("Ann \"the Bold\" Ünal", Prefs.GetString("profiles.lastUsed"));
        Assert.False(Prefs.HasKey("Settings.Gone"));
        Assert.Equal(7, Prefs.GetInt("Settings.Gone", 7));
    }

    [Fact]
    public void A_write_torn_by_a_crash_leaves_the_previous_values_readable()
    {
        using var folder = new PlatformTempFolder();
        using (new HeadlessHost(InFolder(folder)))
        {
            Prefs.SetInt("Settings.Quality", 2);
        }

        // A crash in the middle of the next save leaves a half-written temporary file beside the store.
        var store = Path.Combine(folder.Path, KeyValueStore.FileName);
        // The text stops in the middle of a key and can't be parsed. The store itself is whole, so
        // the next start must read 2 from it and pay no heed to this file.
        File.WriteAllText(store + ".tmp", "{ \"version\": 1, \"ints\": { \"Settings.Qua");

        using (new HeadlessHost(InFolder(folder)))
        {
            Assert.Equal(2, Prefs.GetInt("Settings.Quality"));
            Prefs.SetInt("Settings.Quality", 3);
        }

        // The save of the value 3 has used up or replaced the leftover, so no temporary file stays
        // behind.
        Assert.False(File.Exists(store + ".tmp"));
        using var again = new HeadlessHost(InFolder(folder));
        Assert.Equal(3, Prefs.GetInt("Settings.Quality"));
    }

    /// <summary>
    /// The first text breaks off and isn't valid JSON. The others are complete, but contain half of
    /// a surrogate pair, which is no valid character, in a value or in a key.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"Settings.Volume\": 8")] // torn
    [InlineData("{ \"version\": 1, \"ints\": { \"Settings.Volume\": 8 }, \"strings\": { \"profiles.lastUsed\": \"\\ud800\" } }")] // half a character in a value
    [InlineData("{ \"version\": 1, \"ints\": { \"Settings.Volume\": 8, \"\\udc00\": 1 } }")] // ... in a key
    [InlineData("{ \"version\": 1, \"strings\": { \"\\ud800x\": \"a\" } }")] // ... in a key of a text
    public void A_damaged_store_is_reported_kept_aside_read_as_empty_and_replaced_by_the_next_save(string damaged)
    {
        using var folder = new PlatformTempFolder();
        folder.Write(KeyValueStore.FileName, damaged);
        // Takes the first name for a damaged copy, so the new copy has to move on to
        // settings.damaged_2.json.
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "settings.damaged.json"), "an older copy");

        using (var host = new HeadlessHost(InFolder(folder)))
        {
            // The fallback 50 comes back although three of the texts hold a readable volume or
            // none at all: a store damaged in this way is dropped as a whole.
            Assert.Equal(50, Prefs.GetInt("Settings.Volume", 50));
            Assert.Contains(host.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal));
            Prefs.SetInt("Settings.Volume", 60);
        }

        // The damaged text survives the save that replaced it, beside an older copy it must not overwrite.
        Assert.Equal(damaged, File.ReadAllText(System.IO.Path.Combine(folder.Path, "settings.damaged_2.json")));
        Assert.Equal("an older copy", File.ReadAllText(System.IO.Path.Combine(folder.Path, "settings.damaged.json")));
        using var restarted = new HeadlessHost(InFolder(folder));
        Assert.Equal(60, Prefs.GetInt("Settings.Volume"));
        // The save has replaced the damaged store, so the second start has nothing to warn about.
        Assert.Empty(restarted.Logged);
    }

    [Fact]
    public void A_store_with_an_unreadable_value_keeps_the_rest_and_a_copy_of_the_whole()
    {
        using var folder = new PlatformTempFolder();
        // This is valid JSON; only Quality has the wrong kind, text among the integers. It alone
        // is lost and reads as the fallback 1, while Volume keeps its 8.
        const string text = "{ \"version\": 1, \"ints\": { \"Settings.Volume\": 8, \"Settings.Quality\": \"high\" } }";
        folder.Write(KeyValueStore.FileName, text);

        using var host = new HeadlessHost(InFolder(folder));

        Assert.Equal(8, Prefs.GetInt("Settings.Volume"));
        Assert.Equal(1, Prefs.GetInt("Settings.Quality", 1));
        Assert.Equal(text, File.ReadAllText(System.IO.Path.Combine(folder.Path, "settings.damaged.json")));
    }

    [Fact]
    public void A_key_holds_an_integer_or_a_string_and_the_other_kind_reads_as_the_fallback()
    {
        using var host = new HeadlessHost();

        Prefs.SetString("Settings.Mode", "dark");
        // Storing an integer under the key drops the string it held, so a key never has both kinds
        // at once.
        Prefs.SetInt("Settings.Mode", 2);

        Assert.Equal(2, Prefs.GetInt("Settings.Mode"));
        Assert.Equal("none", Prefs.GetString("Settings.Mode", "none"));
    }

    /// <summary>
    /// Points the host's config folder at the test's own, where the store file lies. The folder is
    /// declared before the hosts and so is deleted after they have closed and saved.
    /// </summary>
    private static HostOptions InFolder(PlatformTempFolder folder) => new() { ConfigFolder = folder.Path };
}
