namespace Rts.Simulation;

/// <summary>The five difficulty levels a mission can be played at.</summary>
public enum DifficultyLevel
{
    /// <summary>Small map, little risk.</summary>
    Noob = 0,

    /// <summary>A bit more gold, late slime waves.</summary>
    Beginner = 1,

    /// <summary>The game as tuned.</summary>
    Regular = 2,

    /// <summary>Bigger map, a hard opponent.</summary>
    Experienced = 3,

    /// <summary>Big map, high risk.</summary>
    Veteran = 4,
}
