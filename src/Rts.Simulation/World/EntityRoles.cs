using System.Runtime.InteropServices;
using Rts.Simulation.Core;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore.Grid;

namespace Rts.Simulation.World;

/// <summary>
/// The entity list cut into the few entities each per-tick pass can act on: the players' workers by tool, their
/// unarmed units, the creatures, the item carriers, everything a player owns, and the structures, all and per player.
/// Each list keeps registry order and holds every entity that passes its test whatever its state, so a pass that
/// filters its list exactly as it would filter the whole registry acts on the same entities in the same order.
/// A list tests only what an entity keeps while it is listed (its class and owner, its tools, whether it is armed, its
/// creature and raid, its items): any change of those, and every arrival, makes the lists anew at their next use, and a
/// departure only takes the departed out. Four lists follow state that changes during play: the burning entities, the
/// units with a condition counting down, the units with orders and the walking units. An entity joins one when a
/// fire, a condition, its first order or a walk from standing starts on it, and leaves once the step that works
/// through the list finds it spent. Neither saved nor hashed: the entities are the truth.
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
    private static readonly Predicate<Unit> HasOrders = static u => !u.IsDestroyed && u.Orders.Count > 0;
    private static readonly Predicate<Unit> IsWalking = static u => !u.IsDestroyed && u.Movement.State != MoveState.Idle;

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
    private readonly UnitStep ordered = new(HasOrders);
    private readonly UnitStep walking = new(IsWalking);

    // How many times the lists were pruned or made anew: a step's list that was not since its start is as it read it.
    private int reshapes;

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

    /// <summary>
    /// <see cref="Owned"/> in place, for a pass over every entity of the players without a call through the list's
    /// interface for each; valid while nothing joins or leaves the entity list.
    /// </summary>
    public ReadOnlySpan<Entity> OwnedInPlace(GameSimulation sim)
    {
        if (!enabled)
            return sim.Entities.AllInPlace;
        Refresh(sim);
        return CollectionsMarshal.AsSpan(lists[OwnedList]);
    }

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

    /// <summary>
    /// The units that may have orders, in registry order, for the order step: every one that has is among them. A
    /// unit given its first order while the step runs waits for the next step, unless it was among them already.
    /// </summary>
    public List<Unit>? Ordered(GameSimulation sim) => Begin(sim, ordered);

    /// <summary>
    /// The units that may be walking (their walk not <see cref="MoveState.Idle"/>), in registry order, for the walk
    /// step: every one that is is among them.
    /// </summary>
    public List<Unit>? Walking(GameSimulation sim) => Begin(sim, walking);

    /// <summary>
    /// Once the walk step of this tick has gone through its list, that list: every unit the step may have moved is in
    /// it, in registry order. None before the step of this tick, or while the lists are off.
    /// </summary>
    public List<Unit>? WalkedThisTick(GameSimulation sim) =>
        enabled && walking.Tick == sim.CurrentTick ? walking.Copy : null;

    /// <summary>During the order step, in the step's order: the place in its list of a unit left without orders.</summary>
    public void Unordered(int at) => ordered.Drops.Add(at);

    /// <summary>During the walk step, in the step's order: the place in its list of a unit standing.</summary>
    public void Halted(int at) => walking.Drops.Add(at);

    /// <summary>After the burn step: the entities that no longer burn leave the list.</summary>
    public void DropBurnedOut() => Keep(burning, StillBurning);

    /// <summary>After the order step: the units left without orders leave the list.</summary>
    public void DropUnordered() => End(ordered);

    /// <summary>After the walk step: the units standing leave the list.</summary>
    public void DropStanding() => End(walking);

    // The step's list, with what started since merged in; none while the lists are off, the plain pass then.
    private List<Unit>? Begin(GameSimulation sim, UnitStep step)
    {
        if (!enabled)
            return null;
        Step(sim, step.Kept, step.Started, step.Copy);
        step.Shape = reshapes;
        step.Tick = sim.CurrentTick;
        step.Drops.Clear();
        return step.Copy;
    }

    // Takes the told places out of the list, which is still as the step read it; a list pruned or made anew since
    // is tested whole.
    private void End(UnitStep step)
    {
        List<Unit> list = step.Kept;
        List<int> places = step.Drops;
        if (step.Shape != reshapes)
        {
            Keep(list, step.Still);
        }
        else if (places.Count > 0)
        {
            int kept = places[0];
            int next = 0;
            for (int i = places[0]; i < list.Count; i++)
            {
                if (next < places.Count && places[next] == i)
                    next++;
                else
                    list[kept++] = list[i];
            }

            list.RemoveRange(kept, list.Count - kept);
        }

        places.Clear();
    }

    /// <summary>After conditions wore off: the units with none left leave the list.</summary>
    public void DropRecovered() => Keep(conditioned, StillConditioned);

    /// <summary>Something a list tests changed on a listed unit: its tools, weapons, items, creature or raid.</summary>
    public void NoteChanged() => stale = true;

    /// <summary>A fire started on a listed entity.</summary>
    public void NoteBurning(Entity entity) => startedBurning.Add(entity);

    /// <summary>A condition started on a listed unit.</summary>
    public void NoteConditioned(Unit unit) => startedConditions.Add(unit);

    /// <summary>A listed unit's order queue took its first order.</summary>
    public void NoteOrdered(Unit unit) => ordered.Started.Add(unit);

    /// <summary>A listed unit's walk started from standing.</summary>
    public void NoteWalking(Unit unit) => walking.Started.Add(unit);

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

    private IReadOnlyList<Entity> Step<T>(GameSimulation sim, List<T> kept, List<T> started, List<T> copy)
        where T : Entity
    {
        if (!enabled)
            return sim.Entities.All;
        Refresh(sim);
        if (started.Count <= MergeFrom)
        {
            for (int i = 0; i < started.Count; i++)
                Insert(kept, started[i]);
            copy.Clear();
            copy.AddRange(kept);
        }
        else
        {
            MergeInto(copy, kept, started);
            kept.Clear();
            kept.AddRange(copy);
        }

        started.Clear();
        return copy;
    }

    // From how many started entities they are sorted and merged in one pass rather than each put in its place: a
    // whole army ordered at once would otherwise shift the list once for every unit.
    private const int MergeFrom = 16;

    // Lays the kept and the started entities into the merged list by id, each once.
    private static void MergeInto<T>(List<T> merged, List<T> kept, List<T> started)
        where T : Entity
    {
        started.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        merged.Clear();
        int k = 0;
        int s = 0;
        while (k < kept.Count || s < started.Count)
        {
            T next;
            if (s == started.Count || (k < kept.Count && kept[k].Id <= started[s].Id))
                next = kept[k++];
            else
                next = started[s++];
            if (merged.Count == 0 || merged[^1].Id != next.Id)
                merged.Add(next);
        }
    }

    // Puts the entity into the list at its place by id, unless it is there already.
    private static void Insert<T>(List<T> list, T entity)
        where T : Entity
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
        reshapes++;
        for (int k = 0; k < ListCount; k++)
            Keep(lists[k], Standing);
        Keep(burning, Standing);
        Keep(conditioned, Standing);
        Keep(ordered.Kept, Standing);
        Keep(walking.Kept, Standing);
    }

    // Drops the entities that fail the test; the rest keep their order.
    private static void Keep<T>(List<T> list, Predicate<T> keep)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            T e = list[i];
            if (keep(e))
                list[kept++] = e;
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private void Rebuild(IReadOnlyList<Entity> all)
    {
        reshapes++;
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
        ordered.Kept.Clear();
        ordered.Started.Clear();
        walking.Kept.Clear();
        walking.Started.Clear();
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
                    if (u.Orders.Count > 0)
                        ordered.Kept.Add(u);
                    if (u.Movement.State != MoveState.Idle)
                        walking.Kept.Add(u);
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

    // A list of units a step works through: kept in registry order, those that started since the last step beside
    // it, the copy the step walks, and the places in it the step found spent, which leave once it is over.
    private sealed class UnitStep(Predicate<Unit> still)
    {
        public readonly List<Unit> Kept = new();
        public readonly List<Unit> Started = new();
        public readonly List<Unit> Copy = new();
        public readonly List<int> Drops = new();
        public readonly Predicate<Unit> Still = still;
        public int Shape = -1;
        public int Tick = -1;
    }
}
