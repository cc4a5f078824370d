namespace Rts.Simulation.Data;

/// <summary>A terrain type of the map's palette.</summary>
public class TerrainTypeDef : RtsDefinition
{
}
