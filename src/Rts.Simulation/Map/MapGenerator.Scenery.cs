using Rts.Simulation.Data;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Map;

public static partial class MapGenerator
{
    // The tiles tried, in order, for the gold rocks round a gold field's centre.
    private static readonly TileCoord[] GoldFieldOffsets =
    {
        new(3, 0), new(-2, 2), new(0, -3), new(-3, -1), new(2, 3), new(3, -2),
    };

    // The oil wells round each start, close enough for the first pumps.
    private static readonly TileCoord[] OilRing =
    {
        new(3, 0), new(-3, 0), new(0, 3), new(0, -3), new(3, 3), new(-3, -3), new(3, -3), new(-3, 3),
    };

    // The mineral rocks round each start, a little further out than the oil.
    private static readonly TileCoord[] RockRing =
    {
        new(6, 1), new(-6, -1), new(1, -6), new(-1, 6), new(6, -4), new(-6, 4), new(-4, -6), new(4, 6),
    };

    // Tries of one gold field's centre before the field is given up.
    private const int GoldFieldTries = 40;

    /// <summary>
    /// The deposits and scenery of one attempt, appended to the map's scenery in placement order: oil and rocks round
    /// the starts, gold fields, scattered rocks and veins, a vein of each kind near every start, groves, and finally
    /// the deposit amounts scaled by the settings.
    /// </summary>
    internal static void PlaceScenery(GameData data, MapGrid grid, MapGenSettings s, DeterministicRandom random,
        GeneratedMap result, uint groveSeed)
    {
        SceneryDef oil = data.Scenery.Get(s.OilScenery);
        SceneryDef mineralRock = data.Scenery.Get(s.MineralRockScenery);
        SceneryDef goldRock = data.Scenery.Get(s.GoldRockScenery);
        SceneryDef mineralVein = data.Scenery.Get(s.MineralVeinScenery);
        SceneryDef goldVein = data.Scenery.Get(s.GoldVeinScenery);
        List<TileCoord> starts = result.StartPositions;

        // The ground right round a start stays clear for the command post.
        var scatter = new SceneryScatter(grid.Width, grid.Height, grid.IsBuildable);
        foreach (TileCoord start in starts)
            scatter.ReserveSquare(start, 1);

        foreach (TileCoord start in starts)
        {
            int wells = 0;
            for (int i = 0; i < OilRing.Length && wells < s.OilPerPlayer; i++)
            {
                TileCoord tile = start + OilRing[i];
                if (!scatter.TryPlace(tile))
                    continue;
                result.Scenery.Add(new SceneryPlacement(oil, tile, 0, 100));
                wells++;
            }
        }

        foreach (TileCoord tile in scatter.PlaceRandom(random, s.ExtraOil, starts, s.ScatterClearTiles + s.StartAreaRadius + 4))
            result.Scenery.Add(new SceneryPlacement(oil, tile, 0, 100));

        foreach (TileCoord start in starts)
            AddNear(scatter, result, random, mineralRock, start, RockRing, s.RocksPerPlayer);

        PlaceGoldFields(data, grid, s, result, scatter, random, goldRock);

        foreach (TileCoord tile in scatter.PlaceRandom(random, s.MineralRocks, starts, s.StartAreaRadius + s.ScatterClearTiles + 1))
            result.Scenery.Add(new SceneryPlacement(mineralRock, tile, RollAmount(random, mineralRock), 100));

        foreach (TileCoord tile in scatter.PlaceRandom(random, s.MineralVeins, starts, s.StartAreaRadius + s.ScatterClearTiles + 2))
            result.Scenery.Add(new SceneryPlacement(mineralVein, tile, RollAmount(random, mineralVein), VeinQuality(tile, groveSeed)));

        VeinNearEveryStart(grid, result, scatter, mineralVein, groveSeed, MineralVeinStream,
            s.StartVeinMinTiles, s.StartVeinMaxTiles, false, s.StartVeinMinTiles);

        foreach (TileCoord tile in scatter.PlaceRandom(random, s.GoldVeins, starts, s.GoldClearOfStartTiles))
            result.Scenery.Add(new SceneryPlacement(goldVein, tile, RollAmount(random, goldVein), VeinQuality(tile, groveSeed)));

        VeinNearEveryStart(grid, result, scatter, goldVein, groveSeed, GoldVeinStream, s.GoldClearOfStartTiles,
            s.GoldClearOfStartTiles + s.StartGoldVeinSpanTiles, true, s.StartVeinMaxTiles + 5);

        PlaceGroves(data, grid, s, result, scatter, oil, groveSeed);
        ScaleAmounts(result.Scenery, s);
    }

