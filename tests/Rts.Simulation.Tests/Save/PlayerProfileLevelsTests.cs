/*
 * Checks level unlocking, win counting and sector bonuses on profiles built in memory, without
 * running a mission. The tests set LevelsWon or Hq directly and then read the answers back through
 * PlayerProfile's queries, so stored values and derived ones can be told apart. Conquered supplies
 * a profile that has won a whole sector, which TryClaimSectorBonus needs before it draws a topic.
 * A claim changes the profile, so tests that repeat a draw build a new one each time.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Save;

/// <summary>Which levels of a planet are open, recording wins, and the bonus blueprint of a conquered sector.</summary>
public class PlayerProfileLevelsTests
{
    private const string Sector = "Orion Reach";

    [Fact]
    public void TheCommandLevelOpensLevelsOnAPlanetNeverWon()
    {
        var profile = new PlayerProfile { Hq = new() { ["command_level"] = 2 } };

        // Level numbers start at 0, so a command level of 2 opens levels 0, 1 and 2 before any
        // win. Winning level 2 then makes the count 3, which opens level 3 and outreaches the
        // command level.
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(l => profile.IsUnlocked("Kessel", l)));
        Assert.True(profile.RecordWin("Kessel", 2));
        Assert.Equal(3, profile.LevelsWon("Kessel"));
        Assert.Equal(3, profile.HighestUnlocked("Kessel"));
    }

    /// <summary>
    /// The count after a win is the larger of the old count and level + 1: (3, 1) stays at 3 and
    /// (3, 3) gives 4. The result tells whether a further level opened, not whether the count rose:
    /// (4, 4) raises it to 5 and still returns false.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 1)]
    [InlineData(3, 1, false, 3)] // won before: nothing changes
    [InlineData(3, 3, true, 4)]
    [InlineData(4, 4, false, 5)] // the top level opens nothing further
    [InlineData(5, 4, false, 5)]
    public void AWinCountsTheLevelAndEveryLevelBelow(int levelsWon, int level, bool opened, int after)
    {
        var profile = new PlayerProfile();
        profile.Planet("Kessel", true)!.LevelsWon = levelsWon;

        Assert.Equal(opened, profile.RecordWin("kessel", level));

        Assert.Equal(after, profile.LevelsWon("Kessel"));
    }

    [Fact]
    public void AWinOnAPlanetWithoutARecordCreatesOneButANamelessPlanetRecordsNothing()
    {
        var profile = new PlayerProfile();

        Assert.True(profile.RecordWin("Tharos", 0));
        Assert.False(profile.RecordWin("   ", 0));

        Assert.Equal(1, profile.LevelsWon("Tharos"));
        Assert.Single(profile.Planets!);
    }

    [Fact]
    public void AllLevelsWonOpenTheChallengeAndTheHighestLevelStaysTheTopOne()
    {
        var profile = new PlayerProfile();
        // A stored count above the five levels is capped when read: 9 reads as 5, and the highest
        // level stays at index 4.
        profile.Planet("Kessel", true)!.LevelsWon = 9;

        Assert.Equal(5, profile.LevelsWon("Kessel"));
        Assert.Equal(4, profile.HighestUnlocked("Kessel"));
        Assert.True(profile.ChallengeOpen("Kessel"));
        Assert.False(profile.ChallengeOpen("Tharos"));
    }

    [Fact]
    public void ASectorIsConqueredWhenEveryOneOfItsPlanetsIsWonThrough()
    {
        PlayerProfile profile = Conquered(Sector);
        Assert.True(profile.SectorConquered("orion   reach"));

        // One planet at 4 of 5 wins is enough to lose the sector. Passing false is fine here
        // because Conquered has already created the record.
        profile.Planet(Sectors.Planets(Sector)[3], false)!.LevelsWon = 4;
        Assert.False(profile.SectorConquered(Sector));
        Assert.False(new PlayerProfile().SectorConquered(null));
    }

    [Fact]
    public void TheSectorBonusIsAnOpenTopicGivenOncePerSector()
    {
        PlayerProfile profile = Conquered(Sector);
        GameData data = ProfileTestWorld.ExtendedData;

        Assert.True(profile.TryClaimSectorBonus(data, Sector, out ResearchDef? bonus));

        Assert.Empty(bonus.RequiresRefs);
        Assert.False(bonus.Wildlife || bonus.ResearchedAtStart);
        Assert.Equal([bonus.Id], profile.Research!);
        // The claim is stored under the cleaned, lower-case name, which is how "ORION REACH" is
        // recognised as claimed below.
        Assert.Equal(["orion reach"], profile.SectorBonuses!);
        Assert.False(profile.TryClaimSectorBonus(data, "ORION REACH", out bonus));
        Assert.Null(bonus);
        Assert.Single(profile.Research!);
    }

    [Fact]
    public void ASectorNotConqueredGivesNoBonus()
    {
        var profile = new PlayerProfile();

        Assert.False(profile.TryClaimSectorBonus(AssetsCoreData.Data, Sector, out _));
        Assert.False(profile.TryClaimSectorBonus(AssetsCoreData.Data, null, out _));

        Assert.Empty(profile.SectorBonuses!);
    }

    [Fact]
    public void ASectorWithoutAnOpenTopicStaysUnclaimedUntilALaterWin()
    {
        // Everything owned but a wildlife topic, which is never a bonus.
        GameData data = ProfileTestWorld.ExtendedData;
        PlayerProfile profile = Conquered(Sector);
        profile.Research = data.Research.All.Where(t => !t.Wildlife).Select(t => (string?)t.Id).ToList();

        Assert.False(profile.TryClaimSectorBonus(data, Sector, out _));
        // A draw that finds no topic must not mark the sector as claimed, or the later claim would
        // be refused.
        Assert.Empty(profile.SectorBonuses!);

        // Giving up one owned topic leaves a single candidate, so the result is certain whatever
        // the draw picks.
        profile.Research.Remove("res_siege");
        Assert.True(profile.TryClaimSectorBonus(data, Sector, out ResearchDef? bonus));
        Assert.Equal("res_siege", bonus.Id);
    }

    [Fact]
    public void TheBonusDrawDependsOnTheVisitCount()
    {
        var bonuses = new HashSet<string>();
        for (int visits = 0; visits < 12; visits++)
        {
            PlayerProfile profile = Conquered(Sector);
            profile.Visits = visits;
            Assert.True(profile.TryClaimSectorBonus(AssetsCoreData.Data, Sector, out ResearchDef? bonus));
            bonuses.Add(bonus.Id);

            // A second profile with the same visit count must draw the same topic. It has to be a
            // new one, since the first has already claimed this sector.
            PlayerProfile again = Conquered(Sector);
            again.Visits = visits;
            Assert.True(again.TryClaimSectorBonus(AssetsCoreData.Data, Sector, out ResearchDef? same));
            Assert.Same(bonus, same);
        }

        Assert.True(bonuses.Count > 1);
    }

    /// <summary>
    /// Writes the win counts straight into the records instead of calling RecordWin, leaving
    /// Visits, Research and SectorBonuses as a new profile has them.
    /// </summary>
    private static PlayerProfile Conquered(string sector)
    {
        var profile = new PlayerProfile();
        foreach (string planet in Sectors.Planets(sector))
            profile.Planet(planet, true)!.LevelsWon = 5;
        return profile;
    }
}
