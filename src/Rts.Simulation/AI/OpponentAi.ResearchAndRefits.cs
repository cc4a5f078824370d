using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>The unit is on its way to be refitted, or being refitted: its current order is a refit.</summary>
    internal static bool IsRefitting(Unit u) => u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Refit;
}
