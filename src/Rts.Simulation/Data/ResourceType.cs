namespace Rts.Simulation.Data;

/// <summary>A resource that deposits hold and miners dig.</summary>
public enum ResourceType
{
    None = 0,
    Mineral = 1,
    Gold = 2,
}
