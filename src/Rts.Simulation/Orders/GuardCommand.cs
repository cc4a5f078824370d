using System.Globalization;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Orders;

/// <summary>
/// Tells the selected units to guard one of the player's units or buildings: armed units and repair units always,
/// builders only a building, transports only a miner.
/// </summary>
public sealed class GuardCommand : UnitGroupCommand
{
    /// <summary>The charge: the unit or structure to guard.</summary>
    public int TargetId;

    /// <summary>Append the order instead of replacing the units' orders.</summary>
    public bool Queue;

    /// <summary>
    /// Passes on the guards of a unit that is itself told to guard: every guard order of the owner's other units
    /// (the new charge's own aside) that names <paramref name="from"/> now names <paramref name="to"/>; a guard whose
    /// current order that was starts over, its walk and ordered targets reset.
    /// </summary>
    public static void HandOver(GameSimulation sim, Unit from, int to)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(from);
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit other || other.IsDestroyed || other.Owner != from.Owner || ReferenceEquals(other, from) ||
                other.Id == to)
            {
                continue;
            }

            OrderList orders = other.Orders;
            for (int k = 0; k < orders.Count; k++)
            {
                if (orders[k].Type != OrderType.Guard || orders[k].TargetId != from.Id)
                    continue;
                orders[k] = Order.Guard(to);
                if (k != 0)
                    continue;
                other.Movement.Reset();
                foreach (var weapon in other.Weapons)
                    weapon.ForcedTargetId = 0;
            }
        }
    }

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Entities.TryGet(TargetId, out Entity? charge) || charge.Owner != PlayerId || charge is not (Unit or Structure))
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture,
                "entity {0} is not one of your units or buildings.", TargetId));
            return;
        }

        bool miner = charge is Unit { CanMine: true };
        bool building = charge is Structure;
        List<Unit> guards = ResolveUnits(sim);
        guards.RemoveAll(u => ReferenceEquals(u, charge) ||
                              !(u.IsArmed || u.CanRepair || (building && u.CanBuild) || (miner && u.CanHaul)));
        if (guards.Count == 0)
        {
            sim.RejectCommand(this, miner ? "no armed units, repair units or transports to guard with."
                : building ? "no armed units, repair units or builders to guard with."
                : "no armed units or repair units to guard with.");
            return;
        }

        foreach (Unit guard in guards)
            HandOver(sim, guard, TargetId);
        foreach (Unit guard in guards)
            OrderSystem.Give(sim, guard, Order.Guard(TargetId), Queue);
    }
}
