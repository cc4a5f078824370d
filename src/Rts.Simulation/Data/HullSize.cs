namespace Rts.Simulation.Data;

/// <summary>A hull's size class.</summary>
public enum HullSize
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
