using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A digging creature's burrowing: its phase, the ticks left in it, and its health when it last surfaced.</summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitBurrow : IUnitPart
{
    private readonly Unit unit;

    internal UnitBurrow(Unit unit) => this.unit = unit;

    /// <summary>Burrowing state of a digging creature; held by the unit itself, which every gun asks about.</summary>
    [Saved(10, Hash = 0, Known = "burrow phase")]
    public BurrowPhase Burrow
    {
        get => unit.Burrow;
        set => unit.Burrow = value;
    }

    /// <summary>Ticks left in the current burrow phase.</summary>
    [Saved(11, Hash = 1)]
    public int BurrowTicks;

    /// <summary>Health when the creature last surfaced.</summary>
    [Saved(12, Hash = 2)]
    public int SurfaceHealth;
}
