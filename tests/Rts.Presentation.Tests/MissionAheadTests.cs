/*
 * Checks that a mission set up ahead of the runner is the one the runner would have started or
 * restored itself. Each test records a launch on the match's Launcher, lets Launcher.Ahead work on
 * data loaded ahead, then adds a SimulationRunner that takes the result, and compares ticks, state
 * hashes, planet names or error texts. IsPending ties the steps together: it is true from the
 * setup until something asks for the mission. The helpers at the end keep the order that the setup
 * needs: forget the data, load it ahead, then start.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests;

public class MissionAheadTests
{
    /// <summary>
    /// The result is handed over only if both the data object and the launch match those it was
    /// made from. Setting the launch again with the very same arguments still makes it another
    /// launch, so that row expects null. A refused result is used up as well: IsPending is false in
    /// all four rows.
    /// </summary>
    [Theory]
    [InlineData("same launch", true)]
    [InlineData("other player count", false)]
    [InlineData("launch set again", false)]
    [InlineData("other data", false)]
    public void ANewMissionSetUpAheadIsTakenOnlyForTheLaunchItWasMadeFor(string change, bool taken)
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        ProfileStore.Entry profile = match.Launcher.Profile!;
        match.Launcher.Set(profile, false, "Kepler Ahead");
        StartAhead(match);
        int players = SimulationRunner.DefaultPlayerCount;
        switch (change)
        {
            case "other player count": players++; break;
            case "launch set again": match.Launcher.Set(profile, false, "Kepler Ahead"); break;
            case "other data": match.Launcher.Data.Forget(); break;
        }

        // After Forget this gives another data object than the one the mission was set up on,
        // which is what the "other data" row relies on. In the other rows it is the same object,
        // as Assert.Same shows below.
        GameData data = match.Launcher.Data.Get()!;
        NewMission launch = SimulationRunner.LaunchOf(match.Launcher.Current with { Profile = profile }, players, 0, true, true);
        StartedMission? started = match.Launcher.Ahead.TakeStarted(data, launch);

        Assert.Equal(taken, started != null);
        Assert.False(match.Launcher.Ahead.IsPending);
        if (started != null)
        {
            Assert.Same(data, started.Simulation.Data);
            // The map seed must follow from the data and the launch: a fresh Begin with a random
            // of its own has to arrive at the same one.
            Assert.Equal(MissionStart.Begin(data, launch, new SimCore.DeterministicRandom(1)).MapSeed, started.MapSeed);
        }
    }

    /// <summary>
    /// Two rounds on one profile: a new mission set up ahead, played for 40 ticks and saved, then
    /// that save restored ahead. The equal hash shows that the second runner goes on from the saved
    /// state and not from a new mission.
    /// </summary>
    [Fact]
    public void TheRunnerStartsTheMissionSetUpAheadAndContinuesTheOneRestoredAhead()
    {
        using var match = new RunnerTestMatch();
        ProfileStore.Entry profile = match.Launcher.Profile!;
        // With any earlier save gone, the mission continued below can only be the one this test
        // saves. File.Delete does not mind a missing file.
        File.Delete(Path.Combine(profile.Folder, ProfileStore.MissionFile));
        match.Launcher.Set(profile, false, "Kepler Ahead");
        StartAhead(match);

        SimulationRunner fresh = match.Add();

        Assert.False(match.Launcher.Ahead.IsPending);
        Assert.Equal("Kepler Ahead", fresh.PlanetName);
        match.Host.Step(40);
        fresh.SaveProfile(false);
        // Nothing steps between the save and this hash, so it describes the state that was saved.
        uint hash = fresh.Simulation!.ComputeStateHash();

        match.Launcher.Set(profile, true, null);
        StartAhead(match);
        SimulationRunner continued = match.Add();

        Assert.False(match.Launcher.Ahead.IsPending);
        Assert.Equal(40, continued.Simulation!.CurrentTick);
        Assert.Equal(hash, continued.Simulation.ComputeStateHash());
        Assert.Equal("Kepler Ahead", continued.PlanetName);
    }

    // The ground is painted ahead in the look guessed from the planet the save names; a save in another look (a
    // scene's own palette) must still come back in its own, as a plain restore brings it.
    [Theory]
    [InlineData(0)]
    [InlineData(424242)]
    public void ASaveRestoredAheadIsThePlainRestoreOfIt(int sceneLook)
    {
        using var match = new RunnerTestMatch();
        ProfileStore.Entry profile = match.Launcher.Profile!;
        File.Delete(Path.Combine(profile.Folder, ProfileStore.MissionFile));
        match.Launcher.Set(profile, false, "Kepler Ahead");
        SimulationRunner played = match.Add(r => r.PaletteSeed = sceneLook);
        match.Host.Step(40);
        played.SaveProfile(false);
        // The expected look is read back from the played runner, so the row that passes 0 compares
        // with whatever look that runner ended up with.
        int look = played.CaptureMission().PaletteSeed;

        match.Launcher.Set(profile, true, null);
        StartAhead(match);
        SimulationRunner ahead = match.Add();
        MissionSave aheadSave = ahead.CaptureMission();
        // Set without StartAhead leaves nothing pending, so the next runner has to restore the
        // same save by itself and gives the plain result to compare with. No step runs after
        // either restore, so both are still at the saved tick.
        match.Launcher.Set(profile, true, null);
        SimulationRunner plain = match.Add();
        MissionSave plainSave = plain.CaptureMission();

        Assert.Null(match.Launcher.Error);
        Assert.Equal(plain.Simulation!.ComputeStateHash(), ahead.Simulation!.ComputeStateHash());
        Assert.Equal(look, aheadSave.PaletteSeed);
        Assert.Equal(plainSave.PaletteSeed, aheadSave.PaletteSeed);
        Assert.Equal(plain.PlanetName, ahead.PlanetName);
        Assert.Equal(plain.LocalPlayer, ahead.LocalPlayer);
    }

    /// <summary>
    /// The launch recorded ahead wins over the runner's own settings: Beginner stays although the
    /// runner asks for Veteran.
    /// </summary>
    [Fact]
    public void AScratchLaunchRecordedAndSetUpAheadIsTheOneTheRunnerStarts()
    {
        using var match = new RunnerTestMatch();
        match.NewLauncher();
        match.Launcher.Data.Forget();
        match.Launcher.Data.LoadAhead();

        match.Launcher.Ahead.StartScratch(SimulationRunner.DefaultSeed, DifficultyLevel.Beginner);
        SimulationRunner runner = match.Add(r => r.StartDifficulty = DifficultyLevel.Veteran);

        Assert.False(match.Launcher.Ahead.IsPending);
        Assert.True(match.Launcher.Profile!.IsScratch);
        Assert.Equal(DifficultyLevel.Beginner, match.Launcher.Current.Difficulty); // recorded ahead: the runner's own is not asked for
        // The expected planet is drawn here from the same seed and stream, which shows that the
        // name depends on nothing else. The unchecked cast keeps the bits of a negative seed
        // instead of failing on it.
        string planet = PlanetNames.Random(new SimCore.DeterministicRandom(unchecked((uint)SimulationRunner.DefaultSeed), MissionLaunch.RandomPlanetStream));
        Assert.Equal(planet, runner.PlanetName);
        Assert.NotNull(runner.Simulation);
    }

    /// <summary>
    /// WaitForLaunch returns the reason for a refusal, or null once the launch is recorded. The
    /// refusal for Ghost leaves no profile, no pending mission and Generation 0, so the same
    /// launcher can then continue Rook.
    /// </summary>
    [Fact]
    public void ACommandLineContinueIsCheckedAndRestoredAheadAndARefusedOneChangesNothing()
    {
        using var match = new RunnerTestMatch();
        ProfileStore.Entry profile = match.Launcher.Profiles.Create("Rook", out _)!;
        uint hash = PlayAndSave(match, profile, 40);

        match.NewLauncher();
        match.Launcher.Data.Forget();
        match.Launcher.Data.LoadAhead();
        match.Launcher.Ahead.StartFromCommandLine("Ghost", resume: true, null);

        Assert.Equal("There is no profile called Ghost to continue.", match.Launcher.Ahead.WaitForLaunch());
        Assert.False(match.Launcher.Ahead.IsPending);
        Assert.Null(match.Launcher.Profile);
        Assert.Equal(0, match.Launcher.Current.Generation);

        match.Launcher.Ahead.StartFromCommandLine(profile.Name, resume: true, null);

        Assert.Null(match.Launcher.Ahead.WaitForLaunch());
        // Waiting for the launch does not take the mission: it stays pending until the runner is
        // added.
        Assert.True(match.Launcher.Ahead.IsPending);
        SimulationRunner continued = match.Add();
        Assert.False(match.Launcher.Ahead.IsPending);
        Assert.Equal(40, continued.Simulation!.CurrentTick);
        Assert.Equal(hash, continued.Simulation.ComputeStateHash());
    }

    // The save is read from the folder a profile of that name most likely has before the profiles are read: another
    // file there (a folder of no profile, the name's profile kept in "rook_2") must not be the one continued.
    [Fact]
    public void ACommandLineContinueRestoresItsProfilesOwnSaveWhereverItsFolderIs()
    {
        using var match = new RunnerTestMatch();
        ProfileStore.Entry first = match.Launcher.Profiles.Create("Rook", out _)!;
        PlayAndSave(match, first, 10);
        string likely = first.Folder;
        string elsewhere = likely + "_2";
        Directory.CreateDirectory(elsewhere);
        // Only the profile file and files whose names begin like it are moved. The 10-tick save
        // stays behind in the likely folder as the wrong one to continue, and the tick count
        // below, 40 and not 10, tells the two apart.
        foreach (string file in Directory.GetFiles(likely, ProfileStore.ProfileFile + "*"))
            File.Move(file, Path.Combine(elsewhere, Path.GetFileName(file)));
        // The profiles are listed again because the entry held in first still points to the old
        // folder.
        uint hash = PlayAndSave(match, match.Launcher.Profiles.All().Single(e => e.Name == "Rook"), 40);
        // Without the stray save still in place the rest of the test would prove nothing.
        Assert.True(File.Exists(Path.Combine(likely, ProfileStore.MissionFile)));

        SimulationRunner continued = ContinueFromCommandLine(match, "Rook");

        Assert.Equal(elsewhere, match.Launcher.Profile!.Folder);
        Assert.Equal(40, continued.Simulation!.CurrentTick);
        Assert.Equal(hash, continued.Simulation.ComputeStateHash());
    }

    /// <summary>
    /// The damage comes out only when the runner takes the result: StartAhead still finds the setup
    /// pending. The runner then has no simulation, is disabled and leaves the message in
    /// Launcher.Error. Only the start of the text is compared, as the details follow it.
    /// </summary>
    [Fact]
    public void ADamagedSaveRestoredAheadFailsAsItWouldHaveFailedInTheRunner()
    {
        using var match = new RunnerTestMatch(configure: r => r.SpawnDemoForces = false);
        ProfileStore.Entry profile = match.Launcher.Profile!;
        File.WriteAllText(Path.Combine(profile.Folder, ProfileStore.MissionFile), "{ broken");
        match.Launcher.Set(profile, true, null);
        StartAhead(match);

        SimulationRunner runner = match.Add();

        Assert.Null(runner.Simulation);
        Assert.False(runner.Enabled);
        Assert.StartsWith("Can't load the mission: the saved mission is damaged: ", match.Launcher.Error);
    }

    // The save is restored ahead before its profile is found: a restore that fails there is told as the runner tells it.
    [Fact]
    public void ASaveThatReadsButDoesNotRestoreFailsFromTheCommandLineAsInTheRunner()
    {
        using var match = new RunnerTestMatch();
        ProfileStore.Entry profile = match.Launcher.Profiles.Create("Rook", out _)!;
        PlayAndSave(match, profile, 10);
        string path = Path.Combine(profile.Folder, ProfileStore.MissionFile);
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"grass\"", "\"no_such_ground\"", StringComparison.Ordinal));
        // Guards the setup: the edited save must still be readable, so that the failure below
        // comes from restoring it and not from parsing it.
        Assert.NotNull(MissionSave.FromFile(File.ReadAllBytes(path)));

        // The plain path goes first, and its message becomes the expected text for the command
        // line path.
        match.Launcher.Set(profile, true, null);
        Assert.Null(match.Add().Simulation);
        string? inTheRunner = match.Launcher.Error;
        Assert.StartsWith("Can't load the mission: ", inTheRunner);

        SimulationRunner continued = ContinueFromCommandLine(match, "Rook");

        Assert.Null(continued.Simulation);
        Assert.False(continued.Enabled);
        Assert.Equal(inTheRunner, match.Launcher.Error);
    }

    // A new mission played in the profile for some ticks and saved; the state hash it was saved with.
    private static uint PlayAndSave(RunnerTestMatch match, ProfileStore.Entry profile, int ticks)
    {
        match.Launcher.Set(profile, false, "Kepler Ahead");
        SimulationRunner played = match.Add();
        match.Host.Step(ticks);
        played.SaveProfile(false);
        // Callers go on to move, edit or reopen the save, so it must be completely on disk before
        // this returns.
        match.Launcher.Profiles.WaitForWrites();
        return played.Simulation!.ComputeStateHash();
    }

    // As at a launch from the command line continuing the profile: the launch recorded and the save restored ahead,
    // then taken by the runner.
    private static SimulationRunner ContinueFromCommandLine(RunnerTestMatch match, string profileName)
    {
        match.NewLauncher();
        match.Launcher.Data.Forget();
        match.Launcher.Data.LoadAhead();
        match.Launcher.Ahead.StartFromCommandLine(profileName, resume: true, null);
        // A null here says only that the launch was recorded. The restore may still have failed,
        // which then shows on the runner that is returned.
        Assert.Null(match.Launcher.Ahead.WaitForLaunch());
        return match.Add();
    }

    // As at a launch from the command line: the data loads ahead and the launch is set up on it.
    private static void StartAhead(RunnerTestMatch match)
    {
        // Forgetting first makes LoadAhead load the data anew, and Start comes last because the
        // setup works on that data.
        match.Launcher.Data.Forget();
        match.Launcher.Data.LoadAhead();
        match.Launcher.Ahead.Start();
        // Makes the later checks that IsPending is false meaningful: there was something to take.
        Assert.True(match.Launcher.Ahead.IsPending);
    }
}
