namespace Platform.UI;

/// <summary>The face of a label's text.</summary>
public enum FontStyle
{
    /// <summary>Upright, regular weight.</summary>
    Normal = 0,

    /// <summary>Heavier strokes.</summary>
    Bold = 1,

    /// <summary>Slanted.</summary>
    Italic = 2,

    /// <summary>Heavier and slanted.</summary>
    BoldItalic = 3,
}
