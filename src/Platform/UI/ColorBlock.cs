using Platform.Mathx;

namespace Platform.UI;

/// <summary>The tints a selectable lays over its graphic in each state, with a multiplier and a fade time.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier, float FadeDuration)
{
    /// <summary>The toolkit's defaults: white, light greys when highlighted or selected, darker when pressed, half-transparent grey when disabled.</summary>
    public static ColorBlock Default => new(
        new Color(1f, 1f, 1f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);
}
