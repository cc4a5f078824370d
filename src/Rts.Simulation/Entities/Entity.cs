using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>
/// Everything that stands on the map and can be hit, selected or owned. Its id, kind, owner, place and health are
/// saved and hashed the same for every kind; the kinds add their details.
/// </summary>
[SavedIn(typeof(EntitySave))]
[Saved(0, Member = nameof(Id), Hash = 0, Restored = false)]
[Hashed(5, Member = nameof(IsDestroyed))]
public abstract partial class Entity : SimEntity
{
    /// <summary>Creates an entity at full health; its previous position starts where it stands.</summary>
    protected Entity(int owner, WorldPos position, int maxHealth)
    {
        Owner = owner;
        Position = position;
        PreviousPosition = position;
        Health = maxHealth;
        MaxHealth = maxHealth;
    }

    /// <summary>Player 0..7; −1 neutral; −2 wildlife.</summary>
    [Saved(2, Hash = 2, Restored = false)]
    public int Owner { get; }

    /// <summary>Current position in subunits: a unit's centre, or the centre of a footprint.</summary>
    [Saved(3, Hash = 3, Restored = false)]
    public WorldPos Position
    {
        get => place;
        set
        {
            if (value == place)
                return;
            place = value;
            NoteMoved();
        }
    }

    private WorldPos place;

    /// <summary>Position at the start of the current tick; the views interpolate between the two.</summary>
    public WorldPos PreviousPosition;

    /// <summary>Hit points left.</summary>
    [Saved(4, Hash = 4)]
    public int Health;

    /// <summary>Full hit points.</summary>
    [Saved(5)]
    public int MaxHealth;

    /// <summary>Ticks of burning left.</summary>
    [Saved(6, Hash = 6)]
    public int BurnTicks
    {
        get => burnTicks;
        set
        {
            // A fire that starts is told to the lists, which keep the burning for the burn step.
            if (value > 0 && burnTicks <= 0)
                RoleLists?.NoteBurning(this);
            burnTicks = value;
        }
    }

    private int burnTicks;

    /// <summary>
    /// The lists of the simulation whose entity list the entity is in, told when what they test changes; none before
    /// it joins and after it leaves.
    /// </summary>
    internal World.EntityRoles? RoleLists;

    /// <summary>Burn damage per tick in thousandths of a hit point, before thermal armour.</summary>
    [Saved(7, Hash = 7)]
    public int BurnMilliPerTick;

    /// <summary>The player credited with burn damage (−3 for hazards).</summary>
    [Saved(8)]
    public int BurnOwner;

    /// <summary>Thousandths of burn damage carried over to the next tick.</summary>
    [Saved(9, Hash = 8)]
    public int BurnCarryMilli;

    // A unit's facts that every gun reads of every target it weighs, and of itself, on every tick: held here, beside
    // the id, owner and place read with them, so that one look at the unit finds them all rather than a reach
    // into its parts or the far end of the unit. Only the unit and its parts write them; other entities keep the
    // defaults.

    /// <summary>A unit's burrowing phase, which <see cref="UnitBurrow.Burrow"/> reads and writes.</summary>
    internal BurrowPhase Burrow;

    /// <summary>A unit's ticks of stun left, which <see cref="UnitConditions.StunTicks"/> reads and writes.</summary>
    internal int StunTicks;

    // What a shot reads of the unit that fires it, and a hit of the unit it strikes, held here for the same reason:
    // a battle fires and lands hundreds of shots a tick.

    /// <summary>A unit's ticks of blindness left, which <see cref="UnitConditions.BlindTicks"/> reads and writes.</summary>
    internal int BlindTicks;

    /// <summary>A slime's eyes, which <see cref="UnitCreature.Eyes"/> reads and writes.</summary>
    internal int EyeCount;

    /// <summary>A sized slime's damage factor, which <see cref="UnitSlime.DamagePercent"/> reads and writes.</summary>
    internal int SlimeDamagePercent = 100;

    /// <summary>A slime's shield left, which <see cref="UnitSlime.Shield"/> reads and writes.</summary>
    internal int ShieldLeft;

    // What a walking unit's speed reads on every step of its walk, held here for the same reason: an army on the
    // march would otherwise reach into four of every unit's parts on every tick.

    /// <summary>A unit's ticks of slowing left, which <see cref="UnitConditions.SlowTicks"/> reads and writes.</summary>
    internal int SlowTicks;

    /// <summary>A unit's load on board, which <see cref="UnitCargo.Carried"/> reads and writes.</summary>
    internal int CargoCarried;

    /// <summary>A sized slime's speed factor, which <see cref="UnitSlime.SpeedPercent"/> reads and writes.</summary>
    internal int SlimeSpeedPercent = 100;

    /// <summary>A unit's hull radius, from its template, which only the unit sets; a template's stats are fixed once read.</summary>
    private protected int CollisionRadiusHeld;

    /// <summary>A unit's way of moving, from its template, which only the unit sets.</summary>
    private protected MovementClass MovementClassHeld;

    // A unit's heading, now and at the start of the tick, its sight and its share of the population, held here for
    // the same reason: the start of a tick, the walk, the fog and the population count read them of every unit on
    // every tick, and the unit's own fields lie after its many references, a line or two further on. The unit
    // works out the sight and the share from its template and hull item whenever either changes.
    private protected int FacingHeld;

    private protected int PreviousFacingHeld;

    private protected int SightHeld;

    private protected int PopulationSlotsHeld;

    private protected bool SeesThroughHazardsHeld;

    /// <summary>Whether a unit carries any weapon, set with its weapons.</summary>
    private protected bool ArmedHeld;

    /// <summary>Whether a unit carries more than one weapon, set with its weapons.</summary>
    private protected bool SeveralGunsHeld;

    // Whether a unit's walk is under way at all and whether it moves (waits for a path or follows one), held here
    // for the same reason: the order and combat steps ask it of every unit in a standing fight on every tick, and
    // the walk lies in memory of its own. The walk tells the unit every setting of its state.
    private protected bool WalksHeld;

    private protected bool WalkMovingHeld;

    /// <summary>Which entity class this is; the save holds exactly one details record, the one of its kind.</summary>
    [Saved(1, Hash = 1, Restored = false)]
    [Saved(10, Name = "Unit", Record = typeof(UnitSave))]
    [Saved(11, Name = "Structure", Record = typeof(StructureSave))]
    [Saved(12, Name = "Scenery", Record = typeof(ScenerySave))]
    public abstract EntityKind Kind { get; }

    /// <summary>Still burning and not destroyed.</summary>
    public bool IsBurning => BurnTicks > 0 && !IsDestroyed;

    /// <summary>
    /// Sets the entity on fire. A stronger fire takes over rate and credit; a weaker one can only make the burn
    /// last longer.
    /// </summary>
    public void Ignite(int ticks, int milliPerTick, int owner)
    {
        if (ticks <= 0 || milliPerTick <= 0)
            return;
        if (milliPerTick >= BurnMilliPerTick || BurnTicks <= 0)
        {
            BurnMilliPerTick = milliPerTick;
            BurnOwner = owner;
        }

        BurnTicks = Math.Max(BurnTicks, ticks);
    }
}
