using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Entities;

/// <summary>
/// A machine of a player or a wildlife creature. Its speed, turning, sight and abilities are worked out from its
/// template's stats, its items, upgrades and condition on every call. What its work, items, conditions and
/// creature nature keep is held in parts, each of which hashes and saves its own fields; the unit's hash takes the
/// parts in the places declared on them here.
/// </summary>
[SavedIn(typeof(UnitSave))]
[Hashed(1, Member = nameof(MaxHealth))]
public sealed partial class Unit : Entity, IGridMover, ISightSource, IWalkWatcher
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

    // The first weapon, read straight from the unit by the combat step for every armed unit on every tick (most
    // carry only the one); null without weapons. Set only with the array below.
    private WeaponState? firstGun;

    /// <summary>
    /// The turret item, which <see cref="UnitItems.TurretItem"/> reads and writes: every range test of the unit's
    /// guns adds its reach, so it is held beside the first gun rather than behind a part.
    /// </summary>
    internal ItemDef? TurretItem;

    /// <summary>
    /// The hull item, which <see cref="UnitItems.HullItem"/> reads and writes, and the creature kind, which
    /// <see cref="UnitCreature.Creature"/> reads and writes: a walking unit's speed and turn read both on every step.
    /// </summary>
    internal ItemDef? HullItem;

    /// <inheritdoc cref="HullItem"/>
    internal CreatureDef? CreatureKind;

    private readonly UnitParts parts;

    // The weapons as a plain array, which is also the list they are read through: the combat step walks it for
    // every unit's guns on every tick.
    private WeaponState[] guns = [];

    // The turn and the whole, unhindered speed, worked out from the template and the hull item whenever either
    // changes: every step of a walk reads them. The speed is 0 where the hull item or a speed too large for the
    // speed's steps leaves it to be worked out in full.
    private int turnHeld;
    private int plainSpeedHeld;

    /// <summary>Creates a unit of the template at full health, facing the given way, with a fresh weapon state per gun.</summary>
    public Unit(UnitTemplateDef template, int owner, WorldPos position, int facing)
        : base(owner, position, StatsOf(template).MaxHealth)
    {
        // Made first, so they lie next to the unit: the order and walk steps read them on every tick.
        Orders = new OrderList(this, OrderRoom);
        Movement = new PathFollower { Watcher = this };
        SetTemplate(template);
        Facing = facing;
        PreviousFacing = facing;
        SetGuns(WeaponsOf(template));
        // Made last, so the unit's guns lie next to it and its walk and orders, what every tick reads, and the
        // parts, which it seldom does, after them.
        parts = new UnitParts(this);
    }

    /// <summary>The template or design the unit was built from.</summary>
    [Saved(0, Record = typeof(TemplateSave), Hash = 0)]
    public UnitTemplateDef Template { get; private set; }

    /// <summary>Design family in the owner's library; 0 when not built from a saved design.</summary>
    [Saved(1, Hash = 3)]
    public int DesignFamily;

    /// <summary>Version of that design.</summary>
    [Saved(2, Hash = 4)]
    public int DesignVersion;

    /// <summary>Heading in degrees, compass style (0 along +Y, 90 along +X).</summary>
    [Saved(3, Restored = false, Hash = 5)]
    public int Facing
    {
        get => FacingHeld;
        set => FacingHeld = value;
    }

    /// <summary>Heading at the start of the tick.</summary>
    public int PreviousFacing
    {
        get => PreviousFacingHeld;
        set => PreviousFacingHeld = value;
    }

    /// <summary>The order queue; the first is the current order. Changed through the order system.</summary>
    /// <remarks>
    /// Its storage is made with the unit, the room the first order would take anyway, so it lies beside the unit
    /// rather than wherever memory was handed out when the first order came: the order step reads it for every
    /// unit with orders on every tick.
    /// </remarks>
    [Saved(4, Hash = 14)]
    internal readonly OrderList Orders;

    // The room a queue takes at its first order.
    private const int OrderRoom = 4;

    /// <summary>
    /// The entity the current order was last found to be about: the order step's shortcut past the lookup by id, used
    /// only while it still bears the order's id and stands. Neither saved nor hashed: the lookup refills it.
    /// </summary>
    internal Entity? OrderTarget;

    /// <summary>The unit's path state.</summary>
    [Saved(15, Hash = 19)]
    public PathFollower Movement { get; }

    /// <summary>The walk is under way: its state is not <see cref="MoveState.Idle"/>. Read without reaching into the walk.</summary>
    internal bool Walks => WalksHeld;

    /// <summary>The walk waits for a path or follows one, as <see cref="PathFollower.IsMoving"/>; read likewise.</summary>
    internal bool WalkMoving => WalkMovingHeld;

    /// <summary>One run-time weapon per weapon-carrying turret slot.</summary>
    [Saved(16)]
    public IReadOnlyList<WeaponState> Weapons => guns;

    /// <summary>The load on board.</summary>
    [Hashed(6)]
    public UnitCargo Cargo => parts.Cargo;

    /// <summary>A miner's digging.</summary>
    [Hashed(7)]
    public UnitMining Mining => parts.Mining;

    /// <summary>A builder's or repair unit's work place and road work.</summary>
    [Hashed(8)]
    public UnitWork Work => parts.Work;

    /// <summary>A transport's automatic hauling.</summary>
    [Hashed(9)]
    public UnitHauling Hauling => parts.Hauling;

    /// <summary>The items in the turret and hull slots.</summary>
    [Hashed(10)]
    public UnitItems Items => parts.Items;

    /// <summary>Stun, slowing and blindness.</summary>
    [Hashed(2)]
    public UnitConditions Conditions => parts.Conditions;

    /// <summary>A wildlife creature's kind and behaviour.</summary>
    [Hashed(11, When = nameof(IsWild))]
    public UnitCreature Wild => parts.Wild;

    /// <summary>A sized slime's body and shield.</summary>
    [Hashed(12, When = nameof(IsWild))]
    public UnitSlime Slime => parts.Slime;

    /// <summary>A creature's healing and regeneration.</summary>
    [Hashed(13, When = nameof(IsWild))]
    public UnitHealing Healing => parts.Healing;

    /// <summary>Repair trips, assisting and giving up.</summary>
    [Hashed(16)]
    [Hashed(18, Part = "Trip")]
    public UnitRepair Repair => parts.Repair;

    /// <summary>A digging creature's burrowing.</summary>
    [Hashed(17)]
    public UnitBurrow Burrowing => parts.Burrowing;

    /// <summary>A wildlife creature: only a creature's nature, body and healing are hashed.</summary>
    private bool IsWild => CreatureKind != null;

    /// <summary>The parts in the order a saved unit reads them back; the weapons, which a slime's eyes choose, come after them all.</summary>
    internal ReadOnlySpan<IUnitPart> Parts => parts.All;

    /// <summary>Tick of the last damage taken.</summary>
    [Saved(39, Hash = 15)]
    public int LastHitTick = -1000;

    /// <summary>The owner's upgrade levels; none for neutral and wildlife units.</summary>
    public PlayerUpgrades? OwnerUpgrades;

    /// <inheritdoc />
    public override EntityKind Kind => EntityKind.Unit;

    /// <summary>The order queue, first the current order.</summary>
    public IReadOnlyList<Order> OrderQueue => Orders;

    /// <summary>The template's unit values.</summary>
    public UnitStats Stats => StatsOf(Template);

    /// <summary>The weapons, as <see cref="Weapons"/> lists them.</summary>
    [Hashed(20)]
    internal ReadOnlySpan<WeaponState> Guns => guns;

    /// <summary>The first of <see cref="Weapons"/>, none without weapons.</summary>
    internal WeaponState? FirstGun => firstGun;

    /// <summary>Carries more than one weapon.</summary>
    internal bool HasSeveralGuns => SeveralGunsHeld;

    /// <summary>Carries at least one weapon.</summary>
    public bool IsArmed => ArmedHeld;

    /// <summary>Carries a construction tool.</summary>
    public bool CanBuild => Template.ToolOf(ToolKind.Construct) != null;

    /// <summary>Carries a mining tool.</summary>
    public bool CanMine => Template.ToolOf(ToolKind.Mine) != null;

    /// <summary>Carries a repair tool.</summary>
    public bool CanRepair => Template.ToolOf(ToolKind.Repair) != null;

    /// <summary>Carries a haul tool.</summary>
    public bool CanHaul => Template.ToolOf(ToolKind.Haul) != null;

    /// <summary>Has shield points left and is not destroyed.</summary>
    public bool IsShielded => ShieldLeft > 0 && !IsDestroyed;

    /// <summary>Travelling underground, out of reach.</summary>
    public bool IsUnderground => Burrow == BurrowPhase.Underground;

    /// <summary>Stunned and not destroyed.</summary>
    public bool IsStunned => StunTicks > 0 && !IsDestroyed;

    /// <summary>Slowed and not destroyed.</summary>
    public bool IsSlowed => SlowTicks > 0 && !IsDestroyed;

    /// <summary>Blinded and not destroyed.</summary>
    public bool IsBlinded => BlindTicks > 0 && !IsDestroyed;

    /// <summary>How many targets one firing may cover: more for a three-eyed slime.</summary>
    public int TargetsAtOnce => EyeCount == 3 ? SlimeSizes.ThreeEyeTargets(Slime.Size) : 1;

    /// <summary>Damage percent of each shot; a three-eyed slime's shots are halved.</summary>
    public int ShotDamagePercent => EyeCount == 3 ? SlimeDamagePercent * ThreeEyeDamagePercent / 100 : SlimeDamagePercent;

    /// <summary>Degrees the unit turns per tick, quicker with a turning item.</summary>
    public int TurnDegreesPerTick => turnHeld;

    /// <summary>Sight radius, with the hull item's sight bonus.</summary>
    public int SightSubunits => SightHeld;

    /// <summary>A hull item protects it from hazard damage.</summary>
    public bool IgnoresHazardDamage => HullItem != null && HullItem.TerrainProof >= 1;

    /// <summary>A hull item lets it see through hazards.</summary>
    public bool IgnoresHazardSight => SeesThroughHazardsHeld;

    /// <summary>Population slots the unit takes, its template's.</summary>
    public int PopulationSlots => PopulationSlotsHeld;

    /// <summary>Speed percent left to a damaged machine, never below 75; creatures are not slowed by damage.</summary>
    public int DamageSpeedPercent
    {
        get
        {
            if (CreatureKind != null || MaxHealth <= 0)
                return 100;
            return (int)Math.Max(MinDamagedSpeedPercent, Health * 100L / MaxHealth);
        }
    }

    /// <summary>Speed percent left under a load: a full load takes 40 %.</summary>
    public int CargoSpeedPercent
    {
        get
        {
            if (CargoCarried <= 0)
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
            return 100 - Math.Min(Cargo.Carried, capacity) * FullCargoSlowPercent / capacity;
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
            // Most of an army on the march is whole, unslowed, unloaded and unsized, with neither a speed upgrade
            // nor a hull item: every step below is then 100 %, which leaves the speed as it is while it fits the
            // multiplying, so the steps are skipped.
            if (plainSpeedHeld != 0 && SlimeSpeedPercent == 100 && SlowTicks <= 0 && CargoCarried <= 0 &&
                Health == MaxHealth && (OwnerUpgrades?.UnitSpeed ?? 0) == 0)
            {
                return plainSpeedHeld;
            }

            int speed = Stats.SpeedSubunitsPerTick;
            speed = speed * SlimeSpeedPercent / 100;
            speed = speed * (IsSlowed ? 100 - Conditions.SlowPercent : 100) / 100;
            speed = speed * DamageSpeedPercent / 100;
            speed = speed * CargoSpeedPercent / 100;
            speed = speed * (100 + (OwnerUpgrades?.UnitSpeed ?? 0)) / 100;
            speed = speed * (100 + (HullItem?.SpeedPercent ?? 0)) / 100;
            return Math.Max(1, speed);
        }
    }

    /// <summary>The pathfinder layer: the movement class.</summary>
    public int MovementLayer => (int)MovementClassHeld;

    /// <summary>How the unit moves: on the ground, hovering or in the air.</summary>
    internal MovementClass MovementClass => MovementClassHeld;

    /// <summary>Radius for separation and hits.</summary>
    public int CollisionRadius => CollisionRadiusHeld;

    /// <summary>Sight radius for fog of war.</summary>
    public int SightRadius => SightSubunits;

    /// <summary>Either item slot is filled.</summary>
    public bool HasItem => Items.TurretItem != null || Items.HullItem != null;

    /// <summary>The turret item if any, else the hull item.</summary>
    public ItemDef? Item => Items.TurretItem ?? Items.HullItem;

    /// <summary>The instance number belonging to <see cref="Item"/>.</summary>
    public int ItemInstance => Items.TurretItem != null ? Items.TurretItemInstance : Items.HullItem != null ? Items.HullItemInstance : 0;

    /// <summary>The item in a slot: the turret slot for 0, the hull slot for any other value.</summary>
    public ItemDef? ItemIn(ItemSlot slot) => slot != ItemSlot.Turret ? Items.HullItem : Items.TurretItem;

    /// <summary>The instance number in a slot: the turret slot for 0, the hull slot for any other value.</summary>
    public int InstanceIn(ItemSlot slot) => slot != ItemSlot.Turret ? Items.HullItemInstance : Items.TurretItemInstance;

    /// <summary>Health raised by the hull item's maximum-health bonus.</summary>
    public int WithItemHealth(int health)
    {
        int bonus = Items.HullItem?.MaxHealthPercent ?? 0;
        return bonus > 0 ? ClampToInt(health * (100L + bonus) / 100) : health;
    }

    /// <summary>A new array with one weapon state per weapon-carrying turret slot of the template, in slot order.</summary>
    public static WeaponState[] WeaponsOf(UnitTemplateDef template)
    {
        // Counted first and filled by index: the array is the unit's own, and nothing else is made beside the
        // weapons, so they lie next to the unit.
        IReadOnlyList<TurretSlot> slots = template.Turrets;
        int armed = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].Weapon != null)
                armed++;
        }

        var weapons = armed == 0 ? [] : new WeaponState[armed];
        int at = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            TurretSlot slot = slots[i];
            if (slot.Weapon != null)
                weapons[at++] = new WeaponState(slot.Weapon, slot);
        }

        return weapons;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Template))]
    private void SetTemplate(UnitTemplateDef template)
    {
        Template = template;
        CollisionRadiusHeld = StatsOf(template).CollisionRadius;
        MovementClassHeld = StatsOf(template).MovementClass;
        PopulationSlotsHeld = StatsOf(template).PopulationSlots;
        MirrorItems();
    }

    // The array is the list too: a list object of its own would take two more objects beside every unit.
    private void SetGuns(WeaponState[] fresh)
    {
        guns = fresh;
        firstGun = guns.Length > 0 ? guns[0] : null;
        ArmedHeld = guns.Length > 0;
        SeveralGunsHeld = guns.Length > 1;
        RoleLists?.NoteChanged();
    }

    /// <summary>An item slot was filled or emptied: the sight follows the hull item; the lists learn of it.</summary>
    internal void OnItemsChanged()
    {
        MirrorItems();
        RoleLists?.NoteChanged();
    }

    private void MirrorItems()
    {
        ItemDef? hull = HullItem;
        SightHeld = Stats.SightSubunits + (hull?.SightSubunits ?? 0);
        SeesThroughHazardsHeld = hull != null && hull.TerrainProof >= 2;
        int turn = Stats.TurnDegreesPerTick;
        int bonus = hull?.TurnPercent ?? 0;
        turnHeld = bonus > 0 ? Math.Max(1, turn * (100 + bonus) / 100) : turn;
        int speed = Stats.SpeedSubunitsPerTick;
        plainSpeedHeld = (hull?.SpeedPercent ?? 0) == 0 && speed <= int.MaxValue / 100 ? Math.Max(1, speed) : 0;
    }

    /// <summary>Slows the unit: the stronger slowing and the longer duration win.</summary>
    public void Slow(int ticks, int percent)
    {
        if (ticks > 0 && percent > 0 && !IsDestroyed)
            Conditions.Slow(ticks, percent);
    }

    /// <summary>Stuns the unit; refused while it is already stunned or immune. A stun never stacks or extends.</summary>
    public bool Stun(int ticks)
    {
        return ticks > 0 && !IsDestroyed && Conditions.Stun(ticks);
    }

    /// <summary>Gives a slime its size: health (fully healed), damage and speed follow from it.</summary>
    public void ApplySize(int size, int strengthPercent = 100, int healthPercent = 100)
    {
        Slime.Size = IntMath.Clamp(size, SlimeSizes.Tiny, SlimeSizes.VeryLarge);
        Slime.StrengthPercent = Math.Max(1, strengthPercent);
        Slime.HealthPercent = Math.Max(1, healthPercent);
        long scaled = (long)Stats.MaxHealth * SlimeSizes.HealthPercent(Slime.Size) * Slime.StrengthPercent / 10000;
        int health = ClampToInt(Math.Max(1, Slime.HealthPercent * scaled / 100));
        MaxHealth = health;
        Health = health;
        Slime.DamagePercent = SlimeSizes.DamagePercent(Slime.Size) * Slime.StrengthPercent / 100;
        Slime.SpeedPercent = SlimeSizes.SpeedPercent(Slime.Size);
    }

    /// <summary>
    /// Gives a slime its eyes: one eye fights only at close range, two only at range straight ahead, three at
    /// range all round. A slime without weapons of the chosen reach keeps the weapons it had.
    /// </summary>
    public void ApplyEyes(int eyes)
    {
        Wild.Eyes = IntMath.Clamp(eyes, 1, 3);
        bool wantLong = Wild.Eyes >= 2;
        var chosen = new List<WeaponState>();
        foreach (TurretSlot source in Template.Turrets)
        {
            WeaponDef? weapon = source.Weapon;
            if (weapon == null)
                continue;
            bool isLong = weapon.RangeSubunits > ShortWeaponRange;
            if (isLong != wantLong)
                continue;
            int half = isLong && Wild.Eyes == 2 ? TwoEyeHalfArc : 180;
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
            SetGuns([.. chosen]);
    }

    /// <summary>Fits an item into its slot; the change of maximum health is added to the current health.</summary>
    public void TakeItem(ItemDef item, int instance)
    {
        int oldMax = MaxHealth;
        Items.Put(item, instance, 0);
        MaxHealth = WithItemHealth(Stats.MaxHealth);
        Health = ClampToInt(Math.Max(1, (long)Health + MaxHealth - oldMax));
    }

    /// <summary>Empties a slot (the turret slot for 0, the hull slot otherwise); health stays within the new maximum.</summary>
    public void LoseItem(ItemSlot slot)
    {
        Items.Empty(slot);
        MaxHealth = WithItemHealth(Stats.MaxHealth);
        Health = Math.Max(1, Math.Min(Health, MaxHealth));
    }

    /// <summary>Puts a saved item back into its slot without touching health; none does nothing.</summary>
    public void RestoreItem(ItemDef? item, int instance, int repairMilli)
    {
        if (item != null)
            Items.Put(item, instance, repairMilli);
    }

    /// <summary>
    /// Rebuilds the unit to another design: the health ratio stays, the weapons start fresh, the path is dropped
    /// and the orders stay.
    /// </summary>
    public void Refit(UnitTemplateDef design, int family, int version)
    {
        UnitStats stats = StatsOf(design);
        long old = Math.Max(1, MaxHealth);
        SetTemplate(design);
        // Another hull may be larger or smaller.
        NoteMoved();
        MaxHealth = WithItemHealth(stats.MaxHealth);
        Health = ClampToInt(Math.Max(1, (long)Health * MaxHealth / old));
        SetGuns(WeaponsOf(design));
        DesignFamily = family;
        DesignVersion = version;
        Movement.Reset();
    }

    internal static void AddOrders(ref StateHasher hasher, OrderList orders)
    {
        hasher.Add(orders.Count);
        foreach (Order order in orders)
            order.AddToHash(ref hasher);
    }

    // A walk of this unit started from standing: the walk step's list of walkers is told.
    void IWalkWatcher.WalkStarted() => RoleLists?.NoteWalking(this);

    // The walk's state was set: what the unit holds of it follows.
    void IWalkWatcher.WalkStateSet(MoveState state)
    {
        WalksHeld = state != MoveState.Idle;
        WalkMovingHeld = state is MoveState.WaitingForPath or MoveState.Moving;
    }

    /// <summary>Stops the walk and forgets its path, if it walks at all: a standing unit's walk is left unread.</summary>
    internal void HaltWalk()
    {
        if (WalksHeld)
            Movement.Reset();
    }

    private static UnitStats StatsOf(UnitTemplateDef template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Stats ?? throw new ArgumentException("Template '" + template.Id + "' has no unit stats.", nameof(template));
    }

    private static int ClampToInt(long value) =>
        value < int.MinValue ? int.MinValue : value > int.MaxValue ? int.MaxValue : (int)value;
}
