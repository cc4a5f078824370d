using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Particles;
using Platform.Rendering;
using Platform.Storage;
using Rts.Presentation.Art;

namespace Rts.Presentation.EffectViews;

/// <summary>One match's flamer stream of flame particles, fed every frame by the projectile views; declines without the flame art.</summary>
public sealed class FlameStreamFx
{
    private readonly GameSettings settings;

    /// <summary>Effects shown while the settings have particle effects on.</summary>
    public FlameStreamFx(GameSettings settings) => this.settings = settings;

    /// <summary>Particles per second of stream.</summary>
    public const float PerSecond = 45f;

    /// <summary>Life of one flame particle, seconds.</summary>
    public const float Lifetime = 0.45f;

    /// <summary>Flame particles alive at once.</summary>
    public const int MaxFlames = 600;

    /// <summary>The packaged fire effect whose flame sheet the stream borrows.</summary>
    public const string EffectPath = "VFX/Fire/VFX_GroundFire_Circle";

    private ParticleSystem? system;
    private Material? material;
    private bool tried;

    /// <summary>
    /// Emits the frame's share of flame particles between nozzle and head; true when the stream is available, even when
    /// this call emitted nothing. The fraction of a particle left over is kept in <paramref name="carry"/>.
    /// </summary>
    public bool Emit(Vector3 nozzle, Vector3 head, float width, float speed, float seconds, ref float carry)
    {
        if (!settings.Particles || System() is not { } flames)
        {
            return false;
        }

        carry += seconds * PerSecond;
        var n = (int)carry;
        carry -= n;
        var line = head - nozzle;
        var direction = line.LengthSquared() <= 0.000001f ? Vector3.UnitZ : Vector3.Normalize(line);
        for (var i = 0; i < n; i++)
        {
            var f = RandomSource.Range(0.15f, 1f);
            var position = nozzle + (line * f) + (EffectRandom.InUnitBall() * width * 0.15f);
            var velocity = (direction * speed * RandomSource.Range(0.35f, 0.6f)) + (EffectRandom.InUnitBall() * 0.15f);
            var size = RandomSource.Range(0.85f, 1.15f) * width * (0.7f + (0.7f * f));
            flames.Emit(new ParticleEmit(position, velocity, size, RandomSource.Range(0.8f, 1.2f) * Lifetime, Color.White, RandomSource.Range(0f, 360f)));
        }

        return true;
    }

    // The first texture of the packaged fire effect whose name holds "flame" gives the stream its look; looked for once.
    private Material? FlameMaterial()
    {
        if (tried)
        {
            return material;
        }

        tried = true;
        GameArt.Register();
        var paths = new SortedSet<string>(Resources.ListFolder(EffectPath, ResourceKind.Texture), StringComparer.Ordinal);
        paths.UnionWith(MadeArt.TexturesIn(EffectPath));
        foreach (var path in paths)
        {
            if (!Path.GetFileName(path).Contains("flame", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (GameArt.Texture(path) is { } texture)
            {
                var shader = EffectShaders.Find(ExplosionFx.ShaderName) ?? ShaderLibrary.Transparent;
                material = new Material(shader) { Name = "Flamer flames", MainTexture = texture };
                material.SetFloat("_Brightness", 1.4f);
                break;
            }
        }

        return material;
    }

    private ParticleSystem? System()
    {
        if (system is { IsDestroyed: false } alive && !alive.SceneObject.IsDestroyed)
        {
            return alive;
        }

        if (FlameMaterial() is not { } flame)
        {
            return null;
        }

        system = new SceneObject("Flamer Flames").AddComponent<ParticleSystem>();
        system.MaxParticles = MaxFlames;
        system.GravityFactor = -0.15f;
        system.SetFlipbook(3, 3);
        system.ColorOverLifetime = new ParticleGradient(
            new[] { new GradientColorKey(0f, new Color(1f, 0.95f, 0.6f)), new GradientColorKey(0.35f, new Color(1f, 0.6f, 0.12f)), new GradientColorKey(1f, new Color(0.85f, 0.18f, 0.05f)) },
            new[] { new GradientAlphaKey(0f, 0.95f), new GradientAlphaKey(0.6f, 0.9f), new GradientAlphaKey(1f, 0f) });
        system.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.25f);
        system.Material = flame;
        return system;
    }
}
