using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
using SimCore;

namespace Rts.Presentation.EffectViews;

/// <summary>
/// An effect shown every frame from what the simulation holds for the local player: the simulation is scanned once
/// per new tick, and bursts (sparks, droplets) come at a fixed interval of scaled time.
/// </summary>
public abstract class ScannedEffectView : Component
{
    private double nextBurst;
    private int scannedTick = -1;

    /// <summary>The match's short-lived effects (scene setting); effects of its own until the runner hands the match's.</summary>
    public Effects Effects { get; set; } = new();

    /// <summary>The watched simulation, or null before <see cref="Watch"/>.</summary>
    protected GameSimulation? Simulation { get; private set; }

    /// <summary>The player the effect is shown to.</summary>
    protected int LocalPlayer { get; private set; }

    /// <summary>The effect's material; nothing shows while it is null.</summary>
    protected Material? EffectMaterial { get; set; }

    /// <summary>Seconds of scaled time between two bursts.</summary>
    protected abstract float BurstInterval { get; }

    /// <summary>Starts watching a simulation for a player; the next frame scans it afresh.</summary>
    protected void Watch(GameSimulation simulation, int player)
    {
        Simulation = simulation;
        LocalPlayer = player;
        scannedTick = -1;
    }

    /// <summary>Finds what shows at the simulation's new tick.</summary>
    protected abstract void Scan(GameSimulation simulation);

    /// <summary>Places what the last scan found for this frame; <paramref name="burst"/> is true once per burst interval.</summary>
    protected abstract void Show(GameSimulation simulation, Material material, double now, bool burst);

    /// <summary>The scene point of a world position on the ground.</summary>
    protected Vector3 Ground(WorldPos at) => WorldSpace.ToScene(at, Simulation!.Map.HeightAt(at));

    /// <inheritdoc/>
    protected sealed override void OnLateFrame()
    {
        if (Simulation is not { } simulation || EffectMaterial is not { } material)
        {
            return;
        }

        if (simulation.CurrentTick != scannedTick)
        {
            scannedTick = simulation.CurrentTick;
            Scan(simulation);
        }

        var now = Time.Elapsed;
        var burst = now >= nextBurst;
        if (burst)
        {
            nextBurst = now + BurstInterval;
        }

        Show(simulation, material, now, burst);
    }
}
