namespace Rts.Simulation.AI;

/// <summary>How strongly a rival commander plays.</summary>
public enum AiDifficulty
{
    /// <summary>Slow thinking, late and big waves.</summary>
    Easy = 0,

    /// <summary>The rival as tuned.</summary>
    Normal = 1,

    /// <summary>Fast thinking, frequent waves.</summary>
    Hard = 2,
}
