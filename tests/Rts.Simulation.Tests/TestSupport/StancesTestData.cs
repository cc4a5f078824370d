/*
 * Holds three JSON texts, for parts, world objects and units, and loads them on first use into one
 * shared GameData. The split is only for reading: towers in World name weapons from Parts,
 * templates in Units name its hulls, drivetrains, weapons and tools, and research topics unlock
 * its parts. The texts therefore have to be loaded together, and an id can't be renamed in one
 * alone. The short lookup methods at the end all read from Catalog.
 */
using Rts.Simulation.Data;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A small game data set for guards, repairs, stances, turrets, upgrades and the launch pad: guns of every turret
/// size and reach, builder, miner, transport, medic and sensor tools, a command post with upgrades that add a
/// launch pad, towers, walls, a mine on a vein, and the turret research topics.
/// </summary>
internal static class StancesTestData
{
    /// <summary>
    /// Numbers are small so that results can be worked out by hand. The three ammo types fit only
    /// the cannon family: the cannon's 20 damage becomes 30 with "he" (150 percent), 24 with "ap"
    /// and 22 with "incendiary". The mg and autogun differ only in id and name, while the needler
    /// is cheaper and weaker at the same reach. The light hull has two turrets and the templates in
    /// Units arm at most one, which leaves room for a second part. No template uses the heavy hull,
    /// so a test needing it must build its own design.
    /// </summary>
    public const string Parts = """
        { "terrainTypes": [
          { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } }
        ],
        "roads": [ { "id": "road", "buildWork": 5, "speedPercent": 150, "rank": 1 } ],
        "hulls": [
          { "id": "light", "health": 200, "buildWork": 10, "cost": 10, "size": "light", "sightTiles": 12,
            "turrets": [ { "size": "light" }, { "size": "light" } ] },
          { "id": "heavy", "health": 400, "buildWork": 20, "cost": 40, "size": "heavy", "sightTiles": 14,
            "turrets": [ { "size": "heavy" }, { "size": "heavy" } ] },
          { "id": "blob", "health": 100, "buildWork": 1, "size": "medium", "wildlife": true, "sightTiles": 8,
            "turrets": [ { "size": "medium" } ] }
        ],
        "drivetrains": [
          { "id": "wheels", "maxSpeedTiles": 4, "turnRateDegrees": 90 },
          { "id": "ooze", "maxSpeedTiles": 2, "turnRateDegrees": 90, "movementClass": "legged", "wildlife": true }
        ],
        "weapons": [
          { "id": "mg", "name": "Machine gun", "damage": 5, "rangeTiles": 4, "reloadSeconds": 0.5, "family": "machineGun", "cost": 10, "weight": 1 },
          { "id": "autogun", "name": "Autogun", "damage": 5, "rangeTiles": 4, "reloadSeconds": 0.5, "family": "machineGun", "cost": 10, "weight": 1 },
          { "id": "needler", "name": "Needler", "damage": 4, "rangeTiles": 4, "reloadSeconds": 0.5, "family": "machineGun", "cost": 5, "weight": 1 },
          { "id": "midgun", "name": "Mid gun", "damage": 10, "rangeTiles": 6, "reloadSeconds": 1, "family": "cannon", "cost": 30, "weight": 1 },
          { "id": "cannon", "name": "Cannon", "size": "medium", "damage": 20, "rangeTiles": 9, "reloadSeconds": 2, "family": "cannon", "cost": 47, "weight": 1 },
          { "id": "rocket", "name": "Rocket", "size": "medium", "damage": 20, "rangeTiles": 9, "reloadSeconds": 2, "family": "rocket", "cost": 40, "weight": 1 },
          { "id": "longgun", "name": "Long gun", "damage": 15, "rangeTiles": 10, "reloadSeconds": 2, "family": "artillery", "cost": 60, "weight": 1 },
          { "id": "howitzer", "name": "Howitzer", "size": "heavy", "damage": 40, "rangeTiles": 12, "reloadSeconds": 4, "family": "artillery", "cost": 80, "weight": 1 },
          { "id": "siege", "name": "Siege gun", "size": "heavy", "damage": 50, "rangeTiles": 12, "reloadSeconds": 4, "family": "cannon", "cost": 90, "weight": 1 },
          { "id": "claw", "damage": 8, "rangeTiles": 1, "reloadSeconds": 1, "wildlife": true, "weight": 1 }
        ],
        "ammo": [
          { "id": "he", "name": "High explosive", "families": [ "cannon" ], "tag": "HE", "damagePercent": 150 },
          { "id": "ap", "name": "Armour piercing", "families": [ "cannon" ], "tag": "AP", "damagePercent": 120 },
          { "id": "incendiary", "name": "Incendiary", "families": [ "cannon" ], "tag": "Inc", "damagePercent": 110 }
        ],
        "tools": [
          { "id": "builder", "kind": "construct", "ratePerSecond": 1, "rangeTiles": 2 },
          { "id": "drill", "kind": "mine", "ratePerSecond": 5, "capacity": 10 },
          { "id": "crate", "kind": "haul", "ratePerSecond": 5, "capacity": 20 },
          { "id": "wrench", "kind": "repair", "ratePerSecond": 5, "rangeTiles": 2 },
          { "id": "radar", "name": "Radar", "kind": "sense", "sightBonusTiles": 4, "cost": 0 },
          { "id": "sonar", "name": "Sonar", "kind": "sense", "sightBonusTiles": 2, "cost": 12 }
        ] }
        """;

