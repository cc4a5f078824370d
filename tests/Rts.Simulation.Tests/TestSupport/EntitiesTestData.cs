/*
 * Holds one game data set as five JSON texts and hands tests its definitions, and units built from
 * them. The texts refer to each other by id: templates name hulls, drivetrains, weapons and tools
 * from Parts, structures name weapons, and research unlocks hulls and ammo. They are therefore
 * loaded together, and an id must be renamed in each text that uses it. Catalog loads them on
 * first use and keeps the result; the lookups read from Catalog, and NewUnit and NewCreature go
 * through the lookups. Tests using Catalog share one GameData, so a changed number here reaches
 * all of them.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A small complete game data set for the map, entity and player tests: a few terrains and roads, light,
/// medium and heavy hulls, guns short and long, a flamer and a mortar, tools, items, templates (one of them
/// wildlife), structures, scenery, a slime creature and a research tree with a locked hull.
/// </summary>
internal static class EntitiesTestData
{
    /// <summary>
    /// The terrains differ by movement class: water gives speed only to hover, void to no class,
    /// and swamp to all but wheeled. The ooze drivetrain in Parts is legged, so a slime has 50
    /// percent on swamp and 0 on water. Road and path have equal rank and build work and differ
    /// only in speed, 150 against 100.
    /// </summary>
    public const string Terrains = """
        { "terrainTypes": [
          { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } },
          { "id": "mud", "speedPercent": { "wheeled": 60, "tracked": 60, "hover": 60, "legged": 60 }, "maxSlope": 20 },
          { "id": "fast", "speedPercent": { "wheeled": 120, "tracked": 120, "hover": 120, "legged": 120 } },
          { "id": "water", "speedPercent": { "wheeled": 0, "tracked": 0, "hover": 100, "legged": 0 } },
          { "id": "void", "speedPercent": { "wheeled": 0, "tracked": 0, "hover": 0, "legged": 0 } },
          { "id": "swamp", "speedPercent": { "wheeled": 0, "tracked": 50, "hover": 100, "legged": 50 } }
        ],
        "roads": [
          { "id": "road", "buildWork": 5, "speedPercent": 150, "rank": 1 },
          { "id": "path", "buildWork": 5, "speedPercent": 100, "rank": 1 }
        ] }
        """;

    /// <summary>
    /// Hull health does not follow size: medium has 100, light 200 and heavy 300. The parts marked
    /// wildlife (blob, ooze, claw and spit) are the ones the wildlife templates are built from.
    /// Only the mortar has a minimum range, giving it a band from 3 to 12 tiles, and no template
    /// carries it. The he ammo fits the cannon family alone; 150 percent of the cannon's damage of
    /// 20 is 30.
    /// </summary>
    public const string Parts = """
        { "hulls": [
          { "id": "light", "health": 200, "buildWork": 10, "cost": 10, "size": "light", "sightTiles": 6,
            "turrets": [ { "size": "light" }, { "size": "light" } ] },
          { "id": "medium", "health": 100, "buildWork": 10, "cost": 10, "size": "medium",
            "turrets": [ { "size": "medium" }, { "size": "medium" } ] },
          { "id": "heavy", "health": 300, "buildWork": 20, "cost": 40, "size": "heavy",
            "turrets": [ { "size": "heavy" }, { "size": "heavy" } ] },
          { "id": "blob", "health": 100, "buildWork": 1, "size": "medium", "wildlife": true,
            "turrets": [ { "size": "medium" }, { "size": "medium" } ] }
        ],
        "plating": [ { "id": "steel", "armor": 5, "tag": "St" } ],
        "drivetrains": [
          { "id": "wheels", "maxSpeedTiles": 4, "turnRateDegrees": 90 },
          { "id": "ooze", "maxSpeedTiles": 2, "turnRateDegrees": 90, "movementClass": "legged", "wildlife": true }
        ],
        "weapons": [
          { "id": "mg", "damage": 5, "rangeTiles": 4, "reloadSeconds": 0.5, "family": "machineGun", "weight": 1 },
          { "id": "cannon", "damage": 20, "rangeTiles": 9, "reloadSeconds": 2, "family": "cannon", "weight": 1 },
          { "id": "flamer", "damage": 3, "rangeTiles": 2, "reloadSeconds": 0.5, "family": "flamer", "weight": 1 },
          { "id": "mortar", "damage": 30, "rangeTiles": 12, "minRangeTiles": 3, "reloadSeconds": 4, "family": "mortar", "weight": 1 },
          { "id": "claw", "damage": 8, "rangeTiles": 1, "reloadSeconds": 1, "wildlife": true, "weight": 1 },
          { "id": "spit", "damage": 6, "rangeTiles": 5, "reloadSeconds": 1, "wildlife": true, "weight": 1 }
        ],
        "ammo": [
          { "id": "he", "families": [ "cannon" ], "tag": "HE", "damagePercent": 150 },
          { "id": "napalm", "families": [ "flamer" ], "tag": "Napalm" }
        ],
        "tools": [
          { "id": "builder", "kind": "construct", "ratePerSecond": 1 },
          { "id": "drill", "kind": "mine", "ratePerSecond": 5, "capacity": 10 },
          { "id": "crate", "kind": "haul", "ratePerSecond": 5, "capacity": 20 }
        ] }
        """;

    /// <summary>
    /// Several entries leave members out so that both forms are present: depot stores mineral and
    /// uses energy while silo, of the same kind, sets neither, and vein gives only a largest amount
    /// where rock gives a range of 50 to 100. The tower and the bunker name weapons from Parts, so
    /// cannon and mg must stay defined there. Only the bunker is startOnly.
    /// </summary>
    public const string World = """
        { "items": [
          { "id": "armor_plate", "bonuses": [ { "kind": "maxHealth", "amount": 50 } ] },
          { "id": "booster", "bonuses": [ { "kind": "speed", "amount": 20 } ] },
          { "id": "gyro", "bonuses": [ { "kind": "turning", "amount": 50 } ] },
          { "id": "periscope", "bonuses": [ { "kind": "sight", "amount": 2 } ] },
          { "id": "sealed_hull", "bonuses": [ { "kind": "terrainProof", "amount": 2 } ] },
          { "id": "war_banner", "bonuses": [ { "kind": "damage", "amount": 15 } ] }
        ],
        "scenery": [
          { "id": "rock", "kind": "rock", "yields": "mineral", "amountMin": 50, "amountMax": 100, "health": 50 },
          { "id": "vein", "kind": "vein", "yields": "gold", "amountMax": 500 },
          { "id": "pool", "kind": "pool", "width": 2, "depth": 2, "health": 300 },
          { "id": "boulder", "kind": "obstacle", "width": 2, "depth": 1, "blocksMovement": true }
        ],
        "structures": [
          { "id": "factory", "kind": "factory", "width": 3, "depth": 2, "health": 500, "buildWork": 50,
            "productionWorkPerSecond": 1, "energyUse": 5 },
          { "id": "lab", "kind": "researchLab", "width": 2, "depth": 2, "health": 400, "buildWork": 40,
            "researchWorkPerSecond": 1, "energyUse": 5 },
          { "id": "power_plant", "kind": "powerPlant", "width": 2, "depth": 2, "health": 400, "buildWork": 40,
            "oilSlots": 2, "energyUse": 2 },
          { "id": "depot", "kind": "depot", "width": 2, "depth": 2, "health": 300, "buildWork": 30,
            "storeMineral": 100, "energyUse": 1 },
          { "id": "silo", "kind": "depot", "width": 1, "depth": 1, "health": 100, "buildWork": 10 },
          { "id": "tower", "kind": "defense", "health": 1000, "buildWork": 20, "weapon": "cannon" },
          { "id": "wall", "kind": "wall", "health": 800, "buildWork": 5 },
          { "id": "bunker", "kind": "defense", "health": 900, "buildWork": 20, "weapon": "mg", "startOnly": true }
        ] }
        """;

    /// <summary>
    /// Two templates use the heavy hull that heavy_hulls unlocks, but only big_gun is marked
    /// addedWhenResearched; lorry is not. The tool of digger_truck joins two tool ids from Parts
    /// with a plus sign. Creature ids differ from their template ids (slime uses slime_t), and
    /// spitter_t has no creature, so it is reached through Template or NewUnit and not through
    /// NewCreature. Of the two creatures only slime has a group.
    /// </summary>
    public const string Templates = """
        { "templates": [
          { "id": "tank", "name": "Tank", "hull": "light", "drivetrain": "wheels", "weapons": [ "mg" ] },
          { "id": "twin", "name": "Twin", "hull": "medium", "drivetrain": "wheels", "weapons": [ "mg", "cannon" ] },
          { "id": "big_gun", "name": "Big gun", "hull": "heavy", "drivetrain": "wheels", "weapons": [ "cannon" ],
            "addedWhenResearched": true },
          { "id": "miner", "name": "Miner", "hull": "light", "drivetrain": "wheels", "tool": "drill" },
          { "id": "truck", "name": "Truck", "hull": "light", "drivetrain": "wheels", "tool": "crate" },
          { "id": "lorry", "name": "Lorry", "hull": "heavy", "drivetrain": "wheels", "tool": "crate" },
          { "id": "dozer", "name": "Dozer", "hull": "light", "drivetrain": "wheels", "tool": "builder" },
          { "id": "digger_truck", "name": "Digger truck", "hull": "light", "drivetrain": "wheels", "tool": "drill+crate" },
          { "id": "hundred", "name": "Hundred", "hull": "medium", "drivetrain": "wheels", "weapons": [ "mg" ] },
          { "id": "flame_tank", "name": "Flame tank", "hull": "light", "drivetrain": "wheels", "weapons": [ "flamer" ] },
          { "id": "slime_t", "name": "Slime", "hull": "blob", "drivetrain": "ooze", "weapons": [ "claw", "spit" ],
            "wildlife": true },
          { "id": "biter_t", "name": "Biter", "hull": "blob", "drivetrain": "ooze", "weapons": [ "claw" ],
            "wildlife": true },
          { "id": "spitter_t", "name": "Spitter", "hull": "blob", "drivetrain": "ooze", "weapons": [ "spit" ],
            "wildlife": true }
        ],
        "creatures": [
          { "id": "slime", "group": "slime", "template": "slime_t" },
          { "id": "biter", "template": "biter_t" }
        ] }
        """;

    /// <summary>
    /// The topics form one chain, basics then heavy_hulls then fire_proofing, beside two topics
    /// without requirements. As basics is researched at the start, heavy_hulls has its requirement
    /// met from the beginning, while fire_proofing still needs 100 work on heavy_hulls before its
    /// own 100. Two topics each grant 50 percent thermalArmor, which allows a test of the same
    /// upgrade gained twice.
    /// </summary>
    public const string Research = """
        { "research": [
          { "id": "basics", "researchWork": 10, "researchedAtStart": true,
            "upgrades": [ { "kind": "unitArmor", "percent": 5 } ] },
          { "id": "heavy_hulls", "researchWork": 100, "cost": 50, "requires": [ "basics" ],
            "unlocks": { "hulls": [ "heavy" ] } },
          { "id": "fire_proofing", "researchWork": 100, "requires": [ "heavy_hulls" ],
            "upgrades": [ { "kind": "thermalArmor", "percent": 50 }, { "kind": "unitSpeed", "percent": 10 } ] },
          { "id": "more_fire_proofing", "researchWork": 100,
            "upgrades": [ { "kind": "thermalArmor", "percent": 50 } ] },
          { "id": "high_explosive", "researchWork": 100, "unlocks": { "ammo": [ "he" ] } }
        ] }
        """;

    /// <summary>
    /// The load runs at the first read of Value, and Lazy in its default mode runs it once even
    /// when tests on several threads ask together. It also keeps an exception thrown by the load,
    /// so a mistake in one of the texts fails each test that touches Catalog and not just the
    /// first.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(() =>
        DataTestLoad.LoadValid(Terrains, Parts, World, Templates, Research));

    /// <summary>The data set, loaded once for all tests (definitions are immutable after loading).</summary>
    public static GameData Catalog => Shared.Value;

    /// <summary>
    /// The id must be one from the matching text above. The first lookup of whichever kind loads
    /// the whole data set, not just its own part.
    /// </summary>
    public static TerrainTypeDef Terrain(string id) => Catalog.TerrainTypes.Get(id);

    public static RoadDef Road(string id) => Catalog.Roads.Get(id);

    public static UnitTemplateDef Template(string id) => Catalog.Templates.Get(id);

    public static ItemDef Item(string id) => Catalog.Items.Get(id);

    public static StructureDef StructureType(string id) => Catalog.Structures.Get(id);

    public static SceneryDef SceneryType(string id) => Catalog.Scenery.Get(id);

    /// <summary>
    /// Takes a creature id such as "slime"; the template id "slime_t" belongs to Template.
    /// </summary>
    public static CreatureDef Creature(string id) => Catalog.Creatures.Get(id);

    public static ResearchDef Topic(string id) => Catalog.Research.Get(id);

    public static AmmoDef Ammo(string id) => Catalog.Ammo.Get(id);

    /// <summary>A unit of player 0 at (1000, 1000) facing 90.</summary>
    public static Unit NewUnit(string templateId, int owner = 0) =>
        new(Template(templateId), owner, new WorldPos(1000, 1000), 90);

    /// <summary>A wildlife creature unit of the given creature.</summary>
    public static Unit NewCreature(string creatureId)
    {
        // The creature decides the template, so callers cannot pair a creature with a body that is
        // not its own.
        CreatureDef creature = Creature(creatureId);
        // The nested initializer sets Creature on the Wild object the unit already has and does
        // not replace it, so the constructor must have left Wild non-null. This step is what
        // separates the result from NewUnit("slime_t"), which uses the same template but assigns
        // no creature. The owner is fixed at -2, and the position differs from the one NewUnit
        // uses, so one unit of each does not start on the same spot.
        return new Unit(creature.TemplateRef!, -2, new WorldPos(2000, 2000), 0) { Wild = { Creature = creature } };
    }
}
