namespace Rts.Presentation.Sound;

/// <summary>
/// One strand of a made sound: a noise, tone or click source, shaped by filters and envelopes, then added into the
/// clip. A circular layer wraps at its end, so filters settle through one full turn first and the layer loops without
/// a seam.
/// </summary>
internal sealed class SynthLayer
{
    private const int CoefficientStep = 8;
    private readonly float[] data;
    private readonly bool circular;

    private SynthLayer(float seconds, bool circular)
    {
        data = new float[Math.Max(1, (int)(seconds * SoundSynth.Rate))];
        this.circular = circular;
    }

    /// <summary>Length in seconds.</summary>
    public float Seconds => data.Length / (float)SoundSynth.Rate;

    /// <summary>White noise from a seed, the same for the same seed.</summary>
    public static SynthLayer Noise(float seconds, uint seed, bool circular = false)
    {
        var layer = new SynthLayer(seconds, circular);
        uint state = seed * 2654435761u + 0x9E3779B9u;
        for (int i = 0; i < layer.data.Length; i++)
            layer.data[i] = SoundSynth.NextNoise(ref state);
        return layer;
    }

    /// <summary>
    /// An oscillator whose pitch follows <paramref name="hz"/> over the layer's time (0 at its start, 1 at its end),
    /// with an optional vibrato in semitones.
    /// </summary>
    public static SynthLayer Tone(float seconds, Func<float, float> hz, SynthWave wave, float vibratoHz = 0f, float vibratoSemitones = 0f,
        bool circular = false)
    {
        var layer = new SynthLayer(seconds, circular);
        int n = layer.data.Length;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = hz(t);
            if (vibratoSemitones != 0f)
                f *= MathF.Pow(2f, vibratoSemitones / 12f * MathF.Sin(2f * MathF.PI * vibratoHz * i / SoundSynth.Rate));
            layer.data[i] = SoundSynth.Wave(wave, phase, f);
            phase += f / SoundSynth.Rate;
            phase -= Math.Floor(phase);
        }

