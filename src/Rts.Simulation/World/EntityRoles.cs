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
/// creature, its items): any change of those, and every arrival, makes the lists anew at their next use, and a
/// departure only takes the departed out. Neither saved nor hashed: the entities themselves are the truth.
/// </summary>
internal sealed class EntityRoles
{
    private readonly List<Entity> haulersAndMiners = new();
    private readonly List<Entity> haulers = new();
    private readonly List<Entity> builders = new();
    private readonly List<Entity> repairers = new();
    private readonly List<Entity> unarmed = new();
    private readonly List<Entity> creatures = new();
    private readonly List<Entity> carriers = new();
    private readonly List<Entity> owned = new();
    private readonly List<Entity> structures = new();
    private readonly List<Entity>[] structuresOf = new List<Entity>[SimConstants.MaxPlayers];

    // The registry as the lists were made (count and next id) and the departures announced since; a registry
    // flushed other than through the simulation, or a change of what the lists test, has them made anew.
    private int builtCount = -1;
    private int builtNextId = -1;
    private int removedSince;
    private bool stale = true;

    public EntityRoles()
    {
        for (int p = 0; p < structuresOf.Length; p++)
            structuresOf[p] = new List<Entity>();
    }

    /// <summary>
    /// Whether the lists are used; with false every query hands out the whole entity list, the plain pass. The tick
    /// benchmark and the tests turn it off to check that both play the same game.
    /// </summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>The players' units with a haul or a mining tool.</summary>
    public IReadOnlyList<Entity> HaulersAndMiners(GameSimulation sim) => Get(sim, haulersAndMiners);

    /// <summary>The players' units with a haul tool.</summary>
    public IReadOnlyList<Entity> Haulers(GameSimulation sim) => Get(sim, haulers);

    /// <summary>The players' units with a construction tool.</summary>
    public IReadOnlyList<Entity> Builders(GameSimulation sim) => Get(sim, builders);

    /// <summary>The players' units with a repair tool.</summary>
    public IReadOnlyList<Entity> Repairers(GameSimulation sim) => Get(sim, repairers);

    /// <summary>The players' units without a weapon.</summary>
    public IReadOnlyList<Entity> Unarmed(GameSimulation sim) => Get(sim, unarmed);

    /// <summary>The units of the wildlife and of no player, and every unit with a creature nature.</summary>
    public IReadOnlyList<Entity> Creatures(GameSimulation sim) => Get(sim, creatures);

    /// <summary>The units holding an item in either slot.</summary>
    public IReadOnlyList<Entity> Carriers(GameSimulation sim) => Get(sim, carriers);

    /// <summary>Every entity of a player: its units and structures.</summary>
    public IReadOnlyList<Entity> Owned(GameSimulation sim) => Get(sim, owned);

    /// <summary>Every structure, whoever owns it.</summary>
    public IReadOnlyList<Entity> Structures(GameSimulation sim) => Get(sim, structures);

    /// <summary>The structures of a player (of any owner while the lists are off); none for another owner.</summary>
    public IReadOnlyList<Entity> StructuresOf(GameSimulation sim, int player)
    {
        if (!Enabled)
            return sim.Entities.All;
        if (player < 0 || player >= structuresOf.Length)
            return Array.Empty<Entity>();
        Refresh(sim);
        return structuresOf[player];
    }

    /// <summary>Something a list tests changed on a listed unit: its tools, its weapons or its items.</summary>
    public void NoteChanged() => stale = true;

    /// <summary>An entity joined the entity list; the unit learns whom to tell of its changes.</summary>
    public void OnAdded(Entity entity)
    {
        stale = true;
        if (entity is Unit unit)
            unit.RoleLists = this;
    }

    /// <summary>An entity left the entity list.</summary>
    public void OnRemoved(Entity entity)
    {
        removedSince++;
        if (entity is Unit unit && unit.RoleLists == this)
            unit.RoleLists = null;
    }

    private IReadOnlyList<Entity> Get(GameSimulation sim, List<Entity> list)
    {
        if (!Enabled)
            return sim.Entities.All;
        Refresh(sim);
        return list;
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

    // Only departures since the lists were made: each list drops its destroyed entities and keeps its order. One
    // destroyed this tick and not yet flushed goes a little early, which no pass notices, as each skips the destroyed.
    private void Prune()
    {
        Prune(haulersAndMiners);
        Prune(haulers);
        Prune(builders);
        Prune(repairers);
        Prune(unarmed);
        Prune(creatures);
        Prune(carriers);
        Prune(owned);
        Prune(structures);
        for (int p = 0; p < structuresOf.Length; p++)
            Prune(structuresOf[p]);
    }

    private static void Prune(List<Entity> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Entity e = list[i];
            if (!e.IsDestroyed)
                list[kept++] = e;
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private void Rebuild(IReadOnlyList<Entity> all)
    {
        haulersAndMiners.Clear();
        haulers.Clear();
        builders.Clear();
        repairers.Clear();
        unarmed.Clear();
        creatures.Clear();
        carriers.Clear();
        owned.Clear();
        structures.Clear();
        for (int p = 0; p < structuresOf.Length; p++)
            structuresOf[p].Clear();
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.Owner >= 0)
                owned.Add(e);
            switch (e)
            {
                case Unit u:
                    if (u.RoleLists == null && !u.IsDestroyed)
                        u.RoleLists = this;
                    File(u);
                    break;
                case Structure s:
                    structures.Add(s);
                    if (s.Owner >= 0 && s.Owner < structuresOf.Length)
                        structuresOf[s.Owner].Add(s);
                    break;
            }
        }
    }

    private void File(Unit u)
    {
        if (u.HasItem)
            carriers.Add(u);
        if (u.Owner < 0 || u.Wild.Creature != null)
            creatures.Add(u);
        if (u.Owner < 0)
            return;
        bool hauls = u.CanHaul;
        if (hauls || u.CanMine)
            haulersAndMiners.Add(u);
        if (hauls)
            haulers.Add(u);
        if (u.CanBuild)
            builders.Add(u);
        if (u.CanRepair)
            repairers.Add(u);
        if (!u.IsArmed)
            unarmed.Add(u);
    }
}
