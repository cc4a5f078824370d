using Rts.Simulation.Core;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;

namespace Rts.Simulation.World;

/// <summary>
/// The entity list cut into the few entities each per-tick pass can act on: the players' workers by tool, their
/// unarmed units, the creatures, the item carriers, everything a player owns, and the structures, all and per player.
/// Each list keeps registry order and holds every entity that passes its test whatever its state, so a pass that
/// filters its list exactly as it would filter the whole registry acts on the same entities in the same order.
/// A list tests only what an entity keeps while it is listed (its class and owner, its tools, whether it is armed, its
/// creature and raid, its items): any change of those, and every arrival, makes the lists anew at their next use, and a
/// departure only takes the departed out. Two lists follow state that changes during play: the burning entities and
/// the units with a condition counting down. An entity joins them when a fire or condition starts on it and leaves
/// once the step that counts them down finds it spent. Neither saved nor hashed: the entities are the truth.
/// Lists made anew during a tick are fresh ones, so a pass still walking the old list (one whose work refitted a
/// unit or handed out an item, say) walks it to its end unchanged; the old lists are reused once the tick is over.
/// </summary>
internal sealed class EntityRoles
{
    private const int HaulersAndMinersList = 0;
    private const int HaulersList = 1;
    private const int BuildersList = 2;
    private const int RepairersList = 3;
    private const int UnarmedList = 4;
    private const int CreaturesList = 5;
    private const int CarriersList = 6;
    private const int OwnedList = 7;
    private const int StructuresList = 8;
    private const int FirstPlayerStructuresList = 9;
    private const int ListCount = FirstPlayerStructuresList + SimConstants.MaxPlayers;

    // Most lists made anew between two tick ends that are kept for reuse; beyond that, old lists are let go.
    private const int MaxRetired = ListCount * 4;

    private static readonly Predicate<Entity> Standing = static e => !e.IsDestroyed;
    private static readonly Predicate<Entity> StillBurning = static e => !e.IsDestroyed && e.BurnTicks > 0;
    private static readonly Predicate<Entity> StillConditioned =
        static e => e is Unit { IsDestroyed: false, Conditions.Any: true };

    private readonly List<Entity>[] lists = new List<Entity>[ListCount];
    // Lists made anew during a tick wait here, each beside its role, until the tick ends; then each role reuses its
    // own, which has room for it already.
    private readonly List<(int Role, List<Entity> List)> retired = new();
    private readonly List<List<Entity>>[] spare = new List<List<Entity>>[ListCount];

    // Kept in ascending id, the registry's order; what started since the last step waits beside them, and each step
    // reads a copy so that nothing it sets off changes the list it walks.
    private readonly List<Entity> burning = new();
    private readonly List<Entity> startedBurning = new();
    private readonly List<Entity> conditioned = new();
    private readonly List<Entity> startedConditions = new();
    private readonly List<Entity> burnStep = new();
    private readonly List<Entity> conditionStep = new();

    // The registry as the lists were made (count and next id) and the departures announced since; a registry
    // flushed other than through the simulation, or a change of what the lists test, has them made anew.
    private int builtCount = -1;
    private int builtNextId = -1;
    private int removedSince;
    private bool stale = true;
    private bool enabled = true;

    public EntityRoles()
    {
        for (int k = 0; k < ListCount; k++)
        {
            lists[k] = new List<Entity>();
            spare[k] = new List<List<Entity>>();
        }
    }

