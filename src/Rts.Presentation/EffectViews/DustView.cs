using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.EffectViews;

/// <summary>Puffs of dust behind wheeled and tracked vehicles driving on land, alternating between their left and right side.</summary>
public sealed class DustView : Component
{
    /// <summary>The match's short-lived effects (scene setting); effects of its own until the runner hands the match's.</summary>
    public Effects Effects { get; set; } = new();

    /// <summary>Seconds of scaled time between two scans.</summary>
    public const float Interval = 0.14f;

    /// <summary>Mean lifetime of a puff, seconds.</summary>
    public const float Life = 1.1f;

    /// <summary>Colour of every puff.</summary>
    public static readonly Color DustColor = new(0.66f, 0.58f, 0.47f, 0.95f);

    private readonly Dictionary<int, bool> leftNext = new();
    private GameSimulation? sim;
    private IEntityViews? views;
    private int localPlayer;
    private Material? material;
    private double next;

    /// <summary>Gets ready to raise the simulation's dust for the local player, with the material of every puff.</summary>
    public void Initialize(GameSimulation simulation, int player, Material glowMaterial, IEntityViews? entityViews)
    {
        sim = simulation;
        localPlayer = player;
        material = glowMaterial;
        views = entityViews;
    }

    /// <summary>Half the width of a hull of a size, scene units.</summary>
    public static float HalfWidth(HullSize size) => size switch
    {
        HullSize.Heavy => 0.9f,
        HullSize.Medium => 0.75f,
        _ => 0.6f,
    };

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        var now = Time.Elapsed;
        if (sim == null || material == null || now < next)
        {
            return;
        }

        next = now + Interval;
        foreach (var entity in sim.Entities.All)
        {
            if (entity is not Unit { IsDestroyed: false, Wild.Creature: null } unit || !unit.Movement.IsMoving || unit.Position == unit.PreviousPosition)
            {
                continue;
            }

            var movement = unit.Stats.MovementClass;
            if (movement is not (MovementClass.Wheeled or MovementClass.Tracked))
            {
                continue;
            }

            if (unit.Owner != localPlayer && !sim.Visibility.CanSee(localPlayer, unit))
            {
                continue;
            }

            var height = sim.Map.HeightAt(unit.Position);
            if (views != null && height < views.WaterLevel)
            {
                continue;
            }

            var ground = WorldSpace.ToScene(unit.Position, height);
            if (!Effects.IsOnScreen(ground, 0.1f))
            {
                continue;
            }

            var c = HalfWidth(unit.Template.HullRef?.Size ?? HullSize.Light);
            var left = leftNext.TryGetValue(unit.Id, out var flag) && flag;
            leftNext[unit.Id] = !left;
            var offset = Vector3.Transform(new Vector3((left ? -c : c) * 0.3f, 0.05f, -0.5f * c), WorldSpace.FacingToRotation(unit.Facing));
            var at = ground + offset + new Vector3(RandomSource.Range(-0.04f, 0.04f), 0f, RandomSource.Range(-0.04f, 0.04f));
            var size = (movement == MovementClass.Wheeled ? 0.15f : 0.2f) * (c / 0.6f) * RandomSource.Range(0.85f, 1.15f);
            Effects.Dust(at, DustColor, size, RandomSource.Range(0.85f, 1.15f) * Life, material);
        }
    }
}
