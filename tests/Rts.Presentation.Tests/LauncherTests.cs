/*
 * Checks how a Launcher turns each way of starting a match into its Current state, a profile and a
 * scene change. The starts covered are opening the match scene directly, a new mission, a
 * challenge, a continued mission and the command line. Current.Generation counts accepted
 * launches, so a refused one is recognised by a count still at 0. Scene changes only happen on a
 * host step, so tests step the host before they read the active scene.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests;

public class LauncherTests : IDisposable
{
    private readonly PresentationTestHost host = new();
    /// <summary>
    /// Not readonly, because one test replaces it to stand for a second run of the program.
    /// </summary>
    private Launcher launcher = new();

    public LauncherTests()
    {
        // Empty builders let a scene become active by name without any game or menu being built.
        Scenes.Register(MissionLaunch.GameScene, () => { });
        Scenes.Register(MissionLaunch.MenuScene, () => { });
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void OpeningTheMatchSceneDirectlyGivesTheScratchProfileAndTheSamePlanetForTheSameSeed()
    {
        launcher.EnsureSet(20260927, DifficultyLevel.Experienced);
        string first = launcher.Current.PlanetName!;

        Assert.True(launcher.Profile!.IsScratch);
        Assert.False(string.IsNullOrEmpty(first));
        Assert.Equal(DifficultyLevel.Experienced, launcher.Current.Difficulty);
        Assert.Null(launcher.Current.SectorName);
        Assert.Equal(1, launcher.Current.SectorLevel);
        Assert.Equal(1, launcher.Current.Generation);
        // The scratch profile must not be remembered, or a later continue would pick it as the
        // last used one.
        Assert.Null(launcher.Profiles.LastUsed);

        // Something is already set, so this call with another seed and difficulty must change
        // nothing, and the generation stays at 1.
        launcher.EnsureSet(1, DifficultyLevel.Beginner);
        Assert.Equal(1, launcher.Current.Generation);

        // A new launcher has nothing set, so an equal name here can only come from the seed.
        launcher = new Launcher();
        launcher.EnsureSet(20260927, DifficultyLevel.Experienced);
        Assert.Equal(first, launcher.Current.PlanetName);
    }

    /// <summary>
    /// Names are trimmed, runs of spaces inside them become one, and a blank name becomes null. The
    /// level is held between 1 and 26, so 40 gives 26 and 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData("   ", null, "", null, 40, 26)]
    [InlineData("  New   Eden ", "New Eden", " Orion  Arm ", "Orion Arm", 0, 1)]
    [InlineData("Kepler", "Kepler", null, null, 7, 7)]
    public void ANewMissionRecordsTheCleanedPlanetAndSectorAndTheClampedLevel(string planet, string? expectedPlanet,
        string? sector, string? expectedSector, int level, int expectedLevel)
    {
        var profile = launcher.Profiles.Create("Nia", out _)!;
        // The notice is set before the start to show that an accepted launch leaves it in place.
        launcher.Notice = "You left Kepler on the rocket.";

        Assert.True(launcher.StartNew(profile, planet, DifficultyLevel.Beginner, sector, level));

        Assert.Equal(expectedPlanet, launcher.Current.PlanetName);
        Assert.Equal(expectedSector, launcher.Current.SectorName);
        Assert.Equal(expectedLevel, launcher.Current.SectorLevel);
        Assert.False(launcher.Current.Continue);
        Assert.Equal("Nia", launcher.Profiles.LastUsed);
        Assert.Equal("You left Kepler on the rocket.", launcher.Notice);

        // The start only asks for the game scene, and this step carries the change out.
        host.Host.Step();
        Assert.Equal(MissionLaunch.GameScene, Scenes.ActiveName);
    }

    [Fact]
    public void ANewMissionIsRefusedWhileTheProfileHoldsASavedMission()
    {
        var profile = launcher.Profiles.Create("Oda", out _)!;
        // A saved mission on disk is what blocks both kinds of start, since a new one would
        // compete with it for the same profile.
        profile.TrySaveMission(MissionSave.FromJson(ProfileTestFiles.Mission("Held")), out _);
        launcher.Error = "old error";

        Assert.False(launcher.StartNew(profile, "Kepler", DifficultyLevel.Beginner, null, 1));
        Assert.False(launcher.StartChallenge(profile, "Kepler", null, 1, ChallengeModifier.NoTowers));

        Assert.Equal(0, launcher.Current.Generation);
        // A refusal returns false and leaves the error text as it was, so a caller has to act on
        // the return value.
        Assert.Equal("old error", launcher.Error);
        // Had a scene change been asked for, this step would have carried it out.
        host.Host.Step();
        Assert.Equal("", Scenes.ActiveName);
    }

    [Fact]
    public void AChallengeAlwaysRunsAtVeteranWithItsModifiers()
    {
        var profile = launcher.Profiles.Create("Pip", out _)!;

        // StartChallenge takes no difficulty, and the modifiers are flags that can be combined.
        Assert.True(launcher.StartChallenge(profile, "Kepler", null, 3,
            ChallengeModifier.NoTowers | ChallengeModifier.ThickFog));

        Assert.True(launcher.Current.IsChallenge);
        Assert.Equal(ChallengeModifier.NoTowers | ChallengeModifier.ThickFog, launcher.Current.ChallengeModifiers);
        Assert.Equal(DifficultyLevel.Veteran, launcher.Current.Difficulty);

        // Continuing replaces the whole launch state: the challenge flag, modifiers and planet
        // name must not leak over from the launch before, and the generation goes up to 2.
        launcher.ContinueMission(profile);
        Assert.False(launcher.Current.IsChallenge);
        Assert.Equal(ChallengeModifier.None, launcher.Current.ChallengeModifiers);
        Assert.True(launcher.Current.Continue);
        Assert.Null(launcher.Current.PlanetName);
        Assert.Equal(2, launcher.Current.Generation);
    }

    [Fact]
    public void ACommandLineMatchIsPlayedInTheNamedProfileMadeWhenMissing()
    {
        // Null means the launch was accepted, while a refusal returns its reason as text.
        Assert.Null(launcher.SetFromCommandLine("Rook", resume: false, "  New   Eden "));

        Assert.Equal("Rook", launcher.Profile!.Name);
        Assert.False(launcher.Profile.IsScratch);
        Assert.False(launcher.Current.Continue);
        Assert.Equal("New Eden", launcher.Current.PlanetName);
        Assert.Equal("Rook", launcher.Profiles.LastUsed);
        Assert.Single(launcher.Profiles.All());

        // Without a planet the match takes the same one every time, as a match opened without the menu does.
        Assert.Null(launcher.SetFromCommandLine("rook", resume: false, null));
        string? planet = launcher.Current.PlanetName;
        Assert.False(string.IsNullOrEmpty(planet));
        Assert.Null(launcher.SetFromCommandLine("Rook", resume: false, null));
        Assert.Equal(planet, launcher.Current.PlanetName);
        // Profile names match whatever their case: "rook" found the existing Rook instead of
        // making a second profile.
        Assert.Single(launcher.Profiles.All());
    }

    /// <summary>
    /// The rows cover no name with nothing last used, an unknown name, a continue without a save,
    /// and a new mission over a save. The first row also relies on Create not marking the profile
    /// as last used.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, "There is no last used profile to continue: name one with --profile.")]
    [InlineData("Ghost", true, false, "There is no profile called Ghost to continue.")]
    [InlineData("Rook", true, false, "The profile Rook has no saved mission to continue.")]
    [InlineData("Rook", false, true, "The profile Rook holds a saved mission: continue it (--continue) or finish it first.")]
    public void ACommandLineLaunchThatCannotBeDoneIsRefusedWithNothingChanged(string? name, bool resume, bool saved,
        string reason)
    {
        var profile = launcher.Profiles.Create("Rook", out _)!;
        string mission = Path.Combine(profile.Folder, ProfileStore.MissionFile);
        if (saved)
            File.WriteAllText(mission, "{}");

        Assert.Equal(reason, launcher.SetFromCommandLine(name, resume, "Kepler"));

        // The checks come before any change: no profile is selected, the save stays on disk, and
        // Ghost is not created by asking to continue it.
        Assert.Null(launcher.Profile);
        Assert.Equal(0, launcher.Current.Generation);
        Assert.Equal(saved, File.Exists(mission));
        Assert.Single(launcher.Profiles.All());
    }

    [Theory]
    [InlineData("Rook")]
    [InlineData(null)]
    public void ACommandLineContinueOpensTheSavedMissionOfTheNamedOrLastUsedProfile(string? name)
    {
        var profile = launcher.Profiles.Create("Rook", out _)!;
        File.WriteAllText(Path.Combine(profile.Folder, ProfileStore.MissionFile), "{}");
        // Create does not set this, and the null case has no other way to find the profile.
        launcher.Profiles.LastUsed = "Rook";

        Assert.Null(launcher.SetFromCommandLine(name, resume: true, null));

        Assert.True(launcher.Current.Continue);
        Assert.Equal("Rook", launcher.Profile!.Name);
        // A continued mission carries no planet name in the launch state.
        Assert.Null(launcher.Current.PlanetName);
    }
}
