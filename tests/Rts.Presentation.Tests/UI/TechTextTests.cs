/*
 * Tests the wording that explains research topics, upgrades, weapons, ammunition and other unlocks
 * to the player. Most tests pass the invariant culture, so the expected strings do not depend on
 * the machine; one checks a comma culture, both passed in and taken from the surroundings. Topic
 * tests look up two JSON topics added to the core data, while the phrase tests build bare
 * definitions with only the fields they need. Since the strings are compared whole, markup,
 * separators and order count as much as the words.
 */
using System.Globalization;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

public class TechTextTests
{
    /// <summary>
    /// t_bare leaves out every optional part. t_full has two each of prerequisites, unlocks and
    /// upgrades, so separators and order show up; what it requires and unlocks must exist in the
    /// core data.
    /// </summary>
    private const string Topics = """
    {
      "research": [
        { "id": "t_bare", "name": "Bare", "cost": 40, "researchWork": 1 },
        { "id": "t_full", "name": "Full", "description": "All of it.", "cost": 120, "researchWork": 1,
          "requires": ["res_medium_hulls", "res_tracks"],
          "unlocks": { "tools": ["tool_mine"], "roads": ["road_worn"] },
          "upgrades": [{ "kind": "weaponDamage", "percent": 15, "damageType": "thermal" }, { "kind": "plantSlots", "percent": 1 }] }
      ]
    }
    """;

    private static readonly Lazy<GameData> Data = new(() => UiTextsData.CoreWith(Topics));

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    [Fact]
    public void A_bare_topic_is_its_bold_name_and_the_blueprint_line()
    {
        // With no description, unlocks or prerequisites, the blueprint line follows the name
        // directly and carries the cost of 40.
        Assert.Equal("<b>Bare</b>\n<color=#9fb3c8>The blueprint lets your labs research it: 40 mineral and some lab time in each match.</color>",
            TechText.Describe(Data.Value.Research.Get("t_bare"), null, Invariant));
        // No effects give an empty string, not null.
        Assert.Equal("", TechText.Effects(Data.Value.Research.Get("t_bare"), Invariant));
    }

    [Fact]
    public void A_full_description_lists_unlocks_upgrades_and_marks_only_missing_prerequisites()
    {
        GameData data = Data.Value;
        ResearchDef topic = data.Research.Get("t_full");
        // Names are read from the data, so renaming a road, tool or topic there does not break the
        // expected text.
        string road = data.Roads.Get("road_worn").Name;
        string tool = data.Tools.Get("tool_mine").Name;
        string hulls = data.Research.Get("res_medium_hulls").Name;
        string tracks = data.Research.Get("res_tracks").Name;
        // The shared part stops right after "Needs first:", because the two calls below differ
        // only in how the prerequisite names are coloured.
        string body = "<b>Full</b>\n<color=#9fb3c8>All of it.</color>" +
            "\n<color=#8fe38f>•</color> " + TechText.Unlock(data.Tools.Get("tool_mine"), Invariant) +
            "\n<color=#8fe38f>•</color> " + TechText.Unlock(data.Roads.Get("road_worn"), Invariant) +
            "\n<color=#8fe38f>•</color> +15% thermal weapon damage <color=#9fb3c8>(for good, once researched)</color>" +
            "\n<color=#8fe38f>•</color> +1 pumps per power plant <color=#9fb3c8>(for good, once researched)</color>" +
            "\n<color=#9fb3c8>Needs first:</color> ";
        string tail = "\n<color=#9fb3c8>The blueprint lets your labs research it: 120 mineral and some lab time in each match.</color>";

        // With no profile nothing counts as missing, so both names stay plain.
        Assert.Equal(body + hulls + ", " + tracks + tail, TechText.Describe(topic, null, Invariant));
        // Owning only res_tracks leaves the hulls topic as the one to be coloured, while the order
        // of the two names stays the same.
        var profile = new PlayerProfile { Research = ["res_tracks"] };
        Assert.Equal(body + "<color=#ff8a70>" + hulls + "</color>, " + tracks + tail, TechText.Describe(topic, profile, Invariant));
        // The short form has no markup and no prerequisites: unlock names share one "Unlocks"
        // separated by commas, and upgrades follow with dots between.
        Assert.Equal("Unlocks " + tool + ", " + road + " · +15% thermal weapon damage · +1 pumps per power plant",
            TechText.Effects(topic, Invariant));
    }

