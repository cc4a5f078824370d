using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A digging creature's burrowing: its phase, the ticks left in it, and its health when it last surfaced.</summary>
public sealed class UnitBurrow : IUnitPart
{
    private readonly Unit unit;

    internal UnitBurrow(Unit unit) => this.unit = unit;

    /// <summary>Burrowing state of a digging creature; held by the unit itself, which every gun asks about.</summary>
    public BurrowPhase Burrow
    {
        get => unit.Burrow;
        set => unit.Burrow = value;
    }

    /// <summary>Ticks left in the current burrow phase.</summary>
    public int BurrowTicks;

    /// <summary>Health when the creature last surfaced.</summary>
    public int SurfaceHealth;

    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add((int)Burrow);
        hasher.Add(BurrowTicks);
        hasher.Add(SurfaceHealth);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.Burrow = Burrow;
        saved.BurrowTicks = BurrowTicks;
        saved.SurfaceHealth = SurfaceHealth;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        Burrow = Snapshots.Known(saved.Burrow, "burrow phase");
        BurrowTicks = saved.BurrowTicks;
        SurfaceHealth = saved.SurfaceHealth;
    }
}
