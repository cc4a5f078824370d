using Rts.Simulation.Commands;
using Rts.Simulation.Core;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival commander of one computer-played player: its settings, the memory it keeps between thinks, and the
/// think itself. It changes the game only by issuing the same commands as the player's interface, one tick ahead.
/// </summary>
public sealed partial class OpponentAi
{
    /// <summary>Subunits from the base to the army's gathering point: 5 tiles towards the map's centre.</summary>
    public const int RallyDistanceSubunits = 1280;

    /// <summary>Ticks between two thinks of players of the same difficulty are staggered by this much per player id.</summary>
    public const int PlayerStaggerTicks = 3;

    // The settings and the memory the commander itself still keeps, in the order it is hashed. The phases that
    // are modules keep their own memory and add it to the hash and the save at its place among these.
    internal int thinkInterval;
    internal int waveSize;
    internal int maxBuilders;
    internal int maxMiners;
    internal int maxLabs;
    internal int maxTowers;
    internal readonly List<TileCoord> enemyBases = new();
    internal readonly SortedSet<int> seenStructures = new();
    internal readonly List<int> wave = new();
    internal bool attacking;
    internal bool allIn;
    internal readonly SortedSet<int> repairing = new();
    internal WorldPos rally;
    internal bool hasGather;
    internal int armyPeak;
    internal int armyPeakTick;
    internal int nextWaveTick;
    internal int waveLaunchStrength;
    internal int regroupUntilTick;
    internal int waveBonus;
    internal readonly SortedSet<int> flankers = new();
    internal readonly SortedSet<int> pulledBack = new();
    internal readonly HashSet<int> orderedThisThink = new();
    internal bool hasDepotSpot;
    internal WorldPos depotSpot;
    internal int searchIndex;

    // The picture of the world of the current think; refilled by every look so a think allocates no new lists.
    private readonly View view = new();
    internal readonly List<int> scratchIds = new();

