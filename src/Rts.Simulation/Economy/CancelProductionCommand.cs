using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Economy;

/// <summary>Removes one entry of a factory queue; a paid entry is refunded in full and its progress is lost.</summary>
public sealed class CancelProductionCommand : StructureCommand
{
    /// <summary>The queue position, 0 for the head.</summary>
    public int Index;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? factory = Resolve(sim);
        if (factory?.Production is not { } queue)
            return;
        if (Index < 0 || Index >= queue.Items.Count)
        {
            sim.RejectCommand(this, "no such queue entry.");
            return;
        }

        ProductionItem item = queue.Items[Index];
        if (item.Paid)
            sim.Players[PlayerId].RefundMineral(item.Cost);
        queue.Items.RemoveAt(Index);

        // A unit waiting here for this refit is sent off its refit order.
        if (item.IsRefit && sim.Entities.TryGet(item.RefitUnitId, out Entity? e) && e is Unit unit
            && unit.Owner == PlayerId && unit.OrderQueue.Count > 0
            && unit.OrderQueue[0].Type == OrderType.Refit && unit.OrderQueue[0].TargetId == factory.Id)
        {
            OrderSystem.Stop(sim, unit);
        }
    }
}
