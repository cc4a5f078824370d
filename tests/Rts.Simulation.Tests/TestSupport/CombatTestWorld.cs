using Rts.Simulation.Combat;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A match on an open grass map for the fight tests: entities are placed by tile and made visible at once, and the
/// world collects every event it raises.
/// </summary>
internal sealed class CombatTestWorld
{
    private readonly List<SimEvent> drained = new();

    public CombatTestWorld(int size = 32, int players = 2, ulong seed = 7)
    {
        Map = new MapGrid(size, size, [CombatTestData.Catalog.TerrainTypes.Get("grass")]);
        Sim = new GameSimulation(CombatTestData.Catalog, Map, players, seed);
    }

    public GameSimulation Sim { get; }

    public MapGrid Map { get; }

    public CombatSystem Combat => Sim.Systems.OfType<CombatSystem>().Single();

    /// <summary>The centre of a tile, subunits.</summary>
    public static WorldPos At(int tileX, int tileY) => new(tileX * 256 + 128, tileY * 256 + 128);

    /// <summary>A unit of the template at the tile's centre, facing +Y.</summary>
    public Unit Unit(string template, int owner, int tileX, int tileY, int facing = 0) => UnitAt(template, owner, At(tileX, tileY), facing);

    public Unit UnitAt(string template, int owner, WorldPos at, int facing = 0)
    {
        var def = CombatTestData.Catalog.Templates.Get(template);
        if (owner == -2)
        {
            var creature = CombatTestData.Catalog.Creatures.All.First(c => c.TemplateRef == def);
            return Sim.Entities.Add(new Unit(def, -2, at, facing) { Wild = { Creature = creature } });
        }

        Assert.True(Sim.TrySpawnUnit(def, owner, at, facing, out var unit, out string? error), error);
        return unit;
    }

    /// <summary>A structure of the definition (tower and wall heights by <paramref name="size"/>).</summary>
    public Structure Building(string id, int owner, int tileX, int tileY, bool complete = true, TowerSize size = TowerSize.Medium)
    {
        StructureDef def = CombatTestData.Structure(id).ForSize(size);
        Assert.True(Sim.TryPlaceStructure(def, owner, new TileCoord(tileX, tileY), complete, out var s, out string? error), error);
        return s;
    }

    public Scenery Scenery(string id, int tileX, int tileY)
    {
        Assert.True(Sim.TryPlaceScenery(CombatTestData.Catalog.Scenery.Get(id), new TileCoord(tileX, tileY), out var s, out string? error), error);
        return s;
    }

    /// <summary>Flushes new entities into the list and updates the fog, as the end of a tick does.</summary>
    public void Settle() => Sim.CompleteSetup();

    public void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++)
            Sim.Tick();
    }

    /// <summary>Runs a command at once, as the kernel does at the start of its tick.</summary>
    public void Execute(SimCommand command) => command.Execute(Sim);

    /// <summary>Every event raised so far, drained into one growing list.</summary>
    public List<SimEvent> Events
    {
        get
        {
            Sim.DrainEvents(drained);
            return drained;
        }
    }

    public int Count(SimEventType type) => Events.Count(e => e.Type == type);

    /// <summary>The reason of the last rejected command, or null.</summary>
    public string? LastRejection => Events.LastOrDefault(e => e.Type == SimEventType.CommandRejected).Message;
}
