using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.EffectViews;

/// <summary>
/// A translucent cone of spray from every builder or repair vehicle at work to the point it works on, with droplets:
/// pale blue while building, green while repairing, orange while taking a structure apart.
/// </summary>
public sealed class BuildSprayView : ScannedEffectView
{
    /// <summary>Cone while building.</summary>
    public static readonly Color SprayColor = new(0.78f, 0.95f, 1f, 0.45f);

    /// <summary>Cone of a unit with a repair tool.</summary>
    public static readonly Color RepairColor = new(0.55f, 1f, 0.6f, 0.45f);

    /// <summary>Cone while taking a structure apart.</summary>
    public static readonly Color DeconstructColor = new(1f, 0.62f, 0.45f, 0.45f);

    /// <summary>Property id of the cone colour.</summary>
    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");

    /// <summary>Cone start above the unit's ground point when its view has no tool tip.</summary>
    public const float NozzleHeight = 0.5f;

    /// <summary>Aim point above the ground at the work point.</summary>
    public const float TargetHeight = 0.28f;

    /// <summary>Cone radius per unit of cone length.</summary>
    public const float Spread = 0.2f;

    /// <summary>Seconds of scaled time between two bursts of droplets.</summary>
    public const float DropletInterval = 0.09f;

    /// <summary>Ticks after the last work tick during which the spray stays.</summary>
    public const int LingerTicks = 2;

    private static readonly MaterialPropertyBlock Block = new();

    private readonly ViewPool<MeshRenderer> sprays = new(static r => !r.IsDestroyed && !r.SceneObject.IsDestroyed, static r => r.SceneObject.SetActive(false));
    private readonly List<Unit> active = new();
    private readonly HashSet<int> live = new();
    private IEntityViews? views;
    private Mesh? cone;

    /// <summary>The cone of a unit at work, when it has one.</summary>
    public MeshRenderer? SprayOf(int unitId) => sprays.TryGet(unitId, out var r) ? r : null;

    /// <summary>Gets ready to show the simulation's builders to the local player; makes the spray material and the cone.</summary>
    public void Initialize(GameSimulation simulation, int player, IEntityViews? entityViews)
    {
        Watch(simulation, player);
        views = entityViews;
        if (EffectMaterial == null && EffectShaders.Find(EffectShaders.SoftGlow) is { } shader)
        {
            var material = new Material(shader) { Name = "Build spray" };
            material.SetFloat("_Opacity", 0.85f);
            material.SetFloat("_Softness", 0.6f);
            EffectMaterial = material;
        }

        cone ??= BuildCone(20);
    }

    /// <summary>A double-sided cone with its tip at the origin opening along +y to a rim of radius 1 at height 1.</summary>
    public static Mesh BuildCone(int sides)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var perLayer = (sides + 1) * 2;
        var vertices = new Vector3[perLayer * 2];
        var normals = new Vector3[perLayer * 2];
        var triangles = new List<int>(sides * 12);
        for (var layer = 0; layer < 2; layer++)
        {
            var r = layer == 0 ? 1f : 0.96f;
            var sign = layer == 0 ? 1f : -1f;
            var first = layer * perLayer;
            for (var i = 0; i <= sides; i++)
            {
                var a = i * 2f * MathF.PI / sides;
                var n = Vector3.Normalize(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) - Vector3.UnitY) * sign;
                vertices[first + (2 * i)] = Vector3.Zero;
                vertices[first + (2 * i) + 1] = new Vector3(r * MathF.Cos(a), 1f, r * MathF.Sin(a));
                normals[first + (2 * i)] = n;
                normals[first + (2 * i) + 1] = n;
            }

