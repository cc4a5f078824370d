using Rts.Simulation.Data;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Map;

public static partial class MapGenerator
{
    // The eight walking directions of a ridge: heading 0 along +X, each next one turned 45 degrees towards +Y.
    private static readonly int[] HeadingX = { 1, 1, 0, -1, -1, -1, 0, 1 };
    private static readonly int[] HeadingY = { 0, 1, 1, 1, 0, -1, -1, -1 };

    // The noise that shapes terrain patches: blobs of about eight tiles with finer edges.
    private static readonly int[] PatchCells = { 8, 4 };
    private static readonly int[] PatchWeights = { 2, 1 };

    // Ridges are set per this many tiles of map area (85 × 85).
    private const int RidgeArea = 7225;

    /// <summary>The number of cliff ridges on a map: the per-area rate scaled to its size, to the nearest whole ridge.</summary>
    internal static int RidgeCount(int width, int height, int ridgesPerArea) =>
        (int)((2L * ridgesPerArea * width * height / RidgeArea + 1) / 2);

    /// <summary>True when all eight neighbours of the tile lie on the map and each has terrain a or b.</summary>
    internal static bool SurroundedBy(MapGrid grid, TileCoord tile, TerrainTypeDef? a, TerrainTypeDef? b)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0)
                    continue;
                var n = new TileCoord(tile.X + dx, tile.Y + dy);
                if (!grid.InBounds(n))
                    return false;
                TerrainTypeDef terrain = grid.GetTerrain(n);
                if (!ReferenceEquals(terrain, a) && !ReferenceEquals(terrain, b))
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// One terrain patch pass: of the tiles of terrain <paramref name="from"/> that are eligible and clear of the start
    /// areas, the given percent with the highest noise keys turns to <paramref name="to"/>.
    /// </summary>
    internal static void Patches(MapGrid grid, MapGenSettings settings, GeneratedMap map, TerrainTypeDef? from,
        TerrainTypeDef? to, int percent, uint seed, Func<TileCoord, bool>? eligible, List<PatchCandidate> candidates)
    {
        if (from == null || to == null || percent <= 0)
            return;
        candidates.Clear();
        for (int y = 0; y < grid.Height; y++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                var tile = new TileCoord(x, y);
                if (!ReferenceEquals(grid.GetTerrain(tile), from))
                    continue;
                if (eligible != null && !eligible(tile))
                    continue;
                if (!FartherThan(map.StartPositions, tile, settings.StartAreaRadius + 1))
                    continue;
                candidates.Add(new PatchCandidate(ValueNoise.Octaves(x, y, seed, PatchCells, PatchWeights, 1024), x + y * grid.Width));
            }
        }

        candidates.Sort(PatchCandidate.HighestKeyFirst);
        long count = (long)candidates.Count * Math.Min(percent, 100) / 100;
        for (int i = 0; i < count; i++)
        {
            int index = candidates[i].Index;
            grid.SetTerrain(new TileCoord(index % grid.Width, index / grid.Width), to);
        }
    }

    // Hills away from the starts and from each other; a rejected try draws three numbers, an accepted one four.
    private static void RaiseHills(MapGrid grid, MapGenSettings s, List<TileCoord> starts, DeterministicRandom random)
    {
        var centres = new List<TileCoord>();
        long tries = (long)s.Hills * 12;
        for (long attempt = 0; attempt < tries && centres.Count < s.Hills; attempt++)
        {
            int r = s.HillMinRadius + random.NextInt(Math.Max(1, s.HillMaxRadius - s.HillMinRadius + 1));
            int x = r + random.NextInt(Math.Max(1, s.Width - 2 * r));
            int y = r + random.NextInt(Math.Max(1, s.Height - 2 * r));
            var centre = new TileCoord(x, y);
            if (!FartherThan(starts, centre, r + s.StartAreaRadius + 2) || !FartherThan(centres, centre, s.HillMinRadius + 2))
                continue;
            int height = (int)((long)s.HillHeight * (70 + random.NextInt(31)) / 100);
            grid.Heights.RaiseHill(centre, r, height);
            centres.Add(centre);
        }
    }

    // Ridges are random walks along the vertex lattice that raise the ground into cliffs, with one or two passes cut
    // through each so that they wall off less; they keep away from the starts, the edges and the water.
    private static void RaiseRidges(MapGrid grid, MapGenSettings s, List<TileCoord> starts, DeterministicRandom random)
    {
        int ridges = RidgeCount(s.Width, s.Height, s.CliffRidges);
        var points = new List<TileCoord>();
        long cap = (long)s.MaxHeight + s.RidgeHeight;
        Span<int> passStart = stackalloc int[2];
        for (int ridge = 0; ridge < ridges; ridge++)
        {
            int length = s.RidgeMinLength + random.NextInt(Math.Max(1, s.RidgeMaxLength - s.RidgeMinLength + 1));
            int x = 3 + random.NextInt(Math.Max(1, s.Width - 6));
            int y = 3 + random.NextInt(Math.Max(1, s.Height - 6));
            int h = random.NextInt(8);

            // A diagonal step goes along both edges, so consecutive points always share a tile edge.
            points.Clear();
            for (int step = 0; step < length; step++)
            {
                if (HeadingX[h] != 0)
                {
                    x += HeadingX[h];
                    points.Add(new TileCoord(x, y));
                }

                if (HeadingY[h] != 0)
                {
                    y += HeadingY[h];
                    points.Add(new TileCoord(x, y));
                }

                if (random.NextInt(4) == 0)
                    h = random.NextInt(2) == 0 ? (h + 1) % 8 : (h + 7) % 8;
            }

            int n = points.Count;
            int passes = n > 23 ? 2 : 1;
            for (int k = 1; k <= passes; k++)
                passStart[k - 1] = n * k / (passes + 1) - s.RidgePassTiles / 2 - 1 + random.NextInt(3);

            for (int i = 0; i < n; i++)
            {
                if (InPass(passStart[..passes], i, s.RidgePassTiles))
                    continue;
                TileCoord p = points[i];
                if (p.X < 2 || p.X > s.Width - 2 || p.Y < 2 || p.Y > s.Height - 2)
                    continue;
                if (!FartherThan(starts, p, s.StartAreaRadius + 5))
                    continue;
                int height = grid.Heights.Get(p.X, p.Y);
                if (height < s.WaterLevel + s.SandBand)
                    continue;
                grid.Heights.Set(p.X, p.Y, (int)Math.Min(cap, (long)height + s.RidgeHeight));
            }
        }
    }

    private static bool InPass(ReadOnlySpan<int> passStart, int i, int passTiles)
    {
        foreach (int start in passStart)
        {
            if (i >= start && i <= start + passTiles)
                return true;
        }

        return false;
    }

    // Whether the tile's Chebyshev distance to every point is more than the given distance.
    private static bool FartherThan(List<TileCoord> points, TileCoord tile, int distance)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i].ChebyshevDistanceTo(tile) <= distance)
                return false;
        }

        return true;
    }

    /// <summary>A tile of a patch or grove pass: its noise key and its row-major index, the tie-break.</summary>
    internal readonly record struct PatchCandidate(int Key, int Index)
    {
        /// <summary>Highest key first; equal keys by lowest index.</summary>
        public static readonly Comparison<PatchCandidate> HighestKeyFirst = (a, b) =>
            a.Key != b.Key ? b.Key.CompareTo(a.Key) : a.Index.CompareTo(b.Index);
    }
}
