using System.Globalization;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Economy;

/// <summary>Sends the selected transports to haul from one of the player's finished mines until it is spent.</summary>
public sealed class HaulCommand : UnitGroupCommand
{
    /// <summary>The mine to haul from.</summary>
    public int TargetId;

    /// <summary>Append the order to each transport's orders instead of replacing them.</summary>
    public bool Queue;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Entities.TryGet(TargetId, out var target) || !HaulRules.IsMine(target, PlayerId))
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture,
                "entity {0} is not one of your finished mines.", TargetId));
            return;
        }

        List<Unit> transports = ResolveUnits(sim);
        transports.RemoveAll(static u => !u.CanHaul);
        if (transports.Count == 0)
        {
            sim.RejectCommand(this, "no transports selected.");
            return;
        }

        foreach (var transport in transports)
        {
            OrderSystem.Give(sim, transport, Order.Haul(TargetId), Queue);
            transport.Hauling.AutoHauling = false;
            transport.Hauling.HaulLoadDone = false;
        }
    }
}