            for (var j = 0; j < sides; j++)
            {
                var s = first + (2 * j);
                if (layer == 0)
                {
                    triangles.AddRange(new[] { s, s + 1, s + 3, s, s + 3, s + 2 });
                }
                else
                {
                    triangles.AddRange(new[] { s, s + 3, s + 1, s, s + 2, s + 3 });
                }
            }
        }

        var mesh = new Mesh("Spray cone") { Vertices = vertices, Normals = normals, Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>True when the unit's current order builds on a structure marked to be taken apart.</summary>
    public bool TakingApart(Unit unit)
    {
        var orders = unit.OrderQueue;
        return orders.Count > 0 && orders[0].Type == OrderType.Build && Simulation is { } sim
            && sim.Entities.TryGet(orders[0].TargetId, out var target) && target is Structure { Building.MarkedForDeconstruction: true };
    }

    /// <summary>Writes a cone's colour, keeping its other per-renderer values.</summary>
    public static void SetColor(MeshRenderer renderer, Color colour)
    {
        renderer.GetPropertyBlock(Block);
        Block.SetColor(BaseColorId, colour);
        renderer.SetPropertyBlock(Block);
    }

    /// <inheritdoc/>
    protected override float BurstInterval => DropletInterval;

    /// <inheritdoc/>
    protected override void Show(GameSimulation simulation, Material material, double now, bool burst)
    {
        foreach (var unit in active)
        {
            if (unit.IsDestroyed || !sprays.TryGet(unit.Id, out var renderer) || renderer.IsDestroyed)
            {
                continue;
            }

            var aim = Ground(unit.Work.WorkAt) + (Vector3.UnitY * TargetHeight);
            views?.AimTool(unit.Id, aim);
            var nozzle = views != null && views.TryGetToolTip(unit.Id, out var tip) ? tip : Ground(unit.Position) + (Vector3.UnitY * NozzleHeight);
            var t = (float)((now * 5.0) + (unit.Id * 1.7));
            aim += new Vector3(0.12f * MathF.Sin(t), 0.06f * MathF.Sin(1.3f * t), 0.12f * MathF.Cos(0.8f * t));
            var line = aim - nozzle;
            var length = line.Length();
            if (length < 0.05f)
            {
                continue;
            }

            var flicker = 0.85f + (0.15f * MathF.Sin((31f * (float)now) + unit.Id));
            var placement = renderer.Transform;
            placement.Position = nozzle;
            placement.Rotation = Rotations.FromTo(Vector3.UnitY, line);
            var w = MathF.Max(length * Spread, 0.06f) * flicker;
            placement.LocalScale = new Vector3(w, length, w);
            var colour = unit.CanRepair ? RepairColor : TakingApart(unit) ? DeconstructColor : SprayColor;
            SetColor(renderer, colour.WithAlpha(colour.A * flicker));
            if (!renderer.SceneObject.ActiveSelf)
            {
                renderer.SceneObject.SetActive(true);
            }

            if (burst)
            {
                var at = aim + new Vector3(RandomSource.Range(-0.1f, 0.1f), RandomSource.Range(0f, 0.12f), RandomSource.Range(-0.1f, 0.1f));
                Effects.Flash(at, new Color(0.85f, 0.97f, 1f, 0.6f), 0.07f, 0.3f, material);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        EffectMaterial?.Destroy();
        cone?.Destroy();
    }

    /// <inheritdoc/>
    protected override void Scan(GameSimulation s)
    {
        active.Clear();
        live.Clear();
        foreach (var entity in s.Entities.All)
        {
            if (entity is not Unit { IsDestroyed: false } unit || !(unit.CanBuild || unit.CanRepair) || s.CurrentTick - unit.Work.WorkTick > LingerTicks)
            {
                continue;
            }

            if (unit.Owner != LocalPlayer && !s.Visibility.IsVisible(LocalPlayer, s.Map.WorldToTile(unit.Work.WorkAt)))
            {
                continue;
            }

            live.Add(unit.Id);
            active.Add(unit);
            if (!sprays.TryTake(unit.Id, out _))
            {
                var obj = new SceneObject("Build Spray");
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = cone;
                renderer.SharedMaterial = EffectMaterial;
                renderer.CastShadows = false;
                renderer.ReceiveShadows = false;
                obj.Transform.SetParent(Transform, false);
                obj.SetActive(false);
                sprays.Keep(unit.Id, renderer);
            }
        }

        sprays.RetireAllBut(live);
    }
}
