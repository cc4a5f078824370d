namespace Rts.Simulation.Save;

/// <summary>How a mission ended for the local player, as the lifetime statistics count it.</summary>
public enum MissionOutcome
{
    /// <summary>The match is over with the local player as its winner.</summary>
    Won = 0,

    /// <summary>The local player was beaten.</summary>
    Lost = 1,

    /// <summary>The local player left the mission on a rocket.</summary>
    Left = 2,
}
