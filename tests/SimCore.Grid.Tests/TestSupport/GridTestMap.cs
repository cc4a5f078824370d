namespace SimCore.Grid.Tests.TestSupport;

/// <summary>
/// A hand-drawn path grid, one text row per tile row (the first row is y = 0):
/// '.' open (speed 100), '#' a blocker on open ground, 'X' ground no layer can enter, 's' slow (50), 'f' fast (200),
/// '1' … '9' speed 10 … 90. Every layer sees the same ground unless <see cref="LayerSpeed"/> says otherwise.
/// </summary>
internal class GridTestMap : IPathGrid
{
    private readonly int[] speed;
    private readonly bool[] blocked;

    public GridTestMap(int width, int height, int layerCount = 2)
    {
        Width = width;
        Height = height;
        LayerCount = layerCount;
        speed = new int[width * height];
        blocked = new bool[width * height];
        Array.Fill(speed, 100);
    }

    public int Width { get; }

    public int Height { get; }

    public int LayerCount { get; }

    public int Version { get; set; }

    /// <summary>A layer that flies over everything, or −1.</summary>
    public int FlyingLayer { get; set; } = -1;

    /// <summary>Optional per-layer speed: (tile, layer, drawn speed) to the speed that layer sees.</summary>
    public Func<TileCoord, int, int, int>? LayerSpeed { get; set; }

    public static GridTestMap Parse(params string[] rows) => Parse(2, rows);

    public static GridTestMap Parse(int layerCount, params string[] rows)
    {
        var map = new GridTestMap(rows[0].Length, rows.Length, layerCount);
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
                map.Draw(new TileCoord(x, y), rows[y][x]);
        }

        return map;
    }

    /// <summary>Changes one tile and the version, as a real map would.</summary>
    public void Set(TileCoord t, char legend)
    {
        Draw(t, legend);
        Version++;
    }

    /// <summary>Changes one tile but not the version.</summary>
    public void Draw(TileCoord t, char legend)
    {
        int i = t.Y * Width + t.X;
        blocked[i] = legend == '#';
        speed[i] = legend switch
        {
            '.' or '#' => 100,
            'X' => 0,
            's' => 50,
            'f' => 200,
            >= '1' and <= '9' => (legend - '0') * 10,
            _ => throw new ArgumentException($"unknown legend '{legend}'"),
        };
    }

    public int TerrainSpeedPercent(TileCoord t, int layer)
    {
        int s = speed[t.Y * Width + t.X];
        return LayerSpeed?.Invoke(t, layer, s) ?? s;
    }

    public bool IsBlocked(TileCoord t, int layer) => blocked[t.Y * Width + t.X];

    public bool IgnoresGrid(int layer) => layer == FlyingLayer;

    public static WorldPos Centre(int x, int y) => new TileCoord(x, y).Center;
}
