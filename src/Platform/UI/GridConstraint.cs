namespace Platform.UI;

/// <summary>What fixes a grid's shape.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible = 0,

    /// <summary>A fixed number of columns.</summary>
    FixedColumnCount = 1,

    /// <summary>A fixed number of rows.</summary>
    FixedRowCount = 2,
}
