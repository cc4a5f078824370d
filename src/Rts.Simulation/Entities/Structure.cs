using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Entities;

/// <summary>
/// A player's building on a footprint of tiles: a construction site until its work is done, then a factory,
/// lab, store, tower, wall or whatever its definition makes it.
/// </summary>
[SavedIn(typeof(StructureSave))]
public sealed partial class Structure : Entity, ISightSource
{
    /// <summary>A finished defence below this percent of its health is crippled and reloads at half speed.</summary>
    public const int CrippledBelowPercent = 25;

    private static readonly WeaponState[] NoWeapons = Array.Empty<WeaponState>();

    private WeaponState? weapon;
    private IReadOnlyList<WeaponState> weapons = NoWeapons;

    /// <summary>
    /// Places a structure of the definition with its footprint's lowest corner at origin: complete at full
    /// health, or as a construction site with 1 health and no work done.
    /// </summary>
    public Structure(StructureDef def, int owner, TileCoord origin, bool complete)
        : base(owner, FootprintCenter(origin, DefOf(def).Width, def.Depth), def.Health)
    {
        Def = def;
        Origin = origin;
        if (complete)
        {
            BuildWorkDone = def.BuildWork;
        }
        else
        {
            Health = 1;
            BuildWorkDone = 0;
        }

        if (def.WeaponRef != null)
            SetWeapon(new WeaponState(def.WeaponRef, null));
        if (def.ProductionWorkPerTick > 0)
            Production = new ProductionQueue();
        if (def.ResearchWorkPerTick > 0)
            Research = new ResearchSlot();
    }

    /// <summary>The definition, possibly a size or turret variant.</summary>
    // The definition is saved as the base structure's id and the height, turret or mine turret made of it.
    [Saved(0, Name = "Def", Record = typeof(string))]
    [Saved(1, Name = "Size", Record = typeof(TowerSize), Missing = TowerSize.Medium)]
    [Saved(2, Name = "Turret", Record = typeof(string))]
    [Saved(3, Name = "TurretTool", Record = typeof(string))]
    public StructureDef Def { get; private set; }

    /// <summary>Lowest corner tile of the footprint.</summary>
    [Saved(4, Restored = false)]
    public TileCoord Origin { get; }

    /// <summary>Construction work done.</summary>
    [Saved(5, Hash = 0, Group = "Building")]
    public int BuildWorkDone;

    /// <summary>Extraction progress of a mine toward the next whole unit, thousandths.</summary>
    [Saved(6, Hash = 0, Group = "Stores")]
    public int ExtractMilli;

    /// <summary>Mineral held by this structure, thousandths.</summary>
    [Saved(8, Hash = 1, Group = "Stores")]
    public long StoredMineralMilli;

    /// <summary>Gold held by this structure, thousandths.</summary>
    [Saved(9, Hash = 2, Group = "Stores")]
    public long StoredGoldMilli;

    /// <summary>Tick a transport last loaded here; −1 never.</summary>
    [Saved(10, Hash = 3, Group = "Stores", Missing = -1)]
    public int LastHauledTick = -1;

    /// <summary>The structure's one weapon state, with no turret slot; none without a gun.</summary>
    [Saved(11, Record = typeof(WeaponSave))]
    public WeaponState? Weapon => weapon;

    /// <summary><see cref="Weapon"/> as a list, the shape combat reads for units and structures alike.</summary>
    public IReadOnlyList<WeaponState> Weapons => weapons;

    /// <summary>Special ammunition loaded into a tower; none for the standard rounds.</summary>
    [Saved(12, Restored = false)]
    public AmmoDef? Ammo { get; private set; }

    /// <summary>Ticks left of an ammunition change.</summary>
    [Saved(13, Hash = 0, Group = "Tasks")]
    public int AmmoChangeLeft;

    /// <summary>Ticks left of a turret change.</summary>
    [Saved(14, Hash = 1, Group = "Tasks")]
    public int TurretChangeLeft;

