using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Particles;

namespace Rts.Presentation.EffectViews;

/// <summary>Keeps a made fire burning: emits flame sprites at a steady rate over its patch while its system emits, sized by the object's scale.</summary>
public sealed class FireEmitter : Component
{
    private float carry;

    /// <summary>The fire's own particle system.</summary>
    public ParticleSystem? System { get; set; }

    /// <summary>Flames per second at scale 1.</summary>
    public float PerSecond { get; set; } = 14f;

    /// <summary>Radius of the burning patch at scale 1.</summary>
    public float Spread { get; set; } = 0.15f;

    /// <summary>Flame size at scale 1.</summary>
    public float FlameSize { get; set; } = 0.5f;

    /// <summary>Flame life, seconds.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (System == null || System.IsDestroyed || !System.IsEmitting)
        {
            carry = 0f;
            return;
        }

        var scale = Transform.LossyScale.X;
        carry += Time.DeltaTime * PerSecond * MathF.Max(0.5f, scale);
        var n = (int)carry;
        carry -= n;
        var centre = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            var a = RandomSource.Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(RandomSource.Range(0f, 1f)) * Spread * scale;
            var p = centre + new Vector3(MathF.Sin(a) * r, 0.05f * scale, MathF.Cos(a) * r);
            var up = new Vector3(0f, RandomSource.Range(0.35f, 0.7f) * scale, 0f);
            System.Emit(new ParticleEmit(p, up, FlameSize * scale * RandomSource.Range(0.75f, 1.2f), Lifetime * RandomSource.Range(0.8f, 1.2f),
                Color.White, RandomSource.Range(-12f, 12f)));
        }
    }
}
