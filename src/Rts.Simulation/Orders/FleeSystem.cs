using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Orders;

/// <summary>
/// Unarmed units that were just hit flee home; badly hurt ones put their orders aside, take a repair trip to the
/// nearest factory and take their old orders up again once healed.
/// </summary>
public class FleeSystem : ISimSystem
{
    /// <summary>A fleeing unit closer than this to home stays put.</summary>
    public const int HomeTiles = 4;

    /// <summary>Below this share of full health a hit unit takes a repair trip.</summary>
    public const int RepairBelowPercent = 50;

    /// <summary>A unit counts as just hit for this many ticks after the damage.</summary>
    public const int RecentHitTicks = 2;

    /// <summary>A unit on a repair trip heads for a factory again every this many ticks.</summary>
    public const int RetryTicks = 50;

    /// <summary>One pass over the unarmed units of the players: repair trips, then fleeing from fresh hits.</summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var all = sim.Roles.Unarmed(sim);
        for (int i = 0; i < all.Count; i++)
        {
            // The armed, most of an army, are passed over on what the unit itself holds, before its parts are read.
            if (all[i] is not Unit unit || unit.IsDestroyed || unit.Owner < 0 || unit.IsArmed || unit.Wild.Creature != null)
                continue;
            if (unit.Repair.RepairTrip)
            {
                UpdateRepairTrip(sim, unit);
                continue;
            }

            if (unit.IsStunned || (long)sim.CurrentTick - unit.LastHitTick > RecentHitTicks)
                continue;
            bool guarding = unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.Guard;
            if ((long)unit.Health * 100 < (long)unit.MaxHealth * RepairBelowPercent)
            {
                if (StartRepairTrip(sim, unit) || guarding)
                    continue;
            }
            else if (guarding)
            {
                // A guard stays with its charge.
                continue;
            }

            if (Home(sim, unit) is not WorldPos home)
                continue;
            if (unit.Position.DistanceTo(home) <= HomeTiles * 256)
                continue;
            if (unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.Move && unit.Orders[0].Target == home)
                continue;
            OrderSystem.Give(sim, unit, Order.Move(home), false);
        }
    }

    /// <summary>
    /// Where the unit's owner is at home: its first finished headquarters, else its finished structure nearest to the
    /// unit; none without a finished structure.
    /// </summary>
    public static WorldPos? Home(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        Structure? nearest = null;
        long best = long.MaxValue;
        var all = sim.Logistics.StructuresOwnedBy(sim, unit.Owner);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure s || s.IsDestroyed || s.Owner != unit.Owner || !s.IsComplete)
                continue;
            if (s.Def.Kind == StructureKind.Headquarters)
                return s.Position;
            long d = unit.Position.DistanceSquaredTo(s.Position);
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }

        return nearest?.Position;
    }

    /// <summary>The owner's finished, standing factory nearest to the unit, or none.</summary>
    public static Structure? NearestFactory(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        Structure? nearest = null;
        long best = long.MaxValue;
        var all = sim.Logistics.StructuresOwnedBy(sim, unit.Owner);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure s || s.IsDestroyed || s.Owner != unit.Owner || !s.IsComplete ||
                s.Def.Kind != StructureKind.Factory)
            {
                continue;
            }

            long d = unit.Position.DistanceSquaredTo(s.Position);
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }

        return nearest;
    }

    /// <summary>
    /// Puts the unit's orders aside and sends it to the nearest factory for repair (or lets it stand where it is
    /// when already in the factory's reach); false when the owner has no factory.
    /// </summary>
    public static bool StartRepairTrip(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        Structure? factory = NearestFactory(sim, unit);
        if (factory == null)
            return false;
        unit.Repair.ResumeOrders.Clear();
        unit.Repair.ResumeOrders.AddRange(unit.Orders);
        unit.Repair.RepairTrip = true;
        if (FactoryRepair.InReach(unit, factory))
        {
            unit.Repair.RepairAt = unit.Position;
            if (unit.Orders.Count > 0)
                OrderSystem.Give(sim, unit, Order.Move(unit.Position), false);
        }
        else
        {
            GoTo(sim, unit, factory);
        }

        return true;
    }

    /// <summary>Sends the unit to the point of the factory's footprint nearest to it.</summary>
    public static void GoTo(GameSimulation sim, Unit unit, Structure factory)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(factory);
        unit.Repair.RepairAt = Construction.ClosestPoint(unit.Position, factory);
        OrderSystem.Give(sim, unit, Order.Move(unit.Repair.RepairAt), false);
    }

    /// <summary>
    /// One tick of a repair trip: another order ends it and drops the old ones; the unit waits to be healed, heading
    /// for the nearest factory again now and then; healed, or with no factory left, it takes its old orders up again.
    /// </summary>
    public static void UpdateRepairTrip(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Orders.Count > 0 && !(unit.Orders[0].Type == OrderType.Move && unit.Orders[0].Target == unit.Repair.RepairAt))
        {
            EndRepairTrip(sim, unit, false);
            return;
        }

        if (unit.Health >= unit.MaxHealth)
        {
            EndRepairTrip(sim, unit, true);
            return;
        }

        if (unit.Orders.Count > 0 || unit.IsStunned)
            return;
        Structure? factory = NearestFactory(sim, unit);
        if (factory == null)
        {
            EndRepairTrip(sim, unit, true);
            return;
        }

        if (FactoryRepair.InReach(unit, factory) || sim.CurrentTick % RetryTicks != unit.Id % RetryTicks)
            return;
        GoTo(sim, unit, factory);
    }

    /// <summary>Ends the repair trip, giving the put-aside orders back in their order when resuming.</summary>
    public static void EndRepairTrip(GameSimulation sim, Unit unit, bool resume)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        unit.Repair.RepairTrip = false;
        if (resume)
        {
            for (int k = 0; k < unit.Repair.ResumeOrders.Count; k++)
                OrderSystem.Give(sim, unit, unit.Repair.ResumeOrders[k], k > 0);
        }

        unit.Repair.ResumeOrders.Clear();
    }
}
