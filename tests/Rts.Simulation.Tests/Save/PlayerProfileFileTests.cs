/*
 * Holds the profile file to an exact text and checks what PlayerProfile makes of old, partial or
 * broken ones. FromJson answers text it can't take with a new profile, while TryFromJson reports
 * failure and a fault. Reading also converts old content: gold into money, retired blueprints into
 * refunds, finished objectives into won levels. Several tests therefore write the result and read
 * it again, to show that nothing is converted twice. ProfileTestData.Full supplies the filled
 * profile, and its values must match the text fragments replaced here.
 */
using System.Text.Json;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Save;

/// <summary>The profile file: its exact form, what reading does to old content, and that no content breaks reading.</summary>
public class PlayerProfileFileTests
{
    /// <summary>
    /// Compared character by character, so order, indent and line ends all count. The indent of the
    /// closing quotes is cut from the lines, and the line ends are those of the source text itself.
    /// The reading tests also use it as the sign that a text was rejected.
    /// </summary>
    private const string NewProfileFile = """
        {
          "Version": 2,
          "Name": "",
          "Money": 0,
          "Research": [],
          "Planets": {},
          "Visits": 0,
          "Sector": null,
          "SectorBonuses": [],
          "Hq": {},
          "Permanent": [],
          "Vault": {},
          "StarterItemsGiven": false,
          "Stats": {
            "MissionsWon": 0,
            "MissionsLost": 0,
            "MissionsLeft": 0,
            "PlaySeconds": 0,
            "UnitsBuilt": 0,
            "BuildingsBuilt": 0,
            "UnitsLost": 0,
            "BuildingsLost": 0,
            "RivalUnitsDestroyed": 0,
            "RivalBuildingsDestroyed": 0,
            "SlimesDestroyed": 0,
            "PoolsDestroyed": 0,
            "MineralMined": 0,
            "GoldMined": 0,
            "RocketsLaunched": 0,
            "GoldToOrbit": 0,
            "ObjectivesDone": 0,
            "WinsByDifficulty": [
              0,
              0,
              0,
              0,
              0
            ],
            "FastestWinSeconds": [
              0,
              0,
              0,
              0,
              0
            ]
          }
        }
        """;

    [Fact]
    public void ANewProfileIsWrittenIndentedInFieldOrderWithNullsAndWithoutGoldOrUnlocks()
    {
        // PlayerProfile has Gold and Unlocks members too, but neither may show up in this text.
        Assert.Equal(NewProfileFile, new PlayerProfile().ToJson());
    }

    [Fact]
    public void PlanetAndMapRecordsAreWrittenInFieldOrderWithTheGoldTotalsLast()
    {
        var profile = new PlayerProfile();
        // Passing true creates the record when the planet is unknown; the lookups with false
        // further down only search.
        PlanetRecord planet = profile.Planet("Kessel", true)!;
        planet.Maps!.Add(new MapRecord { GoldGenerated = 900, Gold = [new GoldDeposit { X = 1, Y = 2, Left = 300 }] });

        using JsonDocument file = JsonDocument.Parse(profile.ToJson());
        // The planet was added as Kessel, but its key in the file is lower case.
        JsonElement record = file.RootElement.GetProperty("Planets").GetProperty("kessel");
        Assert.Equal(["Name", "Sector", "LastVisit", "LevelsWon", "Maps", "Researched", "Designs", "DesignNextId"],
            record.EnumerateObject().Select(m => m.Name));
        JsonElement map = record.GetProperty("Maps")[0];
        Assert.Equal(["Difficulty", "GoldGenerated", "Gold", "GoldPercent", "ObjectivesDone", "RivalsDefeated", "GoldLeft", "GoldRemoved"],
            map.EnumerateObject().Select(m => m.Name));
        Assert.Equal(["X", "Y", "Left"], map.GetProperty("Gold")[0].EnumerateObject().Select(m => m.Name));
        Assert.Equal(300, map.GetProperty("GoldLeft").GetInt64());
        // The record was given neither total: 300 is what its one deposit has left, and 900 - 300
        // = 600 is what was removed.
        Assert.Equal(600, map.GetProperty("GoldRemoved").GetInt64());
    }

