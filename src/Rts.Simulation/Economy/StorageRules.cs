using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>
/// What buildings hold. A player's stock is the truth for spending; once per tick the player's stores are made to
/// show that stock as far as their capacity goes. Mines hold what they extracted until haulers carry it off.
/// </summary>
public static class StorageRules
{
    /// <summary>A structure that stores mineral or gold for its owner; mines hold ore but are not stores.</summary>
    public static bool IsPlayerStore(Structure s) =>
        (s.Def.StoreMineral > 0 || s.Def.StoreGold > 0) && s.Def.Kind != StructureKind.Mine;

    /// <summary>Whole units the structure holds of a resource, with its owner's storage bonus when it has one.</summary>
    public static int Capacity(GameSimulation sim, Structure s, ResourceType type)
    {
        PlayerState? owner = s.Owner >= 0 && s.Owner < sim.PlayerCount ? sim.Players[s.Owner] : null;
        return Capacity(s, type, owner);
    }

    /// <summary>
    /// Whole units the structure holds of a resource: nothing while unfinished or destroyed; a store that is not a
    /// rebuilt one is scaled by the owner's storage percent.
    /// </summary>
    public static int Capacity(Structure s, ResourceType type, PlayerState? owner)
    {
        if (s.IsDestroyed || !s.IsComplete)
            return 0;
        int capacity = type switch
        {
            ResourceType.Mineral => s.Def.StoreMineral,
            ResourceType.Gold => s.Def.StoreGold,
            _ => 0,
        };
        if (owner != null && !s.Building.Rebuilt && IsPlayerStore(s))
            capacity = (int)(owner.StoragePercent * (long)capacity / 100);
        return capacity;
    }

    /// <summary>The amount of a resource the structure holds, thousandths.</summary>
    public static long StoredMilli(Structure s, ResourceType type) => type switch
    {
        ResourceType.Mineral => s.Stores.StoredMineralMilli,
        ResourceType.Gold => s.Stores.StoredGoldMilli,
        _ => 0,
    };

    /// <summary>Whole units of free room for a resource.</summary>
    public static int Room(GameSimulation sim, Structure s, ResourceType type) => Room(s, type, Capacity(sim, s, type));

    /// <summary>Whole units of free room below the given capacity; the last fraction of a unit is never room.</summary>
    public static int Room(Structure s, ResourceType type, int capacity)
    {
        if (type == ResourceType.None)
            return 0;
        long room = (capacity * (long)EconomyRules.ResourceScale - StoredMilli(s, type)) / EconomyRules.ResourceScale;
        return room <= 0 ? 0 : (int)room;
    }

    /// <summary>
    /// Puts whole units into the structure and credits its owner's stock and income with them. Capacity is the
    /// caller's question (<see cref="Room(GameSimulation, Structure, ResourceType)"/>).
    /// </summary>
    public static void Store(GameSimulation sim, Structure s, ResourceType type, int units)
    {
        if (units <= 0 || type == ResourceType.None)
            return;
        long milli = units * (long)EconomyRules.ResourceScale;
        Add(s, type, milli);
        if (s.Owner >= 0 && s.Owner < sim.PlayerCount)
            sim.Players[s.Owner].AddResourceMilli(type, milli);
    }

    /// <summary>Changes the amount held by the structure only (negative takes away); the stock is untouched.</summary>
    public static void Add(Structure s, ResourceType type, long milli)
    {
        switch (type)
        {
            case ResourceType.Mineral:
                s.Stores.StoredMineralMilli += milli;
                break;
            case ResourceType.Gold:
                s.Stores.StoredGoldMilli += milli;
                break;
        }
    }

    /// <summary>
    /// Takes up to <paramref name="units"/> whole units out of the structure (a raid on a store); a player store's
    /// owner loses them from the stock too, never below 0. Returns the whole units taken.
    /// </summary>
    public static int Take(GameSimulation sim, Structure s, ResourceType type, int units)
    {
        if (units <= 0 || type == ResourceType.None)
            return 0;
        long wanted = units * (long)EconomyRules.ResourceScale;
        long held = StoredMilli(s, type);
        long taken = Math.Min(wanted, held) / EconomyRules.ResourceScale * EconomyRules.ResourceScale;
        if (taken <= 0)
            return 0;
        Add(s, type, -taken);
        if (IsPlayerStore(s) && s.Owner >= 0 && s.Owner < sim.PlayerCount)
        {
            PlayerState owner = sim.Players[s.Owner];
            if (type == ResourceType.Mineral)
                owner.MineralMilli = Math.Max(0, owner.MineralMilli - taken);
            else
                owner.GoldMilli = Math.Max(0, owner.GoldMilli - taken);
        }

        return (int)(taken / EconomyRules.ResourceScale);
    }

