using MobileKit.Terrain;

namespace MobileKit.Tests.TestSupport;

/// <summary>Terrain data for the tests: flat or shaped ground, a few plain layers, water where asked.</summary>
internal static class TerrainMaps
{
    public static TileTerrainData Flat(int width, int height, int layerCount = 1, float groundHeight = 0f)
    {
        var corners = new float[(width + 1) * (height + 1)];
        Array.Fill(corners, groundHeight);
        return new TileTerrainData
        {
            Width = width,
            Height = height,
            CornerHeights = corners,
            TileLayers = new byte[width * height],
            Layers = Enumerable.Range(0, layerCount).Select(i => new TileLayer { Name = "layer " + i }).ToArray(),
        };
    }

    /// <summary>Flat land at height 1 with layer 1 as water at level 0.5, and the given tiles made water.</summary>
    public static TileTerrainData WithWater(int width, int height, params (int X, int Y)[] waterTiles)
    {
        var data = Flat(width, height, 2, 1f);
        data.Layers![1].IsWater = true;
        data.WaterLevel = 0.5f;
        foreach (var (x, y) in waterTiles)
        {
            data.TileLayers![(y * width) + x] = 1;
        }

        return data;
    }
}
