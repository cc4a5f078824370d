/*
 * Tests the profile's small lookups and counts, mostly without a simulation. CleanName is the base
 * of many of them: Planet and Map clean a name before searching, so spacing and case don't matter
 * and a refused name finds nothing. The other tests cover the starter item, the order of the
 * history, the unlock total and topics known from the start. Several begin with a null collection,
 * because the profile has to cope with one.
 */
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Save;

/// <summary>The profile's simple queries: names, the starter item, planet records, the history and the unlock count.</summary>
public class PlayerProfileTests
{
    /// <summary>
    /// The limit of 20 counts the cleaned name: the fourth row is longer as typed but comes to 10 +
    /// 1 + 9 = 20 and passes, while 21 letters are refused, not cut.
    /// </summary>
    [Theory]
    [InlineData("  Ada   Lovelace \t", "Ada Lovelace")]
    [InlineData("Bo", "Bo")]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmnopqrst")] // 20 letters
    [InlineData("  abcdefghij   klmnopqrs  ", "abcdefghij klmnopqrs")] // 20 once cleaned
    [InlineData("abcdefghijklmnopqrstu", null)] // 21 letters
    [InlineData("", null)]
    [InlineData("   \t\n ", null)]
    [InlineData(null, null)]
    public void CleanNameJoinsTheWordsBySingleBlanksAndRefusesEmptyOrLongNames(string? name, string? expected)
    {
        Assert.Equal(expected, PlayerProfile.CleanName(name));
    }

    // Written escaped, since an attribute can't carry half a character.
    [Theory]
    [InlineData("Ada\\ud800", null)] // half of a surrogate pair: no file could keep it
    [InlineData("\\udc00Ada", null)]
    [InlineData("Ada\\udc00\\ud83d", null)] // both halves, in the wrong order
    [InlineData("Ada \\ud83d\\ude80", "Ada \\ud83d\\ude80")] // a whole pair is one character and stays
    public void CleanNameRefusesANameWithHalfACharacter(string escapedName, string? escapedExpected)
    {
        // Unescape turns the written codes into real characters before the call. A null
        // expectation is kept apart, since Unescape doesn't accept null.
        string? expected = escapedExpected == null ? null : System.Text.RegularExpressions.Regex.Unescape(escapedExpected);
        Assert.Equal(expected, PlayerProfile.CleanName(System.Text.RegularExpressions.Regex.Unescape(escapedName)));
    }

    [Fact]
    public void TheStarterItemIsAddedOncePerProfile()
    {
        // The vault already holds two of the item, so the first gift must depend on the
        // StarterItemsGiven flag and not on the item being absent.
        var profile = new PlayerProfile { Vault = new() { [PlayerProfile.StarterItem] = 2 } };

        Assert.True(profile.GiveStarterItems());
        Assert.False(profile.GiveStarterItems());

        // Written out instead of using the constant, so a change to the item's id is noticed here.
        Assert.Equal(3, profile.VaultCount("item_command_flag"));
        Assert.True(profile.StarterItemsGiven);
    }

    [Fact]
    public void TheStarterItemMakesAVaultWhenThereIsNone()
    {
        var profile = new PlayerProfile { Vault = null };

        Assert.True(profile.GiveStarterItems());

        Assert.Equal(1, profile.VaultCount(PlayerProfile.StarterItem));
    }

    [Fact]
    public void PlanetNamesDifferingOnlyInCaseOrSpacingShareOneRecord()
    {
        var profile = new PlayerProfile();

        PlanetRecord created = profile.Planet("Kessel  Prime", true)!;

        Assert.Same(created, profile.Planet(" kessel prime ", false));
        Assert.Same(created, profile.Planet("KESSEL PRIME", true));
        // The dictionary key is the cleaned name in lower case, so all three spellings reach the
        // same entry.
        Assert.Equal(["kessel prime"], profile.Planets!.Keys);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("   ")]
    [InlineData("a name far longer than any planet's")]
    public void APlanetNameThatCleansToNothingHasNoRecordAndCreatesNone(string? name)
    {
        // The last name is refused for its length. Passing true must still create nothing, or a
        // record without a usable key would be stored.
        var profile = new PlayerProfile();

        Assert.Null(profile.Planet(name, true));
        Assert.Null(profile.Map(name, 0));
        Assert.Empty(profile.Planets!);
    }

