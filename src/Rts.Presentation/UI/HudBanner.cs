namespace Rts.Presentation.UI;

/// <summary>The warning banner's timing: it flashes for the first 0.6 s, stays, and fades out in its last half second.</summary>
public sealed class HudBanner
{
    /// <summary>The text shown.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Real time when the banner hides.</summary>
    public double Until { get; private set; }

    /// <summary>Whether the banner shows.</summary>
    public bool Shown { get; private set; }

    /// <summary>Shows the text for <see cref="GameHud.BannerSeconds"/> from now; a new request restarts the time and the flashing.</summary>
    public void Show(string text, double now)
    {
        Text = text ?? string.Empty;
        Shown = true;
        Until = now + GameHud.BannerSeconds;
    }

    /// <summary>The banner's alpha at now, hiding it once its time is past (then 0).</summary>
    public float Update(double now)
    {
        if (!Shown)
            return 0f;
        if (now > Until)
        {
            Shown = false;
            return 0f;
        }

        return Alpha(now - (Until - GameHud.BannerSeconds), Until - now);
    }

    /// <summary>Alpha t seconds after the banner came, with left seconds to go.</summary>
    public static float Alpha(double t, double left)
    {
        if (t < 0.6)
        {
            double f = Math.Clamp((6 * t) % 2, 0, 2);
            return 1 - Math.Abs(f - 1) < 0.5 ? 1f : 0.35f;
        }

        return (float)Math.Clamp(left * 2, 0, 1);
    }
}
