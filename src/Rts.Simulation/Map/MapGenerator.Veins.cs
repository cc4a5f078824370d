using Rts.Simulation.Data;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Map;

public static partial class MapGenerator
{
    // The guaranteed veins near the starts draw from generators of their own.
    private const ulong MineralVeinStream = 13;
    private const ulong GoldVeinStream = 17;

    // Each retry of a start's vein search lowers its least distance by this many tiles.
    private const int VeinRelaxTiles = 4;

    // The noise that shapes groves: clumps of about six tiles with finer edges.
    private static readonly int[] GroveCells = { 6, 3 };
    private static readonly int[] GroveWeights = { 2, 1 };

    /// <summary>
    /// Gives every start a vein of the kind within a distance band that tracked vehicles can reach from it, unless it
    /// already has one within the band's outer distance. The least distance is <c>max(minTiles, nearestTiles)</c>,
    /// measured from this start or, with <paramref name="clearOfAll"/>, from every start; while nothing fits it drops
    /// by four tiles down to <paramref name="nearestTiles"/>. A start whose band has no room keeps no vein.
    /// </summary>
    internal static void VeinNearEveryStart(MapGrid grid, GeneratedMap result, SceneryScatter scatter, SceneryDef vein,
        uint seed, ulong stream, int minTiles, int maxTiles, bool clearOfAll, int nearestTiles)
    {
        var random = new DeterministicRandom(seed, stream);
        List<TileCoord> starts = result.StartPositions;
        long outer = (long)maxTiles * maxTiles;
        var candidates = new List<TileCoord>();
        foreach (TileCoord start in starts)
        {
            bool[] reach = GridFlood.Reachable(grid.Width, grid.Height, start, t => grid.IsPassable(t, MovementClass.Tracked));
            if (HasVeinWithin(grid, result, vein, start, outer, reach))
                continue;

            int least = Math.Max(minTiles, nearestTiles);
            while (true)
            {
                long inner = (long)least * least;
                candidates.Clear();
                for (int y = 1; y <= grid.Height - 2; y++)
                {
                    for (int x = 1; x <= grid.Width - 2; x++)
                    {
                        var tile = new TileCoord(x, y);
                        if (SquaredDistance(tile, start) > outer || !reach[grid.TileIndex(tile)])
                            continue;
                        bool farEnough = clearOfAll ? !NearerThan(starts, tile, inner) : SquaredDistance(tile, start) >= inner;
                        if (farEnough)
                            candidates.Add(tile);
                    }
                }

                if (TryPick(result, scatter, vein, seed, random, candidates))
                    break;
                if (least <= nearestTiles)
                    break;
                least = Math.Max(least - VeinRelaxTiles, nearestTiles);
            }
        }
    }

    // Draws candidates at random, each taken out as it is tried, until the scatter accepts one for the vein.
    private static bool TryPick(GeneratedMap result, SceneryScatter scatter, SceneryDef vein, uint seed,
        DeterministicRandom random, List<TileCoord> candidates)
    {
        while (candidates.Count > 0)
        {
            int j = random.NextInt(candidates.Count);
            TileCoord tile = candidates[j];
            candidates[j] = candidates[^1];
            candidates.RemoveAt(candidates.Count - 1);
            if (!scatter.TryPlace(tile))
                continue;
            result.Scenery.Add(new SceneryPlacement(vein, tile, RollAmount(random, vein), VeinQuality(tile, seed)));
            return true;
        }

        return false;
    }

    // Whether a placement of this very vein lies within the outer distance of the start on ground reachable from it.
    private static bool HasVeinWithin(MapGrid grid, GeneratedMap result, SceneryDef vein, TileCoord start, long outer, bool[] reach)
    {
        foreach (SceneryPlacement p in result.Scenery)
        {
            if (ReferenceEquals(p.Def, vein) && grid.InBounds(p.Tile) && SquaredDistance(p.Tile, start) <= outer
                && reach[grid.TileIndex(p.Tile)])
            {
                return true;
            }
        }

        return false;
    }

    // Groves of trees on the grass away from the starts and the oil, shaped by noise and thinned by the density;
    // trees may stand together but never next to other scenery.
    private static void PlaceGroves(GameData data, MapGrid grid, MapGenSettings s, GeneratedMap result,
        SceneryScatter scatter, SceneryDef oil, uint seed)
    {
        if (s.GrovePercent <= 0 || string.IsNullOrEmpty(s.TreeScenery) || !data.Scenery.TryGet(s.TreeScenery, out var tree))
            return;
        TerrainTypeDef? grass = Optional(data, s.GrassTerrain);
        TerrainTypeDef? tallGrass = Optional(data, s.TallGrassTerrain);
        var oilTiles = new List<TileCoord>();
        foreach (SceneryPlacement p in result.Scenery)
        {
            if (ReferenceEquals(p.Def, oil))
                oilTiles.Add(p.Tile);
        }

        var candidates = new List<PatchCandidate>();
        for (int y = 1; y <= grid.Height - 2; y++)
        {
            for (int x = 1; x <= grid.Width - 2; x++)
            {
                var tile = new TileCoord(x, y);
                TerrainTypeDef terrain = grid.GetTerrain(tile);
                bool onGrass = (grass != null && ReferenceEquals(terrain, grass)) || (tallGrass != null && ReferenceEquals(terrain, tallGrass));
                if (!onGrass || !FartherThan(result.StartPositions, tile, s.StartAreaRadius + 2) || !FartherThan(oilTiles, tile, 2))
                    continue;
                candidates.Add(new PatchCandidate(ValueNoise.Octaves(x, y, seed, GroveCells, GroveWeights, 1024), x + y * grid.Width));
            }
        }

        candidates.Sort(PatchCandidate.HighestKeyFirst);
        long visits = (long)candidates.Count * Math.Min(s.GrovePercent, 100) / 100;
        var trees = new bool[grid.Width * grid.Height];
        for (int i = 0; i < visits; i++)
        {
            int index = candidates[i].Index;
            var tile = new TileCoord(index % grid.Width, index / grid.Width);
            if (TileHash(tile, seed) % 100 >= (uint)Math.Max(0, s.GroveDensity))
                continue;
            if (!grid.IsBuildable(tile) || scatter.IsUsed(tile) || !ClearButForTrees(grid, scatter, trees, tile))
                continue;
            scatter.Reserve(tile);
            trees[index] = true;
            result.Scenery.Add(new SceneryPlacement(tree, tile, 0, 100));
        }
    }

    // No tile of the 3 × 3 square round the tile is used, except by trees of this grove step.
    private static bool ClearButForTrees(MapGrid grid, SceneryScatter scatter, bool[] trees, TileCoord tile)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                var n = new TileCoord(tile.X + dx, tile.Y + dy);
                if (scatter.IsUsed(n) && !(grid.InBounds(n) && trees[grid.TileIndex(n)]))
                    return false;
            }
        }

        return true;
    }
}