    [Theory]
    [InlineData(UpgradeKind.WeaponDamage, 10, "+10% weapon damage")]
    [InlineData(UpgradeKind.UnitArmor, 10, "+10% unit armor")]
    [InlineData(UpgradeKind.StructureArmor, 10, "+10% structure armor")]
    [InlineData(UpgradeKind.EnergyOutput, 20, "+20% energy from pumps and solar")]
    [InlineData(UpgradeKind.ProductionSpeed, 5, "+5% production speed")]
    [InlineData(UpgradeKind.ResearchSpeed, 5, "+5% research speed")]
    [InlineData(UpgradeKind.ConstructionSpeed, 25, "+25% construction speed")]
    [InlineData(UpgradeKind.MiningSpeed, 20, "+20% mining speed")]
    [InlineData(UpgradeKind.MinerCapacity, 20, "+20% miner load")]
    [InlineData(UpgradeKind.MineYield, 10, "+10% mine output")]
    [InlineData(UpgradeKind.PlantSlots, 2, "+2 pumps per power plant")]
    [InlineData(UpgradeKind.DefenseHealth, 10, "+10% wall and tower hitpoints")]
    [InlineData(UpgradeKind.ThermalArmor, 30, "-30% fire damage to vehicles")]
    [InlineData(UpgradeKind.UnitSpeed, 10, "+10% UnitSpeed")]
    [InlineData(UpgradeKind.UnitSpeed, -10, "-10% UnitSpeed")]
    [InlineData(UpgradeKind.ProductionSpeed, -5, "-5% production speed")]
    [InlineData(UpgradeKind.ThermalArmor, -20, "+20% fire damage to vehicles")]
    [InlineData(UpgradeKind.MineYield, 0, "+0% mine output")]
    public void Upgrade_phrases(UpgradeKind kind, int percent, string expected)
    {
        // The sign is written out, and zero counts as positive. ThermalArmor turns it round
        // because the phrase speaks of damage taken: 30 gives -30% and -20 gives +20%. PlantSlots
        // is a plain count without a percent sign, and UnitSpeed, which has no phrase of its own,
        // shows its enum name.
        Assert.Equal(expected, TechText.Upgrade(new UpgradeDef { Kind = kind, Percent = percent }, Invariant));
    }

    [Theory]
    [InlineData(1, "0", "0", "<b>Gun</b> (weapon): 12 damage, range 6 tiles, every 0.4 s")]
    [InlineData(3, "2", "0", "<b>Gun</b> (weapon): 3×12 damage, range 2–6 tiles, every 0.4 s")]
    [InlineData(1, "2.50", "0.125", "<b>Gun</b> (weapon): 12 damage, range 2.5–6 tiles, every 0.4 s, blast 0.13 tiles")]
    public void A_weapon_shows_volley_minimum_range_and_blast_only_when_it_has_them(int volley, string minRange, string splash,
        string expected)
    {
        // The decimals arrive as strings because an attribute argument cannot be a decimal.
        // Trailing zeros vanish, so 2.50 shows as 2.5 and 0.40 as 0.4; a blast of 0.125 rounds
        // away from zero to 0.13, where rounding to even would give 0.12.
        var weapon = new WeaponDef
        {
            Name = "Gun", Volley = volley, Damage = 12, RangeTiles = 6.0m, ReloadSeconds = 0.40m,
            MinRangeTiles = decimal.Parse(minRange, Invariant), SplashRadiusTiles = decimal.Parse(splash, Invariant),
        };
        Assert.Equal(expected, TechText.Unlock(weapon, Invariant));
    }

