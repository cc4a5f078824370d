using System.Globalization;
using Rts.Simulation.Core;

namespace Rts.Simulation.Data;

/// <summary>A gun of a vehicle or a tower; loaded and tower-scaled copies are made from the table weapon on demand.</summary>
public class WeaponDef : RtsDefinition
{
    public DamageType DamageType = DamageType.Kinetic;

    /// <summary>Damage of one shot before modifiers.</summary>
    public int Damage;

    /// <summary>Maximum range, tiles, measured to the target's edge.</summary>
    public decimal RangeTiles;

    /// <summary>Minimum range, tiles, measured centre to centre.</summary>
    public decimal MinRangeTiles;

    public decimal ReloadSeconds;

    /// <summary>Flight speed, tiles per second; 0 makes the shot land at once.</summary>
    public decimal ProjectileSpeedTiles;

    public string? Abbreviation;
    public decimal SplashRadiusTiles;

    /// <summary>Lobbed fire: walls and towers never block it.</summary>
    public bool Indirect;

    /// <summary>Kept from the data; no rule reads it.</summary>
    public bool CanTargetAir;

    /// <summary>Its splash also hurts the shooter's own side (never the shooter itself).</summary>
    public bool FriendlyFire;

    public int AccuracyPercent = 90;

    /// <summary>Damage percent by kind of target.</summary>
    public DamageModifiers Vs = new();

    public int Cost;
    public int BuildWork;

    /// <summary>The mount size it needs; also sets the small-target penalty.</summary>
    public TurretSize Size = TurretSize.Light;

    /// <summary>Turret mounts it spans.</summary>
    public int Mounts = 1;

    /// <summary>Load weight in percent of a hull's capacity; 0 means by size and family.</summary>
    public int Weight;

    public WeaponLook Look = new();
    public WeaponFamily Family = WeaponFamily.Other;

    /// <summary>Read by the presentation only.</summary>
    public int CaliberMm;

    /// <summary>Shots fired at one target per firing.</summary>
    public int Volley = 1;

    /// <summary>Share of the target's armour that is ignored.</summary>
    public int ArmorPiercePercent;

    /// <summary>Armour it can punch through.</summary>
    public int Penetration;

    public int BurnDamagePerSecond;
    public decimal BurnSeconds;
    public decimal StunSeconds;
    public int SlowPercent;
    public decimal SlowSeconds;
    public decimal BlindSeconds;
    public decimal ChainTiles;

    /// <summary>Smallest shooter size that chains.</summary>
    public int ChainFromSize;

    public decimal FirePatchSeconds;
    public decimal FirePatchRadiusTiles;

    /// <summary>The table weapon this one was made from; a table weapon is its own base.</summary>
    public WeaponDef BaseWeapon { get; private set; } = null!;

    /// <summary>The ammunition loaded; null for a table weapon.</summary>
    public AmmoDef? Ammo { get; private set; }

    public int RangeSubunits { get; private set; }
    public int MinRangeSubunits { get; private set; }
    public int ReloadTicks { get; private set; }
    public int ProjectileSpeedSubunitsPerTick { get; private set; }
    public int SplashRadiusSubunits { get; private set; }

    /// <summary>Burn damage in thousandths of a hit point per tick.</summary>
    public int BurnMilliPerTick { get; private set; }

    public int BurnTicks { get; private set; }
    public int StunTicks { get; private set; }
    public int ChainSubunits { get; private set; }
    public int SlowTicks { get; private set; }
    public int BlindTicks { get; private set; }
    public int FirePatchTicks { get; private set; }
    public int FirePatchRadiusSubunits { get; private set; }

    /// <summary>What the weapon weighs against a hull's capacity.</summary>
    public int LoadWeight
    {
        get
        {
            if (Weight > 0)
                return Weight;
            int mounts = Mounts > 1 ? 150 : 100;
            int family = Family switch
            {
                WeaponFamily.MachineGun => 50,
                WeaponFamily.Rotary => 70,
                WeaponFamily.Cannon => 170,
                WeaponFamily.Flamer => 80,
                WeaponFamily.Mortar => 150,
                WeaponFamily.Artillery => 180,
                _ => 100,
            };
            int size = Size switch
            {
                TurretSize.Light => 3,
                TurretSize.Medium => 8,
                _ => 16,
            };
            return Math.Max(1, mounts * (family * size / 100) / 100);
        }
    }

