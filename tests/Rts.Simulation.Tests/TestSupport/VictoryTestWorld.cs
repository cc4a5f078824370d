/*
 * Builds small, self-contained matches for testing how a mission ends. The data text is parsed
 * once and shared, while each instance owns its map, simulation and event buffer. A test takes a
 * grass map or draws one, puts entities down through the placing helpers, calls Enabled to turn
 * the end rules on, moves time on with Tick, TickTo or Run, and then checks Drain or Owned. The
 * placing helpers assert success and finish set-up straight away, so a bad position fails at the
 * placement itself and not in a later check.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A grass map (with '~' water where drawn) for the end-of-mission rules: command posts, two kinds of vehicle
/// factory, a tower, a launch pad, gold deposits, slime pools, a builder, a tank, slimes and items with a relic.
/// Every placement joins the entity list at once, as match set-up leaves it.
/// </summary>
internal sealed class VictoryTestWorld
{
    /// <summary>
    /// Entries refer to each other by id, so a renamed hull, weapon or template must also be
    /// renamed where it is used and in the lookups that name it. The gold rock has equal minimum
    /// and maximum amounts, which leaves 300 as the one value in its range. The dozer carries a
    /// tool and no weapon, the tank a weapon and no tool, so a test can own a builder without
    /// owning a fighter, or the reverse.
    /// </summary>
    private const string Text = """
        { "terrainTypes": [
            { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } },
            { "id": "water", "speedPercent": { "hover": 100 } }
          ],
          "scenery": [
            { "id": "gold_rock", "kind": "rock", "yields": "gold", "amountMin": 300, "amountMax": 300, "health": 50,
              "blocksMovement": true },
            { "id": "gold_vein", "kind": "vein", "yields": "gold", "amountMax": 500 },
            { "id": "pool", "kind": "pool", "width": 2, "depth": 2, "blocksMovement": true, "health": 300 }
          ],
          "structures": [
            { "id": "command_center", "name": "Command post", "kind": "headquarters", "width": 2, "depth": 2,
              "health": 1000, "buildWork": 100, "startOnly": true },
            { "id": "factory", "name": "Factory", "kind": "factory", "width": 3, "depth": 2, "health": 500, "cost": 100,
              "buildWork": 60, "productionWorkPerSecond": 10 },
            { "id": "big_factory", "name": "Big factory", "kind": "factory", "width": 3, "depth": 3, "health": 800,
              "cost": 150, "buildWork": 90, "productionWorkPerSecond": 10 },
            { "id": "depot", "name": "Depot", "kind": "depot", "width": 2, "depth": 2, "health": 300, "cost": 60,
              "buildWork": 50 },
            { "id": "tower", "name": "Tower", "kind": "defense", "health": 400, "cost": 50, "buildWork": 20,
              "weapon": "gun" },
            { "id": "launch_pad", "name": "Launch Pad", "kind": "launchPad", "width": 2, "depth": 2, "health": 800,
              "buildWork": 400, "upgradeOnly": true, "tradeSeconds": 3, "tradeCargo": 100, "tradeReserve": 100 }
          ],
          "hulls": [
            { "id": "hull", "health": 100, "buildWork": 10, "size": "light", "turrets": [ { "size": "light" } ] },
            { "id": "blob", "health": 80, "buildWork": 1, "size": "light", "wildlife": true,
              "turrets": [ { "size": "light" } ] }
          ],
          "drivetrains": [
            { "id": "wheels", "maxSpeedTiles": 2, "turnRateDegrees": 90 },
            { "id": "ooze", "movementClass": "legged", "maxSpeedTiles": 1, "turnRateDegrees": 90, "wildlife": true }
          ],
          "weapons": [
            { "id": "gun", "damage": 10, "rangeTiles": 5, "reloadSeconds": 1, "family": "cannon" },
            { "id": "bite", "damage": 5, "rangeTiles": 0.8, "reloadSeconds": 1, "wildlife": true }
          ],
          "tools": [ { "id": "builder", "kind": "construct", "ratePerSecond": 10 } ],
          "templates": [
            { "id": "dozer", "name": "Dozer", "hull": "hull", "drivetrain": "wheels", "tool": "builder" },
            { "id": "tank", "name": "Tank", "hull": "hull", "drivetrain": "wheels", "weapons": [ "gun" ] },
            { "id": "blob_t", "name": "Blob", "hull": "blob", "drivetrain": "ooze", "weapons": [ "bite" ], "wildlife": true }
          ],
          "creatures": [ { "id": "slime", "group": "slime", "template": "blob_t", "spawn": "pool" } ],
          "items": [
            { "id": "banner", "bonuses": [ { "kind": "damage", "amount": 15 } ] },
            { "id": "plate", "bonuses": [ { "kind": "maxHealth", "amount": 50 } ] },
            { "id": "relic", "rarity": "special", "bonuses": [ { "kind": "damage", "amount": 50 } ] }
          ] }
        """;

    /// <summary>
    /// Parsed on first use and then shared by every world, so a test that altered a definition
    /// would change it for the tests that run after it.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(() => DataTestLoad.LoadValid(Text));
    private readonly List<SimEvent> events = new();

    /// <summary>A simulation on an all-grass map.</summary>
    public VictoryTestWorld(int players = 2, int size = 32, int mineral = 1000)
        : this(players, mineral, Enumerable.Repeat(new string('.', size), size).ToArray())
    {
    }

    /// <summary>A simulation on a map drawn row by row, '.' grass and '~' water.</summary>
    public VictoryTestWorld(int players, int mineral, params string[] rows)
    {
        // The positions matter: the loop below picks index 0 for grass and index 1 for water.
        var palette = new[] { Data.TerrainTypes.Get("grass"), Data.TerrainTypes.Get("water") };
        // The first row sets the width, so at least one row is needed and no row may be longer
        // than it. The rows "..~" and "..." give a map 3 wide and 2 high, with water at x 2, y 0.
        var map = new MapGrid(rows[0].Length, rows.Length, palette);
        for (int y = 0; y < rows.Length; y++)
        {
            // Any character other than '~' becomes grass, so a mistyped sign raises no error.
            for (int x = 0; x < rows[y].Length; x++)
                map.SetTerrain(new TileCoord(x, y), palette[rows[y][x] == '~' ? 1 : 0]);
        }

        // The fixed seed 7 keeps runs repeatable. The last argument starts the players with no
        // gold, so gold a test sees in stock was gained during the match.
        Sim = new GameSimulation(Data, map, players, 7, mineral, 0);
    }

    public static GameData Data => Shared.Value;

    public GameSimulation Sim { get; }

    public Rts.Simulation.Economy.PlayerState Player(int id) => Sim.Players[id];

    /// <summary>
    /// The position is a tile, not a world position. Passing false for complete leaves a building
    /// site, for rules that treat finished and unfinished structures differently.
    /// </summary>
    public Structure Place(string id, int owner, int x, int y, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Data.Structures.Get(id), owner, new TileCoord(x, y), complete,
            out Structure? s, out string? error), error);
        // Without this the structure would stay pending, and code that walks the entity list would
        // miss it until set-up or a tick completes.
        Sim.CompleteSetup();
        return s!;
    }

    public Unit Spawn(string template, int owner, int x, int y)
    {
        // The tile is turned into its centre point, because units stand at world positions while
        // structures are placed by tile.
        Assert.True(Sim.TrySpawnUnit(Data.Templates.Get(template), owner, new TileCoord(x, y).Center, 0, out Unit? u,
            out string? error), error);
        Sim.CompleteSetup();
        return u!;
    }

    /// <summary>A slime of the wildlife.</summary>
    public Unit Slime(int x, int y)
    {
        CreatureDef slime = Data.Creatures.Get("slime");
        // Owner -2 stands for the wildlife, so the slime counts for none of the players, whose ids
        // start at 0.
        Assert.True(Sim.TrySpawnUnit(slime.TemplateRef!, -2, new TileCoord(x, y).Center, 0, out Unit? u,
            out string? error), error);
        // Spawning from a template alone does not say which creature the unit is, so the link is
        // set by hand, before set-up completes and the slime joins the list.
        u!.Wild.Creature = slime;
        Sim.CompleteSetup();
        return u;
    }

    public Scenery Scenery(string id, int x, int y, int amount = -1)
    {
        // The amount goes to the placement unchanged; a test passes its own to get a deposit of a
        // known size.
        Assert.True(Sim.TryPlaceScenery(Data.Scenery.Get(id), new TileCoord(x, y), out Scenery? s, out string? error,
            amount), error);
        Sim.CompleteSetup();
        return s!;
    }

    public ItemDef Item(string id) => Data.Items.Get(id);

    /// <summary>Turns the end rules on, as match set-up does.</summary>
    public VictoryTestWorld Enabled(bool playOn = false)
    {
        // Returns the same world, so the call can be chained onto the constructor. Tests that
        // leave it out run with the flags as the simulation set them.
        Sim.Match.VictoryConditionsEnabled = true;
        Sim.Match.PlayOnAfterVictory = playOn;
        return this;
    }

    public void Tick(int count = 1)
    {
        for (int i = 0; i < count; i++)
            Sim.Tick();
    }

    /// <summary>Runs ticks until the next tick to run is the given one.</summary>
    public void TickTo(int tick)
    {
        // Stops before running the given tick: from tick 3, TickTo(10) runs ticks 3 to 9. A tick
        // already reached or passed runs nothing.
        while (Sim.CurrentTick < tick)
            Sim.Tick();
    }

    /// <summary>Runs the command at the start of the next tick, then that tick.</summary>
    public void Run(Rts.Simulation.Commands.SimCommand command, int player)
    {
        // The issuing player is written into the command itself, so this must come before it is
        // issued, and a reused command object takes the newest player.
        command.PlayerId = player;
        Sim.Issue(command);
        Sim.Tick();
    }

    /// <summary>Every event raised since the last call.</summary>
    public List<SimEvent> Drain()
    {
        Sim.DrainEvents(events);
        // The caller gets a copy, because the buffer is cleared on the next line and used again by
        // later drains.
        var list = new List<SimEvent>(events);
        events.Clear();
        return list;
    }

    /// <summary>The events of one type raised since the last drain (other events are dropped).</summary>
    public List<SimEvent> Drain(SimEventType type) => Drain().Where(e => e.Type == type).ToList();

    /// <summary>The live entities the player owns, pending ones included.</summary>
    public int Owned(int player)
    {
        int count = 0;
        // Walks the ids instead of the entity list, since the list leaves out pending entities.
        // Ids start at 1 and NextId is not yet given out, so with NextId 4 it tries 1, 2 and 3;
        // ids that no longer resolve are skipped.
        for (int id = 1; id < Sim.Entities.NextId; id++)
        {
            if (Sim.Entities.TryGet(id, out Entity? e) && e.Owner == player)
                count++;
        }

        return count;
    }
}
