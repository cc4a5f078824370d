using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;
using SimCore.Grid;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's miners: which rock each digs, the ground one of them explores for more, and the places where
/// miners were lost. It keeps that memory, its hash and its save.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class MinerModule
{
    /// <summary>Tiles from the base beyond which a miner looking for rocks does not go.</summary>
    public const int ExploreReachTiles = 48;

    /// <summary>Ticks a place where a miner was lost keeps the miners away: fifteen minutes.</summary>
    public const int MinerLossTicks = 9000;

    /// <summary>
    /// Places of lost miners remembered at most (a loss marks its rock and where it fell); a new one replaces the oldest.
    /// </summary>
    public const int MaxMinerLosses = 16;

    private readonly OpponentAi ai;

    // The miner out exploring for rocks (0 for none), where each miner was last seen at work and where it stood, and
    // where miners were lost. Only this module changes them.
    // Losses beyond the most kept are dropped by a load.
    [Saved(46, Name = "ExplorerId", Hash = 0)]
    private int explorerId;

    [Saved(47, Name = "MinersSeen", Record = typeof(List<MinerMarkSave>), Key = nameof(MinerMarkSave.Id),
        Value = nameof(MinerMarkSave.At), Optional = true, Hash = 1)]
    private readonly SortedDictionary<int, WorldPos> minersSeen = new();

    [Saved(49, Name = "MinersStood", Record = typeof(List<MinerMarkSave>), Key = nameof(MinerMarkSave.Id),
        Value = nameof(MinerMarkSave.At), Optional = true, Hash = 2)]
    private readonly SortedDictionary<int, WorldPos> minersStood = new();

    [Saved(48, Name = "MinerLosses", Record = typeof(List<MinerMarkSave>), Key = nameof(MinerMarkSave.At),
        Value = nameof(MinerMarkSave.Tick), Max = nameof(MaxMinerLosses), Optional = true, Hash = 3)]
    private readonly List<(WorldPos At, int Tick)> minerLosses = new();

    internal MinerModule(OpponentAi ai) => this.ai = ai;

    /// <summary>The miner out exploring for rocks; 0 for none.</summary>
    internal int ExplorerId => explorerId;

    /// <summary>Where each miner was last seen, by id.</summary>
    internal IReadOnlyDictionary<int, WorldPos> MinersSeen => minersSeen;

    /// <summary>Where miners were lost and when, oldest first.</summary>
    internal IReadOnlyList<(WorldPos At, int Tick)> MinerLosses => minerLosses;

    /// <summary>Test set-up: the miner out exploring.</summary>
    internal void SetExplorer(int id) => explorerId = id;

    /// <summary>Test set-up: where a miner was last seen.</summary>
    internal void SetMinerSeen(int id, WorldPos at) => minersSeen[id] = at;

    /// <summary>Test set-up: a miner was lost at the place and tick.</summary>
    internal void AddMinerLoss(WorldPos at, int tick) => minerLosses.Add((at, tick));

    /// <summary>Test set-up: the remembered loss happened at another tick.</summary>
    internal void SetMinerLossTick(int index, int tick) => minerLosses[index] = (minerLosses[index].At, tick);

    // Scratch of the search for unexplored ground.
    private readonly TileFloodScratch explore = new();

    private readonly List<WorldPos> dangers = new();

    // The tick of the current miners' pass, for the age of the places where miners were lost.
    private int lossClock;

    // Nothing was left to explore for an idle miner of this pass; the others need not look again.
    private bool exploredOut;

    // The same for the search that may pass places where miners were lost.
    private bool exploredPastLosses;

    /// <summary>
    /// The walkable tile nearest by the way there from <paramref name="from"/> that borders ground the player has
    /// not explored, for a unit of the movement layer. The search stays within <see cref="ExploreReachTiles"/> of
    /// the base (or the reach given), on the base's side of every known enemy command post and clear of every danger
    /// spot and, unless told to pass them, every place where a miner was lost; none when all of that is explored.
    /// </summary>
    public TileCoord? NearestUnexploredFrontier(GameSimulation sim, WorldPos home, TileCoord from, int layer,
        int reachTiles = ExploreReachTiles, bool pastLosses = false)
    {
        ArgumentNullException.ThrowIfNull(sim);
        int width = sim.Map.Width;
        int height = sim.Map.Height;
        if ((uint)from.X >= (uint)width || (uint)from.Y >= (uint)height)
            return null;
        explore.Begin(width * height);
        int[] exploreStamp = explore.Stamp;
        int[] exploreQueue = explore.Queue;
        int exploreRun = explore.Run;
        int head = 0, tail = 0;
        exploreStamp[from.Y * width + from.X] = exploreRun;
        exploreQueue[tail++] = from.Y * width + from.X;
        while (head < tail)
        {
            int n = exploreQueue[head++];
            var tile = new TileCoord(n % width, n / width);
            for (int k = 0; k < GridFlood.Neighbours.Count; k++)
            {
                if (!TileFloodScratch.Neighbour(tile, k, width, height, out TileCoord next, out int m))
                    continue;
                if (exploreStamp[m] == exploreRun)
                    continue;
                exploreStamp[m] = exploreRun;
                if (!SafeToExplore(home, next.Center, sim.CurrentTick, reachTiles, pastLosses))
                    continue;
                if (!sim.Visibility.IsExplored(ai.Player, next))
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
        long reach = (long)OpponentAi.GuardedRockTiles * 256;
        for (int i = 0; i < minerLosses.Count; i++)
        {
            if (now - minerLosses[i].Tick < MinerLossTicks && minerLosses[i].At.DistanceSquaredTo(at) <= reach * reach)
                return true;
        }

        return false;
    }

    // Ground a miner may look over: near enough the base, nearer it than any known enemy command post, and clear of
    // the known dangers and of recent losses.
    private bool SafeToExplore(WorldPos home, WorldPos at, int now, int reachTiles, bool pastLosses)
    {
        long reach = (long)reachTiles * 256;
        long fromHome = at.DistanceSquaredTo(home);
        if (fromHome > reach * reach)
            return false;
        for (int i = 0; i < ai.EnemyBases.Count; i++)
        {
            if (ai.EnemyBases[i].Center.DistanceSquaredTo(at) <= fromHome)
                return false;
        }

        long guard = (long)OpponentAi.GuardedRockTiles * 256;
        for (int i = 0; i < dangers.Count; i++)
        {
            if (dangers[i].DistanceSquaredTo(at) <= guard * guard)
                return false;
        }

        return pastLosses || !NearMinerLoss(at, now);
    }

    // Notes where the miners lost since the last think were at work, when that lies beyond the base's defences (a
    // loss at home is a raid, not a guarded rock), and where the miners shot at out there since then were sent and
    // where they were hit: one that drops its rock to run for home would be sent back the same way to be shot again,
    // and dig nothing for good. Then where every miner works now.
    private void CountMinerLosses(GameSimulation sim, View v)
    {
        ai.ScratchIds.Clear();
        foreach (KeyValuePair<int, WorldPos> seen in minersSeen)
        {
            if (sim.Entities.TryGet(seen.Key, out Entity? e) && !e.IsDestroyed)
                continue;
            ai.ScratchIds.Add(seen.Key);
            NoteLoss(v, seen.Value, sim.CurrentTick);
            // Where it fell, too, when that lies off its rock: the nest on the way that killed it.
            if (minersStood.TryGetValue(seen.Key, out WorldPos stood) && !NearMinerLoss(stood, sim.CurrentTick))
                NoteLoss(v, stood, sim.CurrentTick);
        }

        for (int i = 0; i < ai.ScratchIds.Count; i++)
        {
            minersSeen.Remove(ai.ScratchIds[i]);
            minersStood.Remove(ai.ScratchIds[i]);
        }

        for (int i = 0; i < v.Miners.Count; i++)
        {
            Unit miner = v.Miners[i];
            if (DrivenOff(sim, miner) && !AtHome(v, miner.Position) && minersSeen.TryGetValue(miner.Id, out WorldPos sentTo))
            {
                if (!NearMinerLoss(sentTo, sim.CurrentTick))
                    NoteLoss(v, sentTo, sim.CurrentTick);
                if (!NearMinerLoss(miner.Position, sim.CurrentTick))
                    NoteLoss(v, miner.Position, sim.CurrentTick);
            }

            minersSeen[miner.Id] = WorkPlace(sim, miner);
            minersStood[miner.Id] = miner.Position;
        }
        if (explorerId != 0 && !minersSeen.ContainsKey(explorerId))
            explorerId = 0;
    }

    private static bool AtHome(View v, WorldPos at)
    {
        long defended = (long)ArmyModule.DefendRadiusTiles * 256;
        return at.DistanceSquaredTo(v.Base) <= defended * defended;
    }

    // The miner was shot at since the last think and has left its rock for it: it runs for home or for repair.
    private bool DrivenOff(GameSimulation sim, Unit miner) =>
        (long)sim.CurrentTick - miner.LastHitTick <= ai.ThinkInterval && miner.Id != explorerId &&
        (miner.OrderQueue.Count == 0 || miner.OrderQueue[0].Type != OrderType.Mine);

    // A loss out beyond the base's defences is remembered; one at home is a raid, not a guarded rock.
    private void NoteLoss(View v, WorldPos at, int tick)
    {
        if (AtHome(v, at))
            return;
        if (minerLosses.Count >= MaxMinerLosses)
            minerLosses.RemoveAt(0);
        minerLosses.Add((at, tick));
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

    // A miner that no known rock can keep busy goes to look for one: to the nearest edge of unexplored ground on its
    // own side of the map, whatever the income (a trickle from the last rock must not keep it home). One miner at a
    // time; the others wait at home for what it finds. Without this a rival whose near rocks are dug out, or lie
    // beyond its sight, waits for a scout it may never afford. False when nothing is left to explore.
    private bool ExploreForRocks(GameSimulation sim, View v, Unit miner, bool pastLosses = false)
    {
        // The explorer counts while it is on its way, or was sent in this think and has not set out yet.
        if (explorerId != 0 && explorerId != miner.Id && sim.Entities.TryGet(explorerId, out Entity? e) &&
            e is Unit other && (ai.OrderedThisThink(explorerId) || Exploring(other)))
        {
            return true;
        }

        if (pastLosses ? exploredPastLosses : exploredOut)
            return false;
        // Near the base first; once that is all explored, anywhere on the base's side of the map.
        var start = TileCoord.FromWorld(miner.Position);
        TileCoord? frontier = pastLosses
            ? NearestUnexploredFrontier(sim, v.Base, start, miner.MovementLayer, OpponentAi.FarRockTiles, pastLosses: true)
            : NearestUnexploredFrontier(sim, v.Base, start, miner.MovementLayer)
              ?? NearestUnexploredFrontier(sim, v.Base, start, miner.MovementLayer, OpponentAi.FarRockTiles);
        if (frontier is not { } tile)
        {
            explorerId = 0;
            if (pastLosses)
                exploredPastLosses = true;
            else
                exploredOut = true;
            return false;
        }

        ai.Issue(sim, new MoveUnitsCommand { UnitIds = [miner.Id], Target = tile.Center });
        ai.MarkOrdered(miner.Id);
        explorerId = miner.Id;
        return true;
    }

    // The miner out exploring: on its way, it is sent to dig as soon as a rock is known.
    private bool Exploring(Unit miner) =>
        miner.Id == explorerId && miner.OrderQueue.Count > 0 && miner.OrderQueue[0].Type == OrderType.Move;

    /// <summary>
    /// Keeps every miner digging: while gold is short every second miner goes for the nearest safe gold rock, the
    /// others and the idle for the nearest safe mineral rock near the base, else further afield; and notes where a
    /// distant depot would pay.
    /// </summary>
    internal void UseMiners(GameSimulation sim, View v)
    {
        CountMinerLosses(sim, v);
        lossClock = sim.CurrentTick;
        passSim = sim;
        passView = v;
        safeKnown = false;
        exploredOut = false;
        exploredPastLosses = false;
        anyLoss = false;
        for (int i = 0; i < minerLosses.Count; i++)
            anyLoss |= lossClock - minerLosses[i].Tick < MinerLossTicks;
        bool dangersKnown = false;
        for (int n = 0; n < v.Miners.Count; n++)
        {
            Unit miner = v.Miners[n];
            bool wantGold = n % 2 == 1 && v.Me.Gold < OpponentAi.GoldWanted;
            if (miner.Repair.RepairTrip)
                continue;
            bool busy = miner.OrderQueue.Count > 0;
            bool exploring = Exploring(miner);
            if (busy && !exploring && !(wantGold && MinesOtherThanGold(sim, miner) && miner.Cargo.Carried == 0))
                continue;
            if (!dangersKnown)
            {
                ai.DangerSpots(sim, dangers);
                dangersKnown = true;
            }

            Scenery? rock = null;
            if (wantGold)
                rock = MiningRules.NearestRock(sim, ai.Player, ResourceType.Gold, v.Base, OpponentAi.GoldReach(sim), IsDangerous);
            if (rock == null && busy && !exploring)
                continue;
            // A rock by a place where a miner was lost, or reached only through one, is left alone whatever else
            // there is; one by a danger in sight only while there is another near the base.
            rock ??= MiningRules.NearestRock(sim, ai.Player, ResourceType.Mineral, v.Base, OpponentAi.MinerReachTiles, IsDangerous)
                     ?? MiningRules.NearestRock(sim, ai.Player, ResourceType.Mineral, v.Base, OpponentAi.MinerReachTiles, NoLossNear)
                     ?? MiningRules.NearestRock(sim, ai.Player, ResourceType.Mineral, v.Base, OpponentAi.FarRockTiles, NoLossNear)
                     ?? MiningRules.NearestRock(sim, ai.Player, ResourceType.Gold, v.Base, OpponentAi.FarRockTiles, NoLossNear);
            if (rock == null && (busy || ExploreForRocks(sim, v, miner)))
                continue;
            // The last resort, with nothing left to explore: the nearest rock however dangerous. A rival whose last
            // rocks lie by a lost miner's mark would otherwise sit idle until the mark fades.
            rock ??= MiningRules.NearestRock(sim, ai.Player, ResourceType.Mineral, v.Base, OpponentAi.FarRockTiles)
                     ?? MiningRules.NearestRock(sim, ai.Player, ResourceType.Gold, v.Base, OpponentAi.FarRockTiles);
            if (rock == null)
            {
                // No rock known at all, and every way to ground not yet looked over passes a place where a miner
                // was lost: one miner goes to look past it rather than every miner waiting for the marks to fade.
                if (!busy)
                    ExploreForRocks(sim, v, miner, pastLosses: true);
                continue;
            }

            if (miner.Id == explorerId)
                explorerId = 0;
            ai.Issue(sim, new MineCommand { UnitIds = [miner.Id], TargetId = rock.Id });
            ai.BuildOrder.NoteDepotSpot(sim, v, miner, rock);
        }
    }

    // The miner is digging a rock (or heading for one) of mineral rather than gold.
    private static bool MinesOtherThanGold(GameSimulation sim, Unit miner)
    {
        Order first = miner.OrderQueue[0];
        if (first.Type != OrderType.Mine)
            return false;
        ResourceType type = sim.Entities.TryGet(first.TargetId, out Entity? target) && target is Scenery rock
            ? rock.Def.Yields
            : miner.Mining.MiningType;
        return type != ResourceType.None && type != ResourceType.Gold;
    }

    // Guarded by wildlife, by a lost miner's mark, or under the fire of an enemy unit in sight: a rock within an
    // enemy's reach (its idle army at its gathering point, or a raider) gets its miners shot on every trip.
    private bool IsDangerous(Scenery rock) =>
        OpponentAi.Guarded(dangers, rock) || NoLossNear(rock) || ai.RaiderOver(rock.Position) != null;

    private bool NoLossNear(Scenery rock) => NearMinerLoss(rock.Position, lossClock) || CutOff(rock);

    // Scratch of the ground the miners reach without crossing a place where a miner was lost lately, worked out at
    // most once a miners' pass and only while some loss is remembered: reached tiles carry the run, tiles looked at
    // but not entered its negative.
    private readonly TileFloodScratch safe = new();
    private bool safeKnown;
    private bool anyLoss;
    private GameSimulation? passSim;
    private View? passView;

    // The rock lies beyond a place where a miner was lost lately: every way there from the base and the miners
    // crosses it, as a miner sent past a nest to a rock far off would.
    private bool CutOff(Scenery rock)
    {
        if (!anyLoss || passSim == null || passView == null)
            return false;
        GameSimulation sim = passSim;
        int width = sim.Map.Width;
        int height = sim.Map.Height;
        if (!safeKnown)
        {
            FloodSafeGround(sim, passView);
            safeKnown = true;
        }

        for (int y = rock.Origin.Y - 1; y <= rock.Origin.Y + rock.Def.Depth; y++)
        {
            for (int x = rock.Origin.X - 1; x <= rock.Origin.X + rock.Def.Width; x++)
            {
                if ((uint)x < (uint)width && (uint)y < (uint)height && safe.Stamp[y * width + x] == safe.Run)
                    return false;
            }
        }

        return true;
    }

    // Stamps the walkable ground reached from the base and every miner without entering a tile within the guarded
    // reach of a recent loss; the ring round the rock's footprint is what a miner digs from.
    private void FloodSafeGround(GameSimulation sim, View v)
    {
        int width = sim.Map.Width;
        int height = sim.Map.Height;
        safe.Begin(width * height);
        int[] safeStamp = safe.Stamp;
        int[] safeQueue = safe.Queue;
        int safeRun = safe.Run;
        int layer = v.Miners.Count > 0 ? v.Miners[0].MovementLayer : 0;
        int head = 0, tail = 0;
        Seed(TileCoord.FromWorld(v.Base), width, height, ref tail);
        for (int i = 0; i < v.Miners.Count; i++)
            Seed(TileCoord.FromWorld(v.Miners[i].Position), width, height, ref tail);
        while (head < tail)
        {
            int n = safeQueue[head++];
            var tile = new TileCoord(n % width, n / width);
            for (int k = 0; k < GridFlood.Neighbours.Count; k++)
            {
                if (!TileFloodScratch.Neighbour(tile, k, width, height, out TileCoord next, out int m))
                    continue;
                if (safeStamp[m] == safeRun || safeStamp[m] == -safeRun)
                    continue;
                // Ground the miners cannot or should not enter is marked as looked at, not as reached.
                if (sim.Pathfinder.Core.IsWalkable(next, layer) && !NearMinerLoss(next.Center, lossClock))
                {
                    safeStamp[m] = safeRun;
                    safeQueue[tail++] = m;
                }
                else
                {
                    safeStamp[m] = -safeRun;
                }
            }
        }
    }

    private void Seed(TileCoord tile, int width, int height, ref int tail)
    {
        if ((uint)tile.X >= (uint)width || (uint)tile.Y >= (uint)height)
            return;
        int n = tile.Y * width + tile.X;
        if (safe.Stamp[n] == safe.Run)
            return;
        safe.Stamp[n] = safe.Run;
        safe.Queue[tail++] = n;
    }
}
