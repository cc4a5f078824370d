namespace SimCore.Grid;

/// <summary>How far a found path gets.</summary>
public enum PathStatus
{
    /// <summary>The waypoints end at the goal position.</summary>
    Complete = 0,

    /// <summary>The waypoints end at the best reachable tile short of the goal.</summary>
    Partial = 1,

    /// <summary>No waypoints: the mover cannot get anywhere better.</summary>
    None = 2,
}
