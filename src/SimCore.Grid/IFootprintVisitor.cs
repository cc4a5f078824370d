namespace SimCore.Grid;

/// <summary>Takes one rectangle of tiles at a time, without an allocation per call.</summary>
public interface IFootprintVisitor
{
    /// <summary>One rectangle: its lowest corner and its size in tiles.</summary>
    void Visit(TileCoord origin, int width, int depth);
}
