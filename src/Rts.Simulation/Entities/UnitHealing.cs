using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A creature's healing of others and its own regeneration, with the fractions carried between ticks.</summary>
public sealed class UnitHealing : IUnitPart
{
    /// <summary>The unit a healing creature tends.</summary>
    public int HealTargetId;

    /// <summary>Tick of its last heal.</summary>
    public int HealTick = -100;

    /// <summary>Healing carried over, thousandths.</summary>
    public int HealMilli;

    /// <summary>Regeneration carried over, thousandths.</summary>
    public int RegenMilli;

    /// <summary>Adds the healing; called only for a creature.</summary>
    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(HealTargetId);
        hasher.Add(HealTick);
        hasher.Add(HealMilli);
        hasher.Add(RegenMilli);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.HealTargetId = HealTargetId;
        saved.HealTick = HealTick;
        saved.HealMilli = HealMilli;
        saved.RegenMilli = RegenMilli;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        HealTargetId = saved.HealTargetId;
        HealTick = saved.HealTick;
        HealMilli = saved.HealMilli;
        RegenMilli = saved.RegenMilli;
    }
}
