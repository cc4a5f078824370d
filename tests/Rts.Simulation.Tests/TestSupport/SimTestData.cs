/*
 * Holds four JSON texts of definitions and loads them together, on first use, into one GameData
 * that later callers share. The texts refer to each other by id, and SimTestMaps and SimTestWorld
 * look definitions up by the same ids, so a renamed id has to be changed in all of these places.
 */
using Rts.Simulation.Data;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>A small game data set for simulation tests: a few terrains, deposits, buildings and units.</summary>
internal static class SimTestData
{
    /// <summary>
    /// SimTestMaps.Draw needs all four terrain ids, even for a map of plain grass. The swamp tells
    /// the movement classes apart: 0 for wheeled, 50 for tracked, 60 for legged and 100 for hover.
    /// Water leaves only hover a speed above 0, and the cliff leaves none of the listed classes
    /// any.
    /// </summary>
    private const string Terrain = """
        { "terrainTypes": [
          { "id": "grass", "name": "Grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } },
          { "id": "swamp", "name": "Swamp", "speedPercent": { "wheeled": 0, "tracked": 50, "hover": 100, "legged": 60 } },
          { "id": "water", "name": "Water", "speedPercent": { "wheeled": 0, "tracked": 0, "hover": 100, "legged": 0, "walker": 0 } },
          { "id": "cliff", "name": "Cliff", "speedPercent": { "wheeled": 0, "tracked": 0, "hover": 0, "legged": 0, "walker": 0 } }
        ],
          "roads": [ { "id": "road", "name": "Road", "cost": 1, "buildWork": 4, "speedPercent": 150 } ] }
        """;

    /// <summary>
    /// Covers sizes of one tile and of 2x2, and scenery with and without blocksMovement (oil and
    /// bush lack it). The "vein" id is also what the gold mine's requiresScenery names.
    /// </summary>
    private const string Scenery = """
        { "scenery": [
          { "id": "mineral", "name": "Mineral Field", "kind": "resource", "width": 2, "depth": 2, "blocksMovement": true, "yields": "mineral", "amountMin": 100, "amountMax": 500 },
          { "id": "vein", "name": "Gold Vein", "kind": "vein", "blocksMovement": true, "yields": "gold", "amountMin": 100, "amountMax": 200 },
          { "id": "rock", "name": "Mineral Rock", "kind": "rock", "blocksMovement": true, "health": 50, "yields": "mineral", "amountMin": 10, "amountMax": 40 },
          { "id": "pool", "name": "Ooze Pool", "kind": "pool", "width": 2, "depth": 2, "blocksMovement": true, "health": 100 },
          { "id": "boulder", "name": "Boulder", "kind": "obstacle", "blocksMovement": true },
          { "id": "oil", "name": "Oil Seep", "kind": "resource" },
          { "id": "bush", "name": "Bush", "kind": "decoration" }
        ] }
        """;

    /// <summary>
    /// The factory is 3 wide but 2 deep, so a test that mixes up width and depth shows it.
    /// </summary>
    private const string Structures = """
        { "structures": [
          { "id": "factory", "name": "Vehicle Factory", "kind": "factory", "width": 3, "depth": 2, "health": 1200, "buildWork": 100, "productionWorkPerSecond": 10 },
          { "id": "depot", "name": "Depot", "kind": "depot", "width": 2, "depth": 2, "health": 800, "buildWork": 50, "storeMineral": 500 },
          { "id": "tower", "name": "Guard Tower", "kind": "defense", "health": 500, "buildWork": 40 },
          { "id": "wall", "name": "Wall", "kind": "wall", "health": 300, "buildWork": 10 },
          { "id": "mine", "name": "Gold Mine", "kind": "mine", "health": 400, "buildWork": 40, "extractPerSecond": 1, "requiresScenery": "vein" }
        ] }
        """;

    /// <summary>
    /// Car, tank and flyer share one hull and differ only in drivetrain, so a difference in how
    /// they move comes from that alone. The slime is a chain of ids: the creature names tpl_slime,
    /// which names hull_slime, ooze and bite; SimTestWorld.SpawnSlime relies on both the template
    /// and the creature.
    /// </summary>
    private const string Units = """
        { "hulls": [
            { "id": "hull", "name": "Frame", "size": "light", "health": 100, "buildWork": 10, "turrets": [ { "size": "light" } ] },
            { "id": "hull_slime", "name": "Slime", "wildlife": true, "size": "light", "health": 80, "buildWork": 1, "turrets": [ { "size": "light" } ] }
          ],
          "drivetrains": [
            { "id": "wheels", "name": "Wheels", "movementClass": "wheeled", "maxSpeedTiles": 2, "turnRateDegrees": 200 },
            { "id": "tracks", "name": "Tracks", "movementClass": "tracked", "maxSpeedTiles": 1.5, "turnRateDegrees": 120 },
            { "id": "rotor", "name": "Rotor", "movementClass": "air", "maxSpeedTiles": 3, "turnRateDegrees": 360 },
            { "id": "ooze", "name": "Ooze", "wildlife": true, "movementClass": "legged", "maxSpeedTiles": 1.5, "turnRateDegrees": 240 }
          ],
          "tools": [ { "id": "tool_construct", "name": "Rig", "kind": "construct", "ratePerSecond": 10 } ],
          "weapons": [ { "id": "bite", "name": "Bite", "damage": 5, "rangeTiles": 0.8, "reloadSeconds": 1, "family": "other" } ],
          "templates": [
            { "id": "tpl_car", "name": "Car", "hull": "hull", "drivetrain": "wheels" },
            { "id": "tpl_tank", "name": "Tank", "hull": "hull", "drivetrain": "tracks" },
            { "id": "tpl_flyer", "name": "Flyer", "hull": "hull", "drivetrain": "rotor" },
            { "id": "tpl_builder", "name": "Builder", "hull": "hull", "drivetrain": "wheels", "tool": "tool_construct" },
            { "id": "tpl_slime", "name": "Slime", "wildlife": true, "hull": "hull_slime", "drivetrain": "ooze", "weapons": [ "bite" ] }
          ],
          "creatures": [ { "id": "slime", "name": "Slime", "group": "slime", "template": "tpl_slime" } ] }
        """;

    /// <summary>
    /// Lazy runs the load once, even when tests ask from several threads. It also keeps an
    /// exception, so a mistake in any of the texts fails every test that reads Data, not just the
    /// first.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(() => DataTestLoad.LoadValid(Terrain, Scenery, Structures, Units));

    /// <summary>The data set, loaded once and shared read-only.</summary>
    public static GameData Data => Shared.Value;
}
