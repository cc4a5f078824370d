using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>
/// Items on the map and on vehicles: crates, the carriers, the instances each player has held and the item a slime
/// pool hides. A match starts with no crates and no carriers; crate and item-instance numbers start at 1.
/// </summary>
[SavedIn(typeof(ItemSystemSave))]
public sealed partial class ItemSystem : ISimSystem
{
    /// <summary>The item slots, in the order that equipping, handing back and stowing walk them.</summary>
    public static readonly IReadOnlyList<ItemSlot> Slots = new[] { ItemSlot.Turret, ItemSlot.Hull };

    /// <summary>How far around a bad landing spot a crate looks for standable ground, tiles.</summary>
    public const int ShiftTiles = 4;

    /// <summary>Random tiles a relic placement tries at one distance before it settles for less.</summary>
    public const int RelicAttempts = 300;

    /// <summary>How far beyond its own radius a vehicle reaches to pick up a crate, subunits.</summary>
    public const int PickupRadiusSubunits = 153;

    /// <summary>How far a rival sends a free vehicle to fetch a crate, tiles.</summary>
    public const int FetchTiles = RivalItems.FetchTiles;

    /// <summary>A sector's tech head start for rivals from which each rival gets one item more.</summary>
    public const int ManyUnlocks = RivalItems.ManyUnlocks;

    // Saved and hashed in the record's order. A load is all or nothing: the crates and the reserve are made, and a
    // crate id saved twice refuses the whole record, before anything is put back. Entries whose item the game data
    // no longer has are dropped, as are missing entries, and the counters end above every saved number, so none is
    // handed out twice.
    [Saved(5, Name = "Crates", Hash = 5, Group = "Listed", Unique = nameof(ItemCrate.Id), Twice = "Crate {0} is saved twice.")]
    private readonly List<ItemCrate> crates = new();
    private readonly List<Unit> carriers = new();
    [Saved(6, Name = "Stock", Hash = 6, Group = "Listed")]
    private readonly List<StockedItem> stock = new();
    [Saved(7, Name = "Held", Record = typeof(List<HeldItemsSave>))]
    private readonly SortedDictionary<int, SortedSet<int>> held = new();
    private readonly SortedDictionary<int, int> collected = new();
    private List<Unit>[] rivalVehicles = [];
    [Saved(0, Name = "NextCrateId", Missing = 1, Min = 1, Counter = true, Above = ["crates.Id"], Hash = 0, Group = "Listed")]
    private int nextCrateId = 1;
    [Saved(1, Name = "NextInstance", Missing = 1, Min = 1, Counter = true, Above = ["poolInstance", "crates.Instance", "stock.Instance"], Hash = 1, Group = "Listed")]
    private int nextInstance = 1;
    [Saved(3, Name = "PoolInstance", KeptWith = nameof(PoolItem), Hash = 3, Group = "Listed")]
    private int poolInstance;

    /// <summary>Crates on the ground, in drop order.</summary>
    public IReadOnlyList<ItemCrate> Crates => crates;

    /// <summary>Units that carry at least one item.</summary>
    public IReadOnlyList<Unit> Carriers => carriers;

    /// <summary>The rivals' reserve of items, in the order added.</summary>
    public IReadOnlyList<StockedItem> Stock => stock;

    /// <summary>The next crate id to hand out.</summary>
    public int NextCrateId => nextCrateId;

    /// <summary>The next item instance number to hand out.</summary>
    public int NextInstance => nextInstance;

    /// <summary>Id of the slime pool that hides an item; 0 for none.</summary>
    [Saved(2, KeptWith = nameof(PoolItem), Hash = 2, Group = "Listed")]
    public int PoolId { get; private set; }

    /// <summary>The item hidden in that pool, or none; a hidden item the game data no longer has is dropped on load.</summary>
    [Saved(4, Resolve = nameof(Snapshots.Resolver.ItemOrNone), Hash = 4, Group = "Listed")]
    public ItemDef? PoolItem { get; private set; }

