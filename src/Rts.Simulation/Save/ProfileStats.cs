namespace Rts.Simulation.Save;

/// <summary>
/// A profile's lifetime statistics: missions won, lost and left, time played, what was built, lost, destroyed, mined
/// and launched, objectives done, and the wins and fastest win of every difficulty level. The fields are the profile
/// file's members, written in this order.
/// </summary>
public sealed class ProfileStats
{
    /// <summary>Difficulty levels, and so the length of the per-level arrays.</summary>
    public const int DifficultyCount = (int)DifficultyLevel.Veteran + 1;

    /// <summary>Missions won.</summary>
    public int MissionsWon;

    /// <summary>Missions lost.</summary>
    public int MissionsLost;

    /// <summary>Missions left on a rocket (and any other end that is neither a win nor a loss).</summary>
    public int MissionsLeft;

    /// <summary>Whole seconds of simulation time played.</summary>
    public long PlaySeconds;

    /// <summary>Own units spawned after the start of a mission.</summary>
    public int UnitsBuilt;

    /// <summary>Own structures completed after the start of a mission.</summary>
    public int BuildingsBuilt;

    /// <summary>Own units destroyed at zero health.</summary>
    public int UnitsLost;

    /// <summary>Own structures destroyed at zero health.</summary>
    public int BuildingsLost;

    /// <summary>Rivals' units destroyed with the local player's hit last.</summary>
    public int RivalUnitsDestroyed;

    /// <summary>Rivals' structures destroyed with the local player's hit last.</summary>
    public int RivalBuildingsDestroyed;

    /// <summary>Wildlife units destroyed with the local player's hit last.</summary>
    public int SlimesDestroyed;

    /// <summary>Slime pools destroyed with the local player's hit last.</summary>
    public int PoolsDestroyed;

    /// <summary>Mineral delivered to storage.</summary>
    public long MineralMined;

    /// <summary>Gold delivered to storage.</summary>
    public long GoldMined;

    /// <summary>Rockets launched.</summary>
    public int RocketsLaunched;

    /// <summary>Money paid by those launches.</summary>
    public long GoldToOrbit;

    /// <summary>Mission objectives completed.</summary>
    public int ObjectivesDone;

    /// <summary>Wins per difficulty level.</summary>
    public int[]? WinsByDifficulty = new int[DifficultyCount];

    /// <summary>Per difficulty level the shortest won mission in seconds; 0 while there is none.</summary>
    public int[]? FastestWinSeconds = new int[DifficultyCount];

    /// <summary>
    /// Counts the end of a mission: a win, a loss or a departure; a win also counts for its difficulty level and
    /// may set that level's fastest win. A level outside the arrays counts in the total only.
    /// </summary>
    public void RecordMissionEnd(MissionOutcome outcome, int level, int missionSeconds)
    {
        Repair();
        if (outcome == MissionOutcome.Lost)
        {
            MissionsLost++;
            return;
        }

        if (outcome != MissionOutcome.Won)
        {
            MissionsLeft++;
            return;
        }

        MissionsWon++;
        if (level < 0 || level >= WinsByDifficulty!.Length)
            return;
        WinsByDifficulty[level]++;
        if (level < FastestWinSeconds!.Length && missionSeconds > 0 &&
            (FastestWinSeconds[level] == 0 || missionSeconds < FastestWinSeconds[level]))
        {
            FastestWinSeconds[level] = missionSeconds;
        }
    }

    /// <summary>
    /// Grows the per-level arrays to one element per difficulty level when they are missing or shorter, keeping their
    /// values; longer arrays (a file of a later game) stay as they are.
    /// </summary>
    public void Repair()
    {
        if (WinsByDifficulty == null || WinsByDifficulty.Length < DifficultyCount)
            WinsByDifficulty = Grow(WinsByDifficulty);
        if (FastestWinSeconds == null || FastestWinSeconds.Length < DifficultyCount)
            FastestWinSeconds = Grow(FastestWinSeconds);
    }

    /// <summary>A new array of one element per difficulty level holding the first elements of the old one.</summary>
    public static int[] Grow(int[]? old)
    {
        var grown = new int[DifficultyCount];
        if (old != null)
            Array.Copy(old, grown, Math.Min(old.Length, grown.Length));
        return grown;
    }
}
