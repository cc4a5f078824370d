/*
 * Pins down how ProfileStats books a finished mission: one of three totals rises, and a win inside
 * the table also raises its level's win count and may set that level's fastest time. Both arrays
 * hold five levels, and null or short ones are grown before they are indexed. Each test builds its
 * own stats, so the order of the tests doesn't matter.
 */
using Rts.Simulation.Save;

namespace Rts.Simulation.Tests.Save;

/// <summary>Counting mission ends and repairing the per-level arrays of old files.</summary>
public class ProfileStatsTests
{
    [Theory]
    [InlineData(MissionOutcome.Won, 1, 0, 0)]
    [InlineData(MissionOutcome.Lost, 0, 1, 0)]
    [InlineData(MissionOutcome.Left, 0, 0, 1)]
    [InlineData((MissionOutcome)9, 0, 0, 1)] // neither a win nor a loss
    public void EachMissionEndCountsOnce(MissionOutcome outcome, int won, int lost, int left)
    {
        var stats = new ProfileStats();

        stats.RecordMissionEnd(outcome, 2, 100);

        Assert.Equal((won, lost, left), (stats.MissionsWon, stats.MissionsLost, stats.MissionsLeft));
        // The won argument doubles as the expected value: a win at level 2 in 100 seconds gives 1
        // and 100 at index 2, while the other outcomes multiply to 0 and leave both arrays blank.
        Assert.Equal([0, 0, won, 0, 0], stats.WinsByDifficulty!);
        Assert.Equal([0, 0, won * 100, 0, 0], stats.FastestWinSeconds!);
    }

    [Theory]
    [InlineData(0, 1234, 1234)]
    [InlineData(2000, 1234, 1234)]
    [InlineData(1000, 1234, 1000)]
    public void AWinKeepsTheFastestTimeOfItsLevel(int before, int seconds, int after)
    {
        var stats = new ProfileStats();
        // A stored 0 means no time yet, not a record that can't be beaten: 0 and 1234 give 1234,
        // while 1000 stands against 1234.
        stats.FastestWinSeconds![3] = before;

        stats.RecordMissionEnd(MissionOutcome.Won, 3, seconds);

        Assert.Equal(after, stats.FastestWinSeconds[3]);
        Assert.Equal(1, stats.WinsByDifficulty![3]);
    }

    [Fact]
    public void AWinOfNoTimeSetsNoFastestTime()
    {
        var stats = new ProfileStats();

        stats.RecordMissionEnd(MissionOutcome.Won, 1, 0);

        Assert.Equal(0, stats.FastestWinSeconds![1]);
        Assert.Equal(1, stats.WinsByDifficulty![1]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void AWinAtALevelOutsideTheTableCountsInTheTotalOnly(int level)
    {
        var stats = new ProfileStats();

        stats.RecordMissionEnd(MissionOutcome.Won, level, 50);

        Assert.Equal(1, stats.MissionsWon);
        Assert.Equal(new int[5], stats.WinsByDifficulty);
        Assert.Equal(new int[5], stats.FastestWinSeconds);
    }

    [Fact]
    public void ShortArraysAreRepairedBeforeTheFirstMissionEnd()
    {
        var stats = new ProfileStats { WinsByDifficulty = [1, 2, 3], FastestWinSeconds = null };

        stats.RecordMissionEnd(MissionOutcome.Won, 4, 600);

        Assert.Equal([1, 2, 3, 0, 1], stats.WinsByDifficulty!);
        Assert.Equal([0, 0, 0, 0, 600], stats.FastestWinSeconds!);
    }

    [Fact]
    public void GrowingKeepsTheFirstElementsAndALongerArrayStays()
    {
        int[] longer = [1, 2, 3, 4, 5, 6, 7];
        var stats = new ProfileStats { WinsByDifficulty = longer };

        stats.Repair();

        // Repair keeps the very same seven-element array, whereas Grow returns only its first five
        // elements.
        Assert.Same(longer, stats.WinsByDifficulty);
        Assert.Equal([1, 2, 3, 4, 5], ProfileStats.Grow(longer));
        Assert.Equal(new int[5], ProfileStats.Grow(null));
    }
}