    /// <summary>
    /// Every tick: finds the carriers among the units (ascending id), lets hull items repair their carriers, lets the
    /// rivals put their items to use every tenth tick, and hands crates to the vehicles that reach them.
    /// </summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        FindCarriers(sim);
        foreach (Unit carrier in carriers)
        {
            if (carrier.Items.HullItem != null)
                SelfRepair(carrier);
        }

        if (sim.CurrentTick % 10 == 0)
            RivalItems.Pass(sim, this);
        PickUpCrates(sim);
    }

    /// <summary>How many items a rival gets at mission start, by difficulty level and the sector's tech head start.</summary>
    public static int RivalItemCount(int level, int unlocks) => RivalItems.Count(level, unlocks);

    /// <summary>
    /// Puts random items into a rival's reserve at mission start; a draw that finds no item adds nothing and uses no
    /// instance number.
    /// </summary>
    public void GiveRival(GameSimulation sim, int player, int count, int rarePercent)
    {
        ArgumentNullException.ThrowIfNull(sim);
        for (int i = 0; i < count; i++)
        {
            if (RandomItem(sim, rarePercent) is { } item)
                stock.Add(new StockedItem(player, item, checked(nextInstance++)));
        }
    }

    /// <summary>The rivals' reserve, for the rivals' item rules to take from.</summary>
    internal List<StockedItem> StockEntries => stock;

    /// <summary>
    /// The rivals' item rules' lists of each player's vehicles, by player id, kept between passes so no pass
    /// allocates.
    /// </summary>
    internal List<Unit>[] RivalVehicles(int players)
    {
        if (rivalVehicles.Length != players)
        {
            rivalVehicles = new List<Unit>[players];
            for (int i = 0; i < players; i++)
                rivalVehicles[i] = new List<Unit>();
        }

        return rivalVehicles;
    }

    /// <summary>Hands out the next item instance number.</summary>
    public int NewInstance() => checked(nextInstance++);

    /// <summary>Whether the player's units have ever held that item instance.</summary>
    public bool HasHeld(int player, int instance) => held.TryGetValue(player, out var set) && set.Contains(instance);

    /// <summary>How many crates the player has collected whose item it had not held before; 0 when none.</summary>
    public int Collected(int player) => collected.TryGetValue(player, out int count) ? count : 0;

    /// <summary>
    /// Puts an item into the unit's slot for it, records the instance as held by the unit's owner and makes the
    /// unit a carrier. The caller makes sure the slot is free. The simulation is taken like every other rule's and not
    /// read.
    /// </summary>
    public void Give(GameSimulation _, Unit unit, ItemDef item, int instance)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(item);
        unit.TakeItem(item, instance);
        if (!held.TryGetValue(unit.Owner, out var set))
        {
            set = new SortedSet<int>();
            held.Add(unit.Owner, set);
        }

        set.Add(instance);
        if (!carriers.Contains(unit))
            carriers.Add(unit);
    }

    /// <summary>
    /// Takes the item out of a unit's slot; the unit leaves the carriers once it holds no item. None and the slot's
    /// instance number (0) when the slot is empty.
    /// </summary>
    public ItemDef? Take(Unit unit, ItemSlot slot, out int instance)
    {
        ItemDef? item = unit.ItemIn(slot);
        instance = unit.InstanceIn(slot);
        if (item == null)
            return null;

        unit.LoseItem(slot);
        if (!unit.HasItem)
            carriers.Remove(unit);
        return item;
    }

    /// <summary>
    /// Drops an item as a crate. A crate that would land where no vehicle can stand moves to the centre of the
    /// nearest standable tile within four tiles, so it can always be picked up again where that is possible.
    /// </summary>
    public ItemCrate Drop(GameSimulation sim, ItemDef item, int instance, WorldPos at, int droppedBy)
    {
        var crate = new ItemCrate(checked(nextCrateId++), item, instance, LandingSpot(sim, at), droppedBy);
        crates.Add(crate);
        sim.RaiseEvent(new SimEvent(SimEventType.ItemDropped, sim.CurrentTick, crate.Id, EntityKind.Unit, droppedBy,
            item.Id, crate.Position, 0));
        return crate;
    }

    /// <summary>
    /// Drops what a removed entity held: a unit's items, turret item first, owned by its owner; the pool's hidden
    /// item, owned by nobody. Anything else holds nothing.
    /// </summary>
    public void OnRemoved(GameSimulation sim, Entity removed)
    {
        switch (removed)
        {
            case Unit unit when unit.HasItem:
                foreach (ItemSlot slot in Slots)
                {
                    ItemDef? item = Take(unit, slot, out int instance);
                    if (item != null)
                        Drop(sim, item, instance, unit.Position, unit.Owner);
                }

                break;
            case Scenery pool when PoolItem != null && pool.Id == PoolId:
                ItemDef hidden = PoolItem;
                int hiddenInstance = poolInstance;
                PoolItem = null;
                PoolId = 0;
                poolInstance = 0;
                Drop(sim, hidden, hiddenInstance, pool.Position, -1);
                break;
        }
    }

    /// <summary>
    /// A random item of the wanted rarity (rare with the given chance, else common); when the data has none of that
    /// rarity, any item that is not special. None when there is no such item at all.
    /// </summary>
    public static ItemDef? RandomItem(GameSimulation sim, int rarePercent)
    {
        int r = sim.Random.NextInt(100);
        var wanted = r < rarePercent ? ItemRarity.Rare : ItemRarity.Common;
        var candidates = new List<ItemDef>();
        foreach (ItemDef item in sim.Data.Items.All)
        {
            if (item.Rarity == wanted)
                candidates.Add(item);
        }

        if (candidates.Count == 0)
        {
            foreach (ItemDef item in sim.Data.Items.All)
            {
                if (item.Rarity != ItemRarity.Special)
                    candidates.Add(item);
            }
        }

        return candidates.Count == 0 ? null : candidates[sim.Random.NextInt(candidates.Count)];
    }

    /// <summary>
    /// Hides one random item in a random slime pool at mission start; false when the map has no pool or the data
    /// no item to hide.
    /// </summary>
    public bool PlacePoolItem(GameSimulation sim, int rarePercent)
    {
        sim.CompleteSetup();
        var pools = new List<Scenery>();
        foreach (Entity e in sim.Entities.All)
        {
            if (e is Scenery s && !s.IsDestroyed && s.Def.Kind == SceneryKind.Pool)
                pools.Add(s);
        }

        if (pools.Count == 0)
            return false;
        Scenery pool = pools[sim.Random.NextInt(pools.Count)];
        ItemDef? item = RandomItem(sim, rarePercent);
        if (item == null)
            return false;
        PoolItem = item;
        PoolId = pool.Id;
        poolInstance = checked(nextInstance++);
        return true;
    }

    /// <summary>
    /// Drops a special item as a relic on a random standable tile whose centre lies at least the given number of
    /// tiles from every command post; after 300 failed tries the distance shrinks by four tiles, and below four
    /// tiles there is no relic. None when the data has no special item.
    /// </summary>
    public ItemCrate? PlaceRelic(GameSimulation sim, int awayTiles)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var candidates = new List<ItemDef>();
        foreach (ItemDef item in sim.Data.Items.All)
        {
            if (item.Rarity == ItemRarity.Special)
                candidates.Add(item);
        }

        if (candidates.Count == 0)
            return null;
        var headquarters = new List<WorldPos>();
        foreach (Entity e in sim.Entities.All)
        {
            if (e is Structure { IsDestroyed: false } s && s.Def.Kind == StructureKind.Headquarters)
                headquarters.Add(s.Position);
        }

        ItemDef relic = candidates[sim.Random.NextInt(candidates.Count)];
        for (; awayTiles >= ShiftTiles; awayTiles -= ShiftTiles)
        {
            long away = (long)awayTiles * 256;
            for (int attempt = 0; attempt < RelicAttempts; attempt++)
            {
                int x = sim.Random.NextInt(sim.Map.Width);
                int y = sim.Random.NextInt(sim.Map.Height);
                var tile = new TileCoord(x, y);
                if (IsStandable(sim, tile) && FarFromAll(tile.Center, headquarters, away * away))
                    return Drop(sim, relic, checked(nextInstance++), tile.Center, -1);
            }
        }

        return null;
    }

    /// <summary>
    /// The damage bonus percent a unit's shots carry: its own turret item's bonus plus the strongest command aura
    /// of another live carrier of the same owner whose aura reaches it (centre distance).
    /// </summary>
    public int DamageBonusPercent(Unit unit)
    {
        int own = unit.TurretItem?.DamagePercent ?? 0;
        int aura = 0;
        foreach (Unit other in carriers)
        {
            if (ReferenceEquals(other, unit) || other.IsDestroyed || other.Owner != unit.Owner)
                continue;
            ItemDef? item = other.Items.TurretItem;
            if (item == null || item.AuraDamagePercent <= aura)
                continue;
            if (other.Position.DistanceTo(unit.Position) <= item.AuraRangeSubunits)
                aura = item.AuraDamagePercent;
        }

        return own + aura;
    }

    /// <summary>
    /// Copies the counters, the pool's hidden item, the crates, the reserve and the held and collected items for the
    /// mission save: first every player who has held an item, ascending, then every further player with a collected
    /// count. The carriers are not saved; they follow from the units.
    /// </summary>
    public ItemSystemSave CaptureState()
    {
        var save = new ItemSystemSave();
        CaptureSaved(save);
        return save;
    }

    partial void Captured(ItemSystemSave saved)
    {
        foreach (var (player, instances) in held)
            saved.Held.Add(new HeldItemsSave { Player = player, Collected = Collected(player), Instances = new List<int>(instances) });
        foreach (var (player, count) in collected)
        {
            if (!held.ContainsKey(player))
                saved.Held.Add(new HeldItemsSave { Player = player, Collected = count });
        }
    }

    /// <summary>
    /// Takes a saved record back, all or nothing (see the members' declarations); none reads as a new match's. The
    /// carriers are found again on the next tick.
    /// </summary>
    public void RestoreState(GameSimulation sim, ItemSystemSave? save)
    {
        ArgumentNullException.ThrowIfNull(sim);
        RestoreSaved(save ?? new ItemSystemSave(), new Snapshots.Resolver(sim.Data, sim));
    }

    // The held instances of a player saved twice are merged and the last collected count wins; a count of none is
    // dropped. Only what was read is put back, once the record has been checked whole.
    partial void Restored(ItemSystemSave saved, Snapshots.Resolver resolver)
    {
        held.Clear();
        collected.Clear();
        foreach (HeldItemsSave? h in saved.Held ?? [])
        {
            if (h == null)
                continue;
            if (h.Instances is { Count: > 0 })
            {
                if (!held.TryGetValue(h.Player, out SortedSet<int>? set))
                    held.Add(h.Player, set = new SortedSet<int>());
                foreach (int instance in h.Instances)
                {
                    set.Add(instance);
                    nextInstance = Snapshots.Above(nextInstance, instance);
                }
            }

            if (h.Collected > 0)
                collected[h.Player] = h.Collected;
        }

        carriers.Clear();
    }

    /// <summary>Adds the item state to the state hash, in the order of the save record.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        AddListedToHash(ref hasher);
        int entries = held.Count;
        foreach (int player in collected.Keys)
        {
            if (!held.ContainsKey(player))
                entries++;
        }

        hasher.Add(entries);
        foreach (var (player, instances) in held)
        {
            hasher.Add(player);
            hasher.Add(Collected(player));
            hasher.Add(instances.Count);
            foreach (int instance in instances)
                hasher.Add(instance);
        }

        foreach (var (player, count) in collected)
        {
            if (held.ContainsKey(player))
                continue;
            hasher.Add(player);
            hasher.Add(count);
            hasher.Add(0);
        }
    }

    // The carriers are the live units that hold an item, in ascending id; found again every tick so that items
    // handed out by commands, removals and restores all count.
    private void FindCarriers(GameSimulation sim)
    {
        carriers.Clear();
        IReadOnlyList<Entity> all = sim.Roles.Carriers(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsDestroyed: false, HasItem: true } unit)
                carriers.Add(unit);
        }
    }

    // A hull item mends its carrier by tenths of a percent of its maximum health per second; the part of a health
    // point not yet whole is carried over from tick to tick and dropped once the carrier is whole again.
    private static void SelfRepair(Unit unit)
    {
        int rate = unit.Items.HullItem!.RepairTenthsPercentPerSecond;
        if (rate <= 0 || unit.Health >= unit.MaxHealth)
        {
            unit.Items.ItemRepairMilli = 0;
            return;
        }

        long milli = unit.Items.ItemRepairMilli + (long)unit.MaxHealth * rate / 10;
        if (milli >= 1000)
        {
            unit.Health = (int)Math.Min(unit.MaxHealth, unit.Health + milli / 1000);
            milli %= 1000;
        }

        unit.Items.ItemRepairMilli = (int)milli;
    }

    // Each crate goes to the first vehicle, by id, that reaches it and has its slot free. The next crate then moves
    // into the freed index, so the index is looked at again.
    private void PickUpCrates(GameSimulation sim)
    {
        for (int i = 0; i < crates.Count;)
        {
            ItemCrate crate = crates[i];
            Unit? picker = PickerOf(sim, crate);
            if (picker == null)
            {
                i++;
                continue;
            }

            crates.RemoveAt(i);
            if (!HasHeld(picker.Owner, crate.Instance))
                collected[picker.Owner] = Collected(picker.Owner) + 1;
            Give(sim, picker, crate.Item, crate.Instance);
            sim.RaiseEvent(new SimEvent(SimEventType.ItemPickedUp, sim.CurrentTick, picker.Id, EntityKind.Unit,
                picker.Owner, crate.Item.Id, crate.Position, crate.Id));
        }
    }

    private static Unit? PickerOf(GameSimulation sim, ItemCrate crate)
    {
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            // Within the reach on the floored distance is the same as a squared distance below (reach + 1)².
            if (all[i] is not Unit unit || !CanCarry(unit, crate.Item))
                continue;
            long reach = (long)unit.Stats.CollisionRadius + PickupRadiusSubunits + 1;
            if (unit.Position.DistanceSquaredTo(crate.Position) < reach * reach)
                return unit;
        }

        return null;
    }

    /// <summary>
    /// Whether a unit could take the item: a live, armed player vehicle above ground whose slot for the item is free.
    /// </summary>
    internal static bool CanCarry(Unit unit, ItemDef item) =>
        !unit.IsDestroyed && unit.Wild.Creature == null && unit.Owner >= 0 && unit.IsArmed && !unit.IsUnderground &&
        unit.ItemIn(item.Slot) == null;

    // The drop point itself when a tracked vehicle could stand there, else the first standable tile centre on the
    // rings around it (each ring row by row, lowest y first), else the drop point unchanged.
    private static WorldPos LandingSpot(GameSimulation sim, WorldPos at)
    {
        var centre = sim.Map.WorldToTile(at);
        if (IsStandable(sim, centre))
            return at;
        for (int r = 1; r <= ShiftTiles; r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r)
                        continue;
                    var tile = new TileCoord(centre.X + dx, centre.Y + dy);
                    if (IsStandable(sim, tile))
                        return tile.Center;
                }
            }
        }

        return at;
    }

    private static bool FarFromAll(WorldPos at, List<WorldPos> places, long minSquared)
    {
        foreach (WorldPos place in places)
        {
            if (at.DistanceSquaredTo(place) < minSquared)
                return false;
        }

        return true;
    }

    private static bool IsStandable(GameSimulation sim, TileCoord tile) =>
        sim.Map.InBounds(tile) && sim.Map.IsPassable(tile, MovementClass.Tracked) &&
        sim.Occupancy.BlockerAt(tile) == 0;
}