    /// <summary>The thousandths of a resource held by all the listed buildings together.</summary>
    public static long Sum(IReadOnlyList<Structure> buildings, ResourceType type)
    {
        long sum = 0;
        for (int i = 0; i < buildings.Count; i++)
            sum += StoredMilli(buildings[i], type);
        return sum;
    }

    /// <summary>
    /// Store a has the higher fill fraction than store b; at equal fractions the lower entity id counts as fuller,
    /// so excess is taken from the lowest id and shortfall goes to the highest.
    /// </summary>
    public static bool Fuller(Structure a, Structure b, ResourceType type, PlayerState? owner)
    {
        long sa = StoredMilli(a, type);
        long sb = StoredMilli(b, type);
        long ca = Math.Max(1, Capacity(a, type, owner));
        long cb = Math.Max(1, Capacity(b, type, owner));
        long left = sa * cb;
        long right = sb * ca;
        if (left == right)
            return a.Id < b.Id;
        return left > right;
    }

    /// <summary>
    /// Brings every player's stores in line with the stocks: stores that cannot hold a resource are emptied of
    /// it, excess is taken from the fullest stores and shortfall added to the emptiest with room.
    /// <paramref name="stores"/> is scratch space, cleared and refilled for each player.
    /// </summary>
    public static void Reconcile(GameSimulation sim, List<Structure> stores)
    {
        for (int player = 0; player < sim.PlayerCount; player++)
        {
            PlayerState state = sim.Players[player];
            IReadOnlyList<Entity> all = sim.Roles.StructuresOf(sim, player);
            stores.Clear();
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is Structure s && s.Owner == player && !s.IsDestroyed && IsPlayerStore(s))
                    stores.Add(s);
            }

            if (stores.Count == 0)
                continue;
            Reconcile(stores, ResourceType.Mineral, state.MineralMilli, state);
            Reconcile(stores, ResourceType.Gold, state.GoldMilli, state);
        }
    }

    private static void Reconcile(List<Structure> stores, ResourceType type, long total, PlayerState owner)
    {
        // Stores that cannot hold this resource (unfinished ones, stores of the other resource) give theirs up.
        long held = 0;
        for (int i = 0; i < stores.Count; i++)
        {
            Structure s = stores[i];
            if (Capacity(s, type, owner) == 0 && StoredMilli(s, type) != 0)
                Add(s, type, -StoredMilli(s, type));
            held += StoredMilli(s, type);
        }

        long excess = held - total;
        while (excess > 0)
        {
            Structure? pick = null;
            for (int i = 0; i < stores.Count; i++)
            {
                Structure s = stores[i];
                if (StoredMilli(s, type) <= 0)
                    continue;
                if (pick == null || Fuller(s, pick, type, owner))
                    pick = s;
            }

            if (pick == null)
                break;
            long take = Math.Min(excess, StoredMilli(pick, type));
            Add(pick, type, -take);
            excess -= take;
        }

        long shortfall = total - Sum(stores, type);
        while (shortfall > 0)
        {
            Structure? pick = null;
            int pickRoom = 0;
            for (int i = 0; i < stores.Count; i++)
            {
                Structure s = stores[i];
                int room = Room(s, type, Capacity(s, type, owner));
                if (room <= 0)
                    continue;
                if (pick == null || Fuller(pick, s, type, owner))
                {
                    pick = s;
                    pickRoom = room;
                }
            }

            if (pick == null)
                break;
            long add = Math.Min(shortfall, pickRoom * (long)EconomyRules.ResourceScale);
            if (add <= 0)
                break;
            Add(pick, type, add);
            shortfall -= add;
        }
    }
}
