using Platform.Core;
using Rts.Simulation;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Presentation;

/// <summary>
/// The running game's launches: the launch the menu last handed the match, the error or notice the match hands back
/// to the menu, and the mission set up ahead for a launch. The game owns one and hands it to both scenes.
/// </summary>
public sealed class Launcher
{
    /// <summary>A launcher with no launch yet, over game data and a profile store of its own.</summary>
    public Launcher()
        : this(new CoreData(), new ProfileStore())
    {
    }

    /// <summary>
    /// A launcher with no launch yet whose missions are set up ahead from the game's data, in the game's profiles.
    /// </summary>
    public Launcher(CoreData data, ProfileStore profiles)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Profiles = profiles ?? throw new ArgumentNullException(nameof(profiles));
        Ahead = new MissionAhead(this);
    }

    /// <summary>The game's definitions, which the missions launched are set up from.</summary>
    public CoreData Data { get; }

    /// <summary>The game's profiles, which the missions are launched in.</summary>
    public ProfileStore Profiles { get; }

    /// <summary>The latest launch (an empty one before the first).</summary>
    public MissionLaunch Current { get; private set; } = new();

    /// <summary>Profile of the latest launch; the menu returns to it.</summary>
    public ProfileStore.Entry? Profile => Current.Profile;

    /// <summary>Text of the last launch failure, for the menu.</summary>
    public string? Error { get; set; }

    /// <summary>An informational text for the menu (the player left a planet by rocket).</summary>
    public string? Notice { get; set; }

    /// <summary>The mission set up on the thread pool for the latest launch.</summary>
    public MissionAhead Ahead { get; }

    /// <summary>Records a launch; a real profile becomes the last used one. Notice, difficulty and sector stay.</summary>
    public void Set(ProfileStore.Entry? profile, bool resume, string? planet)
    {
        Current = Current with
        {
            Profile = profile,
            Continue = resume,
            PlanetName = planet,
            IsChallenge = false,
            ChallengeModifiers = ChallengeModifier.None,
            Generation = Current.Generation + 1,
        };
        Error = null;
        if (profile != null && !profile.IsScratch)
            Profiles.LastUsed = profile.Name;
    }

    /// <summary>Starts a new mission in the match scene; false, with nothing changed, while the profile holds a saved mission.</summary>
    public bool StartNew(ProfileStore.Entry profile, string? planetName, DifficultyLevel difficulty, string? sectorName,
        int sectorLevel) => StartNew(profile, planetName, difficulty, sectorName, sectorLevel, ChallengeModifier.None, false);

    /// <summary>Starts a challenge: a new mission at Veteran with modifiers.</summary>
    public bool StartChallenge(ProfileStore.Entry profile, string? planetName, string? sectorName, int sectorLevel,
        ChallengeModifier modifiers) =>
        StartNew(profile, planetName, DifficultyLevel.Veteran, sectorName, sectorLevel, modifiers, true);

    private bool StartNew(ProfileStore.Entry profile, string? planetName, DifficultyLevel difficulty, string? sectorName,
        int sectorLevel, ChallengeModifier modifiers, bool challenge)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.HasMission)
            return false;
        Set(profile, false, PlanetNames.Clean(planetName));
        Current = Current with
        {
            Difficulty = difficulty,
            SectorName = Sectors.Clean(sectorName),
            SectorLevel = Sectors.Clamp(sectorLevel),
            IsChallenge = challenge,
            ChallengeModifiers = modifiers,
        };
        Scenes.Load(MissionLaunch.GameScene);
        return true;
    }

    /// <summary>Continues the profile's saved mission in the match scene.</summary>
    public void ContinueMission(ProfileStore.Entry profile)
    {
        Set(profile, true, null);
        Scenes.Load(MissionLaunch.GameScene);
    }

    /// <summary>
    /// Records the launch of a match opened from the command line in a named profile, made when missing: continues its
    /// saved mission, or starts a new one on the planet (null: a random one). Returns the reason for the player, with
    /// nothing changed, when the profile can't be made, has no mission to continue, or holds a saved mission a new
    /// match would overwrite.
    /// </summary>
    public string? SetFromCommandLine(string? profileName, bool resume, string? planet)
    {
        ProfileStore.Entry? profile;
        if (profileName == null)
        {
            string? last = Profiles.LastUsed;
            profile = Profiles.All().FirstOrDefault(e => string.Equals(e.Name, last, StringComparison.Ordinal));
            if (profile == null)
                return resume ? "There is no last used profile to continue: name one with --profile." : null;
        }
        else
        {
            string? cleaned = PlayerProfile.CleanName(profileName);
            profile = Profiles.All().FirstOrDefault(e => string.Equals(e.Name, cleaned, StringComparison.OrdinalIgnoreCase));
            if (profile == null)
            {
                if (resume)
                    return "There is no profile called " + profileName + " to continue.";
                profile = Profiles.Create(profileName, out string? error);
                if (profile == null)
                    return error;
            }
        }

        if (resume && !profile.HasMission)
            return "The profile " + profile.Name + " has no saved mission to continue.";
        if (!resume && profile.HasMission)
            return "The profile " + profile.Name + " holds a saved mission: continue it (--continue) or finish it first.";
        string? planetName = resume ? null : PlanetNames.Clean(planet) ??
            PlanetNames.Random(new DeterministicRandom(unchecked((uint)SimulationRunner.DefaultSeed), MissionLaunch.RandomPlanetStream));
        Set(profile, resume, planetName);
        return null;
    }

    /// <summary>Goes back to the menu scene.</summary>
    public static void ToMenu() => Scenes.Load(MissionLaunch.MenuScene);

    /// <summary>
    /// Fills the launch of a match scene opened without the menu: the scratch profile and a random planet drawn from
    /// the seed. Nothing when a profile is already set.
    /// </summary>
    public void EnsureSet(int seed, DifficultyLevel difficulty)
    {
        if (Current.Profile != null)
            return;
        var random = new DeterministicRandom(unchecked((uint)seed), MissionLaunch.RandomPlanetStream);
        Set(Profiles.Scratch(), false, PlanetNames.Random(random));
        Current = Current with { Difficulty = difficulty, SectorName = null, SectorLevel = 1 };
    }
}
