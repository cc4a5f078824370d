/*
 * Holds three JSON texts that are loaded together into one catalog, which the tests share. The
 * texts refer to each other by id: the tower in the world text mounts a cannon from the parts
 * text, and the templates name hulls, drivetrains, weapons and tools defined there. Renaming an id
 * therefore means changing its uses in the other texts as well. ResearchTestSim builds its map and
 * simulation from this catalog, so the grass terrain must stay too.
 */
using Rts.Simulation.Data;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A small data set for the design library, research, refit and item tests: hulls priced for refits, parts with and
/// without abbreviations, a hull locked by research, a lab of 1000 thousandths per tick, a factory, a command post,
/// towers and walls, and items for both slots.
/// </summary>
internal static class ResearchTestData
{
    /// <summary>
    /// The hulls differ in cost and build work, so a change of hull has a known difference: scout
    /// to brute is 60 to 100 in cost and 30 to 40 in work. Only walker and cheap state their
    /// population slots, 3 and 1. Some parts leave out the abbreviation, and of the two ammo types
    /// only one has a mark, so both the given and the absent case occur. Cannon and laser share the
    /// family both ammo types fit, while the machine gun and mortar have none.
    /// </summary>
    public const string Parts = """
        { "hulls": [
          { "id": "scout", "name": "Light scout", "abbreviation": "Lt", "health": 100, "cost": 60, "buildWork": 30,
            "size": "light", "turrets": [ { "size": "light" }, { "size": "light" } ] },
          { "id": "brute", "name": "Heavy Brute", "health": 300, "cost": 100, "buildWork": 40, "size": "heavy",
            "turrets": [ { "size": "heavy" }, { "size": "heavy" } ] },
          { "id": "walker", "name": "Walker", "health": 200, "cost": 140, "buildWork": 60, "size": "medium",
            "populationSlots": 3, "turrets": [ { "size": "medium" } ] },
          { "id": "cheap", "name": "Cheap", "health": 80, "cost": 80, "buildWork": 30, "size": "medium",
            "populationSlots": 1, "turrets": [ { "size": "medium" } ] },
          { "id": "secret", "name": "Secret", "health": 200, "cost": 50, "buildWork": 20, "size": "medium",
            "turrets": [ { "size": "medium" } ] }
        ],
        "plating": [
          { "id": "steel", "name": "Steel", "armor": 5, "tag": "steel" },
          { "id": "iron", "name": "Iron", "armor": 3, "tag": "iron", "abbreviation": "Fe" }
        ],
        "drivetrains": [
          { "id": "tracks", "name": "Tracks", "abbreviation": "Tr", "maxSpeedTiles": 2, "turnRateDegrees": 90 },
          { "id": "wheels", "name": "Wheels", "maxSpeedTiles": 3, "turnRateDegrees": 90 }
        ],
        "weapons": [
          { "id": "mg", "name": "Machine gun", "abbreviation": "MG", "damage": 5, "rangeTiles": 4,
            "reloadSeconds": 0.5, "family": "machineGun" },
          { "id": "cannon", "name": "Cannon", "abbreviation": "Cn", "damage": 20, "rangeTiles": 9,
            "reloadSeconds": 2, "family": "cannon" },
          { "id": "laser", "name": "Laser", "abbreviation": "Lz", "damage": 8, "rangeTiles": 6,
            "reloadSeconds": 1, "family": "cannon" },
          { "id": "mortar", "name": "Mortar", "damage": 30, "rangeTiles": 12, "reloadSeconds": 4, "family": "mortar" }
        ],
        "ammo": [
          { "id": "he", "families": [ "cannon" ], "tag": "HE", "mark": "-H" },
          { "id": "ap", "families": [ "cannon" ], "tag": "AP" }
        ],
        "tools": [
          { "id": "sensor", "name": "Sensor", "kind": "sense", "sightBonusTiles": 2 },
          { "id": "builder", "name": "Builder arm", "kind": "construct", "ratePerSecond": 1 },
          { "id": "drill", "name": "Drill", "kind": "mine", "ratePerSecond": 1, "capacity": 10 }
        ] }
        """;

