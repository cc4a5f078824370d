using Rts.Simulation.Core;
using SimCore;
using SimCore.Data;

namespace Rts.Simulation.Data;

/// <summary>
/// A building type. Besides its loaded values it makes derived variants of itself on demand (towers and walls of other
/// heights, towers with another gun, mines carrying a turret, the gun loaded with special ammunition); variants keep the
/// base's id, are cached on the base and shared by every structure that uses them.
/// </summary>
public class StructureDef : RtsDefinition
{
    public StructureKind Kind = StructureKind.Headquarters;

    /// <summary>Footprint along X, tiles.</summary>
    public int Width = 1;

    /// <summary>Footprint along Y, tiles.</summary>
    public int Depth = 1;

    /// <summary>Hit points when complete.</summary>
    public int Health;

    public int Armor;

    /// <summary>Mineral price, whole units.</summary>
    public int Cost;

    /// <summary>Construction work to complete it.</summary>
    public int BuildWork;

    /// <summary>The tower's gun: a weapon id, or "weapon:ammo" for a loaded gun.</summary>
    public string? Weapon;

    /// <summary>Id of the scenery the structure must stand on (a mine on a vein).</summary>
    public string? RequiresScenery;

    public decimal SightTiles = 6;

    /// <summary>Energy produced (headquarters, oil pumps, solar panels).</summary>
    public int EnergyOutput;

    /// <summary>Mineral storage, whole units.</summary>
    public int StoreMineral;

    /// <summary>Gold storage, whole units.</summary>
    public int StoreGold;

    /// <summary>Oil pumps a power plant can take.</summary>
    public int OilSlots;

    /// <summary>Energy consumed while running.</summary>
    public int EnergyUse;

    /// <summary>Units a mine extracts per second.</summary>
    public decimal ExtractPerSecond;

    public decimal ProductionWorkPerSecond;
    public decimal ResearchWorkPerSecond;

    /// <summary>Most a player may own; 0 means no limit.</summary>
    public int MaxPerPlayer;

    /// <summary>Upgrades this structure can receive, in order.</summary>
    public List<StructureUpgradeDef> Upgrades = new();

    /// <summary>Built only as the result of another structure's upgrade, never by builders.</summary>
    public bool UpgradeOnly;

    /// <summary>Placed at the start of a mission only; builders may build it only to replace a lost headquarters.</summary>
    public bool StartOnly;

    /// <summary>Launch pad: time to fill a rocket, seconds.</summary>
    public decimal TradeSeconds;

    /// <summary>Launch pad: rocket capacity, whole units.</summary>
    public int TradeCargo;

    /// <summary>Launch pad: mineral the player keeps back from loading.</summary>
    public int TradeReserve;

    /// <summary>Name of the outer look the views give the building.</summary>
    public string? Exterior;

    public string? Model;

    /// <summary>Alternative model names for the views.</summary>
    public List<string> Models = new();

    /// <summary>A tower or wall that exists in this one height only.</summary>
    public TowerSize? OnlySize;

    private StructureDef? baseStructure;

    // Variants are made on first use and then shared by every structure, player and mission of the process. The one
    // catalog may serve simulations on several threads at once (tests and benchmarks do), so each definition guards
    // its caches; a request made twice, from anywhere, always gets the same object.
    private Lock variantLock = new();
    private Dictionary<TowerSize, StructureDef> sizeVariants = new();
    private Dictionary<(WeaponDef Weapon, TowerSize Size), StructureDef> turretVariants = new();
    private Dictionary<Definition, StructureDef> mineVariants = new(ReferenceEqualityComparer.Instance);
    private Dictionary<AmmoDef, WeaponDef> loadedWeapons = new(ReferenceEqualityComparer.Instance);

    /// <summary>Production work per tick; a structure gets a production queue when it is above 0.</summary>
    public int ProductionWorkPerTick { get; private set; }

    /// <summary>Research work per tick; a structure gets a research slot when it is above 0.</summary>
    public int ResearchWorkPerTick { get; private set; }

