using System.Globalization;

namespace Rts.Presentation.UI;

/// <summary>The in-match menu's game speed steps and the settings overlay's labels and cycles.</summary>
public static class HudMenuTexts
{
    /// <summary>The next game speed: 1, 1.5, 2, then 1 again.</summary>
    public static float NextSpeed(float speed) => speed >= 2f ? 1f : speed + 0.5f;

    /// <summary>The speed button's caption.</summary>
    public static string Speed(float speed) => string.Format(CultureInfo.InvariantCulture, "Speed: {0:0.#}x", speed);

    /// <summary>"On" or "Off".</summary>
    public static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>The 3D resolution row: the stored percent, or the pipeline's own scale for the stored default.</summary>
    public static string Resolution(int storedPercent, float defaultScale) =>
        storedPercent < 1
            ? string.Format(CultureInfo.InvariantCulture, "3D resolution: default ({0}%)",
                (int)Math.Round((decimal)defaultScale * 100m, MidpointRounding.ToEven))
            : string.Format(CultureInfo.InvariantCulture, "3D resolution: {0}%", storedPercent);

    /// <summary>A volume row: "Off" at 0 or less, else the percent.</summary>
    public static string Volume(string name, int percent) =>
        percent <= 0 ? name + ": Off" : string.Format(CultureInfo.InvariantCulture, "{0}: {1}%", name, percent);

    /// <summary>The icon of a volume row.</summary>
    public static string VolumeIcon(int percent) => percent > 0 ? IconNames.Sound : IconNames.SoundOff;

    /// <summary>The minimap row.</summary>
    public static string Minimap(bool right) => "Minimap: " + (right ? "Right" : "Left");

    /// <summary>The entry after value in the choices, wrapping; a value not among them gives the first entry.</summary>
    public static int Next(IReadOnlyList<int> choices, int value)
    {
        ArgumentNullException.ThrowIfNull(choices);
        for (int i = 0; i < choices.Count; i++)
        {
            if (choices[i] == value)
                return choices[(i + 1) % choices.Count];
        }

        return choices[0];
    }
}
