using Platform.Mathx;

namespace Platform.Particles;

/// <summary>A colour and an opacity over a particle's life, each blended linearly between its keys; it multiplies the particle's own colour.</summary>
public sealed class ParticleGradient
{
    private readonly GradientColorKey[] colors;
    private readonly GradientAlphaKey[] alphas;

    /// <summary>Makes a gradient from colour keys and alpha keys (any order; an empty list means white, or opaque).</summary>
    public ParticleGradient(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        this.colors = colors.Length > 0 ? (GradientColorKey[])colors.Clone() : new[] { new GradientColorKey(0f, Color.White) };
        this.alphas = alphas.Length > 0 ? (GradientAlphaKey[])alphas.Clone() : new[] { new GradientAlphaKey(0f, 1f) };
        Array.Sort(this.colors, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(this.alphas, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>White, opaque all through.</summary>
    public static ParticleGradient White => new(Array.Empty<GradientColorKey>(), Array.Empty<GradientAlphaKey>());

    /// <summary>White with the given opacity keys.</summary>
    public static ParticleGradient Fade(params GradientAlphaKey[] alphas) =>
        new(new[] { new GradientColorKey(0f, Color.White), new GradientColorKey(1f, Color.White) }, alphas);

    /// <summary>The colour keys, earliest first.</summary>
    public IReadOnlyList<GradientColorKey> ColorKeys => colors;

    /// <summary>The alpha keys, earliest first.</summary>
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphas;

    /// <summary>The colour and opacity at a fraction of the life.</summary>
    public Color Evaluate(float t)
    {
        var c = ColorAt(t);
        return new Color(c.R, c.G, c.B, AlphaAt(t));
    }

    private Color ColorAt(float t)
    {
        if (t <= colors[0].Time || colors.Length == 1)
        {
            return colors[0].Color;
        }

        for (var i = 1; i < colors.Length; i++)
        {
            if (t <= colors[i].Time)
            {
                var a = colors[i - 1];
                var b = colors[i];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
            }
        }

        return colors[^1].Color;
    }

    private float AlphaAt(float t)
    {
        if (t <= alphas[0].Time || alphas.Length == 1)
        {
            return alphas[0].Alpha;
        }

        for (var i = 1; i < alphas.Length; i++)
        {
            if (t <= alphas[i].Time)
            {
                var a = alphas[i - 1];
                var b = alphas[i];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Alpha : a.Alpha + ((b.Alpha - a.Alpha) * (t - a.Time) / span);
            }
        }

        return alphas[^1].Alpha;
    }
}
