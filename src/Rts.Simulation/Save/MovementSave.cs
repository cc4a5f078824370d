using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Save;

/// <summary>A unit's path follower.</summary>
[SaveRecord]
public sealed class MovementSave
{
    /// <summary>The follower's state.</summary>
    public MoveState State;

    /// <summary>The position being moved to.</summary>
    public WorldPos Goal;

    /// <summary>The planned waypoints.</summary>
    public List<WorldPos> Path = new();

    /// <summary>Waypoint being steered to.</summary>
    public int WaypointIndex;

    /// <summary>Ticks without progress.</summary>
    public int StuckTicks;

    /// <summary>Re-plans so far.</summary>
    public int Repaths;

    /// <summary>Best distance to the goal reached so far.</summary>
    public long BestDistance;

    /// <summary>The last plan could not reach the goal.</summary>
    public bool GoalUnreachable;

    /// <summary>Ticks since the last plan.</summary>
    public int TicksSincePlan;
}
