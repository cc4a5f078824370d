using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Particles;
using Platform.Rendering;
using Rts.Presentation.Art;

namespace Rts.Presentation.EffectViews;

/// <summary>One match's flipbook explosions in four variants, one particle system each; declines when particles are off or the art is missing.</summary>
public sealed class ExplosionFx
{
    private readonly GameSettings settings;

    /// <summary>Effects shown while the settings have particle effects on.</summary>
    public ExplosionFx(GameSettings settings) => this.settings = settings;

    /// <summary>Explosion variants, one sheet each.</summary>
    public const int Variants = 4;

    /// <summary>Flipbook tiles across a sheet.</summary>
    public const int TilesX = 16;

    /// <summary>Flipbook tiles down a sheet.</summary>
    public const int TilesY = 8;

    /// <summary>Life of one explosion, seconds.</summary>
    public const float Seconds = 2.4f;

    /// <summary>Brightness factor of the sheets.</summary>
    public const float Brightness = 2f;

    /// <summary>Explosions one variant shows at once.</summary>
    public const int MaxExplosions = 48;

    /// <summary>Name of the flipbook shader.</summary>
    public const string ShaderName = "MobileKit/FlipbookParticle";

    private readonly ParticleSystem?[] systems = new ParticleSystem?[Variants];
    private readonly Material?[] materials = new Material?[Variants];
    private Shader? shader;
    private bool missing;

    /// <summary>One explosion at the position; false when none could be shown.</summary>
    public bool Play(Vector3 position, float size)
    {
        if (!settings.Particles || missing)
        {
            return false;
        }

        var system = System(RandomSource.Range(0, Variants));
        if (system == null)
        {
            return false;
        }

        system.Emit(new ParticleEmit(position, Vector3.Zero, size, Seconds, Color.White, RandomSource.Range(0f, 360f)));
        return true;
    }

    private ParticleSystem? System(int variant)
    {
        if (systems[variant] is { IsDestroyed: false } alive && !alive.SceneObject.IsDestroyed)
        {
            return alive;
        }

        if (materials[variant] == null)
        {
            shader ??= EffectShaders.Find(ShaderName);
            var path = "VFX/Explosions/explosion_" + (variant + 1).ToString(CultureInfo.InvariantCulture);
            var texture = GameArt.Texture(path);
            if (shader == null || texture == null)
            {
                missing = true;
                return null;
            }

            texture.WrapMode = WrapMode.Clamp;
            var material = new Material(shader) { Name = "Explosion " + (variant + 1).ToString(CultureInfo.InvariantCulture), MainTexture = texture };
            material.SetFloat("_Brightness", Brightness);
            materials[variant] = material;
        }

        var system = new SceneObject("Explosions " + (variant + 1).ToString(CultureInfo.InvariantCulture)).AddComponent<ParticleSystem>();
        system.MaxParticles = MaxExplosions;
        system.SetFlipbook(TilesX, TilesY);
        system.FrameOverLifetime = new ParticleCurve(new CurveKey(0f, 0f, OutSlope: 2.6f), new CurveKey(1f, 1f, InSlope: 0.55f));
        system.ColorOverLifetime = ParticleGradient.Fade(new GradientAlphaKey(0f, 1f), new GradientAlphaKey(0.8f, 1f), new GradientAlphaKey(1f, 0f));
        system.SortByDistance = true;
        system.Material = materials[variant];
        systems[variant] = system;
        return system;
    }
}
