namespace SimCore.Grid;

/// <summary>Optional second face of a path grid with uneven ground: slope speed factors and tile heights.</summary>
public interface ISlopeGrid
{
    /// <summary>Speed factor in percent (100 unchanged) for moving from one position toward another.</summary>
    int SlopeSpeedPercent(WorldPos from, WorldPos toward, int layer);

    /// <summary>
    /// Changes whenever a slope factor may have changed (the ground's heights were written); slope factors worked
    /// out before are kept while it stays the same.
    /// </summary>
    int SlopeVersion { get; }

    /// <summary>A height per tile in any consistent unit; path shortcuts stay within 24 units of the tiles they replace.</summary>
    int TileHeight(TileCoord t);
}
