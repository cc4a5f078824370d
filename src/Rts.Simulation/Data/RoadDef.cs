namespace Rts.Simulation.Data;

/// <summary>A road type that builders can lay on the map.</summary>
public class RoadDef : RtsDefinition
{
}
