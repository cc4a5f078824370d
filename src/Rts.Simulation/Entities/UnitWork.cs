using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>Where a builder or repair unit works, and its progress on the road stretch it lays.</summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitWork : IUnitPart
{
    /// <summary>Where the unit is working.</summary>
    [Saved(24, Hash = 0)]
    public WorldPos WorkAt;

    /// <summary>Tick of the last work step.</summary>
    [Saved(25, Hash = 1, Missing = -100)]
    public int WorkTick = -100;

    /// <summary>Road work done on the current road stretch.</summary>
    [Saved(40, Hash = 2)]
    public int RoadWork;

    /// <summary>The current road stretch is paid for.</summary>
    [Saved(41, Hash = 3)]
    public bool RoadPaid;
}
