using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;

namespace Rts.Simulation.Economy;

/// <summary>
/// The entity list cut into the lists that mining, hauling, factory repair, auto-build and the guard, repair, flee
/// and stance rules look through: per player its units, its structures, its drop-offs (command posts and depots) and
/// its mines, plus every rock and every wildlife unit. Each list keeps registry order and holds every entity of its
/// class whatever its state, so a rule that filters its list exactly as it would filter the whole registry finds the
/// same entities in the same order. The lists are rebuilt on first use after the entity list changed, which happens
/// only at the end of a tick; an entity's owner never changes.
/// </summary>
internal sealed class LogisticsIndex
{
    private readonly List<Entity>[] units = new List<Entity>[SimConstants.MaxPlayers];
    private readonly List<Entity>[] structures = new List<Entity>[SimConstants.MaxPlayers];
    private readonly List<Entity>[] dropOffs = new List<Entity>[SimConstants.MaxPlayers];
    private readonly List<Entity>[] mines = new List<Entity>[SimConstants.MaxPlayers];
    private readonly List<Entity> rocks = new();
    private readonly List<Entity> wildlife = new();
    private int builtVersion = -1;
    private int builtCount = -1;

    /// <summary>
    /// Whether the lists are used; with false every query hands out the whole entity list, the way the rules read
    /// without an index. The tick benchmark turns it off to check that both give the same game.
    /// </summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>The entities among which the player's units are, in registry order.</summary>
    public IReadOnlyList<Entity> Units(GameSimulation sim, int player) => ListOf(sim, units, player);

    /// <summary>The entities among which the player's structures are, in registry order.</summary>
    public IReadOnlyList<Entity> Structures(GameSimulation sim, int player) => ListOf(sim, structures, player);

    /// <summary>The entities among which the player's drop-offs are, in registry order.</summary>
    public IReadOnlyList<Entity> DropOffs(GameSimulation sim, int player) => ListOf(sim, dropOffs, player);

    /// <summary>The entities among which the player's mines are, in registry order.</summary>
    public IReadOnlyList<Entity> Mines(GameSimulation sim, int player) => ListOf(sim, mines, player);

    /// <summary>
    /// The entities among which the owner's units are, in registry order: the player's list, or the whole entity list
    /// for an owner that is not a player (its units are not listed).
    /// </summary>
    public IReadOnlyList<Entity> UnitsOwnedBy(GameSimulation sim, int owner) =>
        IsPlayer(sim, owner) ? Units(sim, owner) : sim.Entities.All;

    /// <summary>
    /// The entities among which the owner's structures are, in registry order: the player's list, or the whole entity
    /// list for an owner that is not a player.
    /// </summary>
    public IReadOnlyList<Entity> StructuresOwnedBy(GameSimulation sim, int owner) =>
        IsPlayer(sim, owner) ? Structures(sim, owner) : sim.Entities.All;

    /// <summary>The entities among which the rocks are, in registry order.</summary>
    public IReadOnlyList<Entity> Rocks(GameSimulation sim)
    {
        if (!Enabled)
            return sim.Entities.All;
        Refresh(sim);
        return rocks;
    }

    /// <summary>The entities among which the wildlife's units (creatures) are, in registry order.</summary>
    public IReadOnlyList<Entity> WildlifeUnits(GameSimulation sim)
    {
        if (!Enabled)
            return sim.Entities.All;
        Refresh(sim);
        return wildlife;
    }

    private IReadOnlyList<Entity> ListOf(GameSimulation sim, List<Entity>[] lists, int player)
    {
        if (!Enabled)
            return sim.Entities.All;
        if (player < 0 || player >= sim.PlayerCount)
            return Array.Empty<Entity>();
        Refresh(sim);
        return lists[player];
    }

    private void Refresh(GameSimulation sim)
    {
        // The count as well, in case the registry was flushed other than through the simulation.
        if (builtVersion == sim.EntityListVersion && builtCount == sim.Entities.Count)
            return;
        builtVersion = sim.EntityListVersion;
        builtCount = sim.Entities.Count;
        for (int p = 0; p < units.Length; p++)
        {
            (units[p] ??= new List<Entity>()).Clear();
            (structures[p] ??= new List<Entity>()).Clear();
            (dropOffs[p] ??= new List<Entity>()).Clear();
            (mines[p] ??= new List<Entity>()).Clear();
        }

        rocks.Clear();
        wildlife.Clear();
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            switch (e)
            {
                case Unit u when IsPlayer(sim, u.Owner):
                    units[u.Owner].Add(u);
                    break;
                case Unit u when u.Owner == WildlifeOwner.Id:
                    wildlife.Add(u);
                    break;
                case Structure s when IsPlayer(sim, s.Owner):
                    structures[s.Owner].Add(s);
                    // A structure's kind never changes: turret and size variants keep their base's kind.
                    if (s.Def.Kind is StructureKind.Headquarters or StructureKind.Depot)
                        dropOffs[s.Owner].Add(s);
                    else if (s.Def.Kind == StructureKind.Mine)
                        mines[s.Owner].Add(s);
                    break;
                case Scenery sc when sc.Def.Kind == SceneryKind.Rock:
                    rocks.Add(sc);
                    break;
            }
        }
    }

    private static bool IsPlayer(GameSimulation sim, int owner) => owner >= 0 && owner < sim.PlayerCount;
}
