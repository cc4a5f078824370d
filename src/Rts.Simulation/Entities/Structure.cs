using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Entities;

/// <summary>
/// A player's building on a footprint of tiles: a construction site until its work is done, then a factory,
/// lab, store, tower, wall or whatever its definition makes it. What its construction, stores, upgrades, rocket,
/// refits and power keep is held in parts, each of which hashes and saves its own fields; the structure's hash takes
/// them in the places declared on them here.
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
        Upgrades = new StructureUpgradeState(this);
        if (complete)
            Building.BuildWorkDone = def.BuildWork;
        else
            Health = 1;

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

    /// <summary>The structure's one weapon state, with no turret slot; none without a gun.</summary>
    [Saved(11, Hash = 3)]
    public WeaponState? Weapon => weapon;

    /// <summary><see cref="Weapon"/> as a list, the shape combat reads for units and structures alike.</summary>
    public IReadOnlyList<WeaponState> Weapons => weapons;

    /// <summary>Special ammunition loaded into a tower; none for the standard rounds.</summary>
    [Saved(12, Restored = false)]
    public AmmoDef? Ammo { get; private set; }

    /// <summary>Construction work and taking apart.</summary>
    [Hashed(0)]
    [Hashed(10, Part = "TakingApart")]
    public StructureBuilding Building { get; } = new();

    /// <summary>A mine's extraction and the mineral and gold stored here.</summary>
    [Hashed(2)]
    public StructureStores Stores { get; } = new();

    /// <summary>The upgrades installed and the one being worked on.</summary>
    [Hashed(6)]
    public StructureUpgradeState Upgrades { get; }

    /// <summary>A launch pad's rocket and its cargo.</summary>
    [Hashed(7, Part = "Launches")]
    [Hashed(11)]
    public StructureRocket Rocket { get; } = new();

    /// <summary>A change of ammunition or turret under way.</summary>
    [Hashed(9)]
    public StructureRefit Refit { get; } = new();

    /// <summary>The energy received and a power plant's pumps.</summary>
    public StructurePower Power { get; } = new();

    // The size, hashed after the construction; and the ammunition, hashed as its id, empty for the standard rounds.
    [Hashed(1)]
    private TowerSize Size => Def.Size;

    [Hashed(8)]
    private string AmmoId => Ammo?.Id ?? string.Empty;

    /// <summary>The unit production queue of a factory; none for other structures.</summary>
    [Hashed(4)]
    public ProductionQueue? Production { get; }

    /// <summary>The research slot of a lab; none for other structures.</summary>
    [Hashed(5)]
    public ResearchSlot? Research { get; }

    /// <inheritdoc />
    public override EntityKind Kind => EntityKind.Structure;

    /// <summary>All construction work is done.</summary>
    public bool IsComplete => Building.BuildWorkDone >= Def.BuildWork;

    /// <summary>A factory, lab or mine: these slow down on short power instead of switching off.</summary>
    public bool IsProducer => Def.Kind is StructureKind.Factory or StructureKind.ResearchLab or StructureKind.Mine;

    /// <summary>
    /// Running as far as energy goes: always for a structure using no energy and for producers; other consumers
    /// switch off below 90 % power.
    /// </summary>
    public bool IsPowered => Def.EnergyUse <= 0 || IsProducer || Power.PowerPercent >= EconomyRules.SwitchOffBelowPercent;

    /// <summary>A finished, standing defence below a quarter of its health.</summary>
    public bool IsCrippled => Def.Kind == StructureKind.Defense && IsComplete && !IsDestroyed
        && Health * 100L < MaxHealth * (long)CrippledBelowPercent;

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
        Refit.AmmoChangeLeft = 0;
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

    private void SetWeapon(WeaponState? state)
    {
        weapon = state;
        weapons = state == null ? NoWeapons : new[] { state };
    }

    // The definition is saved as its base structure's id with the size and turret it was made with; a load makes the
    // definition again before the structure.
    partial void Captured(StructureSave saved)
    {
        saved.Def = Def.BaseStructure.Id;
        saved.Size = Def.Size;
        saved.Turret = Def.TurretWeapon?.Id;
        saved.TurretTool = Def.TurretTool?.Id;
    }

    // The ammunition is loaded before the weapon's state is put back, as loading gives the tower a fresh weapon.
    partial void Restoring(StructureSave saved, Snapshots.Resolver resolver)
    {
        if (resolver.Data.Ammo.TryGet(saved.Ammo, out AmmoDef? ammo))
            LoadAmmo(resolver.Data, ammo);
    }

    private static StructureDef DefOf(StructureDef def) => def ?? throw new ArgumentNullException(nameof(def));
}
