using Rts.Simulation.Map;

namespace Rts.Simulation.Save;

/// <summary>
/// What a new mission is started from: the planet, its difficulty and sector, how many play and who is at the
/// controls, whether it is a challenge, and the profile the player brings (none for a scratch start).
/// </summary>
public sealed record NewMission
{
    /// <summary>Name of the planet; its seed, traits, biome and hazards all come from it.</summary>
    public string? PlanetName { get; init; }

    /// <summary>Difficulty of the mission.</summary>
    public DifficultyLevel Difficulty { get; init; } = DifficultyLevel.Regular;

    /// <summary>Sector of the planet; none when the planet is outside any sector.</summary>
    public string? SectorName { get; init; }

    /// <summary>Sector level, 1 to 26.</summary>
    public int SectorLevel { get; init; } = 1;

    /// <summary>Usual number of players before the planet's traits change it.</summary>
    public int PlayerCount { get; init; } = 2;

    /// <summary>Id of the player at the controls; every other player in the game may get a rival commander.</summary>
    public int LocalPlayer { get; init; }

    /// <summary>The mission is a challenge with <see cref="ChallengeModifiers"/>.</summary>
    public bool IsChallenge { get; init; }

    /// <summary>Modifiers of a challenge.</summary>
    public ChallengeModifier ChallengeModifiers { get; init; }

    /// <summary>The mission gets bases, wildlife, objectives and rivals; false leaves the map empty.</summary>
    public bool PlaceForces { get; init; } = true;

    /// <summary>Every other player still in the game gets a rival commander.</summary>
    public bool OthersAreRivals { get; init; } = true;

    /// <summary>The profile played: its planet records shape the map and its upgrades the player's base.</summary>
    public PlayerProfile? Profile { get; init; }
}