    [Fact]
    public void WithoutCreatingAnUnknownPlanetHasNoRecord()
    {
        var profile = new PlayerProfile { Planets = null };

        Assert.Null(profile.Planet("Kessel", false));

        // Even a lookup that may not create a record replaces a null dictionary with an empty one.
        Assert.NotNull(profile.Planets);
        Assert.Empty(profile.Planets);
    }

    [Fact]
    public void TheMapRecordIsTheFirstOfItsLevel()
    {
        var profile = new PlayerProfile();
        PlanetRecord planet = profile.Planet("Kessel", true)!;
        var first = new MapRecord { Difficulty = DifficultyLevel.Regular };
        // Level 2 stands for Regular, which is in the list twice; the earlier one is returned.
        // Level 3 has no record here and Tharos isn't known, so both give null.
        planet.Maps!.AddRange([new MapRecord { Difficulty = DifficultyLevel.Noob }, first, new MapRecord { Difficulty = DifficultyLevel.Regular }]);

        Assert.Same(first, profile.Map("Kessel", 2));
        Assert.Null(profile.Map("Kessel", 3));
        Assert.Null(profile.Map("Tharos", 2));
    }

    [Fact]
    public void TheHistoryListsTheLatestVisitFirstAndTiesByName()
    {
        var profile = new PlayerProfile();
        // Zed is created before Abe with the same visit number, so keeping the order of creation
        // would fail the tie.
        profile.Planet("Zed", true)!.LastVisit = 2;
        profile.Planet("Abe", true)!.LastVisit = 2;
        PlanetRecord named = profile.Planet("vel", true)!;
        named.LastVisit = 5;
        // A record made by Planet has the lower-case name until someone sets another, which is why
        // the expected list mixes "Vel" with "abe".
        named.Name = "Vel";
        profile.Planet("Old", true)!.LastVisit = 1;

        Assert.Equal(["Vel", "abe", "zed", "old"], profile.History().Select(h => h.Name));
    }

    [Fact]
    public void UnlocksCountBlueprintsAndHeadquartersLevelsUpToEachTopLevel()
    {
        var profile = new PlayerProfile
        {
            Research = ["res_tracks", "res_rover"],
            Hq = new() { ["sight"] = 2, ["command_level"] = 9, ["storage"] = -4, ["unknown"] = 3 },
        };

        // Two blueprints, sight at 2, and command_level's 9 cut to its top level of 3. The
        // negative storage level and the unknown upgrade add nothing.
        Assert.Equal(2 + 2 + 3, profile.Unlocks);
        Assert.Equal(0, profile.HqLevel("storage"));
        // HqLevel raises a negative level to 0 but doesn't cap a high one, so it returns 9 where
        // the unlock count uses 3.
        Assert.Equal(9, profile.HqLevel("command_level"));
        Assert.Equal(0, profile.HqLevel(null));
    }

    [Fact]
    public void TopicsKnownFromTheStartAreOwnedAndPermanentWithoutBeingListed()
    {
        // Adds a topic marked as researched at the start to the core data. Both lists of the
        // profile lack it, so owning it can come from that mark alone.
        var data = SetupTestWorld.CoreWith("""{ "research": [ { "id": "res_basics", "researchWork": 10, "researchedAtStart": true } ] }""");
        var profile = new PlayerProfile { Research = ["res_tracks"], Permanent = null };

        Assert.True(profile.Owns(data.Research.Get("res_basics")));
        Assert.True(profile.IsPermanent(data.Research.Get("res_basics")));
        Assert.True(profile.Owns(data.Research.Get("res_tracks")));
        Assert.False(profile.IsPermanent(data.Research.Get("res_tracks")));
        Assert.False(profile.Owns(data.Research.Get("res_rover")));
    }
}
