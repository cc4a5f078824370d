using SimCore;

namespace Rts.Simulation.Map;

/// <summary>The map generator's tile hash, and the quality rule of the veins it places.</summary>
public static class MapGenerator
{
    /// <summary>A stateless 32-bit hash of a tile and a seed; the map views use it too.</summary>
    public static uint TileHash(TileCoord t, uint seed)
    {
        unchecked
        {
            uint h = ((uint)t.X * 73856093u) ^ (seed * 83492791u) ^ ((uint)t.Y * 19349663u);
            h ^= h >> 13;
            h *= 0x5BD1E995u;
            return h ^ (h >> 15);
        }
    }

    /// <summary>The quality percent of a vein placed at the tile, from 50 to 120.</summary>
    internal static int VeinQuality(TileCoord tile, uint seed)
    {
        uint a = TileHash(tile, seed ^ 0x9E3779B9u) % 71u;
        uint b = TileHash(tile, seed ^ 0x7F4A7C15u) % 71u;
        return (int)Math.Max(a, b) + 50;
    }
}
