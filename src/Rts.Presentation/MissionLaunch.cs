using Platform.Core;
using Rts.Simulation;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Presentation;

/// <summary>
/// The launch handed from the menu to the match scene (profile, planet, difficulty, sector, challenge), and the error
/// or notice the match hands back to the menu. Lives for the whole process.
/// </summary>
public static class MissionLaunch
{
    /// <summary>Name of the menu scene.</summary>
    public const string MenuScene = "Menu";

    /// <summary>Name of the match scene.</summary>
    public const string GameScene = "Bootstrap";

    /// <summary>Stream of the random planet name of a match scene opened without the menu.</summary>
    public const ulong RandomPlanetStream = 54;

    // The record belongs to the running game: a scene load keeps it, and a second game in the same process (a test
    // beside another) keeps its own.
    private static readonly PerEngine<Record> PerGame = new();

    private static Record Game => PerGame.Value;

    /// <summary>Profile of the last launch; the menu returns to it.</summary>
    public static ProfileStore.Entry? Profile
    {
        get => Game.Profile;
        set => Game.Profile = value;
    }

    /// <summary>The launch continues the profile's saved mission.</summary>
    public static bool Continue
    {
        get => Game.Continue;
        set => Game.Continue = value;
    }

    /// <summary>Planet of a new mission (none for a continue).</summary>
    public static string? PlanetName
    {
        get => Game.PlanetName;
        set => Game.PlanetName = value;
    }

    /// <summary>Difficulty of a new mission.</summary>
    public static DifficultyLevel Difficulty
    {
        get => Game.Difficulty;
        set => Game.Difficulty = value;
    }

    /// <summary>Sector of the planet; none when the planet is outside any sector.</summary>
    public static string? SectorName
    {
        get => Game.SectorName;
        set => Game.SectorName = value;
    }

    /// <summary>Sector level, 1 to 26.</summary>
    public static int SectorLevel
    {
        get => Game.SectorLevel;
        set => Game.SectorLevel = value;
    }

    /// <summary>The mission is a challenge.</summary>
    public static bool IsChallenge
    {
        get => Game.IsChallenge;
        set => Game.IsChallenge = value;
    }

    /// <summary>Modifiers of a challenge.</summary>
    public static ChallengeModifier ChallengeModifiers
    {
        get => Game.ChallengeModifiers;
        set => Game.ChallengeModifiers = value;
    }

    /// <summary>Text of the last launch failure, for the menu.</summary>
    public static string? Error
    {
        get => Game.Error;
        set => Game.Error = value;
    }

    /// <summary>An informational text for the menu (the player left a planet by rocket).</summary>
    public static string? Notice
    {
        get => Game.Notice;
        set => Game.Notice = value;
    }

    /// <summary>Counts launches; a match runner saves only while this still has the value it started under.</summary>
    public static int Generation
    {
        get => Game.Generation;
        set => Game.Generation = value;
    }

    /// <summary>Records a launch; a real profile becomes the last used one. Notice, difficulty and sector stay.</summary>
    public static void Set(ProfileStore.Entry? profile, bool resume, string? planet)
    {
        Profile = profile;
        Continue = resume;
        PlanetName = planet;
        IsChallenge = false;
        ChallengeModifiers = ChallengeModifier.None;
        Error = null;
        Generation++;
        if (profile != null && !profile.IsScratch)
            ProfileStore.LastUsed = profile.Name;
    }

