using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Entities;

/// <summary>
/// A player's building on a footprint of tiles: a construction site until its work is done, then a factory,
/// lab, store, tower, wall or whatever its definition makes it.
/// </summary>
public sealed class Structure : Entity, ISightSource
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
    public StructureDef Def { get; private set; }

    /// <summary>Lowest corner tile of the footprint.</summary>
    public TileCoord Origin { get; }

    /// <summary>Construction work done.</summary>
    public int BuildWorkDone;

    /// <summary>Extraction progress of a mine toward the next whole unit, thousandths.</summary>
    public int ExtractMilli;

    /// <summary>Mineral held by this structure, thousandths.</summary>
    public long StoredMineralMilli;

    /// <summary>Gold held by this structure, thousandths.</summary>
    public long StoredGoldMilli;

    /// <summary>Tick a transport last loaded here; −1 never.</summary>
    public int LastHauledTick = -1;

    /// <summary>The structure's one weapon state, with no turret slot; none without a gun.</summary>
    public WeaponState? Weapon => weapon;

    /// <summary><see cref="Weapon"/> as a list, the shape combat reads for units and structures alike.</summary>
    public IReadOnlyList<WeaponState> Weapons => weapons;

    /// <summary>Special ammunition loaded into a tower; none for the standard rounds.</summary>
    public AmmoDef? Ammo { get; private set; }

    /// <summary>Ticks left of an ammunition change.</summary>
    public int AmmoChangeLeft;

    /// <summary>Ticks left of a turret change.</summary>
    public int TurretChangeLeft;

    /// <summary>The unit production queue of a factory; none for other structures.</summary>
    public ProductionQueue? Production { get; }

    /// <summary>The research slot of a lab; none for other structures.</summary>
    public ResearchSlot? Research { get; }

    /// <summary>The share of its energy demand the structure receives.</summary>
    public int PowerPercent = 100;

    /// <summary>For a power plant: oil pumps it can take.</summary>
    public int PumpSlots;

    /// <summary>For a power plant: oil pumps feeding it.</summary>
    public int PumpsFed;

    /// <summary>Upgrades installed on this structure, in the order installed.</summary>
    public readonly List<StructureUpgradeDef> Upgrades = new();

    /// <summary>A headquarters built again after the starting one was lost: no upgrade health or energy bonus.</summary>
    public bool Rebuilt;

    /// <summary>The upgrade being worked on.</summary>
    public StructureUpgradeDef? Upgrading;

    /// <summary>Ticks of work done on that upgrade.</summary>
    public int UpgradeProgress;

    /// <summary>Rockets launched from this pad.</summary>
    public int Launches;

    /// <summary>Tick the structure was marked for taking apart; −1 when not marked.</summary>
    public int DeconstructMarkedTick = -1;

    /// <summary>Deconstruction work done.</summary>
    public int DeconstructWork;

    /// <summary>A launch pad takes mineral as cargo.</summary>
    public bool LoadMineral;

    /// <summary>A launch pad takes gold as cargo.</summary>
    public bool LoadGold;

    /// <summary>Mineral on board the rocket, whole units.</summary>
    public int MineralLoaded;

    /// <summary>Gold on board the rocket, whole units.</summary>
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
        hasher.Add(BuildWorkDone);
        hasher.Add(Rebuilt);
        hasher.Add((int)Def.Size);
        hasher.Add(ExtractMilli);
        hasher.Add(StoredMineralMilli);
        hasher.Add(StoredGoldMilli);
        hasher.Add(LastHauledTick);
        weapon?.AddToHash(ref hasher);
        Production?.AddToHash(ref hasher);
        Research?.AddToHash(ref hasher);
        hasher.Add(Upgrades.Count);
        hasher.Add(Upgrading == null ? 0 : IndexOfUpgrade(Upgrading) + 1);
        hasher.Add(UpgradeProgress);
        hasher.Add(Launches);
        hasher.Add(Ammo?.Id ?? string.Empty);
        hasher.Add(AmmoChangeLeft);
        hasher.Add(TurretChangeLeft);
        hasher.Add(DeconstructMarkedTick);
        hasher.Add(DeconstructWork);
        hasher.Add(LoadMineral);
        hasher.Add(LoadGold);
        hasher.Add(MineralLoaded);
        hasher.Add(GoldLoaded);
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
