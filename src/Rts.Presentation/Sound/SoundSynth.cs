namespace Rts.Presentation.Sound;

/// <summary>
/// The small toolkit the made sounds are built with: seeded noise, oscillators, pitch sweeps, a pentatonic scale,
/// and the finishing that gives every clip silent ends (or a seamless turn, for a loop) and its kind's level.
/// </summary>
internal static class SoundSynth
{
    /// <summary>Sample rate of every made sound: mono at 22.05 kHz is plenty for effects and half the work of 44.1.</summary>
    public const int Rate = 22050;

    private const float FadeInSeconds = 0.002f;
    private const float FadeOutSeconds = 0.008f;
    private const int MaxHarmonics = 12;

    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>The notes of the alerts: C major pentatonic, by scale step from C4 (step 5 is C5).</summary>
    public static float Note(int step)
    {
        int octave = (int)Math.Floor(step / 5.0);
        int degree = step - (octave * 5);
        return 261.6256f * MathF.Pow(2f, octave + (Pentatonic[degree] / 12f));
    }

    /// <summary>A pitch sweep from one frequency to another over a layer's time, even in musical steps.</summary>
    public static Func<float, float> Sweep(float fromHz, float toHz) => t => fromHz * MathF.Pow(toHz / fromHz, t);

    /// <summary>A sweep that does most of its move early (a drop that settles), by a curve exponent below 1.</summary>
    public static Func<float, float> Sweep(float fromHz, float toHz, float curve) =>
        t => fromHz * MathF.Pow(toHz / fromHz, MathF.Pow(t, curve));

    /// <summary>A fixed frequency.</summary>
    public static Func<float, float> Fixed(float hz) => _ => hz;

    /// <summary>A frequency that wobbles by up to <paramref name="octaves"/> around a centre, whole cycles over the layer.</summary>
    public static Func<float, float> Wobble(float hz, float octaves, float cycles, float phase = 0f) =>
        t => hz * MathF.Pow(2f, octaves * MathF.Sin(2f * MathF.PI * ((cycles * t) + phase)));

    /// <summary>The nearest frequency that fits a whole number of cycles into a loop, so a drone meets itself at the seam.</summary>
    public static float LoopHz(float hz, float loopSeconds) => MathF.Max(1f, MathF.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>A clip buffer of a length in seconds.</summary>
    public static float[] Clip(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>One oscillator sample at a phase in cycles; the saw is band-limited for its frequency.</summary>
    public static float Wave(SynthWave wave, double phase, float hz)
    {
        float p = (float)phase;
        switch (wave)
        {
            case SynthWave.Triangle:
                return 1f - (4f * MathF.Abs(p - 0.5f));
            case SynthWave.Square:
                return MathF.Tanh(3f * MathF.Sin(2f * MathF.PI * p)) / MathF.Tanh(3f);
            case SynthWave.Saw:
                int harmonics = Math.Clamp((int)(Rate * 0.45f / MathF.Max(hz, 1f)), 1, MaxHarmonics);
                float sum = 0f;
                for (int h = 1; h <= harmonics; h++)
                    sum += MathF.Sin(2f * MathF.PI * h * p) / h;
                return sum * 0.6f;
            default:
                return MathF.Sin(2f * MathF.PI * p);
        }
    }

    /// <summary>A smooth 0..1 ramp (raised cosine).</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - (0.5f * MathF.Cos(MathF.PI * x));
    }

    /// <summary>The next white-noise value −1..1 of a seeded stream.</summary>
    public static float NextNoise(ref uint state) => (NextUnit(ref state) * 2f) - 1f;

    /// <summary>The next value 0..1 of a seeded stream (xorshift: the same seed always gives the same sound).</summary>
    public static float NextUnit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    /// <summary>
    /// Finishes a one-shot: its mean removed, a 2 ms fade-in and an 8 ms fade-out so it starts and ends at silence,
    /// and its peak set to the kind's level.
    /// </summary>
    public static float[] Finish(float[] clip, float peak)
    {
        RemoveMean(clip);
        int n = clip.Length;
        int fadeIn = Math.Min(n, (int)(FadeInSeconds * Rate));
        int fadeOut = Math.Min(n, (int)(FadeOutSeconds * Rate));
        for (int i = 0; i < fadeIn; i++)
            clip[i] *= Smooth(i / (float)fadeIn);
        for (int i = 0; i < fadeOut; i++)
            clip[n - 1 - i] *= Smooth(i / (float)fadeOut);
        return Normalise(clip, peak);
    }

    /// <summary>Finishes a loop: its mean removed and its peak set; its circular layers already join end to start.</summary>
    public static float[] FinishLoop(float[] clip, float peak)
    {
        RemoveMean(clip);
        return Normalise(clip, peak);
    }

    private static void RemoveMean(float[] clip)
    {
        double sum = 0;
        foreach (float s in clip)
            sum += s;
        float mean = (float)(sum / clip.Length);
        for (int i = 0; i < clip.Length; i++)
            clip[i] -= mean;
    }

    private static float[] Normalise(float[] clip, float peak)
    {
        float max = 0f;
        foreach (float s in clip)
            max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f)
            return clip;
        float scale = peak / max;
        for (int i = 0; i < clip.Length; i++)
            clip[i] *= scale;
        return clip;
    }
}