    /// <summary>Starts a new mission in the match scene; false, with nothing changed, while the profile holds a saved mission.</summary>
    public static bool StartNew(ProfileStore.Entry profile, string? planetName, DifficultyLevel difficulty,
        string? sectorName, int sectorLevel)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.HasMission)
            return false;
        Set(profile, false, PlanetNames.Clean(planetName));
        Difficulty = difficulty;
        SectorName = Sectors.Clean(sectorName);
        SectorLevel = Sectors.Clamp(sectorLevel);
        Scenes.Load(GameScene);
        return true;
    }

    /// <summary>Starts a challenge: a new mission at Veteran with modifiers.</summary>
    public static bool StartChallenge(ProfileStore.Entry profile, string? planetName, string? sectorName, int sectorLevel,
        ChallengeModifier modifiers)
    {
        if (!StartNew(profile, planetName, DifficultyLevel.Veteran, sectorName, sectorLevel))
            return false;
        IsChallenge = true;
        ChallengeModifiers = modifiers;
        return true;
    }

    /// <summary>Continues the profile's saved mission in the match scene.</summary>
    public static void ContinueMission(ProfileStore.Entry profile)
    {
        Set(profile, true, null);
        Scenes.Load(GameScene);
    }

    /// <summary>
    /// Records the launch of a match opened from the command line in a named profile, made when missing: continues its
    /// saved mission, or starts a new one on the planet (null: a random one). Returns the reason for the player, with
    /// nothing changed, when the profile can't be made, has no mission to continue, or holds a saved mission a new
    /// match would overwrite.
    /// </summary>
    public static string? SetFromCommandLine(string? profileName, bool resume, string? planet)
    {
        ProfileStore.Entry? profile;
        if (profileName == null)
        {
            string? last = ProfileStore.LastUsed;
            profile = ProfileStore.All().FirstOrDefault(e => string.Equals(e.Name, last, StringComparison.Ordinal));
            if (profile == null)
                return resume ? "There is no last used profile to continue: name one with --profile." : null;
        }
        else
        {
            string? cleaned = PlayerProfile.CleanName(profileName);
            profile = ProfileStore.All().FirstOrDefault(e => string.Equals(e.Name, cleaned, StringComparison.OrdinalIgnoreCase));
            if (profile == null)
            {
                if (resume)
                    return "There is no profile called " + profileName + " to continue.";
                profile = ProfileStore.Create(profileName, out string? error);
                if (profile == null)
                    return error;
            }
        }

        if (resume && !profile.HasMission)
            return "The profile " + profile.Name + " has no saved mission to continue.";
        if (!resume && profile.HasMission)
            return "The profile " + profile.Name + " holds a saved mission: continue it (--continue) or finish it first.";
        string? planetName = resume ? null : PlanetNames.Clean(planet) ??
            PlanetNames.Random(new DeterministicRandom(unchecked((uint)SimulationRunner.DefaultSeed), RandomPlanetStream));
        Set(profile, resume, planetName);
        return null;
    }

    /// <summary>Goes back to the menu scene.</summary>
    public static void ToMenu() => Scenes.Load(MenuScene);

    /// <summary>
    /// Fills the record for a match scene opened without the menu: the scratch profile and a random planet drawn from
    /// the seed. Nothing when a profile is already set.
    /// </summary>
    public static void EnsureSet(int seed, DifficultyLevel difficulty)
    {
        if (Profile != null)
            return;
        var random = new DeterministicRandom(unchecked((uint)seed), RandomPlanetStream);
        Set(ProfileStore.Scratch(), false, PlanetNames.Random(random));
        Difficulty = difficulty;
        SectorName = null;
        SectorLevel = 1;
    }

    /// <summary>Puts the record back as at process start (tests, and a fresh start of the game).</summary>
    internal static void Reset()
    {
        Profile = null;
        Continue = false;
        PlanetName = null;
        Difficulty = DifficultyLevel.Regular;
        SectorName = null;
        SectorLevel = 1;
        IsChallenge = false;
        ChallengeModifiers = ChallengeModifier.None;
        Error = null;
        Notice = null;
        Generation = 0;
    }

    // What one running game's launch record holds.
    private sealed class Record
    {
        public ProfileStore.Entry? Profile;

        public bool Continue;

        public string? PlanetName;

        public DifficultyLevel Difficulty = DifficultyLevel.Regular;

        public string? SectorName;

        public int SectorLevel = 1;

        public bool IsChallenge;

        public ChallengeModifier ChallengeModifiers;

        public string? Error;

        public string? Notice;

        public int Generation;
    }
}
