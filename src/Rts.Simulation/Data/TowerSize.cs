namespace Rts.Simulation.Data;

/// <summary>The height of a tower or a wall.</summary>
public enum TowerSize
{
    Short = 0,
    Medium = 1,
    Tall = 2,
}
