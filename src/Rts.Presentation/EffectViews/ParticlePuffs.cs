using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Particles;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

/// <summary>The two particle systems of one match's world views: smoke and dust puffs, and flashes.</summary>
/// <remarks>
/// Every call declines (false) when the particle setting is off or the particle shader is missing; the effects then
/// fall back to pooled shapes. The systems are made on first use in a scene and go with it.
/// </remarks>
public sealed class ParticlePuffs
{
    private readonly GameSettings settings;

    /// <summary>Effects shown while the settings have particle effects on.</summary>
    public ParticlePuffs(GameSettings settings) => this.settings = settings;

    /// <summary>Upward speed of puffs, scene units per second.</summary>
    public const float Rise = 0.25f;

    /// <summary>Particle limit of the puff system.</summary>
    public const int MaxPuffs = 1500;

    /// <summary>Particle limit of the flash system.</summary>
    public const int MaxFlashes = 600;

    private ParticleSystem? puffs;
    private ParticleSystem? flashes;
    private Material? material;
    private bool shaderMissing;

    /// <summary>The puff system of the current scene, or null before the first puff.</summary>
    public ParticleSystem? PuffSystem => Alive(puffs);

    /// <summary>The flash system of the current scene, or null before the first flash.</summary>
    public ParticleSystem? FlashSystem => Alive(flashes);

    /// <summary>One smoke or dust puff that grows to 1.7 times its size, rises, and fades late in its life.</summary>
    public bool Puff(Vector3 position, Color color, float size, float duration)
    {
        if (!settings.Particles)
        {
            return false;
        }

        puffs = Alive(puffs) ?? Make("Smoke and Dust", MaxPuffs, PuffGrowth(), PuffFade());
        return Emit(puffs, position, Vector3.UnitY * Rise, color, size, duration);
    }

    /// <summary>One flash that shrinks to 5% while fading evenly.</summary>
    public bool Flash(Vector3 position, Color color, float size, float duration)
    {
        if (!settings.Particles)
        {
            return false;
        }

        flashes = Alive(flashes) ?? Make("Flashes", MaxFlashes, ParticleCurve.Linear(1f, 0.05f), EvenFade());
        return Emit(flashes, position, Vector3.Zero, color, size, duration);
    }

    /// <summary>The growth of a puff over its life: the same as a pooled billow.</summary>
    public static ParticleCurve PuffGrowth()
    {
        var keys = new CurveKey[9];
        for (var i = 0; i < keys.Length; i++)
        {
            var t = i / 8f;
            keys[i] = new CurveKey(t, 0.6f + (1.1f * (1f - ((1f - t) * (1f - t)))));
        }

        return new ParticleCurve(keys);
    }

    /// <summary>A puff holds its opacity for the first 35% of its life, then fades out.</summary>
    public static ParticleGradient PuffFade() => Fade(
        new GradientAlphaKey(0f, 1f), new GradientAlphaKey(0.35f, 1f), new GradientAlphaKey(0.5f, 0.84f),
        new GradientAlphaKey(0.675f, 0.5f), new GradientAlphaKey(0.85f, 0.16f), new GradientAlphaKey(1f, 0f));

    /// <summary>Opaque at birth, fading linearly to nothing.</summary>
    public static ParticleGradient EvenFade() => Fade(new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f));

    /// <summary>White with the given alpha keys.</summary>
    public static ParticleGradient Fade(params GradientAlphaKey[] alpha) => ParticleGradient.Fade(alpha);

    internal static bool Emit(ParticleSystem? system, Vector3 position, Vector3 velocity, Color color, float size, float duration)
    {
        if (system == null)
        {
            return false;
        }

        system.Emit(new ParticleEmit(position, velocity, size, MathF.Max(duration, 0.02f), color));
        return true;
    }

    private ParticleSystem? Make(string name, int max, ParticleCurve size, ParticleGradient fade)
    {
        if (shaderMissing)
        {
            return null;
        }

        if (material == null)
        {
            var shader = EffectShaders.Find(EffectShaders.SoftParticle);
            if (shader == null)
            {
                shaderMissing = true;
                return null;
            }

            material = new Material(shader) { Name = "Soft particles" };
        }

        var system = new SceneObject(name).AddComponent<ParticleSystem>();
        system.MaxParticles = max;
        system.GravityFactor = 0f;
        system.SizeOverLifetime = size;
        system.ColorOverLifetime = fade;
        system.Material = material;
        return system;
    }

    private static ParticleSystem? Alive(ParticleSystem? system) =>
        system == null || system.IsDestroyed || system.SceneObject.IsDestroyed ? null : system;
}
