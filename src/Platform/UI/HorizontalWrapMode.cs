namespace Platform.UI;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at spaces (or inside a word too long for a line).</summary>
    Wrap = 0,

    /// <summary>Lines run past the edge.</summary>
    Overflow = 1,
}