    /// <summary>
    /// Scales the deposit amounts: gold deposits by the gold percent, mineral rocks (not veins) by the mineral percent,
    /// never below 1, each placement replaced in place.
    /// </summary>
    internal static void ScaleAmounts(List<SceneryPlacement> scenery, MapGenSettings s)
    {
        if (s.GoldAmountPercent == 100 && s.MineralAmountPercent == 100)
            return;
        for (int i = 0; i < scenery.Count; i++)
        {
            SceneryPlacement p = scenery[i];
            int percent = p.Def.Yields == ResourceType.Gold ? s.GoldAmountPercent
                : p.Def.Yields == ResourceType.Mineral && p.Def.Kind == SceneryKind.Rock ? s.MineralAmountPercent
                : 100;
            if (percent == 100)
                continue;
            long amount = Math.Max(1L, (long)p.Amount * percent / 100);
            scenery[i] = p with { Amount = (int)Math.Min(amount, int.MaxValue) };
        }
    }

    // Walks the offsets round the start in order and places the definition on the first count tiles that take it.
    private static void AddNear(SceneryScatter scatter, GeneratedMap result, DeterministicRandom random, SceneryDef def,
        TileCoord start, TileCoord[] offsets, int count)
    {
        int placed = 0;
        for (int i = 0; i < offsets.Length && placed < count; i++)
        {
            TileCoord tile = start + offsets[i];
            if (!scatter.TryPlace(tile))
                continue;
            result.Scenery.Add(new SceneryPlacement(def, tile, RollAmount(random, def), 100));
            placed++;
        }
    }

    // A deposit's amount, evenly within the definition's range.
    private static int RollAmount(DeterministicRandom random, SceneryDef def) =>
        def.AmountMin + random.NextInt(def.AmountMax - def.AmountMin + 1);

    // Gold fields far from the starts and apart from each other, each an ooze pool (when the data has one) ringed by
    // gold rocks. A search that finds no free tile at all ends the whole step.
    private static void PlaceGoldFields(GameData data, MapGrid grid, MapGenSettings s, GeneratedMap result,
        SceneryScatter scatter, DeterministicRandom random, SceneryDef goldRock)
    {
        SceneryDef? pool = !string.IsNullOrEmpty(s.OozePoolScenery) && data.Scenery.TryGet(s.OozePoolScenery, out var p) ? p : null;
        if (s.GoldFields <= 0)
            return;
        var centres = new List<TileCoord>();
        long spacing = (long)s.GoldFieldSpacingTiles * s.GoldFieldSpacingTiles;
        for (int field = 0; field < s.GoldFields; field++)
        {
            for (int i = 0; i < GoldFieldTries; i++)
            {
                List<TileCoord> found = scatter.PlaceRandom(random, 1, result.StartPositions, s.GoldClearOfStartTiles);
                if (found.Count == 0)
                    return;

                // The candidate stays used in the scatter even when it is refused below.
                TileCoord centre = found[0];
                if (pool != null && !PoolFits(grid, scatter, pool, centre))
                    continue;
                if (NearerThan(centres, centre, spacing))
                    continue;

                centres.Add(centre);
                if (pool != null)
                {
                    for (int dy = 0; dy < pool.Depth; dy++)
                    {
                        for (int dx = 0; dx < pool.Width; dx++)
                            scatter.Reserve(new TileCoord(centre.X + dx, centre.Y + dy));
                    }

                    result.Scenery.Add(new SceneryPlacement(pool, centre, 0, 100));
                }

                AddNear(scatter, result, random, goldRock, centre, GoldFieldOffsets, s.GoldRocksPerField);
                break;
            }
        }
    }

    // The pool's footprint, from the centre as origin, lies on buildable ground that no earlier scenery holds. The
    // placed centre's spacing already keeps a small pool clear; the used test keeps a larger one off earlier
    // deposits, which the simulation would refuse to place.
    private static bool PoolFits(MapGrid grid, SceneryScatter scatter, SceneryDef pool, TileCoord origin)
    {
        for (int dy = 0; dy < pool.Depth; dy++)
        {
            for (int dx = 0; dx < pool.Width; dx++)
            {
                var tile = new TileCoord(origin.X + dx, origin.Y + dy);
                if (!grid.IsBuildable(tile))
                    return false;
                if ((dx != 0 || dy != 0) && scatter.IsUsed(tile))
                    return false;
            }
        }

        return true;
    }

    // Whether some point lies at a squared straight-line distance below the given square.
    private static bool NearerThan(List<TileCoord> points, TileCoord tile, long squared)
    {
        foreach (TileCoord p in points)
        {
            if (SquaredDistance(p, tile) < squared)
                return true;
        }

        return false;
    }

    private static long SquaredDistance(TileCoord a, TileCoord b)
    {
        long dx = (long)a.X - b.X;
        long dy = (long)a.Y - b.Y;
        return dx * dx + dy * dy;
    }
}
