/*
 * Holds JSON texts that lean on each other by id and turns them into a fresh catalog on request.
 * Complete passes them to DataTestLoad.LoadValid in a fixed order, which names them "a.json",
 * "b.json" and "c.json", so the first extra text becomes "d.json" in any error line. Every call
 * parses again into a new GameData, so tests share no catalog. A load error fails the calling test
 * at once; a test that expects errors should hand the constants to DataTestLoad.FileErrors
 * instead.
 */
using Rts.Simulation.Data;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A small complete game data set in three files (unit parts, world and buildings, units and research); load it, or
/// any other JSON texts, with <see cref="DataTestLoad"/>.
/// </summary>
internal static class DefsSampleData
{
    /// <summary>
    /// World and Units name these ids: the guard tower carries "wpn_mg_762", and every template is
    /// built from hulls, drivetrains and tools or weapons listed here. The entries differ on
    /// purpose-relevant limits: the wheels stop at medium hulls while the tracks state no limit,
    /// "hull_bastion" lists no turrets, and "ammo_ap" lists the cannon and machine gun families but
    /// not the flamer. Its percentages apply to the weapon that loads it, so 150 percent of the
    /// cannon's 7 tiles is 10.5 tiles, and 120 percent of its cost of 50 is 60. The slime's hull,
    /// drivetrain and weapon are all marked as wildlife.
    /// </summary>
    public const string Parts = """
    {
      "hulls": [
        { "id": "hull_light", "name": "Scout", "size": "light", "health": 100, "armor": 2, "cost": 40, "buildWork": 40,
          "turrets": [ { "size": "light" } ] },
        { "id": "hull_twin", "name": "Twin", "size": "medium", "health": 200, "armor": 4, "cost": 80, "buildWork": 80,
          "turrets": [ { "size": "medium", "forward": 0.25 }, { "size": "medium", "forward": -0.25 } ] },
        { "id": "hull_bastion", "name": "Bastion", "size": "heavy", "health": 400, "armor": 8, "cost": 160, "buildWork": 160 },
        { "id": "hull_slime", "name": "Slime body", "wildlife": true, "health": 60, "buildWork": 1 }
      ],
      "plating": [
        { "id": "plate_light", "name": "Light plate", "armor": 2, "speedPercent": 90, "cost": 10, "buildWork": 10, "tag": "L" }
      ],
      "drivetrains": [
        { "id": "drive_wheels", "name": "Wheels", "movementClass": "wheeled", "maxSpeedTiles": 1.2, "turnRateDegrees": 90,
          "cost": 10, "buildWork": 10, "maxHullSize": "medium" },
        { "id": "drive_tracks", "name": "Tracks", "movementClass": "tracked", "maxSpeedTiles": 0.8, "turnRateDegrees": 60,
          "healthBonusPercent": 20, "armorBonus": 2, "cost": 30, "buildWork": 30 },
        { "id": "drive_slime", "name": "Slime foot", "wildlife": true, "movementClass": "legged", "maxSpeedTiles": 0.6,
          "turnRateDegrees": 120 }
      ],
      "weapons": [
        { "id": "wpn_mg_762", "name": "MG", "family": "machineGun", "damage": 6, "rangeTiles": 5, "reloadSeconds": 0.5,
          "cost": 10, "buildWork": 10 },
        { "id": "wpn_cannon", "name": "Cannon", "family": "cannon", "size": "medium", "damage": 30, "rangeTiles": 7,
          "reloadSeconds": 2.5, "projectileSpeedTiles": 12, "cost": 50, "buildWork": 50 },
        { "id": "wpn_flamer", "name": "Flamer", "family": "flamer", "damage": 4, "rangeTiles": 3, "reloadSeconds": 0.3,
          "burnDamagePerSecond": 5, "burnSeconds": 3, "cost": 30, "buildWork": 30 },
        { "id": "wpn_slime_spit", "name": "Spit", "wildlife": true, "damage": 5, "rangeTiles": 3, "reloadSeconds": 1 }
      ],
      "ammo": [
        { "id": "ammo_ap", "name": "Armour piercing", "families": [ "cannon", "machineGun" ], "tag": "AP",
          "rangePercent": 150, "penetrationPercent": 150, "costPercent": 120 }
      ],
      "tools": [
        { "id": "tool_construct", "name": "Builder arm", "kind": "construct", "ratePerSecond": 2, "cost": 20, "buildWork": 20 },
        { "id": "tool_mine", "name": "Drill", "kind": "mine", "ratePerSecond": 1, "capacity": 10, "cost": 20 },
        { "id": "tool_haul", "name": "Cargo bed", "kind": "haul", "ratePerSecond": 1, "capacity": 20, "cost": 10 },
        { "id": "tool_sensor", "name": "Sensor", "kind": "sense", "sightBonusTiles": 4, "cost": 15 }
      ]
    }
    """;

