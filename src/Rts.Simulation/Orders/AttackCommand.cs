using System.Globalization;
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Orders;

/// <summary>Orders the armed units of the selection to attack one visible enemy target.</summary>
public sealed class AttackCommand : UnitGroupCommand
{
    /// <summary>The entity to attack.</summary>
    public int TargetId;

    /// <summary>Append the attack to each unit's orders instead of replacing them.</summary>
    public bool Queue;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Entities.TryGet(TargetId, out var target) || !DamageRules.IsTargetable(target))
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "entity {0} can't be attacked.", TargetId));
            return;
        }

        if (target.Owner == PlayerId)
        {
            sim.RejectCommand(this, "can't attack your own units.");
            return;
        }

        if (!sim.Visibility.CanSee(PlayerId, target))
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "entity {0} is not visible.", TargetId));
            return;
        }

        List<Unit> armed = ResolveUnits(sim);
        armed.RemoveAll(static u => !u.IsArmed);
        if (armed.Count == 0)
        {
            sim.RejectCommand(this, "no armed units to attack with.");
            return;
        }

        foreach (var unit in armed)
            OrderSystem.Give(sim, unit, Order.Attack(TargetId), Queue);
    }
}
