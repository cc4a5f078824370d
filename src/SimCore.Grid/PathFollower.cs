using System.Collections.ObjectModel;

namespace SimCore.Grid;

/// <summary>One mover's walk: its goal, its current waypoints and how far along them it is.</summary>
public sealed class PathFollower
{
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
    public int WaypointIndex
    {
        get => waypointIndex;
        internal set
        {
            waypointIndex = value;
            Aim();
        }
    }

    /// <summary>Where the walk stands.</summary>
    public MoveState State { get; internal set; }

    /// <summary>Told whenever a walk starts from standing (<see cref="MoveState.Idle"/>), by an order or a restore.</summary>
    public IWalkWatcher? Watcher { get; init; }

    /// <summary>Where the walk is going.</summary>
    public WorldPos Goal { get; internal set; }

    /// <summary>The last plan could not reach the goal.</summary>
    public bool GoalUnreachable { get; internal set; }

    /// <summary>Ticks since the last accepted plan, counted while not idle; stops at the largest int.</summary>
    public int TicksSincePlan { get; internal set; }

    /// <summary>Ticks without getting closer to the current waypoint.</summary>
    public int StuckTicks { get; internal set; }

    /// <summary>New plans made after getting stuck, since the walk began.</summary>
    public int Repaths { get; internal set; }

    /// <summary>The shortest distance to the current waypoint seen so far; the largest value before any.</summary>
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

    /// <summary>A saved copy of every field, the path included.</summary>
    public Snapshot Capture() => new()
    {
        State = State,
        Goal = Goal,
        Path = path.ToArray(),
        WaypointIndex = WaypointIndex,
        StuckTicks = StuckTicks,
        Repaths = Repaths,
        BestDistance = BestDistance,
        GoalUnreachable = GoalUnreachable,
        TicksSincePlan = TicksSincePlan,
    };

    /// <summary>Puts back a saved copy; a missing path restores as empty.</summary>
    public void Restore(Snapshot s)
    {
        ArgumentNullException.ThrowIfNull(s);
        path.Clear();
        if (s.Path != null)
            path.AddRange(s.Path);
        Aim();
        State = s.State;
        Goal = s.Goal;
        WaypointIndex = s.WaypointIndex;
        StuckTicks = s.StuckTicks;
        Repaths = s.Repaths;
        BestDistance = s.BestDistance;
        GoalUnreachable = s.GoalUnreachable;
        TicksSincePlan = s.TicksSincePlan;
        if (State != MoveState.Idle)
            Watcher?.WalkStarted();
    }

    /// <summary>Adds the walk state to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add((int)State);
        hasher.Add(WaypointIndex);
        hasher.Add(path.Count);
        foreach (var p in path)
        {
            hasher.Add(p.X);
            hasher.Add(p.Y);
        }

        hasher.Add(Goal.X);
        hasher.Add(Goal.Y);
        hasher.Add(StuckTicks);
        hasher.Add(Repaths);
        hasher.Add(BestDistance);
        hasher.Add(GoalUnreachable);
        hasher.Add(TicksSincePlan);
    }

    /// <summary>A saved copy of a follower, as the mission save stores it.</summary>
    public sealed class Snapshot
    {
        /// <summary>The walk state.</summary>
        public MoveState State;

        /// <summary>The goal.</summary>
        public WorldPos Goal;

        /// <summary>The waypoints.</summary>
        public WorldPos[]? Path;

        /// <summary>The waypoint being approached.</summary>
        public int WaypointIndex;

        /// <summary>Ticks without progress.</summary>
        public int StuckTicks;

        /// <summary>New plans after getting stuck.</summary>
        public int Repaths;

        /// <summary>Shortest distance to the current waypoint seen so far.</summary>
        public long BestDistance;

        /// <summary>The last plan could not reach the goal.</summary>
        public bool GoalUnreachable;

        /// <summary>Ticks since the last plan.</summary>
        public int TicksSincePlan;
    }
}
