using Platform.Core;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Presentation;

/// <summary>
/// The launched mission set up on the thread pool while the window opens: a new mission's map generated and its
/// forces placed, or a saved mission read and restored, its planet's ground painted meanwhile (a saved mission's from
/// the planet named at the head of its file, while the rest is still being read). The match's runner takes it when it
/// starts the very launch it was made for (the same launch, data and profile), else sets its mission up
/// itself; what it takes is what it would have made, failures included, which come out of the take as they would
/// have come out of the work.
/// </summary>
public sealed class MissionAhead
{
    private readonly Launcher launcher;
    private Task<string?>? launching;
    private Ahead? ahead;

    internal MissionAhead(Launcher launcher) => this.launcher = launcher;

    /// <summary>True while a set-up is waiting to be taken.</summary>
    public bool IsPending => ahead != null;

    /// <summary>
    /// Starts setting up the launcher's latest launch now, as a runner with its usual settings would,
    /// once the data loading ahead is read; nothing without a profile in the launch or without a data load running
    /// ahead. Call it on the thread that runs the match.
    /// </summary>
    public void Start() => Start(null);

    private void Start(Task<EarlySave?>? early)
    {
        MissionLaunch current = launcher.Current;
        ProfileStore.Entry? profile = current.Profile;
        Task<GameData?>? data = launcher.Data.AheadData();
        if (profile == null || data == null)
            return;
        int generation = current.Generation;
        if (current.Continue)
        {
            // The save is read while the data loads: reading it needs none of the data, restoring it needs both.
            Task<(MissionSave, GameSimulation?)> reading = early != null
                ? early.ContinueWith(t => EarlySave.Of(t, profile) is { } read ? (read.Mission, read.Simulation) : Read(profile), TaskScheduler.Default)
                : Task.Run(() => Read(profile));
            // The planet's ground is painted as soon as the data is read, not once the whole save is: in the look of
            // the planet the save names in its first lines (the runner then leaves it to this set-up). The restore
            // paints only the look a wrong guess missed.
            int guessedLook = SimulationRunner.PlanetLook(profile.MissionPlanet);
            data.ContinueWith(t => PaintGround(t.Result, guessedLook), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            Task<Made> restoring = Task.WhenAll(data, reading).ContinueWith(_ => Restore(data, reading, guessedLook), TaskScheduler.Default);
            ahead = new Ahead(generation, profile, null, data, restoring);
            return;
        }

        NewMission launch = SimulationRunner.LaunchOf(current, SimulationRunner.DefaultPlayerCount, 0, true, true);
        ahead = new Ahead(generation, profile, launch, data, data.ContinueWith(t => Begin(t.Result, launch), TaskScheduler.Default));
    }

    /// <summary>
    /// Records the launch of a match scene opened without the menu (the scratch profile, a planet drawn from the
    /// seed), as <see cref="Launcher.EnsureSet"/> does, and starts setting it up, both on the thread pool: reading
    /// the profiles and clearing the scratch folder take a while of their own. The match's runner waits for the
    /// record in <see cref="WaitForLaunch"/> before it reads it.
    /// </summary>
    public void StartScratch(int seed, DifficultyLevel difficulty)
    {
        launching = Task.Run(string? () =>
        {
            launcher.EnsureSet(seed, difficulty);
            Start();
            return null;
        });
    }

    /// <summary>
    /// Records the launch of a match opened from the command line in a named profile (or the last used one), as
    /// <see cref="Launcher.SetFromCommandLine"/> does, and starts setting it up, both on the thread pool while the
    /// window opens: reading every profile takes a while of its own. <see cref="WaitForLaunch"/> gives the reason for the
    /// player when the command line is refused, in which case nothing was changed and nothing is set up.
    /// </summary>
    public void StartFromCommandLine(string? profileName, bool resume, string? planet)
    {
        // A continue's save is the longest of its files to read: it starts at once, from where a profile of that
        // name most likely keeps it, and is restored as soon as the data is read too, while the profiles are still
        // being checked; both are taken only if that is the profile found and its file was not changed.
        Task<EarlySave?>? early = resume && profileName != null
            ? Task.Run(() => EarlySave.Restored(EarlySave.Read(profileName), launcher.Data.AheadData()))
            : null;
        launching = Task.Run(() =>
        {
            string? refused = launcher.SetFromCommandLine(profileName, resume, planet);
            if (refused == null)
                Start(early);
            return refused;
        });
    }

    /// <summary>
    /// Waits until a launch recorded on the thread pool is the launcher's: null when it is, else the
    /// reason it was refused for the player; its failure is thrown here.
    /// </summary>
    public string? WaitForLaunch()
    {
        Task<string?>? recording = launching;
        launching = null;
        return recording?.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The new mission set up ahead for exactly this launch on this data, waited for; null (and the set-up let go)
    /// when none was started for it. A failure of the set-up is thrown here.
    /// </summary>
    public StartedMission? TakeStarted(GameData data, NewMission launch)
    {
        Ahead? taken = Take(data);
        if (taken?.Launch == null || taken.Launch != launch)
            return null;
        return taken.Work.GetAwaiter().GetResult() is Made { Started: { } started } ? started : null;
    }

    /// <summary>
    /// The saved mission of this profile read and restored ahead on this data, waited for; null (and the set-up let
    /// go) when none was started for it. A failure of the reading or the restore is thrown here.
    /// </summary>
    public (MissionSave Mission, GameSimulation Simulation)? TakeRestored(GameData data, ProfileStore.Entry profile)
    {
        Ahead? taken = Take(data);
        if (taken == null || taken.Launch != null || taken.Profile != profile)
            return null;
        return taken.Work.GetAwaiter().GetResult() is Made { Mission: { } mission, Simulation: { } sim } ? (mission, sim) : null;
    }

    /// <summary>Lets any set-up waiting to be taken go (tests, and a launch set again before the match starts).</summary>
    public void Forget()
    {
        WaitForLaunch();
        ahead = null;
    }

    private Ahead? Take(GameData data)
    {
        Ahead? taken = ahead;
        ahead = null;
        MissionLaunch current = launcher.Current;
        if (taken == null || taken.Generation != current.Generation || taken.Profile != current.Profile)
            return null;
        // Made on other data (a load that failed, or another one) it is not this launch's: the runner makes its own.
        try
        {
            return taken.Data.GetAwaiter().GetResult() == data ? taken : null;
        }
        catch (Exception)
        {
            return null; // the load's own failure is reported by the load itself
        }
    }

    private static Made Begin(GameData? data, NewMission launch)
    {
        if (data == null)
            return new Made();
        SimulationRunner.PaintGroundAhead(data, SimulationRunner.PlanetLook(launch.PlanetName));
        var sides = new DeterministicRandom((ulong)System.Random.Shared.NextInt64());
        return new Made { Started = MissionStart.Begin(data, launch, sides) };
    }

    private static void PaintGround(GameData? data, int paletteSeed)
    {
        if (data != null)
            SimulationRunner.PaintGroundAhead(data, paletteSeed);
    }

    private static Made Restore(Task<GameData?> loading, Task<(MissionSave, GameSimulation?)> reading, int guessedLook)
    {
        GameData? data = loading.GetAwaiter().GetResult();
        if (data == null)
            return new Made();
        (MissionSave mission, GameSimulation? restored) = reading.GetAwaiter().GetResult();
        if (mission.PaletteSeed != guessedLook)
            SimulationRunner.PaintGroundAhead(data, mission.PaletteSeed);
        return new Made { Mission = mission, Simulation = restored?.Data == data ? restored : Snapshots.Restore(data, mission.Sim) };
    }

    private static (MissionSave, GameSimulation?) Read(ProfileStore.Entry profile) => (profile.LoadMission(), null);

    // A saved mission read before its profile was found: the file, as it was when read, what was read from it and,
    // once the data was read, what it restored to (none when the restore failed: the usual one then fails alike).
    private sealed record EarlySave(string Path, DateTime Written, long Length, MissionSave Mission)
    {
        public GameSimulation? Simulation { get; init; }

        public static EarlySave? Restored(EarlySave? read, Task<GameData?>? loading)
        {
            if (read == null || loading == null)
                return read;
            try
            {
                return loading.GetAwaiter().GetResult() is { } data ? read with { Simulation = Snapshots.Restore(data, read.Mission.Sim) } : read;
            }
            catch (Exception)
            {
                return read; // the usual restore (or the load) meets the fault again and reports it
            }
        }

        // Null when there is no such file or it can't be read: the usual reading then meets the fault again and
        // tells it as it always does.
        public static EarlySave? Read(string profileName)
        {
            string? path = ProfileStore.LikelyMissionPath(profileName);
            try
            {
                var file = new FileInfo(path ?? "");
                if (path == null || !file.Exists)
                    return null;
                return new EarlySave(path, file.LastWriteTimeUtc, file.Length, MissionSave.FromFile(File.ReadAllBytes(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SnapshotException)
            {
                return null;
            }
        }

        // The reading made early when it is of this profile's own file, unchanged since; null to read it the usual way.
        public static EarlySave? Of(Task<EarlySave?> early, ProfileStore.Entry profile)
        {
            if (early.GetAwaiter().GetResult() is not { } read || read.Path != profile.MissionPath)
                return null;
            var file = new FileInfo(read.Path);
            return file.Exists && file.LastWriteTimeUtc == read.Written && file.Length == read.Length ? read : null;
        }
    }

    private sealed record Ahead(int Generation, ProfileStore.Entry Profile, NewMission? Launch, Task<GameData?> Data, Task<Made> Work);

    private sealed record Made
    {
        public StartedMission? Started { get; init; }

        public MissionSave? Mission { get; init; }

        public GameSimulation? Simulation { get; init; }
    }
}