    [Fact]
    public void AFullProfileReadsBackToTheSameFile()
    {
        string json = ProfileTestData.Full().ToJson();

        PlayerProfile read = PlayerProfile.FromJson(json);

        // Comparing the two texts covers the written members at once, without needing equality on
        // the profile types.
        Assert.Equal(json, read.ToJson());
        Assert.Equal(["item_scope", "item_command_flag"], read.Vault!.Keys);
        // Lower case and a doubled space still find the planet that another test looks up as
        // Kessel Prime, so lookup evens out both.
        Assert.Equal("wpn_mg_762", Assert.Single(read.Planet("kessel  prime", false)!.Designs!)!.Design!.Weapons.Single());
        Assert.Contains("\"Researched\": null", json);
        Assert.Contains("\"Tool\": null", json);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n\t ")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{ \"Money\": 5")] // cut off
    [InlineData("{ \"Money\": \"5\" }")] // wrong type
    [InlineData("{ \"Money\": 1.5 }")]
    [InlineData("{ \"Visits\": 99999999999 }")] // out of range
    [InlineData("{ \"Money\": null }")]
    [InlineData("[ 1, 2 ]")]
    [InlineData("{ \"Vault\": { \"item_scope\": null } }")]
    [InlineData("{ \"Name\": \"\\uD800\" }")] // half a character
    [InlineData("{ \"Money\": 5 } trailing")]
    [InlineData("{ \"Money\": 5, }")]
    public void NoTextOrATextThatIsNotAProfileReadsAsANewProfile(string? json)
    {
        PlayerProfile read = PlayerProfile.FromJson(json);

        // The whole file is compared, so a value read before the fault must not survive: the
        // cut-off row may not leave Money at 5.
        Assert.Equal(NewProfileFile, read.ToJson());
    }

    // Each row changes a full profile file as damage or another version of the game would.
    [Theory]
    [InlineData("\"Money\": 12345", "\"Money\": \"12345\"", false)] // a number written as text
    [InlineData("\"Visits\": 3", "\"Visits\": 99999999999", false)] // out of range
    [InlineData("\"LastVisit\": 3", "\"LastVisit\": -3000000000", false)] // out of range, in a planet
    [InlineData("\"Money\": 12345", "\"Money\": null", false)]
    [InlineData("\"Money\":", "\"Monfy\":", false)] // one flipped letter in a key
    [InlineData("\"LevelsWon\":", "\"LevelsWom\":", false)] // ... in a planet record
    [InlineData("\"Left\": 700", "\"Lefu\": 700", false)] // ... in a gold deposit
    [InlineData("\"MissionsWon\":", "\"MissionsWoo\":", false)] // ... in the statistics
    [InlineData("\"Drivetrain\":", "\"Drivetraim\":", false)] // ... in a saved design
    [InlineData("\"Version\": 2,", "", false)] // no format version: not a profile file
    [InlineData("\"Name\": \"Ada\"", "\"Name\": \"\\ud800\"", false)] // half of a surrogate pair
    [InlineData("\"Name\": \"Ada\"", "\"\\udc00\": 1, \"Name\": \"Ada\"", false)] // ... in a key
    [InlineData("\"Name\": \"Ada\"", "\"Name\": \"Ada\", \"Hats\": 3", true)] // a key the game doesn't know
    [InlineData("\"Name\": \"Ada\"", "\"NAME\": \"Ada\"", true)] // a key in other letter case
    [InlineData("\"StarterItemsGiven\": true,", "", true)] // a member an older file lacks
    [InlineData("\"Money\": 12345", "\"Money\": 12345, \"Gold\": 7", true)] // the old currency
    public void OnlyATextThatReadsAsAProfileIsTakenForOne(string from, string to, bool reads)
    {
        string json = ProfileTestData.Full().ToJson();
        // Guards the rows against changes in the test data: a fragment that is gone would
        // otherwise surface as a puzzling slice error in ReplaceFirst.
        Assert.Contains(from, json);
        string changed = ReplaceFirst(json, from, to);

        // Rows with a misspelled key are refused though an unknown key alone is fine: Monfy in
        // place of Money fails, while Hats beside a full set of members passes. Some members may
        // also be missing, such as StarterItemsGiven, but not Version.
        bool read = PlayerProfile.TryFromJson(changed, out PlayerProfile? profile, out string? fault);

        // The fault is the failure message, so a row that should have read tells why it did not.
        Assert.True(reads == read, fault);
        if (read)
            Assert.Equal("Ada", profile!.Name);
        else
            Assert.False(string.IsNullOrEmpty(fault));
    }

    /// <summary>
    /// The text must contain from: IndexOf gives -1 otherwise and the slice throws. Only the first
    /// match changes, which keeps the damage to one place, and an empty to deletes it.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }

    [Fact]
    public void ReadingMatchesNamesWithoutRegardToCaseAndSkipsUnknownMembers()
    {
        // There is no Version here, which FromJson accepts although TryFromJson refuses a full
        // file that has lost its own.
        PlayerProfile read = PlayerProfile.FromJson("""
            { "money": 70, "NAME": "Bo", "Unlocks": 99, "Colour": "red", "stats": { "missionswon": 2, "Extra": [1] } }
            """);

        Assert.Equal(70, read.Money);
        Assert.Equal("Bo", read.Name);
        // The 99 in the text is skipped: Unlocks is not read from the file.
        Assert.Equal(0, read.Unlocks);
        Assert.Equal(2, read.Stats!.MissionsWon);
    }

    [Fact]
    public void OldGoldBecomesMoneyOnceAndIsLeftOutOfTheNextFile()
    {
        PlayerProfile read = PlayerProfile.FromJson("""{ "Version": 1, "Money": 100, "Gold": 7 }""");

        // One old gold is worth 100 money: 100 + 7 * 100 = 800.
        Assert.Equal(800, read.Money);
        Assert.Equal(0, read.Gold);
        Assert.Equal(2, read.Version);
        string written = read.ToJson();
        Assert.DoesNotContain("\"Gold\"", written);
        // The written file has no Gold, so a second reading has nothing to convert and the 700 is
        // not added again.
        Assert.Equal(800, PlayerProfile.FromJson(written).Money);
    }

    [Fact]
    public void AnOldVersionWithoutGoldKeepsItsVersion()
    {
        PlayerProfile read = PlayerProfile.FromJson("""{ "Version": 1, "Money": 100 }""");

        // With no gold to convert, the version stays at 1, unlike in the test above.
        Assert.Equal(1, read.Version);
        Assert.Contains("\"Version\": 1,", read.ToJson());
    }

    [Fact]
    public void ARetiredTowerBlueprintIsRefundedOnceAndLeavesTheMemoryBanks()
    {
        PlayerProfile read = PlayerProfile.FromJson("""
            { "Money": 10, "Research": [ "res_tracks", "res_tower_cannon" ], "Permanent": [ "res_tower_cannon", "res_tracks" ] }
            """);

        // The blueprint stands in both lists but is paid for once: 10 + 1440 = 1450.
        Assert.Equal(10 + 1440, read.Money);
        Assert.Equal(["res_tracks"], read.Research!);
        Assert.Equal(["res_tracks"], read.Permanent!);
        // The id is gone from the written file, so reading it again pays nothing more.
        Assert.Equal(10 + 1440, PlayerProfile.FromJson(read.ToJson()).Money);
    }

    [Fact]
    public void ARetiredBlueprintOnlyInTheMemoryBanksIsDroppedWithoutMoney()
    {
        PlayerProfile read = PlayerProfile.FromJson("""{ "Money": 10, "Research": null, "Permanent": [ "res_tower_mortar" ] }""");

        // The refund hangs on the entry in Research; one in Permanent alone is removed without
        // payment. The null Research must stay null and not turn into an empty list.
        Assert.Equal(10, read.Money);
        Assert.Null(read.Research);
        Assert.Empty(read.Permanent!);
    }

    [Theory]
    [InlineData(2, 2, 2)] // levels 1 and 0 both have their two objectives: both count, lowest first
    [InlineData(0, 2, 0)] // only level 1: level 0 is not won, so level 1 cannot follow
    [InlineData(2, 1, 1)] // level 0 only
    public void LevelsWithBothObjectivesDoneCountAsWonFromTheLowestUp(int doneOnLevel0, int doneOnLevel1, int levelsWon)
    {
        var profile = new PlayerProfile();
        PlanetRecord planet = profile.Planet("Kessel", true)!;
        // Level 1 is added before level 0 so that the result can't depend on the order of the
        // records. LevelsWon counts from the bottom: with 0 and 2 objectives done, level 1 is
        // complete but level 0 is not, so the count stays 0.
        planet.Maps!.Add(new MapRecord { Difficulty = DifficultyLevel.Beginner, ObjectivesDone = Keys(doneOnLevel1) });
        planet.Maps.Add(new MapRecord { Difficulty = DifficultyLevel.Noob, ObjectivesDone = Keys(doneOnLevel0) });

        // The levels are counted during reading, hence the trip through the text.
        PlayerProfile read = PlayerProfile.FromJson(profile.ToJson());

        Assert.Equal(levelsWon, read.Planet("Kessel", false)!.LevelsWon);
    }

    [Fact]
    public void ObjectiveWinsNeverPassTheTopLevelOrLowerAWin()
    {
        var profile = new PlayerProfile();
        PlanetRecord planet = profile.Planet("Kessel", true)!;
        planet.LevelsWon = 5;
        planet.Maps!.Add(new MapRecord { Difficulty = DifficultyLevel.Veteran, ObjectivesDone = Keys(2) });
        PlanetRecord other = profile.Planet("Tharos", true)!;
        other.LevelsWon = 4;
        other.Maps!.Add(new MapRecord { Difficulty = DifficultyLevel.Veteran, ObjectivesDone = Keys(2) });
        // A level past the top. Veteran lifts this planet from 4 to 5, and this record must not
        // lift it on to 6.
        other.Maps.Add(new MapRecord { Difficulty = (DifficultyLevel)5, ObjectivesDone = Keys(2) });

        // The result tells whether a record changed: true for Tharos now, false on the second call
        // below, when nothing is left to raise.
        Assert.True(profile.CatchUpObjectiveWins());

        Assert.Equal(5, planet.LevelsWon);
        Assert.Equal(5, other.LevelsWon);
        Assert.False(profile.CatchUpObjectiveWins());
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(7, 7)]
    [InlineData(0, 5)]
    public void PerLevelStatisticsAreGrownToFiveLevelsKeepingTheirValues(int length, int expected)
    {
        // A length of 0 gives an empty array in the file, a different case from the null used for
        // the other statistic.
        int[] values = Enumerable.Range(1, length).ToArray();
        string json = "{ \"Stats\": { \"WinsByDifficulty\": [" + string.Join(",", values) + "], \"FastestWinSeconds\": null } }";

        ProfileStats stats = PlayerProfile.FromJson(json).Stats!;

        // Arrays are grown but not cut: 1,2,3 becomes 1,2,3,0,0, while seven values stay seven.
        Assert.Equal(expected, stats.WinsByDifficulty!.Length);
        Assert.Equal(values, stats.WinsByDifficulty.Take(length));
        Assert.All(stats.WinsByDifficulty.Skip(length), v => Assert.Equal(0, v));
        // A null array becomes five zeros.
        Assert.Equal(new int[5], stats.FastestWinSeconds);
    }

    [Theory]
    [InlineData("""{ "Money": 500, "Stats": null }""")]
    [InlineData("""{ "Money": 500 }""")]
    public void MissingStatisticsBecomeNewOnes(string json)
    {
        PlayerProfile read = PlayerProfile.FromJson(json);

        Assert.Equal(500, read.Money);
        Assert.Equal(0, read.Stats!.MissionsWon);
        // Comparing whole files shows that a null Stats and an absent one both end as the
        // statistics of a new profile.
        Assert.Equal(new PlayerProfile { Money = 500 }.ToJson(), read.ToJson());
    }

    [Fact]
    public void TheWrittenGoldTotalsAreIgnoredWhenRead()
    {
        string json = ProfileTestData.Full().ToJson()
            .Replace("\"GoldLeft\": 1700", "\"GoldLeft\": 5")
            .Replace("\"GoldRemoved\": 300", "\"GoldRemoved\": 99999");
        // Replace does nothing when its text is missing, so without this check the test could pass
        // on an unchanged file.
        Assert.Contains("\"GoldLeft\": 5", json);

        MapRecord map = PlayerProfile.FromJson(json).Map("Kessel Prime", 2)!;

        // The totals come out as before the edit, so they are worked out from the record and not
        // taken from the text.
        Assert.Equal(1700, map.GoldLeft);
        Assert.Equal(300, map.GoldRemoved);
    }

    [Fact]
    public void NullMembersStayNullAndEveryQueryTreatsThemAsEmpty()
    {
        // Nulls sit at several depths: whole collections, a planet, a map, a deposit and a list of
        // objectives.
        PlayerProfile read = PlayerProfile.FromJson("""
            { "Research": null, "Planets": { "kessel": null, "tharos": { "Maps": [ null, { "Gold": [ null ], "ObjectivesDone": null } ] } },
              "Hq": null, "Permanent": null, "Vault": null, "SectorBonuses": null, "Name": null }
            """);

        Assert.Null(read.Research);
        Assert.Null(read.Vault);
        Assert.Equal(0, read.Unlocks);
        Assert.Equal(0, read.VaultCount("item_scope"));
        Assert.Equal(0, read.HqLevel("sight"));
        Assert.Null(read.Planet("Kessel", false));
        // The null kessel entry is left out. The tharos record has no Name in the text, yet it
        // comes back under its key.
        Assert.Equal("tharos", Assert.Single(read.History()).Name);
        // The lookup has to pass over the null map to reach the second one, which counts as level
        // 0 because it names no Difficulty; its null deposit adds no gold.
        Assert.Equal(0, read.Map("Tharos", 0)!.GoldLeft);
        Assert.Contains("\"Name\": null", read.ToJson());
    }

    [Fact]
    public void EveryCutOffFileReadsWithoutFailing()
    {
        string json = ProfileTestData.Full().ToJson();

        // A file cut off anywhere is no longer a profile: it reads as a new one, never as half of the old one.
        for (int length = 0; length < json.Length; length++)
            Assert.Equal(NewProfileFile, PlayerProfile.FromJson(json[..length]).ToJson());
        // The loop stops one character short, so this is the counterpart: the complete text must
        // still read in full.
        Assert.Equal(json, PlayerProfile.FromJson(json).ToJson());
    }

    [Fact]
    public void ADeeplyNestedFileReadsAsANewProfile()
    {
        // The brackets are balanced, so the file is not cut off, only 10,000 levels deep. A reader
        // that recursed without a limit could overflow the stack, which .NET can't catch and which
        // would end the whole test run.
        string json = "{ \"Planets\": { \"a\": { \"Sector\": " + new string('[', 10000) + new string(']', 10000) + " } } }";

        Assert.Equal(NewProfileFile, PlayerProfile.FromJson(json).ToJson());
    }

    [Fact]
    public void HugeMoneyFromAFileIsNotWrappedRoundByConversions()
    {
        // Money already stands at the top of long, and both conversions would add to it: 5 gold
        // and a refund for the retired tower. Plain addition would wrap to a negative amount, so
        // the sum has to stop at the limit.
        PlayerProfile read = PlayerProfile.FromJson(
            "{ \"Money\": " + long.MaxValue + ", \"Gold\": 5, \"Research\": [ \"res_tower_rocket\" ] }");

        Assert.Equal(long.MaxValue, read.Money);
    }

    /// <summary>
    /// The number in the key makes the entries distinct, so Keys(2) counts as two finished
    /// objectives and not as one listed twice.
    /// </summary>
    private static List<string?> Keys(int count) => Enumerable.Range(0, count).Select(i => (string?)("Kind" + i + ":-1")).ToList();
}
