namespace Rts.Simulation.Data;

/// <summary>A building type.</summary>
public class StructureDef : RtsDefinition
{
    /// <summary>Built only as the result of another structure's upgrade, never by builders.</summary>
    public bool UpgradeOnly;

    /// <summary>Placed at the start of a mission only; builders may build it only to replace a lost headquarters.</summary>
    public bool StartOnly;
}
