using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>One queued order of a unit.</summary>
[SaveRecord]
public sealed class OrderSave
{
    /// <summary>Kind of order.</summary>
    public OrderType Type;

    /// <summary>Target position in subunits.</summary>
    public WorldPos Target;

    /// <summary>Target entity id, or the order's number argument (a road order's road index + 1).</summary>
    public int TargetId;
}
