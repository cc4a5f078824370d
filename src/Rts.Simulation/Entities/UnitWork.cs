using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>Where a builder or repair unit works, and its progress on the road stretch it lays.</summary>
public sealed class UnitWork : IUnitPart
{
    /// <summary>Where the unit is working.</summary>
    public WorldPos WorkAt;

    /// <summary>Tick of the last work step.</summary>
    public int WorkTick = -100;

    /// <summary>Road work done on the current road stretch.</summary>
    public int RoadWork;

    /// <summary>The current road stretch is paid for.</summary>
    public bool RoadPaid;

    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(WorkAt.X);
        hasher.Add(WorkAt.Y);
        hasher.Add(WorkTick);
        hasher.Add(RoadWork);
        hasher.Add(RoadPaid);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.WorkAt = WorkAt;
        saved.WorkTick = WorkTick;
        saved.RoadWork = RoadWork;
        saved.RoadPaid = RoadPaid;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        WorkAt = saved.WorkAt;
        WorkTick = saved.WorkTick;
        RoadWork = saved.RoadWork;
        RoadPaid = saved.RoadPaid;
    }
}
