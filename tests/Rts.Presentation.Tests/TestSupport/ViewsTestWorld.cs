using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Data;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// A headless engine with an entity view manager over a small grass map of the game's own data, so tests can place
/// things, forward the simulation's events and step frames.
/// </summary>
public sealed class ViewsTestWorld : IDisposable
{
    private static readonly Lazy<GameData> CoreGameData = new(LoadData);
    private readonly List<SimEvent> events = new();

    /// <summary>The test game's settings (stored in its preferences, which every settings object of the game reads).</summary>
    public GameSettings Settings { get; } = new();

    public ViewsTestWorld(int width = 16, int height = 16, int players = 2, int localPlayer = 0, bool seesAll = true, string? assetsFolder = null)
    {
        Test = new PresentationTestHost(frameTime: 0.1f, assetsFolder: assetsFolder);
        var palette = new List<TerrainTypeDef> { Data.TerrainTypes.Get("grass") };
        Map = new MapGrid(width, height, palette);
        Sim = new GameSimulation(Data, Map, players, 1);
        if (seesAll)
            Sim.Players[localPlayer].SeesAll = true;
        Effects = new ViewsRecordingEffects();
        Manager = new SceneObject("Entity Views").AddComponent<EntityViewManager>();
        Manager.Effects = Effects;
        // No kit parts, surfaces or packaged materials: every view takes its primitive fallback, the path these tests pin down.
        Manager.KitLoader = _ => null;
        Manager.SurfaceTextures = _ => null;
        Manager.LoadMaterial = _ => null;
        Manager.Initialize(Sim, localPlayer);
        Host.Step();
    }

    public static GameData Data => CoreGameData.Value;

    public PresentationTestHost Test { get; }

    public HeadlessHost Host => Test.Host;

    public MapGrid Map { get; }

    public GameSimulation Sim { get; }

    public EntityViewManager Manager { get; }

    public ViewsRecordingEffects Effects { get; }

    /// <summary>Every event forwarded so far.</summary>
    public List<SimEvent> Events => events;

    public Unit Spawn(string template, int owner, int x = 4 * 256 + 128, int y = 4 * 256 + 128, int facing = 0)
    {
        Assert.True(Sim.TrySpawnUnit(Data.Templates.Get(template), owner, new WorldPos(x, y), facing, out Unit? unit, out string? error), error);
        return unit;
    }

    public Unit SpawnCreature(string creature, int x = 4 * 256 + 128, int y = 4 * 256 + 128)
    {
        CreatureDef def = Data.Creatures.Get(creature);
        Unit unit = Spawn(def.Template!, -2, x, y);
        unit.Wild.Creature = def;
        return unit;
    }

    public Structure Place(string id, int x, int y, int owner = 0, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Data.Structures.Get(id), owner, new TileCoord(x, y), complete, out Structure? s, out string? error), error);
        return s;
    }

    public Structure Place(StructureDef def, int x, int y, int owner = 0, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(def, owner, new TileCoord(x, y), complete, out Structure? s, out string? error), error);
        return s;
    }

    public Scenery PlaceScenery(string id, int x, int y, int amount = -1)
    {
        Assert.True(Sim.TryPlaceScenery(Data.Scenery.Get(id), new TileCoord(x, y), out Scenery? s, out string? error, amount), error);
        return s;
    }

    /// <summary>Ends the pending changes, as set-up does, and forwards the events to the manager.</summary>
    public void Flush()
    {
        Sim.CompleteSetup();
        Forward();
    }

    /// <summary>Removes an entity at the next flush and forwards the events.</summary>
    public void Destroy(Entity entity)
    {
        Sim.DestroyEntity(entity);
        Flush();
    }

    /// <summary>Forwards the simulation's buffered events.</summary>
    public void Forward()
    {
        int before = events.Count;
        Sim.DrainEvents(events);
        for (int i = before; i < events.Count; i++)
            Manager.HandleEvent(events[i]);
    }

    /// <summary>Sends one event straight to the manager.</summary>
    public void Send(SimEventType type, Entity entity) =>
        Manager.HandleEvent(new SimEvent(type, Sim.CurrentTick, entity.Id, entity.Kind, entity.Owner, null, entity.Position, 0));

    /// <summary>Synchronises the views inside a frame, then runs the end of the frame.</summary>
    public void Sync(float alpha = 1f)
    {
        Manager.Sync(alpha);
        Host.Step();
    }

    /// <summary>The local player sees the whole map for one synchronised frame, then only what its own things see.</summary>
    public void LookOnce(int localPlayer = 0)
    {
        Sim.Players[localPlayer].SeesAll = true;
        Sim.Visibility.Update(Sim.Entities, Sim.Players);
        Sync();
        Sim.Players[localPlayer].SeesAll = false;
        Sim.Visibility.Update(Sim.Entities, Sim.Players);
    }

    public EntityViewManager.EntityView View(Entity entity) =>
        Manager.ViewOf(entity.Id) ?? throw new InvalidOperationException("no view of #" + entity.Id);

    /// <summary>A main camera above the map looking down at a point.</summary>
    public Camera AddCamera(Vector3 lookAt, float yaw = 0f)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Rotation = Rotations.Euler(50f, yaw, 0f);
        camera.Transform.Position = lookAt - camera.Transform.Forward * 10f;
        Host.Step();
        return camera;
    }

    /// <summary>The colour a renderer is drawn in through its property block.</summary>
    public static Color ColorOf(MeshRenderer renderer, int slot = 0) => renderer.ColorIn(slot);

    public void Dispose() => Test.Dispose();

    private static GameData LoadData()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "Data", "Core");
        string[] paths = Directory.GetFiles(folder);
        Array.Sort(paths, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        var layer = new DataLayer("core", paths.Select(p => new DataFile(Path.GetFileName(p), File.ReadAllText(p))));
        DataLoadResult<GameData> result = GameDataLoader.Load([layer]);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        return result.Data!;
    }
}
