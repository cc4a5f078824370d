using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A flat grass map with the gathering data set: a command post and depots, mineral and gold mines on veins, rocks,
/// a factory, an oil pump, walls, three roads (research locks the best road, the oil pump and the gold mine, but not
/// the deep gold mine), and miners (dig 5 a second, carry 10),
/// transports on light, medium and heavy hulls (haul tool of 20), builders and a tank. Helpers place entities and
/// run ticks.
/// </summary>
internal sealed class LogisticsTestWorld
{
    public const string Parts = """
    {
      "terrainTypes": [
        { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } },
        { "id": "water", "speedPercent": { "hover": 100 } }
      ],
      "roads": [
        { "id": "dirt", "name": "Dirt track", "cost": 1, "buildWork": 4, "speedPercent": 120, "rank": 1 },
        { "id": "asphalt", "name": "Asphalt", "cost": 2, "buildWork": 6, "speedPercent": 150, "rank": 2 },
        { "id": "tar", "name": "Tar road", "cost": 3, "buildWork": 8, "speedPercent": 190, "rank": 3 }
      ],
      "hulls": [
        { "id": "light", "name": "Light", "size": "light", "health": 100, "cost": 30, "buildWork": 10,
          "turrets": [ { "size": "light" } ] },
        { "id": "medium", "name": "Medium", "size": "medium", "health": 200, "cost": 60, "buildWork": 20,
          "turrets": [ { "size": "medium" } ] },
        { "id": "heavy", "name": "Heavy", "size": "heavy", "health": 300, "cost": 90, "buildWork": 30,
          "turrets": [ { "size": "heavy" } ] }
      ],
      "drivetrains": [ { "id": "wheels", "name": "Wheels", "maxSpeedTiles": 2, "turnRateDegrees": 90 } ],
      "weapons": [
        { "id": "mg", "name": "MG", "family": "machineGun", "damage": 5, "rangeTiles": 4, "reloadSeconds": 1 }
      ],
      "tools": [
        { "id": "builder", "name": "Builder arm", "kind": "construct", "ratePerSecond": 10 },
        { "id": "drill", "name": "Drill", "kind": "mine", "ratePerSecond": 5, "capacity": 10 },
        { "id": "crate", "name": "Crate", "kind": "haul", "ratePerSecond": 10, "capacity": 20 }
      ]
    }
    """;

    public const string Buildings = """
    {
      "structures": [
        { "id": "command_center", "name": "Command post", "kind": "headquarters", "width": 3, "depth": 3,
          "health": 1000, "buildWork": 100, "energyOutput": 50, "storeMineral": 1500, "storeGold": 600,
          "startOnly": true },
        { "id": "depot", "name": "Depot", "kind": "depot", "width": 2, "depth": 2, "health": 300, "cost": 60,
          "buildWork": 50, "storeMineral": 100, "storeGold": 50 },
        { "id": "mineral_mine", "name": "Mineral mine", "kind": "mine", "health": 200, "cost": 40, "buildWork": 20,
          "requiresScenery": "mineral_vein", "extractPerSecond": 0.1, "storeMineral": 20, "energyUse": 4 },
        { "id": "gold_mine", "name": "Gold mine", "kind": "mine", "health": 200, "cost": 40, "buildWork": 20,
          "requiresScenery": "gold_vein", "extractPerSecond": 1, "storeGold": 20, "energyUse": 4 },
        { "id": "deep_mine", "name": "Deep mine", "kind": "mine", "health": 200, "cost": 60, "buildWork": 20,
          "requiresScenery": "gold_vein", "extractPerSecond": 2, "storeGold": 40, "energyUse": 4 },
        { "id": "factory", "name": "Factory", "kind": "factory", "width": 3, "depth": 2, "health": 500, "cost": 100,
          "buildWork": 60, "productionWorkPerSecond": 10, "energyUse": 6 },
        { "id": "oil_pump", "name": "Oil pump", "kind": "oilPump", "health": 100, "cost": 30, "buildWork": 20,
          "requiresScenery": "oil", "energyOutput": 5 },
        { "id": "wall", "name": "Wall", "kind": "wall", "health": 200, "cost": 10, "buildWork": 5 },
        { "id": "hut", "name": "Hut", "kind": "other", "health": 100, "cost": 10, "buildWork": 10 }
      ],
      "scenery": [
        { "id": "rock", "name": "Mineral rock", "kind": "rock", "yields": "mineral", "blocksMovement": true,
          "amountMin": 50, "amountMax": 100 },
        { "id": "gold_rock", "name": "Gold rock", "kind": "rock", "yields": "gold", "blocksMovement": true,
          "amountMin": 20, "amountMax": 40 },
        { "id": "mineral_vein", "name": "Mineral vein", "kind": "vein", "yields": "mineral", "amountMax": 500 },
        { "id": "gold_vein", "name": "Gold vein", "kind": "vein", "yields": "gold", "amountMax": 500 },
        { "id": "oil", "name": "Oil seep", "kind": "resource" },
        { "id": "boulder", "name": "Boulder", "kind": "obstacle", "blocksMovement": true }
      ]
    }
    """;

