using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;
using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's side missions: a fast unit patrolling the unseen map, small raiding parties against the enemy's
/// economy, and strike groups sent against slime pools that threaten the base. It keeps its own memory of who is
/// out and when the next mission may start.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class PatrolRaidModule
{
    /// <summary>Ticks of rest after a patrol ends before the next patrol unit is chosen.</summary>
    public const int PatrolCooldownTicks = 600;

    /// <summary>The patrol unit goes home below this share of its health, in percent.</summary>
    public const int PatrolHomeAtPercent = 60;

    /// <summary>Units in a harassing raid.</summary>
    public const int HarassSize = 3;

    /// <summary>Ticks of rest after a raid ends.</summary>
    public const int HarassIntervalTicks = 1200;

    /// <summary>Free units needed at home before a raid starts.</summary>
    public const int HarassMinHome = 6;

    /// <summary>A raid target must lie farther than this many tiles from every enemy guard.</summary>
    public const int HarassSafeTiles = 7;

    /// <summary>Tiles round the raid within which its next target is looked for.</summary>
    public const int HarassNextTiles = 12;

    /// <summary>A raider below this share of its health, in percent, ends the raid.</summary>
    public const int HarassHomeAtPercent = 50;

    /// <summary>Any explored slime pool this many tiles from the base threatens it.</summary>
    public const int ThreatPoolTiles = 20;

    /// <summary>A young slime pool this many tiles from the base threatens it too.</summary>
    public const int FinishPoolTiles = 30;

    /// <summary>The smallest pool strike group.</summary>
    public const int MinPoolStrike = 3;

    /// <summary>Ticks before a new raid is tried after none found a target.</summary>
    public const int HarassRetryTicks = 300;

    /// <summary>A patrol point must lie farther than this many tiles from the base.</summary>
    public const int PatrolClearOfBaseTiles = 12;

    /// <summary>Tiles round the raid within which the enemy's strength is weighed.</summary>
    public const int HarassLookTiles = 8;

    /// <summary>Tiles round a pool within which a breeder worm is attacked before the pool.</summary>
    public const int BreederReachTiles = 12;

    /// <summary>A reach in tiles that no map comes near, for the first raid target.</summary>
    public const int HarassReachTiles = 4194303;

    private readonly OpponentAi ai;

    // Who is out on a mission and when the next one may start, in the order they are hashed. Only this module
    // changes them.
    [Saved(36, Name = "PatrolId", Hash = 0, Group = "Missions")]
    private int patrolId;

    [Saved(37, Name = "PatrolIndex", Hash = 1, Group = "Missions")]
    private int patrolIndex;

    [Saved(38, Name = "NextPatrolTick", Hash = 2, Group = "Missions")]
    private int nextPatrolTick;

    [Saved(39, Name = "Harass", Optional = true, Hash = 3, Group = "Missions")]
    private readonly SortedSet<int> harass = new();

    [Saved(40, Name = "HarassTargetId", Hash = 4, Group = "Missions")]
    private int harassTargetId;

    [Saved(41, Name = "NextHarassTick", Hash = 5, Group = "Missions")]
    private int nextHarassTick;

    [Saved(11, Name = "PoolStrike", Optional = true, Hash = 0, Group = "PoolStrike")]
    private readonly SortedSet<int> poolStrike = new();

    [Saved(12, Name = "PoolTargetId", Hash = 1, Group = "PoolStrike")]
    private int poolTargetId;

    private readonly List<Unit> raiderScratch = new();
    private readonly List<Entity> raidTargetScratch = new();
    private readonly List<WorldPos> guardScratch = new();
    private readonly List<Entity> localScratch = new();

    internal PatrolRaidModule(OpponentAi ai) => this.ai = ai;

    /// <summary>The patrol unit; 0 while none is out.</summary>
    internal int PatrolId => patrolId;

    /// <summary>The point of the sweep the patrol goes to next.</summary>
    internal int PatrolIndex => patrolIndex;

    /// <summary>No patrol unit is chosen before this tick.</summary>
    internal int NextPatrolTick => nextPatrolTick;

    /// <summary>The units of the raid that is out, in ascending id.</summary>
    internal IReadOnlyCollection<int> Raiders => harass;

    /// <summary>What the raid that is out goes for; 0 for nothing.</summary>
    internal int HarassTargetId => harassTargetId;

    /// <summary>No raid starts before this tick.</summary>
    internal int NextHarassTick => nextHarassTick;

    /// <summary>The units of the strike on a slime pool, in ascending id.</summary>
    internal IReadOnlyCollection<int> PoolStrike => poolStrike;

    /// <summary>The slime pool struck at; 0 for none.</summary>
    internal int PoolTargetId => poolTargetId;

    /// <summary>Test set-up: the patrol unit out, and where the sweep and the rest stand; what is left out stays.</summary>
    internal void SetPatrol(int unitId, int? index = null, int? nextTick = null)
    {
        patrolId = unitId;
        patrolIndex = index ?? patrolIndex;
        nextPatrolTick = nextTick ?? nextPatrolTick;
    }

    /// <summary>Test set-up: raiders out, against the target and with the next raid's tick when given.</summary>
    internal void SetRaid(IEnumerable<int> raiders, int? targetId = null, int? nextTick = null)
    {
        harass.UnionWith(raiders);
        harassTargetId = targetId ?? harassTargetId;
        nextHarassTick = nextTick ?? nextHarassTick;
    }

    /// <summary>Test set-up: a strike out against the slime pool.</summary>
    internal void SetPoolStrike(IEnumerable<int> units, int targetId)
    {
        poolStrike.UnionWith(units);
        poolTargetId = targetId;
    }

    /// <summary>The unit is away on a side mission: the patrol or the harassing raid.</summary>
    internal bool OnMission(Unit unit) => (patrolId != 0 && unit.Id == patrolId) || harass.Contains(unit.Id);

    /// <summary>The unit is in the strike group sent against a threatening slime pool.</summary>
    internal bool InPoolStrike(int id) => poolStrike.Contains(id);

    /// <summary>No raid starts before the tick; never brings one earlier.</summary>
    internal void HoldRaidsUntil(int tick) => nextHarassTick = Math.Max(nextHarassTick, tick);

    /// <summary>
    /// A veteran commander that knows an enemy building keeps its fastest free unit patrolling unseen parts of the
    /// map, sending it home when it is hurt and resting 600 ticks between patrols.
    /// </summary>
    internal void Patrol(GameSimulation sim, View v)
    {
        if (!ai.Patrols || v.KnownEnemyStructures.Count == 0)
            return;
        int now = sim.CurrentTick;
        if (patrolId != 0)
        {
            if (!sim.Entities.TryGet(patrolId, out Entity? e) || e is not Unit u || ai.Repairs.IsRepairing(u.Id) ||
                OpponentAi.IsRefitting(u) || ai.Army.InWave(u.Id))
            {
                EndPatrol(now);
            }
            else if (u.Health * 100L < (long)u.MaxHealth * PatrolHomeAtPercent)
            {
                ai.Issue(sim, new MoveUnitsCommand { UnitIds = [u.Id], Target = ai.Army.Rally });
                ai.MarkOrdered(u.Id);
                EndPatrol(now);
            }
            else if (u.OrderQueue.Count == 0)
            {
                ai.Issue(sim, new MoveUnitsCommand { UnitIds = [u.Id], Target = NextPatrolPoint(sim, v) });
                ai.MarkOrdered(u.Id);
            }

            return;
        }

        if (now < nextPatrolTick)
            return;
        List<Unit> free = ai.FreeScratch;
        ai.FreeAtHome(v, free);
        if (free.Count < 3)
            return;
        Unit? fastest = null;
        for (int i = 0; i < free.Count; i++)
        {
            if (OpponentAi.IsFaster(free[i], fastest))
                fastest = free[i];
        }

        patrolId = fastest!.Id;
        ai.Issue(sim, new MoveUnitsCommand { UnitIds = [patrolId], Target = NextPatrolPoint(sim, v) });
        ai.MarkOrdered(patrolId);
    }

    /// <summary>
    /// The next point of the search sweep that lies more than 12 tiles from the base and out of sight; after a whole
    /// sweep without one, simply the next point.
    /// </summary>
    internal WorldPos NextPatrolPoint(GameSimulation sim, View v)
    {
        int cols = (sim.Map.Width - 4) / TargetingModule.SearchSpacingTiles + 1;
        int tries = Math.Max(1, cols * ((sim.Map.Height - 4) / TargetingModule.SearchSpacingTiles) + cols);
        for (int i = 0; i < tries; i++)
        {
            WorldPos p = TargetingModule.SearchPoint(sim, patrolIndex);
            patrolIndex++;
            if (p.DistanceTo(v.Base) > PatrolClearOfBaseTiles * OpponentAi.Tile &&
                !sim.Visibility.IsVisible(ai.Player, TileCoord.FromWorld(p)))
            {
                return p;
            }
        }

        WorldPos last = TargetingModule.SearchPoint(sim, patrolIndex);
        patrolIndex++;
        return last;
    }

    /// <summary>
    /// A veteran commander raids the enemy's economy: three fast units go for miners, haulers, mines and oil pumps
    /// away from the enemy's guns, target after target, until one is badly hurt or the enemy round them is the
    /// stronger; then they go home and the next raid waits 1200 ticks.
    /// </summary>
    internal void Harass(GameSimulation sim, View v)
    {
        if (!ai.Harasses)
            return;
        int now = sim.CurrentTick;
        ai.CopyIds(harass);
        for (int i = 0; i < ai.ScratchIds.Count; i++)
        {
            int id = ai.ScratchIds[i];
            if (!sim.Entities.TryGet(id, out Entity? e) || e is not Unit u || ai.Repairs.IsRepairing(id) || OpponentAi.IsRefitting(u) ||
                ai.Army.InWave(id) || poolStrike.Contains(id))
            {
                harass.Remove(id);
            }
        }

        if (harass.Count == 0)
            StartRaid(sim, v, now);
        else
            LeadRaid(sim, v, now);
    }

    /// <summary>
    /// The enemy worker in sight, or known enemy mine or oil pump, nearest to <paramref name="from"/> strictly within
    /// reach, that lies farther than 7 tiles from every enemy unit with a gun and every finished armed enemy building.
    /// </summary>
    internal Entity? HarassTarget(View v, WorldPos from, int maxTiles)
    {
        List<WorldPos> guards = guardScratch;
        guards.Clear();
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (v.VisibleEnemies[i] is Unit { IsArmed: true })
                guards.Add(v.VisibleEnemies[i].Position);
        }

        for (int i = 0; i < v.KnownEnemyStructures.Count; i++)
        {
            Structure s = v.KnownEnemyStructures[i];
            if (!s.IsDestroyed && s.Weapon != null && s.IsComplete)
                guards.Add(s.Position);
        }

        List<Entity> candidates = raidTargetScratch;
        candidates.Clear();
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (OpponentAi.IsWorker(v.VisibleEnemies[i]) && ClearOf(guards, v.VisibleEnemies[i].Position))
                candidates.Add(v.VisibleEnemies[i]);
        }

        for (int i = 0; i < v.KnownEnemyStructures.Count; i++)
        {
            Structure s = v.KnownEnemyStructures[i];
            if (!s.IsDestroyed && DamageRules.IsTargetable(s) && s.Def.Kind is StructureKind.Mine or StructureKind.OilPump &&
                ClearOf(guards, s.Position))
            {
                candidates.Add(s);
            }
        }

        return OpponentAi.Nearest(candidates, from, maxTiles);
    }

    /// <summary>
    /// Strikes at the slime pool that threatens the base, and at breeder worms leaving it, with a group of spare army
    /// units of at least half a wave (three at least); the group is topped up while it fights and goes home once no
    /// pool threatens.
    /// </summary>
    internal void ClearThreatPools(GameSimulation sim, View v)
    {
        ai.CopyIds(poolStrike);
        for (int i = 0; i < ai.ScratchIds.Count; i++)
        {
            int id = ai.ScratchIds[i];
            if (!sim.Entities.TryGet(id, out _) || ai.Repairs.IsRepairing(id))
                poolStrike.Remove(id);
        }

        if (!sim.Entities.TryGet(poolTargetId, out Entity? target))
        {
            poolTargetId = 0;
            target = ThreatPool(sim, v) ?? GoldPool(sim, v);
            if (target == null)
            {
                if (poolStrike.Count > 0)
                    SendStrikeHome(sim);

                return;
            }

            poolTargetId = target.Id;
        }

        // A pool out by the gold rather than by the base is struck only by a group that outweighs its guards, and
        // the group comes home once what it meets there outweighs it.
        bool forGold = !Threatens(target, v);
        if (forGold && poolStrike.Count > 0 && Outweighed(sim, target))
        {
            FallBackFromGold(sim);
            return;
        }

        int wanted = Math.Max(MinPoolStrike, ai.WaveSize / 2);
        List<Unit> candidates = ai.FreeScratch;
        candidates.Clear();
        for (int i = 0; i < v.Army.Count; i++)
        {
            Unit u = v.Army[i];
            if (!ai.Army.InWave(u.Id) && !poolStrike.Contains(u.Id) && !ai.Repairs.IsRepairing(u.Id) && !OpponentAi.IsRefitting(u) &&
                !ai.OrderedThisThink(u.Id) && !ai.Scouting.IsScout(u.Id) && !ai.OnMission(u))
            {
                candidates.Add(u);
            }
        }

        int spare = candidates.Count - ai.GuardPercent * v.Army.Count / 100;
        if (forGold)
        {
            if (poolStrike.Count == 0 && !FormGoldStrike(sim, v, target, candidates, spare))
            {
                poolTargetId = 0;
                return;
            }
        }
        else if (poolStrike.Count == 0 && spare < wanted)
        {
            return;
        }
        else if (spare > 0 && poolStrike.Count < wanted)
        {
            ai.SortByDistance(candidates, target.Position);
            int add = Math.Min(spare, wanted - poolStrike.Count);
            for (int i = 0; i < add && i < candidates.Count; i++)
                poolStrike.Add(candidates[i].Id);
        }

        if (poolStrike.Count == 0)
            return;
        Entity aim = BreederNear(sim, target) ?? (forGold ? ai.Scouting.NearestGuard(sim, target.Position) : null) ?? target;
        List<Unit> strikers = ai.PickScratch;
        strikers.Clear();
        foreach (int id in poolStrike)
        {
            if (!ai.OrderedThisThink(id) && sim.Entities.TryGet(id, out Entity? e) && e is Unit u &&
                !OpponentAi.IsAttacking(u, aim.Id))
            {
                strikers.Add(u);
            }
        }

        if (strikers.Count == 0)
            return;
        ai.AttackOrApproach(sim, strikers, aim);
        ai.MarkOrdered(strikers);
    }

    /// <summary>
    /// The explored slime pool nearest the base that threatens it: within 20 tiles, or within 30 while it is young;
    /// the lower id on equal distance.
    /// </summary>
    internal Scenery? ThreatPool(GameSimulation sim, View v)
    {
        Scenery? best = null;
        int bestDistance = 0;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Scenery { Def.Kind: SceneryKind.Pool, IsDestroyed: false } pool ||
                !sim.Visibility.IsExplored(ai.Player, pool.Origin))
            {
                continue;
            }

            int d = pool.Position.DistanceTo(v.Base);
            if (Threatens(pool, d) && (best == null || d < bestDistance))
            {
                best = pool;
                bestDistance = d;
            }
        }

        return best;
    }

    // The pool strike goes to the rally point as one group and breaks up.
    private void SendStrikeHome(GameSimulation sim)
    {
        var ids = new int[poolStrike.Count];
        poolStrike.CopyTo(ids);
        ai.Issue(sim, new MoveUnitsCommand { UnitIds = ids, Target = ai.Army.Rally });
        for (int i = 0; i < ids.Length; i++)
            ai.MarkOrdered(ids[i]);
        poolStrike.Clear();
    }

    // A pool this far from the base threatens it: within 20 tiles, or within 30 while it is young.
    private static bool Threatens(Scenery pool, int distance) =>
        distance <= ThreatPoolTiles * OpponentAi.Tile || (distance <= FinishPoolTiles * OpponentAi.Tile && pool.YoungUntilTick > 0);

    private static bool Threatens(Entity target, View v) =>
        target is Scenery pool && Threatens(pool, pool.Position.DistanceTo(v.Base));

    private void EndPatrol(int now)
    {
        patrolId = 0;
        nextPatrolTick = now + PatrolCooldownTicks;
    }

    // A new raid of the three fastest free units at the raid target nearest the base, when enough units are home.
    private void StartRaid(GameSimulation sim, View v, int now)
    {
        if (now < nextHarassTick)
            return;
        List<Unit> free = ai.FreeScratch;
        ai.FreeAtHome(v, free);
        if (free.Count < HarassMinHome)
            return;
        Entity? target = HarassTarget(v, v.Base, HarassReachTiles);
        if (target == null)
        {
            nextHarassTick = now + HarassRetryTicks;
            return;
        }

        List<(long Key, Unit Unit)> order = ai.SortScratch;
        order.Clear();
        for (int i = 0; i < free.Count; i++)
            order.Add((free[i].Stats.SpeedSubunitsPerTick, free[i]));
        order.Sort(OpponentAi.KeyDescendingThenId);
        List<Unit> raiders = raiderScratch;
        raiders.Clear();
        for (int i = 0; i < HarassSize; i++)
        {
            raiders.Add(order[i].Unit);
            harass.Add(order[i].Unit.Id);
        }

        harassTargetId = target.Id;
        ai.AttackOrApproach(sim, raiders, target);
        ai.MarkOrdered(raiders);
    }

    // Keeps the raid on its target, or the next one near it, while the raiders are whole and not outmatched; else
    // ends it and sends them home.
    private void LeadRaid(GameSimulation sim, View v, int now)
    {
        List<Unit> raiders = raiderScratch;
        raiders.Clear();
        foreach (int id in harass)
        {
            if (sim.Entities.TryGet(id, out Entity? e) && e is Unit u)
                raiders.Add(u);
        }

        WorldPos centre = OpponentAi.Centroid(raiders);
        long local = LocalEnemyStrength(v, centre);

        Entity? target = null;
        if (sim.Entities.TryGet(harassTargetId, out Entity? current) && DamageRules.IsTargetable(current) &&
            (current is Structure || v.VisibleEnemies.Contains(current)))
        {
            target = current;
        }

        target ??= HarassTarget(v, centre, HarassNextTiles);

        bool hurt = false;
        for (int i = 0; i < raiders.Count; i++)
            hurt |= OpponentAi.Hurt(raiders[i], HarassHomeAtPercent);
        if (target != null && !hurt && OpponentAi.Strength(raiders) >= local)
        {
            harassTargetId = target.Id;
            List<Unit> attackers = ai.PickScratch;
            attackers.Clear();
            for (int i = 0; i < raiders.Count; i++)
            {
                if (!ai.OrderedThisThink(raiders[i].Id) && !OpponentAi.IsAttacking(raiders[i], target.Id))
                    attackers.Add(raiders[i]);
            }

            if (attackers.Count > 0)
            {
                ai.AttackOrApproach(sim, attackers, target);
                ai.MarkOrdered(attackers);
            }

            return;
        }

        List<Unit> home = ai.PickScratch;
        home.Clear();
        for (int i = 0; i < raiders.Count; i++)
        {
            if (!ai.OrderedThisThink(raiders[i].Id))
                home.Add(raiders[i]);
        }

        if (home.Count > 0)
        {
            ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(home), Target = ai.Army.Rally });
            ai.MarkOrdered(home);
        }

        harass.Clear();
        harassTargetId = 0;
        nextHarassTick = now + HarassIntervalTicks;
    }

    // The strength of the enemy within 8 tiles of the raid: what is in sight there, and the known buildings there.
    // A known building that is also in sight counts once.
    private long LocalEnemyStrength(View v, WorldPos centre)
    {
        const int reach = HarassLookTiles * OpponentAi.Tile;
        List<Entity> local = localScratch;
        local.Clear();
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (v.VisibleEnemies[i].Position.DistanceTo(centre) <= reach)
                local.Add(v.VisibleEnemies[i]);
        }

        int seen = local.Count;
        for (int i = 0; i < v.KnownEnemyStructures.Count; i++)
        {
            Structure s = v.KnownEnemyStructures[i];
            if (!s.IsDestroyed && s.Position.DistanceTo(centre) <= reach && local.IndexOf(s, 0, seen) < 0)
                local.Add(s);
        }

        return OpponentAi.Strength(local);
    }

    // The first breeder worm in sight, in id order, within 12 tiles of the pool.
    private Unit? BreederNear(GameSimulation sim, Entity pool)
    {
        const long reach = (long)BreederReachTiles * OpponentAi.Tile;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { Wild.Breeding: true, IsDestroyed: false } worm && sim.Visibility.CanSee(ai.Player, worm) &&
                worm.Position.DistanceTo(pool.Position) <= reach)
            {
                return worm;
            }
        }

        return null;
    }

    // Farther than the safe distance from every guard.
    private static bool ClearOf(List<WorldPos> guards, WorldPos p)
    {
        for (int i = 0; i < guards.Count; i++)
        {
            if (p.DistanceTo(guards[i]) <= HarassSafeTiles * OpponentAi.Tile)
                return false;
        }

        return true;
    }
}
