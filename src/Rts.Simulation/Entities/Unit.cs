using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Entities;

/// <summary>
/// A machine of a player or a wildlife creature. Its speed, turning, sight and abilities are worked out from its
/// template's stats, its items, upgrades and condition on every call.
/// </summary>
public sealed class Unit : Entity, IGridMover, ISightSource
{
    /// <summary>Degrees either side of ahead in which a two-eyed slime's long weapons fire.</summary>
    public const int TwoEyeHalfArc = 22;

    /// <summary>Damage percent of each shot of a three-eyed slime.</summary>
    public const int ThreeEyeDamagePercent = 50;

    /// <summary>Speed percent a full load takes away.</summary>
    public const int FullCargoSlowPercent = 40;

    /// <summary>A damaged machine never drops below this percent of its speed.</summary>
    public const int MinDamagedSpeedPercent = 75;

    /// <summary>Percent of its hit chance a blinded unit keeps.</summary>
    public const int BlindAccuracyPercent = 40;

    /// <summary>Weapons reaching farther than this are long weapons of a slime.</summary>
    private const int ShortWeaponRange = 256;

    private IReadOnlyList<WeaponState> weapons;

    /// <summary>Creates a unit of the template at full health, facing the given way, with a fresh weapon state per gun.</summary>
    public Unit(UnitTemplateDef template, int owner, WorldPos position, int facing)
        : base(owner, position, StatsOf(template).MaxHealth)
    {
        Template = template;
        Facing = facing;
        PreviousFacing = facing;
        weapons = WeaponsOf(template);
    }

    /// <summary>The template or design the unit was built from.</summary>
    public UnitTemplateDef Template { get; private set; }

    /// <summary>Design family in the owner's library; 0 when not built from a saved design.</summary>
    public int DesignFamily;

    /// <summary>Version of that design.</summary>
    public int DesignVersion;

    /// <summary>Heading in degrees, compass style (0 along +Y, 90 along +X).</summary>
    public int Facing { get; set; }

    /// <summary>Heading at the start of the tick.</summary>
    public int PreviousFacing;

    /// <summary>The order queue; the first is the current order. Changed through the order system.</summary>
    internal readonly List<Order> Orders = new();

    /// <summary>The unit's path state.</summary>
    public PathFollower Movement { get; } = new();

    /// <summary>One run-time weapon per weapon-carrying turret slot.</summary>
    public IReadOnlyList<WeaponState> Weapons => weapons;

    /// <summary>The load on board is on its way to be delivered.</summary>
    public bool CarriedDelivering;

    /// <summary>Resource on board, whole units.</summary>
    public int Carried;

    /// <summary>What <see cref="Carried"/> is.</summary>
    public ResourceType CarriedType;

    /// <summary>The resource the miner works.</summary>
    public ResourceType MiningType;

    /// <summary>Dig progress toward the next whole unit, thousandths.</summary>
    public int DigMilli;

    /// <summary>Id of the deposit or mine being worked.</summary>
    public int DigTargetId;

    /// <summary>Tick of the last dig step.</summary>
    public int DigTick = -100;

    /// <summary>Where the unit is working.</summary>
    public WorldPos WorkAt;

    /// <summary>Tick of the last work step.</summary>
    public int WorkTick = -100;

    /// <summary>The creature kind of a wildlife unit; none for machines.</summary>
    public CreatureDef? Creature;

    /// <summary>A creature's home spot.</summary>
    public WorldPos Home;

    /// <summary>A creature's rest countdown.</summary>
    public int RestTicks;

    /// <summary>Slime eyes, 1..3 once given.</summary>
    public int Eyes;

    /// <summary>A slime on a raid.</summary>
    public bool Raiding;

    /// <summary>A slime on its way to breed.</summary>
    public bool Breeding;

    /// <summary>Where it breeds.</summary>
    public WorldPos BreedAt;

    /// <summary>The player being raided, −1 none.</summary>
    public int RaidPlayer = -1;

    /// <summary>The structure being raided.</summary>
    public int RaidTargetId;

    /// <summary>Slime size 1..5 once given.</summary>
    public int Size;

    /// <summary>Damage factor of a sized slime.</summary>
    public int DamagePercent = 100;

    /// <summary>Speed factor of a sized slime.</summary>
    public int SpeedPercent = 100;

    /// <summary>Shield that absorbs damage before health.</summary>
    public int Shield;

    /// <summary>Full shield.</summary>
    public int ShieldMax;

    /// <summary>Strength factor given with the size.</summary>
    public int StrengthPercent = 100;