    /// <summary>The unit production queue of a factory; none for other structures.</summary>
    [Saved(15, Name = "Production", Record = typeof(List<ProductionItemSave>), Optional = true)]
    [Saved(16, Name = "HasGatherPoint", Record = typeof(bool))]
    [Saved(17, Name = "GatherPoint", Record = typeof(WorldPos))]
    [Saved(18, Name = "WaitingFor", Record = typeof(string))]
    public ProductionQueue? Production { get; }

    /// <summary>The research slot of a lab; none for other structures.</summary>
    [Saved(19, Name = "ResearchTopic", Record = typeof(string))]
    [Saved(20, Name = "ResearchPaid", Record = typeof(bool))]
    [Saved(21, Name = "ResearchProgress", Record = typeof(int))]
    [Saved(22, Name = "ResearchStartedTick", Record = typeof(int), Missing = -1)]
    public ResearchSlot? Research { get; }

    /// <summary>The share of its energy demand the structure receives.</summary>
    [Saved(35)]
    public int PowerPercent = 100;

    /// <summary>For a power plant: oil pumps it can take.</summary>
    [Saved(36)]
    public int PumpSlots;

    /// <summary>For a power plant: oil pumps feeding it.</summary>
    [Saved(37)]
    public int PumpsFed;

    /// <summary>Upgrades installed on this structure, in the order installed.</summary>
    [Saved(23, Record = typeof(List<string>))]
    public readonly List<StructureUpgradeDef> Upgrades = new();

    /// <summary>A headquarters built again after the starting one was lost: no upgrade health or energy bonus.</summary>
    [Saved(7, Hash = 1, Group = "Building")]
    public bool Rebuilt;

    /// <summary>The upgrade being worked on.</summary>
    [Saved(24, Record = typeof(string))]
    public StructureUpgradeDef? Upgrading;

    /// <summary>Ticks of work done on that upgrade.</summary>
    [Saved(25, Hash = 0, Group = "Upgrading")]
    public int UpgradeProgress;

    /// <summary>Rockets launched from this pad.</summary>
    [Saved(26, Hash = 1, Group = "Upgrading")]
    public int Launches;

    /// <summary>Tick the structure was marked for taking apart; −1 when not marked.</summary>
    [Saved(27, Hash = 2, Group = "Tasks", Missing = -1)]
    public int DeconstructMarkedTick = -1;

    /// <summary>Deconstruction work done.</summary>
    [Saved(28, Hash = 3, Group = "Tasks")]
    public int DeconstructWork;

    /// <summary>A launch pad takes mineral as cargo.</summary>
    [Saved(29, Hash = 4, Group = "Tasks", Missing = true)]
    public bool LoadMineral;

    /// <summary>A launch pad takes gold as cargo.</summary>
    [Saved(30, Hash = 5, Group = "Tasks", Missing = true)]
    public bool LoadGold;

    /// <summary>Mineral on board the rocket, whole units.</summary>
    [Saved(31, Hash = 6, Group = "Tasks")]
    // Older files kept one cargo of one kind beside the two loads; the game writes none.
    [Saved(33, Name = "Cargo", Record = typeof(int))]
    [Saved(34, Name = "CargoLoaded", Record = typeof(int))]
    public int MineralLoaded;

    /// <summary>Gold on board the rocket, whole units.</summary>
    [Saved(32, Hash = 7, Group = "Tasks")]
    public int GoldLoaded;

    /// <inheritdoc />
    public override EntityKind Kind => EntityKind.Structure;

    /// <summary>All construction work is done.</summary>
    public bool IsComplete => BuildWorkDone >= Def.BuildWork;

    /// <summary>Whole units of mineral held.</summary>
    public int StoredMineral => (int)(StoredMineralMilli / EconomyRules.ResourceScale);

    /// <summary>Whole units of gold held.</summary>
    public int StoredGold => (int)(StoredGoldMilli / EconomyRules.ResourceScale);