    [Fact]
    public void Weapon_decimals_follow_the_given_number_format()
    {
        var weapon = new WeaponDef { Name = "Gun", Damage = 5, RangeTiles = 6.55m, ReloadSeconds = 1.25m };
        // Range is cut to one decimal, 6.55 to 6,6, while the reload time keeps two, 1,25.
        Assert.Equal("<b>Gun</b> (weapon): 5 damage, range 6,6 tiles, every 1,25 s", TechText.Unlock(weapon, UiTextsCulture.Comma));
        // While this scope is open, the call without a format has to give the same commas;
        // disposing it at the end of the test closes the scope.
        using var culture = new UiTextsCulture();
        Assert.Equal("<b>Gun</b> (weapon): 5 damage, range 6,6 tiles, every 1,25 s", TechText.Unlock(weapon));
    }

    [Fact]
    public void Unlock_phrases_of_the_other_kinds()
    {
        Assert.Equal("<b>Wall</b> (building): 400 hitpoints, 20 mineral",
            TechText.Unlock(new StructureDef { Name = "Wall", Health = 400, Cost = 20 }, Invariant));
        Assert.Equal("<b>Warden</b> (hull, medium): 300 hitpoints, armor 8",
            TechText.Unlock(new HullDef { Name = "Warden", Size = HullSize.Medium, Health = 300, Armor = 8 }, Invariant));
        Assert.Equal("<b>Steel</b> (armor plating): +4 armor",
            TechText.Unlock(new PlatingDef { Name = "Steel", Armor = 4, SpeedPercent = 100 }, Invariant));
        // A speed of 100 changes nothing and is left out above; at 90 the part appears.
        Assert.Equal("<b>Steel</b> (armor plating): +4 armor, 90% speed",
            TechText.Unlock(new PlatingDef { Name = "Steel", Armor = 4, SpeedPercent = 90 }, Invariant));
        // Speed shows one decimal, so 1.75 becomes 1.8.
        Assert.Equal("<b>Tracks</b> (drive): up to 1.8 tiles/s", TechText.Unlock(new DrivetrainDef { Name = "Tracks", MaxSpeedTiles = 1.75m }, Invariant));
        Assert.Equal("<b>Drill</b> (tool for designs)", TechText.Unlock(new ToolDef { Name = "Drill" }, Invariant));
        Assert.Equal("<b>Gravel</b> (road): 130% speed on it, 2 mineral a tile",
            TechText.Unlock(new RoadDef { Name = "Gravel", SpeedPercent = 130, Cost = 2 }, Invariant));
        // Scenery gets no phrase, only its name in bold.
        Assert.Equal("<b>Pool</b>", TechText.Unlock(new SceneryDef { Name = "Pool" }, Invariant));
    }

    [Fact]
    public void Ammunition_lists_its_families_and_only_the_notes_that_change_something()
    {
        // No percentage is set here, so the defaults of the definition must count as no change.
        // Family names come out in lower case, MachineGun as machinegun.
        var neutral = new AmmoDef { Name = "Plain", Families = [WeaponFamily.MachineGun, WeaponFamily.Rotary] };
        Assert.Equal("", TechText.AmmoNotes(neutral, Invariant));
        Assert.Equal("<b>Plain</b> (ammunition for machinegun, rotary)", TechText.Unlock(neutral, Invariant));

        var all = new AmmoDef
        {
            Name = "Odd", Families = [WeaponFamily.Rocket], DamagePercent = 120, RangePercent = 90, AccuracyBonus = 5,
            ArmorPiercePercent = 30, IgniteChancePercent = 25, Guided = true,
        };
        // With every one of these fields set, the notes follow a fixed order behind a single
        // colon.
        Assert.Equal(": 120% damage, 90% range, +5% hit chance, pierces 30% of armor, 25% chance to set slimes alight, " +
            "rockets follow a moving target", TechText.AmmoNotes(all, Invariant));
        // A negative bonus brings its own minus and gets no plus in front.
        Assert.Equal(": -10% hit chance", TechText.AmmoNotes(new AmmoDef { AccuracyBonus = -10 }, Invariant));
    }
}