    /// <summary>Health factor given with the size.</summary>
    public int HealthPercent = 100;

    /// <summary>The unit a healing creature tends.</summary>
    public int HealTargetId;

    /// <summary>Tick of its last heal.</summary>
    public int HealTick = -100;

    /// <summary>Healing carried over, thousandths.</summary>
    public int HealMilli;

    /// <summary>Regeneration carried over, thousandths.</summary>
    public int RegenMilli;

    /// <summary>Tick of the last damage taken.</summary>
    public int LastHitTick = -1000;

    /// <summary>On a trip to be repaired.</summary>
    public bool RepairTrip;

    /// <summary>An entity a guarding or repairing unit gave up on.</summary>
    public int GuardGiveUpId;

    /// <summary>Until when it stays given up.</summary>
    public int GuardGiveUpUntil;

    /// <summary>The factory a repair unit assists.</summary>
    public int AssistFactoryId;

    /// <summary>Tick of its last assist step.</summary>
    public int AssistTick = -100;

    /// <summary>Burrowing state of a digging creature.</summary>
    public BurrowPhase Burrow;

    /// <summary>Ticks left in the current burrow phase.</summary>
    public int BurrowTicks;

    /// <summary>Health when the creature last surfaced.</summary>
    public int SurfaceHealth;

    /// <summary>Where the repair trip goes.</summary>
    public WorldPos RepairAt;

    /// <summary>Orders put aside for a repair trip and given back after it.</summary>
    internal readonly List<Order> ResumeOrders = new();

    /// <summary>Road work done on the current road stretch.</summary>
    public int RoadWork;

    /// <summary>The current road stretch is paid for.</summary>
    public bool RoadPaid;

    /// <summary>The transport hauls on its own.</summary>
    public bool AutoHauling;

    /// <summary>The mine it loaded at last.</summary>
    public int LastHaulMineId;

    /// <summary>An automatic haul round is finished.</summary>
    public bool HaulLoadDone;

    /// <summary>The owner's upgrade levels; none for neutral and wildlife units.</summary>
    public PlayerUpgrades? OwnerUpgrades;

    /// <summary>Item in the turret slot.</summary>
    public ItemDef? TurretItem;

    /// <summary>Instance number of that item.</summary>
    public int TurretItemInstance;

    /// <summary>Item in the hull slot.</summary>
    public ItemDef? HullItem;

    /// <summary>Instance number of that item.</summary>
    public int HullItemInstance;

    /// <summary>Self-repair of the hull item carried over, thousandths.</summary>
    public int ItemRepairMilli;

    /// <summary>Ticks of stun left.</summary>
    public int StunTicks;

    /// <summary>Ticks during which a new stun is refused.</summary>
    public int StunImmuneTicks;

    /// <summary>Ticks of slowing left.</summary>
    public int SlowTicks;

    /// <summary>Speed percent taken away while slowed.</summary>
    public int SlowPercent;

    /// <summary>Ticks of blindness left.</summary>
    public int BlindTicks;

    /// <inheritdoc />
    public override EntityKind Kind => EntityKind.Unit;

    /// <summary>The order queue, first the current order.</summary>
    public IReadOnlyList<Order> OrderQueue => Orders;

    /// <summary>The template's unit values.</summary>
    public UnitStats Stats => StatsOf(Template);

    /// <summary>Carries at least one weapon.</summary>
    public bool IsArmed => weapons.Count > 0;

    /// <summary>Carries a construction tool.</summary>
    public bool CanBuild => Template.ToolOf(ToolKind.Construct) != null;

    /// <summary>Carries a mining tool.</summary>
    public bool CanMine => Template.ToolOf(ToolKind.Mine) != null;

    /// <summary>Carries a repair tool.</summary>
    public bool CanRepair => Template.ToolOf(ToolKind.Repair) != null;

    /// <summary>Carries a haul tool.</summary>
    public bool CanHaul => Template.ToolOf(ToolKind.Haul) != null;

    /// <summary>Has shield points left and is not destroyed.</summary>
    public bool IsShielded => Shield > 0 && !IsDestroyed;

    /// <summary>Travelling underground, out of reach.</summary>
    public bool IsUnderground => Burrow == BurrowPhase.Underground;

    /// <summary>Stunned and not destroyed.</summary>
    public bool IsStunned => StunTicks > 0 && !IsDestroyed;

    /// <summary>Slowed and not destroyed.</summary>
    public bool IsSlowed => SlowTicks > 0 && !IsDestroyed;

    /// <summary>Blinded and not destroyed.</summary>
    public bool IsBlinded => BlindTicks > 0 && !IsDestroyed;

