namespace Rts.Simulation.Data;

/// <summary>A unit template from the data: the parts a ready-made unit type is built from.</summary>
public class UnitTemplateDef : RtsDefinition
{
}
