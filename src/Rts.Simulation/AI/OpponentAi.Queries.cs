using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>The unit's current order is a refit.</summary>
    public static bool IsRefitting(Unit u)
    {
        ArgumentNullException.ThrowIfNull(u);
        return u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Refit;
    }

    /// <summary>The unit is in the attack wave.</summary>
    internal bool InWave(int id) => wave.Contains(id);

    /// <summary>The unit has had an order in the current think.</summary>
    internal bool OrderedThisThink(int id) => orderedThisThink.Contains(id);

    /// <summary>Notes that the unit has had an order in the current think, so later phases leave it be.</summary>
    internal void MarkOrdered(int id) => orderedThisThink.Add(id);
}