    /// <summary>
    /// The post's upgrades cover three cases: relay stands alone, uplink requires relay, and
    /// trade_link adds a structure, whose id must match the launch_pad below. Relay and uplink
    /// together give 10 + 5 = 15 population. The post puts out 40 energy; a launch pad (10) and a
    /// factory (15) use 25 of it, and a second factory brings use to exactly 40. The rock's least
    /// and greatest amounts are both 400, so its content doesn't vary. Both towers see farther than
    /// their guns reach: 8 against 4 tiles, and 10 against 9.
    /// </summary>
    public const string World = """
        { "scenery": [
          { "id": "vein", "kind": "vein", "yields": "mineral", "amountMax": 500 },
          { "id": "rock", "kind": "rock", "yields": "mineral", "amountMin": 400, "amountMax": 400, "health": 50,
            "blocksMovement": true }
        ],
        "structures": [
          { "id": "command_center", "name": "Command Center", "kind": "headquarters", "width": 3, "depth": 3,
            "health": 3000, "cost": 1200, "buildWork": 900, "energyOutput": 40, "storeMineral": 5000, "storeGold": 600,
            "startOnly": true,
            "upgrades": [
              { "id": "relay", "name": "Relay", "cost": 200, "goldCost": 50, "workSeconds": 10, "populationBonus": 10 },
              { "id": "uplink", "name": "Uplink", "cost": 300, "goldCost": 100, "workSeconds": 10, "requires": [ "relay" ],
                "populationBonus": 5 },
              { "id": "trade_link", "name": "Trade Link", "cost": 400, "goldCost": 100, "workSeconds": 5, "adds": "launch_pad" }
            ] },
          { "id": "launch_pad", "name": "Launch Pad", "kind": "launchPad", "width": 2, "depth": 2, "health": 800,
            "buildWork": 400, "energyUse": 10, "upgradeOnly": true, "tradeSeconds": 3, "tradeCargo": 100, "tradeReserve": 100 },
          { "id": "factory", "name": "Factory", "kind": "factory", "width": 3, "depth": 3, "health": 1500, "cost": 250,
            "buildWork": 300, "productionWorkPerSecond": 10, "energyUse": 15 },
          { "id": "depot", "name": "Depot", "kind": "depot", "width": 2, "depth": 2, "health": 800, "cost": 120,
            "buildWork": 150, "storeMineral": 1000, "storeGold": 400 },
          { "id": "guard_tower", "name": "Guard Tower", "kind": "defense", "health": 600, "cost": 20, "buildWork": 150,
            "weapon": "mg", "sightTiles": 8 },
          { "id": "cannon_tower", "name": "Cannon Tower", "kind": "defense", "health": 1000, "cost": 60, "buildWork": 150,
            "weapon": "cannon", "sightTiles": 10 },
          { "id": "wall", "name": "Wall", "kind": "wall", "health": 800, "cost": 10, "buildWork": 30, "sightTiles": 2 },
          { "id": "mineral_mine", "name": "Mineral Mine", "kind": "mine", "health": 500, "cost": 150, "buildWork": 150,
            "requiresScenery": "vein", "storeMineral": 60, "extractPerSecond": 1 }
        ] }
        """;