    /// <summary>
    /// Several entries only make sense together. "command_rig" requires "command_barracks" and adds
    /// "launch_pad", which is marked upgradeOnly, so removing any of the three breaks that chain.
    /// "gold_mine" names "gold_vein" as the scenery it needs; at 0.5 a second a vein of 500 to 900
    /// gold lasts 1000 to 1800 seconds. "power_plant" states two oil slots but no energy output of
    /// its own, while "oil_pump" states 10. Water lists a speed for hover alone, and scree is the
    /// one terrain that lists "walker". The guard tower's weapon comes from Parts, so this text
    /// depends on that one.
    /// </summary>
    public const string World = """
    {
      "scenery": [
        { "id": "mineral_rock", "kind": "rock", "blocksMovement": true, "yields": "mineral", "amountMin": 200, "amountMax": 400 },
        { "id": "gold_vein", "kind": "vein", "yields": "gold", "amountMin": 500, "amountMax": 900 },
        { "id": "slime_pool", "kind": "pool", "health": 300 },
        { "id": "tree", "kind": "decoration", "flammable": true, "health": 20, "models": [ "pine", "fir" ] }
      ],
      "terrainTypes": [
        { "id": "grass", "color": "#4F7A3A", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } },
        { "id": "water", "speedPercent": { "hover": 80 } },
        { "id": "scree", "maxSlope": 3, "speedPercent": { "wheeled": 60, "tracked": 90, "hover": 50, "legged": 100, "walker": 120 } }
      ],
      "roads": [
        { "id": "road_dirt", "name": "Dirt road", "buildWork": 2, "speedPercent": 130 },
        { "id": "road_paved", "name": "Paved road", "cost": 2, "buildWork": 4, "speedPercent": 160, "rank": 2 }
      ],
      "structures": [
        { "id": "command_center", "name": "Command post", "kind": "headquarters", "width": 3, "depth": 3, "health": 1500,
          "buildWork": 400, "energyOutput": 20, "storeMineral": 500, "storeGold": 100, "startOnly": true,
          "upgrades": [
            { "id": "command_barracks", "name": "Barracks", "cost": 100, "populationBonus": 10 },
            { "id": "command_rig", "name": "Launch rig", "cost": 200, "goldCost": 20, "workSeconds": 45,
              "requires": [ "command_barracks" ], "adds": "launch_pad" }
          ] },
        { "id": "factory", "name": "Factory", "kind": "factory", "width": 3, "depth": 3, "health": 800, "cost": 150,
          "buildWork": 200, "productionWorkPerSecond": 2.5, "energyUse": 5 },
        { "id": "lab", "name": "Lab", "kind": "researchLab", "width": 2, "depth": 2, "health": 500, "cost": 120,
          "buildWork": 150, "researchWorkPerSecond": 1, "energyUse": 4 },
        { "id": "oil_pump", "name": "Oil pump", "kind": "oilPump", "health": 200, "cost": 60, "buildWork": 60, "energyOutput": 10 },
        { "id": "power_plant", "name": "Power plant", "kind": "powerPlant", "width": 2, "depth": 2, "health": 600,
          "cost": 100, "buildWork": 120, "oilSlots": 2 },
        { "id": "gold_mine", "name": "Gold mine", "kind": "mine", "health": 300, "cost": 80, "buildWork": 80,
          "requiresScenery": "gold_vein", "extractPerSecond": 0.5 },
        { "id": "guard_tower", "name": "Guard tower", "kind": "defense", "health": 300, "armor": 3, "cost": 100,
          "buildWork": 60, "weapon": "wpn_mg_762", "sightTiles": 7 },
        { "id": "wall", "name": "Wall", "kind": "wall", "health": 400, "cost": 10, "buildWork": 10 },
        { "id": "launch_pad", "name": "Launch pad", "kind": "launchPad", "width": 2, "depth": 2, "health": 700,
          "buildWork": 300, "upgradeOnly": true, "tradeSeconds": 60, "tradeCargo": 100, "tradeReserve": 50 }
      ]
    }
    """;

