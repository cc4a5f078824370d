namespace SimCore.Grid;

/// <summary>Where a mover is in its walk.</summary>
public enum MoveState
{
    /// <summary>Not walking.</summary>
    Idle = 0,

    /// <summary>A walk was asked for; its path is planned in a coming movement tick.</summary>
    WaitingForPath = 1,

    /// <summary>Following its waypoints.</summary>
    Moving = 2,

    /// <summary>Reached the end of its path (or found nowhere better to go).</summary>
    Arrived = 3,

    /// <summary>Got stuck and ran out of new plans.</summary>
    Failed = 4,
}
