namespace SimCore.Grid;

/// <summary>
/// The tiles one sight radius reveals around its source tile, made once per radius by the fog: the disc's rows, and
/// for a source that steps one tile in any of the eight directions the tiles that leave its disc and those that join.
/// Marching units step a tile at a time, so the fog moves their discs by those short lists instead of a row walk.
/// </summary>
internal sealed class FogDisc
{
    private readonly int[] halves;
    private readonly Rim[]? leaving;
    private readonly Rim[]? joining;

    /// <summary>
    /// Makes the disc of the radius, and its step lists for a map of the given size when the disc fits within the
    /// map (a wider one always overhangs an edge, seldom moves, and is moved by rows).
    /// </summary>
    public FogDisc(int radius, int mapWidth, int mapHeight)
    {
        Radius = radius;
        int k = radius / 256;
        long r2 = (long)radius * radius;
        int reach = -1;
        var rows = new List<int>();
        for (int dy = -k - 1; dy <= k + 1; dy++)
        {
            int half = -1;
            for (int dx = 0; dx <= k + 1; dx++)
            {
                long ox = dx * 256L;
                long oy = dy * 256L;
                if (ox * ox + oy * oy <= r2)
                    half = dx;
            }

            if (half >= 0)
            {
                reach = Math.Max(reach, Math.Abs(dy));
                rows.Add(half);
            }
        }

        Reach = reach;
        halves = rows.ToArray();
        if (reach < 0 || 2 * reach + 1 > mapWidth || 2 * reach + 1 > mapHeight)
            return;
        leaving = new Rim[9];
        joining = new Rim[9];
        for (int sy = -1; sy <= 1; sy++)
        {
            for (int sx = -1; sx <= 1; sx++)
            {
                int step = StepIndex(sx, sy);
                leaving[step] = Difference(0, 0, sx, sy, mapWidth);
                joining[step] = Difference(sx, sy, 0, 0, mapWidth);
            }
        }
    }

    /// <summary>The sight radius in subunits.</summary>
    public int Radius { get; }

    /// <summary>How many rows the disc reaches above and below its source tile; −1 for a disc of no tiles.</summary>
    public int Reach { get; }

    /// <summary>Whether the disc has step lists for this map (it fits within it).</summary>
    public bool Steps => leaving != null;

    /// <summary>Half the width of the disc's run of tiles dy rows from the source tile, for |dy| ≤ reach.</summary>
    public int HalfAt(int dy) => halves[dy + Reach];

    /// <summary>The slot of a step of sx, sy (each −1, 0 or 1) in the step lists.</summary>
    public static int StepIndex(int sx, int sy) => (sy + 1) * 3 + sx + 1;

    /// <summary>The tiles that leave the disc when its source steps, from the source's old tile.</summary>
    public Rim Leaving(int step) => leaving![step];

    /// <summary>The tiles that join the disc when its source steps, from the source's old tile.</summary>
    public Rim Joining(int step) => joining![step];

    // The tiles of the disc around (ax, ay) that the disc around (bx, by) leaves out, from the tile at (0, 0), row by
    // row.
    private Rim Difference(int ax, int ay, int bx, int by, int mapWidth)
    {
        var offsets = new List<int>();
        var xs = new List<int>();
        var ys = new List<int>();
        for (int y = -Reach - 1; y <= Reach + 1; y++)
        {
            if (Math.Abs(y - ay) > Reach)
                continue;
            int half = HalfAt(y - ay);
            for (int x = ax - half; x <= ax + half; x++)
            {
                bool inB = Math.Abs(y - by) <= Reach && Math.Abs(x - bx) <= HalfAt(y - by);
                if (!inB)
                {
                    offsets.Add(y * mapWidth + x);
                    xs.Add(x);
                    ys.Add(y);
                }
            }
        }

        return new Rim(offsets.ToArray(), xs.ToArray(), ys.ToArray());
    }

    /// <summary>
    /// Tiles that one step of a source moves in or out of its disc: each as its offset in the map's tile array (for a
    /// disc that lies on the map whole) and as its column and row, to leave out the tiles beyond an edge.
    /// </summary>
    public sealed record Rim(int[] Offsets, int[] X, int[] Y);
}
