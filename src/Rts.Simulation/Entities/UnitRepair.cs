using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>
/// Repair bookkeeping: a damaged unit's trip to be repaired with the orders it put aside, a repair unit's help at a
/// factory, and the target a guarding or repairing unit gave up on.
/// </summary>
public sealed class UnitRepair : IUnitPart
{
    /// <summary>On a trip to be repaired.</summary>
    public bool RepairTrip;

    /// <summary>An entity a guarding or repairing unit gave up on.</summary>
    public int GuardGiveUpId;

    /// <summary>Until when it stays given up.</summary>
    public int GuardGiveUpUntil;

    /// <summary>The factory a repair unit assists.</summary>
    public int AssistFactoryId;

    /// <summary>Tick of its last assist step.</summary>
    public int AssistTick = -100;

    /// <summary>Where the repair trip goes.</summary>
    public WorldPos RepairAt;

    /// <summary>Orders put aside for a repair trip and given back after it.</summary>
    internal readonly OrderList ResumeOrders = new(null, 0);

    /// <summary>Adds the trip flag and the guard and assist bookkeeping.</summary>
    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(RepairTrip);
        hasher.Add(GuardGiveUpId);
        hasher.Add(GuardGiveUpUntil);
        hasher.Add(AssistFactoryId);
        hasher.Add(AssistTick);
    }

    /// <summary>Adds where the trip goes and the orders put aside; the state hash takes them after the burrowing.</summary>
    internal void AddTripToHash(ref StateHasher hasher)
    {
        hasher.Add(RepairAt.X);
        hasher.Add(RepairAt.Y);
        Unit.AddOrders(ref hasher, ResumeOrders);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.RepairTrip = RepairTrip;
        saved.GuardGiveUpId = GuardGiveUpId;
        saved.GuardGiveUpUntil = GuardGiveUpUntil;
        saved.AssistFactoryId = AssistFactoryId;
        saved.AssistTick = AssistTick;
        saved.RepairAt = RepairAt;
        Snapshots.CaptureOrders(ResumeOrders, saved.ResumeOrders ??= new List<OrderSave>());
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        RepairTrip = saved.RepairTrip;
        GuardGiveUpId = saved.GuardGiveUpId;
        GuardGiveUpUntil = saved.GuardGiveUpUntil;
        AssistFactoryId = saved.AssistFactoryId;
        AssistTick = saved.AssistTick;
        RepairAt = saved.RepairAt;
        Snapshots.RestoreOrders(saved.ResumeOrders, ResumeOrders, "ResumeOrders");
    }
}
