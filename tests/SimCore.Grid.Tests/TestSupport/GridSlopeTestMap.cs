namespace SimCore.Grid.Tests.TestSupport;

/// <summary>A hand-drawn path grid with tile heights and a slope rule supplied by the test.</summary>
internal sealed class GridSlopeTestMap : GridTestMap, ISlopeGrid
{
    private readonly int[] heights;
    private Func<WorldPos, WorldPos, int, int>? slope;

    public GridSlopeTestMap(int width, int height)
        : base(width, height) => heights = new int[width * height];

    /// <summary>(from, toward, layer) to a slope percent; 100 everywhere when absent.</summary>
    public Func<WorldPos, WorldPos, int, int>? Slope
    {
        get => slope;
        set
        {
            slope = value;
            SlopeVersion++;
        }
    }

    /// <summary>Raised by every new slope rule and height.</summary>
    public int SlopeVersion { get; private set; }

    public static new GridSlopeTestMap Parse(params string[] rows)
    {
        var map = new GridSlopeTestMap(rows[0].Length, rows.Length);
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
                map.Draw(new TileCoord(x, y), rows[y][x]);
        }

        return map;
    }

    public void SetHeight(TileCoord t, int h)
    {
        heights[t.Y * Width + t.X] = h;
        SlopeVersion++;
    }

    /// <summary>(tile, layer) to whether the slope rule gives 100 from anywhere on the tile; no tile when absent.</summary>
    public Func<TileCoord, int, bool>? Level { get; set; }

    public int SlopeSpeedPercent(WorldPos from, WorldPos toward, int layer) => Slope?.Invoke(from, toward, layer) ?? 100;

    public bool IsLevelTile(TileCoord t, int layer) => Level?.Invoke(t, layer) ?? false;

    public int TileHeight(TileCoord t) => heights[t.Y * Width + t.X];
}
