using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's scouting: clearing and guarding gold, the scout that looks for gold and the one that finds the
/// enemy. It keeps the two scouts, their hash and their save.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class ScoutingModule
{
    /// <summary>Units that clear a gold rock of wildlife at most.</summary>
    public const int GoldClearers = 4;

    /// <summary>Tiles within which wildlife or a slime pool guards a gold rock.</summary>
    public const int GoldGuardTiles = 8;

    /// <summary>Tiles within which a burrowed creature makes a gold rock worth guarding.</summary>
    public const int GoldBurrowTiles = 6;

    private const long GoldGuardSquared = (long)GoldGuardTiles * OpponentAi.Tile * (GoldGuardTiles * OpponentAi.Tile);

    // The eight directions a gold scout tries on each ring, in order; diagonals go 7/10 of the ring along each axis.
    internal static readonly (int X, int Y)[] ScoutDirections =
        [(1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1)];

    private readonly OpponentAi ai;

    // The unit sent to find the enemy and the one looking for gold; 0 while none is out.
    [Saved(4, Name = "EnemyScoutId", Hash = 0, Group = "EnemyScout")]
    private int enemyScoutId;

    [Saved(26, Name = "ScoutId", Hash = 0, Group = "GoldScout")]
    private int scoutId;

    internal ScoutingModule(OpponentAi ai) => this.ai = ai;

    /// <summary>The unit looking for gold; 0 while none is out.</summary>
    internal int ScoutId => scoutId;

    /// <summary>The unit sent to find the enemy; 0 while none is out.</summary>
    internal int EnemyScoutId => enemyScoutId;

    /// <summary>Test set-up: the scouts already out; what is left out stays as it is.</summary>
    internal void SetScouts(int? gold = null, int? enemy = null)
    {
        scoutId = gold ?? scoutId;
        enemyScoutId = enemy ?? enemyScoutId;
    }

    /// <summary>The unit is one of the two scouts.</summary>
    internal bool IsScout(int id) => id == scoutId || id == enemyScoutId;

    /// <summary>
    /// While gold is short, clears wildlife off the nearest gold rock with up to four free army units, or guards it
    /// against a creature burrowed beside it; with no gold rock in reach, sends a scout looking for one.
    /// </summary>
    internal void SecureGold(GameSimulation sim, View v)
    {
        if (v.Me.Gold >= OpponentAi.GoldWanted)
            return;
        List<Unit> free = ai.FreeScratch;
        free.Clear();
        for (int i = 0; i < v.Army.Count; i++)
        {
            Unit u = v.Army[i];
            if (!ai.Army.InWave(u.Id) && !OpponentAi.IsRefitting(u) && !ai.Repairs.IsRepairing(u.Id) && !ai.PatrolsAndRaids.InPoolStrike(u.Id) &&
                !ai.OnMission(u))
            {
                free.Add(u);
            }
        }

        // While a wave is out the share of the army nearest the base stays home on guard.
        if (ai.Army.Attacking)
        {
            ai.SortByDistance(free, v.Base);
            free.RemoveRange(0, Math.Min(free.Count, v.Army.Count * ai.GuardPercent / 100));
        }

        Scenery? rock = MiningRules.NearestRock(sim, ai.Player, ResourceType.Gold, v.Base, OpponentAi.GoldReach(sim));
        if (rock == null)
        {
            Scout(sim, v, free);
            return;
        }

        // A pool by the rock breeds more guards than four units can beat: that is the gold strike's work.
        if (ai.PatrolsAndRaids.PoolGuarding(sim, rock) != null)
            return;
        Entity? threat = GoldThreat(sim, rock);
        if (threat == null)
        {
            if (BurrowerNear(sim, rock))
                GuardRock(sim, free, rock);
            return;
        }

        int already = 0;
        long strength = 0;
        List<Unit> attackers = ai.PickScratch;
        attackers.Clear();
        for (int i = 0; i < free.Count; i++)
        {
            if (OpponentAi.IsAttacking(free[i], threat.Id) || ClearingRock(sim, free[i], rock))
            {
                already++;
                strength += free[i].Health;
            }
            else if (OpponentAi.IdleOrMoving(free[i]))
            {
                attackers.Add(free[i]);
            }
        }

        ai.SortByDistance(attackers, threat.Position);
        int take = Math.Min(attackers.Count, GoldClearers - already);
        if (take <= 0)
            return;
        attackers.RemoveRange(take, attackers.Count - take);
        // Units sent one by one at guards they cannot beat only feed them: the clearers set out only outweighing
        // the wildlife in sight round the rock.
        if (strength + OpponentAi.Strength(attackers) < GuardStrength(sim, rock))
            return;

        ai.AttackOrApproach(sim, attackers, threat);
        ai.MarkOrdered(attackers);
    }

    /// <summary>
    /// Sends the fastest idle or moving unit of <paramref name="home"/> to the first unexplored point on the scout
    /// rings round the base, unless the last scout is still on its way.
    /// </summary>
    internal void Scout(GameSimulation sim, View v, List<Unit> home)
    {
        if (StillOnItsWay(sim, scoutId))
            return;
        Unit? scout = null;
        for (int i = 0; i < home.Count; i++)
        {
            if (OpponentAi.IdleOrMoving(home[i]) && OpponentAi.IsFaster(home[i], scout))
                scout = home[i];
        }

        if (scout == null)
            return;
        TileCoord origin = TileCoord.FromWorld(v.Base);
        for (int ring = 0; ring < OpponentAi.ScoutRings.Count; ring++)
        {
            int straight = OpponentAi.ScoutRings[ring];
            int diagonal = straight * 7 / 10;
            foreach ((int dx, int dy) in ScoutDirections)
            {
                int step = dx != 0 && dy != 0 ? diagonal : straight;
                var tile = new TileCoord(origin.X + dx * step, origin.Y + dy * step);
                if (!sim.Map.InBounds(tile) || sim.Visibility.IsExplored(ai.Player, tile))
                    continue;
                scoutId = scout.Id;
                ai.Issue(sim, new MoveUnitsCommand { UnitIds = [scout.Id], Target = tile.Center });
                ai.MarkOrdered(scout.Id);
                return;
            }
        }
    }

    /// <summary>
    /// While no enemy command post or factory is known and no wave is out, sends the fastest free army unit towards
    /// where the enemy most likely is, unless the last one sent is still on its way. Known walls, towers or pumps
    /// alone do not stop the search: an enemy keeps the match going while its command post or a factory stands.
    /// Once the last enemy's tower is known, a searcher lost is followed by as many of the fastest free units as a
    /// wave stays out with at the fewest; an army smaller than that waits for the army unit a factory is building.
    /// </summary>
    internal void FindEnemy(GameSimulation sim, View v)
    {
        if (v.KnowsEnemyStanding() || ai.Army.Attacking || StillOnItsWay(sim, enemyScoutId))
            return;
        List<(long Key, Unit Unit)> order = ai.SortScratch;
        order.Clear();
        for (int i = 0; i < v.Army.Count; i++)
        {
            Unit u = v.Army[i];
            if (ai.Army.InWave(u.Id) || u.Id == scoutId || ai.OrderedThisThink(u.Id) || ai.Repairs.IsRepairing(u.Id) ||
                ai.PatrolsAndRaids.InPoolStrike(u.Id) || OpponentAi.IsRefitting(u) || ai.OnMission(u) || !OpponentAi.IdleOrMoving(u))
            {
                continue;
            }

            order.Add((u.Stats.SpeedSubunitsPerTick, u));
        }

        if (order.Count == 0)
            return;
        // A lone searcher crosses the ground between the bases where slimes and towers wait, and the next one sent
        // the same way dies the same way: a rival whose search took every unit it built, one by one, fielded no army
        // for half an hour and never found the command post behind the towers that killed them. So once the last
        // enemy's tower is known, a searcher lost is followed by a party, and an army too small for one waits for the
        // unit a factory is building; an army busy elsewhere, or one that gets no unit, searches with what it has.
        // While no enemy gun is known, or other enemies are about for the next searcher to find, one searcher at a
        // time goes on looking.
        int party = 1;
        if (SearcherLost(sim) && KnowsEnemyGun(v) && OneEnemyLeft(sim))
        {
            party = ai.Army.SmallestWave;
            if (order.Count < party && v.Army.Count < party && ArmyUnitOnItsWay(v))
                return;
        }

        order.Sort(OpponentAi.KeyDescendingThenId);
        int sending = Math.Min(party, order.Count);
        Unit pick = order[0].Unit;
        var ids = new int[sending];
        for (int i = 0; i < sending; i++)
        {
            ids[i] = order[i].Unit.Id;
            ai.MarkOrdered(ids[i]);
        }

        enemyScoutId = pick.Id;
        ai.Issue(sim, new MoveUnitsCommand { UnitIds = ids, Target = ai.Targeting.SearchTarget(sim, v, pick.Position, pick) });
    }

    // Of the other players, exactly one is still in the match.
    private bool OneEnemyLeft(GameSimulation sim)
    {
        int left = 0;
        for (int p = 0; p < sim.PlayerCount; p++)
        {
            if (p != ai.Player && sim.Players[p].IsInGame)
                left++;
        }

        return left == 1;
    }

    // Some known enemy building is finished and armed.
    private static bool KnowsEnemyGun(View v)
    {
        for (int i = 0; i < v.KnownEnemyStructures.Count; i++)
        {
            if (v.KnownEnemyStructures[i] is { IsComplete: true, Weapon: not null })
                return true;
        }

        return false;
    }

    // Some factory is building an army unit it has been paid for.
    private static bool ArmyUnitOnItsWay(View v)
    {
        for (int f = 0; f < v.Factories.Count; f++)
        {
            List<ProductionItem> items = v.Factories[f].Production!.Items;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Paid && !items[i].IsRefit && items[i].Design.ToolRefs.Count == 0)
                    return true;
            }
        }

        return false;
    }

    // The unit last sent to find the enemy is dead.
    private bool SearcherLost(GameSimulation sim) => enemyScoutId != 0 && !sim.Entities.TryGet(enemyScoutId, out _);

    // The unit named is alive and still has orders: the trip it was sent on is not over.
    private static bool StillOnItsWay(GameSimulation sim, int unitId) =>
        unitId != 0 && sim.Entities.TryGet(unitId, out Entity? e) && e is Unit { OrderQueue.Count: > 0 };

    // What guards the gold rock: the nearest visible wildlife unit closer than 8 tiles.
    private Entity? GoldThreat(GameSimulation sim, Scenery rock)
    {
        Entity? threat = null;
        long best = GoldGuardSquared;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e is not Unit || e.Owner != WildlifeOwner.Id || e.IsDestroyed || !sim.Visibility.CanSee(ai.Player, e) ||
                !DamageRules.IsTargetable(e))
            {
                continue;
            }

            long d = e.Position.DistanceSquaredTo(rock.Position);
            if (d < best)
            {
                best = d;
                threat = e;
            }
        }

        return threat;
    }

    // The fighting health of the wildlife in sight within 8 tiles of the rock.
    private long GuardStrength(GameSimulation sim, Scenery rock) => GuardStrength(sim, rock.Position);

    /// <summary>The fighting health of the armed wildlife in sight within 8 tiles of the place.</summary>
    internal long GuardStrength(GameSimulation sim, WorldPos at)
    {
        long sum = 0;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsArmed: true, IsDestroyed: false } u && u.Owner == WildlifeOwner.Id &&
                sim.Visibility.CanSee(ai.Player, u) && u.Position.DistanceSquaredTo(at) <= GoldGuardSquared)
            {
                sum += u.Health;
            }
        }

        return sum;
    }

    /// <summary>The armed wildlife unit in sight nearest the place within 8 tiles of it; the lower id on ties.</summary>
    internal Unit? NearestGuard(GameSimulation sim, WorldPos at)
    {
        Unit? nearest = null;
        long best = GoldGuardSquared + 1;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsArmed: true, IsDestroyed: false } u && u.Owner == WildlifeOwner.Id &&
                sim.Visibility.CanSee(ai.Player, u) && DamageRules.IsTargetable(u))
            {
                long d = u.Position.DistanceSquaredTo(at);
                if (d < best)
                {
                    best = d;
                    nearest = u;
                }
            }
        }

        return nearest;
    }

    // The unit is already fighting one of the rock's guards: wildlife or a slime pool within 8 tiles of it. Clearers
    // count as one group whichever guard each of them is on, so a new guard coming nearest sends no second group.
    private static bool ClearingRock(GameSimulation sim, Unit u, Scenery rock) =>
        u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Attack && sim.Entities.TryGet(u.OrderQueue[0].TargetId, out Entity? guard) &&
        (guard.Owner == WildlifeOwner.Id || guard is Scenery { Def.Kind: SceneryKind.Pool }) &&
        guard.Position.DistanceSquaredTo(rock.Position) <= GoldGuardSquared;

    // A visible wildlife unit lies burrowed within 6 tiles of the rock.
    private bool BurrowerNear(GameSimulation sim, Scenery rock)
    {
        long reach = (long)GoldBurrowTiles * OpponentAi.Tile * (GoldBurrowTiles * OpponentAi.Tile);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsUnderground: true, IsDestroyed: false } u && u.Owner == WildlifeOwner.Id &&
                sim.Visibility.CanSee(ai.Player, u) && u.Position.DistanceSquaredTo(rock.Position) <= reach)
            {
                return true;
            }
        }

        return false;
    }

    // Moves the four idle free units nearest the rock onto it.
    private void GuardRock(GameSimulation sim, List<Unit> free, Scenery rock)
    {
        List<Unit> guards = ai.PickScratch;
        guards.Clear();
        for (int i = 0; i < free.Count; i++)
        {
            if (free[i].OrderQueue.Count == 0 && !ai.OrderedThisThink(free[i].Id))
                guards.Add(free[i]);
        }

        ai.SortByDistance(guards, rock.Position);
        if (guards.Count > GoldClearers)
            guards.RemoveRange(GoldClearers, guards.Count - GoldClearers);
        if (guards.Count == 0)
            return;
        ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(guards), Target = rock.Position });
        ai.MarkOrdered(guards);
    }
}
