/*
 * Checks how the runner turns frame time into ticks, passes events to views and listeners, and
 * saves, continues or refuses a mission. A host frame lasts 0.1 s unless a test changes it, which
 * is one tick at normal speed, so frame counts can be read as ticks. Background writes wait for
 * RunHeldBackgroundTasks, which lets a test look between the capture of a save and its arrival on
 * the disk. The start's save comes first in that queue, so tests of later saves run it before they
 * begin. To continue a mission, a test changes the launch record with Launcher.Set and then adds a
 * second runner, which reads the record as it starts.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests;

public class SimulationRunnerTests
{
    [Fact]
    public void ANewMissionStartsAndTicksTenTimesPerSecondOfGameTime()
    {
        using var match = new RunnerTestMatch();
        SimulationRunner runner = match.Runner;

        Assert.NotNull(runner.Simulation);
        // The match has already started when RunnerTestMatch returns, but no tick has run yet.
        Assert.Equal(0, runner.Simulation!.CurrentTick);
        Assert.False(string.IsNullOrEmpty(runner.PlanetName));
        Assert.True(runner.Simulation.Entities.All.Count > 0);

        match.Host.Step(20);
        Assert.Equal(20, runner.Simulation.CurrentTick);

        // A frame of 0.25 s is worth 2.5 ticks, so the half has to be carried over. Four frames
        // make exactly 1 s or 10 ticks, which leaves nothing over and an alpha of 0.
        match.Host.FrameTime = 0.25f;
        match.Host.Step(4);
        Assert.Equal(30, runner.Simulation.CurrentTick);
        Assert.Equal(0f, runner.InterpolationAlpha, 1e-4f);
    }

    [Fact]
    public void TheStartLogNamesThePointsOfInterestAndWhatEachRivalHolds()
    {
        using var match = new RunnerTestMatch();
        GameSimulation sim = match.Runner.Simulation!;
        List<string> info = match.Test.Lines(LogLevel.Info).ToList();

        string points = Assert.Single(info, l => l.StartsWith("[Map] Points of interest: ", StringComparison.Ordinal));
        Assert.EndsWith(".", points);
        // The check for a final full stop would also pass for an empty list, so that case is ruled
        // out here.
        Assert.NotEqual("[Map] Points of interest: .", points);

        Assert.NotEmpty(sim.Ai.Players);
        foreach (var ai in sim.Ai.Players)
        {
            // The expected line is built from the simulation's stock in its own order, so it
            // follows the items dealt to the rivals in this match.
            string held = string.Join(", ", sim.Items.Stock.Where(s => s.Player == ai.Player).Select(s => s.Item.Name));
            Assert.Contains("[Mission] Rival " + ai.Player + " holds " + held + ".", info);
        }
    }

    /// <summary>
    /// Ticks are frames times frame length times speed times ten. In the third row 3 × 0.1 × 4 × 10
    /// = 12, which is four ticks a frame and still under the limit of five.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.1f, 10, 20)]
    [InlineData(0.5f, 0.1f, 10, 5)]
    [InlineData(4f, 0.1f, 3, 12)]
    [InlineData(0f, 0.1f, 10, 0)]
    public void TheGameSpeedScalesTheTicksRun(float speed, float frame, int frames, int ticks)
    {
        using var match = new RunnerTestMatch(frame, r => r.GameSpeed = speed);

        match.Host.Step(frames);

        Assert.Equal(ticks, match.Runner.Simulation!.CurrentTick);
    }

    /// <summary>
    /// The setter clamps: 7 is stored as 4, -1 as 0, and a value inside the range is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(7f, 4f)]
    [InlineData(-1f, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void TheGameSpeedIsKeptWithinZeroToFour(float set, float stored)
    {
        using var match = new RunnerTestMatch();
        match.Runner.GameSpeed = set;
        Assert.Equal(stored, match.Runner.GameSpeed);
    }

    [Fact]
    public void ASlowFrameRunsFiveTicksAndOnlyTheTickCarriedOverRunsWhilePaused()
    {
        var views = new RunnerTestViews();
        using var match = new RunnerTestMatch(configure: r => r.EntityViews = views);
        SimulationRunner runner = match.Runner;

        match.Host.StepSeconds(2f);
        // 2 s are worth 20 ticks, but a frame runs no more than five. Of the rest only one tick is
        // kept, which the alpha of 1 shows, so a slow frame can't build up a growing debt.
        Assert.Equal(5, runner.Simulation!.CurrentTick);
        Assert.Equal(1f, runner.InterpolationAlpha);

        runner.Paused = true;
        match.Host.StepSeconds(2f);
        // The pause adds no time, so the 2 s of this frame count for nothing. The tick carried
        // over still runs, giving 6, and uses up the remainder.
        Assert.Equal(6, runner.Simulation.CurrentTick);
        Assert.Equal(0f, runner.InterpolationAlpha, 1e-4f);

        int syncs = views.Syncs.Count;
        match.Host.Step(10);
        Assert.Equal(6, runner.Simulation.CurrentTick);
        // The views are synced on paused frames as well, once per frame, though no tick runs.
        Assert.Equal(syncs + 10, views.Syncs.Count);

        runner.Paused = false;
        // Three frames give three ticks, so the time spent paused was not saved up.
        match.Host.Step(3);
        Assert.Equal(9, runner.Simulation.CurrentTick);
    }

    [Fact]
    public void EventsReachTheViewsByKindAndEveryListenerAndABrokenViewStopsNothing()
    {
        // This view throws on every spawn event, to show that neither the later events nor the
        // other listeners are lost.
        var entities = new RunnerTestViews { FailOn = SimEventType.EntitySpawned };
        var projectiles = new RunnerTestViews();
        var heard = new List<SimEventType>();
        using var match = new RunnerTestMatch(configure: r =>
        {
            r.EntityViews = entities;
            r.ProjectileViews = projectiles;
            r.EventRaised += e => heard.Add(e.Type);
        });
        SimulationRunner runner = match.Runner;
        // No structure has this id, so the command is rejected in the tick and raises the one
        // CommandRejected event that the test looks for.
        runner.Simulation!.Issue(new CancelProductionCommand { PlayerId = 0, StructureId = 987654 });

        match.Host.Step(2);

        Assert.Equal(1, entities.Initialized);
        Assert.Equal(1, projectiles.Initialized);
        // More than one spawn event arrived, so the view is still called after its first failure.
        Assert.True(entities.Events.Count(t => t == SimEventType.EntitySpawned) > 1);
        // Whatever is neither a rejection nor a projectile event must reach the entity views
        // exactly as often as it reached the listener.
        Assert.Equal(entities.Events.Count, heard.Count(t => t != SimEventType.CommandRejected && !IsProjectile(t)));
        Assert.DoesNotContain(SimEventType.CommandRejected, entities.Events);
        Assert.All(projectiles.Events, t => Assert.True(IsProjectile(t)));
        Assert.Single(heard, SimEventType.CommandRejected);
        // A rejection goes to the log and the listeners and not to the views, and it is logged
        // once.
        Assert.Single(match.Test.Warnings, w => w.StartsWith("[Sim] [tick ", StringComparison.Ordinal) && w.Contains("rejected: "));
        Assert.Contains(match.Test.Lines(LogLevel.Error), l => l.StartsWith("[Views] ", StringComparison.Ordinal) && l.Contains("the view broke"));
    }

    // The rivals' memory is not part of the mission file yet, so these matches run without rival commanders.
    [Fact]
    public void TheAutosaveRunsInTheBackgroundAfterThirtyRealSecondsAndRestoresToTheSameState()
    {
        using var match = new RunnerTestMatch(configure: r =>
        {
            // Half speed tells real time from game time: 300 frames are 30 real seconds but only
            // 150 ticks.
            r.GameSpeed = 0.5f;
            r.OpponentsAreAi = false;
        });
        SimulationRunner runner = match.Runner;
        ProfileStore.Entry profile = match.Launcher.Profile!;
        string missionPath = Path.Combine(profile.Folder, ProfileStore.MissionFile);
        // This frame has no length, so it makes the start's save without a tick and leaves the
        // full 30 s until the autosave.
        match.Host.StepSeconds(0f);
        Assert.Equal(1, match.Host.RunHeldBackgroundTasks()); // the start's save, on the second frame
        Assert.Equal(0, MissionSave.FromJson(File.ReadAllText(missionPath)).Sim!.Tick);

        match.Host.Step(299);
        Assert.False(match.Launcher.Profiles.IsWriting);

        match.Host.Step();
        Assert.True(match.Launcher.Profiles.IsWriting);
        int savedTick = runner.Simulation!.CurrentTick;
        // Tick and hash are taken when the write is queued, because the match runs on before the
        // write is carried out.
        uint savedHash = runner.Simulation.ComputeStateHash();
        Assert.Equal(150, savedTick);

        match.Host.Step(20);
        // The file still holds the start's save, since the queued write hasn't run.
        Assert.Equal(0, MissionSave.FromJson(File.ReadAllText(missionPath)).Sim!.Tick);
        Assert.Equal(1, match.Host.RunHeldBackgroundTasks());

        MissionSave saved = MissionSave.FromJson(File.ReadAllText(missionPath));
        // The 20 frames after the capture ran ten more ticks. The file must still say 150, so the
        // state is fixed when the save is queued and not when it is written.
        Assert.Equal(savedTick, saved.Sim!.Tick);
        Assert.Equal(runner.PlanetName, saved.PlanetName);
        Assert.Equal(savedHash, Snapshots.Restore(match.Launcher.Data.Get()!, saved.Sim).ComputeStateHash());
        Assert.True(ProfileStoreHasProfileFile(profile));
    }

    [Fact]
    public void AnAutosaveThatFindsAWriteRunningIsTriedAgainOneSecondLater()
    {
        using var match = new RunnerTestMatch(configure: r => r.GameSpeed = 0f);
        ProfileStore.Entry profile = match.Launcher.Profile!;
        match.Host.StepSeconds(0f);
        Assert.Equal(1, match.Host.RunHeldBackgroundTasks()); // the start's save
        // This write is queued and held, so it is still running when the autosave comes due.
        profile.SaveInBackground(match.Runner.CaptureMission());

        match.Host.Step(300);
        // Only the write queued by hand is there to run, so the autosave added none of its own.
        Assert.Equal(1, match.Host.RunHeldBackgroundTasks());
        // Nine frames are 0.9 s, just short of the one-second wait. The next frame completes it.
        match.Host.Step(9);
        Assert.False(match.Launcher.Profiles.IsWriting);

        match.Host.Step();
        Assert.True(match.Launcher.Profiles.IsWriting);
    }

    [Fact]
    public void ANewMissionsStartSaveIsMadeOnItsSecondFrameBeforeThatFramesTicks()
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        string missionPath = Path.Combine(match.Launcher.Profile!.Folder, ProfileStore.MissionFile);
        // The hash is taken before any tick, so it can be compared with the state restored from
        // the start's save.
        uint hash = match.Runner.Simulation!.ComputeStateHash();
        Assert.False(match.Launcher.Profiles.IsWriting);

        match.Host.Step();
        // The frame has run its tick and yet the save holds tick 0, so the state was captured
        // before the tick.
        Assert.Equal(1, match.Runner.Simulation.CurrentTick);
        Assert.True(match.Launcher.Profiles.IsWriting);
        Assert.False(File.Exists(missionPath));
        Assert.Equal(1, match.Host.RunHeldBackgroundTasks());

        MissionSave saved = MissionSave.FromJson(File.ReadAllText(missionPath));
        Assert.Equal(0, saved.Sim!.Tick);
        Assert.Equal(hash, Snapshots.Restore(match.Launcher.Data.Get()!, saved.Sim).ComputeStateHash());
    }

    [Fact]
    public void TheStartsSaveIsWrittenInTheBackgroundAndFinishedBeforeTheMatchEnds()
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        string missionPath = Path.Combine(match.Launcher.Profile!.Folder, ProfileStore.MissionFile);
        match.Host.StepSeconds(0f);
        Assert.True(match.Launcher.Profiles.IsWriting);
        Assert.False(File.Exists(missionPath));

        // No held task is run after this. The write therefore has to be finished by the runner's
        // own end, or the start's save would be lost with the match.
        match.Runner.SceneObject.Destroy();
        match.Host.Step();

        Assert.False(match.Launcher.Profiles.IsWriting);
        MissionSave saved = MissionSave.FromJson(File.ReadAllText(missionPath));
        Assert.Equal(0, saved.Sim!.Tick);
    }

    [Fact]
    public void ANewMissionWhoseFirstFrameTicksMakesItsStartSaveBeforeThoseTicks()
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        string missionPath = Path.Combine(match.Launcher.Profile!.Folder, ProfileStore.MissionFile);
        // The first mission is brought to tick 20 and saved as its runner ends. A tick of 0 in the
        // file later on can then only come from the new mission.
        match.Host.Step(20);
        match.Runner.SceneObject.Destroy();
        match.Host.StepSeconds(0f);
        match.Host.RunHeldBackgroundTasks();
        Assert.Equal(20, MissionSave.FromJson(File.ReadAllText(missionPath)).Sim!.Tick);

        match.Launcher.Set(match.Launcher.Profile, false, null);
        // The runner is added by hand so that its very first frame can be one of 0.3 s, long
        // enough to tick.
        var runner = new SceneObject("Bootstrap").AddComponent<SimulationRunner>();
        runner.SpawnDemoForces = true;
        runner.OpponentsAreAi = false;
        match.Host.StepSeconds(0.3f);

        // The first frame ran three ticks, but the start's save was captured ahead of them and
        // still says 0.
        Assert.Equal(3, runner.Simulation!.CurrentTick);
        Assert.Equal(1, match.Host.RunHeldBackgroundTasks());
        Assert.Equal(0, MissionSave.FromJson(File.ReadAllText(missionPath)).Sim!.Tick);
    }

    [Fact]
    public void ContinueLoadsTheSavedMission()
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        match.Host.Step(40);
        SimulationRunner first = match.Runner;
        // This save is written directly, so the second runner can load it without a held task
        // being run.
        first.SaveProfile(false);
        uint hash = first.Simulation!.ComputeStateHash();
        string planet = first.PlanetName!;

        match.Launcher.Set(match.Launcher.Profile, true, null);
        SimulationRunner second = match.Add();

        Assert.NotSame(first, second);
        Assert.Equal(40, second.Simulation!.CurrentTick);
        // Equal hashes show that the whole simulation state came back, which the tick alone would
        // not prove.
        Assert.Equal(hash, second.Simulation.ComputeStateHash());
        Assert.Equal(planet, second.PlanetName);
        // The log gives the time in seconds, so tick 40 reads as 4 s.
        Assert.Contains(match.Test.Lines(LogLevel.Info), l => l == "[Save] " + planet + " loaded at 4 s, " + second.Simulation.Entities.All.Count + " entities.");

        match.Host.Step(10);
        Assert.Equal(50, second.Simulation.CurrentTick);
    }

    [Fact]
    public void AContinuesStartSaveIsMadeOnTheFrameAfterItsFirstBeforeThatFramesTicks()
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        match.Host.Step(40);
        match.Host.RunHeldBackgroundTasks(); // the new mission's start save
        // The held start save is run before this one. If it were still waiting, it could put an
        // older state over tick 40.
        match.Runner.SaveProfile(false);
        string missionPath = Path.Combine(match.Launcher.Profile!.Folder, ProfileStore.MissionFile);

        match.Launcher.Set(match.Launcher.Profile, true, null);
        SimulationRunner continued = match.Add();
        Assert.False(match.Launcher.Profiles.IsWriting);

        match.Host.Step();
        Assert.True(match.Launcher.Profiles.IsWriting);
        Assert.Equal(1, match.Host.RunHeldBackgroundTasks());
        Assert.Equal(41, continued.Simulation!.CurrentTick);
        // The continued match is at tick 41 but its save says 40, because the state is captured
        // before that frame's tick.
        Assert.Equal(40, MissionSave.FromJson(File.ReadAllText(missionPath)).Sim!.Tick);

        match.Host.Step(10);
        Assert.False(match.Launcher.Profiles.IsWriting); // made once, the autosave still 30 s away
    }

    [Fact]
    public void ARunnerOfAnOlderLaunchWritesNothing()
    {
        using var match = new RunnerTestMatch();
        ProfileStore.Entry profile = match.Launcher.Profile!;
        string missionPath = Path.Combine(profile.Folder, ProfileStore.MissionFile);
        match.Host.StepSeconds(0f);
        match.Host.RunHeldBackgroundTasks(); // the start save, made on the second frame
        Assert.True(File.Exists(missionPath));
        // The file is removed so that any write by the old runner would show as its return.
        File.Delete(missionPath);

        // Setting the launch record again makes the running match an older launch. From here on
        // neither its frames nor a direct SaveProfile may write.
        match.Launcher.Set(profile, false, "Elsewhere");
        match.Host.Step(10);
        match.Runner.SaveProfile(false);

        Assert.False(File.Exists(missionPath));
    }

    [Fact]
    public void AFailedContinueDisablesTheRunnerAndTellsTheMenuWhy()
    {
        using var match = new RunnerTestMatch(configure: r => r.SpawnDemoForces = false);
        ProfileStore.Entry profile = match.Launcher.Profile!;
        // The text isn't valid JSON, so the load fails while the file is being read.
        File.WriteAllText(Path.Combine(profile.Folder, ProfileStore.MissionFile), "{ broken");

        match.Launcher.Set(profile, true, null);
        SimulationRunner runner = match.Add();

        Assert.Null(runner.Simulation);
        Assert.False(runner.Enabled);
        Assert.StartsWith("Can't load the mission: the saved mission is damaged: ", match.Launcher.Error);
        Assert.Equal(MissionLaunch.MenuScene, Scenes.ActiveName);
    }

    [Fact]
    public void ASaveNamingALocalPlayerOutsideTheMissionIsRefusedInsteadOfBreakingEveryFrame()
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        ProfileStore.Entry profile = match.Launcher.Profile!;
        MissionSave mission = match.Runner.CaptureMission();
        // The file itself stays well formed and only the player number is wrong, so this tests the
        // check made after loading.
        mission.LocalPlayer = 7;
        profile.TrySaveMission(mission, out _);

        match.Launcher.Set(profile, true, null);
        SimulationRunner runner = match.Add();
        // The extra frames show that the refused runner stays quiet and doesn't fail again on each
        // one.
        match.Host.Step(3);

        Assert.Null(runner.Simulation);
        Assert.Equal("Can't load the mission: the local player 7 is not in the mission.", match.Launcher.Error);
    }

    /// <summary>
    /// The message of an argument exception is shown to the player as it is. Another kind gets a
    /// general sentence that names only its type, so the "x" below never reaches the menu.
    /// </summary>
    [Theory]
    [InlineData("argument", "Can't load the mission: bad value")]
    [InlineData("other", "Can't load the mission: the save is damaged or from another version (FormatException).")]
    public void AFailedRestoreTellsTheMenuInTheWordsOfItsKind(string kind, string expected)
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        match.Host.StepSeconds(0f); // the start save, so there is a mission to continue
        // The parameter name is null because .NET would otherwise add it to the message, which
        // would then no longer be just "bad value".
        var failing = new RunnerTestViews { FailOnStart = kind == "argument" ? new ArgumentOutOfRangeException(null, "bad value") : new FormatException("x") };

        match.Launcher.Set(match.Launcher.Profile, true, null);
        SimulationRunner runner = match.Add(r => r.EntityViews = failing);

        Assert.Null(runner.Simulation);
        Assert.False(runner.Enabled);
        Assert.Equal(expected, match.Launcher.Error);
    }

    [Fact]
    public void WithoutDemoForcesTheMapIsThereButNoBaseAndNothingIsSaved()
    {
        using var match = new RunnerTestMatch(configure: r => r.SpawnDemoForces = false);
        SimulationRunner runner = match.Runner;
        ProfileStore.Entry profile = match.Launcher.Profile!;

        // 310 frames are 31 s, enough for an autosave to come due if the runner made one here.
        match.Host.Step(310);
        match.Host.RunHeldBackgroundTasks();

        Assert.NotNull(runner.Simulation);
        // A negative owner means that nobody owns the entity, so the map's own objects may be
        // there but no player's.
        Assert.All(runner.Simulation!.Entities.All, e => Assert.True(e.Owner < 0));
        Assert.Empty(runner.Simulation.Ai.Players);
        Assert.False(runner.MatchOpen);
        Assert.False(profile.HasMission);
        Assert.False(ProfileStoreHasProfileFile(profile));
    }

    [Fact]
    public void TheMatchSceneStartsAMissionFromTheLaunchRecord()
    {
        using var test = new PresentationTestHost();
        var launcher = new Launcher();
        // The menu scene is registered with nothing in it, so that switching to it needs no real
        // menu.
        Scenes.Register(MissionLaunch.MenuScene, () => { });
        Scenes.Register(MissionLaunch.GameScene, () => MatchScene.Build(launcher, new GameSettings(), new MobileKit.UI.UiFactory()));
        var profile = launcher.Profiles.Create("Quin", out _)!;

        Assert.True(launcher.StartNew(profile, "Kepler", DifficultyLevel.Beginner, null, 1));
        test.Host.Step(3); // the scene loads, the match starts, and its start save is made the frame after
        // This host doesn't hold background tasks, so the test waits for the real write before it
        // reads the profile.
        launcher.Profiles.WaitForWrites();

        var runner = SceneObject.Find(MatchScene.RunnerObject)!.GetComponent<SimulationRunner>()!;
        Assert.Equal("Kepler", runner.PlanetName);
        Assert.Equal(DifficultyLevel.Beginner, runner.MissionDifficulty);
        Assert.True(runner.MatchOpen);
        Assert.True(profile.HasMission);
        Assert.Equal("Kepler", profile.MissionPlanet);
    }

    /// <summary>
    /// Seconds are rounded down and minutes never turn into hours: 599 ticks are 59.9 s or 0:59,
    /// and 36615 are 3661.5 s or 61:01.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(599, "0:59")]
    [InlineData(600, "1:00")]
    [InlineData(36615, "61:01")]
    public void ATickCountReadsAsMinutesAndSeconds(int ticks, string clock) =>
        Assert.Equal(clock, SimulationRunner.Clock(ticks));

    [Fact]
    public void ThePaletteSeedFoldsThePlanetsNameSeed()
    {
        ulong seed = Rts.Simulation.Map.PlanetNames.ToSeed("Kepler");
        // The upper and lower 32 bits of the seed are combined by XOR. The cast is unchecked
        // because the result may be too large for a positive int.
        Assert.Equal(unchecked((int)((uint)(seed >> 32) ^ (uint)seed)), SimulationRunner.PlanetLook("Kepler"));
        // Spaces around the name and the case of its letters make no difference, so a planet looks
        // the same however its name was typed.
        Assert.Equal(SimulationRunner.PlanetLook("  kepler "), SimulationRunner.PlanetLook("Kepler"));
    }

    /// <summary>
    /// These four kinds go to the projectile views and the others, apart from rejections, to the
    /// entity views. A new projectile kind has to be added here too, or the counts above will no
    /// longer agree.
    /// </summary>
    private static bool IsProjectile(SimEventType t) => t is SimEventType.ProjectileFired or SimEventType.ProjectileImpact
        or SimEventType.ShotDeflected or SimEventType.LightningChained;

    /// <summary>
    /// The profile has a file of its own beside the mission file, so one can be there without the
    /// other.
    /// </summary>
    private static bool ProfileStoreHasProfileFile(ProfileStore.Entry profile) =>
        File.Exists(Path.Combine(profile.Folder, ProfileStore.ProfileFile));
}
