namespace Rts.Simulation.Data;

/// <summary>A wildlife creature type.</summary>
public class CreatureDef : RtsDefinition
{
}