    /// <summary>
    /// Scout, mid_tank and long_tank share hull and drivetrain and differ only in their gun, with
    /// reaches of 4, 6 and 10 tiles, so a difference between them comes from range and weapon
    /// alone. The tool carriers are unarmed. Each topic takes 100 work, and only res_tower_large
    /// has a prerequisite. Siege, rocket, sonar and ap are the parts named in an unlocks list;
    /// giving another part a topic here would change what tests can use without research. The two
    /// tower topics and res_mine_turret carry no unlocks list and are known by id only.
    /// </summary>
    public const string Units = """
        { "templates": [
          { "id": "scout", "name": "Scout", "hull": "light", "drivetrain": "wheels", "weapons": [ "mg" ] },
          { "id": "mid_tank", "name": "Mid tank", "hull": "light", "drivetrain": "wheels", "weapons": [ "midgun" ] },
          { "id": "long_tank", "name": "Long tank", "hull": "light", "drivetrain": "wheels", "weapons": [ "longgun" ] },
          { "id": "dozer", "name": "Dozer", "hull": "light", "drivetrain": "wheels", "tool": "builder" },
          { "id": "miner", "name": "Miner", "hull": "light", "drivetrain": "wheels", "tool": "drill" },
          { "id": "truck", "name": "Truck", "hull": "light", "drivetrain": "wheels", "tool": "crate" },
          { "id": "medic", "name": "Medic", "hull": "light", "drivetrain": "wheels", "tool": "wrench" },
          { "id": "biter_t", "name": "Biter", "hull": "blob", "drivetrain": "ooze", "weapons": [ "claw" ], "wildlife": true }
        ],
        "creatures": [ { "id": "biter", "template": "biter_t" } ],
        "research": [
          { "id": "res_tower_medium", "researchWork": 100 },
          { "id": "res_tower_large", "researchWork": 100, "requires": [ "res_tower_medium" ] },
          { "id": "res_mine_turret", "researchWork": 100 },
          { "id": "res_siege", "researchWork": 100, "unlocks": { "weapons": [ "siege" ] } },
          { "id": "res_rocket", "researchWork": 100, "unlocks": { "weapons": [ "rocket" ] } },
          { "id": "res_sonar", "researchWork": 100, "unlocks": { "tools": [ "sonar" ] } },
          { "id": "res_ap", "researchWork": 100, "unlocks": { "ammo": [ "ap" ] } }
        ] }
        """;

    /// <summary>
    /// The load waits for the first use of Catalog and runs once, even with tests on several
    /// threads. Lazy keeps a failure too, so one broken definition fails every test that reads the
    /// catalog.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(() => DataTestLoad.LoadValid(Parts, World, Units));

    /// <summary>The data set, loaded once (definitions are immutable after loading).</summary>
    public static GameData Catalog => Shared.Value;

    /// <summary>
    /// This and the lookups below read the shared Catalog, so the ids they take are those in the
    /// texts above, not those of SimTestData or the game's own data.
    /// </summary>
    public static WeaponDef Weapon(string id) => Catalog.Weapons.Get(id);

    public static StructureDef Structure(string id) => Catalog.Structures.Get(id);

    public static UnitTemplateDef Template(string id) => Catalog.Templates.Get(id);

    public static ResearchDef Topic(string id) => Catalog.Research.Get(id);
}
