namespace SimCore.Grid;

/// <summary>Optional second face of a path grid with uneven ground: slope speed factors and tile heights.</summary>
public interface ISlopeGrid
{
    /// <summary>Speed factor in percent (100 unchanged) for moving from one position toward another.</summary>
    int SlopeSpeedPercent(WorldPos from, WorldPos toward, int layer);

    /// <summary>
    /// <see cref="SlopeSpeedPercent(WorldPos, WorldPos, int)"/> for a caller that already knows the distance between
    /// the two positions (⌊√(dx² + dy²)⌋ in subunits), as a walking step does: a grid may save working it out again.
    /// </summary>
    int SlopeSpeedPercent(WorldPos from, WorldPos toward, long distance, int layer) => SlopeSpeedPercent(from, toward, layer);

    /// <summary>
    /// Whether <see cref="SlopeSpeedPercent(WorldPos, WorldPos, int)"/> is 100 from every position on the tile toward
    /// every other, so a walk may skip asking while it stays there; false whenever that is not known.
    /// </summary>
    bool IsLevelTile(TileCoord t, int layer) => false;

    /// <summary>
    /// The speed factors of the 8 steps out of a tile, each as <see cref="SlopeSpeedPercent"/> from the tile's centre
    /// toward that neighbour's centre would give, in the order +x, −x, +y, −y, (+x, +y), (+x, −y), (−x, +y),
    /// (−x, −y); only the steps to neighbours on the grid are read. A grid may answer all 8 at once more cheaply.
    /// </summary>
    void StepSlopePercents(TileCoord t, int layer, Span<int> into)
    {
        var grid = this as IPathGrid;
        for (int k = 0; k < 8; k++)
        {
            var to = new TileCoord(t.X + GridPathfinder.DirX[k], t.Y + GridPathfinder.DirY[k]);
            bool onGrid = grid == null || ((uint)to.X < (uint)grid.Width && (uint)to.Y < (uint)grid.Height);
            into[k] = onGrid ? SlopeSpeedPercent(t.Center, to.Center, layer) : 100;
        }
    }

    /// <summary>
    /// Changes whenever a slope factor may have changed (the ground's heights were written); slope factors worked
    /// out before are kept while it stays the same.
    /// </summary>
    int SlopeVersion { get; }

    /// <summary>A height per tile in any consistent unit; path shortcuts stay within 24 units of the tiles they replace.</summary>
    int TileHeight(TileCoord t);
}
