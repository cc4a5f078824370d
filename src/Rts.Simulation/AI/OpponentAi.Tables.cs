namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>Enemy forces the commander must have seen before it re-ranks its weapons.</summary>
    public const int AdaptMinSeen = 4;

    /// <summary>Weapons an adapting commander keeps in its cycle.</summary>
    public const int AdaptChoices = 2;

    /// <summary>The weakest range factor of a weapon against a target that outranges it, in percent.</summary>
    public const int MinRangePercent = 40;

    /// <summary>The strongest range factor of a weapon against a target it outranges, in percent.</summary>
    public const int MaxRangePercent = 150;

    /// <summary>Mineral income per minute from which heavy hulls are worth building.</summary>
    public const int HeavyHullIncome = 300;

    /// <summary>The guns an army falls back on when no cycle weapon is available, best first.</summary>
    public static IReadOnlyList<string> EarlyWeapons { get; } = Array.AsReadOnly(["wpn_hmg_127", "wpn_mg_762"]);

    /// <summary>The weapons an army's designs turn through, with repeats for the weapons wanted more often.</summary>
    public static IReadOnlyList<string> WeaponCycle { get; } = Array.AsReadOnly(
    [
        "wpn_cannon", "wpn_rockets", "wpn_cannon", "wpn_rotary", "wpn_mortar", "wpn_rockets", "wpn_flamer",
        "wpn_siege_cannon", "wpn_rocket_battery", "wpn_artillery",
    ]);

    /// <summary>The weapon cycles of the play styles that have their own; the others use the common cycle.</summary>
    public static IReadOnlyDictionary<AiPersonality, IReadOnlyList<string>> PersonalCycle { get; } =
        new Dictionary<AiPersonality, IReadOnlyList<string>>
        {
            [AiPersonality.Rusher] = Array.AsReadOnly(["wpn_rotary", "wpn_cannon", "wpn_rotary", "wpn_rockets", "wpn_flamer"]),
            [AiPersonality.Artillery] =
                Array.AsReadOnly(["wpn_mortar", "wpn_artillery", "wpn_rocket_battery", "wpn_mortar", "wpn_cannon"]),
            [AiPersonality.HoverRaider] =
                Array.AsReadOnly(["wpn_rotary", "wpn_rockets", "wpn_rotary", "wpn_flamer", "wpn_cannon"]),
        };

    /// <summary>The versions of a cycle weapon, best first; a weapon without an entry has only itself.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> Upgrades { get; } =
        new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal)
        {
            ["wpn_cannon"] = Array.AsReadOnly(["wpn_cannon_105", "wpn_cannon_twin", "wpn_cannon"]),
            ["wpn_rockets"] = Array.AsReadOnly(["wpn_rockets_twin", "wpn_rockets"]),
            ["wpn_rotary"] = Array.AsReadOnly(["wpn_rotary_30_twin", "wpn_rotary_30", "wpn_rotary_twin", "wpn_rotary"]),
            ["wpn_rocket_battery"] = Array.AsReadOnly(["wpn_rocket_heavy", "wpn_rocket_battery"]),
            ["wpn_flamer"] = Array.AsReadOnly(["wpn_flamer_large", "wpn_flamer_medium", "wpn_flamer"]),
        };

    /// <summary>The second weapon of a design, best first.</summary>
    public static IReadOnlyList<string> SecondaryWeapons { get; } = Array.AsReadOnly(
    [
        "wpn_rotary_127_twin", "wpn_hmg_127_twin", "wpn_rotary", "wpn_hmg_127", "wpn_rotary_762_twin",
        "wpn_auto_762_twin", "wpn_rotary_762", "wpn_auto_762", "wpn_mg_762_twin", "wpn_mg_762", "wpn_flamer",
    ]);

    /// <summary>The plating of a hull, best first.</summary>
    public static IReadOnlyList<string> PlatingPreference { get; } =
        Array.AsReadOnly(["plate_ceramic", "plate_medium", "plate_light"]);

    /// <summary>The ammunition loaded into each weapon, best first.</summary>
    public static IReadOnlyList<string> AmmoPreference { get; } = Array.AsReadOnly(
    [
        "ammo_heat", "ammo_ap", "ammo_rocket_guided", "ammo_rocket_heat", "ammo_he", "ammo_hv", "ammo_rocket_hv",
        "ammo_tracer",
    ]);

    /// <summary>The hulls of an army design, best first.</summary>
    public static IReadOnlyList<string> HullPreference { get; } =
        Array.AsReadOnly(["hull_bastion", "hull_twin", "hull_warden", "hull_light"]);

    /// <summary>The rings, in tiles from the base, on which the commander scouts for gold.</summary>
    public static IReadOnlyList<int> ScoutRings { get; } = Array.AsReadOnly([16, 22, 28]);
}
