using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>Hand-drawn maps: one character per tile, the first row is y = 0.</summary>
internal static class SimTestMaps
{
    // '.' grass, 's' swamp, '~' water, '#' cliff.
    private static readonly string[] Palette = ["grass", "swamp", "water", "cliff"];
    private const string Keys = ".s~#";

    /// <summary>A map drawn row by row.</summary>
    public static MapGrid Draw(params string[] rows)
    {
        var data = SimTestData.Data;
        var palette = Palette.Select(id => data.TerrainTypes.Get(id)).ToList();
        var map = new MapGrid(rows[0].Length, rows.Length, palette);
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
                map.SetTerrain(new TileCoord(x, y), palette[Keys.IndexOf(rows[y][x])]);
        }

        return map;
    }

    /// <summary>A grass map of the given size.</summary>
    public static MapGrid Grass(int width, int height) =>
        Draw(Enumerable.Repeat(new string('.', width), height).ToArray());
}