    /// <summary>A factory, lab or mine: these slow down on short power instead of switching off.</summary>
    public bool IsProducer => Def.Kind is StructureKind.Factory or StructureKind.ResearchLab or StructureKind.Mine;

    /// <summary>
    /// Running as far as energy goes: always for a structure using no energy and for producers; other consumers
    /// switch off below 90 % power.
    /// </summary>
    public bool IsPowered => Def.EnergyUse <= 0 || IsProducer || PowerPercent >= EconomyRules.SwitchOffBelowPercent;

    /// <summary>A finished, standing defence below a quarter of its health.</summary>
    public bool IsCrippled => Def.Kind == StructureKind.Defense && IsComplete && !IsDestroyed
        && Health * 100L < MaxHealth * (long)CrippledBelowPercent;

    /// <summary>Marked for taking apart.</summary>
    public bool MarkedForDeconstruction => DeconstructMarkedTick >= 0;

    /// <summary>Mineral and gold on board the rocket.</summary>
    public int CargoLoaded => MineralLoaded + GoldLoaded;

    /// <summary>Sight radius for fog of war.</summary>
    public int SightRadius => Def.SightSubunits;

    /// <summary>The centre of a footprint of width × depth tiles from origin, in subunits.</summary>
    public static WorldPos FootprintCenter(TileCoord origin, int width, int depth) =>
        new(origin.X * 256 + width * 256 / 2, origin.Y * 256 + depth * 256 / 2);

    /// <summary>
    /// Puts another turret definition on the structure: the health fraction carries over to the thousandth, the
    /// special ammunition is dropped and the new gun starts fresh.
    /// </summary>
    public void ChangeTurret(StructureDef turreted, int maxHealth)
    {
        ArgumentNullException.ThrowIfNull(turreted);
        long ratio = Health * 1000L / Math.Max(1, MaxHealth);
        Def = turreted;
        // Another turret may stand on another footprint.
        NoteMoved();
        MaxHealth = Math.Max(1, maxHealth);
        Health = (int)Math.Max(1, ratio * MaxHealth / 1000);
        Ammo = null;
        AmmoChangeLeft = 0;
        SetWeapon(turreted.WeaponRef != null ? new WeaponState(turreted.WeaponRef, null) : null);
    }

    /// <summary>
    /// Loads special ammunition into the gun, or the standard rounds for none; ammunition the gun cannot take changes
    /// nothing.
    /// </summary>
    public void LoadAmmo(GameData data, AmmoDef? ammo)
    {
        WeaponDef? loaded = Def.WeaponWith(data, ammo);
        if (loaded == null)
            return;
        Ammo = ammo;
        SetWeapon(new WeaponState(loaded, null));
    }

    /// <inheritdoc />
    public override void AddToHash(ref StateHasher hasher)
    {
        base.AddToHash(ref hasher);
        AddBuildingToHash(ref hasher);
        hasher.Add((int)Def.Size);
        AddStoresToHash(ref hasher);
        weapon?.AddToHash(ref hasher);
        Production?.AddToHash(ref hasher);
        Research?.AddToHash(ref hasher);
        hasher.Add(Upgrades.Count);
        hasher.Add(Upgrading == null ? 0 : IndexOfUpgrade(Upgrading) + 1);
        AddUpgradingToHash(ref hasher);
        hasher.Add(Ammo?.Id ?? string.Empty);
        AddTasksToHash(ref hasher);
    }

    private int IndexOfUpgrade(StructureUpgradeDef upgrade)
    {
        var list = Def.Upgrades;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], upgrade))
                return i;
        }

        return -1;
    }

    private void SetWeapon(WeaponState? state)
    {
        weapon = state;
        weapons = state == null ? NoWeapons : new[] { state };
    }

    private static StructureDef DefOf(StructureDef def) => def ?? throw new ArgumentNullException(nameof(def));
}
