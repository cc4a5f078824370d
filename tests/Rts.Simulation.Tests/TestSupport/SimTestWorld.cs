/*
 * Gives tests short calls for creating a simulation on SimTestData's definitions and filling it
 * with structures, scenery and units. The placing helpers assert success and return the new
 * entity, so a bad position fails at the call with the simulation's own error text. After placing,
 * Flush completes the set-up and returns the events raised so far, while Drain only collects
 * events.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>Builds simulations on hand-drawn maps and places things in them for a test.</summary>
internal static class SimTestWorld
{
    public static GameData Data => SimTestData.Data;

    /// <summary>A two-player simulation on a grass map.</summary>
    public static GameSimulation Create(int width = 16, int height = 16, int players = 2, ulong seed = 1) =>
        new(Data, SimTestMaps.Grass(width, height), players, seed);

    /// <summary>A simulation on a drawn map.</summary>
    public static GameSimulation Create(MapGrid map, int players = 2, ulong seed = 1) => new(Data, map, players, seed);

    public static StructureDef Structure(string id) => Data.Structures.Get(id);

    public static SceneryDef Scenery(string id) => Data.Scenery.Get(id);

    public static UnitTemplateDef Template(string id) => Data.Templates.Get(id);

    /// <summary>
    /// Defaults to a finished building of player 0; pass complete: false for a construction site.
    /// </summary>
    public static Structure Place(this GameSimulation sim, string id, int x, int y, int owner = 0, bool complete = true)
    {
        Assert.True(sim.TryPlaceStructure(Structure(id), owner, new TileCoord(x, y), complete, out var s, out var error), error);
        return s;
    }

    public static Scenery PlaceScenery(this GameSimulation sim, string id, int x, int y, int amount = -1)
    {
        Assert.True(sim.TryPlaceScenery(Scenery(id), new TileCoord(x, y), out var s, out var error, amount), error);
        return s;
    }

    public static Unit Spawn(this GameSimulation sim, string template, int owner, WorldPos at, int facing = 0)
    {
        Assert.True(sim.TrySpawnUnit(Template(template), owner, at, facing, out var u, out var error), error);
        return u;
    }

    /// <summary>A slime of the wildlife at a position.</summary>
    public static Unit SpawnSlime(this GameSimulation sim, WorldPos at)
    {
        // The owner -2 lies outside the player indexes, which start at 0. The creature is set by
        // hand after the spawn, since the template alone doesn't name it.
        var slime = sim.Spawn("tpl_slime", -2, at);
        slime.Wild.Creature = Data.Creatures.Get("slime");
        return slime;
    }

    /// <summary>Ends the tick's changes without running the systems, as set-up does.</summary>
    public static List<SimEvent> Flush(this GameSimulation sim)
    {
        sim.CompleteSetup();
        return sim.Drain();
    }

    public static List<SimEvent> Drain(this GameSimulation sim)
    {
        // A new list per call, so events a test has kept aren't changed by a later drain.
        var events = new List<SimEvent>();
        sim.DrainEvents(events);
        return events;
    }

    public static TileCoord T(int x, int y) => new(x, y);
}
