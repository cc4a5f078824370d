using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's army: defending the base, gathering at the rally point, launching, feeding and recalling attack waves,
/// and steering the fight of a wave that is out. It keeps the wave, the gather point and the wave timing, with their
/// hash and their save.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class ArmyModule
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

    /// <summary>
    /// A fresh wave of half its size or more leaves at once when what it sends is this many times, in percent, the
    /// fighting health the commander knows to stand by its target.
    /// </summary>
    public const int PressRatioPercent = 200;

    /// <summary>The smallest fresh wave that sends part of itself round the side.</summary>
    public const int FlankMinWave = 6;

    /// <summary>
    /// Tiles from a wave unit within which a building that neither fights, stores nor builds vehicles is shot even
    /// while the wave knows a command post or factory to go for.
    /// </summary>
    public const int InTheWayTiles = 2;

    /// <summary>
    /// Tiles past an enemy's known buildings that a wave knowing none of its command posts and factories goes on to,
    /// to find them.
    /// </summary>
    public const int PushOnTiles = 8;

    /// <summary>Tiles round a wave within which the enemy's strength decides a retreat.</summary>
    public const int RetreatCheckTiles = 13;

    /// <summary>Tiles from the rally point beyond which an idle home unit is called back to it.</summary>
    public const int GatherToleranceTiles = 3;

    /// <summary>Subunits from the base to the army's gathering point: 5 tiles towards the map's centre.</summary>
    public const int RallyDistanceSubunits = 1280;

    private const int Tile = OpponentAi.Tile;
    private const int DefendRadius = DefendRadiusTiles * Tile;
    private const long GatherToleranceSquared = (long)GatherToleranceTiles * Tile * (GatherToleranceTiles * Tile);

    private readonly OpponentAi ai;

    // The wave, the gather point and the wave timing, in the order they are hashed. Only this module changes them.
    [Saved(14, Name = "Wave", Hash = 0, Group = "Wave")]
    private readonly List<int> wave = new();

    [Saved(15, Name = "Attacking", Hash = 1, Group = "Wave")]
    private bool attacking;

    [Saved(17, Name = "AllIn", Hash = 2, Group = "Wave")]
    private bool allIn;

    [Saved(22, Name = "Rally", Hash = 0, Group = "Gather")]
    private WorldPos rally;

    [Saved(16, Name = "HasGather", Hash = 1, Group = "Gather")]
    private bool hasGather;

    [Saved(24, Name = "ArmyPeak", Hash = 2, Group = "Gather")]
    private int armyPeak;

    [Saved(25, Name = "ArmyPeakTick", Hash = 3, Group = "Gather")]
    private int armyPeakTick;

    [Saved(10, Name = "NextWaveTick", Hash = 0, Group = "Timing")]
    private int nextWaveTick;

    [Saved(5, Name = "WaveLaunchStrength", Hash = 1, Group = "Timing")]
    private int waveLaunchStrength;

    [Saved(6, Name = "RegroupUntilTick", Hash = 2, Group = "Timing")]
    private int regroupUntilTick;

    [Saved(7, Name = "WaveBonus", Hash = 3, Group = "Timing")]
    private int waveBonus;

    [Saved(8, Name = "Retreats", Hash = 4, Group = "Timing")]
    private int retreats;

    [Saved(9, Name = "BeatenStrength", Hash = 5, Group = "Timing", Min = 0)]
    private int beatenStrength;

    private readonly List<Unit> homeScratch = new();
    private readonly List<Unit> waveScratch = new();
    private readonly List<Unit> bodyScratch = new();
    private readonly List<Unit> orderScratch = new();
    private readonly List<Entity> enemyScratch = new();

    internal ArmyModule(OpponentAi ai) => this.ai = ai;

    /// <summary>An attack wave is out.</summary>
    internal bool Attacking => attacking;

    /// <summary>The wave that is out went all in: it fights on until it is wiped out.</summary>
    internal bool AllIn => allIn;

    /// <summary>The units of the attack wave, in the order they joined it.</summary>
    internal IReadOnlyList<int> Wave => wave;

    /// <summary>Where the army gathers; set once, at the first think.</summary>
    internal WorldPos Rally => rally;

    /// <summary>The gathering point has been chosen.</summary>
    internal bool HasGather => hasGather;

    /// <summary>The most units seen at home since the last wave left, and the tick that count was first reached.</summary>
    internal (int Peak, int Tick) ArmyPeak => (armyPeak, armyPeakTick);

    /// <summary>No fresh wave leaves before this tick.</summary>
    internal int NextWaveTick => nextWaveTick;

    /// <summary>
    /// The fighting health the wave that is out set out with, reinforcements included; brought down to what is left
    /// whenever the wave has nothing in reach, so that it measures its losses in the fight it is in.
    /// </summary>
    internal int WaveLaunchStrength => waveLaunchStrength;

    /// <summary>No wave leaves and none is reinforced before this tick, after a retreat.</summary>
    internal int RegroupUntilTick => regroupUntilTick;

    /// <summary>Extra units the next wave needs, grown by every retreat.</summary>
    internal int WaveBonus => waveBonus;

    /// <summary>How often an attack wave has fallen back.</summary>
    internal int Retreats => retreats;

    /// <summary>
    /// The fighting health the last wave that fell back had set out with; 0 once a fresh wave has left since. The
    /// next wave leaves as soon as it is stronger than that, however far it is from the size a wave waits for.
    /// </summary>
    internal int BeatenStrength => beatenStrength;

    /// <summary>The unit is in the attack wave.</summary>
    internal bool InWave(int id) => wave.Contains(id);

    /// <summary>The unit leaves the attack wave, as when it goes to be mended.</summary>
    internal void LeaveWave(int id) => wave.Remove(id);

    /// <summary>The army is regrouping after a retreat: no wave leaves and none is reinforced.</summary>
    internal bool Regrouping(GameSimulation sim) => sim.CurrentTick < regroupUntilTick;

    /// <summary>No attack wave starts before the tick; never brings one earlier.</summary>
    internal void HoldWavesUntil(int tick) => nextWaveTick = Math.Max(nextWaveTick, tick);

    // The army gathers 5 tiles from the base towards the map's centre; the point is fixed for the commander's life.
    internal void SetRally(GameSimulation sim, View v)
    {
        var centre = new WorldPos(sim.Map.WorldWidth / 2, sim.Map.WorldHeight / 2);
        long d = Math.Max(1, v.Base.DistanceTo(centre));
        int dx = unchecked((centre.X - v.Base.X) * RallyDistanceSubunits);
        int dy = unchecked((centre.Y - v.Base.Y) * RallyDistanceSubunits);
        rally = new WorldPos(v.Base.X + (int)(dx / d), v.Base.Y + (int)(dy / d));
        hasGather = true;
    }

    /// <summary>Test set-up: the army gathers at the point given.</summary>
    internal void SetGatherPoint(WorldPos point)
    {
        rally = point;
        hasGather = true;
    }

    /// <summary>Test set-up: the units join a wave that is out, which set out with the strength given.</summary>
    internal void SendOut(IEnumerable<int> ids, int launchStrength, bool goneAllIn)
    {
        wave.AddRange(ids);
        waveLaunchStrength = launchStrength;
        attacking = true;
        allIn = goneAllIn;
    }

    /// <summary>Test set-up: the army's peak at home and the tick it was reached.</summary>
    internal void SetArmyPeak(int peak, int tick)
    {
        armyPeak = peak;
        armyPeakTick = tick;
    }

    /// <summary>Test set-up: the wave timing; what is left out stays as it is.</summary>
    internal void SetTiming(int? nextWave = null, int? regroupUntil = null, int? bonus = null, int? retreatCount = null,
        int? beaten = null)
    {
        beatenStrength = beaten ?? beatenStrength;
        nextWaveTick = nextWave ?? nextWaveTick;
        regroupUntilTick = regroupUntil ?? regroupUntilTick;
        waveBonus = bonus ?? waveBonus;
        retreats = retreatCount ?? retreats;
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
        // It was beaten all the same: the next one comes again stronger than it set out.
        if (attacking && (wave.Count == 0 || (!allIn && WornToAHandful(sim))))
        {
            if (wave.Count > 0)
                ai.Issue(sim, new MoveUnitsCommand { UnitIds = wave.ToArray(), Target = rally });
            beatenStrength = waveLaunchStrength;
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

        Entity? intruder = OpponentAi.Nearest(enemyUnits, v.Base, DefendRadiusTiles);
        List<Unit> home = HomeUnits(sim, v);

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

        if (TryDecideLaunch(sim, v, home, now, out bool launchAllIn, out int reserve))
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
        long s = OpponentAi.Strength(force);
        if (s * 100 < waveLaunchStrength * (long)RetreatAtStrengthPercent)
            return true;
        if (s * 100 >= waveLaunchStrength * (long)OutmatchedBelowPercent || force.Count == 0)
            return false;
        WorldPos centre = OpponentAi.Centroid(force);
        long enemy = 0;
        bool army = false;
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            Entity e = v.VisibleEnemies[i];
            if (e.Position.DistanceTo(centre) <= RetreatCheckTiles * Tile && !OutrangedByWave(sim, e, force))
            {
                enemy += StrengthOf(e);
                army |= e is Unit && StrengthOf(e) > 0;
            }
        }

        // Towers alone don't chase a wave that falls back, and what it shot off them stays shot off while their
        // owner has nobody to mend them: the wave fights them on until it is worn below the first mark.
        return army && enemy * 100 >= s * OutmatchedRatioPercent;
    }

    // A tower that every armed unit of the wave outranges by two tiles and stands beyond the reach of, a tile to
    // spare: it can't hurt the wave that shells it from outside its reach, so it doesn't outmatch it.
    private static bool OutrangedByWave(GameSimulation sim, Entity e, List<Unit> force)
    {
        if (e is not Structure { Weapon: { } gun } tower)
            return false;
        long reach = CombatSystem.Range(sim, tower, gun.Def);
        bool any = false;
        for (int i = 0; i < force.Count; i++)
        {
            Unit u = force[i];
            if (!u.IsArmed)
                continue;
            if (TargetingModule.LongestReach(sim, u) < reach + 2L * Tile || u.Position.DistanceTo(tower.Position) <= reach + Tile)
                return false;
            any = true;
        }

        return any;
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
            if (sim.Entities.TryGet(wave[i], out Entity? e) && !(e is Unit u && WalledIn(sim, u)))
                wave[kept++] = wave[i];
        }

        wave.RemoveRange(kept, wave.Count - kept);
        ai.Targeting.DropSettledFlankers(sim);
    }

    // The army units at home and unclaimed by any other task, in army order; a unit walled in is none of them.
    private List<Unit> HomeUnits(GameSimulation sim, View v)
    {
        List<Unit> home = homeScratch;
        home.Clear();
        for (int i = 0; i < v.Army.Count; i++)
        {
            Unit u = v.Army[i];
            if (!wave.Contains(u.Id) && !OpponentAi.IsRefitting(u) && !ai.OrderedThisThink(u.Id) &&
                !ai.Repairs.IsRepairing(u.Id) && !ai.PatrolsAndRaids.InPoolStrike(u.Id) && !ai.OnMission(u) &&
                !WalledIn(sim, u))
            {
                home.Add(u);
            }
        }

        return home;
    }

    // From where the unit stands it can't drive to the rally point nor next to it: walled in by buildings, it can
    // neither gather, go out with a wave nor come back. Two scouts shut in a corner of their own base were sent out
    // with a wave and stayed in it for good, doing nothing, so that no fresh wave left for minutes on end. A unit
    // on a tile it could not drive onto (pushed there) is judged from the tiles round it.
    private bool WalledIn(GameSimulation sim, Unit u)
    {
        if (!hasGather)
            return false;
        TileCoord at = TileCoord.FromWorld(u.Position);
        TileCoord goal = TileCoord.FromWorld(rally);
        int layer = u.MovementLayer;
        if (sim.Pathfinder.Core.Connected(at, at, layer))
            return !TargetingModule.ReachesBeside(sim, at, goal, layer);
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (TargetingModule.ReachesBeside(sim, new TileCoord(at.X + dx, at.Y + dy), goal, layer))
                    return false;
            }
        }

        return true;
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

        long homeStrength = OpponentAi.Strength(home);
        for (int i = 0; i < v.Structures.Count; i++)
        {
            if (v.Structures[i].Position.DistanceTo(v.Base) <= DefendRadius)
                homeStrength += StrengthOf(v.Structures[i]);
        }

        bool underThreat = enemyNear > homeStrength;
        if (!underThreat && (allIn || !ShouldRetreat(sim, v)))
            return false;

        ai.Issue(sim, new MoveUnitsCommand { UnitIds = wave.ToArray(), Target = underThreat ? v.Base : rally });
        for (int i = 0; i < wave.Count; i++)
            ai.MarkOrdered(wave[i]);
        wave.Clear();
        attacking = false;
        allIn = false;
        retreats++;
        if (!underThreat)
        {
            beatenStrength = waveLaunchStrength;
            regroupUntilTick = now + RegroupTicks;
            waveBonus = Math.Min(waveBonus + WaveGrowthPerRetreat, ai.WaveSize);
        }

        return true;
    }

    // The fewest units a wave that did not go all in stays out with.
    private int SmallestWave => Math.Max(2, ai.WaveSize / 3);

    // The wave is down to a lone unit, or to fewer than the fewest a wave stays out with after losing a third of
    // its strength or more. A turtle's wave of fifteen stays out with five: one that left with five or six, as an
    // army that stopped growing does, came home at its first loss, however little that cost it, and the army went
    // back and forth between home and the first towers on its way.
    private bool WornToAHandful(GameSimulation sim)
    {
        if (wave.Count < 2)
            return true;
        if (wave.Count >= SmallestWave)
            return false;
        return OpponentAi.Strength(LiveWaveUnits(sim, waveScratch)) * 3 < waveLaunchStrength * 2L;
    }

    // Sends the home units that are not yet on it at the nearest intruder.
    private void DefendBase(GameSimulation sim, List<Unit> home, Entity intruder)
    {
        List<Unit> attackers = orderScratch;
        attackers.Clear();
        for (int i = 0; i < home.Count; i++)
        {
            if (!OpponentAi.IsAttacking(home[i], intruder.Id))
                attackers.Add(home[i]);
        }

        if (attackers.Count > 0)
            ai.AttackOrApproach(sim, attackers, intruder);
    }

    // Whether units leave now: a fresh wave once the gap is over and the army is big enough (or stalled, or starved
    // and all in), a reinforcement of a wave that is out once the army at home is half a wave; never while regrouping
    // except the starved all-in launch.
    private bool TryDecideLaunch(GameSimulation sim, View v, List<Unit> home, int now, out bool launchAllIn, out int reserve)
    {
        int count = home.Count;
        launchAllIn = false;
        reserve = 0;
        int target = ai.WaveSize + waveBonus;
        bool gapNotOver = false;
        bool stalled = false;
        if (!attacking)
        {
            gapNotOver = now < nextWaveTick;
            bool starved = count >= 1 && Starved(sim, v);
            // An army that grows a unit every couple of minutes never stops growing for long, yet may take the
            // rest of the match to reach a turtle's wave and reserve: 1800 ticks past the gap it counts as stalled.
            if (now >= regroupUntilTick && count >= Math.Max(3, target / 2))
                stalled = now - armyPeakTick > StalledTicks - 1 || AtPopulationCap(v) || now - nextWaveTick >= StalledTicks;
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
        reserve = ai.GuardPercent * count / 100;
        // The wave that comes again after one fell back takes half the home guard along: sent the same way, it would
        // break the same way on the same towers.
        if (!attacking && beatenStrength > 0)
            reserve /= 2;
        if (stalled)
        {
            // A stalled wave smaller than a wave may shrink to would be called home at the next think and leave
            // again after it, for good: it goes all in instead.
            launchAllIn = count - reserve < SmallestWave;
            return count - reserve > 0;
        }
        if (now < regroupUntilTick)
            return false;
        if (!attacking && ComesAgainStronger(home, count - reserve, now))
            return true;
        if (!attacking && beatenStrength <= 0 && Presses(v, home, count - reserve, target))
            return true;
        int need = attacking ? (Unopposed(sim, v) ? 1 : Math.Max(3, target / 2)) : target;
        return count - reserve >= need;
    }

    // After a wave fell back, the next one leaves once what it would send is stronger than the beaten wave set out
    // with, or once it has waited nine minutes past the regrouping with at least the fewest units a wave stays out
    // with: a wave that waits for the full size, two units more after every retreat, may wait for good while an army
    // grows by a unit every few minutes and its towers keep the enemy's away.
    private bool ComesAgainStronger(List<Unit> home, int sending, int now)
    {
        if (beatenStrength <= 0 || sending < SmallestWave || home.Count == 0)
            return false;
        if (now - regroupUntilTick >= LongStalledTicks)
            return true;
        return OpponentAi.Strength(home) * sending / home.Count > beatenStrength;
    }

    // A commander whose army at home clearly outweighs all it knows to stand by its next target (the armed towers
    // known round it, the target owner's armed units in sight) presses the attack with half a wave or more instead of
    // waiting for a full one: an enemy left with no army and few towers is finished while it is weak, not waited out
    // while the army grows a unit a minute towards a turtle's wave and reserve of twenty-five. After a wave fell
    // back the beaten wave's strength is the measure instead.
    private bool Presses(View v, List<Unit> home, int sending, int target)
    {
        if (home.Count == 0 || sending < Math.Max(SmallestWave, target / 2))
            return false;
        Entity? goal = ai.Targeting.ChooseTarget(v, v.Base);
        if (goal == null)
            return false;
        long cover = (long)TargetingModule.TowerCoverTiles * Tile * (TargetingModule.TowerCoverTiles * Tile);
        long defence = 0;
        for (int i = 0; i < v.KnownEnemyStructures.Count; i++)
        {
            Structure s = v.KnownEnemyStructures[i];
            if (s.Position.DistanceSquaredTo(goal.Position) <= cover)
                defence += StrengthOf(s);
        }

        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (v.VisibleEnemies[i] is Unit && v.VisibleEnemies[i].Owner == goal.Owner)
                defence += StrengthOf(v.VisibleEnemies[i]);
        }

        return OpponentAi.Strength(home) * sending / home.Count * 100 > defence * PressRatioPercent;
    }

    // No more army unit fits under the population cap: the army can't grow, so waiting for it to grow is pointless.
    // A turtle that keeps 40 % home needs 20 units for a wave of 12, and every retreat asks two more of it.
    private static bool AtPopulationCap(View v)
    {
        int slots = int.MaxValue;
        for (int i = 0; i < v.Army.Count; i++)
            slots = Math.Min(slots, Math.Max(1, v.Army[i].Stats.PopulationSlots));
        return slots != int.MaxValue && v.Me.PopulationUsed + (long)slots > v.Me.PopulationCap;
    }

    // The wave that is out stands among known enemy buildings and sees no armed enemy vehicle round it, only towers
    // at most: every unit beyond the home guard may join it, for a wave left to shoot down a base on its own, or to
    // grind through its towers, may need the rest of the match.
    private bool Unopposed(GameSimulation sim, View v)
    {
        List<Unit> force = LiveWaveUnits(sim, waveScratch);
        if (force.Count == 0)
            return false;
        WorldPos centre = OpponentAi.Centroid(force);
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            Entity e = v.VisibleEnemies[i];
            if (e is Unit && StrengthOf(e) > 0 && e.Position.DistanceTo(centre) <= RetreatCheckTiles * Tile)
                return false;
        }

        return OpponentAi.Nearest(v.KnownEnemyStructures, centre, TargetingModule.EngageRadiusTiles) != null;
    }

    // Sends the home units farthest from the base (the reserve nearest it stays) at the chosen destination; a fresh
    // wave of a flanking commander sends its fastest third round the side first.
    private void Launch(GameSimulation sim, View v, List<Unit> home, int sending, bool launchAllIn, int now)
    {
        List<(long Key, Unit Unit)> order = ai.SortScratch;
        order.Clear();
        for (int i = 0; i < home.Count; i++)
            order.Add((home[i].Position.DistanceSquaredTo(v.Base), home[i]));
        order.Sort(OpponentAi.KeyDescendingThenId);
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
            beatenStrength = 0;
            nextWaveTick = now + ai.WaveGapTicks;
        }

        waveLaunchStrength = (int)Math.Min(int.MaxValue, waveLaunchStrength + Math.Min(int.MaxValue, OpponentAi.Strength(sent)));
        for (int i = 0; i < sent.Count; i++)
            wave.Add(sent[i].Id);
        allIn = launchAllIn;
        attacking = true;
        armyPeak = 0;
        armyPeakTick = now;

        if (!ai.Targeting.TryChooseTarget(v, v.Base, out WorldPos destination))
            destination = ai.Targeting.SearchTarget(sim, v, v.Base, sent[0]);
        if (wasAttacking || !ai.Flanks || sent.Count < FlankMinWave)
        {
            ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(sent), Target = destination });
            return;
        }

        order.Clear();
        for (int i = 0; i < sent.Count; i++)
            order.Add((sent[i].Stats.SpeedSubunitsPerTick, sent[i]));
        order.Sort(OpponentAi.KeyDescendingThenId);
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
        WorldPos flankPoint = TargetingModule.FlankPoint(sim, OpponentAi.Centroid(sent), destination, side);
        ai.Issue(sim, new MoveUnitsCommand { UnitIds = rest, Target = destination });
        ai.Issue(sim, new MoveUnitsCommand { UnitIds = flank, Target = flankPoint });
        ai.Issue(sim, new MoveUnitsCommand { UnitIds = (int[])flank.Clone(), Target = destination, Queue = true });
        for (int i = 0; i < flank.Length; i++)
            ai.Targeting.AddFlanker(flank[i]);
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
            ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(strays), Target = rally });
    }

    // The nearest enemy worker in sight within the wave's reach that builds or mends the building, if any: a wave
    // that shoots a building while it is mended faster than it is hurt would stand there for good.
    private static Unit? MenderOf(IReadOnlyList<Entity> candidates, Structure building, WorldPos from)
    {
        Unit? mender = null;
        long best = (long)TargetingModule.EngageRadius * TargetingModule.EngageRadius + 1;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not Unit u || u.OrderQueue.Count == 0 || u.OrderQueue[0].Type != OrderType.Build ||
                u.OrderQueue[0].TargetId != building.Id || !TargetingModule.Fits(u, false))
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

    // With no command post or factory known, what keeps the owner of those buildings in the match stands further in:
    // the wave goes on past the owner's buildings it knows, as seen from where it stands, until it finds it. A
    // wave that shot at the walls round a base it had never seen into ground through them for ten minutes and
    // more while the command post stood a few tiles behind them. Its units on their way somewhere go on.
    private bool PushesOnPast(GameSimulation sim, View v, List<Unit> e, WorldPos from, Entity best)
    {
        long x = 0, y = 0;
        int known = 0;
        for (int i = 0; i < v.KnownEnemyStructures.Count; i++)
        {
            Structure s = v.KnownEnemyStructures[i];
            if (s.Owner != best.Owner)
                continue;
            x += s.Position.X;
            y += s.Position.Y;
            known++;
        }

        WorldPos inner = known > 0 ? new WorldPos((int)(x / known), (int)(y / known)) : best.Position;
        WorldPos point = TargetingModule.Behind(sim, inner, from, PushOnTiles);
        if (point.DistanceTo(from) <= InTheWayTiles * Tile)
            return false;
        List<Unit> going = orderScratch;
        going.Clear();
        for (int i = 0; i < e.Count; i++)
        {
            Unit u = e[i];
            if (u.IsArmed && !ai.OrderedThisThink(u.Id) && !ai.Targeting.IsFlanker(u.Id) &&
                (u.OrderQueue.Count == 0 || u.OrderQueue[0].Type != OrderType.Move))
            {
                going.Add(u);
            }
        }

        if (going.Count > 0)
            ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(going), Target = point });
        return true;
    }

    // With nothing better in reach than a building that neither fights, stores nor builds vehicles, the wave goes
    // for the known command post or factory that keeps an enemy in the match instead: a turtle's walls alone hold
    // thousands of health, and a wave grinding through them and its labs may not reach what beats it within the
    // hour. What stands within two tiles of the wave is shot all the same: it is in the way, or costs no detour.
    private bool GoesForKeyTarget(GameSimulation sim, View v, List<Unit> e, WorldPos from, Entity best)
    {
        if (TargetingModule.Handicap(best) != TargetingModule.PlainHandicap)
            return false;
        long beside = (long)InTheWayTiles * Tile * (InTheWayTiles * Tile);
        for (int i = 0; i < e.Count; i++)
        {
            if (e[i].IsArmed && e[i].Position.DistanceSquaredTo(best.Position) <= beside)
                return false;
        }

        Structure? key = ai.Targeting.KeyTarget(v, from);
        if (key == null)
            return PushesOnPast(sim, v, e, from, best);
        List<Unit> going = orderScratch;
        going.Clear();
        for (int i = 0; i < e.Count; i++)
        {
            Unit u = e[i];
            if (u.IsArmed && !ai.OrderedThisThink(u.Id) && !OpponentAi.IsAttacking(u, key.Id) && !ai.Targeting.IsFlanker(u.Id))
                going.Add(u);
        }

        if (going.Count > 0)
            ai.AttackOrApproach(sim, going, key);
        return true;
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
            if (!ai.Targeting.IsFlanker(e[i].Id))
                body.Add(e[i]);
        }

        if (body.Count == 0)
            body.AddRange(e);
        WorldPos from = OpponentAi.Centroid(body);

        Entity? best = null;
        if (ai.Personality == AiPersonality.HoverRaider)
        {
            best = ai.Targeting.NearestWorker(v, from, TargetingModule.EngageRadiusTiles);
            if (best != null && ai.Targeting.Shrugged(best.Id))
                best = null;
        }

        // What shrugged off the wave's fire (a worker parked where it is mended, a tower mended from out of sight)
        // is left alone for a while, so the wave turns on something it can break.
        List<Entity> shootable = ai.Targeting.Shootable(sim, v);
        best ??= TargetingModule.BestTarget(shootable, from, TargetingModule.EngageRadiusTiles);
        if (best is Structure mended)
            best = MenderOf(shootable, mended, from) ?? best;
        if (best != null && GoesForKeyTarget(sim, v, e, from, best))
            return;
        if (best != null)
        {
            bool workersOnly = ai.Personality == AiPersonality.HoverRaider && OpponentAi.IsWorker(best);
            Entity focus = ai.Targeting.FocusTarget(sim, shootable, e, from, best, workersOnly);
            ai.Targeting.WatchProgress(sim, e, focus);
            HashSet<int> held = ai.Targeting.PullBackDamaged(sim, v, e, focus);
            ai.Targeting.SiegeTowers(sim, shootable, e, held);
            List<Unit> attackers = orderScratch;
            attackers.Clear();
            for (int i = 0; i < e.Count; i++)
            {
                Unit u = e[i];
                if (u.IsArmed && !ai.OrderedThisThink(u.Id) && !held.Contains(u.Id) && !OpponentAi.IsAttacking(u, focus.Id) &&
                    (!ai.Targeting.IsFlanker(u.Id) || u.Position.DistanceTo(focus.Position) <= TargetingModule.EngageRadius))
                {
                    attackers.Add(u);
                }
            }

            if (attackers.Count > 0)
                ai.AttackOrApproach(sim, attackers, focus);
            return;
        }

        // Nothing in reach: the wave has won its last fight, or not met one yet. What it lost on the way there, to
        // wildlife, or in beating the enemy it has just finished does not count against the fight it meets next: a
        // wave that shot one enemy's base down and goes on to the next fell back at the first towers it met there,
        // walked home and came back minutes later, and a match of five rivals ran out of time.
        long left = OpponentAi.Strength(e);
        if (left < waveLaunchStrength)
            waveLaunchStrength = (int)left;
        ai.Targeting.HangBack(sim, body);
        List<Unit> idle = orderScratch;
        idle.Clear();
        for (int i = 0; i < e.Count; i++)
        {
            if (e[i].OrderQueue.Count == 0 && !ai.OrderedThisThink(e[i].Id))
                idle.Add(e[i]);
        }

        if (idle.Count == 0)
            return;
        WorldPos centre = OpponentAi.Centroid(idle);
        if (v.KnownEnemyStructures.Count > 0)
        {
            if (ai.Targeting.TryChooseTarget(v, centre, out WorldPos point))
                ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(idle), Target = point });
            return;
        }

        Entity? nearest = OpponentAi.Nearest(v.VisibleEnemies, centre, OpponentAi.UnlimitedTiles);
        if (nearest != null)
            ai.AttackOrApproach(sim, idle, nearest);
        else
            ai.Issue(sim, new MoveUnitsCommand { UnitIds = OpponentAi.Ids(idle), Target = ai.Targeting.SearchTarget(sim, v, centre, idle[0]) });
    }
}
