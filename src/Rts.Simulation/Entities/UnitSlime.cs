using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>
/// A sized slime's body: its size with the strength and health given with it, the damage and speed factors that
/// follow from them, and its shield. The factors stay at 100 for anything never sized.
/// </summary>
public sealed class UnitSlime : IUnitPart
{
    private readonly Unit unit;

    /// <summary>The body of the unit, unsized, which keeps the speed factor.</summary>
    internal UnitSlime(Unit unit) => this.unit = unit;

    /// <summary>Slime size 1..5 once given.</summary>
    public int Size;

    /// <summary>Damage factor of a sized slime; held by the unit itself, which every shot it fires reads.</summary>
    public int DamagePercent
    {
        get => unit.SlimeDamagePercent;
        set => unit.SlimeDamagePercent = value;
    }

    /// <summary>Speed factor of a sized slime; held by the unit itself, whose speed reads it on every step of a walk.</summary>
    public int SpeedPercent
    {
        get => unit.SlimeSpeedPercent;
        set => unit.SlimeSpeedPercent = value;
    }

    /// <summary>Shield that absorbs damage before health; held by the unit itself, which every hit on it reads.</summary>
    public int Shield
    {
        get => unit.ShieldLeft;
        set => unit.ShieldLeft = value;
    }

    /// <summary>Full shield.</summary>
    public int ShieldMax;

    /// <summary>Strength factor given with the size.</summary>
    public int StrengthPercent = 100;

    /// <summary>Health factor given with the size.</summary>
    public int HealthPercent = 100;

    /// <summary>Adds the body; called only for a creature.</summary>
    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Size);
        hasher.Add(DamagePercent);
        hasher.Add(SpeedPercent);
        hasher.Add(Shield);
        hasher.Add(ShieldMax);
        hasher.Add(StrengthPercent);
        hasher.Add(HealthPercent);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.Size = Size;
        saved.Shield = Shield;
        saved.ShieldMax = ShieldMax;
        saved.Strength = StrengthPercent;
        saved.SlimeHealth = HealthPercent;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        // The damage and speed factors are not saved: the size gives them again.
        if (saved.Size > 0)
            unit.ApplySize(saved.Size, saved.Strength, saved.SlimeHealth);
        Shield = saved.Shield;
        ShieldMax = saved.ShieldMax;
    }
}