    /// <summary>Thousandths of production work per tick, what the economy adds.</summary>
    public int ProductionMilliPerTick { get; private set; }

    public int ResearchMilliPerTick { get; private set; }

    /// <summary>Thousandths of a unit a mine extracts per tick.</summary>
    public int ExtractMilliPerTick { get; private set; }

    /// <summary>Sight radius, subunits; always at least half a tile beyond the reach of the gun.</summary>
    public int SightSubunits { get; private set; }

    public int TradeTicks { get; private set; }

    /// <summary>The gun as this definition fires it (scaled for its height); null without one.</summary>
    public WeaponDef? WeaponRef { get; private set; }

    public SceneryDef? RequiredSceneryRef { get; private set; }

    /// <summary>Height of this definition; every loaded definition is medium.</summary>
    public TowerSize Size { get; private set; } = TowerSize.Medium;

    /// <summary>The loaded definition a variant was made from; a loaded definition is its own base.</summary>
    public StructureDef BaseStructure => baseStructure ?? this;

    /// <summary>The tool of a mine-turret variant, else null.</summary>
    public ToolDef? TurretTool { get; private set; }

    /// <summary>The gun of a tower or mine turret variant, else null.</summary>
    public WeaponDef? TurretWeapon { get; private set; }

    /// <summary>The range of the structure's gun, subunits; 0 without one.</summary>
    public int RangeSubunits => WeaponRef?.RangeSubunits ?? 0;

    /// <summary>Towers and walls come in three heights.</summary>
    public bool HasSizes => Kind is StructureKind.Defense or StructureKind.Wall;

    public bool TakesMineTurret => Kind == StructureKind.Mine;

    /// <summary>What a tower height does to health, build work, cost, range and sight, and reload time.</summary>
    public static HeightEffects SizeEffects(TowerSize size) => size switch
    {
        TowerSize.Short => new HeightEffects(130, 75, 100, 90, 100),
        TowerSize.Tall => new HeightEffects(75, 140, 140, 130, 115),
        _ => new HeightEffects(100, 100, 100, 100, 100),
    };

    /// <summary>What a wall height does; walls keep range, sight and reload.</summary>
    public static HeightEffects WallSizeEffects(TowerSize size) => size switch
    {
        TowerSize.Short => new HeightEffects(60, 60, 60, 100, 100),
        TowerSize.Tall => new HeightEffects(160, 150, 150, 100, 100),
        _ => new HeightEffects(100, 100, 100, 100, 100),
    };

    /// <summary>Whole work units per tick from a rate per second: 0 for none, else at least 1.</summary>
    public static int PerTick(decimal perSecond) =>
        perSecond <= 0 ? 0 : Math.Max(1, IntMath.RoundToInt(perSecond / SimConstants.TicksPerSecond));

    /// <summary>Thousandths of a work unit per tick from a rate per second: 0 for none, else at least 1.</summary>
    public static int MilliPerTick(decimal perSecond) =>
        perSecond <= 0 ? 0 : Math.Max(1, IntMath.RoundToInt(perSecond * 1000 / SimConstants.TicksPerSecond));

    /// <summary>With a gun, the larger of the sight and the gun's range plus half a tile; without one, the sight.</summary>
    public static int SightReaching(int sight, WeaponDef? weapon) =>
        weapon == null ? sight : Math.Max(sight, weapon.RangeSubunits + (SimConstants.SubunitsPerTile / 2));

    /// <summary>The tower model for a gun, by its family; null for a gun of no known family.</summary>
    public static string? TowerModel(WeaponDef? weapon)
    {
        if (weapon == null)
            return null;
        return weapon.Family switch
        {
            WeaponFamily.MachineGun or WeaponFamily.Rotary => weapon.Volley switch
            {
                < 2 => "gunTower",
                2 => "gun2Tower",
                3 => "gun3Tower",
                _ => "gun4Tower",
            },
            WeaponFamily.Cannon or WeaponFamily.Artillery => "cannonTower",
            WeaponFamily.Rocket => "rocketTower",
            WeaponFamily.Flamer => "flameTower",
            WeaponFamily.Mortar => "mortarTower",
            _ => null,
        };
    }

