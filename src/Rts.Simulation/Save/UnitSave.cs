using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// The details of a unit: its template, orders, path, weapons, work, creature behaviour, conditions and items. The
/// previous position and facing and the damage and speed factors of a sized slime are not saved: they follow from
/// the rest.
/// </summary>
[SaveRecord]
public sealed class UnitSave
{
    /// <summary>The unit's template.</summary>
    public TemplateSave? Template;

    /// <summary>Design family the unit was built from.</summary>
    public int DesignFamily;

    /// <summary>Design version the unit was built from.</summary>
    public int DesignVersion;

    /// <summary>Facing in degrees.</summary>
    public int Facing;

    /// <summary>The order queue, current order first.</summary>
    public List<OrderSave> Orders = new();

    /// <summary>The unit is on a repair trip.</summary>
    public bool RepairTrip;

    /// <summary>Guard bookkeeping: the target given up.</summary>
    public int GuardGiveUpId;

    /// <summary>Guard bookkeeping: tick until which it stays given up.</summary>
    public int GuardGiveUpUntil;

    /// <summary>Factory the unit assists.</summary>
    public int AssistFactoryId;

    /// <summary>Tick of the last assist.</summary>
    public int AssistTick = -100;

    /// <summary>Burrowing phase.</summary>
    public BurrowPhase Burrow;

    /// <summary>Ticks in the burrowing phase.</summary>
    public int BurrowTicks;

    /// <summary>Health when the unit last surfaced.</summary>
    public int SurfaceHealth;

    /// <summary>Where the unit waits for repair at a factory.</summary>
    public WorldPos RepairAt;

    /// <summary>The orders it had when its repair trip began.</summary>
    public List<OrderSave> ResumeOrders = new();

    /// <summary>The unit's path follower.</summary>
    public MovementSave? Movement;

    /// <summary>One entry per weapon state, in the unit's weapon order.</summary>
    public List<WeaponSave> Weapons = new();

    /// <summary>Amount carried.</summary>
    public int Carried;

    /// <summary>Resource carried.</summary>
    public ResourceType CarriedType;

    /// <summary>Resource being mined.</summary>
    public ResourceType MiningType;

    /// <summary>Digging progress, thousandths.</summary>
    public int DigMilli;

    /// <summary>Entity being dug.</summary>
    public int DigTargetId;

    /// <summary>Tick of the last dig.</summary>
    public int DigTick;

    /// <summary>The load is on its way to delivery.</summary>
    public bool CarriedDelivering;

    /// <summary>Work position.</summary>
    public WorldPos WorkAt;

    /// <summary>Tick of the last work step.</summary>
    public int WorkTick = -100;

    /// <summary>Creature definition id; none for vehicles.</summary>
    public string? Creature;

    /// <summary>A creature's home position.</summary>
    public WorldPos Home;

    /// <summary>A creature's rest ticks.</summary>
    public int RestTicks;

    /// <summary>A slime's eyes; 0 when not set.</summary>
    public int Eyes;

    /// <summary>A creature is raiding.</summary>
    public bool Raiding;

    /// <summary>Player being raided.</summary>
    public int RaidPlayer = -1;

    /// <summary>Entity being raided.</summary>
    public int RaidTargetId;

    /// <summary>A creature is breeding.</summary>
    public bool Breeding;

    /// <summary>Where it breeds.</summary>
    public WorldPos BreedAt;

    /// <summary>Entity being healed.</summary>
    public int HealTargetId;

    /// <summary>Tick of the last heal.</summary>
    public int HealTick;

    /// <summary>Healing carried over, thousandths.</summary>
    public int HealMilli;

    /// <summary>Regeneration carried over, thousandths.</summary>
    public int RegenMilli;

    /// <summary>Tick the unit was last hit.</summary>
    public int LastHitTick;

    /// <summary>Road-building work done.</summary>
    public int RoadWork;

    /// <summary>The road being built is paid for.</summary>
    public bool RoadPaid;

    /// <summary>A slime's size; 0 for anything else.</summary>
    public int Size;

    /// <summary>Shield points.</summary>
    public int Shield;

    /// <summary>Maximum shield points.</summary>
    public int ShieldMax;

    /// <summary>The strength percent given with the size.</summary>
    public int Strength = 100;

    /// <summary>The health percent given with the size.</summary>
    public int SlimeHealth = 100;

    /// <summary>Stun ticks left.</summary>
    public int StunTicks;

    /// <summary>Stun immunity ticks left.</summary>
    public int StunImmuneTicks;

    /// <summary>Slow ticks left.</summary>
    public int SlowTicks;

    /// <summary>Slow percentage.</summary>
    public int SlowPercent;

    /// <summary>Blind ticks left.</summary>
    public int BlindTicks;

    /// <summary>Id of the item in the turret slot; none when empty.</summary>
    public string? Item;

    /// <summary>Its instance number.</summary>
    public int ItemInstance;

    /// <summary>Item repair progress, thousandths.</summary>
    public int ItemRepairMilli;

    /// <summary>Id of the item in the hull slot; none when empty.</summary>
    public string? HullItem;

    /// <summary>Its instance number.</summary>
    public int HullItemInstance;

    /// <summary>The unit hauls automatically.</summary>
    public bool AutoHauling;

    /// <summary>The current haul load is complete.</summary>
    public bool HaulLoadDone;

    /// <summary>The mine last hauled from.</summary>
    public int LastHaulMineId;
}
