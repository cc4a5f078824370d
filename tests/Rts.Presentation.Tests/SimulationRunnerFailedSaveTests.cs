/*
 * Runs a match whose file writes can be made to fail through the store's Fault hook or a stuck
 * disk, and follows what the runner reports. The constructor lets the start's save succeed first,
 * so there is a good mission file to compare with. An autosave takes three steps: Host.Step queues
 * the write, RunHeldBackgroundTasks carries it out, and the next Step lets the runner see the
 * result and raise SaveFailed. Frames last 0.1 s, so 300 of them bring the autosave due. Dispose
 * lifts the failures before the match is taken down.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests;

/// <summary>
/// A match whose saves don't reach the disk tells the player, tries again shortly, never leaves as if saved, and
/// banks no reward in memory that the disk didn't take.
/// </summary>
public sealed class SimulationRunnerFailedSaveTests : IDisposable
{
    /// <summary>
    /// This is what the player reads for the exception thrown by FillTheDisk. The exception's own
    /// words, "No space left on device", don't appear in it.
    /// </summary>
    private const string DiskFull = ProfileStore.CouldntSave + "the disk is full.";

    /// <summary>
    /// Speed 0 stops the ticks while the real time that autosaves count goes on, so a later save of
    /// the untouched match has the same text as the first.
    /// </summary>
    private readonly RunnerTestMatch match = new(configure: r => r.GameSpeed = 0f);
    private readonly StuckDisk disk = new();
    private readonly List<string> told = new();

    public SimulationRunnerFailedSaveTests()
    {
        match.Runner.SaveFailed += told.Add;
        // A frame of no length queues the start's save without moving the autosave clock. The Step
        // after the write lets the runner take in the result, so the tests begin with nothing
        // pending.
        match.Host.StepSeconds(0f);
        Assert.Equal(1, match.Host.RunHeldBackgroundTasks()); // the start's save
        match.Host.Step();
    }

    private ProfileStore.Entry Profile => match.Launcher.Profile!;

    private string MissionFile => Path.Combine(Profile.Folder, ProfileStore.MissionFile);

    public void Dispose()
    {
        // xUnit builds a new instance for each test and disposes it afterwards. The fault goes
        // first, so that closing the match doesn't run into failing writes.
        match.Launcher.Profiles.Files.Fault = null;
        disk.Dispose();
        match.Dispose();
    }

    // Every write of the mission file meets a full disk.
    private void FillTheDisk() => match.Launcher.Profiles.Files.Fault = path =>
        path.EndsWith(ProfileStore.MissionFile + ProfileStore.TempSuffix, StringComparison.Ordinal) ? new IOException("No space left on device", 28) : null;

    [Fact]
    public void AFailedAutosaveIsToldOnceAndTriedAgainUntilItReachesTheDisk()
    {
        string saved = File.ReadAllText(MissionFile);
        FillTheDisk();

        match.Host.Step(300);
        Assert.True(match.Launcher.Profiles.IsWriting);
        match.Host.RunHeldBackgroundTasks();
        match.Host.Step();

        Assert.Equal([DiskFull], told);
        Assert.Equal(DiskFull, match.Runner.SaveProblem);
        // The fault strikes the temporary file, so the write fails before the finished mission
        // file is replaced and the earlier save survives whole.
        Assert.Equal(saved, File.ReadAllText(MissionFile));

        // Tried again five seconds later, and failing the same way, not told again so soon.
        match.Host.Step((int)(SimulationRunner.FailedSaveRetrySeconds * 10) - 10);
        // Ten frames make a second, so the five-second wait is 50 frames. About 40 have passed
        // here, and the 20 that follow carry it past the mark.
        Assert.False(match.Launcher.Profiles.IsWriting);
        match.Host.Step(20);
        Assert.True(match.Launcher.Profiles.IsWriting);
        match.Host.RunHeldBackgroundTasks();
        match.Host.Step();
        Assert.Single(told);

        // Told again once the problem has lasted an autosave's time.
        for (int i = 0; i < 6; i++)
        {
            // A round is 51 frames plus one, so six rounds make 312 frames or about 31 s. That is
            // just over the 30 s of an autosave, which allows one more message and not two.
            match.Host.Step((int)(SimulationRunner.FailedSaveRetrySeconds * 10) + 1);
            match.Host.RunHeldBackgroundTasks();
            match.Host.Step();
        }

        Assert.Equal([DiskFull, DiskFull], told);

        match.Launcher.Profiles.Files.Fault = null;
        // With the old file gone, the text read below can only come from the retry.
        File.Delete(MissionFile);
        match.Host.Step((int)(SimulationRunner.FailedSaveRetrySeconds * 10));
        match.Host.RunHeldBackgroundTasks();
        match.Host.Step();
        Assert.Null(match.Runner.SaveProblem);
        Assert.Equal(saved, File.ReadAllText(MissionFile)); // the match stood still meanwhile
    }

    [ImmutableFilesFact]
    public void AnAutosaveIntoAnImmutableFolderIsTold()
    {
        // Here the file system itself refuses the write, so the real error's path through the
        // store is tested and not the hook's.
        disk.Immutable(Profile.Folder);

        match.Host.Step(300);
        match.Host.RunHeldBackgroundTasks();
        match.Host.Step();

        string told1 = Assert.Single(told);
        Assert.StartsWith(ProfileStore.CouldntSave + "access to the path", told1);
        Assert.Empty(Directory.EnumerateFiles(Profile.Folder, "*" + ProfileStore.TempSuffix));
    }

    [Fact]
    public void AnAtOnceSaveThatFailsIsTold()
    {
        FillTheDisk();
        GameSimulation sim = match.Runner.Simulation!;

        sim.RaiseEvent(Event(SimEventType.ResearchCompleted, sim.Data.Research.All.First().Id));
        // No held task is run between the event and the message, so this save has to be tried
        // within the frame itself.
        match.Host.Step();

        Assert.Equal([DiskFull], told);
    }

    [Fact]
    public void SaveAndExitThatCantSaveStaysInTheMatchUntilThePlayerLeavesUnsaved()
    {
        string saved = File.ReadAllText(MissionFile);
        FillTheDisk();

        Assert.False(match.Runner.TryExitToMenu(out string? failure));
        // A frame passes before the scene is checked, because a scene change that was asked for
        // would only show after it.
        match.Host.Step();

        Assert.Equal(DiskFull, failure);
        Assert.NotEqual(MissionLaunch.MenuScene, Scenes.ActiveName);
        Assert.True(match.Runner.MatchOpen);

        match.Runner.LeaveWithoutSaving();
        match.Host.Step();
        Assert.Equal(MissionLaunch.MenuScene, Scenes.ActiveName);
        Assert.Equal(saved, File.ReadAllText(MissionFile));

        match.Launcher.Profiles.Files.Fault = null;
        Assert.Equal(saved, File.ReadAllText(MissionFile)); // the runner's end saved nothing more
    }

    [Fact]
    public void SaveAndExitThatSavesLeaves()
    {
        // The failure text doubles as the assertion's message, so a refused save explains itself
        // in the test result.
        Assert.True(match.Runner.TryExitToMenu(out string? failure), failure);
        match.Host.Step();

        Assert.Equal(MissionLaunch.MenuScene, Scenes.ActiveName);
    }

    // The end of a mission left by rocket is recorded only once it is on the disk: while the profile's file can't be
    // written, nothing is counted in memory and the mission stays saved; the next try records it once.
    [Fact]
    public void AMissionEndThatCantBeSavedBanksNothingUntilItIs()
    {
        ProfileStore.Entry profile = Profile;
        GameSimulation sim = match.Runner.Simulation!;
        int leftBefore = profile.Profile.Stats!.MissionsLeft;
        string profileFile = Path.Combine(profile.Folder, ProfileStore.ProfileFile);
        // Only the profile's own file is refused. Writes of the mission file would still succeed,
        // which shows that the end of a mission depends on the profile being written.
        match.Launcher.Profiles.Files.Fault = path => path == profileFile ? new UnauthorizedAccessException("Access to the path is denied.") : null;

        sim.Players[0].HasLeft = true;
        sim.RaiseEvent(Event(SimEventType.PlayerLeft));
        match.Host.Step();

        // The exception's text is joined to the prefix with its first letter made small.
        Assert.Equal([ProfileStore.CouldntSave + "access to the path is denied."], told);
        Assert.Equal(leftBefore, profile.Profile.Stats.MissionsLeft);
        Assert.Null(match.Runner.ItemsBanked);
        Assert.True(profile.HasMission);
        Assert.True(match.Runner.MatchOpen);

        match.Launcher.Profiles.Files.Fault = null;
        // 51 frames pass the five-second wait. No held task is run, so the retry has to write in
        // the frame itself.
        match.Host.Step((int)(SimulationRunner.FailedSaveRetrySeconds * 10) + 1);

        Assert.Null(match.Runner.SaveProblem);
        Assert.Equal(leftBefore + 1, profile.Profile.Stats.MissionsLeft);
        // The count is also read back from the disk, so memory and file are shown to agree on a
        // single increase.
        Assert.Equal(leftBefore + 1, PlayerProfile.FromJson(File.ReadAllText(profileFile)).Stats!.MissionsLeft);
        Assert.NotNull(match.Runner.ItemsBanked);
        Assert.False(profile.HasMission);
        Assert.False(match.Runner.MatchOpen);
    }

    /// <summary>
    /// The fifth argument is the player, so these events belong to player 0, the local one.
    /// </summary>
    private static SimEvent Event(SimEventType type, string? message = null) =>
        new(type, 0, 0, Rts.Simulation.Entities.EntityKind.Unit, 0, message, SimCore.WorldPos.Zero, 0);
}
