using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

/// <summary>Flies a copy of a launch pad's rocket when a player leaves the planet: a short rumble, then a climb with exhaust, gone after 4 s.</summary>
public sealed class RocketFlight : Component
{
    /// <summary>Seconds the rocket trembles on the pad.</summary>
    public const float Rumble = 0.6f;

    /// <summary>Seconds of the climb.</summary>
    public const float Flight = 3.4f;

    /// <summary>Height the climb reaches, scene units.</summary>
    public const float Climb = 26f;

    private Material? material;

    /// <summary>The match's effects the exhaust puffs come from.</summary>
    internal Effects Effects { get; private set; } = null!;
    private Vector3 start;
    private double started;
    private double nextPuff;

    /// <summary>Starts the flight from where the rocket stands now, by the game clock, with the match's effects.</summary>
    public void Launch(Material effectMaterial, Effects effects)
    {
        ArgumentNullException.ThrowIfNull(effects);
        Effects = effects;
        material = effectMaterial;
        start = Transform.Position;
        started = Time.Elapsed;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var clock = Time.Elapsed;
        var t = (float)(clock - started);
        if (t > Rumble + Flight)
        {
            SceneObject.Destroy();
            return;
        }

        Vector3 position;
        if (t < Rumble)
        {
            position = start + new Vector3(0.015f * MathF.Sin(90f * t), 0f, 0.015f * MathF.Cos(77f * t));
        }
        else
        {
            var k = (t - Rumble) / Flight;
            position = start + (Vector3.UnitY * Climb * k * k);
        }

        Transform.Position = position;
        if (clock >= nextPuff && material != null)
        {
            nextPuff = clock + 0.07;
            var exhaust = position - new Vector3(0f, 0.05f, 0f);
            var v = RandomSource.Range(0f, 1f);
            Effects.Flash(exhaust, Color.Lerp(new Color(1f, 0.55f, 0.15f, 1f), new Color(1f, 0.9f, 0.5f, 1f), v), 0.35f, 0.18f, material);
            if (t > Rumble)
            {
                Effects.Smoke(exhaust + (EffectRandom.InUnitBall() * 0.1f), 0.45f, 4f, material, 0.88f);
            }
        }
    }
}
