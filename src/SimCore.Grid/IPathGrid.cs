namespace SimCore.Grid;

/// <summary>The tile grid as the pathfinder sees it: size, movement layers, speeds and blockers.</summary>
public interface IPathGrid
{
    /// <summary>Width in tiles; fixed for the life of the grid.</summary>
    int Width { get; }

    /// <summary>Height in tiles; fixed for the life of the grid.</summary>
    int Height { get; }

    /// <summary>Number of movement layers, numbered from 0; fixed for the life of the grid.</summary>
    int LayerCount { get; }

    /// <summary>Changes whenever speeds or blockers change; path caches are rebuilt when it differs.</summary>
    int Version { get; }

    /// <summary>Speed on the tile in percent of the mover's base speed; 0 or less cannot be entered on the layer.</summary>
    int TerrainSpeedPercent(TileCoord t, int layer);

    /// <summary>Whether something stands on the tile for the layer.</summary>
    bool IsBlocked(TileCoord t, int layer);

    /// <summary>Whether movers of the layer fly over everything and go in straight lines.</summary>
    bool IgnoresGrid(int layer);
}
