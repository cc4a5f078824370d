using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>What weapons and hazards have done to a unit for a while: stunned, slowed or blinded.</summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitConditions : IUnitPart
{
    private readonly Unit unit;
    private int stunImmuneTicks;

    /// <summary>The conditions of the unit, none to begin with.</summary>
    internal UnitConditions(Unit unit) => this.unit = unit;

    /// <summary>Ticks of stun left; held by the unit itself, which every step asks whether it is stunned.</summary>
    [Saved(47, Hash = 0)]
    public int StunTicks
    {
        get => unit.StunTicks;
        set => unit.StunTicks = Started(unit.StunTicks, value);
    }

    /// <summary>Ticks during which a new stun is refused.</summary>
    [Saved(48, Hash = 1)]
    public int StunImmuneTicks
    {
        get => stunImmuneTicks;
        set => stunImmuneTicks = Started(stunImmuneTicks, value);
    }

    /// <summary>Ticks of slowing left; held by the unit itself, whose speed reads it on every step of a walk.</summary>
    [Saved(49, Hash = 2)]
    public int SlowTicks
    {
        get => unit.SlowTicks;
        set => unit.SlowTicks = Started(unit.SlowTicks, value);
    }

    /// <summary>Speed percent taken away while slowed.</summary>
    [Saved(50, Hash = 3)]
    public int SlowPercent;

    /// <summary>Ticks of blindness left.</summary>
    [Saved(51, Hash = 4)]
    public int BlindTicks
    {
        get => unit.BlindTicks;
        set => unit.BlindTicks = Started(unit.BlindTicks, value);
    }

    /// <summary>Whether any condition or the stun immunity is counting down.</summary>
    internal bool Any => unit.StunTicks > 0 || stunImmuneTicks > 0 || unit.SlowTicks > 0 || unit.BlindTicks > 0;

    // A condition that starts is told to the lists, which keep the units with conditions for the step that wears
    // them off.
    private int Started(int before, int value)
    {
        if (value > 0 && before <= 0)
            unit.RoleLists?.NoteConditioned(unit);
        return value;
    }

    /// <summary>Slows for the ticks: the stronger slowing and the longer duration win.</summary>
    internal void Slow(int ticks, int percent)
    {
        if (SlowTicks > 0)
            percent = Math.Max(SlowPercent, percent);
        SlowPercent = percent;
        SlowTicks = Math.Max(SlowTicks, ticks);
    }

    /// <summary>Stuns for the ticks; refused while stunned or immune, so a stun never stacks or extends.</summary>
    internal bool Stun(int ticks)
    {
        if (StunTicks > 0 || StunImmuneTicks > 0)
            return false;
        StunTicks = ticks;
        return true;
    }
}