    /// <summary>How many targets one firing may cover: more for a three-eyed slime.</summary>
    public int TargetsAtOnce => Eyes == 3 ? SlimeSizes.ThreeEyeTargets(Size) : 1;

    /// <summary>Damage percent of each shot; a three-eyed slime's shots are halved.</summary>
    public int ShotDamagePercent => Eyes == 3 ? DamagePercent * ThreeEyeDamagePercent / 100 : DamagePercent;

    /// <summary>Degrees the unit turns per tick, quicker with a turning item.</summary>
    public int TurnDegreesPerTick
    {
        get
        {
            int turn = Stats.TurnDegreesPerTick;
            int bonus = HullItem?.TurnPercent ?? 0;
            return bonus > 0 ? Math.Max(1, turn * (100 + bonus) / 100) : turn;
        }
    }

    /// <summary>Sight radius, with the hull item's sight bonus.</summary>
    public int SightSubunits => Stats.SightSubunits + (HullItem?.SightSubunits ?? 0);

    /// <summary>A hull item protects it from hazard damage.</summary>
    public bool IgnoresHazardDamage => HullItem != null && HullItem.TerrainProof >= 1;

    /// <summary>A hull item lets it see through hazards.</summary>
    public bool IgnoresHazardSight => HullItem != null && HullItem.TerrainProof >= 2;

    /// <summary>Speed percent left to a damaged machine, never below 75; creatures are not slowed by damage.</summary>
    public int DamageSpeedPercent
    {
        get
        {
            if (Creature != null || MaxHealth <= 0)
                return 100;
            return (int)Math.Max(MinDamagedSpeedPercent, Health * 100L / MaxHealth);
        }
    }

    /// <summary>Speed percent left under a load: a full load takes 40 %.</summary>
    public int CargoSpeedPercent
    {
        get
        {
            if (Carried <= 0)
                return 100;
            int capacity;
            if (CanHaul)
                capacity = HaulRules.Capacity(this);
            else if (Template.ToolOf(ToolKind.Mine) is ToolDef mineTool)
                capacity = PlayerUpgrades.Boost(mineTool.Capacity, OwnerUpgrades?.MinerCapacity ?? 0);
            else
                return 100;
            if (capacity <= 0)
                return 100;
            return 100 - Math.Min(Carried, capacity) * FullCargoSlowPercent / capacity;
        }
    }

    /// <summary>
    /// Subunits per tick: the template's speed through slime size, slowing, damage, cargo, the owner's upgrade and
    /// the hull item, in that order, truncating after every step; at least 1.
    /// </summary>
    public int SpeedSubunitsPerTick
    {
        get
        {
            int speed = Stats.SpeedSubunitsPerTick;
            speed = speed * SpeedPercent / 100;
            speed = speed * (IsSlowed ? 100 - SlowPercent : 100) / 100;
            speed = speed * DamageSpeedPercent / 100;
            speed = speed * CargoSpeedPercent / 100;
            speed = speed * (100 + (OwnerUpgrades?.UnitSpeed ?? 0)) / 100;
            speed = speed * (100 + (HullItem?.SpeedPercent ?? 0)) / 100;
            return Math.Max(1, speed);
        }
    }

    /// <summary>The pathfinder layer: the movement class.</summary>
    public int MovementLayer => (int)Stats.MovementClass;

    /// <summary>Radius for separation and hits.</summary>
    public int CollisionRadius => Stats.CollisionRadius;

    /// <summary>Sight radius for fog of war.</summary>
    public int SightRadius => SightSubunits;

    /// <summary>Either item slot is filled.</summary>
    public bool HasItem => TurretItem != null || HullItem != null;

    /// <summary>The turret item if any, else the hull item.</summary>
    public ItemDef? Item => TurretItem ?? HullItem;

    /// <summary>The instance number belonging to <see cref="Item"/>.</summary>
    public int ItemInstance => TurretItem != null ? TurretItemInstance : HullItem != null ? HullItemInstance : 0;

    /// <summary>The item in a slot: the turret slot for 0, the hull slot for any other value.</summary>
    public ItemDef? ItemIn(ItemSlot slot) => slot != ItemSlot.Turret ? HullItem : TurretItem;

    /// <summary>The instance number in a slot: the turret slot for 0, the hull slot for any other value.</summary>
    public int InstanceIn(ItemSlot slot) => slot != ItemSlot.Turret ? HullItemInstance : TurretItemInstance;

