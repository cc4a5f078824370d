using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A miner's digging: what it mines, where, and how far the next whole unit has come.</summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitMining : IUnitPart
{
    /// <summary>The resource the miner works.</summary>
    [Saved(19, Hash = 0, Known = "resource")]
    public ResourceType MiningType;

    /// <summary>Dig progress toward the next whole unit, thousandths.</summary>
    [Saved(20, Hash = 1)]
    public int DigMilli;

    /// <summary>Id of the deposit or mine being worked.</summary>
    [Saved(21, Hash = 2)]
    public int DigTargetId;

    /// <summary>Tick of the last dig step.</summary>
    [Saved(22, Hash = 3)]
    public int DigTick = -100;
}
