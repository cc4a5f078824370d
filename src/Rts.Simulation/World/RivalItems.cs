using Rts.Simulation.AI;
using Rts.Simulation.Combat;
using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>
/// How the computer rivals use items without the vault: a reserve handed out at mission start goes onto their most
/// expensive armed vehicles, items move up from cheap vehicles to dear ones, and a free vehicle fetches crates lying
/// nearby. The item system runs this every tenth tick; the rival commanders themselves never handle items.
/// </summary>
public static class RivalItems
{
    /// <summary>A sector's tech head start for rivals from which each rival gets one item more.</summary>
    public const int ManyUnlocks = 15;

    /// <summary>How far a rival sends a free vehicle to fetch a crate, tiles.</summary>
    public const int FetchTiles = 12;

    // A floored distance of at most the fetch reach is a squared distance below (reach + 1)².
    private const long FetchReachSquared = (FetchTiles * SimConstants.SubunitsPerTile + 1L) * (FetchTiles * SimConstants.SubunitsPerTile + 1L);

    // Dearest vehicle first; vehicles of one price in ascending id.
    private static readonly Comparison<Unit> DearestFirst = (a, b) =>
    {
        int byCost = b.Stats.Cost.CompareTo(a.Stats.Cost);
        return byCost != 0 ? byCost : a.Id.CompareTo(b.Id);
    };

    /// <summary>
    /// The number of items a rival gets: 1 up to Regular, 2 on Experienced, 3 on Veteran, one more in a sector whose
    /// rivals start with 15 or more unlocks.
    /// </summary>
    public static int Count(int level, int unlocks)
    {
        int count = level >= (int)DifficultyLevel.Veteran ? 3 : level == (int)DifficultyLevel.Experienced ? 2 : 1;
        return unlocks >= ManyUnlocks ? count + 1 : count;
    }

    /// <summary>
    /// One pass for every rival still in the game that has armed vehicles: arms the turret slots, then the hull
    /// slots, then sends vehicles after crates in reach.
    /// </summary>
    internal static void Pass(GameSimulation sim, ItemSystem items)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(items);
        IReadOnlyList<OpponentAi> rivals = sim.Ai.Players;
        if (rivals.Count == 0)
            return;

        // A pass moves items and gives orders, which never change which vehicles a rival has: every rival's vehicles
        // are taken in one look at the entities.
        List<Unit>[] byOwner = items.RivalVehicles(sim.PlayerCount);
        CollectVehicles(sim, byOwner);
        for (int r = 0; r < rivals.Count; r++)
        {
            int player = rivals[r].Player;
            if (player < 0 || player >= sim.PlayerCount || !sim.Players[player].IsInGame)
                continue;
            List<Unit> vehicles = byOwner[player];
            if (vehicles.Count == 0)
                continue;
            vehicles.Sort(DearestFirst);
            for (int s = 0; s < ItemSystem.Slots.Count; s++)
            {
                ItemSlot slot = ItemSystem.Slots[s];
                int demand = Reserved(items, player, slot) + Holding(vehicles, slot);
                if (demand > 0)
                    Arm(sim, items, player, vehicles, slot, demand);
            }

            Fetch(sim, items, vehicles);
        }

        foreach (List<Unit> vehicles in byOwner)
            vehicles.Clear();
    }

    // Each player's live, armed, tame vehicles above ground, in list order.
    private static void CollectVehicles(GameSimulation sim, List<Unit>[] byOwner)
    {
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsDestroyed: false, Wild.Creature: null, IsArmed: true, IsUnderground: false } unit &&
                unit.Owner >= 0 && unit.Owner < byOwner.Length)
            {
                byOwner[unit.Owner].Add(unit);
            }
        }
    }

    private static int Reserved(ItemSystem items, int player, ItemSlot slot)
    {
        int count = 0;
        foreach (StockedItem entry in items.StockEntries)
        {
            if (entry.Player == player && entry.Item.Slot == slot)
                count++;
        }

        return count;
    }

    private static int Holding(List<Unit> vehicles, ItemSlot slot)
    {
        int count = 0;
        foreach (Unit unit in vehicles)
        {
            if (unit.ItemIn(slot) != null)
                count++;
        }

        return count;
    }

    // The dearest vehicles, as many as the rival has items for this slot, should hold them: an empty one takes the
    // next reserve item, or else the item of the cheapest vehicle outside that group that holds one.
    private static void Arm(GameSimulation sim, ItemSystem items, int player, List<Unit> vehicles, ItemSlot slot,
        int demand)
    {
        int n = Math.Min(demand, vehicles.Count);
        List<StockedItem> stock = items.StockEntries;
        for (int v = 0; v < n; v++)
        {
            Unit unit = vehicles[v];
            if (unit.ItemIn(slot) != null)
                continue;
            int reserved = FirstReserved(stock, player, slot);
            if (reserved >= 0)
            {
                StockedItem entry = stock[reserved];
                stock.RemoveAt(reserved);
                items.Give(sim, unit, entry.Item, entry.Instance);
                continue;
            }

            for (int from = vehicles.Count - 1; from >= n; from--)
            {
                if (items.Take(vehicles[from], slot, out int instance) is { } item)
                {
                    items.Give(sim, unit, item, instance);
                    break;
                }
            }
        }
    }

    private static int FirstReserved(List<StockedItem> stock, int player, ItemSlot slot)
    {
        for (int i = 0; i < stock.Count; i++)
        {
            if (stock[i].Player == player && stock[i].Item.Slot == slot)
                return i;
        }

        return -1;
    }

    // Each crate in reach of the rival's vehicles gets the nearest free vehicle whose slot for it is empty, unless
    // one of them is already on its way there.
    private static void Fetch(GameSimulation sim, ItemSystem items, List<Unit> vehicles)
    {
        IReadOnlyList<ItemCrate> crates = items.Crates;
        for (int c = 0; c < crates.Count; c++)
        {
            ItemCrate crate = crates[c];
            if (AlreadyFetched(vehicles, crate.Position))
                continue;
            Unit? best = null;
            int bestDistance = 0;
            foreach (Unit unit in vehicles)
            {
                if (unit.ItemIn(crate.Item.Slot) != null || !IsFreeToFetch(unit))
                    continue;
                // Out of reach on the squared distance first; the floored distance decides among the rest, so
                // vehicles at the same whole distance keep their sorted order.
                if (unit.Position.DistanceSquaredTo(crate.Position) >= FetchReachSquared)
                    continue;
                int distance = unit.Position.DistanceTo(crate.Position);
                if (best != null && distance >= bestDistance)
                    continue;
                best = unit;
                bestDistance = distance;
            }

            if (best != null)
                OrderSystem.Give(sim, best, Order.Move(crate.Position), false);
        }
    }

    private static bool AlreadyFetched(List<Unit> vehicles, WorldPos crate)
    {
        foreach (Unit unit in vehicles)
        {
            if (unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.Move && unit.Orders[0].Target == crate)
                return true;
        }

        return false;
    }

    // Not on a repair trip, idle or only moving, and not shooting at anything.
    private static bool IsFreeToFetch(Unit unit)
    {
        if (unit.Repair.RepairTrip || (unit.Orders.Count > 0 && unit.Orders[0].Type != OrderType.Move))
            return false;
        IReadOnlyList<WeaponState> weapons = unit.Weapons;
        for (int i = 0; i < weapons.Count; i++)
        {
            if (weapons[i].TargetId != 0)
                return false;
        }

        return true;
    }
}
