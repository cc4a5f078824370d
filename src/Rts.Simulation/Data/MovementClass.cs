namespace Rts.Simulation.Data;

/// <summary>How a unit moves: terrain speeds, slopes and its pathfinding layer.</summary>
public enum MovementClass
{
    Wheeled = 0,
    Tracked = 1,
    Hover = 2,
    Legged = 3,
    Air = 4,
    Walker = 5,
}
