using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>
/// A sized slime's body: its size with the strength and health given with it, the damage and speed factors that
/// follow from them, and its shield. The factors stay at 100 for anything never sized.
/// </summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitSlime : IUnitPart
{
    private readonly Unit unit;

    /// <summary>The body of the unit, unsized, which keeps the speed factor.</summary>
    internal UnitSlime(Unit unit) => this.unit = unit;

    /// <summary>Slime size 1..5 once given.</summary>
    [Saved(42, Hash = 0, Restored = false)]
    public int Size;

    /// <summary>Damage factor of a sized slime; held by the unit itself, which every shot it fires reads.</summary>
    [Hashed(1)]
    public int DamagePercent
    {
        get => unit.SlimeDamagePercent;
        set => unit.SlimeDamagePercent = value;
    }

    /// <summary>Speed factor of a sized slime; held by the unit itself, whose speed reads it on every step of a walk.</summary>
    [Hashed(2)]
    public int SpeedPercent
    {
        get => unit.SlimeSpeedPercent;
        set => unit.SlimeSpeedPercent = value;
    }

    /// <summary>Shield that absorbs damage before health; held by the unit itself, which every hit on it reads.</summary>
    [Saved(43, Hash = 3)]
    public int Shield
    {
        get => unit.ShieldLeft;
        set => unit.ShieldLeft = value;
    }

    /// <summary>Full shield.</summary>
    [Saved(44, Hash = 4)]
    public int ShieldMax;

    /// <summary>Strength factor given with the size.</summary>
    [Saved(45, Name = "Strength", Hash = 5, Missing = 100, Restored = false)]
    public int StrengthPercent = 100;

    /// <summary>Health factor given with the size.</summary>
    [Saved(46, Name = "SlimeHealth", Hash = 6, Missing = 100, Restored = false)]
    public int HealthPercent = 100;

    // The damage and speed factors are not saved: the size gives them again, before the shield is put back.
    partial void Restoring(UnitSave saved, Snapshots.Resolver resolver)
    {
        if (saved.Size > 0)
            unit.ApplySize(saved.Size, saved.Strength, saved.SlimeHealth);
    }
}
