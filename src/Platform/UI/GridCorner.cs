namespace Platform.UI;

/// <summary>The corner a grid starts filling from.</summary>
public enum GridCorner
{
    /// <summary>Top left.</summary>
    UpperLeft = 0,

    /// <summary>Top right.</summary>
    UpperRight = 1,

    /// <summary>Bottom left.</summary>
    LowerLeft = 2,

    /// <summary>Bottom right.</summary>
    LowerRight = 3,
}
