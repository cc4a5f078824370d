using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

/// <summary>One pooled primitive effect: a flash that shrinks, a puff that billows up, a disc that grows or shrinks.</summary>
public sealed class Fx : Component
{
    /// <summary>Upward drift of a billow, scene units per second.</summary>
    public const float Rise = 0.25f;

    private float from;
    private float to;
    private float duration = 0.0001f;
    private float age;
    private bool billow;
    private bool flat;
    private bool fade;
    private Color color;

    /// <summary>The match's effects whose pool this belongs to.</summary>
    internal Effects Effects { get; set; } = null!;

    /// <summary>The shape pool it goes back to.</summary>
    public PrimitiveType Shape { get; internal set; }

    /// <summary>The object's renderer.</summary>
    public MeshRenderer Renderer { get; internal set; } = null!;

    /// <summary>Seconds the effect lasts (at least 0.0001).</summary>
    public float Duration => duration;

    /// <summary>Seconds since it started.</summary>
    public float Age => age;

    /// <summary>Grows or shrinks from one size to another over the time; fading takes the alpha down to nothing.</summary>
    public void Shrink(float startSize, float endSize, float seconds, bool flat, bool fade, Color startColor)
    {
        from = startSize;
        to = endSize;
        billow = false;
        Begin(seconds, flat, fade, startColor);
        Apply(startSize);
    }

    /// <summary>Swells from 0.6 to 1.7 times the size, fast at first, drifting upward.</summary>
    public void Billow(float startSize, float seconds, Color grey, bool fade)
    {
        from = startSize;
        billow = true;
        Begin(seconds, false, fade, grey);
        Transform.LocalScale = new Vector3(0.6f * startSize);
    }

    private void Begin(float seconds, bool isFlat, bool fades, Color c)
    {
        age = 0f;
        flat = isFlat;
        fade = fades;
        color = c;
        // A duration that is not a finite number would keep the effect on screen and out of its pool for good.
        duration = float.IsFinite(seconds) ? MathF.Max(seconds, 0.0001f) : 0.0001f;
    }

    private void Apply(float s) => Transform.LocalScale = flat ? new Vector3(s, 0.02f, s) : new Vector3(s);

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        age += dt;
        var a = Math.Clamp(age / duration, 0f, 1f);
        if (billow)
        {
            var grow = 1f - ((1f - a) * (1f - a));
            Transform.LocalScale = new Vector3(from * (0.6f + (1.1f * grow)));
            Transform.Position += new Vector3(0f, Rise * dt, 0f);
            if (fade)
            {
                var s = (3f * a * a) - (2f * a * a * a);
                Effects.SetColor(Renderer, color.WithAlpha(color.A * 0.65f * (1f - s)));
            }
        }
        else
        {
            Apply(from + ((to - from) * a));
            if (fade)
            {
                Effects.SetColor(Renderer, color.WithAlpha((1f - a) * color.A));
            }
        }

        if (age >= duration)
        {
            Effects.Return(this);
        }
    }
}