        return layer;
    }

    /// <summary>
    /// Sparse clicks at random places, about <paramref name="perSecond"/> of them, each a tiny decaying tick of random
    /// strength: crackle, rubble, footfalls of many legs.
    /// </summary>
    public static SynthLayer Clicks(float seconds, float perSecond, float clickSeconds, uint seed, bool circular = false)
    {
        var layer = new SynthLayer(seconds, circular);
        int n = layer.data.Length;
        uint state = seed * 2246822519u + 0x165667B1u;
        int count = Math.Max(1, (int)(perSecond * seconds));
        int width = Math.Max(2, (int)(clickSeconds * SoundSynth.Rate));
        for (int c = 0; c < count; c++)
        {
            int at = (int)(SoundSynth.NextUnit(ref state) * n);
            float strength = 0.3f + (0.7f * SoundSynth.NextUnit(ref state));
            float sign = SoundSynth.NextNoise(ref state) < 0f ? -1f : 1f;
            for (int j = 0; j < width; j++)
            {
                int i = at + j;
                if (i >= n)
                {
                    if (!circular)
                        break;
                    i -= n;
                }

                float decay = 1f - (j / (float)width);
                layer.data[i] += sign * strength * decay * decay * SoundSynth.NextNoise(ref state);
            }
        }

        return layer;
    }

    /// <summary>Low-pass at a cutoff that may move over the layer's time.</summary>
    public SynthLayer Low(Func<float, float> hz, float q = 0.707f) => Filter(hz, q, FilterMode.Low);

    /// <summary>Band-pass around a centre that may move over the layer's time.</summary>
    public SynthLayer Band(Func<float, float> hz, float q = 1f) => Filter(hz, q, FilterMode.Band);

    /// <summary>High-pass at a cutoff that may move over the layer's time.</summary>
    public SynthLayer High(Func<float, float> hz, float q = 0.707f) => Filter(hz, q, FilterMode.High);

    /// <summary>
    /// A struck envelope: a short rise over <paramref name="attackSeconds"/>, then a fall that reaches zero at the
    /// layer's end, steeper for a larger <paramref name="power"/>.
    /// </summary>
    public SynthLayer Hit(float attackSeconds, float power)
    {
        int n = data.Length;
        int rise = Math.Clamp((int)(attackSeconds * SoundSynth.Rate), 1, n);
        for (int i = 0; i < n; i++)
        {
            float g = i < rise ? SoundSynth.Smooth(i / (float)rise) : MathF.Pow(1f - ((i - rise) / (float)Math.Max(1, n - rise)), power);
            data[i] *= g;
        }

        return this;
    }

    /// <summary>A swell: a smooth rise over <paramref name="attackSeconds"/>, held, then a smooth fall over <paramref name="releaseSeconds"/> to zero.</summary>
    public SynthLayer Swell(float attackSeconds, float releaseSeconds)
    {
        int n = data.Length;
        int rise = Math.Clamp((int)(attackSeconds * SoundSynth.Rate), 1, n);
        int fall = Math.Clamp((int)(releaseSeconds * SoundSynth.Rate), 1, n);
        for (int i = 0; i < n; i++)
        {
            float g = 1f;
            if (i < rise)
                g = SoundSynth.Smooth(i / (float)rise);
            int left = n - 1 - i;
            if (left < fall)
                g *= SoundSynth.Smooth(left / (float)fall);
            data[i] *= g;
        }

        return this;
    }

    /// <summary>
    /// A level that rises and falls <paramref name="cycles"/> times over the layer, by up to <paramref name="depth"/>;
    /// whole cycles keep a circular layer seamless.
    /// </summary>
    public SynthLayer Tremolo(float cycles, float depth, float phase = 0f)
    {
        int n = data.Length;
        for (int i = 0; i < n; i++)
            data[i] *= 1f - (depth * 0.5f * (1f - MathF.Cos((2f * MathF.PI * ((cycles * i / n) + phase)))));
        return this;
    }

    /// <summary>Any level curve over the layer's time (0 at its start, 1 at its end).</summary>
    public SynthLayer Shape(Func<float, float> gain)
    {
        int n = data.Length;
        for (int i = 0; i < n; i++)
            data[i] *= gain(i / (float)n);
        return this;
    }

    /// <summary>Soft saturation, for grit: louder parts are rounded off.</summary>
    public SynthLayer Drive(float amount)
    {
        float norm = MathF.Tanh(amount);
        for (int i = 0; i < data.Length; i++)
            data[i] = MathF.Tanh(data[i] * amount) / norm;
        return this;
    }

    /// <summary>Adds the layer at a gain into a clip, from a start time; a circular layer wraps around the clip.</summary>
    public void AddTo(float[] clip, float atSeconds, float gain)
    {
        int start = (int)(atSeconds * SoundSynth.Rate);
        for (int i = 0; i < data.Length; i++)
        {
            int at = start + i;
            if (at >= clip.Length)
            {
                if (!circular)
                    return;
                at %= clip.Length;
            }

            clip[at] += data[i] * gain;
        }
    }

    // A state-variable filter whose coefficients follow the moving cutoff; a circular layer runs once through first
    // so the state at its start is the state its end leaves.
    private SynthLayer Filter(Func<float, float> hz, float q, FilterMode mode)
    {
        int n = data.Length;
        float k = 1f / Math.Max(0.05f, q);
        float ic1 = 0f, ic2 = 0f, a1 = 0f, a2 = 0f, a3 = 0f;
        var output = new float[n];
        int passes = circular ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool keep = pass == passes - 1;
            for (int i = 0; i < n; i++)
            {
                if (i % CoefficientStep == 0)
                {
                    float fc = Math.Clamp(hz(i / (float)n), 10f, SoundSynth.Rate * 0.45f);
                    float g = MathF.Tan(MathF.PI * fc / SoundSynth.Rate);
                    a1 = 1f / (1f + (g * (g + k)));
                    a2 = g * a1;
                    a3 = g * a2;
                }

                float v0 = data[i];
                float v3 = v0 - ic2;
                float v1 = (a1 * ic1) + (a2 * v3);
                float v2 = ic2 + (a2 * ic1) + (a3 * v3);
                ic1 = (2f * v1) - ic1;
                ic2 = (2f * v2) - ic2;
                if (keep)
                {
                    output[i] = mode switch
                    {
                        FilterMode.Low => v2,
                        FilterMode.Band => k * v1,
                        _ => v0 - (k * v1) - v2,
                    };
                }
            }
        }

        output.CopyTo(data, 0);
        return this;
    }

    private enum FilterMode
    {
        Low,
        Band,
        High,
    }
}