    /// <summary>
    /// Part references can be compound: "hull_twin:plate_light" joins a hull with its plating,
    /// "wpn_cannon:ammo_ap" a weapon with its ammo, and "tool_haul+tool_sensor" two tools.
    /// "tpl_warden_cannon" is marked addedWhenResearched, and its tracks, cannon and ammo are
    /// unlocked by "res_tracks" and "res_cannon". The second requires the first, so the whole path
    /// takes 100 + 200 = 300 research work and costs 50 + 80 = 130. Both creatures use "tpl_slime",
    /// so the template alone does not tell them apart. "res_roads" is already researched at the
    /// start and unlocks "road_paved" from World.
    /// </summary>
    public const string Units = """
    {
      "templates": [
        { "id": "tpl_builder", "hull": "hull_light", "drivetrain": "drive_wheels", "tool": "tool_construct" },
        { "id": "tpl_miner", "hull": "hull_light", "drivetrain": "drive_wheels", "tool": "tool_mine" },
        { "id": "tpl_transport", "hull": "hull_twin", "drivetrain": "drive_wheels", "tool": "tool_haul+tool_sensor" },
        { "id": "tpl_warden_cannon", "hull": "hull_twin:plate_light", "drivetrain": "drive_tracks",
          "weapons": [ "wpn_cannon:ammo_ap" ], "addedWhenResearched": true },
        { "id": "tpl_slime", "wildlife": true, "hull": "hull_slime", "drivetrain": "drive_slime", "weapons": [ "wpn_slime_spit" ] }
      ],
      "creatures": [
        { "id": "slime", "group": "slime", "template": "tpl_slime", "near": "gold", "shields": true, "color": "#7FD14A" },
        { "id": "slime_mender", "group": "slime", "template": "tpl_slime", "aggressive": false, "heals": [ "slime" ],
          "healPerSecond": 4, "healRangeTiles": 2 }
      ],
      "items": [
        { "id": "item_scope", "name": "Scope", "rarity": "rare", "bonuses": [ { "kind": "range", "amount": 1 } ] }
      ],
      "research": [
        { "id": "res_tracks", "cost": 50, "researchWork": 100, "unlocks": { "drivetrains": [ "drive_tracks" ] } },
        { "id": "res_cannon", "cost": 80, "researchWork": 200, "requires": [ "res_tracks" ],
          "unlocks": { "weapons": [ "wpn_cannon" ], "ammo": [ "ammo_ap" ] },
          "upgrades": [ { "kind": "weaponDamage", "percent": 10, "damageType": "kinetic" } ] },
        { "id": "res_roads", "researchedAtStart": true, "researchWork": 10, "unlocks": { "roads": [ "road_paved" ] } }
      ]
    }
    """;

    /// <summary>The complete sample set, with any further files after it.</summary>
    public static GameData Complete(params string[] extra) => DataTestLoad.LoadValid([Parts, World, Units, .. extra]);
}
