using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>Tiles round the base within which enemy units are intruders and the base's own strength is counted.</summary>
    public const int DefendRadiusTiles = 12;

    /// <summary>A wave below this share of its launch strength, in percent, falls back.</summary>
    public const int RetreatAtStrengthPercent = 45;

    /// <summary>Below this share of its launch strength, in percent, a wave also falls back when outmatched.</summary>
    public const int OutmatchedBelowPercent = 75;

    /// <summary>A wave is outmatched when the enemy round it has at least this share of its strength, in percent.</summary>
    public const int OutmatchedRatioPercent = 150;

    /// <summary>Ticks after a retreat during which no wave leaves and none is reinforced.</summary>
    public const int RegroupTicks = 600;

    /// <summary>Extra units the next wave needs after each retreat.</summary>
    public const int WaveGrowthPerRetreat = 2;

    /// <summary>An army that has not grown for this many ticks ...</summary>
    public const int StarvedTicks = 1800;

    /// <summary>... while mineral income per minute stays below this is starved and goes all in.</summary>
    public const int StarvedIncomePerMinute = 30;

    /// <summary>A strong enough army that has not grown for this many ticks leaves anyway.</summary>
    public const int StalledTicks = 1800;

    /// <summary>
    /// An army too small to count as stalled that has not grown for this many ticks leaves all the same: income that
    /// cannot grow it in nine minutes will not grow it to a wave at all.
    /// </summary>
    public const int LongStalledTicks = 5400;

    /// <summary>The smallest fresh wave that sends part of itself round the side.</summary>
    public const int FlankMinWave = 6;

    /// <summary>Tiles round a wave within which the enemy's strength decides a retreat.</summary>
    public const int RetreatCheckTiles = 13;

    /// <summary>Tiles from the rally point beyond which an idle home unit is called back to it.</summary>
    public const int GatherToleranceTiles = 3;

    private const int DefendRadius = DefendRadiusTiles * Tile;
    private const long GatherToleranceSquared = (long)GatherToleranceTiles * Tile * (GatherToleranceTiles * Tile);

    internal static readonly Comparison<(long Key, Unit Unit)> KeyDescendingThenId =
        static (a, b) => a.Key != b.Key ? b.Key.CompareTo(a.Key) : a.Unit.Id.CompareTo(b.Unit.Id);

    private static readonly Comparison<(long Key, Unit Unit)> KeyThenId =
        static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Unit.Id.CompareTo(b.Unit.Id);

    private readonly List<Unit> homeScratch = new();
    private readonly List<Unit> waveScratch = new();
    private readonly List<Unit> bodyScratch = new();
    private readonly List<Unit> orderScratch = new();
    private readonly List<Entity> enemyScratch = new();
    internal readonly List<(long Key, Unit Unit)> sortScratch = new();

    /// <summary>An attack wave is out.</summary>
    public bool Attacking => attacking;

    /// <summary>The army is regrouping after a retreat: no wave leaves and none is reinforced.</summary>
    public bool Regrouping(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        return sim.CurrentTick < regroupUntilTick;
    }

    /// <summary>
    /// The army phase: defends the base against intruders, gathers the army at the rally point, launches, feeds and
    /// recalls attack waves, and steers the fight of a wave that is out.
    /// </summary>
    internal void CommandArmy(GameSimulation sim, View v)
    {
        int now = sim.CurrentTick;
        DropGoneWaveUnits(sim);

        // A wave worn down to a handful (an all-in one only when wiped out) comes home without counting a retreat.
        if (attacking && (wave.Count == 0 || (!allIn && wave.Count < SmallestWave)))
        {
            if (wave.Count > 0)
                Issue(sim, new MoveUnitsCommand { UnitIds = wave.ToArray(), Target = rally });
            wave.Clear();
            attacking = false;
            allIn = false;
        }

        List<Entity> enemyUnits = enemyScratch;
        enemyUnits.Clear();
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (v.VisibleEnemies[i] is Unit)
                enemyUnits.Add(v.VisibleEnemies[i]);
        }

        Entity? intruder = Nearest(enemyUnits, v.Base, DefendRadiusTiles);
        List<Unit> home = HomeUnits(v);

        if (attacking && wave.Count > 0 && Recall(sim, v, home, enemyUnits, intruder != null, now))
            return;

        if (intruder != null && home.Count > 0)
        {
            DefendBase(sim, home, intruder);
            return;
        }

        if (home.Count > armyPeak)
        {
            armyPeak = home.Count;
            armyPeakTick = now;
        }

        if (TryDecideLaunch(sim, v, home.Count, now, out bool launchAllIn, out int reserve))
        {
            Launch(sim, v, home, home.Count - reserve, launchAllIn, now);
            return;
        }

        Gather(sim, home);
        if (attacking)
            Fight(sim, v);
    }

    /// <summary>True when the army has not grown for 1800 ticks while mineral income stays below 30 a minute.</summary>
    internal bool Starved(GameSimulation sim, View v) =>
        sim.CurrentTick - armyPeakTick >= StarvedTicks && v.Me.MineralIncomePerMinute < StarvedIncomePerMinute;

    /// <summary>
    /// The wave should fall back: it has lost more than 55 % of the strength it set out with, or more than 25 % while
    /// the enemy round it is half as strong again as what is left.
    /// </summary>
    internal bool ShouldRetreat(GameSimulation sim, View v)
    {
        if (waveLaunchStrength <= 0)
            return false;
        List<Unit> force = LiveWaveUnits(sim, waveScratch);
        long s = Strength(force);
        if (s * 100 < waveLaunchStrength * (long)RetreatAtStrengthPercent)
            return true;
        if (s * 100 >= waveLaunchStrength * (long)OutmatchedBelowPercent || force.Count == 0)
            return false;
        WorldPos centre = Centroid(force);
        long enemy = 0;
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            Entity e = v.VisibleEnemies[i];
            if (e.Position.DistanceTo(centre) <= RetreatCheckTiles * Tile)
                enemy += StrengthOf(e);
        }

        return enemy * 100 >= s * OutmatchedRatioPercent;
    }

    // The fighting health one entity adds to a force's strength.
    private static long StrengthOf(Entity e) =>
        e.IsDestroyed ? 0
        : e is Unit { IsArmed: true } || (e is Structure { IsComplete: true } s && s.Def.Kind == Data.StructureKind.Defense)
            ? e.Health
            : 0;

    // Dead units leave the wave; flankers that arrived, started fighting or left the wave stop being flankers.
    private void DropGoneWaveUnits(GameSimulation sim)
    {
        int kept = 0;
        for (int i = 0; i < wave.Count; i++)
        {
            if (sim.Entities.TryGet(wave[i], out _))
                wave[kept++] = wave[i];
        }

        wave.RemoveRange(kept, wave.Count - kept);
        CopyIds(flankers);
        for (int i = 0; i < scratchIds.Count; i++)
        {
            int id = scratchIds[i];
            if (!wave.Contains(id) || !sim.Entities.TryGet(id, out Entity? e) || e is not Unit u ||
                u.OrderQueue.Count == 0 || u.OrderQueue[0].Type != OrderType.Move)
            {
                flankers.Remove(id);
            }
        }
    }

    // The army units at home and unclaimed by any other task, in army order.
    private List<Unit> HomeUnits(View v)
    {
        List<Unit> home = homeScratch;
        home.Clear();
        for (int i = 0; i < v.Army.Count; i++)
        {
            Unit u = v.Army[i];
            if (!wave.Contains(u.Id) && !IsRefitting(u) && !orderedThisThink.Contains(u.Id) &&
                !repairing.Contains(u.Id) && !PatrolsAndRaids.InPoolStrike(u.Id) && !OnMission(u))
            {
                home.Add(u);
            }
        }

        return home;
    }

    // The live units of the wave, in wave order, into the list given.
    private List<Unit> LiveWaveUnits(GameSimulation sim, List<Unit> into)
    {
        into.Clear();
        for (int i = 0; i < wave.Count; i++)
        {
            if (sim.Entities.TryGet(wave[i], out Entity? e) && e is Unit u)
                into.Add(u);
        }

        return into;
    }

    // Calls the wave home when the base is outmatched by intruders, or back to the rally point when it is losing;
    // true when it did, which ends the phase.
    private bool Recall(GameSimulation sim, View v, List<Unit> home, List<Entity> enemyUnits, bool intruded, int now)
    {
        long enemyNear = 0;
        if (intruded)
        {
            for (int i = 0; i < enemyUnits.Count; i++)
            {
                if (enemyUnits[i].Position.DistanceTo(v.Base) <= DefendRadius)
                    enemyNear += StrengthOf(enemyUnits[i]);
            }
        }

        long homeStrength = Strength(home);
        for (int i = 0; i < v.Structures.Count; i++)
        {
            if (v.Structures[i].Position.DistanceTo(v.Base) <= DefendRadius)
                homeStrength += StrengthOf(v.Structures[i]);
        }

        bool underThreat = enemyNear > homeStrength;
        if (!underThreat && (allIn || !ShouldRetreat(sim, v)))
            return false;

        Issue(sim, new MoveUnitsCommand { UnitIds = wave.ToArray(), Target = underThreat ? v.Base : rally });
        for (int i = 0; i < wave.Count; i++)
            orderedThisThink.Add(wave[i]);
        wave.Clear();
        attacking = false;
        allIn = false;
        Retreats++;
        if (!underThreat)
        {
            regroupUntilTick = now + RegroupTicks;
            waveBonus = Math.Min(waveBonus + WaveGrowthPerRetreat, waveSize);
        }

        return true;
    }

    // The fewest units a wave that did not go all in stays out with.
    private int SmallestWave => Math.Max(2, waveSize / 3);

    // Sends the home units that are not yet on it at the nearest intruder.
    private void DefendBase(GameSimulation sim, List<Unit> home, Entity intruder)
    {
        List<Unit> attackers = orderScratch;
        attackers.Clear();
        for (int i = 0; i < home.Count; i++)
        {
            if (!IsAttacking(home[i], intruder.Id))
                attackers.Add(home[i]);
        }

        if (attackers.Count > 0)
            AttackOrApproach(sim, attackers, intruder);
    }

    // Whether units leave now: a fresh wave once the gap is over and the army is big enough (or stalled, or starved
    // and all in), a reinforcement of a wave that is out once the army at home is half a wave; never while regrouping
    // except the starved all-in launch.
    private bool TryDecideLaunch(GameSimulation sim, View v, int count, int now, out bool launchAllIn, out int reserve)
    {
        launchAllIn = false;
        reserve = 0;
        int target = waveSize + waveBonus;
        bool gapNotOver = false;
        bool stalled = false;
        if (!attacking)
        {
            gapNotOver = now < nextWaveTick;
            bool starved = count >= 1 && Starved(sim, v);
            if (now >= regroupUntilTick && count >= Math.Max(3, target / 2))
                stalled = now - armyPeakTick > StalledTicks - 1;
            else if (now >= regroupUntilTick)
                stalled = now - armyPeakTick > LongStalledTicks - 1;
            if (starved)
            {
                launchAllIn = !gapNotOver;
                return !gapNotOver;
            }
        }

        if (gapNotOver)
            return false;
        reserve = GuardPercent * count / 100;
        if (stalled)
        {
            // A stalled wave smaller than a wave may shrink to would be called home at the next think and leave
            // again after it, for good: it goes all in instead.
            launchAllIn = count - reserve < SmallestWave;
            return count - reserve > 0;
        }
        if (now < regroupUntilTick)
            return false;
        int need = attacking ? (Unopposed(sim, v) ? 1 : Math.Max(3, target / 2)) : target;
        return count - reserve >= need;
    }

    // The wave that is out stands among known enemy buildings and sees nothing armed round it: every unit beyond the
    // home guard may join it, for a wave left to shoot down a base on its own may need the rest of the match.
    private bool Unopposed(GameSimulation sim, View v)
    {
        List<Unit> force = LiveWaveUnits(sim, waveScratch);
        if (force.Count == 0)
            return false;
        WorldPos centre = Centroid(force);
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            Entity e = v.VisibleEnemies[i];
            if (StrengthOf(e) > 0 && e.Position.DistanceTo(centre) <= RetreatCheckTiles * Tile)
                return false;
        }

        return Nearest(v.KnownEnemyStructures, centre, EngageRadiusTiles) != null;
    }

    // Sends the home units farthest from the base (the reserve nearest it stays) at the chosen destination; a fresh
    // wave of a flanking commander sends its fastest third round the side first.
    private void Launch(GameSimulation sim, View v, List<Unit> home, int sending, bool launchAllIn, int now)
    {
        List<(long Key, Unit Unit)> order = sortScratch;
        order.Clear();
        for (int i = 0; i < home.Count; i++)
            order.Add((home[i].Position.DistanceSquaredTo(v.Base), home[i]));
        order.Sort(KeyDescendingThenId);
        List<Unit> sent = orderScratch;
        sent.Clear();
        for (int i = 0; i < sending && i < order.Count; i++)
            sent.Add(order[i].Unit);
        if (sent.Count == 0)
            return;

        bool wasAttacking = attacking;
        if (!wasAttacking)
        {
            waveLaunchStrength = 0;
            nextWaveTick = now + WaveGapTicks;
        }

        waveLaunchStrength = (int)Math.Min(int.MaxValue, waveLaunchStrength + Math.Min(int.MaxValue, Strength(sent)));
        for (int i = 0; i < sent.Count; i++)
            wave.Add(sent[i].Id);
        allIn = launchAllIn;
        attacking = true;
        armyPeak = 0;
        armyPeakTick = now;

        if (!TryChooseTarget(v, v.Base, out WorldPos destination))
            destination = SearchTarget(sim, v, v.Base);
        if (wasAttacking || !Flanks || sent.Count < FlankMinWave)
        {
            Issue(sim, new MoveUnitsCommand { UnitIds = Ids(sent), Target = destination });
            return;
        }

        order.Clear();
        for (int i = 0; i < sent.Count; i++)
            order.Add((sent[i].Stats.SpeedSubunitsPerTick, sent[i]));
        order.Sort(KeyDescendingThenId);
        int flankCount = sent.Count / 3;
        var flank = new int[flankCount];
        for (int i = 0; i < flankCount; i++)
            flank[i] = order[i].Unit.Id;
        var rest = new int[sent.Count - flankCount];
        int r = 0;
        for (int i = 0; i < sent.Count; i++)
        {
            if (Array.IndexOf(flank, sent[i].Id) < 0)
                rest[r++] = sent[i].Id;
        }

        int side = now / 60 % 2 == 1 ? -1 : 1;
        WorldPos flankPoint = FlankPoint(sim, Centroid(sent), destination, side);
        Issue(sim, new MoveUnitsCommand { UnitIds = rest, Target = destination });
        Issue(sim, new MoveUnitsCommand { UnitIds = flank, Target = flankPoint });
        Issue(sim, new MoveUnitsCommand { UnitIds = (int[])flank.Clone(), Target = destination, Queue = true });
        for (int i = 0; i < flank.Length; i++)
            flankers.Add(flank[i]);
    }

    // Calls the idle home units that strayed more than three tiles from the rally point back to it.
    private void Gather(GameSimulation sim, List<Unit> home)
    {
        List<Unit> strays = orderScratch;
        strays.Clear();
        for (int i = 0; i < home.Count; i++)
        {
            if (home[i].OrderQueue.Count == 0 && home[i].Position.DistanceSquaredTo(rally) > GatherToleranceSquared)
                strays.Add(home[i]);
        }

        if (strays.Count > 0)
            Issue(sim, new MoveUnitsCommand { UnitIds = Ids(strays), Target = rally });
    }

    // The nearest enemy worker in sight within the wave's reach that builds or mends the building, if any: a wave
    // that shoots a building while it is mended faster than it is hurt would stand there for good.
    private static Unit? MenderOf(View v, Structure building, WorldPos from)
    {
        Unit? mender = null;
        long best = (long)EngageRadius * EngageRadius + 1;
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (v.VisibleEnemies[i] is not Unit u || u.OrderQueue.Count == 0 || u.OrderQueue[0].Type != OrderType.Build ||
                u.OrderQueue[0].TargetId != building.Id || !Fits(u, false))
            {
                continue;
            }

            long d = u.Position.DistanceSquaredTo(from);
            if (d < best || (d == best && mender != null && u.Id < mender.Id))
            {
                best = d;
                mender = u;
            }
        }

        return mender;
    }

    // The wave that is out: shoots the best target in reach with focus fire and pulls its badly damaged units back;
    // with nothing in reach its long-range units hang back and its idle units go on to the next target or search.
    private void Fight(GameSimulation sim, View v)
    {
        List<Unit> e = LiveWaveUnits(sim, waveScratch);
        if (e.Count == 0)
            return;
        List<Unit> body = bodyScratch;
        body.Clear();
        for (int i = 0; i < e.Count; i++)
        {
            if (!flankers.Contains(e[i].Id))
                body.Add(e[i]);
        }

        if (body.Count == 0)
            body.AddRange(e);
        WorldPos from = Centroid(body);

        Entity? best = null;
        if (Personality == AiPersonality.HoverRaider)
        {
            VisibleWorkers(v, workerScratch);
            best = Nearest(workerScratch, from, EngageRadiusTiles);
        }

        best ??= BestTarget(v.VisibleEnemies, from, EngageRadiusTiles);
        if (best is Structure mended)
            best = MenderOf(v, mended, from) ?? best;
        if (best != null)
        {
            bool workersOnly = Personality == AiPersonality.HoverRaider && IsWorker(best);
            Entity focus = FocusTarget(sim, v, e, from, best, workersOnly);
            HashSet<int> held = PullBackDamaged(sim, v, e, focus);
            List<Unit> attackers = orderScratch;
            attackers.Clear();
            for (int i = 0; i < e.Count; i++)
            {
                Unit u = e[i];
                if (u.IsArmed && !orderedThisThink.Contains(u.Id) && !held.Contains(u.Id) && !IsAttacking(u, focus.Id) &&
                    (!flankers.Contains(u.Id) || u.Position.DistanceTo(focus.Position) <= EngageRadius))
                {
                    attackers.Add(u);
                }
            }

            if (attackers.Count > 0)
                AttackOrApproach(sim, attackers, focus);
            return;
        }

        HangBack(sim, body);
        List<Unit> idle = orderScratch;
        idle.Clear();
        for (int i = 0; i < e.Count; i++)
        {
            if (e[i].OrderQueue.Count == 0 && !orderedThisThink.Contains(e[i].Id))
                idle.Add(e[i]);
        }

        if (idle.Count == 0)
            return;
        WorldPos centre = Centroid(idle);
        if (v.KnownEnemyStructures.Count > 0)
        {
            if (TryChooseTarget(v, centre, out WorldPos point))
                Issue(sim, new MoveUnitsCommand { UnitIds = Ids(idle), Target = point });
            return;
        }

        Entity? nearest = Nearest(v.VisibleEnemies, centre, UnlimitedTiles);
        if (nearest != null)
            AttackOrApproach(sim, idle, nearest);
        else
            Issue(sim, new MoveUnitsCommand { UnitIds = Ids(idle), Target = SearchTarget(sim, v, centre) });
    }
}