    /// <summary>Health raised by the hull item's maximum-health bonus.</summary>
    public int WithItemHealth(int health)
    {
        int bonus = HullItem?.MaxHealthPercent ?? 0;
        return bonus > 0 ? ClampToInt(health * (100L + bonus) / 100) : health;
    }

    /// <summary>A new list with one weapon state per weapon-carrying turret slot of the template, in slot order.</summary>
    public static IReadOnlyList<WeaponState> WeaponsOf(UnitTemplateDef template)
    {
        var list = new List<WeaponState>();
        foreach (TurretSlot slot in template.Turrets)
        {
            if (slot.Weapon != null)
                list.Add(new WeaponState(slot.Weapon, slot));
        }

        return list;
    }

    /// <summary>Slows the unit: the stronger slowing and the longer duration win.</summary>
    public void Slow(int ticks, int percent)
    {
        if (ticks <= 0 || percent <= 0 || IsDestroyed)
            return;
        if (IsSlowed)
            percent = Math.Max(SlowPercent, percent);
        SlowPercent = percent;
        SlowTicks = Math.Max(SlowTicks, ticks);
    }

    /// <summary>Stuns the unit; refused while it is already stunned or immune. A stun never stacks or extends.</summary>
    public bool Stun(int ticks)
    {
        if (ticks <= 0 || IsDestroyed || StunTicks > 0 || StunImmuneTicks > 0)
            return false;
        StunTicks = ticks;
        return true;
    }

    /// <summary>Gives a slime its size: health (fully healed), damage and speed follow from it.</summary>
    public void ApplySize(int size, int strengthPercent = 100, int healthPercent = 100)
    {
        Size = IntMath.Clamp(size, SlimeSizes.Tiny, SlimeSizes.VeryLarge);
        StrengthPercent = Math.Max(1, strengthPercent);
        HealthPercent = Math.Max(1, healthPercent);
        long scaled = (long)Stats.MaxHealth * SlimeSizes.HealthPercent(Size) * StrengthPercent / 10000;
        int health = ClampToInt(Math.Max(1, HealthPercent * scaled / 100));
        MaxHealth = health;
        Health = health;
        DamagePercent = SlimeSizes.DamagePercent(Size) * StrengthPercent / 100;
        SpeedPercent = SlimeSizes.SpeedPercent(Size);
    }

    /// <summary>
    /// Gives a slime its eyes: one eye fights only at close range, two only at range straight ahead, three at
    /// range all round. A slime without weapons of the chosen reach keeps the weapons it had.
    /// </summary>
    public void ApplyEyes(int eyes)
    {
        Eyes = IntMath.Clamp(eyes, 1, 3);
        bool wantLong = Eyes >= 2;
        var chosen = new List<WeaponState>();
        foreach (TurretSlot source in Template.Turrets)
        {
            WeaponDef? weapon = source.Weapon;
            if (weapon == null)
                continue;
            bool isLong = weapon.RangeSubunits > ShortWeaponRange;
            if (isLong != wantLong)
                continue;
            int half = isLong && Eyes == 2 ? TwoEyeHalfArc : 180;
            var slot = new TurretSlot
            {
                Weapon = weapon,
                FirstMount = source.FirstMount,
                MountCount = source.MountCount,
                MinAngle = -half,
                MaxAngle = half,
            };
            chosen.Add(new WeaponState(weapon, slot));
        }

        if (chosen.Count > 0)
            weapons = chosen;
    }

    /// <summary>Fits an item into its slot; the change of maximum health is added to the current health.</summary>
    public void TakeItem(ItemDef item, int instance)
    {
        int oldMax = MaxHealth;
        if (item.Slot == ItemSlot.Hull)
        {
            HullItem = item;
            HullItemInstance = instance;
            ItemRepairMilli = 0;
        }
        else
        {
            TurretItem = item;
            TurretItemInstance = instance;
        }

        MaxHealth = WithItemHealth(Stats.MaxHealth);
        Health = ClampToInt(Math.Max(1, (long)Health + MaxHealth - oldMax));
    }

    /// <summary>Empties a slot (the turret slot for 0, the hull slot otherwise); health stays within the new maximum.</summary>
    public void LoseItem(ItemSlot slot)
    {
        if (slot != ItemSlot.Turret)
        {
            HullItem = null;
            HullItemInstance = 0;
            ItemRepairMilli = 0;
        }
        else
        {
            TurretItem = null;
            TurretItemInstance = 0;
        }

        MaxHealth = WithItemHealth(Stats.MaxHealth);
        Health = Math.Max(1, Math.Min(Health, MaxHealth));
    }

