/*
 * Checks how research topics load from JSON: which faults are refused with which message, which
 * upgrade percents pass, and how requirement and unlock ids become references. Topics wraps JSON
 * objects in a research list, DataTestLoad loads that text, and the tests compare the returned
 * errors or read the topic back from GameData. Tests whose unlocks name real parts load
 * DefsSampleData alongside, so those ids can be resolved.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class ResearchDefTests
{
    /// <summary>
    /// Takes whole JSON objects and joins them with commas, so one topic can require another from
    /// the same call.
    /// </summary>
    private static string Topics(params string[] topics) => """{ "research": [ """ + string.Join(", ", topics) + " ] }";

    /// <summary>
    /// The spaces just inside the raw strings keep the inner quotes apart from the three-quote
    /// delimiters.
    /// </summary>
    [Theory]
    [InlineData(""" "cost": -1 """, "cost cannot be negative.")]
    [InlineData(""" "researchWork": 0 """, "researchWork must be positive.")]
    [InlineData(""" "requires": null """, "requires, unlocks and upgrades cannot be null.")]
    [InlineData(""" "upgrades": null """, "requires, unlocks and upgrades cannot be null.")]
    [InlineData(""" "upgrades": [ { "kind": "unitSpeed", "percent": -100 } ] """, "upgrade percent must be between -99 and 500.")]
    [InlineData(""" "upgrades": [ { "percent": 501 } ] """, "upgrade percent must be between -99 and 500.")]
    [InlineData(""" "upgrades": [ null ] """, "upgrade percent must be between -99 and 500.")]
    [InlineData(""" "unlocks": { "weapons": [ "wpn_cannon:ammo_ap" ] } """, "'unlocks.weapons' refers to unknown id 'wpn_cannon:ammo_ap'.")]
    [InlineData(""" "unlocks": { "roads": [ "" ] } """, "'unlocks.roads' is required.")]
    [InlineData(""" "requires": [ "res_nothing" ] """, "'requires' refers to unknown id 'res_nothing'.")]
    public void RefusesBadTopics(string members, string message)
    {
        // A fragment without researchWork gets 1, since work must be positive and a second message
        // would break the exact comparison below.
        string topic = members.Contains("researchWork", StringComparison.Ordinal)
            ? """{ "id": "r", """ + members + " }"
            : """{ "id": "r", "researchWork": 1, """ + members + " }";

        Assert.Equal(["ResearchDef 'r': " + message], DataTestLoad.FileErrors(DefsSampleData.Parts, Topics(topic)));
    }

    [Fact]
    public void UpgradePercentsFromMinusNinetyNineToFiveHundredPass()
    {
        GameData data = DataTestLoad.LoadValid(Topics("""
            { "id": "r", "researchWork": 1, "upgrades": [ { "kind": "unitArmor", "percent": -99 },
              { "kind": "weaponDamage", "percent": 500 }, { "kind": "weaponDamage", "percent": 5, "damageType": "thermal" } ] }
            """));

        List<UpgradeDef> upgrades = data.Research.Get("r").Upgrades;

        // Both ends of the range pass here, while -100 and 501 are refused above. A damageType
        // that is left out loads as null.
        Assert.Equal([(UpgradeKind.UnitArmor, -99, null), (UpgradeKind.WeaponDamage, 500, null), (UpgradeKind.WeaponDamage, 5, DamageType.Thermal)],
            upgrades.Select(u => (u.Kind, u.Percent, u.DamageType)));
    }

    /// <summary>
    /// The self-reference is reported by two checks, and the loop message comes second.
    /// </summary>
    [Fact]
    public void ATopicRequiringItselfIsRefusedAndLoops() =>
        Assert.Equal(["ResearchDef 'r': a topic cannot require itself.", "ResearchDef 'r': research requirements form a loop."],
            DataTestLoad.FileErrors(Topics("""{ "id": "r", "researchWork": 1, "requires": [ "r" ] }""")));

    [Fact]
    public void ANullUnlockListLeavesTheTopicWithoutReferences()
    {
        var data = new GameData();

        List<string> errors = DataTestLoad.Load(data, Topics(
            """{ "id": "a", "researchWork": 1 }""",
            """{ "id": "r", "researchWork": 1, "requires": [ "a" ], "unlocks": null }""")).Errors;

        Assert.Equal(["ResearchDef 'r': requires, unlocks and upgrades cannot be null."], errors);
        // The faulty topic still loads, but its references stay empty, even the one to "a", which
        // does exist.
        Assert.Empty(data.Research.Get("r").RequiresRefs);
        Assert.Empty(data.Research.Get("r").UnlockRefs);
    }

    [Fact]
    public void UnlocksComeInCategoryOrderWithRepeatsKept()
    {
        GameData data = DataTestLoad.LoadValid(DefsSampleData.Parts, DefsSampleData.World, Topics("""
            { "id": "r", "researchWork": 1, "unlocks": {
              "roads": [ "road_paved" ], "structures": [ "lab" ], "tools": [ "tool_mine" ], "ammo": [ "ammo_ap" ],
              "weapons": [ "wpn_cannon", "wpn_cannon" ], "drivetrains": [ "drive_tracks" ], "plating": [ "plate_light" ],
              "hulls": [ "hull_twin" ] } }
            """));

        // The JSON names the categories in exactly the reverse order, so this order cannot come
        // from the file.
        Assert.Equal(
            ["hull_twin", "plate_light", "drive_tracks", "wpn_cannon", "wpn_cannon", "ammo_ap", "tool_mine", "lab", "road_paved"],
            data.Research.Get("r").UnlockRefs.Select(d => d.Id));
    }
}