    /// <summary>The definition of a tower or wall of that height; other kinds, and medium, are the base itself.</summary>
    public StructureDef ForSize(TowerSize size)
    {
        StructureDef root = BaseStructure;
        if (TurretWeapon != null)
            return root.ForTurret(TurretWeapon, size);
        if (TurretTool != null)
            return this;
        if (root.OnlySize is TowerSize only)
            size = only;
        if (size == TowerSize.Medium || !root.HasSizes)
            return root;

        lock (root.variantLock)
        {
            if (!root.sizeVariants.TryGetValue(size, out StructureDef? variant))
            {
                variant = root.MakeSizeVariant(size);
                root.sizeVariants.Add(size, variant);
            }

            return variant;
        }
    }

    /// <summary>
    /// The definition of a tower carrying that gun at that height, or of a mine carrying it. The base's own gun, no gun,
    /// or a kind without turrets give the plain definition of that height.
    /// </summary>
    public StructureDef ForTurret(WeaponDef? weapon, TowerSize size)
    {
        StructureDef root = BaseStructure;
        if (root.Kind == StructureKind.Mine)
            return root.ForMineTurret(weapon, null);
        if (weapon == null || !root.HasSizes || root.WeaponRef == null || ReferenceEquals(weapon, root.WeaponRef))
            return root.ForSize(size);

        // A flame tower is always short, even on a base that is otherwise built in one other height only.
        TowerSize height = root.OnlySize ?? size;
        if (weapon.Family == WeaponFamily.Flamer)
            height = TowerSize.Short;

        lock (root.variantLock)
        {
            if (!root.turretVariants.TryGetValue((weapon, height), out StructureDef? variant))
            {
                variant = root.MakeTurretVariant(weapon, height);
                root.turretVariants.Add((weapon, height), variant);
            }

            return variant;
        }
    }

    /// <summary>The definition of a mine carrying a weapon turret or, without a weapon, a tool turret.</summary>
    public StructureDef ForMineTurret(WeaponDef? weapon, ToolDef? tool)
    {
        StructureDef root = BaseStructure;
        Definition? part = (Definition?)weapon ?? tool;
        if (part == null || root.Kind != StructureKind.Mine)
            return root;

        lock (root.variantLock)
        {
            if (!root.mineVariants.TryGetValue(part, out StructureDef? variant))
            {
                variant = root.MakeMineVariant(weapon, weapon == null ? tool : null, part);
                root.mineVariants.Add(part, variant);
            }

            return variant;
        }
    }

    /// <summary>
    /// This definition's gun loaded with special ammunition and scaled for its height; the gun as it is without
    /// ammunition; null when the gun cannot load it.
    /// </summary>
    public WeaponDef? WeaponWith(GameData data, AmmoDef? ammo)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (WeaponRef == null || ammo == null)
            return WeaponRef;

