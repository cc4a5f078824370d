using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>
/// Repair bookkeeping: a damaged unit's trip to be repaired with the orders it put aside, a repair unit's help at a
/// factory, and the target a guarding or repairing unit gave up on.
/// </summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitRepair : IUnitPart
{
    /// <summary>On a trip to be repaired.</summary>
    [Saved(5, Hash = 0)]
    public bool RepairTrip;

    /// <summary>An entity a guarding or repairing unit gave up on.</summary>
    [Saved(6, Hash = 1)]
    public int GuardGiveUpId;

    /// <summary>Until when it stays given up.</summary>
    [Saved(7, Hash = 2)]
    public int GuardGiveUpUntil;

    /// <summary>The factory a repair unit assists.</summary>
    [Saved(8, Hash = 3)]
    public int AssistFactoryId;

    /// <summary>Tick of its last assist step.</summary>
    [Saved(9, Hash = 4, Missing = -100)]
    public int AssistTick = -100;

    /// <summary>Where the repair trip goes.</summary>
    [Saved(13, Hash = 0, Group = "Trip")]
    public WorldPos RepairAt;

    /// <summary>Orders put aside for a repair trip and given back after it.</summary>
    [Saved(14, Hash = 1, Group = "Trip")]
    internal readonly OrderList ResumeOrders = new(null, 0);
}
