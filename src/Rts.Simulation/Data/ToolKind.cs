namespace Rts.Simulation.Data;

/// <summary>What a tool does.</summary>
public enum ToolKind
{
    Construct = 0,
    Mine = 1,
    Sense = 2,
    Repair = 3,
    Haul = 4,
}
