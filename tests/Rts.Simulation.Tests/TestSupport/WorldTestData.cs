/*
 * Supplies one shared data set and the helpers that turn it into running simulations for world and
 * wildlife tests. Create draws a map from text rows and Grass feeds it uniform ones; the Add
 * helpers then extend the simulation with units, scenery and structures looked up in the same
 * data. They assert that each placement worked but do not complete set-up, so a test that needs
 * the new entities in the entity list must call CompleteSetup or run a tick first.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// Game data and maps for the world and wildlife tests: grass and water, slime pools, a guard tower, armed and
/// unarmed vehicles, a flyer, slimes, a breeding worm, a burrower and items of every rarity (damage, two command
/// auras, armour, sight through hazards and a relic).
/// </summary>
internal static class WorldTestData
{
    /// <summary>
    /// The three creatures share one template and differ only in their own flags, so a difference
    /// in behaviour comes from breeding, burrowing or the pool spawn and not from their stats. The
    /// two auras cross over: the horn gives 20 within 4 tiles, the drum 30 within 2, so a unit 3
    /// tiles away is in reach of the weaker one alone. The car is the tank without its gun, which
    /// gives an unarmed vehicle with the same hull and wheels.
    /// </summary>
    private const string Text = """
        { "terrainTypes": [
            { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } },
            { "id": "water", "speedPercent": { "wheeled": 0, "tracked": 0, "hover": 100, "legged": 0, "walker": 0 } }
          ],
          "scenery": [
            { "id": "pool", "kind": "pool", "width": 2, "depth": 2, "blocksMovement": true, "health": 300 },
            { "id": "boulder", "kind": "obstacle", "blocksMovement": true }
          ],
          "structures": [ { "id": "tower", "kind": "defense", "health": 500, "buildWork": 20 } ],
          "hulls": [
            { "id": "hull", "health": 100, "buildWork": 10, "size": "light", "turrets": [ { "size": "light" } ] },
            { "id": "blob", "health": 80, "buildWork": 1, "size": "light", "wildlife": true,
              "turrets": [ { "size": "light" } ] }
          ],
          "drivetrains": [
            { "id": "wheels", "maxSpeedTiles": 2, "turnRateDegrees": 90 },
            { "id": "rotor", "movementClass": "air", "maxSpeedTiles": 3, "turnRateDegrees": 90 },
            { "id": "ooze", "movementClass": "legged", "maxSpeedTiles": 1, "turnRateDegrees": 90, "wildlife": true }
          ],
          "weapons": [
            { "id": "gun", "damage": 10, "rangeTiles": 5, "reloadSeconds": 1, "family": "cannon" },
            { "id": "bite", "damage": 5, "rangeTiles": 0.8, "reloadSeconds": 1, "wildlife": true }
          ],
          "templates": [
            { "id": "tank", "name": "Tank", "hull": "hull", "drivetrain": "wheels", "weapons": [ "gun" ] },
            { "id": "car", "name": "Car", "hull": "hull", "drivetrain": "wheels" },
            { "id": "flyer", "name": "Flyer", "hull": "hull", "drivetrain": "rotor", "weapons": [ "gun" ] },
            { "id": "blob_t", "name": "Blob", "hull": "blob", "drivetrain": "ooze", "weapons": [ "bite" ], "wildlife": true }
          ],
          "creatures": [
            { "id": "slime", "group": "slime", "template": "blob_t", "spawn": "pool" },
            { "id": "worm", "template": "blob_t", "breeder": true },
            { "id": "digger", "template": "blob_t", "burrows": true }
          ],
          "items": [
            { "id": "banner", "bonuses": [ { "kind": "damage", "amount": 15 } ] },
            { "id": "horn", "bonuses": [ { "kind": "commandAura", "amount": 20, "rangeTiles": 4 } ] },
            { "id": "drum", "rarity": "rare", "bonuses": [ { "kind": "commandAura", "amount": 30, "rangeTiles": 2 } ] },
            { "id": "plate", "rarity": "rare", "bonuses": [ { "kind": "maxHealth", "amount": 50 } ] },
            { "id": "goggles", "bonuses": [ { "kind": "terrainProof", "amount": 2 } ] },
            { "id": "relic", "rarity": "special", "bonuses": [ { "kind": "damage", "amount": 50 } ] }
          ] }
        """;

    /// <summary>
    /// Loading waits until Data is first read, and the result is then reused by every test. The
    /// definitions are shared objects, so tests should treat them as read-only.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(() => DataTestLoad.LoadValid(Text));

    public static GameData Data => Shared.Value;

    public static ItemDef Item(string id) => Data.Items.Get(id);

    public static CreatureDef Creature(string id) => Data.Creatures.Get(id);

    /// <summary>A two-player simulation on a map drawn with '.' for grass and '~' for water.</summary>
    public static GameSimulation Create(params string[] rows)
    {
        // Grass must stay first and water second, as the loop below chooses between them by index.
        var palette = new[] { Data.TerrainTypes.Get("grass"), Data.TerrainTypes.Get("water") };
        // Width comes from the first row and height from the number of rows, so an empty call
        // fails here and a later row must not be longer than the first.
        var map = new MapGrid(rows[0].Length, rows.Length, palette);
        for (int y = 0; y < rows.Length; y++)
        {
            // The first string is y 0 and its first character x 0. Only '~' gives water; anything
            // else, a typing slip included, gives grass.
            for (int x = 0; x < rows[y].Length; x++)
                map.SetTerrain(new TileCoord(x, y), palette[rows[y][x] == '~' ? 1 : 0]);
        }

        // Two players and seed 7 are fixed, so equal maps and equal commands start from the same
        // random sequence.
        return new GameSimulation(Data, map, 2, 7);
    }

    /// <summary>A two-player simulation on an all-grass map.</summary>
    public static GameSimulation Grass(int width = 32, int height = 32) =>
        Create(Enumerable.Repeat(new string('.', width), height).ToArray());

    /// <summary>Spawns a unit of this data set.</summary>
    public static Unit AddUnit(this GameSimulation sim, string template, int owner, WorldPos at)
    {
        // Takes an exact world position and not a tile, so tests can set distances finer than a
        // tile, such as the edge of an aura. The error text becomes the assertion message.
        Assert.True(sim.TrySpawnUnit(Data.Templates.Get(template), owner, at, 0, out var unit, out var error), error);
        return unit;
    }

    /// <summary>Places a scenery of this data set with its lowest corner on the tile.</summary>
    public static Scenery AddScenery(this GameSimulation sim, string id, int x, int y)
    {
        // The tile is a corner and not the middle: a pool is 2 by 2, so placed at (4, 4) it covers
        // tiles 4 and 5 on both axes.
        Assert.True(sim.TryPlaceScenery(Data.Scenery.Get(id), new TileCoord(x, y), out var s, out var error), error);
        return s;
    }

    /// <summary>Places a finished structure of this data set.</summary>
    public static Structure AddStructure(this GameSimulation sim, string id, int x, int y, int owner = 0)
    {
        // The owner comes last and defaults to player 0, unlike AddUnit, where it must be given.
        Assert.True(sim.TryPlaceStructure(Data.Structures.Get(id), owner, new TileCoord(x, y), true, out var s,
            out var error), error);
        return s;
    }
}
