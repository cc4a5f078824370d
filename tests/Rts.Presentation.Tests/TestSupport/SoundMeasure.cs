namespace Rts.Presentation.Tests.TestSupport;

/// <summary>What a clip sounds like in a few numbers: level, brightness and where its energy sits in time.</summary>
public static class SoundMeasure
{
    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (float v in s)
            peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (float v in s)
            e += v * (double)v;
        return Math.Sqrt(e / Math.Max(1, s.Length));
    }

    /// <summary>
    /// Brightness in Hz: the spread of the spectrum around zero, from how fast the wave moves against how large it is
    /// (a pure tone gives its own frequency).
    /// </summary>
    public static double Brightness(ReadOnlySpan<float> s, int rate)
    {
        double e = 0, d = 0;
        for (int i = 0; i < s.Length; i++)
        {
            e += s[i] * (double)s[i];
            if (i > 0)
                d += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
        }

        return e <= 0 ? 0 : Math.Sqrt(d / e) * rate / (2 * Math.PI);
    }

    /// <summary>The time in seconds around which the clip's energy is centred: early for a hit, late for a swell.</summary>
    public static double EnergyCentre(ReadOnlySpan<float> s, int rate)
    {
        double e = 0, t = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double p = s[i] * (double)s[i];
            e += p;
            t += i * p;
        }

        return e <= 0 ? 0 : t / e / rate;
    }

    /// <summary>The largest step from one sample to the next inside the clip, the seam left out.</summary>
    public static float LargestStep(ReadOnlySpan<float> s)
    {
        float largest = 0f;
        for (int i = 1; i < s.Length; i++)
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        return largest;
    }

    /// <summary>The step from one sample to the next that a share of the clip's steps stay under, the seam left out.</summary>
    public static float StepPercentile(ReadOnlySpan<float> s, double share)
    {
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++)
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        return steps[(int)Math.Min(steps.Length - 1, steps.Length * share)];
    }
}
