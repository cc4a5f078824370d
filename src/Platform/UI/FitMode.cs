namespace Platform.UI;

/// <summary>How a size fitter sets its node's size along one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained = 0,

    /// <summary>The node's minimum size.</summary>
    MinSize = 1,

    /// <summary>The node's preferred size.</summary>
    PreferredSize = 2,
}
