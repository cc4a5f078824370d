using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A miner's digging: what it mines, where, and how far the next whole unit has come.</summary>
public sealed class UnitMining : IUnitPart
{
    /// <summary>The resource the miner works.</summary>
    public ResourceType MiningType;

    /// <summary>Dig progress toward the next whole unit, thousandths.</summary>
    public int DigMilli;

    /// <summary>Id of the deposit or mine being worked.</summary>
    public int DigTargetId;

    /// <summary>Tick of the last dig step.</summary>
    public int DigTick = -100;

    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add((int)MiningType);
        hasher.Add(DigMilli);
        hasher.Add(DigTargetId);
        hasher.Add(DigTick);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.MiningType = MiningType;
        saved.DigMilli = DigMilli;
        saved.DigTargetId = DigTargetId;
        saved.DigTick = DigTick;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        MiningType = Snapshots.Known(saved.MiningType, "resource");
        DigMilli = saved.DigMilli;
        DigTargetId = saved.DigTargetId;
        DigTick = saved.DigTick;
    }
}
