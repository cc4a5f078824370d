/*
 * Checks how MissionLaunch records what the game scene is to play, whether the launch comes from
 * the menu, from the command line or from opening the match scene directly. Its state and that of
 * ProfileStore are static, so the constructor and Dispose reset the launch around each test.
 * Accepted launches raise Generation, while refused ones must leave the profile, the Generation
 * and the error text as they were. Launches from the menu also switch the scene, which shows after
 * the host has stepped.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests;

public class MissionLaunchTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// scenes are registered.
    /// </summary>
    private readonly PresentationTestHost host = new();

    /// <summary>
    /// The scenes are registered with empty builders: a test needs only the name of the active
    /// scene, not its contents.
    /// </summary>
    public MissionLaunchTests()
    {
        MissionLaunch.Reset();
        Scenes.Register(MissionLaunch.GameScene, () => { });
        Scenes.Register(MissionLaunch.MenuScene, () => { });
    }

    public void Dispose()
    {
        MissionLaunch.Reset();
        host.Dispose();
    }

    /// <summary>
    /// EnsureSet fills in a launch only when none is set: the second call, with another seed and
    /// difficulty, leaves Generation at 1. After a Reset the first seed gives the first planet
    /// again. The scratch profile is not remembered as the last used one.
    /// </summary>
    [Fact]
    public void OpeningTheMatchSceneDirectlyGivesTheScratchProfileAndTheSamePlanetForTheSameSeed()
    {
        MissionLaunch.EnsureSet(20260927, DifficultyLevel.Experienced);
        string first = MissionLaunch.PlanetName!;

        Assert.True(MissionLaunch.Profile!.IsScratch);
        Assert.False(string.IsNullOrEmpty(first));
        Assert.Equal(DifficultyLevel.Experienced, MissionLaunch.Difficulty);
        Assert.Null(MissionLaunch.SectorName);
        Assert.Equal(1, MissionLaunch.SectorLevel);
        Assert.Equal(1, MissionLaunch.Generation);
        Assert.Null(ProfileStore.LastUsed);

        MissionLaunch.EnsureSet(1, DifficultyLevel.Beginner);
        Assert.Equal(1, MissionLaunch.Generation);

        MissionLaunch.Reset();
        MissionLaunch.EnsureSet(20260927, DifficultyLevel.Experienced);
        Assert.Equal(first, MissionLaunch.PlanetName);
    }

    /// <summary>
    /// Names are trimmed and inner runs of spaces become one, so "  New   Eden " is kept as "New
    /// Eden", while a blank name becomes null. The level is held within 1 to 26: 40 gives 26, 0
    /// gives 1 and 7 stays.
    /// </summary>
    [Theory]
    [InlineData("   ", null, "", null, 40, 26)]
    [InlineData("  New   Eden ", "New Eden", " Orion  Arm ", "Orion Arm", 0, 1)]
    [InlineData("Kepler", "Kepler", null, null, 7, 7)]
    public void ANewMissionRecordsTheCleanedPlanetAndSectorAndTheClampedLevel(string planet, string? expectedPlanet,
        string? sector, string? expectedSector, int level, int expectedLevel)
    {
        var profile = ProfileStore.Create("Nia", out _)!;
        // Set before the launch to show that starting a mission does not clear the notice.
        MissionLaunch.Notice = "You left Kepler on the rocket.";

        Assert.True(MissionLaunch.StartNew(profile, planet, DifficultyLevel.Beginner, sector, level));

        Assert.Equal(expectedPlanet, MissionLaunch.PlanetName);
        Assert.Equal(expectedSector, MissionLaunch.SectorName);
        Assert.Equal(expectedLevel, MissionLaunch.SectorLevel);
        Assert.False(MissionLaunch.Continue);
        Assert.Equal("Nia", ProfileStore.LastUsed);
        Assert.Equal("You left Kepler on the rocket.", MissionLaunch.Notice);

        // The scene change takes effect in a host step, not inside StartNew.
        host.Host.Step();
        Assert.Equal(MissionLaunch.GameScene, Scenes.ActiveName);
    }

    /// <summary>
    /// Both ways to start are refused, so a saved mission can't be replaced by a new one. The old
    /// error text has to survive, and the step at the end shows that no scene change was left
    /// waiting.
    /// </summary>
    [Fact]
    public void ANewMissionIsRefusedWhileTheProfileHoldsASavedMission()
    {
        var profile = ProfileStore.Create("Oda", out _)!;
        profile.TrySaveMission(MissionSave.FromJson(ProfileTestFiles.Mission("Held")), out _);
        MissionLaunch.Error = "old error";

        Assert.False(MissionLaunch.StartNew(profile, "Kepler", DifficultyLevel.Beginner, null, 1));
        Assert.False(MissionLaunch.StartChallenge(profile, "Kepler", null, 1, ChallengeModifier.NoTowers));

        Assert.Equal(0, MissionLaunch.Generation);
        Assert.Equal("old error", MissionLaunch.Error);
        host.Host.Step();
        Assert.Equal("", Scenes.ActiveName);
    }

    /// <summary>
    /// StartChallenge takes no difficulty, and the launch comes out as Veteran.
    /// </summary>
    [Fact]
    public void AChallengeAlwaysRunsAtVeteranWithItsModifiers()
    {
        var profile = ProfileStore.Create("Pip", out _)!;

        Assert.True(MissionLaunch.StartChallenge(profile, "Kepler", null, 3,
            ChallengeModifier.NoTowers | ChallengeModifier.ThickFog));

        Assert.True(MissionLaunch.IsChallenge);
        Assert.Equal(ChallengeModifier.NoTowers | ChallengeModifier.ThickFog, MissionLaunch.ChallengeModifiers);
        Assert.Equal(DifficultyLevel.Veteran, MissionLaunch.Difficulty);

        // Continuing must wipe what the challenge left behind, its modifiers and its planet, or
        // the continued mission would seem to be a challenge. It counts as a second launch, hence
        // Generation 2.
        MissionLaunch.ContinueMission(profile);
        Assert.False(MissionLaunch.IsChallenge);
        Assert.Equal(ChallengeModifier.None, MissionLaunch.ChallengeModifiers);
        Assert.True(MissionLaunch.Continue);
        Assert.Null(MissionLaunch.PlanetName);
        Assert.Equal(2, MissionLaunch.Generation);
    }

    /// <summary>
    /// Null means that the launch was accepted. The first call creates the profile; the later ones
    /// find it, "rook" as well as "Rook", so names are matched without regard to case and no second
    /// profile appears.
    /// </summary>
    [Fact]
    public void ACommandLineMatchIsPlayedInTheNamedProfileMadeWhenMissing()
    {
        Assert.Null(MissionLaunch.SetFromCommandLine("Rook", resume: false, "  New   Eden "));

        Assert.Equal("Rook", MissionLaunch.Profile!.Name);
        Assert.False(MissionLaunch.Profile.IsScratch);
        Assert.False(MissionLaunch.Continue);
        Assert.Equal("New Eden", MissionLaunch.PlanetName);
        Assert.Equal("Rook", ProfileStore.LastUsed);
        Assert.Single(ProfileStore.All());

        // Without a planet the match takes the same one every time, as a match opened without the menu does.
        Assert.Null(MissionLaunch.SetFromCommandLine("rook", resume: false, null));
        string? planet = MissionLaunch.PlanetName;
        Assert.False(string.IsNullOrEmpty(planet));
        Assert.Null(MissionLaunch.SetFromCommandLine("Rook", resume: false, null));
        Assert.Equal(planet, MissionLaunch.PlanetName);
        Assert.Single(ProfileStore.All());
    }

    /// <summary>
    /// Each row breaks one condition: no name and no last used profile, an unknown name, nothing
    /// saved to continue, or a save in the way of a new mission. The first row also shows that
    /// creating a profile does not make it the last used one.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, "There is no last used profile to continue: name one with --profile.")]
    [InlineData("Ghost", true, false, "There is no profile called Ghost to continue.")]
    [InlineData("Rook", true, false, "The profile Rook has no saved mission to continue.")]
    [InlineData("Rook", false, true, "The profile Rook holds a saved mission: continue it (--continue) or finish it first.")]
    public void ACommandLineLaunchThatCannotBeDoneIsRefusedWithNothingChanged(string? name, bool resume, bool saved,
        string reason)
    {
        var profile = ProfileStore.Create("Rook", out _)!;
        string mission = Path.Combine(profile.Folder, ProfileStore.MissionFile);
        // Whether the mission file exists is what decides here, so an empty JSON object is enough.
        if (saved)
            File.WriteAllText(mission, "{}");

        Assert.Equal(reason, MissionLaunch.SetFromCommandLine(name, resume, "Kepler"));

        Assert.Null(MissionLaunch.Profile);
        Assert.Equal(0, MissionLaunch.Generation);
        Assert.Equal(saved, File.Exists(mission));
        // A refused continue for Ghost must not create that profile.
        Assert.Single(ProfileStore.All());
    }

    /// <summary>
    /// With no name given, the last used profile is continued.
    /// </summary>
    [Theory]
    [InlineData("Rook")]
    [InlineData(null)]
    public void ACommandLineContinueOpensTheSavedMissionOfTheNamedOrLastUsedProfile(string? name)
    {
        var profile = ProfileStore.Create("Rook", out _)!;
        File.WriteAllText(Path.Combine(profile.Folder, ProfileStore.MissionFile), "{}");
        // Set by hand because ProfileStore.Create does not do it, and the row without a name
        // depends on it.
        ProfileStore.LastUsed = "Rook";

        Assert.Null(MissionLaunch.SetFromCommandLine(name, resume: true, null));

        Assert.True(MissionLaunch.Continue);
        Assert.Equal("Rook", MissionLaunch.Profile!.Name);
        // No planet is recorded for a continued mission.
        Assert.Null(MissionLaunch.PlanetName);
    }
}
