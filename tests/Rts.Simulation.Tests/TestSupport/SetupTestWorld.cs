using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Data;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// Hand-built generated maps on the game's own data for the match start: grass everywhere, water where a test puts it,
/// and the start tiles it lists.
/// </summary>
internal static class SetupTestWorld
{
    /// <summary>A grass map of the given size with water on the listed tiles and the given start tiles.</summary>
    public static GeneratedMap NewMap(int width, int height, TileCoord[] starts, params TileCoord[] water) =>
        NewMap(AssetsCoreData.Data, width, height, starts, water);

    /// <summary>The same on another data set that has "grass" and "water".</summary>
    public static GeneratedMap NewMap(GameData data, int width, int height, TileCoord[] starts, params TileCoord[] water)
    {
        var grass = data.TerrainTypes.Get("grass");
        var wet = data.TerrainTypes.Get("water");
        var grid = new MapGrid(width, height, [grass, wet]);
        foreach (TileCoord tile in water)
            grid.SetTerrain(tile, wet);
        var map = new GeneratedMap { Grid = grid, StartsConnected = true };
        map.StartPositions.AddRange(starts);
        return map;
    }

    /// <summary>A new mission on the map, as the match start creates it: 500 mineral, no gold.</summary>
    public static GameSimulation Create(GeneratedMap map, int players, GameData? data = null) =>
        GameSimulation.Create(data ?? AssetsCoreData.Data, map, players, 7);

    /// <summary>The game's own data with one more layer of definitions that replace or add to it.</summary>
    public static GameData CoreWith(string json)
    {
        var result = GameDataLoader.Load([AssetsCoreData.Layer(), new DataLayer("test", new DataFile("test.json", json))]);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        return result.Data!;
    }

    /// <summary>The player's live units in entity order.</summary>
    public static List<Unit> UnitsOf(GameSimulation sim, int player) =>
        sim.Entities.All.OfType<Unit>().Where(u => u.Owner == player && !u.IsDestroyed).ToList();

    /// <summary>The player's live structures in entity order.</summary>
    public static List<Structure> StructuresOf(GameSimulation sim, int player) =>
        sim.Entities.All.OfType<Structure>().Where(s => s.Owner == player && !s.IsDestroyed).ToList();

    /// <summary>The tile a unit stands on.</summary>
    public static TileCoord TileOf(Entity e) => TileCoord.FromWorld(e.Position);
}
