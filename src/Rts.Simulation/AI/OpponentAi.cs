using Rts.Simulation.Commands;
using Rts.Simulation.Core;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival commander of one computer-played player: its settings, the memory it keeps between thinks, and the
/// think itself. It changes the game only by issuing the same commands as the player's interface, one tick ahead.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
public sealed partial class OpponentAi
{
    /// <summary>Ticks between two thinks of players of the same difficulty are staggered by this much per player id.</summary>
    public const int PlayerStaggerTicks = 3;

    // The memory the commander itself still keeps: the enemy bases found and the enemy buildings seen. The phases
    // that are modules keep their own memory and add it to the hash and the save at its place among these.
    [Saved(2, Name = "EnemyStarts", Hash = 10)]
    private readonly List<TileCoord> enemyBases = new();

    [Saved(3, Name = "SeenStructures", Optional = true, Hash = 11)]
    private readonly SortedSet<int> seenStructures = new();

    // The units ordered in the current think; cleared at the start of every think.
    private readonly HashSet<int> orderedThisThink = new();

    // The picture of the world of the current think; refilled by every look so a think allocates no new lists.
    private readonly View view = new();

    // Ids copied out of a set so the set can be changed while they are walked; reused by every phase.
    internal readonly List<int> ScratchIds = new();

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
        Army = new ArmyModule(this);
        Targeting = new TargetingModule(this);
        Repairs = new RepairModule(this);
        BuildOrder = new BuildOrderModule(this);
        ApplyDifficulty(difficulty);
    }

    /// <summary>The player this commander plays.</summary>
    [Saved(0, Hash = 0, Restored = false)]
    public int Player { get; }

    /// <summary>How strongly it plays.</summary>
    [Saved(1, Hash = 1, Restored = false)]
    public AiDifficulty Difficulty { get; }

    /// <summary>Its labs and refits.</summary>
    internal ResearchModule Research { get; }

    /// <summary>Its patrol, its raids on the enemy economy and its strikes on threatening slime pools.</summary>
    [Hashed(23, Part = "Missions")]
    [Hashed(28, Part = "PoolStrike")]
    internal PatrolRaidModule PatrolsAndRaids { get; }

    /// <summary>Its tower ring, the guards of far mines, and the turrets and ammunition of towers and mines.</summary>
    internal TowerModule Towers { get; }

    /// <summary>Its army designs: the weapon cycle, the family kept for each weapon, and adapting to what the enemy fields.</summary>
    [Hashed(15, Part = "Cycle")]
    [Hashed(25, Part = "Seen")]
    internal DesignModule Designs { get; }

    /// <summary>Its scouts: the one that looks for gold, the one sent to find the enemy, and the clearing and guarding of gold.</summary>
    [Hashed(12, Part = "EnemyScout")]
    [Hashed(29, Part = "GoldScout")]
    internal ScoutingModule Scouting { get; }

    /// <summary>Where it puts its buildings, walls and roads, and the road tiles it has claimed.</summary>
    [Hashed(30)]
    internal PlacementModule Placement { get; }

    /// <summary>Its miners: which rock each digs, the ground they explore for more, and where miners were lost.</summary>
    [Hashed(33)]
    internal MinerModule Miners { get; }

    /// <summary>Its army: defence of the base, the gathering point and the attack waves.</summary>
    [Hashed(13, Part = "Wave")]
    [Hashed(16, Part = "Gather")]
    [Hashed(18, Part = "Timing")]
    internal ArmyModule Army { get; }

    /// <summary>Where its waves go and what they shoot, and the sweep that searches an unknown map.</summary>
    [Hashed(26, Part = "Pulls")]
    [Hashed(27, Part = "Watch")]
    [Hashed(32, Part = "Search")]
    internal TargetingModule Targeting { get; }

    /// <summary>Its damaged units sent to be mended and its repair units.</summary>
    [Hashed(14)]
    internal RepairModule Repairs { get; }

    /// <summary>Its build order: what its builders put up, the command post's upgrades and the far depot's place.</summary>
    [Hashed(31)]
    internal BuildOrderModule BuildOrder { get; }

    /// <summary>Its factories and headquarters: the workers and army it queues, and what it holds back or salvages for a miner.</summary>
    internal ProductionModule Production { get; }

    /// <summary>Ticks between two thinks.</summary>
    [Hashed(3)]
    internal int ThinkInterval { get; private set; }

    /// <summary>Units in a full attack wave.</summary>
    [Hashed(4)]
    internal int WaveSize { get; private set; }

    /// <summary>Builders it keeps at most.</summary>
    [Hashed(5)]
    internal int MaxBuilders { get; private set; }

    /// <summary>Miners it keeps at most.</summary>
    [Hashed(6)]
    internal int MaxMiners { get; private set; }

    /// <summary>Research labs it builds at most.</summary>
    [Hashed(7)]
    internal int MaxLabs { get; private set; }

    /// <summary>Towers of its ring.</summary>
    [Hashed(9)]
    internal int MaxTowers { get; private set; }

    /// <summary>The enemy command posts it has found, in the order found.</summary>
    internal IReadOnlyList<TileCoord> EnemyBases => enemyBases;

    /// <summary>The enemy buildings it has seen and still believes stand, in ascending id.</summary>
    internal IReadOnlyCollection<int> SeenStructures => seenStructures;

    /// <summary>Its play style; balanced until set-up gives it one.</summary>
    [Saved(19, Hash = 8, Restored = false)]
    public AiPersonality Personality { get; private set; }

    /// <summary>One line on what the commander has and does, for the log and the debug view.</summary>
    [Saved(23, Hash = 2)]
    public string Status { get; internal set; } = string.Empty;

    /// <summary>Ticks between two attack waves.</summary>
    [Hashed(17)]
    public int WaveGapTicks { get; private set; }

    /// <summary>How often an attack wave has fallen back.</summary>
    public int Retreats => Army.Retreats;

    /// <summary>An attack wave is out.</summary>
    public bool Attacking => Army.Attacking;

    /// <summary>The army is regrouping after a retreat: no wave leaves and none is reinforced.</summary>
    public bool Regrouping(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        return Army.Regrouping(sim);
    }

    /// <summary>The veteran behaviour of changing weapons to beat what the enemy fields.</summary>
    [Saved(42, Hash = 24)]
    public bool Adapts { get; set; }

    /// <summary>The veteran behaviour of sending part of a wave round the side.</summary>
    [Saved(32, Hash = 19)]
    public bool Flanks { get; set; }

    /// <summary>The veteran behaviour of pulling badly damaged units out of a fight.</summary>
    [Saved(33, Hash = 20)]
    public bool RetreatsDamaged { get; set; }

    /// <summary>The veteran behaviour of keeping a fast unit patrolling the unseen map.</summary>
    [Saved(34, Hash = 21)]
    public bool Patrols { get; set; }

    /// <summary>The veteran behaviour of raiding the enemy's economy with small parties.</summary>
    [Saved(35, Hash = 22)]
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
                WaveSize = Math.Max(3, WaveSize / 2);
                MaxLabs = 1;
                MaxTowers = 0;
                break;
            case AiPersonality.Turtle:
                WaveSize = WaveSize * 3 / 2;
                MaxTowers = 6;
                break;
            case AiPersonality.HoverRaider:
                WaveSize = Math.Max(3, WaveSize * 2 / 3);
                MaxTowers = 1;
                break;
        }
    }

    /// <summary>Test set-up: an enemy command post found at the tile.</summary>
    internal void AddEnemyBase(TileCoord origin) => enemyBases.Add(origin);

    /// <summary>Test set-up: the enemy building has been seen.</summary>
    internal void RememberStructure(int id) => seenStructures.Add(id);

    /// <summary>Test set-up: the size of a full attack wave.</summary>
    internal void SetWaveSize(int size) => WaveSize = size;

    /// <summary>No attack wave and no raid starts before the tick; never brings either earlier.</summary>
    public void HoldFirstAttackUntil(int tick)
    {
        Army.HoldWavesUntil(tick);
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
        if ((sim.CurrentTick + Player * PlayerStaggerTicks) % ThinkInterval != 0)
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

    /// <summary>One decision pass: look, then every phase in its fixed order.</summary>
    internal void Think(GameSimulation sim)
    {
        ClearOrderedThisThink();
        View v = Look(sim);
        // A player left with only miners, transports or repair units has nothing to command.
        if (v.Structures.Count == 0 && v.Builders.Count == 0 && v.Army.Count == 0)
            return;
        if (!Army.HasGather)
            Army.SetRally(sim, v);

        v.MineFirst = Placement.VeinMineWanted(sim, v);
        Production.HoldBackForMiner(sim, v);
        SpotRaiders(sim, v);
        RunFromRaiders(sim, v);
        Miners.UseMiners(sim, v);
        Scouting.SecureGold(sim, v);
        Designs.Observe(sim, v);
        Scouting.FindEnemy(sim, v);
        PatrolsAndRaids.Patrol(sim, v);
        PatrolsAndRaids.Harass(sim, v);
        PatrolsAndRaids.ClearThreatPools(sim, v);
        BuildOrder.UpgradeCommandPost(sim, v);
        Towers.UpgradeTowers(sim, v);
        Towers.ArmMines(sim, v);
        Production.SalvageForMiner(sim, v);
        int heldForArmy = BuildOrder.HoldBackForFirstArmyUnit(sim, v);
        BuildOrder.UseBuilders(sim, v);
        v.Mineral += heldForArmy;
        Production.Produce(sim, v);
        Research.Research(sim, v);
        Research.Refit(sim, v);
        Repairs.RepairArmy(sim, v);
        Repairs.UseRepairUnits(sim, v);
        Army.CommandArmy(sim, v);
    }

    private void ApplyDifficulty(AiDifficulty difficulty)
    {
        (ThinkInterval, WaveSize, MaxBuilders, MaxMiners, MaxLabs, int gap) = difficulty switch
        {
            AiDifficulty.Easy => (30, 10, 2, 2, 1, 3000),
            AiDifficulty.Normal => (15, 7, 3, 3, 2, 2400),
            _ => (8, 8, 3, 4, 3, 1800),
        };
        WaveGapTicks = gap;
        MaxTowers = 2;
    }
}
