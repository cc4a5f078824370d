using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A transport's automatic hauling between mines and the refinery.</summary>
public sealed class UnitHauling : IUnitPart
{
    /// <summary>The transport hauls on its own.</summary>
    public bool AutoHauling;

    /// <summary>The mine it loaded at last.</summary>
    public int LastHaulMineId;

    /// <summary>An automatic haul round is finished.</summary>
    public bool HaulLoadDone;

    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(AutoHauling);
        hasher.Add(LastHaulMineId);
        hasher.Add(HaulLoadDone);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.AutoHauling = AutoHauling;
        saved.HaulLoadDone = HaulLoadDone;
        saved.LastHaulMineId = LastHaulMineId;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        AutoHauling = saved.AutoHauling;
        LastHaulMineId = saved.LastHaulMineId;
        HaulLoadDone = saved.HaulLoadDone;
    }
}
