using System.Collections.ObjectModel;
using SimCore.Saving;

namespace SimCore.Grid;

/// <summary>One mover's walk: its goal, its current waypoints and how far along them it is.</summary>
[SavedIn(typeof(MovementSave), Lookups = false)]
public sealed partial class PathFollower
{
    [Saved(2, Name = "Path", Hash = 2)]
    private readonly List<WorldPos> path = new();

    // The waypoint being approached, while there is one, held beside the index: every step of a walk reads it, and
    // an army on the march would otherwise reach through the list into its array for every mover. Set whenever the
    // index or the waypoints change.
    private WorldPos heading;
    private bool hasHeading;
    private int waypointIndex;

    // Made when first asked for: the views read it, the rules never do.
    private ReadOnlyCollection<WorldPos>? waypoints;

    /// <summary>The current waypoints, read-only.</summary>
    public ReadOnlyCollection<WorldPos> Waypoints => waypoints ??= path.AsReadOnly();

    /// <summary>The waypoint being approached.</summary>
    [Saved(3, Hash = 1)]
    public int WaypointIndex
    {
        get => waypointIndex;
        internal set
        {
            waypointIndex = value;
            Aim();
        }
    }

    // Written only through the state's setter, which tells the watcher: its copy is never out of step.
    private MoveState state;

    /// <summary>Where the walk stands; every setting is told to the watcher.</summary>
    [Saved(0, Hash = 0, Known = "movement state")]
    public MoveState State
    {
        get => state;
        internal set
        {
            state = value;
            Watcher?.WalkStateSet(value);
        }
    }

    /// <summary>
    /// Told whenever a walk starts from standing (<see cref="MoveState.Idle"/>), by an order or a restore, and of
    /// every setting of its state.
    /// </summary>
    public IWalkWatcher? Watcher { get; init; }

    /// <summary>Where the walk is going.</summary>
    [Saved(1, Hash = 3)]
    public WorldPos Goal { get; internal set; }

    /// <summary>The last plan could not reach the goal.</summary>
    [Saved(7, Hash = 7)]
    public bool GoalUnreachable { get; internal set; }

    /// <summary>Ticks since the last accepted plan, counted while not idle; stops at the largest int.</summary>
    [Saved(8, Hash = 8)]
    public int TicksSincePlan { get; internal set; }

    /// <summary>Ticks without getting closer to the current waypoint.</summary>
    [Saved(4, Hash = 4)]
    public int StuckTicks { get; internal set; }

    /// <summary>New plans made after getting stuck, since the walk began.</summary>
    [Saved(5, Hash = 5)]
    public int Repaths { get; internal set; }

    /// <summary>The shortest distance to the current waypoint seen so far; the largest value before any.</summary>
    [Saved(6, Hash = 6)]
    public long BestDistance { get; internal set; } = long.MaxValue;

    /// <summary>
    /// The distance to the waypoint the next step expects, a first guess for working it out: not part of the walk,
    /// so never saved or hashed; any value only makes the step slower or quicker.
    /// </summary>
    internal long DistanceHint { get; set; }

    // What the walk last learned of the tile it stood on, for the movement it learned it under, to be read again
    // while it stands on that tile and neither the ground's speeds nor its heights have changed: a walker crosses a
    // tile in many steps, and its speed there and whether the ground is level are the same for all of them. Not
    // part of the walk, so never saved or hashed; forgetting it only makes the next step learn it again.
    internal GridMovement? GroundOf;
    internal TileCoord GroundTile;
    internal int GroundLayer;
    internal int GroundVersion;
    internal int GroundSlopeVersion;

    /// <summary>The ground's speed on that tile for the walk's layer, an unknown speed already replaced.</summary>
    internal int GroundSpeed;

    /// <summary>A step from anywhere on that tile, toward anywhere, is neither slowed nor sped by the slope.</summary>
    internal bool GroundLevel;

    /// <summary>That tile lies on the grid, so a step that stays on it may always be taken.</summary>
    internal bool GroundOnGrid;

    /// <summary>The walk's layer flies over everything, so a step onto any tile of the grid may be taken.</summary>
    internal bool GroundIgnoresGrid;

    /// <summary>True while waiting for a path or moving.</summary>
    public bool IsMoving => State == MoveState.WaitingForPath || State == MoveState.Moving;

    internal IReadOnlyList<WorldPos> Path => path;

    /// <summary>The waypoint being approached; false once the index has passed the last one.</summary>
    internal bool TryHeading(out WorldPos waypoint)
    {
        waypoint = heading;
        return hasHeading;
    }

    /// <summary>Takes the planned waypoints in place of the old ones, heading for the first.</summary>
    internal void SetPath(ReadOnlySpan<WorldPos> waypoints)
    {
        path.Clear();
        path.AddRange(waypoints);
        waypointIndex = 0;
        Aim();
    }

    private void Aim()
    {
        hasHeading = (uint)waypointIndex < (uint)path.Count;
        heading = hasHeading ? path[waypointIndex] : default;
    }

    /// <summary>Starts a walk to the goal; the path is planned in the next movement tick.</summary>
    public void MoveTo(WorldPos goal)
    {
        bool standing = State == MoveState.Idle;
        Reset();
        Goal = goal;
        State = MoveState.WaitingForPath;
        if (standing)
            Watcher?.WalkStarted();
    }

    /// <summary>Stops the walk and forgets the path; the goal is kept.</summary>
    public void Reset()
    {
        // Emptied and back at its first waypoint, the walk has no heading: it is set once for both.
        path.Clear();
        waypointIndex = 0;
        Aim();
        StuckTicks = 0;
        Repaths = 0;
        TicksSincePlan = 0;
        State = MoveState.Idle;
        GoalUnreachable = false;
        BestDistance = long.MaxValue;
    }

    /// <summary>A saved copy of the walk, the path included.</summary>
    public MovementSave Capture()
    {
        var saved = new MovementSave();
        CaptureSaved(saved);
        return saved;
    }

    /// <summary>Puts back a saved copy; a missing path restores as empty.</summary>
    public void Restore(MovementSave saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        RestoreSaved(saved);
    }

    // A walk put back under way is told to the watcher as one that starts.
    partial void Restored(MovementSave saved)
    {
        if (State != MoveState.Idle)
            Watcher?.WalkStarted();
    }
}
