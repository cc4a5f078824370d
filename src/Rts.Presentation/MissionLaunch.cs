using Rts.Simulation;
using Rts.Simulation.Map;
using Rts.Simulation.Save;

namespace Rts.Presentation;

/// <summary>
/// One launch of a mission, as the menu (or the command line) hands it to the match: the profile, whether it continues
/// the saved mission, and a new mission's planet, difficulty, sector and challenge.
/// </summary>
public sealed record MissionLaunch
{
    /// <summary>Name of the menu scene.</summary>
    public const string MenuScene = "Menu";

    /// <summary>Name of the match scene.</summary>
    public const string GameScene = "Bootstrap";

    /// <summary>Stream of the random planet name of a match scene opened without the menu.</summary>
    public const ulong RandomPlanetStream = 54;

    /// <summary>Profile the mission is played in; the menu returns to it.</summary>
    public ProfileStore.Entry? Profile { get; init; }

    /// <summary>The launch continues the profile's saved mission.</summary>
    public bool Continue { get; init; }

    /// <summary>Planet of a new mission (none for a continue).</summary>
    public string? PlanetName { get; init; }

    /// <summary>Difficulty of a new mission.</summary>
    public DifficultyLevel Difficulty { get; init; } = DifficultyLevel.Regular;

    /// <summary>Sector of the planet; none when the planet is outside any sector.</summary>
    public string? SectorName { get; init; }

    /// <summary>Sector level, 1 to 26.</summary>
    public int SectorLevel { get; init; } = 1;

    /// <summary>The mission is a challenge.</summary>
    public bool IsChallenge { get; init; }

    /// <summary>Modifiers of a challenge.</summary>
    public ChallengeModifier ChallengeModifiers { get; init; }

    /// <summary>Which launch of the running game this is; a match saves only while its launch is the latest.</summary>
    public int Generation { get; init; }
}
