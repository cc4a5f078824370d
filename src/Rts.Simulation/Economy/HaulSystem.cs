using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Economy;

/// <summary>
/// Unloads transports and off-duty miners that stand next to a drop-off, and every tenth tick sends idle transports
/// to the mine that needs them most, or a loaded one with no mine to serve home with its load.
/// </summary>
public class HaulSystem : ISimSystem
{
    /// <summary>Ticks between automatic assignments.</summary>
    public const int Interval = 10;

    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
        var all = sim.Roles.HaulersAndMiners(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false } unit || unit.Owner < 0 || unit.Cargo.Carried <= 0)
                continue;
            // A miner on a Mine order delivers by itself; any other loaded miner unloads whenever it passes a store.
            if (unit.CanHaul || (unit.CanMine && (unit.Orders.Count == 0 || unit.Orders[0].Type != OrderType.Mine)))
                HaulRules.UnloadIfAtStorage(sim, unit);
        }

        if (sim.CurrentTick % Interval != 0)
            return;
        all = sim.Roles.Haulers(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false } unit || !unit.CanHaul || unit.Owner < 0
                || unit.Orders.Count > 0 || unit.IsStunned || unit.Repair.RepairTrip)
            {
                continue;
            }

            int target;
            if (BestMine(sim, unit) is { } mine)
                target = mine.Id;
            // A transport left holding a load with no mine to serve (its drop-off was lost on the way) takes the
            // load to the nearest drop-off once there is one, instead of sitting on it for good.
            else if (unit.Cargo.Carried > 0 && MiningRules.NearestDropOff(sim, unit, unit.Cargo.CarriedType) is { } drop)
                target = drop.Id;
            else
                continue;
            OrderSystem.Give(sim, unit, Order.Haul(target), false);
            unit.Hauling.AutoHauling = true;
            unit.Hauling.HaulLoadDone = false;
        }
    }

    /// <summary>
    /// The owner's mine, not spent, that the transport should serve: the least served, then one with something
    /// stored, then one other than the last it loaded at, then the longest unvisited, the fullest, the nearest and
    /// the first in entity order.
    /// </summary>
    public static Structure? BestMine(GameSimulation sim, Unit unit)
    {
        Structure? best = null;
        int bestServed = 0, bestStored = 0, bestLastHauled = 0;
        bool bestHasStored = false, bestIsLast = false;
        long bestDistance = 0;
        var candidates = sim.Logistics.Mines(sim, unit.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not Structure mine || !HaulRules.IsMine(mine, unit.Owner) || HaulRules.IsSpent(sim, mine))
                continue;
            int served = Served(sim, unit, mine);
            int stored = HaulRules.Stored(mine);
            bool hasStored = stored > 0;
            bool isLast = mine.Id == unit.Hauling.LastHaulMineId;
            long distance = mine.Position.DistanceSquaredTo(unit.Position);
            if (best != null && !IsBetter(served, hasStored, isLast, mine.Stores.LastHauledTick, stored, distance,
                    bestServed, bestHasStored, bestIsLast, bestLastHauled, bestStored, bestDistance))
            {
                continue;
            }

            best = mine;
            bestServed = served;
            bestHasStored = hasStored;
            bestIsLast = isLast;
            bestLastHauled = mine.Stores.LastHauledTick;
            bestStored = stored;
            bestDistance = distance;
        }

        return best;
    }

    /// <summary>Transports of the unit's owner, other than the unit, whose current order hauls from the mine.</summary>
    public static int Served(GameSimulation sim, Unit unit, Structure mine)
    {
        int count = 0;
        var candidates = sim.Logistics.Units(sim, unit.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Unit { IsDestroyed: false } other && other != unit && other.Owner == unit.Owner
                && other.CanHaul && other.Orders.Count > 0 && other.Orders[0].Type == OrderType.Haul
                && other.Orders[0].TargetId == mine.Id)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Whether another mine of the unit's owner has something stored and no transport on it.</summary>
    public static bool OtherMineWaiting(GameSimulation sim, Unit unit, Structure here)
    {
        var candidates = sim.Logistics.Mines(sim, unit.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Structure mine && mine != here && HaulRules.IsMine(mine, unit.Owner)
                && HaulRules.Stored(mine) > 0 && Served(sim, unit, mine) == 0)
            {
                return true;
            }
        }

        return false;
    }

    // Each key decides only when the ones before it are equal; full ties keep the earlier mine.
    private static bool IsBetter(int served, bool hasStored, bool isLast, int lastHauled, int stored, long distance,
        int bestServed, bool bestHasStored, bool bestIsLast, int bestLastHauled, int bestStored, long bestDistance)
    {
        if (served != bestServed)
            return served < bestServed;
        if (hasStored != bestHasStored)
            return hasStored;
        if (isLast != bestIsLast)
            return !isLast;
        if (lastHauled != bestLastHauled)
            return lastHauled < bestLastHauled;
        if (stored != bestStored)
            return stored > bestStored;
        return distance < bestDistance;
    }
}
