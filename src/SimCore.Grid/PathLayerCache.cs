namespace SimCore.Grid;

/// <summary>
/// What the pathfinder knows of one movement layer, rebuilt whole when the grid's version changes: the speed of
/// every tile, which of its 8 steps are allowed, what those steps cost, the cheapest steps (for the heuristic) and
/// the connected areas.
/// </summary>
internal sealed class PathLayerCache
{
    /// <summary>Step costs on level ground by entered tile speed: 0 … 255 straight, 256 … 511 diagonal.</summary>
    internal static readonly int[] CostBySpeed = BuildCostTable();

    public PathLayerCache(int tiles, bool sloped)
    {
        Speed = new byte[tiles];
        StepMask = new byte[tiles];
        if (sloped)
            Steps = new int[tiles * 8];
    }

    /// <summary>Effective speed per tile, 0 to 255; 0 is not walkable.</summary>
    public byte[] Speed { get; }

    /// <summary>Per tile, bit k set when the step in direction k may be taken.</summary>
    public byte[] StepMask { get; }

    /// <summary>
    /// On sloped grids, the whole cost of every allowed step (the entered tile's cost scaled by the slope of leaving in
    /// that direction), 8 per tile; on level grids the cost follows from the entered tile's speed alone.
    /// </summary>
    public int[]? Steps { get; }

    public int[]? Areas { get; set; }

    public int CachedVersion { get; set; }

    public int AreaVersion { get; set; }

    public bool Built { get; set; }

    public int MinStraightStep { get; private set; }

    public int MinDiagonalStep { get; private set; }

    public void Rebuild(IPathGrid grid, ISlopeGrid? slopes, int layer, int width, int height)
    {
        byte[] speed = Speed;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var t = new TileCoord(x, y);
                int s = grid.IsBlocked(t, layer) ? 0 : IntMath.Clamp(grid.TerrainSpeedPercent(t, layer), 0, 255);
                speed[y * width + x] = (byte)s;
            }
        }

        long minS = long.MaxValue;
        long minD = long.MaxValue;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int n = y * width + x;
                if (slopes == null && speed[n] != 0)
                {
                    minS = Math.Min(minS, CostBySpeed[speed[n]]);
                    minD = Math.Min(minD, CostBySpeed[256 + speed[n]]);
                }

                int mask = 0;
                for (int k = 0; k < 8; k++)
                {
                    int mx = x + GridPathfinder.DirX[k];
                    int my = y + GridPathfinder.DirY[k];
                    bool onGrid = (uint)mx < (uint)width && (uint)my < (uint)height;
                    int slope = 100;
                    if (slopes != null && onGrid)
                    {
                        slope = IntMath.Clamp(
                            slopes.SlopeSpeedPercent(new TileCoord(x, y).Center, new TileCoord(mx, my).Center, layer), 1, 255);
                    }

                    int stepCost = 0;
                    if (onGrid && speed[my * width + mx] != 0)
                    {
                        int cost = CostBySpeed[(k < 4 ? 0 : 256) + speed[my * width + mx]];
                        if (slopes != null)
                        {
                            cost = cost * 100 / slope;
                            if (k < 4)
                                minS = Math.Min(minS, cost);
                            else
                                minD = Math.Min(minD, cost);
                        }

                        // A diagonal step needs both tiles beside it walkable: no cutting past a blocked corner.
                        bool cornerFree = k < 4 || (speed[y * width + mx] != 0 && speed[my * width + x] != 0);
                        if (cornerFree)
                        {
                            stepCost = cost;
                            mask |= 1 << k;
                        }
                    }

                    if (Steps != null)
                        Steps[n * 8 + k] = stepCost;
                }

                StepMask[n] = (byte)mask;
            }
        }

        if (minS == long.MaxValue)
            minS = 100;
        if (minD == long.MaxValue)
            minD = 141;
        int minStraight = (int)Math.Max(1, Math.Min(minS, minD));
        MinStraightStep = minStraight;
        MinDiagonalStep = (int)Math.Min(minD, 2L * minStraight);
        Built = true;
    }

    private static int[] BuildCostTable()
    {
        var table = new int[512];
        for (int s = 1; s < 256; s++)
        {
            table[s] = 10000 / s;
            table[256 + s] = 14100 / s;
        }

        return table;
    }
}
