using System.Globalization;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Orders;

/// <summary>Sends the selected repair units to mend one of the player's damaged units.</summary>
public sealed class RepairCommand : UnitGroupCommand
{
    /// <summary>The unit to mend.</summary>
    public int TargetId;

    /// <summary>Append the order instead of replacing the units' orders.</summary>
    public bool Queue;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Entities.TryGet(TargetId, out Entity? e) || e is not Unit target || target.Owner != PlayerId ||
            target.IsDestroyed)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "entity {0} is not one of your units.", TargetId));
            return;
        }

        if (target.Health >= target.MaxHealth)
        {
            sim.RejectCommand(this, target.Template.Name + " isn't damaged.");
            return;
        }

        List<Unit> repairers = ResolveUnits(sim);
        repairers.RemoveAll(u => !u.CanRepair || ReferenceEquals(u, target));
        if (repairers.Count == 0)
        {
            sim.RejectCommand(this, "no repair units selected.");
            return;
        }

        foreach (Unit unit in repairers)
            OrderSystem.Give(sim, unit, Order.Repair(TargetId), Queue);
    }
}
