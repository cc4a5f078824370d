namespace Platform.Particles;

/// <summary>A value over a particle's life (0..1): keys joined by straight lines, or by smooth curves where slopes are given.</summary>
/// <remarks>A key without slopes (NaN) takes the straight-line slope to its neighbour, so a curve of plain keys is piecewise linear.</remarks>
public sealed class ParticleCurve
{
    private readonly CurveKey[] keys;

    /// <summary>Makes a curve from keys in any order; at least one key.</summary>
    public ParticleCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys, earliest first.</summary>
    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>The same value for the whole life.</summary>
    public static ParticleCurve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>A straight line from one value at birth to another at death.</summary>
    public static ParticleCurve Linear(float start, float end) => new(new CurveKey(0f, start), new CurveKey(1f, end));

    /// <summary>The value at a fraction of the life; before the first key and after the last the end values hold.</summary>
    public float Evaluate(float t)
    {
        if (t <= keys[0].Time || keys.Length == 1)
        {
            return keys[0].Value;
        }

        var last = keys[^1];
        if (t >= last.Time)
        {
            return last.Value;
        }

        var i = 1;
        while (keys[i].Time < t)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        var u = (t - a.Time) / span;
        var line = (b.Value - a.Value) / span;
        var m0 = float.IsNaN(a.OutSlope) ? line : a.OutSlope;
        var m1 = float.IsNaN(b.InSlope) ? line : b.InSlope;
        if (m0 == line && m1 == line)
        {
            return a.Value + ((b.Value - a.Value) * u);
        }

        // Cubic Hermite between the two keys, slopes scaled to the span.
        var u2 = u * u;
        var u3 = u2 * u;
        var h00 = (2f * u3) - (3f * u2) + 1f;
        var h10 = u3 - (2f * u2) + u;
        var h01 = (-2f * u3) + (3f * u2);
        var h11 = u3 - u2;
        return (h00 * a.Value) + (h10 * span * m0) + (h01 * b.Value) + (h11 * span * m1);
    }
}
