namespace MobileKit.Terrain;

/// <summary>What the tile terrain is built from: corner heights, a layer per tile, the layers, the slope layer and the water level.</summary>
public sealed class TileTerrainData
{
    /// <summary>Map width in tiles.</summary>
    public int Width { get; set; }

    /// <summary>Map height (rows) in tiles.</summary>
    public int Height { get; set; }

    /// <summary>Scene height of each tile corner, (Width + 1) × (Height + 1), corner (vx, vy) at vy × (Width + 1) + vx.</summary>
    public float[]? CornerHeights { get; set; }

    /// <summary>Layer index of each tile, Width × Height, tile (x, y) at y × Width + x.</summary>
    public byte[]? TileLayers { get; set; }

    /// <summary>The layers (1 to 16), indexed by the tile bytes.</summary>
    public TileLayer[]? Layers { get; set; }

    /// <summary>The layer shown on steep slopes, or −1 for none.</summary>
    public int SlopeLayer { get; set; } = -1;

    /// <summary>Scene height of the water surface; not a number for no water.</summary>
    public float WaterLevel { get; set; } = float.NaN;
}
