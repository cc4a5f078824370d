namespace Platform.UI;

/// <summary>What text does at the bottom edge of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are left out (the first line always shows).</summary>
    Truncate = 0,

    /// <summary>Lines run past the edge.</summary>
    Overflow = 1,
}
