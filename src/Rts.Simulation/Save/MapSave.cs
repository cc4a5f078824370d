namespace Rts.Simulation.Save;

/// <summary>The saved tile map: terrain by palette index, corner heights and roads by road-type number.</summary>
[SaveRecord]
public sealed class MapSave
{
    /// <summary>Map width in tiles.</summary>
    public int Width;

    /// <summary>Map height in tiles.</summary>
    public int Height;

    /// <summary>Terrain type ids of the map's palette, in palette order.</summary>
    public List<string> Palette = new();

    /// <summary>Width × Height bytes, row-major: each tile's index into <see cref="Palette"/>.</summary>
    public byte[]? Tiles;

    /// <summary>(Width + 1) × (Height + 1) corner heights, row-major.</summary>
    public int[]? Heights;

    /// <summary>Road type ids of the map's road list, in its order.</summary>
    public List<string> RoadTypes = new();

    /// <summary>Width × Height bytes, row-major: 0 for no road, n for <see cref="RoadTypes"/>[n − 1].</summary>
    public byte[]? Roads;

    /// <summary>The map is the mirror image of the generated layout.</summary>
    public bool Mirrored;
}
