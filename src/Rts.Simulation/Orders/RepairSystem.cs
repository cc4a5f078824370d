using Rts.Simulation.Entities;

namespace Rts.Simulation.Orders;

/// <summary>Sends idle repair units to mend the most damaged vehicle nearby.</summary>
public class RepairSystem : ISimSystem
{
    /// <summary>Every idle, unstunned repair unit of a player looks for a patient on its staggered tick.</summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var all = sim.Roles.Repairers(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit unit || unit.IsDestroyed || !unit.CanRepair || unit.Orders.Count > 0 || unit.Owner < 0 ||
                unit.IsStunned || unit.Repair.RepairTrip || ((long)sim.CurrentTick + unit.Id) % RepairRules.IntervalTicks != 0)
            {
                continue;
            }

            Unit? patient = RepairRules.MostDamagedNearby(sim, unit);
            if (patient != null)
                OrderSystem.Give(unit, Order.Repair(patient.Id), false);
        }
    }
}