    /// <summary>Creates the commander of a player at a difficulty, with the difficulty's settings and an empty memory.</summary>
    public OpponentAi(int player, AiDifficulty difficulty)
    {
        if (!Enum.IsDefined(difficulty))
            throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "Unknown AI difficulty.");
        Player = player;
        Difficulty = difficulty;
        Research = new ResearchModule(this);
        Production = new ProductionModule(this);
        Miners = new MinerModule(this);
        Placement = new PlacementModule(this);
        Scouting = new ScoutingModule(this);
        Designs = new DesignModule(this);
        Towers = new TowerModule(this);
        PatrolsAndRaids = new PatrolRaidModule(this);
        ApplyDifficulty(difficulty);
    }

    /// <summary>The player this commander plays.</summary>
    public int Player { get; }

    /// <summary>How strongly it plays.</summary>
    public AiDifficulty Difficulty { get; }

    /// <summary>Its labs and refits.</summary>
    internal ResearchModule Research { get; }

    /// <summary>Its patrol, its raids on the enemy economy and its strikes on threatening slime pools.</summary>
    internal PatrolRaidModule PatrolsAndRaids { get; }

    /// <summary>Its tower ring, the guards of far mines, and the turrets and ammunition of towers and mines.</summary>
    internal TowerModule Towers { get; }

    /// <summary>Its army designs: the weapon cycle, the family kept for each weapon, and adapting to what the enemy fields.</summary>
    internal DesignModule Designs { get; }

    /// <summary>Its scouts: the one that looks for gold, the one sent to find the enemy, and the clearing and guarding of gold.</summary>
    internal ScoutingModule Scouting { get; }

    /// <summary>Where it puts its buildings, walls and roads, and the road tiles it has claimed.</summary>
    internal PlacementModule Placement { get; }

    /// <summary>Its miners: which rock each digs, the ground they explore for more, and where miners were lost.</summary>
    internal MinerModule Miners { get; }

    /// <summary>Its factories and headquarters: the workers and army it queues, and what it holds back or salvages for a miner.</summary>
    internal ProductionModule Production { get; }

    /// <summary>Its play style; balanced until set-up gives it one.</summary>
    public AiPersonality Personality { get; private set; }

    /// <summary>One line on what the commander has and does, for the log and the debug view.</summary>
    public string Status { get; internal set; } = string.Empty;

    /// <summary>Ticks between two attack waves.</summary>
    public int WaveGapTicks { get; private set; }

    /// <summary>How often an attack wave has fallen back.</summary>
    public int Retreats { get; internal set; }

    /// <summary>The veteran behaviour of changing weapons to beat what the enemy fields.</summary>
    public bool Adapts { get; set; }

    /// <summary>The veteran behaviour of sending part of a wave round the side.</summary>
    public bool Flanks { get; set; }

    /// <summary>The veteran behaviour of pulling badly damaged units out of a fight.</summary>
    public bool RetreatsDamaged { get; set; }

    /// <summary>The veteran behaviour of keeping a fast unit patrolling the unseen map.</summary>
    public bool Patrols { get; set; }

    /// <summary>The veteran behaviour of raiding the enemy's economy with small parties.</summary>
    public bool Harasses { get; set; }

    /// <summary>The share of the army, in percent, that stays home while a wave is out.</summary>
    public int GuardPercent => Personality switch
    {
        AiPersonality.Balanced => 25,
        AiPersonality.Rusher => 10,
        AiPersonality.Turtle => 40,
        AiPersonality.Artillery => 30,
        AiPersonality.HoverRaider => 15,
        _ => 25,
    };

    /// <summary>Extra mineral a rival starts with: 0, 100 or 200 by difficulty.</summary>
    public static int StartingMineralBonus(AiDifficulty difficulty) => (int)difficulty * 100;

    /// <summary>
    /// Gives the commander its play style and adjusts its settings for it. Set-up and the mission restore call this
    /// exactly once per commander; a second call would adjust the settings again.
    /// </summary>
    public void SetPersonality(AiPersonality personality)
    {
        Personality = personality;
        switch (personality)
        {
            case AiPersonality.Rusher:
                waveSize = Math.Max(3, waveSize / 2);
                maxLabs = 1;
                maxTowers = 0;
                break;
            case AiPersonality.Turtle:
                waveSize = waveSize * 3 / 2;
                maxTowers = 6;
                break;
            case AiPersonality.HoverRaider:
                waveSize = Math.Max(3, waveSize * 2 / 3);
                maxTowers = 1;
                break;
        }
    }

    /// <summary>No attack wave and no raid starts before the tick; never brings either earlier.</summary>
    public void HoldFirstAttackUntil(int tick)
    {
        nextWaveTick = Math.Max(nextWaveTick, tick);
        PatrolsAndRaids.HoldRaidsUntil(tick);
    }

    /// <summary>
    /// Called every tick: thinks on the commander's own cadence, staggered by player, while its player is in the game.
    /// </summary>
    public void Update(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        // A commander added for a player id the match does not have has nobody to play for.
        if (Player < 0 || Player >= sim.PlayerCount || !sim.Players[Player].IsInGame)
            return;
        if ((sim.CurrentTick + Player * PlayerStaggerTicks) % thinkInterval != 0)
            return;
        Think(sim);
    }

    /// <summary>Queues a command of this commander's player for the next tick, where it is checked like a player's.</summary>
    public void Issue(GameSimulation sim, SimCommand command)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(command);
        command.PlayerId = Player;
        sim.Issue(command, 1);
    }

    /// <summary>
    /// The candidate nearest to <paramref name="from"/> strictly within <paramref name="maxTiles"/> tiles, or none;
    /// of candidates at the same distance the lower id wins, whatever their order.
    /// </summary>
    public static T? Nearest<T>(IReadOnlyList<T> candidates, WorldPos from, int maxTiles)
        where T : Entity
    {
        ArgumentNullException.ThrowIfNull(candidates);
        long reach = (long)maxTiles * SimConstants.SubunitsPerTile;
        long best = reach * reach;
        T? nearest = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            T c = candidates[i];
            long d = c.Position.DistanceSquaredTo(from);
            if (d < best || (d == best && nearest != null && c.Id < nearest.Id))
            {
                best = d;
                nearest = c;
            }
        }

        return nearest;
    }

    /// <summary>The fighting health of a force: its live armed units and finished towers; nothing else counts.</summary>
    public static long Strength<T>(IReadOnlyList<T> force)
        where T : Entity
    {
        ArgumentNullException.ThrowIfNull(force);
        long sum = 0;
        for (int i = 0; i < force.Count; i++)
        {
            T e = force[i];
            if (e.IsDestroyed)
                continue;
            if ((e is Unit { IsArmed: true }) ||
                (e is Structure { IsComplete: true } s && s.Def.Kind == Data.StructureKind.Defense))
            {
                sum += e.Health;
            }
        }

        return sum;
    }

    /// <summary>The unit is away on a side mission: the patrol or the harassing raid.</summary>
    public bool OnMission(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return PatrolsAndRaids.OnMission(unit);
    }

    /// <summary>Adds the commander's settings and memory to the state hash, sets in ascending id.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Player);
        hasher.Add((int)Difficulty);
        hasher.Add(Status);
        hasher.Add(thinkInterval);
        hasher.Add(waveSize);
        hasher.Add(maxBuilders);
        hasher.Add(maxMiners);
        hasher.Add(maxLabs);
        hasher.Add((int)Personality);
        hasher.Add(maxTowers);
        hasher.Add(enemyBases.Count);
        foreach (TileCoord t in enemyBases)
        {
            hasher.Add(t.X);
            hasher.Add(t.Y);
        }

        AddSet(ref hasher, seenStructures);
        Scouting.AddEnemyScoutToHash(ref hasher);
        hasher.Add(wave.Count);
        foreach (int id in wave)
            hasher.Add(id);
        hasher.Add(attacking);
        hasher.Add(allIn);
        AddSet(ref hasher, repairing);
        Designs.AddCycleToHash(ref hasher);
        hasher.Add(rally.X);
        hasher.Add(rally.Y);
        hasher.Add(hasGather);
        hasher.Add(armyPeak);
        hasher.Add(armyPeakTick);
        hasher.Add(WaveGapTicks);
        hasher.Add(nextWaveTick);
        hasher.Add(waveLaunchStrength);
        hasher.Add(regroupUntilTick);
        hasher.Add(waveBonus);
        hasher.Add(Retreats);
        hasher.Add(Flanks);
        hasher.Add(RetreatsDamaged);
        hasher.Add(Patrols);
        hasher.Add(Harasses);
        PatrolsAndRaids.AddMissionsToHash(ref hasher);
        hasher.Add(Adapts);
        Designs.AddSeenToHash(ref hasher);
        // The favoured weapons are chosen afresh by every design choice before anything reads them, so they are
        // neither saved nor hashed: a continued mission hashes as the one it was saved from.
        AddSet(ref hasher, flankers);
        AddSet(ref hasher, pulledBack);
        // The units ordered in a think are cleared at the start of the next one, so they never outlive a tick.
        PatrolsAndRaids.AddPoolStrikeToHash(ref hasher);
        Scouting.AddGoldScoutToHash(ref hasher);
        Placement.AddToHash(ref hasher);
        hasher.Add(hasDepotSpot);
        hasher.Add(depotSpot.X);
        hasher.Add(depotSpot.Y);
        // The last mine-guard order only limits orders within its own tick and is not saved either.
        hasher.Add(searchIndex);
        Miners.AddToHash(ref hasher);
    }

    /// <summary>One decision pass: look, then every phase in its fixed order.</summary>
    internal void Think(GameSimulation sim)
    {
        orderedThisThink.Clear();
        View v = Look(sim);
        // A player left with only miners, transports or repair units has nothing to command.
        if (v.Structures.Count == 0 && v.Builders.Count == 0 && v.Army.Count == 0)
            return;
        if (!hasGather)
            SetRally(sim, v);

        v.MineFirst = Placement.VeinMineWanted(sim, v);
        Production.HoldBackForMiner(sim, v);
        Miners.UseMiners(sim, v);
        Scouting.SecureGold(sim, v);
        Designs.Observe(sim, v);
        Scouting.FindEnemy(sim, v);
        PatrolsAndRaids.Patrol(sim, v);
        PatrolsAndRaids.Harass(sim, v);
        PatrolsAndRaids.ClearThreatPools(sim, v);
        UpgradeCommandPost(sim, v);
        Towers.UpgradeTowers(sim, v);
        Towers.ArmMines(sim, v);
        Production.SalvageForMiner(sim, v);
        UseBuilders(sim, v);
        Production.Produce(sim, v);
        Research.Research(sim, v);
        Research.Refit(sim, v);
        RepairArmy(sim, v);
        UseRepairUnits(sim, v);
        CommandArmy(sim, v);
    }

    internal static void AddSet(ref StateHasher hasher, SortedSet<int> set)
    {
        hasher.Add(set.Count);
        foreach (int id in set)
            hasher.Add(id);
    }

    // The army gathers 5 tiles from the base towards the map's centre; the point is fixed for the commander's life.
    private void SetRally(GameSimulation sim, View v)
    {
        var centre = new WorldPos(sim.Map.WorldWidth / 2, sim.Map.WorldHeight / 2);
        long d = Math.Max(1, v.Base.DistanceTo(centre));
        int dx = unchecked((centre.X - v.Base.X) * RallyDistanceSubunits);
        int dy = unchecked((centre.Y - v.Base.Y) * RallyDistanceSubunits);
        rally = new WorldPos(v.Base.X + (int)(dx / d), v.Base.Y + (int)(dy / d));
        hasGather = true;
    }

    private void ApplyDifficulty(AiDifficulty difficulty)
    {
        (thinkInterval, waveSize, maxBuilders, maxMiners, maxLabs, int gap) = difficulty switch
        {
            AiDifficulty.Easy => (30, 10, 2, 2, 1, 3000),
            AiDifficulty.Normal => (15, 7, 3, 3, 2, 2400),
            _ => (8, 8, 3, 4, 3, 1800),
        };
        WaveGapTicks = gap;
        maxTowers = 2;
    }
}
