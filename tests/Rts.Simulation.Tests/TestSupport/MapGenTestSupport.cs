using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>Fixtures of the map generator tests: hand-painted grids on the game's terrains, quiet settings and a map hash.</summary>
internal static class MapGenTestSupport
{
    public static GameData CoreData => AssetsCoreData.Data;

    public static TerrainTypeDef Terrain(string id) => CoreData.TerrainTypes.Get(id);

    public static SceneryDef Scenery(string id) => CoreData.Scenery.Get(id);

    /// <summary>A grid whose palette holds every terrain of the game, each tile painted by the given rule.</summary>
    public static MapGrid Painted(int width, int height, Func<TileCoord, string> terrainAt)
    {
        var grid = new MapGrid(width, height, CoreData.TerrainTypes.All);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var t = new TileCoord(x, y);
                grid.SetTerrain(t, Terrain(terrainAt(t)));
            }
        }

        return grid;
    }

    /// <summary>A generated map on the grid with the given starts and no scenery yet.</summary>
    public static GeneratedMap MapOn(MapGrid grid, params TileCoord[] starts)
    {
        var map = new GeneratedMap { Grid = grid };
        map.StartPositions.AddRange(starts);
        return map;
    }

    /// <summary>Settings that place nothing but the guaranteed veins near the starts, for tests that turn one step on.</summary>
    public static MapGenSettings Quiet() => new()
    {
        OilPerPlayer = 0,
        ExtraOil = 0,
        RocksPerPlayer = 0,
        GoldFields = 0,
        MineralRocks = 0,
        MineralVeins = 0,
        GoldVeins = 0,
        GrovePercent = 0,
    };

    /// <summary>Everything a generated map hands on: size, palette, terrain, heights, starts, scenery and the attempt.</summary>
    public static uint Hash(GeneratedMap map)
    {
        MapGrid grid = map.Grid!;
        var h = new StateHasher();
        h.Add(grid.Width);
        h.Add(grid.Height);
        foreach (TerrainTypeDef terrain in grid.Palette)
            h.Add(terrain.Id);
        for (int y = 0; y < grid.Height; y++)
        {
            for (int x = 0; x < grid.Width; x++)
                h.Add(grid.GetTerrain(new TileCoord(x, y)).Id);
        }

        grid.Heights.AddToHash(ref h);
        foreach (TileCoord start in map.StartPositions)
        {
            h.Add(start.X);
            h.Add(start.Y);
        }

        foreach (SceneryPlacement p in map.Scenery)
        {
            h.Add(p.Def.Id);
            h.Add(p.Tile.X);
            h.Add(p.Tile.Y);
            h.Add(p.Amount);
            h.Add(p.QualityPercent);
        }

        h.Add(map.SeedUsed);
        h.Add(map.Attempts);
        h.Add(map.StartsConnected);
        return h.Hash;
    }

    /// <summary>Every tile of a placement's footprint.</summary>
    public static IEnumerable<TileCoord> Footprint(SceneryPlacement p)
    {
        for (int dy = 0; dy < p.Def.Depth; dy++)
        {
            for (int dx = 0; dx < p.Def.Width; dx++)
                yield return new TileCoord(p.Tile.X + dx, p.Tile.Y + dy);
        }
    }

    public static long SquaredDistance(TileCoord a, TileCoord b) =>
        (long)(a.X - b.X) * (a.X - b.X) + (long)(a.Y - b.Y) * (a.Y - b.Y);
}
