using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A creature's healing of others and its own regeneration, with the fractions carried between ticks.</summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitHealing : IUnitPart
{
    /// <summary>The unit a healing creature tends.</summary>
    [Saved(35, Hash = 0)]
    public int HealTargetId;

    /// <summary>Tick of its last heal.</summary>
    [Saved(36, Hash = 1)]
    public int HealTick = -100;

    /// <summary>Healing carried over, thousandths.</summary>
    [Saved(37, Hash = 2)]
    public int HealMilli;

    /// <summary>Regeneration carried over, thousandths.</summary>
    [Saved(38, Hash = 3)]
    public int RegenMilli;
}
