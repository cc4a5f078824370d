using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// Where the rival puts its buildings, walls, pumps, mines and roads. It keeps the road tiles it has claimed,
/// their hash and their save.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class PlacementModule
{
    /// <summary>Tiles round the wanted point within which a building site is searched.</summary>
    public const int SiteSearchTiles = 10;

    /// <summary>
    /// Tiles round the base within which the one factory, or a lost command post, is searched a site when none is
    /// free within <see cref="SiteSearchTiles"/>: on cramped ground a rival whose smaller buildings fit round its
    /// command post would otherwise never build a factory, nor ever field a unit. Before it goes out there, a site
    /// at home against a cliff or the shore is taken, so long as one whole side of it is open ground; out there the
    /// site taken is the one its builder gets to soonest.
    /// </summary>
    public const int WideSiteSearchTiles = 30;

    /// <summary>Mineral mines a rival builds at most.</summary>
    public const int MaxMines = 2;

    /// <summary>Wall pieces a rival builds at most.</summary>
    public const int MaxWalls = 30;

    /// <summary>Towers further apart than this many tiles get no wall between them.</summary>
    public const int MaxWallGapTiles = 10;

    /// <summary>Tiles left open as a gate in the middle of a wall line.</summary>
    public const int WallGateTiles = 2;

    /// <summary>Road tiles laid by one order at most.</summary>
    public const int RoadStretchTiles = 10;

    /// <summary>Mineral kept back when planning a road.</summary>
    public const int RoadMineralReserve = 40;

    /// <summary>Ticks for which road claims hold: they all lapse at every 3-minute boundary.</summary>
    public const int RoadClaimEpochTicks = 1800;

    /// <summary>A deposit further than 24 tiles from the base is not built on; this is that distance squared.</summary>
    public const long DepositReachSquared = 24L * 256 * (24L * 256);

    /// <summary>The wall definition's id.</summary>
    public const string WallId = "wall";

    private readonly OpponentAi ai;

    // The road tiles claimed, by the claim period they were claimed in, and the current period. Only this module
    // changes them.
    // The claims are written and hashed by row, then column, so the same claims always give the same record.
    [Saved(27, Name = "RoadsClaimed", Record = typeof(List<RoadClaimSave>), Key = nameof(RoadClaimSave.Tile),
        Value = nameof(RoadClaimSave.Rank), InRows = true, Hash = 0)]
    private readonly Dictionary<TileCoord, int> roadsClaimed = new();

    [Saved(28, Name = "RoadClaimEpoch", Hash = 1)]
    private int roadClaimEpoch;

    internal PlacementModule(OpponentAi ai) => this.ai = ai;

    /// <summary>The road tiles claimed, with the claim period each was claimed in.</summary>
    internal IReadOnlyDictionary<TileCoord, int> RoadsClaimed => roadsClaimed;

    /// <summary>The current claim period.</summary>
    internal int RoadClaimEpoch => roadClaimEpoch;

    /// <summary>Test set-up: the road tile was claimed in the period given.</summary>
    internal void ClaimRoad(TileCoord tile, int epoch) => roadsClaimed[tile] = epoch;

    /// <summary>Test set-up: the current claim period.</summary>
    internal void SetRoadClaimEpoch(int epoch) => roadClaimEpoch = epoch;

    /// <summary>Mineral left over beyond a mine's price before one is built.</summary>
    public const int MineMargin = 50;

    /// <summary>The mineral mine definition's id.</summary>
    public const string MineralMineId = "mineral_mine";

    private readonly List<TileCoord> guessBuffer = new(1);

    /// <summary>
    /// Orders the builder to put up a structure on the first free site round the point, within 10 tiles, when the
    /// definition is available (or its command post may be rebuilt), affordable from the running budget and under
    /// its per-player limit. Books the price and counts the new building into <paramref name="counter"/>.
    /// </summary>
    public bool TryBuildNear(GameSimulation sim, View v, Unit builder, StructureDef def, WorldPos near,
        ref int counter, int reachTiles = SiteSearchTiles)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(def);
        int price = Construction.PriceFor(v.Me, def, def.Cost);
        if ((!v.Me.IsAvailable(def) && !Construction.CanRebuild(sim, ai.Player, def)) || v.Mineral < price)
            return false;
        if (def.MaxPerPlayer > 0 && sim.CountStructures(ai.Player, def) >= def.MaxPerPlayer)
            return false;
        TileCoord at = TileCoord.FromWorld(near);
        if (!ai.BuildOrder.TryFindSite(sim, def, at, SiteSearchTiles, out TileCoord origin, builder) &&
            (reachTiles <= SiteSearchTiles ||
             (!ai.BuildOrder.TryFindCrampedSite(sim, def, at, SiteSearchTiles, builder, out origin) &&
              !ai.BuildOrder.TryFindDrivenSite(sim, def, at, reachTiles, builder, out origin))))
        {
            return false;
        }
        ai.Issue(sim, NewBuild(builder, def, origin));
        ai.BuildOrder.Plan(def, origin);
        v.Mineral -= price;
        counter++;
        return true;
    }

    /// <summary>
    /// Orders the builder to build on the best free deposit of a kind: unclaimed in this pass, of the wanted yield,
    /// explored when asked, within 24 tiles of the base and not markedly nearer a believed enemy base than home;
    /// the best is the one with the least of its squared distances to the builder and to the base. Claims it.
    /// </summary>
    public bool TryBuildOnDeposit(GameSimulation sim, View v, Unit builder, StructureDef building, SceneryKind kind,
        HashSet<TileCoord> claimed, ResourceType yields, bool explored)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(claimed);
        if (v.Mineral < building.Cost || !v.Me.IsAvailable(building))
            return false;

        IReadOnlyList<TileCoord> guesses = EnemyGuess(sim, v);
        Scenery? best = null;
        long bestScore = long.MaxValue;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Scenery deposit || deposit.IsDestroyed || deposit.Def.Kind != kind)
                continue;
            TileCoord t = deposit.Origin;
            if (claimed.Contains(t) || (yields != ResourceType.None && deposit.Def.Yields != yields) ||
                (explored && !sim.Visibility.IsExplored(ai.Player, t)) || sim.IsBuiltOn(deposit))
            {
                continue;
            }

            long home = deposit.Position.DistanceSquaredTo(v.Base);
            if (home > DepositReachSquared || NearerTheEnemy(deposit.Position, home, guesses))
                continue;
            long score = deposit.Position.DistanceSquaredTo(builder.Position) + home;
            if (score < bestScore)
            {
                bestScore = score;
                best = deposit;
            }
        }

        if (best == null)
            return false;
        claimed.Add(best.Origin);
        ai.Issue(sim, new BuildStructureCommand { UnitIds = [builder.Id], StructureId = building.Id, Origin = best.Origin });
        v.Mineral -= building.Cost;
        return true;
    }

    /// <summary>An oil pump on a free oil deposit, explored or not.</summary>
    public bool TryBuildPump(GameSimulation sim, View v, Unit builder, StructureDef pump, HashSet<TileCoord> claimed)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (!TryBuildOnDeposit(sim, v, builder, pump, SceneryKind.Resource, claimed, ResourceType.None, false))
            return false;
        v.Pumps++;
        return true;
    }

    /// <summary>
    /// Below this much mineral left in the known rocks within the miners' reach of the base, a rival with no mine
    /// puts one on a vein before anything else: two or three minutes of digging.
    /// </summary>
    public const int LowRockMineral = 600;

    /// <summary>
    /// A rival short of its two mines whose miners have little mineral left in the rocks within reach of the base,
    /// while an explored free mineral vein lies where a mine would be built: on a planet poor in loose rocks the mines
    /// are the only income that lasts, so they are built before the first lab, the towers and the walls, and the army
    /// spends nothing of their price. The first is started while the last rocks still pay for it; once they are dug
    /// out the mineral to build it is gone too. One mine alone keeps a rival too poor to field an army.
    /// </summary>
    public bool VeinMineWanted(GameSimulation sim, View v)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        if (v.Mines >= MaxMines || v.Factories.Count == 0 || !sim.Data.Structures.TryGet(MineralMineId, out StructureDef? mine) ||
            !v.Me.IsAvailable(mine) || RockMineralNear(sim, v.Base) >= LowRockMineral)
        {
            return false;
        }

        IReadOnlyList<TileCoord> guesses = EnemyGuess(sim, v);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Scenery { IsDestroyed: false } vein && vein.Def.Kind == SceneryKind.Vein &&
                vein.Def.Yields == ResourceType.Mineral && sim.Visibility.IsExplored(ai.Player, vein.Origin) &&
                !sim.IsBuiltOn(vein))
            {
                long home = vein.Position.DistanceSquaredTo(v.Base);
                if (home <= DepositReachSquared && !NearerTheEnemy(vein.Position, home, guesses))
                    return true;
            }
        }

        return false;
    }

    // The mineral left in the minable rocks the player has explored within the miners' reach of the point, but for
    // rocks by a place where a miner was lost lately: what kills the miners there, a burrowed digger as often as
    // not, makes them no income to count on.
    private int RockMineralNear(GameSimulation sim, WorldPos at)
    {
        long reach = (long)OpponentAi.MinerReachTiles * 256;
        int left = 0;
        var rocks = sim.Logistics.Rocks(sim);
        for (int i = 0; i < rocks.Count; i++)
        {
            if (rocks[i] is Scenery rock && MiningRules.IsMinable(rock) && rock.Def.Yields == ResourceType.Mineral &&
                rock.Position.DistanceSquaredTo(at) < reach * reach && sim.Visibility.IsExplored(ai.Player, rock.Origin) &&
                !ai.Miners.NearMinerLoss(rock.Position, sim.CurrentTick))
            {
                left += rock.Amount;
            }
        }

        return left;
    }

    /// <summary>A mineral mine on an explored mineral vein, while the rival has fewer than two mines.</summary>
    public bool TryBuildMine(GameSimulation sim, View v, Unit builder, HashSet<TileCoord> claimed)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        if (v.Mines >= MaxMines || !sim.Data.Structures.TryGet(MineralMineId, out StructureDef? mine) ||
            v.Mineral < mine.Cost + MineMargin)
        {
            return false;
        }

        if (!TryBuildOnDeposit(sim, v, builder, mine, SceneryKind.Vein, claimed, ResourceType.Mineral, true))
            return false;
        v.Mines++;
        return true;
    }

    /// <summary>
    /// The wall tiles between neighbouring towers round the base, in order round the base, with the height of the
    /// lower tower of each pair; a gate of two tiles stays open in the middle of every line of five tiles or more.
    /// </summary>
    public List<(TileCoord Tile, TowerSize Size)> WallTiles(GameSimulation sim, View v)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        var result = new List<(TileCoord, TowerSize)>();
        var towers = new List<Structure>();
        foreach (Structure s in v.Structures)
        {
            if (s.Def.Kind == StructureKind.Defense && !s.IsDestroyed)
                towers.Add(s);
        }

        if (towers.Count < 2)
            return result;
        WorldPos home = v.Base;
        towers.Sort((a, b) =>
        {
            int c = BearingFrom(home, a.Position).CompareTo(BearingFrom(home, b.Position));
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        });

        long gap = (long)MaxWallGapTiles * 256;
        int pairs = towers.Count == 2 ? 1 : towers.Count;
        for (int i = 0; i < pairs; i++)
        {
            Structure a = towers[i];
            Structure b = towers[(i + 1) % towers.Count];
            if (a.Position.DistanceSquaredTo(b.Position) > gap * gap)
                continue;
            TileCoord[] line = RoadRules.Line(a.Origin, b.Origin);
            TowerSize size = a.Def.Size < b.Def.Size ? a.Def.Size : b.Def.Size;
            int length = line.Length;
            int gateStart = (length - 4) / 2 + 1;
            for (int k = 1; k <= length - 2; k++)
            {
                if (length >= 5 && k >= gateStart && k < gateStart + WallGateTiles)
                    continue;
                result.Add((line[k], size));
            }
        }

        return result;
    }

    /// <summary>One wall piece on the first free wall tile between the rival's towers that the budget covers.</summary>
    public bool TryBuildWall(GameSimulation sim, View v, Unit builder)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(builder);
        if (!sim.Data.Structures.TryGet(WallId, out StructureDef? wall) || !v.Me.IsAvailable(wall) ||
            v.Mineral < wall.Cost + 50 || sim.CountStructures(ai.Player, wall) >= MaxWalls)
        {
            return false;
        }

        foreach ((TileCoord tile, TowerSize size) in WallTiles(sim, v))
        {
            // The build command also keeps walls a tile off rocks and deposits; a tile it would refuse is skipped
            // here, or the rival would order the same refused piece at every think and never wall on.
            StructureDef sized = wall.ForSize(size);
            if (v.Mineral < sized.Cost + 50 || !sim.CanPlaceWithGap(sized, tile, out _) || ai.BuildOrder.ClashesWithPlanned(sized, tile))
                continue;
            ai.Issue(sim, new BuildStructureCommand
            {
                UnitIds = [builder.Id],
                StructureId = wall.Id,
                Origin = tile,
                Size = size,
            });
            ai.BuildOrder.Plan(sized, tile);
            v.Mineral -= sized.Cost;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Paves a stretch of at most 10 tiles of the best road the rival has along a supply line: from each mining
    /// miner's drop-off to its rock, then from the base to the rally point. Tiles planned by an earlier think of the
    /// same 3-minute epoch at this rank or better are skipped.
    /// </summary>
    public bool TryLayRoad(GameSimulation sim, View v, Unit builder)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(builder);
        RoadDef? road = BestRoad(sim, v.Me);
        if (road == null || v.Mineral < road.Cost * 4 + RoadMineralReserve)
            return false;
        int epoch = sim.CurrentTick / RoadClaimEpochTicks;
        if (roadClaimEpoch != epoch)
        {
            roadClaimEpoch = epoch;
            roadsClaimed.Clear();
        }

        foreach (Unit miner in v.Miners)
        {
            if (miner.OrderQueue.Count == 0 || miner.OrderQueue[0].Type != OrderType.Mine ||
                !sim.Entities.TryGet(miner.OrderQueue[0].TargetId, out Entity? rock))
            {
                continue;
            }

            Structure? drop = MiningRules.NearestDropOff(sim, miner, ResourceType.None);
            if (drop != null && TryPave(sim, v, builder, road, drop.Position, rock.Position))
                return true;
        }

        return TryPave(sim, v, builder, road, v.Base, ai.Army.Rally);
    }

    /// <summary>
    /// Where the enemy bases are believed to be: the enemy command posts seen so far, or, before any has been seen,
    /// the tile opposite the base through the map's centre. The list is the commander's own; callers only read it.
    /// </summary>
    public IReadOnlyList<TileCoord> EnemyGuess(GameSimulation sim, View v)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        if (ai.EnemyBases.Count > 0)
            return ai.EnemyBases;
        TileCoord home = TileCoord.FromWorld(v.Base);
        guessBuffer.Clear();
        guessBuffer.Add(new TileCoord(sim.Map.Width - 1 - home.X, sim.Map.Height - 1 - home.Y));
        return guessBuffer;
    }

    // The order for one builder to put up a structure of the definition (its height and gun included) at the origin.
    internal static BuildStructureCommand NewBuild(Unit builder, StructureDef def, TileCoord origin) => new()
    {
        UnitIds = [builder.Id],
        StructureId = def.Id,
        Origin = origin,
        Size = def.Size,
        WeaponId = def.TurretWeapon?.Id,
    };

    // A deposit is left alone when twice its squared distance to a guessed enemy base is below one and a half
    // times its squared distance home.
    private static bool NearerTheEnemy(WorldPos deposit, long home, IReadOnlyList<TileCoord> guesses)
    {
        for (int i = 0; i < guesses.Count; i++)
        {
            if (2 * deposit.DistanceSquaredTo(guesses[i].Center) < home * 3 / 2)
                return true;
        }

        return false;
    }

    private static int BearingFrom(WorldPos from, WorldPos to) => IntMath.BearingDegrees(to.X - from.X, to.Y - from.Y);

    // The available road of the highest rank; the first in game data order among equals.
    private static RoadDef? BestRoad(GameSimulation sim, PlayerState me)
    {
        RoadDef? best = null;
        foreach (RoadDef road in sim.Data.Roads.All)
        {
            if (me.IsAvailable(road) && (best == null || road.Rank > best.Rank))
                best = road;
        }

        return best;
    }

    private bool TryPave(GameSimulation sim, View v, Unit builder, RoadDef road, WorldPos from, WorldPos to)
    {
        TileCoord[] line = RoadRules.Line(TileCoord.FromWorld(from), TileCoord.FromWorld(to));
        int most = Math.Min(RoadStretchTiles, (v.Mineral - RoadMineralReserve) / Math.Max(1, road.Cost));
        var tiles = new List<TileCoord>();
        foreach (TileCoord tile in line)
        {
            if (tiles.Count >= most)
                break;
            if (roadsClaimed.TryGetValue(tile, out int rank) && rank >= road.Rank)
                continue;
            if (RoadRules.CanLay(sim, road, tile, out _))
                tiles.Add(tile);
        }

        if (tiles.Count == 0)
            return false;
        foreach (TileCoord tile in tiles)
            roadsClaimed[tile] = road.Rank;
        ai.Issue(sim, new BuildRoadCommand { UnitIds = [builder.Id], RoadId = road.Id, Tiles = tiles.ToArray() });
        v.Mineral -= road.Cost * tiles.Count;
        return true;
    }
}
