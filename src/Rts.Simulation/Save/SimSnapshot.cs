using Rts.Simulation.AI;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;

namespace Rts.Simulation.Save;

/// <summary>A complete copy of a simulation's state at a tick boundary, as the mission file holds it.</summary>
[SaveRecord]
public sealed class SimSnapshot
{
    /// <summary>The one snapshot format this version writes and reads.</summary>
    public const int CurrentVersion = 1;

    /// <summary>
    /// The largest value a saved counter (the clock, a next id, an instance number) may hold: half the integer
    /// range, over three years of play on the clock. A save beyond it was not written by a match, and a match
    /// continued from one below it has as much room again before any counter could wrap round.
    /// </summary>
    public const int MaxCounter = int.MaxValue / 2;

    /// <summary>Format version of the snapshot.</summary>
    public int Version = CurrentVersion;

    /// <summary>The simulation's current tick: the next tick to run.</summary>
    public int Tick;

    /// <summary>State of the simulation's shared generator; its stream is fixed and not saved.</summary>
    public ulong RandomState;

    /// <summary>Number of players.</summary>
    public int PlayerCount;

    /// <summary>The entity registry's next id.</summary>
    public int NextEntityId;

    /// <summary>The map.</summary>
    public MapSave? Map;

    /// <summary>One entry per player, in player order: the explored flags of every tile, eight to a byte.</summary>
    public List<byte[]> Explored = new();

    /// <summary>One entry per player, in player order.</summary>
    public List<PlayerSave> Players = new();

    /// <summary>Every live entity, in ascending id order.</summary>
    public List<EntitySave> Entities = new();

    /// <summary>The projectile system's next id.</summary>
    public int NextProjectileId;

    /// <summary>Shots in flight, in the projectile system's order.</summary>
    public List<ProjectileSave> Projectiles = new();

    /// <summary>Burning ground patches, in the projectile system's order.</summary>
    public List<GroundFireSave> GroundFires = new();

    /// <summary>The next ground-fire id.</summary>
    public int NextGroundFireId = 1;

    /// <summary>The match flags; a snapshot without them does not load.</summary>
    public MatchSave? Match;

    /// <summary>The slime waves; a snapshot without them does not load.</summary>
    public SlimeWaveSave? SlimeWaves;

    /// <summary>The slime shields; without them the shields are off with no damage counted.</summary>
    public SlimeShieldSave? SlimeShields;

    /// <summary>The planet's hazards; without them the planet has none.</summary>
    public HazardSave? Hazards;

    /// <summary>The points of interest; without them there are none.</summary>
    public PoiSystemSave? PointsOfInterest;

    /// <summary>The items; without them there are no crates, reserves or held items.</summary>
    public ItemSystemSave? Items;

    /// <summary>The mission objectives; without them there are none.</summary>
    public ObjectivesSave? Objectives;

    /// <summary>The rival commanders' memories, one per commander in the AI system's order (ascending player).</summary>
    public List<AiSave> Ai = new();

    /// <summary>Commands queued and not yet run: ticks ascending, each tick in queueing order.</summary>
    public List<CommandSave> Commands = new();
}
