using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>What weapons and hazards have done to a unit for a while: stunned, slowed or blinded.</summary>
public sealed class UnitConditions : IUnitPart
{
    /// <summary>Ticks of stun left.</summary>
    public int StunTicks;

    /// <summary>Ticks during which a new stun is refused.</summary>
    public int StunImmuneTicks;

    /// <summary>Ticks of slowing left.</summary>
    public int SlowTicks;

    /// <summary>Speed percent taken away while slowed.</summary>
    public int SlowPercent;

    /// <summary>Ticks of blindness left.</summary>
    public int BlindTicks;

    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(StunTicks);
        hasher.Add(StunImmuneTicks);
        hasher.Add(SlowTicks);
        hasher.Add(SlowPercent);
        hasher.Add(BlindTicks);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.StunTicks = StunTicks;
        saved.StunImmuneTicks = StunImmuneTicks;
        saved.SlowTicks = SlowTicks;
        saved.SlowPercent = SlowPercent;
        saved.BlindTicks = BlindTicks;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        BlindTicks = saved.BlindTicks;
        StunTicks = saved.StunTicks;
        StunImmuneTicks = saved.StunImmuneTicks;
        SlowTicks = saved.SlowTicks;
        SlowPercent = saved.SlowPercent;
    }
}