    public const string Units = """
    {
      "templates": [
        { "id": "miner", "name": "Miner", "hull": "light", "drivetrain": "wheels", "tool": "drill" },
        { "id": "truck", "name": "Truck", "hull": "light", "drivetrain": "wheels", "tool": "crate" },
        { "id": "van", "name": "Van", "hull": "medium", "drivetrain": "wheels", "tool": "crate" },
        { "id": "lorry", "name": "Lorry", "hull": "heavy", "drivetrain": "wheels", "tool": "crate" },
        { "id": "dozer", "name": "Dozer", "hull": "light", "drivetrain": "wheels", "tool": "builder" },
        { "id": "tank", "name": "Tank", "hull": "light", "drivetrain": "wheels", "weapons": [ "mg" ] }
      ],
      "research": [
        { "id": "res_tar", "researchWork": 10, "unlocks": { "roads": [ "tar" ] } },
        { "id": "res_oil", "researchWork": 10, "unlocks": { "structures": [ "oil_pump" ] } },
        { "id": "res_gold", "researchWork": 10, "unlocks": { "structures": [ "gold_mine" ] } }
      ]
    }
    """;

    private static readonly Lazy<GameData> Shared = new(() => DataTestLoad.LoadValid(Parts, Buildings, Units));

    /// <summary>A world of the given size; every player starts with the given mineral.</summary>
    public LogisticsTestWorld(int width = 32, int height = 32, int players = 2, int mineral = 1000)
    {
        var map = new MapGrid(width, height, [Data.TerrainTypes.Get("grass"), Data.TerrainTypes.Get("water")]);
        Sim = new GameSimulation(Data, map, players, 7, mineral, 0);
    }

    /// <summary>The data set, loaded once (definitions are immutable).</summary>
    public static GameData Data => Shared.Value;

    public GameSimulation Sim { get; }

    public PlayerState Player(int id = 0) => Sim.Players[id];

    public RoadDef Road(string id) => Data.Roads.Get(id);

    /// <summary>Places a structure with its origin at the tile.</summary>
    public Structure Place(string id, int x, int y, int owner = 0, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Data.Structures.Get(id), owner, new TileCoord(x, y), complete,
            out Structure? s, out string? error), error);
        return s!;
    }

    /// <summary>Places scenery with its origin at the tile; a negative amount gives the definition's maximum.</summary>
    public Scenery Scenery(string id, int x, int y, int amount = -1, int quality = 100)
    {
        Assert.True(Sim.TryPlaceScenery(Data.Scenery.Get(id), new TileCoord(x, y), out Scenery? s, out string? error,
            amount, quality), error);
        return s!;
    }

    /// <summary>A finished mine of the player on a fresh vein of its kind at the tile.</summary>
    public Structure Mine(string id, int x, int y, int owner = 0, int veinAmount = 500, int quality = 100)
    {
        string vein = Data.Structures.Get(id).RequiredSceneryRef!.Id;
        Scenery(vein, x, y, veinAmount, quality);
        return Place(id, x, y, owner);
    }

    /// <summary>Spawns a unit at the centre of the tile.</summary>
    public Unit Spawn(string template, int x, int y, int owner = 0) => SpawnAt(template, new TileCoord(x, y).Center, owner);

    /// <summary>Spawns a unit at a position.</summary>
    public Unit SpawnAt(string template, WorldPos at, int owner = 0)
    {
        Assert.True(Sim.TrySpawnUnit(Data.Templates.Get(template), owner, at, 0, out Unit? u, out string? error), error);
        return u!;
    }

    /// <summary>Announces everything placed so far and reveals the fog, as match set-up does before the first tick.</summary>
    public void Flush() => Sim.CompleteSetup();

    /// <summary>Issues the command for the next tick and runs that tick.</summary>
    public void Run(Rts.Simulation.Commands.SimCommand command)
    {
        Sim.Issue(command);
        Sim.Tick();
    }

    public void Ticks(int count)
    {
        for (int i = 0; i < count; i++)
            Sim.Tick();
    }

    /// <summary>Runs ticks until the condition holds, at most the given number; true when it held.</summary>
    public bool TickUntil(Func<bool> condition, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition())
                return true;
            Sim.Tick();
        }

        return condition();
    }

    /// <summary>Gives a unit an order directly, as a rule would.</summary>
    public void Order(Unit unit, Order order) => OrderSystem.Give(Sim, unit, order, false);

    /// <summary>The events raised since the last call.</summary>
    public List<SimEvent> Drain()
    {
        var events = new List<SimEvent>();
        Sim.DrainEvents(events);
        return events;
    }

    /// <summary>The rejection reasons raised since the last call.</summary>
    public List<string?> Rejections() =>
        Drain().Where(e => e.Type == SimEventType.CommandRejected).Select(e => e.Message).ToList();
}
