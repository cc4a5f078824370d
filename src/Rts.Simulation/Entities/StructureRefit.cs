using Rts.Simulation.Save;

namespace Rts.Simulation.Entities;

/// <summary>A tower's change of ammunition or turret under way.</summary>
[SavedIn(typeof(StructureSave))]
public sealed partial class StructureRefit
{
    /// <summary>Ticks left of an ammunition change.</summary>
    [Saved(13, Hash = 0)]
    public int AmmoChangeLeft;

    /// <summary>Ticks left of a turret change.</summary>
    [Saved(14, Hash = 1)]
    public int TurretChangeLeft;
}
