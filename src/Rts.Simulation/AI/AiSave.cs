using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.AI;

/// <summary>
/// One rival commander's memory as the mission save keeps it. The id sets are written in ascending order; a set,
/// the status or the road claims missing from an older file read as empty.
/// </summary>
[SaveRecord]
public sealed class AiSave
{
    /// <summary>The player the commander plays.</summary>
    public int Player;

    /// <summary>Its difficulty.</summary>
    public AiDifficulty Difficulty;

    /// <summary>Origin tiles of the enemy command posts it has found, in the order found.</summary>
    public List<TileCoord> EnemyStarts = new();

    /// <summary>Ids of the enemy structures it has seen that still stand, ascending.</summary>
    public List<int>? SeenStructures;

    /// <summary>The unit it sent to find the enemy, 0 when none.</summary>
    public int EnemyScoutId;

    /// <summary>Strength of the attack wave when it set out.</summary>
    public int WaveLaunchStrength;

    /// <summary>Tick until which the army regroups.</summary>
    public int RegroupUntilTick;

    /// <summary>Extra units the next wave waits for.</summary>
    public int WaveBonus;

    /// <summary>How often a wave fell back.</summary>
    public int Retreats;

    /// <summary>Strength the last wave that fell back set out with, 0 once a fresh wave left.</summary>
    public int BeatenStrength;

    /// <summary>Tick from which the next wave may start.</summary>
    public int NextWaveTick;

    /// <summary>Ids of the units sent against a slime pool, ascending.</summary>
    public List<int>? PoolStrike;

    /// <summary>The slime pool attacked, 0 when none.</summary>
    public int PoolTargetId;

    /// <summary>Tick before which no strike on a pool guarding gold sets out; 0 in an older file.</summary>
    public int NextGoldStrikeTick;

    /// <summary>Ids of the units of the current wave, in wave order.</summary>
    public List<int> Wave = new();

    /// <summary>A wave is out.</summary>
    public bool Attacking;

    /// <summary>The rally point has been worked out.</summary>
    public bool HasGather;

    /// <summary>The wave is an all-out attack.</summary>
    public bool AllIn;

    /// <summary>Ids of the units sent home for repair, ascending.</summary>
    public List<int>? Repairing;

    /// <summary>Its play style.</summary>
    public AiPersonality Personality;

    /// <summary>Its place in the weapon cycle.</summary>
    public int WeaponRotation;

    /// <summary>The design family kept for each cycle weapon, in the order they were first kept.</summary>
    public List<KeyValuePair<string, int>> FamilyFor = new();

    /// <summary>Where the army gathers.</summary>
    public WorldPos Rally;

    /// <summary>Its one-line status.</summary>
    public string? Status;

    /// <summary>Largest army it has had.</summary>
    public int ArmyPeak;

    /// <summary>Tick of that peak.</summary>
    public int ArmyPeakTick;

    /// <summary>Its own scout, 0 when none.</summary>
    public int ScoutId;

    /// <summary>Road tiles it has claimed in the current claim period, by row and then column.</summary>
    public List<RoadClaimSave>? RoadsClaimed = new();

    /// <summary>The claim period those claims belong to.</summary>
    public int RoadClaimEpoch;

    /// <summary>A place for a far depot is remembered.</summary>
    public bool HasDepotSpot;

    /// <summary>That place.</summary>
    public WorldPos DepotSpot;

    /// <summary>Its position in the search pattern.</summary>
    public int SearchIndex;

    /// <summary>It sends part of big waves round the side.</summary>
    public bool Flanks;

    /// <summary>It pulls badly damaged units back.</summary>
    public bool RetreatsDamaged;

    /// <summary>It keeps a patrol.</summary>
    public bool Patrols;

    /// <summary>It sends raids.</summary>
    public bool Harasses;

    /// <summary>The patrolling unit, 0 when none.</summary>
    public int PatrolId;

    /// <summary>Index of the patrol's next point.</summary>
    public int PatrolIndex;

    /// <summary>Tick of the patrol's next step.</summary>
    public int NextPatrolTick;

    /// <summary>Ids of the raiding party, ascending.</summary>
    public List<int>? Harass;

    /// <summary>The raid's target, 0 when none.</summary>
    public int HarassTargetId;

    /// <summary>Tick from which the next raid may start.</summary>
    public int NextHarassTick;

    /// <summary>It re-ranks its weapons against the enemy forces seen.</summary>
    public bool Adapts;

    /// <summary>Ids of the enemy army units it has seen, ascending.</summary>
    public List<int>? SeenEnemyArmy;

    /// <summary>Ids of the units sent round the side, ascending.</summary>
    public List<int>? Flankers;

    /// <summary>Ids of the units pulled back, ascending.</summary>
    public List<int>? PulledBack;

    /// <summary>The miner sent to look for rocks, 0 when none.</summary>
    public int ExplorerId;

    /// <summary>Where each miner worked at the last think (its rock, else where it stood), by ascending id.</summary>
    public List<MinerMarkSave>? MinersSeen;

    /// <summary>Where and when miners were lost out at work, oldest first.</summary>
    public List<MinerMarkSave>? MinerLosses;

    /// <summary>Where each miner stood at the last think, by ascending id; none in older saves.</summary>
    public List<MinerMarkSave>? MinersStood;

    /// <summary>The target the wave's shooting is watched on, 0 when none.</summary>
    public int WatchedTargetId;

    /// <summary>The lowest health the watched target has been seen with.</summary>
    public int WatchedTargetHealth;

    /// <summary>The tick the watched target last reached a new lowest health, or was first watched.</summary>
    public int WatchedSinceTick;

    /// <summary>Ids of the targets the wave leaves alone for now, ascending.</summary>
    public List<int>? ShruggedTargets;

    /// <summary>The tick until which the wave leaves those targets alone.</summary>
    public int ShrugUntilTick;
}
