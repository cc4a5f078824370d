/*
 * Gives each test its own map and simulation over one shared, lazily loaded catalog. A test
 * usually places structures and units, calls Flush so that they join the entity lists, then
 * advances time with Run or Ticks and reads the outcome from Sim, Player, Drain or Rejections. The
 * placing helpers assert success, so a bad position fails the test during its set-up. Drain and
 * Rejections empty the same event queue, so whichever is called first takes the events.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A flat grass map with a small base-building data set: a command post, a factory, stores, power buildings,
/// consumers, towers and walls, a builder with a construct tool of 10 work points a second, and a tank whose
/// production takes 100 work units. Helpers place entities and run ticks.
/// </summary>
internal sealed class EconomyTestWorld
{
    /// <summary>
    /// The tank's work is the sum of its parts: 10 for the scout hull and 90 for the machine gun,
    /// as the wheels state none. At the factory's full 15 work a second that is 100 / 15, about 6.7
    /// seconds. Changing either number moves the production times tests count on.
    /// </summary>
    public const string Parts = """
    {
      "terrainTypes": [
        { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } },
        { "id": "water", "speedPercent": { "hover": 100 } }
      ],
      "hulls": [
        { "id": "scout", "name": "Scout", "size": "light", "health": 100, "cost": 30, "buildWork": 10,
          "turrets": [ { "size": "light" } ] },
        { "id": "carrier", "name": "Carrier", "size": "medium", "health": 200, "cost": 60, "buildWork": 40,
          "turrets": [ { "size": "medium" } ] }
      ],
      "drivetrains": [
        { "id": "wheels", "name": "Wheels", "maxSpeedTiles": 2, "turnRateDegrees": 90 },
        { "id": "rotor", "name": "Rotor", "movementClass": "air", "maxSpeedTiles": 2, "turnRateDegrees": 90 }
      ],
      "weapons": [
        { "id": "mg", "name": "MG", "family": "machineGun", "damage": 5, "rangeTiles": 4, "reloadSeconds": 1,
          "cost": 10, "buildWork": 90 },
        { "id": "cannon", "name": "Cannon", "family": "cannon", "size": "medium", "damage": 20, "rangeTiles": 6,
          "reloadSeconds": 2, "cost": 40, "buildWork": 40 },
        { "id": "rocket", "name": "Rocket", "family": "rocket", "damage": 15, "rangeTiles": 7, "reloadSeconds": 3,
          "cost": 20, "buildWork": 20 },
        { "id": "howitzer", "name": "Howitzer", "family": "artillery", "size": "heavy", "damage": 40, "rangeTiles": 9,
          "reloadSeconds": 4, "cost": 80, "buildWork": 80 }
      ],
      "tools": [
        { "id": "builder", "name": "Builder arm", "kind": "construct", "ratePerSecond": 10 }
      ]
    }
    """;

    /// <summary>
    /// Energy figures are tuned round the command post's 10: it covers one consumer of 6 or 7, but
    /// a factory and a lamp together ask for 12. A solar panel adds 20. Build times follow from the
    /// builder's 10 points a second, so the factory's 60 work takes one builder 6 seconds. The gold
    /// mine extracts 1 a second into a store of 20, which fills in 20 seconds.
    /// </summary>
    public const string Buildings = """
    {
      "structures": [
        { "id": "command_center", "name": "Command post", "kind": "headquarters", "width": 2, "depth": 2,
          "health": 1000, "buildWork": 100, "energyOutput": 10, "storeMineral": 100, "startOnly": true },
        { "id": "factory", "name": "Factory", "kind": "factory", "width": 3, "depth": 2, "health": 500, "cost": 100,
          "buildWork": 60, "productionWorkPerSecond": 15, "energyUse": 6 },
        { "id": "depot", "name": "Depot", "kind": "depot", "width": 2, "depth": 2, "health": 300, "cost": 60,
          "buildWork": 50, "storeMineral": 100, "storeGold": 50,
          "upgrades": [
            { "id": "depot_bay", "name": "Bay", "cost": 100, "populationBonus": 5 },
            { "id": "depot_roof", "name": "Roof", "cost": 51, "goldCost": 7, "populationBonus": 1 }
          ] },
        { "id": "lab", "name": "Lab", "kind": "researchLab", "width": 2, "depth": 2, "health": 300, "cost": 80,
          "buildWork": 40, "researchWorkPerSecond": 1, "energyUse": 6 },
        { "id": "power_plant", "name": "Power plant", "kind": "powerPlant", "width": 2, "depth": 2, "health": 400,
          "cost": 50, "buildWork": 40, "oilSlots": 2 },
        { "id": "oil_pump", "name": "Oil pump", "kind": "oilPump", "health": 100, "cost": 30, "buildWork": 20,
          "energyOutput": 5 },
        { "id": "solar_panel", "name": "Solar panel", "kind": "solarPanel", "health": 100, "cost": 30, "buildWork": 20,
          "energyOutput": 20 },
        { "id": "lamp", "name": "Lamp", "kind": "other", "health": 50, "cost": 5, "buildWork": 5, "energyUse": 6 },
        { "id": "heater", "name": "Heater", "kind": "other", "health": 50, "cost": 5, "buildWork": 5, "energyUse": 7 },
        { "id": "tower", "name": "Tower", "kind": "defense", "health": 400, "cost": 50, "buildWork": 20, "weapon": "mg" },
        { "id": "watchtower", "name": "Watchtower", "kind": "defense", "health": 400, "cost": 50, "buildWork": 20,
          "weapon": "mg", "maxPerPlayer": 1 },
        { "id": "wall", "name": "Wall", "kind": "wall", "health": 200, "cost": 10, "buildWork": 5 },
        { "id": "picket", "name": "Picket", "kind": "defense", "health": 100, "cost": 5, "buildWork": 5, "weapon": "mg" },
        { "id": "annex", "name": "Annex", "kind": "other", "health": 100, "buildWork": 10, "upgradeOnly": true },
        { "id": "fortress", "name": "Fortress", "kind": "other", "health": 100, "cost": 10, "buildWork": 10 },
        { "id": "gold_mine", "name": "Gold mine", "kind": "mine", "health": 200, "cost": 40, "buildWork": 20,
          "requiresScenery": "gold_vein", "extractPerSecond": 1, "storeGold": 20, "energyUse": 4 }
      ],
      "scenery": [
        { "id": "gold_vein", "kind": "vein", "yields": "gold", "amountMax": 500 },
        { "id": "boulder", "kind": "obstacle", "blocksMovement": true }
      ]
    }
    """;

    /// <summary>
    /// Only the dozer carries a tool, so it is the template to spawn for construction.
    /// "res_fortress" unlocks the fortress, the howitzer and the rocket, whereas the two tower
    /// topics list no unlocks.
    /// </summary>
    public const string Units = """
    {
      "templates": [
        { "id": "dozer", "name": "Dozer", "hull": "scout", "drivetrain": "wheels", "tool": "builder" },
        { "id": "tank", "name": "Tank", "hull": "scout", "drivetrain": "wheels", "weapons": [ "mg" ] },
        { "id": "hauler", "name": "Hauler", "hull": "carrier", "drivetrain": "wheels" },
        { "id": "copter", "name": "Copter", "hull": "scout", "drivetrain": "rotor" }
      ],
      "research": [
        { "id": "res_tower_medium", "researchWork": 10 },
        { "id": "res_tower_large", "researchWork": 10 },
        { "id": "res_fortress", "researchWork": 10, "cost": 25, "unlocks": { "structures": [ "fortress" ], "weapons": [ "howitzer", "rocket" ] } }
      ]
    }
    """;

    /// <summary>
    /// Loading the three texts together lets ids resolve across them, such as the tower's "mg". A
    /// load error is kept by the Lazy and fails every test that uses this world.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(() => DataTestLoad.LoadValid(Parts, Buildings, Units));

    /// <summary>
    /// Worlds share definitions but no entities or players, so tests cannot disturb each other
    /// through Sim.
    /// </summary>
    public EconomyTestWorld(int width = 32, int height = 32, int players = 2, int mineral = 1000)
    {
        // Water is in the palette for tests that need it; no tile is painted with it here.
        var map = new MapGrid(width, height, [Data.TerrainTypes.Get("grass"), Data.TerrainTypes.Get("water")]);
        // The fixed seed of 7 makes every world start from the same random state.
        Sim = new GameSimulation(Data, map, players, 7, mineral, 0);
    }

    /// <summary>The data set, loaded once (definitions are immutable).</summary>
    public static GameData Data => Shared.Value;

    public GameSimulation Sim { get; }

    /// <summary>
    /// The id is the index into the player list, so with the default two players only 0 and 1 are
    /// valid.
    /// </summary>
    public PlayerState Player(int id = 0) => Sim.Players[id];

    /// <summary>
    /// A test can adapt the result and pass it to the Place overload that takes a definition.
    /// </summary>
    public static StructureDef Def(string id) => Data.Structures.Get(id);

    /// <summary>Places a structure with its origin at the tile; it joins the entity list at the next flush.</summary>
    public Structure Place(string id, int x, int y, int owner = 0, bool complete = true) => Place(Def(id), x, y, owner, complete);

    /// <summary>
    /// Takes a definition directly, for one that is not simply looked up by id; the overload with
    /// an id ends here too.
    /// </summary>
    public Structure Place(StructureDef def, int x, int y, int owner = 0, bool complete = true)
    {
        // The simulation's own reason becomes the assertion message, so a refused placement
        // explains itself.
        Assert.True(Sim.TryPlaceStructure(def, owner, new TileCoord(x, y), complete, out Structure? s, out string? error), error);
        return s!;
    }

    /// <summary>Spawns a unit at the centre of the tile.</summary>
    public Unit Spawn(string template, int x, int y, int owner = 0)
    {
        Assert.True(Sim.TrySpawnUnit(Data.Templates.Get(template), owner, new TileCoord(x, y).Center, 0, out Unit? u,
            out string? error), error);
        return u!;
    }

    /// <summary>Announces everything placed so far, as match set-up does before the first tick.</summary>
    public void Flush() => Sim.CompleteSetup();

    /// <summary>Issues the command for the next tick and runs that tick.</summary>
    public void Run(Rts.Simulation.Commands.SimCommand command)
    {
        // Issue only queues the command; it takes effect in the tick that follows, and a refusal
        // shows up in Rejections rather than as an exception.
        Sim.Issue(command);
        Sim.Tick();
    }

    public void Ticks(int count)
    {
        // A count of zero or less runs no tick.
        for (int i = 0; i < count; i++)
            Sim.Tick();
    }

    /// <summary>The events raised since the last call.</summary>
    public List<SimEvent> Drain()
    {
        // A new list per call keeps earlier results unchanged when a test drains again.
        var events = new List<SimEvent>();
        // Draining removes the events from the simulation. Rejections goes through here as well
        // and drops the other kinds, so call Drain once and filter its list when a test needs
        // both.
        Sim.DrainEvents(events);
        return events;
    }

    /// <summary>The rejection reasons raised since the last call.</summary>
    public List<string?> Rejections() =>
        Drain().Where(e => e.Type == SimEventType.CommandRejected).Select(e => e.Message).ToList();
}
