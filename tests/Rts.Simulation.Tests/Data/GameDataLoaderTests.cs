/*
 * Feeds raw JSON text straight to GameDataLoader and checks that bad input comes back as error
 * lines in the result. One test covers wrong shapes and broken rules with exact messages, the
 * other covers numbers that can be read but not converted. Both go through Load, which wraps the
 * text as a single file in a single layer, and both check that a failed load hands out no data.
 */
using Rts.Simulation.Data;
using SimCore.Data;

namespace Rts.Simulation.Tests.Data;

/// <summary>
/// Two kinds of message appear in the expected rows. Text that cannot be read into a definition is
/// reported by layer, file and JSON path, such as hulls[0].size. A definition that was read but
/// breaks a rule is reported by its type and id. When one entry breaks both its own rules and its
/// references, the rule messages come first, as in the creature row with a null template.
/// </summary>
public class GameDataLoaderTests
{
    /// <summary>
    /// The layer and file names given here form the core/bad.json prefix in the expected messages,
    /// so changing either breaks those rows.
    /// </summary>
    private static DataLoadResult<GameData> Load(string text) =>
        GameDataLoader.Load([new DataLayer("core", new DataFile("bad.json", text))]);

    // Malformed game files of every category: nulls where lists or objects belong, wrong value types, values too large
    // for the rules. Each must end as error lines, never as an exception out of the loader.
    [Theory]
    [InlineData("""{ "hulls": [ { "id": "h", "health": 1, "buildWork": 1, "turrets": null } ] }""",
        "HullDef 'h': a hull has at most 2 turrets.")]
    [InlineData("""{ "hulls": [ { "id": "h", "health": 1, "buildWork": 1, "turrets": [ null ] } ] }""",
        "HullDef 'h': turret angles: minAngle between -180 and 0, maxAngle between 0 and 180.")]
    [InlineData("""{ "hulls": [ { "id": "h", "health": 1, "buildWork": 1, "size": 2 } ] }""",
        "core/bad.json: hulls[0].size: HullSize values are written as names, not numbers.")]
    [InlineData("""{ "weapons": [ { "id": "w", "damage": 1, "rangeTiles": 1, "reloadSeconds": 1, "look": null, "vs": null } ] }""",
        "WeaponDef 'w': look is required (or leave it out for the defaults).", "WeaponDef 'w': vs is required.")]
    [InlineData("""{ "weapons": [ { "id": "w", "damage": 1, "rangeTiles": 1, "reloadSeconds": 1, "vs": [ 100 ] } ] }""",
        "core/bad.json: weapons[0].vs: expected an object, not an array.")]
    [InlineData("""{ "ammo": [ { "id": "a", "tag": "A", "families": null } ] }""",
        "AmmoDef 'a': families must list at least one weapon family.")]
    [InlineData("""{ "ammo": [ { "id": "a", "tag": "A", "families": [ null ] } ] }""",
        "core/bad.json: ammo[0].families[0]: expected a WeaponFamily name, not null.")]
    [InlineData("""{ "terrainTypes": [ { "id": "t", "speedPercent": null } ] }""",
        "TerrainTypeDef 't': speedPercent is required.")]
    [InlineData("""{ "scenery": [ { "id": "s", "models": null } ] }""",
        "SceneryDef 's': models must be a list of names (or left out).")]
    [InlineData("""{ "structures": [ { "id": "s", "health": 1, "buildWork": 1, "upgrades": [ null ], "models": [ null ] } ] }""",
        "StructureDef 's': upgrades cannot contain null.", "StructureDef 's': models must be a list of names (or left out).")]
    [InlineData("""{ "structures": [ { "id": "s", "health": 1, "buildWork": 1, "upgrades": [ { "id": "u", "adds": "s", "requires": null } ] } ] }""")]
    [InlineData("""{ "templates": [ { "id": "t", "hull": null, "drivetrain": null, "weapons": null, "tool": null } ] }""",
        "UnitTemplateDef 't': 'hull' is required.", "UnitTemplateDef 't': 'drivetrain' is required.")]
    [InlineData("""{ "creatures": [ { "id": "c", "template": null, "damageTaken": null, "heals": null } ] }""",
        "CreatureDef 'c': template is required.", "CreatureDef 'c': damageTaken values must be between 0 and 500.",
        "CreatureDef 'c': 'template' is required.")]
    [InlineData("""{ "items": [ { "id": "i", "bonuses": [ null ] } ] }""",
        "ItemDef 'i': every bonus needs an amount above 0.")]
    [InlineData("""{ "research": [ { "id": "r", "researchWork": 1, "requires": [ null ], "upgrades": [ null ], "unlocks": { "hulls": null, "weapons": [ null ] } } ] }""",
        "ResearchDef 'r': upgrade percent must be between -99 and 500.", "ResearchDef 'r': 'requires' is required.",
        "ResearchDef 'r': 'unlocks.weapons' is required.")]
    [InlineData("""{ "research": [ { "id": "r", "researchWork": 1, "unlocks": null } ] }""",
        "ResearchDef 'r': requires, unlocks and upgrades cannot be null.")]
    [InlineData("""{ "roads": "road", "items": null }""",
        "core/bad.json: 'roads' must be an array.", "core/bad.json: 'items' must be an array.")]
    [InlineData("""{ "roads": [ { "id": "r", "buildWork": 1, "speedPercent": 1.5 } ] }""",
        "core/bad.json: roads[0].speedPercent: 1.5 is not a whole number in range.")]
    public void MalformedFilesBecomeErrorLines(string text, params string[] expected)
    {
        // The loader is called without a guard, so an exception escaping from it fails the row.
        DataLoadResult<GameData> result = Load(text);

        // Compares the full list in order. A null can cause one message, several or none,
        // depending on the member: the structure upgrade with null requires expects no error at
        // all.
        Assert.Equal(expected, result.Errors);
        // A row without messages receives an empty array and must therefore succeed; every other
        // row must fail.
        Assert.Equal(expected.Length == 0, result.Success);
        // Data is present exactly when there are no errors, so callers never get a partly loaded
        // set.
        Assert.Equal(expected.Length == 0, result.Data != null);
    }

    /// <summary>
    /// The number is the largest a C# decimal can hold. It can be read and it is positive, so the
    /// ordinary checks let it through, and the failure comes only when the definition is resolved.
    /// Because that happens after reading, the message must carry both the file and the definition,
    /// unlike the ordinary rule messages.
    /// </summary>
    [Theory]
    [InlineData("""{ "drivetrains": [ { "id": "d", "maxSpeedTiles": 79228162514264337593543950335, "turnRateDegrees": 1 } ] }""",
        "core/bad.json: DrivetrainDef 'd': could not be resolved (")]
    [InlineData("""{ "tools": [ { "id": "t", "ratePerSecond": 79228162514264337593543950335 } ] }""",
        "core/bad.json: ToolDef 't': could not be resolved (")]
    [InlineData("""{ "structures": [ { "id": "s", "health": 1, "buildWork": 1, "productionWorkPerSecond": 79228162514264337593543950335 } ] }""",
        "core/bad.json: StructureDef 's': could not be resolved (")]
    public void ValuesTooLargeForTheRulesNameTheirFileAndDefinition(string text, string start)
    {
        DataLoadResult<GameData> result = Load(text);

        // Single demands exactly one error and returns it. Only the start is compared, since the
        // text inside the parenthesis is a detail the test does not fix.
        Assert.StartsWith(start, Assert.Single(result.Errors), StringComparison.Ordinal);
        // One definition that cannot be resolved is enough to withhold all the data.
        Assert.Null(result.Data);
    }
}
