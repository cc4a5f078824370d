using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>Tiles from the base beyond which a miner looking for rocks does not go.</summary>
    public const int ExploreReachTiles = 48;

    /// <summary>Ticks a place where a miner was lost keeps the miners away: fifteen minutes.</summary>
    public const int MinerLossTicks = 9000;

    /// <summary>Places of lost miners remembered at most; a new loss replaces the oldest.</summary>
    public const int MaxMinerLosses = 8;

    // Scratch of the search for unexplored ground: a stamp per tile and the search queue, kept between thinks.
    private int[] exploreStamp = [];
    private int[] exploreQueue = [];
    private int exploreRun;

    /// <summary>
    /// The walkable tile nearest by the way there from <paramref name="from"/> that borders ground the player has
    /// not explored, for a unit of the movement layer. The search stays within <see cref="ExploreReachTiles"/> of
    /// the base, on the base's side of every known enemy command post and clear of every danger spot and place
    /// where a miner was lost; none when all of that is explored.
    /// </summary>
    public TileCoord? NearestUnexploredFrontier(GameSimulation sim, WorldPos home, TileCoord from, int layer)
    {
        ArgumentNullException.ThrowIfNull(sim);
        int width = sim.Map.Width;
        int height = sim.Map.Height;
        if ((uint)from.X >= (uint)width || (uint)from.Y >= (uint)height)
            return null;
        int size = width * height;
        if (exploreStamp.Length != size)
        {
            exploreStamp = new int[size];
            exploreQueue = new int[size];
            exploreRun = 0;
        }

        if (++exploreRun == int.MaxValue)
        {
            Array.Clear(exploreStamp);
            exploreRun = 1;
        }

        int head = 0, tail = 0;
        exploreStamp[from.Y * width + from.X] = exploreRun;
        exploreQueue[tail++] = from.Y * width + from.X;
        while (head < tail)
        {
            int n = exploreQueue[head++];
            var tile = new TileCoord(n % width, n / width);
            for (int k = 0; k < GridFlood.Neighbours.Count; k++)
            {
                var next = new TileCoord(tile.X + GridFlood.Neighbours[k].X, tile.Y + GridFlood.Neighbours[k].Y);
                if ((uint)next.X >= (uint)width || (uint)next.Y >= (uint)height)
                    continue;
                int m = next.Y * width + next.X;
                if (exploreStamp[m] == exploreRun)
                    continue;
                exploreStamp[m] = exploreRun;
                if (!SafeToExplore(home, next.Center, sim.CurrentTick))
                    continue;
                if (!sim.Visibility.IsExplored(Player, next))
                    return tile;
                if (sim.Pathfinder.Core.IsWalkable(next, layer))
                    exploreQueue[tail++] = m;
            }
        }

        return null;
    }

    /// <summary>
    /// The rock is near a place where one of the commander's miners was lost within <see cref="MinerLossTicks"/>:
    /// something there the danger check cannot see, such as a burrowed digger.
    /// </summary>
    public bool NearMinerLoss(WorldPos at, int now)
    {
        long reach = (long)GuardedRockTiles * 256;
        for (int i = 0; i < minerLosses.Count; i++)
        {
            if (now - minerLosses[i].Tick < MinerLossTicks && minerLosses[i].At.DistanceSquaredTo(at) <= reach * reach)
                return true;
        }

        return false;
    }

    // Ground a miner may look over: near enough the base, nearer it than any known enemy command post, and clear of
    // the known dangers and of recent losses.
    private bool SafeToExplore(WorldPos home, WorldPos at, int now)
    {
        long reach = (long)ExploreReachTiles * 256;
        long fromHome = at.DistanceSquaredTo(home);
        if (fromHome > reach * reach)
            return false;
        for (int i = 0; i < enemyBases.Count; i++)
        {
            if (enemyBases[i].Center.DistanceSquaredTo(at) <= fromHome)
                return false;
        }

        long guard = (long)GuardedRockTiles * 256;
        for (int i = 0; i < dangers.Count; i++)
        {
            if (dangers[i].DistanceSquaredTo(at) <= guard * guard)
                return false;
        }

        return !NearMinerLoss(at, now);
    }

    // Notes where the miners lost since the last think were at work, when that lies beyond the base's defences (a
    // loss at home is a raid, not a guarded rock), then where every miner works now.
    private void CountMinerLosses(GameSimulation sim, View v)
    {
        scratchIds.Clear();
        foreach (KeyValuePair<int, WorldPos> seen in minersSeen)
        {
            if (sim.Entities.TryGet(seen.Key, out Entity? e) && !e.IsDestroyed)
                continue;
            scratchIds.Add(seen.Key);
            long defended = (long)DefendRadiusTiles * 256;
            if (seen.Value.DistanceSquaredTo(v.Base) <= defended * defended)
                continue;
            if (minerLosses.Count >= MaxMinerLosses)
                minerLosses.RemoveAt(0);
            minerLosses.Add((seen.Value, sim.CurrentTick));
        }

        for (int i = 0; i < scratchIds.Count; i++)
            minersSeen.Remove(scratchIds[i]);
        for (int i = 0; i < v.Miners.Count; i++)
            minersSeen[v.Miners[i].Id] = WorkPlace(sim, v.Miners[i]);
        if (explorerId != 0 && !minersSeen.ContainsKey(explorerId))
            explorerId = 0;
    }

    // Where the miner works: the rock it digs or heads for; while it is busy otherwise (carrying a load home, or
    // fleeing from what shoots it) the rock it worked last; the explorer and an idle miner where they stand. A miner
    // killed on its way is remembered at the rock it was sent to, so the next one is not sent the same way.
    private WorldPos WorkPlace(GameSimulation sim, Unit miner)
    {
        if (miner.OrderQueue.Count == 0 || miner.Id == explorerId)
            return miner.Position;
        if (miner.OrderQueue[0].Type == OrderType.Mine &&
            sim.Entities.TryGet(miner.OrderQueue[0].TargetId, out Entity? rock) && rock is Scenery)
        {
            return rock.Position;
        }

        return minersSeen.TryGetValue(miner.Id, out WorldPos last) ? last : miner.Position;
    }

    // A miner with no known rock left goes to look for one: to the nearest edge of unexplored ground on its own side
    // of the map, once the income has stopped. One miner at a time; the others wait at home for what it finds. Without this a rival whose near
    // rocks are dug out, or lie beyond its sight, waits for a scout it may never afford.
    private void ExploreForRocks(GameSimulation sim, View v, Unit miner)
    {
        if (v.Me.MineralIncomePerMinute > 0)
            return;
        // The explorer counts while it is on its way, or was sent in this think and has not set out yet.
        if (explorerId != 0 && explorerId != miner.Id && sim.Entities.TryGet(explorerId, out Entity? e) &&
            e is Unit other && (orderedThisThink.Contains(explorerId) || Exploring(other)))
        {
            return;
        }

        TileCoord? frontier = NearestUnexploredFrontier(sim, v.Base, TileCoord.FromWorld(miner.Position),
            miner.MovementLayer);
        if (frontier is not { } tile)
        {
            explorerId = 0;
            return;
        }

        Issue(sim, new MoveUnitsCommand { UnitIds = [miner.Id], Target = tile.Center });
        orderedThisThink.Add(miner.Id);
        explorerId = miner.Id;
    }

    // The miner out exploring: on its way, it is sent to dig as soon as a rock is known.
    private bool Exploring(Unit miner) =>
        miner.Id == explorerId && miner.OrderQueue.Count > 0 && miner.OrderQueue[0].Type == OrderType.Move;
}
