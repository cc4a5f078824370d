using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A flat 16 × 16 map with the game's data and a projectile view manager for player 0, whose shots tests lay down by hand.</summary>
public sealed class EffectsTestMatch : IDisposable
{
    private readonly List<Projectile> shots = new();

    public EffectsTestMatch(bool seesAll = true, bool particles = true)
    {
        Scene = new EffectsTestScene(particles, frameTime: 0.1f);
        Map = new MapGrid(16, 16, new List<TerrainTypeDef> { Data.TerrainTypes.Get("grass") });
        Sim = new GameSimulation(Data, Map, 2, 1);
        Sim.Players[0].SeesAll = seesAll;
        Sim.Visibility.Update(Sim.Entities, Sim.Players);
        Manager = new SceneObject("Projectile Views").AddComponent<ProjectileViewManager>();
        Manager.Effects = Scene.Effects;
        Manager.Initialize(Sim, 0);
        Host.Step();
    }

    public static GameData Data => ViewsTestWorld.Data;

    public EffectsTestScene Scene { get; }

    public HeadlessHost Host => Scene.Host;

    public MapGrid Map { get; }

    public GameSimulation Sim { get; }

    public ProjectileViewManager Manager { get; }

    public static WeaponDef Weapon(string id)
    {
        Assert.True(Data.TryGetWeapon(id, out var w), id);
        return w;
    }

    /// <summary>Centre of a tile, in subunits.</summary>
    public static WorldPos Tile(int x, int y) => new(x * 256 + 128, y * 256 + 128);

    /// <summary>Puts a shot in flight from origin to aim, now at pos and a tick ago at prev (both default to the origin).</summary>
    public Projectile Shot(int id, string weapon, WorldPos origin, WorldPos aim, WorldPos? pos = null, WorldPos? prev = null, int owner = 0)
    {
        var p = new Projectile
        {
            Id = id,
            Owner = owner,
            Weapon = Weapon(weapon),
            Origin = origin,
            AimPoint = aim,
            Position = pos ?? origin,
            PreviousPosition = prev ?? pos ?? origin,
        };
        shots.Add(p);
        Sim.Projectiles.Restore(shots, shots.Max(s => s.Id) + 1);
        return p;
    }

    /// <summary>Ends every shot in flight.</summary>
    public void Land()
    {
        shots.Clear();
        Sim.Projectiles.Restore(shots, 1);
    }

    /// <summary>Shows player 0 only the tiles within the radius of a point.</summary>
    public void SeeOnly(WorldPos centre, int radius)
    {
        Sim.Players[0].SeesAll = false;
        Sim.Visibility.ExtraSight.Clear();
        Sim.Visibility.ExtraSight.Add((0, centre, radius));
        Sim.Visibility.Update(Sim.Entities, Sim.Players);
    }

    public SimEvent Event(SimEventType type, int entity, string? weapon, WorldPos at, int value) =>
        new(type, Sim.CurrentTick, entity, EntityKind.Unit, 0, weapon, at, value);

    public void Dispose() => Scene.Dispose();
}