    /// <summary>Puts a saved item back into its slot without touching health; none does nothing.</summary>
    public void RestoreItem(ItemDef? item, int instance, int repairMilli)
    {
        if (item == null)
            return;
        if (item.Slot == ItemSlot.Hull)
        {
            HullItem = item;
            HullItemInstance = instance;
            ItemRepairMilli = repairMilli;
        }
        else
        {
            TurretItem = item;
            TurretItemInstance = instance;
        }
    }

    /// <summary>
    /// Rebuilds the unit to another design: the health ratio stays, the weapons start fresh, the path is dropped
    /// and the orders stay.
    /// </summary>
    public void Refit(UnitTemplateDef design, int family, int version)
    {
        UnitStats stats = StatsOf(design);
        long old = Math.Max(1, MaxHealth);
        Template = design;
        MaxHealth = WithItemHealth(stats.MaxHealth);
        Health = ClampToInt(Math.Max(1, (long)Health * MaxHealth / old));
        weapons = WeaponsOf(design);
        DesignFamily = family;
        DesignVersion = version;
        Movement.Reset();
    }

    /// <inheritdoc />
    public override void AddToHash(ref StateHasher hasher)
    {
        base.AddToHash(ref hasher);
        hasher.Add(Template.Id);
        hasher.Add(MaxHealth);
        hasher.Add(StunTicks);
        hasher.Add(StunImmuneTicks);
        hasher.Add(SlowTicks);
        hasher.Add(SlowPercent);
        hasher.Add(BlindTicks);
        hasher.Add(DesignFamily);
        hasher.Add(DesignVersion);
        hasher.Add(Facing);

        hasher.Add(CarriedDelivering);
        hasher.Add(Carried);
        hasher.Add((int)CarriedType);
        hasher.Add((int)MiningType);
        hasher.Add(DigMilli);
        hasher.Add(DigTargetId);
        hasher.Add(DigTick);
        hasher.Add(WorkAt.X);
        hasher.Add(WorkAt.Y);
        hasher.Add(WorkTick);
        hasher.Add(RoadWork);
        hasher.Add(RoadPaid);
        hasher.Add(AutoHauling);
        hasher.Add(LastHaulMineId);
        hasher.Add(HaulLoadDone);

        hasher.Add(TurretItem?.Id);
        hasher.Add(TurretItemInstance);
        hasher.Add(HullItem?.Id);
        hasher.Add(HullItemInstance);
        hasher.Add(ItemRepairMilli);

        if (Creature != null)
        {
            hasher.Add(Creature.Id);
            hasher.Add(Home.X);
            hasher.Add(Home.Y);
            hasher.Add(RestTicks);
            hasher.Add(Eyes);
            hasher.Add(Raiding);
            hasher.Add(Breeding);
            hasher.Add(BreedAt.X);
            hasher.Add(BreedAt.Y);
            hasher.Add(RaidPlayer);
            hasher.Add(RaidTargetId);
            hasher.Add(Size);
            hasher.Add(DamagePercent);
            hasher.Add(SpeedPercent);
            hasher.Add(Shield);
            hasher.Add(ShieldMax);
            hasher.Add(StrengthPercent);
            hasher.Add(HealthPercent);
            hasher.Add(HealTargetId);
            hasher.Add(HealTick);
            hasher.Add(HealMilli);
            hasher.Add(RegenMilli);
        }

        AddOrders(ref hasher, Orders);

        hasher.Add(LastHitTick);
        hasher.Add(RepairTrip);
        hasher.Add(GuardGiveUpId);
        hasher.Add(GuardGiveUpUntil);
        hasher.Add(AssistFactoryId);
        hasher.Add(AssistTick);
        hasher.Add((int)Burrow);
        hasher.Add(BurrowTicks);
        hasher.Add(SurfaceHealth);
        hasher.Add(RepairAt.X);
        hasher.Add(RepairAt.Y);
        AddOrders(ref hasher, ResumeOrders);

        Movement.AddToHash(ref hasher);
        hasher.Add(weapons.Count);
        foreach (WeaponState weapon in weapons)
            weapon.AddToHash(ref hasher);
    }

    private static void AddOrders(ref StateHasher hasher, List<Order> orders)
    {
        hasher.Add(orders.Count);
        foreach (Order order in orders)
            order.AddToHash(ref hasher);
    }

    private static UnitStats StatsOf(UnitTemplateDef template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Stats ?? throw new ArgumentException("Template '" + template.Id + "' has no unit stats.", nameof(template));
    }

    private static int ClampToInt(long value) =>
        value < int.MinValue ? int.MinValue : value > int.MaxValue ? int.MaxValue : (int)value;
}