    /// <summary>Whether a shot in flight keeps re-aiming at its target.</summary>
    public bool FollowsTarget => Family switch
    {
        WeaponFamily.Other or WeaponFamily.MachineGun or WeaponFamily.Rotary => true,
        WeaponFamily.Rocket => Ammo != null && Ammo.Guided,
        _ => false,
    };

    /// <summary>The weapon loaded with an ammunition: scaled damage, range, reload, splash and price.</summary>
    public WeaponDef WithAmmo(AmmoDef ammo)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        var loaded = (WeaponDef)MemberwiseClone();
        loaded.BaseWeapon = this;
        loaded.Ammo = ammo;
        loaded.Id = Id + ":" + ammo.Id;
        loaded.Name = Name + " " + ammo.Tag;
        loaded.Damage = Math.Max(1, DataChecks.Saturate((long)Damage * ammo.DamagePercent / 100));
        loaded.RangeTiles = RangeTiles * ammo.RangePercent / 100;
        loaded.MinRangeTiles = MinRangeTiles * ammo.RangePercent / 100;
        loaded.ReloadSeconds = ReloadSeconds * ammo.ReloadPercent / 100;
        loaded.ProjectileSpeedTiles = ProjectileSpeedTiles * ammo.ProjectileSpeedPercent / 100;
        loaded.SplashRadiusTiles = (SplashRadiusTiles * ammo.SplashPercent / 100) + ammo.SplashBonusTiles;
        loaded.AccuracyPercent = Math.Clamp(DataChecks.Saturate((long)AccuracyPercent + ammo.AccuracyBonus), 0, 100);
        loaded.ArmorPiercePercent = Math.Min(100, DataChecks.Saturate((long)ArmorPiercePercent + ammo.ArmorPiercePercent));
        loaded.Penetration = DataChecks.Saturate((long)ammo.PenetrationPercent * Penetration / 100);
        loaded.Cost = DataChecks.Saturate((long)ammo.CostPercent * Cost / 100);
        loaded.BuildWork = DataChecks.Saturate((long)ammo.CostPercent * BuildWork / 100);
        loaded.ComputeDerived();
        return loaded;
    }

    /// <summary>A copy with range and reload scaled for a tower height; keeps the id, name, base and ammunition.</summary>
    public WeaponDef Scaled(int rangePercent, int reloadPercent)
    {
        var scaled = (WeaponDef)MemberwiseClone();
        scaled.RangeTiles = RangeTiles * rangePercent / 100;
        scaled.MinRangeTiles = MinRangeTiles * rangePercent / 100;
        scaled.ReloadSeconds = ReloadSeconds * reloadPercent / 100;
        scaled.ComputeDerived();
        return scaled;
    }

    protected override void Validate(List<string> errors)
    {
        Require(Damage > 0, "damage must be positive.", errors);
        Require(RangeTiles > 0, "rangeTiles must be positive.", errors);
        Require(MinRangeTiles >= 0 && MinRangeTiles < RangeTiles, "minRangeTiles must be at least 0 and less than rangeTiles.", errors);
        Require(ReloadSeconds > 0, "reloadSeconds must be positive.", errors);
        Require(ProjectileSpeedTiles >= 0, "projectileSpeedTiles cannot be negative.", errors);
        Require(DataChecks.IsShortLabel(Abbreviation, 6), "abbreviation must be 1-6 characters.", errors);
        Require(SplashRadiusTiles >= 0, "splashRadiusTiles cannot be negative.", errors);
        Require(Cost >= 0, "cost cannot be negative.", errors);
        Require(BuildWork >= 0, "buildWork cannot be negative.", errors);
        Require(AccuracyPercent is >= 0 and <= 100, "accuracyPercent must be between 0 and 100.", errors);
        Require(Mounts >= 1 && Mounts <= HullDef.MaxTurrets,
            string.Format(CultureInfo.InvariantCulture, "mounts must be between 1 and {0}.", HullDef.MaxTurrets), errors);
        Require(Weight is >= 0 and <= 100, "weight must be between 0 and 100 (0: by size and kind).", errors);
        Require(Id == null || !Id.Contains(':', StringComparison.Ordinal),
            "ids cannot contain ':' (it separates a weapon from its ammunition).", errors);
        Require(CaliberMm >= 0, "caliberMm cannot be negative.", errors);
        Require(Volley is >= 1 and <= 4, "volley must be between 1 and 4.", errors);
        Require(ArmorPiercePercent is >= 0 and <= 100, "armorPiercePercent must be between 0 and 100.", errors);
        Require(Penetration >= 0, "penetration cannot be negative.", errors);
        Require(BurnDamagePerSecond >= 0 && BurnSeconds >= 0, "burnDamagePerSecond and burnSeconds cannot be negative.", errors);
        Require(BurnDamagePerSecond > 0 == BurnSeconds > 0, "burnDamagePerSecond and burnSeconds go together.", errors);
        Require(StunSeconds >= 0 && StunSeconds <= 10, "stunSeconds must be between 0 and 10.", errors);
        Require(ChainTiles >= 0 && ChainTiles <= 4 && (ChainTiles == 0 || ChainFromSize > 0),
            "chainTiles must be 0-4, with chainFromSize at least 1.", errors);
        Require(SlowPercent is >= 0 and <= 90 && SlowSeconds >= 0 && SlowSeconds <= 30,
            "slowPercent must be 0-90 and slowSeconds 0-30.", errors);
        Require(SlowPercent > 0 == SlowSeconds > 0, "slowPercent and slowSeconds go together.", errors);
        Require(BlindSeconds >= 0 && BlindSeconds <= 10, "blindSeconds must be between 0 and 10.", errors);
        Require(FirePatchSeconds >= 0 && FirePatchSeconds <= 30 && FirePatchRadiusTiles >= 0 && FirePatchRadiusTiles <= 3,
            "firePatchSeconds must be 0-30 and firePatchRadiusTiles 0-3.", errors);
        Require(FirePatchSeconds > 0 == FirePatchRadiusTiles > 0, "firePatchSeconds and firePatchRadiusTiles go together.", errors);
        Require(FirePatchSeconds <= 0 || BurnDamagePerSecond > 0, "a fire patch needs the weapon's burn (burnDamagePerSecond).", errors);
        Require(Look != null, "look is required (or leave it out for the defaults).", errors);
        Look?.Validate(this, errors);
        Require(Vs != null, "vs is required.", errors);
        if (Vs == null)
            return;
        foreach (int percent in (ReadOnlySpan<int>)[Vs.Wheeled, Vs.Tracked, Vs.Hover, Vs.Legged, Vs.Air, Vs.Structure])
            Require(percent is >= 0 and <= 500, "vs values must be between 0 and 500.", errors);
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        BaseWeapon = this;
        ComputeDerived();
    }

    private void ComputeDerived()
    {
        RangeSubunits = SimConstants.TilesToSubunits(RangeTiles);
        MinRangeSubunits = SimConstants.TilesToSubunits(MinRangeTiles);
        ReloadTicks = SimConstants.SecondsToTicks(ReloadSeconds);
        ProjectileSpeedSubunitsPerTick = SimConstants.TilesPerSecondToSubunitsPerTick(ProjectileSpeedTiles);
        SplashRadiusSubunits = SimConstants.TilesToSubunits(SplashRadiusTiles);
        BurnMilliPerTick = checked(BurnDamagePerSecond * (1000 / SimConstants.TicksPerSecond));
        BurnTicks = TicksOrZero(BurnSeconds);
        StunTicks = TicksOrZero(StunSeconds);
        ChainSubunits = SimConstants.TilesToSubunits(ChainTiles);
        SlowTicks = TicksOrZero(SlowSeconds);
        BlindTicks = TicksOrZero(BlindSeconds);
        FirePatchTicks = TicksOrZero(FirePatchSeconds);
        FirePatchRadiusSubunits = SimConstants.TilesToSubunits(FirePatchRadiusTiles);
    }

    // Effects of 0 seconds last 0 ticks; a conversion alone would give them the one-tick minimum of every duration.
    private static int TicksOrZero(decimal seconds) => seconds > 0 ? SimConstants.SecondsToTicks(seconds) : 0;
}