        lock (variantLock)
        {
            if (loadedWeapons.TryGetValue(ammo, out WeaponDef? cached))
                return cached;
            if (!data.TryGetWeapon(WeaponRef.BaseWeapon.Id + ":" + ammo.Id, out WeaponDef? loaded))
                return null;
            if (Size != TowerSize.Medium)
            {
                HeightEffects effects = SizeEffects(Size);
                loaded = loaded.Scaled(effects.RangePercent, effects.ReloadPercent);
            }

            loadedWeapons.Add(ammo, loaded);
            return loaded;
        }
    }

    protected override void Validate(List<string> errors)
    {
        Require(Width is >= 1 and <= 8 && Depth is >= 1 and <= 8, "width and depth must be between 1 and 8.", errors);
        Require(Health > 0, "health must be positive.", errors);
        Require(Armor >= 0, "armor cannot be negative.", errors);
        Require(Cost >= 0, "cost cannot be negative.", errors);
        Require(BuildWork > 0, "buildWork must be positive.", errors);
        Require(string.IsNullOrEmpty(RequiresScenery) || (Width == 1 && Depth == 1),
            "structures built on a scenery must be 1x1.", errors);
        Require(SightTiles > 0 && SightTiles <= 20, "sightTiles must be between 0 and 20.", errors);
        Require(StoreMineral >= 0 && StoreGold >= 0, "storeMineral and storeGold cannot be negative.", errors);
        Require(EnergyOutput >= 0 && OilSlots >= 0 && EnergyUse >= 0 && ExtractPerSecond >= 0 && ProductionWorkPerSecond >= 0
                && ResearchWorkPerSecond >= 0 && MaxPerPlayer >= 0,
            "economy values cannot be negative.", errors);
        if (Kind == StructureKind.Factory)
            Require(ProductionWorkPerSecond > 0, "factories need productionWorkPerSecond.", errors);
        if (Kind == StructureKind.ResearchLab)
            Require(ResearchWorkPerSecond > 0, "research facilities need researchWorkPerSecond.", errors);
        if (Kind is StructureKind.OilPump or StructureKind.SolarPanel)
            Require(EnergyOutput > 0, "pumps and solar panels need energyOutput.", errors);
        if (Kind == StructureKind.PowerPlant)
            Require(OilSlots > 0, "power plants need oilSlots.", errors);
        if (Kind == StructureKind.Mine)
        {
            Require(ExtractPerSecond > 0, "mines need extractPerSecond.", errors);
            Require(!string.IsNullOrEmpty(RequiresScenery), "mines must be built on a vein (requiresScenery).", errors);
        }

        if (Kind == StructureKind.LaunchPad)
        {
            Require(TradeSeconds > 0 && TradeCargo > 0 && TradeReserve >= 0,
                "launch pads need tradeSeconds and tradeCargo (and tradeReserve >= 0).", errors);
        }

        Require(Upgrades != null, "upgrades must be a list (or left out).", errors);
        foreach (StructureUpgradeDef? upgrade in Upgrades ?? [])
        {
            if (upgrade == null)
                Require(false, "upgrades cannot contain null.", errors);
            else
                upgrade.Validate(this, errors);
        }

        // The views walk this list; a null in the file would only fail there, mid-match.
        Require(DataChecks.IsNameList(Models), "models must be a list of names (or left out).", errors);
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        baseStructure = this;
        lock (variantLock)
        {
            sizeVariants.Clear();
            turretVariants.Clear();
            mineVariants.Clear();
            loadedWeapons.Clear();
        }

        WeaponRef = null;
        if (!string.IsNullOrEmpty(Weapon))
        {
            if (data.TryGetWeapon(Weapon, out WeaponDef? weapon))
                WeaponRef = weapon;
            else
                Require(false, "'weapon' refers to unknown weapon (or ammunition that doesn't fit) '" + Weapon + "'.", errors);
        }

        RequiredSceneryRef = ResolveRef(data.Scenery, RequiresScenery, "requiresScenery", false, errors);
        SightSubunits = SightReaching(SimConstants.TilesToSubunits(SightTiles), WeaponRef);
        ProductionWorkPerTick = PerTick(ProductionWorkPerSecond);
        ResearchWorkPerTick = PerTick(ResearchWorkPerSecond);
        ProductionMilliPerTick = MilliPerTick(ProductionWorkPerSecond);
        ResearchMilliPerTick = MilliPerTick(ResearchWorkPerSecond);
        ExtractMilliPerTick = ExtractPerSecond <= 0 ? 0 : IntMath.RoundToInt(ExtractPerSecond * 1000 / SimConstants.TicksPerSecond);
        TradeTicks = TradeSeconds > 0 ? SimConstants.SecondsToTicks(TradeSeconds) : 0;

        foreach (StructureUpgradeDef? upgrade in Upgrades ?? [])
            upgrade?.Resolve(this, data, errors);
    }

    private StructureDef MakeSizeVariant(TowerSize size)
    {
        HeightEffects effects = Kind == StructureKind.Wall ? WallSizeEffects(size) : SizeEffects(size);
        StructureDef variant = CopyAsVariant();
        variant.Size = size;
        variant.Name = Name + " (" + HeightName(size) + ")";
        variant.Health = Math.Max(1, Percent(effects.HealthPercent, Health));
        variant.BuildWork = Math.Max(1, Percent(effects.BuildWorkPercent, BuildWork));
        variant.Cost = Percent(effects.CostPercent, Cost);
        variant.SightTiles = SightTiles * effects.RangePercent / 100;
        variant.WeaponRef = WeaponRef?.Scaled(effects.RangePercent, effects.ReloadPercent);
        variant.SightSubunits = SightReaching(SimConstants.TilesToSubunits(variant.SightTiles), variant.WeaponRef);
        return variant;
    }

    // Another gun on this tower: a bigger gun makes a sturdier tower, and a dearer one costs more and takes longer.
    private StructureDef MakeTurretVariant(WeaponDef weapon, TowerSize height)
    {
        HeightEffects effects = SizeEffects(height);
        long extra = Math.Max(0L, (long)weapon.Cost - WeaponRef!.Cost);
        StructureDef variant = CopyAsVariant();
        variant.Size = height;
        variant.TurretWeapon = weapon;
        variant.Weapon = weapon.Id;
        variant.Model = TowerModel(weapon) ?? Model;
        variant.Name = height == TowerSize.Medium
            ? Name + " (" + weapon.Name + ")"
            : Name + " (" + weapon.Name + ", " + HeightName(height) + ")";
        long gunHealth = (long)Health * (100 + (20 * (int)weapon.Size)) / 100;
        variant.Health = Math.Max(1, Percent(effects.HealthPercent, gunHealth));
        variant.BuildWork = Math.Max(1, Percent(effects.BuildWorkPercent, BuildWork + (4 * extra)));
        variant.Cost = Percent(effects.CostPercent, Cost + (8 * extra / 5));
        variant.SightTiles = SightTiles * effects.RangePercent / 100;
        variant.WeaponRef = height == TowerSize.Medium ? weapon : weapon.Scaled(effects.RangePercent, effects.ReloadPercent);
        variant.SightSubunits = SightReaching(SimConstants.TilesToSubunits(variant.SightTiles), variant.WeaponRef);
        return variant;
    }

    private StructureDef MakeMineVariant(WeaponDef? weapon, ToolDef? tool, Definition part)
    {
        StructureDef variant = CopyAsVariant();
        variant.TurretWeapon = weapon;
        variant.TurretTool = tool;
        variant.Weapon = weapon?.Id;
        variant.WeaponRef = weapon;
        variant.Name = Name + " (" + part.Name + ")";
        variant.SightTiles = SightTiles + (tool?.SightBonusTiles ?? 0);
        variant.SightSubunits = SightReaching(SimConstants.TilesToSubunits(variant.SightTiles), weapon);
        return variant;
    }

    // A copy that shares everything with this base but has caches of its own (its loaded guns differ by height).
    private StructureDef CopyAsVariant()
    {
        var variant = (StructureDef)MemberwiseClone();
        variant.baseStructure = this;
        variant.variantLock = new Lock();
        variant.sizeVariants = new();
        variant.turretVariants = new();
        variant.mineVariants = new(ReferenceEqualityComparer.Instance);
        variant.loadedWeapons = new(ReferenceEqualityComparer.Instance);
        return variant;
    }

    // percent × value / 100, truncating; oversized data saturates rather than wrapping into nonsense.
    private static int Percent(int percent, long value) => DataChecks.Saturate(percent * value / 100);

    private static string HeightName(TowerSize size) => size.ToString().ToLowerInvariant();
}