    /// <summary>
    /// Whether the lists are used; with false every query hands out the whole entity list, the plain pass. The tick
    /// benchmark and the tests turn it off to check that both play the same game.
    /// </summary>
    internal bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            stale = true;
        }
    }

    /// <summary>The players' units with a haul or a mining tool.</summary>
    public IReadOnlyList<Entity> HaulersAndMiners(GameSimulation sim) => Get(sim, HaulersAndMinersList);

    /// <summary>The players' units with a haul tool.</summary>
    public IReadOnlyList<Entity> Haulers(GameSimulation sim) => Get(sim, HaulersList);

    /// <summary>The players' units with a construction tool.</summary>
    public IReadOnlyList<Entity> Builders(GameSimulation sim) => Get(sim, BuildersList);

    /// <summary>The players' units with a repair tool.</summary>
    public IReadOnlyList<Entity> Repairers(GameSimulation sim) => Get(sim, RepairersList);

    /// <summary>The players' units without a weapon.</summary>
    public IReadOnlyList<Entity> Unarmed(GameSimulation sim) => Get(sim, UnarmedList);

    /// <summary>The units of the wildlife and of no player, and every unit that is a creature or on a raid.</summary>
    public IReadOnlyList<Entity> Creatures(GameSimulation sim) => Get(sim, CreaturesList);

    /// <summary>The units holding an item in either slot.</summary>
    public IReadOnlyList<Entity> Carriers(GameSimulation sim) => Get(sim, CarriersList);

    /// <summary>Every entity of a player: its units and structures.</summary>
    public IReadOnlyList<Entity> Owned(GameSimulation sim) => Get(sim, OwnedList);

    /// <summary>Every structure, whoever owns it.</summary>
    public IReadOnlyList<Entity> Structures(GameSimulation sim) => Get(sim, StructuresList);

    /// <summary>The structures of a player (of any owner while the lists are off); none for another owner.</summary>
    public IReadOnlyList<Entity> StructuresOf(GameSimulation sim, int player)
    {
        if (!enabled)
            return sim.Entities.All;
        if (player < 0 || player >= SimConstants.MaxPlayers)
            return Array.Empty<Entity>();
        return Get(sim, FirstPlayerStructuresList + player);
    }

    /// <summary>
    /// The entities that may be burning, in registry order, for the burn step: every one that burns is among them.
    /// </summary>
    public IReadOnlyList<Entity> Burning(GameSimulation sim) => Step(sim, burning, startedBurning, burnStep);

    /// <summary>
    /// The units that may have a condition counting down, in registry order, for the step that wears conditions off:
    /// every one that has is among them.
    /// </summary>
    public IReadOnlyList<Entity> Conditioned(GameSimulation sim) =>
        Step(sim, conditioned, startedConditions, conditionStep);

    /// <summary>After the burn step: the entities that no longer burn leave the list.</summary>
    public void DropBurnedOut() => Keep(burning, StillBurning);

    /// <summary>After conditions wore off: the units with none left leave the list.</summary>
    public void DropRecovered() => Keep(conditioned, StillConditioned);

    /// <summary>Something a list tests changed on a listed unit: its tools, weapons, items, creature or raid.</summary>
    public void NoteChanged() => stale = true;

    /// <summary>A fire started on a listed entity.</summary>
    public void NoteBurning(Entity entity) => startedBurning.Add(entity);

    /// <summary>A condition started on a listed unit.</summary>
    public void NoteConditioned(Unit unit) => startedConditions.Add(unit);

    /// <summary>An entity joined the entity list; it learns whom to tell of its changes.</summary>
    public void OnAdded(Entity entity)
    {
        stale = true;
        entity.RoleLists = this;
    }

    /// <summary>An entity left the entity list.</summary>
    public void OnRemoved(Entity entity)
    {
        removedSince++;
        if (entity.RoleLists == this)
            entity.RoleLists = null;
    }

    /// <summary>The tick's passes are over: the lists they walked that were made anew since can be reused.</summary>
    public void OnTickEnded()
    {
        for (int i = 0; i < retired.Count; i++)
        {
            var (role, list) = retired[i];
            list.Clear();
            spare[role].Add(list);
        }

        retired.Clear();
    }

    private IReadOnlyList<Entity> Get(GameSimulation sim, int list)
    {
        if (!enabled)
            return sim.Entities.All;
        Refresh(sim);
        return lists[list];
    }

    private IReadOnlyList<Entity> Step(GameSimulation sim, List<Entity> kept, List<Entity> started, List<Entity> copy)
    {
        if (!enabled)
            return sim.Entities.All;
        Refresh(sim);
        for (int i = 0; i < started.Count; i++)
            Insert(kept, started[i]);
        started.Clear();
        copy.Clear();
        copy.AddRange(kept);
        return copy;
    }

    // Puts the entity into the list at its place by id, unless it is there already.
    private static void Insert(List<Entity> list, Entity entity)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            int id = list[mid].Id;
            if (id == entity.Id)
                return;
            if (id < entity.Id)
                lo = mid + 1;
            else
                hi = mid;
        }

        list.Insert(lo, entity);
    }

    private void Refresh(GameSimulation sim)
    {
        var registry = sim.Entities;
        if (!stale && removedSince == 0 && builtCount == registry.Count && builtNextId == registry.NextId)
            return;
        if (!stale && builtNextId == registry.NextId && builtCount - removedSince == registry.Count)
            Prune();
        else
            Rebuild(registry.All);
        stale = false;
        removedSince = 0;
        builtCount = registry.Count;
        builtNextId = registry.NextId;
    }

    // Only departures since the lists were made, announced at the end of a tick when no pass walks a list: each list
    // drops its destroyed entities and keeps its order. One destroyed this tick and not yet flushed goes a little
    // early, which no pass notices, as each skips the destroyed.
    private void Prune()
    {
        for (int k = 0; k < ListCount; k++)
            Keep(lists[k], Standing);
        Keep(burning, Standing);
        Keep(conditioned, Standing);
    }

    // Drops the entities that fail the test; the rest keep their order.
    private static void Keep(List<Entity> list, Predicate<Entity> keep)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Entity e = list[i];
            if (keep(e))
                list[kept++] = e;
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private void Rebuild(IReadOnlyList<Entity> all)
    {
        for (int k = 0; k < ListCount; k++)
        {
            if (retired.Count < MaxRetired)
                retired.Add((k, lists[k]));
            lists[k] = TakeSpare(k);
        }

        burning.Clear();
        startedBurning.Clear();
        conditioned.Clear();
        startedConditions.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.RoleLists == null && !e.IsDestroyed)
                e.RoleLists = this;
            if (e.Owner >= 0)
                lists[OwnedList].Add(e);
            if (e.BurnTicks > 0)
                burning.Add(e);
            switch (e)
            {
                case Unit u:
                    if (u.Conditions.Any)
                        conditioned.Add(u);
                    File(u);
                    break;
                case Structure s:
                    lists[StructuresList].Add(s);
                    if (s.Owner >= 0 && s.Owner < SimConstants.MaxPlayers)
                        lists[FirstPlayerStructuresList + s.Owner].Add(s);
                    break;
            }
        }
    }

    private List<Entity> TakeSpare(int role)
    {
        var kept = spare[role];
        if (kept.Count == 0)
            return new List<Entity>();
        var list = kept[^1];
        kept.RemoveAt(kept.Count - 1);
        return list;
    }

    private void File(Unit u)
    {
        if (u.HasItem)
            lists[CarriersList].Add(u);
        if (u.Owner < 0 || u.Wild.Creature != null || u.Wild.Raiding)
            lists[CreaturesList].Add(u);
        if (u.Owner < 0)
            return;
        bool hauls = u.CanHaul;
        if (hauls || u.CanMine)
            lists[HaulersAndMinersList].Add(u);
        if (hauls)
            lists[HaulersList].Add(u);
        if (u.CanBuild)
            lists[BuildersList].Add(u);
        if (u.CanRepair)
            lists[RepairersList].Add(u);
        if (!u.IsArmed)
            lists[UnarmedList].Add(u);
    }
}
