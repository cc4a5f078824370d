namespace Rts.Simulation.Data;

/// <summary>An item that units can carry.</summary>
public class ItemDef : RtsDefinition
{
}
