namespace SimCore.Grid;

/// <summary>The answer to one path request; every request makes a new one, owned by the caller.</summary>
public sealed class PathResult
{
    /// <summary>Creates an empty complete result.</summary>
    public PathResult()
        : this(0)
    {
    }

    internal PathResult(int capacity) => Waypoints = new List<WorldPos>(capacity);

    /// <summary>How far the waypoints get.</summary>
    public PathStatus Status = PathStatus.Complete;

    /// <summary>The points to visit in order, without the start position.</summary>
    public readonly List<WorldPos> Waypoints;

    /// <summary>Tiles expanded by the search; 0 when no search ran.</summary>
    public int NodesExpanded;

    /// <summary>The search stopped at its node limit before reaching its goal.</summary>
    public bool HitNodeLimit;
}