    /// <summary>
    /// The lab's 10 work per second is 1 work, or 1000 thousandths, per tick at ten ticks a second,
    /// so a topic of 100 work takes 100 ticks in one lab before any speed upgrade. Each item
    /// carries a single bonus of its own kind, which keeps its effect apart from the others.
    /// </summary>
    public const string World = """
        { "terrainTypes": [
          { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } }
        ],
        "items": [
          { "id": "armor_plate", "name": "Armour plate", "bonuses": [ { "kind": "maxHealth", "amount": 50 } ] },
          { "id": "periscope", "name": "Periscope", "bonuses": [ { "kind": "sight", "amount": 2 } ] },
          { "id": "war_banner", "name": "War banner", "bonuses": [ { "kind": "damage", "amount": 15 } ] }
        ],
        "structures": [
          { "id": "command_center", "name": "Command post", "kind": "headquarters", "width": 3, "depth": 3,
            "health": 1500, "buildWork": 100 },
          { "id": "factory", "name": "Factory", "kind": "factory", "width": 3, "depth": 2, "health": 500,
            "buildWork": 50, "productionWorkPerSecond": 10 },
          { "id": "lab", "name": "Lab", "kind": "researchLab", "width": 2, "depth": 2, "health": 400,
            "buildWork": 40, "researchWorkPerSecond": 10 },
          { "id": "depot", "name": "Depot", "kind": "depot", "width": 2, "depth": 2, "health": 300, "buildWork": 30 },
          { "id": "tower", "name": "Tower", "kind": "defense", "health": 1000, "buildWork": 20, "weapon": "cannon" },
          { "id": "wall", "name": "Wall", "kind": "wall", "health": 800, "buildWork": 5 }
        ] }
        """;

    /// <summary>
    /// The topics form a chain: basics is known from the start, so secrets can follow at once,
    /// while deep_secrets has to wait for secrets. Finishing secrets unlocks the hull that
    /// secret_tank is built on. Only secrets has a stated cost, 50, well within the 1000 mineral
    /// ResearchTestSim gives by default. The two upgrade topics require nothing, so they can be
    /// tested without the chain.
    /// </summary>
    public const string Units = """
        { "templates": [
          { "id": "scout_mg", "name": "Scout MG", "hull": "scout", "drivetrain": "tracks", "weapons": [ "mg" ] },
          { "id": "dozer", "name": "Dozer", "hull": "scout", "drivetrain": "tracks", "tool": "builder" },
          { "id": "secret_tank", "name": "Secret tank", "hull": "secret", "drivetrain": "tracks",
            "weapons": [ "mg" ], "addedWhenResearched": true }
        ],
        "research": [
          { "id": "basics", "researchWork": 10, "researchedAtStart": true },
          { "id": "secrets", "name": "Secrets", "researchWork": 100, "cost": 50, "requires": [ "basics" ],
            "unlocks": { "hulls": [ "secret" ] } },
          { "id": "deep_secrets", "name": "Deep secrets", "researchWork": 100, "requires": [ "secrets" ] },
          { "id": "thick_walls", "name": "Thick walls", "researchWork": 100,
            "upgrades": [ { "kind": "defenseHealth", "percent": 50 } ] },
          { "id": "fast_labs", "name": "Fast labs", "researchWork": 100,
            "upgrades": [ { "kind": "researchSpeed", "percent": 100 } ] }
        ] }
        """;

    /// <summary>
    /// Loading waits until the catalog is first read and then happens once, even with tests running
    /// in parallel. If the load throws, the same exception comes back on every later read, so one
    /// mistake in the texts fails all tests that use the catalog.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(() => DataTestLoad.LoadValid(Parts, World, Units));

    /// <summary>The data set, loaded once for all tests (definitions are immutable after loading).</summary>
    public static GameData Catalog => Shared.Value;
}
