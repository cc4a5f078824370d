using Rts.Simulation.Core;
using SimCore;

namespace Rts.Simulation.Data;

/// <summary>Special ammunition that weapons of the listed families can load.</summary>
public class AmmoDef : RtsDefinition
{
    /// <summary>The weapon families that can load it.</summary>
    public List<WeaponFamily> Families = new();

    /// <summary>Word added to the loaded weapon's name.</summary>
    public string? Tag;

    /// <summary>Rockets loaded with it home on their target.</summary>
    public bool Guided;

    /// <summary>Short mark for design names.</summary>
    public string? Mark;

    public int DamagePercent = 100;
    public int RangePercent = 100;
    public int ReloadPercent = 100;
    public int ProjectileSpeedPercent = 100;
    public int SplashPercent = 100;

    /// <summary>Added to the scaled splash radius, tiles.</summary>
    public decimal SplashBonusTiles;

    /// <summary>Percentage points added to the weapon's accuracy.</summary>
    public int AccuracyBonus;

    /// <summary>Percentage points added to the weapon's armour piercing.</summary>
    public int ArmorPiercePercent;

    public int PenetrationPercent = 100;

    /// <summary>Scales the weapon's cost and build work.</summary>
    public int CostPercent = 100;

    /// <summary>Tracer colour for the projectile views, "#RRGGBB".</summary>
    public string? TracerColor;

    /// <summary>Chance that a direct hit sets a creature or a tree on fire.</summary>
    public int IgniteChancePercent;

    /// <summary>Highest bounce chance against armour; 0 leaves the damage rules' default.</summary>
    public int MaxBounceChancePercent;

    public decimal IgniteSeconds;
    public decimal IgniteDamagePerSecond;

    /// <summary>How long a fire it sets burns (at least one tick).</summary>
    public int IgniteTicks { get; private set; } = 1;

    /// <summary>That fire's damage in thousandths of a hit point per tick.</summary>
    public int IgniteMilliPerTick { get; private set; }

    /// <summary>Whether the weapon's family can load this ammunition.</summary>
    public bool Fits(WeaponDef? weapon) => weapon != null && Families != null && Families.Contains(weapon.Family);

    protected override void Validate(List<string> errors)
    {
        Require(Families != null && Families.Count > 0, "families must list at least one weapon family.", errors);
        Require(!string.IsNullOrEmpty(Tag), "tag is required.", errors);
        Require(DataChecks.IsShortLabel(Mark, 2), "mark must be 1-2 characters.", errors);
        foreach (int percent in (ReadOnlySpan<int>)[DamagePercent, RangePercent, ReloadPercent, ProjectileSpeedPercent,
                     SplashPercent, CostPercent, PenetrationPercent])
        {
            Require(percent is >= 10 and <= 400, "percentages must be between 10 and 400.", errors);
        }

        Require(AccuracyBonus is >= -100 and <= 100, "accuracyBonus must be between -100 and 100.", errors);
        Require(ArmorPiercePercent is >= 0 and <= 100, "armorPiercePercent must be between 0 and 100.", errors);
        Require(SplashBonusTiles >= 0, "splashBonusTiles cannot be negative.", errors);
        Require(IgniteChancePercent is >= 0 and <= 100, "igniteChancePercent must be between 0 and 100.", errors);
        Require(MaxBounceChancePercent is >= 0 and <= 100, "maxBounceChancePercent must be between 0 and 100.", errors);
        Require(IgniteChancePercent == 0 || (IgniteSeconds > 0 && IgniteDamagePerSecond > 0),
            "igniting rounds need igniteSeconds and igniteDamagePerSecond.", errors);
        Require(DataChecks.IsColor(TracerColor), "tracerColor must be \"#RRGGBB\" (or left out).", errors);
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        // Worked out once here so that a value too large for the rules fails the load, not a shot in a match.
        IgniteTicks = SimConstants.SecondsToTicks(IgniteSeconds);
        IgniteMilliPerTick = IntMath.RoundToInt(IgniteDamagePerSecond * 1000 / SimConstants.TicksPerSecond);
    }
}
