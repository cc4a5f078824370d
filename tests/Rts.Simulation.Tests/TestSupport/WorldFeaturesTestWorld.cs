using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// Small worlds on the game's own data for the hazard, item and point-of-interest tests: a map drawn from text rows
/// ('.' grass, '~' water, '#' cliff), vehicles spawned by template id and the events a few ticks raise.
/// </summary>
internal static class WorldFeaturesTestWorld
{
    public static GameData Data => AssetsCoreData.Data;

    public static ItemDef Item(string id) => Data.Items.Get(id);

    /// <summary>A simulation for the players on a map drawn with '.' for grass, '~' for water and '#' for cliff.</summary>
    public static GameSimulation Create(int players, params string[] rows)
    {
        TerrainTypeDef[] palette = [Data.TerrainTypes.Get("grass"), Data.TerrainTypes.Get("water"), Data.TerrainTypes.Get("cliff")];
        var map = new MapGrid(rows[0].Length, rows.Length, palette);
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
                map.SetTerrain(new TileCoord(x, y), palette[rows[y][x] switch { '~' => 1, '#' => 2, _ => 0 }]);
        }

        return new GameSimulation(Data, map, players, 7);
    }

    /// <summary>A simulation for the players on an all-grass map.</summary>
    public static GameSimulation Grass(int width = 32, int height = 32, int players = 2) =>
        Create(players, Enumerable.Repeat(new string('.', width), height).ToArray());

    /// <summary>Spawns a unit of the game's data, visible to the registry's walks at once.</summary>
    public static Unit SpawnAt(this GameSimulation sim, string template, int owner, WorldPos at)
    {
        Assert.True(sim.TrySpawnUnit(Data.Templates.Get(template), owner, at, 0, out Unit? unit, out string? error), error);
        sim.CompleteSetup();
        return unit;
    }

    /// <summary>Spawns a unit of the game's data at a tile's centre.</summary>
    public static Unit SpawnAt(this GameSimulation sim, string template, int owner, int x, int y) =>
        sim.SpawnAt(template, owner, new TileCoord(x, y).Center);

    /// <summary>Runs ticks and returns every event they raised, in order.</summary>
    public static List<SimEvent> Run(this GameSimulation sim, int ticks)
    {
        for (int i = 0; i < ticks; i++)
            sim.Tick();
        var events = new List<SimEvent>();
        sim.DrainEvents(events);
        return events;
    }
}
