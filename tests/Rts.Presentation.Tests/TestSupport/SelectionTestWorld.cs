/*
 * Builds a small match around a real selection controller, so tests can drive it with scripted
 * mouse, touch and key input and read back the commands it queues. A test places units and
 * structures, calls Flush, turns simulation positions into screen points with ScreenOf, and then
 * acts through Click, Drag, Tap or Key, which step the host's frames. TakeCommands or Single then
 * drains the simulation's command queue. The game data is loaded once and shared between worlds,
 * while the host, simulation and scene objects belong to one world. The input source is
 * process-wide, so Dispose must run before another world is made.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Data;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// A headless match for the selection controller: a flat 32 × 32 map, a small data set (builders, tanks, mortars,
/// miners, haulers, medics, a factory, towers, walls, rocks, a tree and a road), a camera looking straight down at the map,
/// scripted input, and the commands the controller issued.
/// </summary>
public sealed class SelectionTestWorld : IDisposable
{
    /// <summary>
    /// Units in the third data text are assembled from these ids. The mortar has a minimum range of
    /// 3 tiles and a maximum of 12, while the machine gun reaches 4 with no minimum given, so a
    /// target 2 tiles away suits one and not the other.
    /// </summary>
    public const string Parts = """
    {
      "terrainTypes": [ { "id": "grass", "color": "#336633", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } } ],
      "roads": [ { "id": "road", "name": "Road", "buildWork": 5, "cost": 7, "speedPercent": 150 } ],
      "hulls": [
        { "id": "scout", "name": "Scout", "size": "light", "health": 100, "cost": 30, "buildWork": 10, "sightTiles": 6,
          "turrets": [ { "size": "light" } ] }
      ],
      "drivetrains": [ { "id": "wheels", "name": "Wheels", "maxSpeedTiles": 2, "turnRateDegrees": 90 } ],
      "weapons": [
        { "id": "mg", "name": "MG", "family": "machineGun", "damage": 5, "rangeTiles": 4, "reloadSeconds": 1, "cost": 10 },
        { "id": "mortar", "name": "Mortar", "family": "mortar", "damage": 30, "rangeTiles": 12, "minRangeTiles": 3,
          "reloadSeconds": 4, "cost": 10 }
      ],
      "tools": [
        { "id": "builder", "name": "Builder arm", "kind": "construct", "ratePerSecond": 10 },
        { "id": "drill", "name": "Drill", "kind": "mine", "ratePerSecond": 5, "capacity": 10 },
        { "id": "crate", "name": "Cargo bed", "kind": "haul", "ratePerSecond": 5, "capacity": 20 },
        { "id": "wrench", "name": "Wrench", "kind": "repair", "ratePerSecond": 5, "rangeTiles": 2 }
      ]
    }
    """;

    /// <summary>
    /// Footprints differ on purpose of size: 3 × 2, 4 × 4 and 3 × 3 cover even and odd sides, while
    /// the tower, wall and mine give none. The mine names gold_vein as the scenery it requires, and
    /// that vein is the one scenery entry that does not set blocksMovement.
    /// </summary>
    public const string Buildings = """
    {
      "structures": [
        { "id": "command_center", "name": "Command post", "kind": "headquarters", "width": 2, "depth": 2,
          "health": 1000, "buildWork": 100, "energyOutput": 10, "storeMineral": 100, "startOnly": true },
        { "id": "factory", "name": "Factory", "kind": "factory", "width": 3, "depth": 2, "health": 500, "cost": 100,
          "buildWork": 60, "productionWorkPerSecond": 15 },
        { "id": "depot", "name": "Depot", "kind": "depot", "width": 4, "depth": 4, "health": 300, "cost": 60,
          "buildWork": 50, "storeMineral": 100 },
        { "id": "silo", "name": "Silo", "kind": "depot", "width": 3, "depth": 3, "health": 300, "cost": 60,
          "buildWork": 50, "storeMineral": 100 },
        { "id": "tower", "name": "Tower", "kind": "defense", "health": 400, "cost": 50, "buildWork": 20, "weapon": "mg" },
        { "id": "wall", "name": "Wall", "kind": "wall", "health": 200, "cost": 10, "buildWork": 5 },
        { "id": "gold_mine", "name": "Gold mine", "kind": "mine", "health": 200, "cost": 40, "buildWork": 20,
          "requiresScenery": "gold_vein", "extractPerSecond": 1, "storeGold": 20 }
      ],
      "scenery": [
        { "id": "rock", "name": "Mineral rock", "kind": "rock", "yields": "mineral", "blocksMovement": true,
          "amountMin": 50, "amountMax": 100 },
        { "id": "gold_rock", "name": "Gold rock", "kind": "rock", "yields": "gold", "blocksMovement": true,
          "amountMin": 20, "amountMax": 40 },
        { "id": "gold_vein", "name": "Gold vein", "kind": "vein", "yields": "gold", "amountMax": 500 },
        { "id": "boulder", "name": "Boulder", "kind": "obstacle", "blocksMovement": true },
        { "id": "tree", "name": "Tree", "kind": "obstacle", "blocksMovement": true, "health": 60, "flammable": true }
      ]
    }
    """;

    /// <summary>
    /// All templates share the same hull and drivetrain and differ only in their tool or weapon, so
    /// different commands for the same click come from that equipment. The ids must match those in
    /// Parts.
    /// </summary>
    public const string Units = """
    {
      "templates": [
        { "id": "dozer", "name": "Dozer", "hull": "scout", "drivetrain": "wheels", "tool": "builder" },
        { "id": "tank", "name": "Tank", "hull": "scout", "drivetrain": "wheels", "weapons": [ "mg" ] },
        { "id": "mortar_tank", "name": "Mortar", "hull": "scout", "drivetrain": "wheels", "weapons": [ "mortar" ] },
        { "id": "miner", "name": "Miner", "hull": "scout", "drivetrain": "wheels", "tool": "drill" },
        { "id": "hauler", "name": "Hauler", "hull": "scout", "drivetrain": "wheels", "tool": "crate" },
        { "id": "medic", "name": "Medic", "hull": "scout", "drivetrain": "wheels", "tool": "wrench" }
      ]
    }
    """;

    /// <summary>
    /// Loaded on first use and then shared by every world in the process, so a test must not change
    /// it. If Load throws, Lazy keeps the exception and throws it again for each later world.
    /// </summary>
    private static readonly Lazy<GameData> Shared = new(Load);

    private readonly ScriptedInput input = new();

    /// <summary>
    /// Player 0 sees the whole map by default; pass false for seesAll when a test depends on what
    /// units can see, and call Flush after placing them.
    /// </summary>
    public SelectionTestWorld(int mineral = 1000, bool seesAll = true)
    {
        Host = new HeadlessHost(new HostOptions { FrameTime = 0.05f, Width = 1280, Height = 720 });
        PlayerInput.Source = input;
        var map = new MapGrid(32, 32, [Data.TerrainTypes.Get("grass")]);
        Sim = new GameSimulation(Data, map, 2, 7, mineral, 0);
        Sim.Players[0].SeesAll = seesAll;

        var runnerObject = new SceneObject("Bootstrap");
        // Made inactive before the runner is added, and the simulation is assigned by hand below.
        // Nothing in this class ticks the simulation, so issued commands wait in its queue for
        // TakeCommands.
        runnerObject.SetActive(false);
        Runner = runnerObject.AddComponent<SimulationRunner>();
        Runner.Simulation = Sim;

        var cameraObject = new SceneObject("Main Camera");
        // X and Z are half of the map's 32 tiles, and the 90 degree pitch below turns the view
        // straight down.
        cameraObject.Transform.Position = new Vector3(16f, 40f, 16f);
        cameraObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();

        Views = new SelectionTestViews();
        // The controller gets its runner, camera and marker views before any frame is stepped, so
        // its first frame already finds them.
        Controller = new SceneObject("Selection").AddComponent<SelectionController>();
        Controller.Runner = Runner;
        Controller.TargetCamera = Camera;
        Controller.MarkerViews = Views;
    }

    public static GameData Data => Shared.Value;

    public HeadlessHost Host { get; }

    public GameSimulation Sim { get; }

    public SimulationRunner Runner { get; }

    public Camera Camera { get; }

    public SelectionController Controller { get; }

    public SelectionTestViews Views { get; }

    public ScriptedInput Input => input;

    public Unit Spawn(string template, int x, int y, int owner = 0) => SpawnAt(template, new TileCoord(x, y).Center, owner);

    public Unit SpawnAt(string template, WorldPos at, int owner = 0)
    {
        // Arguments are evaluated left to right, so error already holds the simulation's reason
        // when the assert reads it. A refused spawn ends the test here, and the return is reached
        // only on success.
        Assert.True(Sim.TrySpawnUnit(Data.Templates.Get(template), owner, at, 0, out Unit? u, out string? error), error);
        return u!;
    }

    /// <summary>
    /// Takes a tile, not the tile's centre as Spawn does; pass complete as false for a structure
    /// that is still being built.
    /// </summary>
    public Structure Place(string id, int x, int y, int owner = 0, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Data.Structures.Get(id), owner, new TileCoord(x, y), complete, out Structure? s,
            out string? error), error);
        return s!;
    }

    public Scenery Scenery(string id, int x, int y)
    {
        Assert.True(Sim.TryPlaceScenery(Data.Scenery.Get(id), new TileCoord(x, y), out Scenery? s, out string? error), error);
        return s!;
    }

    /// <summary>Announces what was placed and works out what every player sees, as the first tick would.</summary>
    public void Flush()
    {
        // Call this after the placing is done, because visibility is worked out from the entities
        // present at this moment.
        Sim.CompleteSetup();
        Sim.Visibility.Update(Sim.Entities, Sim.Players);
    }

    /// <summary>The screen point showing a simulation position on the ground.</summary>
    public Vector2 ScreenOf(WorldPos p)
    {
        // Uses the camera as it stands now, so work the point out again after the camera moves.
        // The projected Z is dropped.
        Vector3 s = Camera.WorldToScreenPoint(WorldSpace.ToScene(p, 0));
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOfTile(int x, int y) => ScreenOf(new TileCoord(x, y).Center);

    /// <summary>
    /// Each frame lasts 0.05 seconds, so 20 frames make one second of host time.
    /// </summary>
    public void Frame(int count = 1) => Host.Step(count);

    /// <summary>A left click: press in one frame, release in the next.</summary>
    public void Click(Vector2 at, MouseButton button = MouseButton.Left)
    {
        // The frame between press and release is needed: with both set before a single step, the
        // button would be up again before any frame saw it down.
        input.MoveMouse(at).SetButton(button, true);
        Frame();
        input.SetButton(button, false);
        Frame();
    }

    public void Drag(Vector2 from, Vector2 to, MouseButton button = MouseButton.Left)
    {
        input.MoveMouse(from).SetButton(button, true);
        Frame();
        // The halfway stop gives the controller a frame of movement with the button held. A drag
        // from (100, 100) to (300, 200) is seen at (200, 150) before it reaches its end, and takes
        // four frames in all.
        input.MoveMouse((from + to) / 2);
        Frame();
        input.MoveMouse(to);
        Frame();
        input.SetButton(button, false);
        Frame();
    }

    /// <summary>A finger down in one frame and up in the next, the mouse out of the way.</summary>
    public void Tap(Vector2 at, int finger = 1)
    {
        // Tap does not set this back, so the mouse is still marked absent when it returns.
        input.MousePresent = false;
        input.SetTouch(finger, at);
        Frame();
        input.LiftTouch(finger);
        Frame();
    }

    public void Key(Key key)
    {
        input.TapKey(key);
        Frame();
    }

    /// <summary>The commands issued and not yet run, emptied after reading.</summary>
    public List<SimCommand> TakeCommands()
    {
        var pending = new List<SimCore.SimCommand<GameSimulation>>();
        // Copied before TakeForTick, which takes commands out of the queue. Those land in a list
        // that is thrown away and are not run, so the simulation's state does not show their
        // effect.
        Sim.Commands.CopyPending(pending);
        var list = pending.Cast<SimCommand>().ToList();
        var drop = new List<SimCore.SimCommand<GameSimulation>>();
        Sim.Commands.TakeForTick(Sim.CurrentTick, drop);
        return list;
    }

    /// <summary>
    /// Fails unless exactly one command is waiting and its type is exactly T, not a subclass. It
    /// drains the queue, so keep the result instead of calling it twice.
    /// </summary>
    public T Single<T>() where T : SimCommand => Assert.IsType<T>(Assert.Single(TakeCommands()));

    public void Dispose()
    {
        // The source is static, so it is cleared to keep a later test from reading this world's
        // input.
        PlayerInput.Source = null;
        Host.Dispose();
    }

    private static GameData Load()
    {
        // The three texts go in as files of one layer, since the templates refer to hulls, weapons
        // and tools by id. A data mistake fails the assert below with every load error on its own
        // line.
        DataLoadResult<GameData> result = DataLoader.Load(new GameData(),
        [
            new DataLayer("core",
            [
                new DataFile("a.json", Parts), new DataFile("b.json", Buildings), new DataFile("c.json", Units),
            ]),
        ]);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        return result.Data!;
    }
}
