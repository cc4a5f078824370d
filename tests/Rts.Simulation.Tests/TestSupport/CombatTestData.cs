/*
 * Supplies the fight tests with one valid catalog, parsed from a single JSON text on first use and
 * then handed to all callers. CombatTestWorld builds its map palette and its simulation from
 * Catalog and takes units, creatures and scenery from it, while Weapon and Structure are short
 * lookups into that same instance. Nothing has to be called first, because reading Catalog
 * triggers the load. Since the catalog is shared between tests, a test that needs different
 * numbers should load its own text through DataTestLoad instead of changing a definition here.
 */
using Rts.Simulation.Data;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// Game data for the fight tests: plain ground, light and heavy hulls, guns that land at once or fly, shells and
/// bullets, artillery, a heavy gun, an armour-piercing gun, a flamer with burning ground, a stunning lightning gun that
/// chains, towers, walls and a headquarters.
/// </summary>
internal static class CombatTestData
{
    /// <summary>
    /// Entries refer to each other by id, so a renamed part must be renamed wherever it is named:
    /// "twin" needs the two light turrets of "light", "tower" carries "gun", and CombatTestWorld
    /// asks for "grass". Each wildlife template also needs a creature, because
    /// CombatTestWorld.UnitAt takes the first creature with that template for owner -2 and First
    /// throws when there is none. The numbers are chosen against each other: "gun" deals 10 damage,
    /// twice the armour of "armored" (5) but half that of "bunker" (20), and "arty" reaches 12
    /// tiles while its hull sees only 8. Only "dud" and "shrapnel" have an accuracy below 100.
    /// </summary>
    private const string Files = """
        { "terrainTypes": [ { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } } ],
          "roads": [ { "id": "road", "buildWork": 5, "cost": 7, "speedPercent": 150 } ],
          "hulls": [
            { "id": "light", "health": 100, "buildWork": 10, "size": "light", "sightTiles": 8,
              "turrets": [ { "size": "light" }, { "size": "light" } ] },
            { "id": "armored", "health": 100, "armor": 5, "buildWork": 10, "size": "light", "sightTiles": 8,
              "turrets": [ { "size": "light" } ] },
            { "id": "heavy", "health": 400, "buildWork": 20, "size": "heavy", "sightTiles": 8,
              "turrets": [ { "size": "heavy" }, { "size": "heavy" } ] },
            { "id": "fixed", "health": 100, "buildWork": 10, "size": "light", "sightTiles": 8,
              "turrets": [ { "size": "light", "minAngle": -20, "maxAngle": 20 } ] },
            { "id": "blob", "health": 100, "buildWork": 1, "size": "light", "sightTiles": 8, "wildlife": true,
              "turrets": [ { "size": "light" } ] }
          ],
          "drivetrains": [
            { "id": "wheels", "maxSpeedTiles": 2, "turnRateDegrees": 90 },
            { "id": "ooze", "maxSpeedTiles": 1, "turnRateDegrees": 90, "movementClass": "legged", "wildlife": true }
          ],
          "weapons": [
            { "id": "gun", "damage": 10, "rangeTiles": 6, "reloadSeconds": 1, "accuracyPercent": 100, "weight": 1 },
            { "id": "quad", "damage": 30, "rangeTiles": 6, "reloadSeconds": 1, "accuracyPercent": 100, "volley": 4, "weight": 1 },
            { "id": "quad_shell", "damage": 30, "rangeTiles": 6, "reloadSeconds": 1, "accuracyPercent": 100, "volley": 4,
              "projectileSpeedTiles": 5, "family": "cannon", "weight": 1 },
            { "id": "shell", "damage": 10, "rangeTiles": 8, "reloadSeconds": 1, "accuracyPercent": 100,
              "projectileSpeedTiles": 10, "family": "cannon", "weight": 1 },
            { "id": "bullet", "damage": 10, "rangeTiles": 8, "reloadSeconds": 1, "accuracyPercent": 100,
              "projectileSpeedTiles": 10, "family": "machineGun", "weight": 1 },
            { "id": "arty", "damage": 10, "rangeTiles": 12, "minRangeTiles": 3, "reloadSeconds": 2, "accuracyPercent": 100,
              "indirect": true, "family": "artillery", "weight": 1 },
            { "id": "big", "damage": 10, "rangeTiles": 8, "reloadSeconds": 1, "accuracyPercent": 100, "size": "heavy", "weight": 1 },
            { "id": "dud", "damage": 10, "rangeTiles": 6, "reloadSeconds": 1, "accuracyPercent": 10, "weight": 1 },
            { "id": "pierce", "damage": 10, "rangeTiles": 6, "reloadSeconds": 1, "accuracyPercent": 100, "penetration": 10, "weight": 1 },
            { "id": "blast", "damage": 10, "rangeTiles": 6, "reloadSeconds": 1, "accuracyPercent": 100, "splashRadiusTiles": 1, "weight": 1 },
            { "id": "shrapnel", "damage": 10, "rangeTiles": 7, "reloadSeconds": 1, "accuracyPercent": 70, "penetration": 6,
              "splashRadiusTiles": 1, "projectileSpeedTiles": 8, "weight": 1 },
            { "id": "flame", "damage": 2, "damageType": "thermal", "rangeTiles": 3, "reloadSeconds": 1, "accuracyPercent": 100,
              "family": "flamer", "burnDamagePerSecond": 5, "burnSeconds": 2, "firePatchSeconds": 3, "firePatchRadiusTiles": 1, "weight": 1 },
            { "id": "zap", "damage": 5, "rangeTiles": 4, "reloadSeconds": 1, "accuracyPercent": 100, "stunSeconds": 1,
              "chainTiles": 3, "chainFromSize": 2, "wildlife": true, "weight": 1 }
          ],
          "templates": [
            { "id": "tank", "name": "Tank", "hull": "light", "drivetrain": "wheels", "weapons": [ "gun" ] },
            { "id": "quad_tank", "name": "Quad", "hull": "light", "drivetrain": "wheels", "weapons": [ "quad" ] },
            { "id": "quad_shell_tank", "name": "Quad shell", "hull": "light", "drivetrain": "wheels", "weapons": [ "quad_shell" ] },
            { "id": "shell_tank", "name": "Shell", "hull": "light", "drivetrain": "wheels", "weapons": [ "shell" ] },
            { "id": "bullet_tank", "name": "Bullet", "hull": "light", "drivetrain": "wheels", "weapons": [ "bullet" ] },
            { "id": "twin", "name": "Twin", "hull": "light", "drivetrain": "wheels", "weapons": [ "gun", "gun" ] },
            { "id": "arty_tank", "name": "Arty", "hull": "light", "drivetrain": "wheels", "weapons": [ "arty" ] },
            { "id": "big_tank", "name": "Big", "hull": "heavy", "drivetrain": "wheels", "weapons": [ "big" ] },
            { "id": "dud_tank", "name": "Dud", "hull": "light", "drivetrain": "wheels", "weapons": [ "dud" ] },
            { "id": "armored_car", "name": "Armoured", "hull": "armored", "drivetrain": "wheels" },
            { "id": "flame_tank", "name": "Flame", "hull": "light", "drivetrain": "wheels", "weapons": [ "flame" ] },
            { "id": "fixed_gun", "name": "Fixed", "hull": "fixed", "drivetrain": "wheels", "weapons": [ "gun" ] },
            { "id": "car", "name": "Car", "hull": "light", "drivetrain": "wheels" },
            { "id": "zapper", "name": "Zapper", "hull": "blob", "drivetrain": "ooze", "weapons": [ "zap" ], "wildlife": true },
            { "id": "grazer", "name": "Grazer", "hull": "blob", "drivetrain": "ooze", "wildlife": true }
          ],
          "creatures": [
            { "id": "spark", "template": "zapper" },
            { "id": "cow", "template": "grazer", "aggressive": false }
          ],
          "items": [
            { "id": "sealed", "bonuses": [ { "kind": "terrainProof", "amount": 2 } ] },
            { "id": "rapid", "bonuses": [ { "kind": "fireRate", "amount": 50 } ] }
          ],
          "scenery": [
            { "id": "pool", "kind": "pool", "width": 2, "depth": 2, "health": 300 },
            { "id": "tree", "kind": "decoration", "health": 20, "flammable": true }
          ],
          "structures": [
            { "id": "hq", "kind": "headquarters", "width": 2, "depth": 2, "health": 1000, "buildWork": 10 },
            { "id": "depot", "kind": "depot", "width": 2, "depth": 2, "health": 300, "buildWork": 10 },
            { "id": "block", "kind": "other", "health": 500, "buildWork": 10 },
            { "id": "bunker", "kind": "other", "health": 500, "armor": 20, "buildWork": 10 },
            { "id": "tower", "kind": "defense", "health": 1000, "buildWork": 20, "weapon": "gun" },
            { "id": "wall", "kind": "wall", "health": 800, "buildWork": 5 }
          ] }
        """;

    /// <summary>
    /// The Lazy runs the load once even when tests in parallel ask for it together. LoadValid
    /// asserts that the data has no errors, and a Lazy built from a factory keeps the exception it
    /// threw, so one mistake in the JSON fails every test that reads the catalog, each with the
    /// same list of load errors. The JSON is a constant, so the order of the static fields does not
    /// matter here.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(() => DataTestLoad.LoadValid(Files));

    /// <summary>The data set, loaded once (definitions are immutable after loading).</summary>
    public static GameData Catalog => Shared.Value;

    /// <summary>
    /// Reads from the shared catalog, the one CombatTestWorld gives to its simulations, so numbers
    /// a test takes from here are those its units fight with. A test can work out its expectation
    /// from the definition, such as range 6 for "gun", which is 6 * 256 = 1536 subunits on the
    /// scale of CombatTestWorld.At.
    /// </summary>
    public static WeaponDef Weapon(string id) => Catalog.Weapons.Get(id);

    /// <summary>
    /// Gives the definition as loaded, before any tower size is applied. CombatTestWorld.Building
    /// calls ForSize on it and places the result, so figures read here need not match those of a
    /// structure placed with a size.
    /// </summary>
    public static StructureDef Structure(string id) => Catalog.Structures.Get(id);
}
