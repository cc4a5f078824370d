namespace Rts.Simulation.Data;

/// <summary>A kind of scenery: deposits, rocks, wrecks, pools and decorations.</summary>
public class SceneryDef : RtsDefinition
{
}
