using System.Runtime.InteropServices;

namespace SimCore.Grid;

/// <summary>
/// Moves every mover once per tick: plans the waiting paths within a shared node budget, the longest-waiting first,
/// then steers each moving mover toward its waypoint with turning limits, terrain and slope speed, blocking rules
/// and stuck detection.
/// </summary>
public sealed class GridMovement
{
    /// <summary>Search nodes one plan may use.</summary>
    public const int MaxNodesPerPath = 30000;

    /// <summary>Search nodes shared by all plans of one tick (the first plan of a tick may use a whole plan's worth).</summary>
    public const int PathNodeBudgetPerTick = 6000;

    /// <summary>A waypoint this close (subunits) counts as reached.</summary>
    public const int WaypointTolerance = 8;

    /// <summary>Ticks without getting closer before the mover tries to get unstuck.</summary>
    public const int RepathAfterTicks = 10;

    /// <summary>New plans a walk may make after getting stuck.</summary>
    public const int MaxRepaths = 3;

    private const int SharpTurn = 75;
    private const int WideTurn = 30;
    private const int WideTurnSpeedPercent = 40;
    private const int UnknownTerrainSpeedPercent = 50;

    private readonly ISlopeGrid? slopes;

    // The waiting movers of the tick being planned: how long each has waited, then its place in the list.
    private long[] waitingOrder = new long[64];

    // The ground's speed and height versions the steps of this tick see: a step changes neither, so they are read
    // once for all of them, and a walk's knowledge of its tile stands while they stay as it learned it under.
    private int groundVersion;
    private int groundSlopeVersion;

    // Each layer's walkable speeds as the steps of this tick see them, fetched by the first step onto a new tile.
    private readonly byte[]?[] tickSpeeds;

    // The movers of the tick that may step, by their place in the list, and their walks.
    private int[] stepOrder = new int[64];
    private PathFollower[] stepWalks = new PathFollower[64];

    /// <summary>Creates the movement of a simulation over its pathfinder.</summary>
    public GridMovement(GridPathfinder pathfinder)
    {
        ArgumentNullException.ThrowIfNull(pathfinder);
        Pathfinder = pathfinder;
        slopes = pathfinder.Slopes;
        tickSpeeds = new byte[]?[pathfinder.Grid.LayerCount];
    }

    /// <summary>The pathfinder plans are made with.</summary>
    public GridPathfinder Pathfinder { get; }

    /// <summary>Search nodes spent on plans in the last tick.</summary>
    public int NodesSearchedLastTick { get; private set; }

    /// <summary>Plans accepted in the last tick.</summary>
    public int PathsPlannedLastTick { get; private set; }

    /// <summary>
    /// One movement tick for the listed movers: plans by how long each has waited (list order among equals), then
    /// steps in list order.
    /// </summary>
    public void Tick<T>(List<T> movers)
        where T : IGridMover
    {
        ArgumentNullException.ThrowIfNull(movers);
        Tick(CollectionsMarshal.AsSpan(movers));
    }

    /// <summary>One movement tick for the movers, as above.</summary>
    public void Tick<T>(ReadOnlySpan<T> movers)
        where T : IGridMover
    {
        int count = movers.Length;

        // One look at every mover: its wait is counted, and the waiting and walking ones are noted in list order,
        // each walking one with its walk, so the steps need not ask the mover for it again. A plan or a step changes
        // only its own mover's walk, so no mover left out can be walking by the steps.
        int waiting = 0;
        int walking = 0;
        if (stepOrder.Length < count)
        {
            int size = Math.Max(count, stepOrder.Length * 2);
            stepOrder = new int[size];
            stepWalks = new PathFollower[size];
        }

        for (int i = 0; i < count; i++)
        {
            var follower = movers[i].Movement;
            var state = follower.State;
            if (state == MoveState.Idle)
                continue;
            if (follower.TicksSincePlan != int.MaxValue)
                follower.TicksSincePlan++;
            if (state == MoveState.WaitingForPath)
            {
                if (waiting == waitingOrder.Length)
                    Array.Resize(ref waitingOrder, waitingOrder.Length * 2);
                waitingOrder[waiting++] = i;
            }
            else if (state != MoveState.Moving)
            {
                continue;
            }

            stepWalks[walking] = follower;
            stepOrder[walking++] = i;
        }

        // The waiting movers are planned longest-waiting first (list order among equals), so a mover late in the
        // list is never starved by movers ahead of it that keep asking for new plans. How long each has waited is
        // read once every wait is counted, as a mover listed twice has been counted twice.
        for (int w = 0; w < waiting; w++)
        {
            int i = (int)waitingOrder[w];
            waitingOrder[w] = ((long)(int.MaxValue - movers[i].Movement.TicksSincePlan) << 32) | (uint)i;
        }

        if (waiting > 1)
            Array.Sort(waitingOrder, 0, waiting);

        int budget = PathNodeBudgetPerTick;
        NodesSearchedLastTick = 0;
        PathsPlannedLastTick = 0;
        bool first = true;
        for (int w = 0; w < waiting && budget > 0; w++)
        {
            var mover = movers[(int)(waitingOrder[w] & 0xFFFFFFFF)];
            int limit = first ? MaxNodesPerPath : Math.Min(budget, MaxNodesPerPath);
            first = false;
            int used = Plan(mover, limit);
            NodesSearchedLastTick += used;
            budget -= used;
            if (mover.Movement.State != MoveState.WaitingForPath)
                PathsPlannedLastTick++;
        }

        ReadGroundVersions();
        for (int k = 0; k < walking; k++)
        {
            var follower = stepWalks[k];
            if (follower.State == MoveState.Moving)
                Step(movers[stepOrder[k]], follower);
        }

        // The walks are not kept past the tick: a mover taken out of the game leaves nothing behind here.
        Array.Clear(stepWalks, 0, walking);
    }

    /// <summary>Plans the mover's walk to its goal; returns the search nodes used (at least 1).</summary>
    public int Plan(IGridMover mover, int nodeLimit)
    {
        ArgumentNullException.ThrowIfNull(mover);
        var follower = mover.Movement;
        var status = Pathfinder.FindPathInPlace(mover.Position, follower.Goal, mover.MovementLayer, Math.Max(1, nodeLimit),
            out int expanded, out bool hitLimit, out var waypoints);
        int used = Math.Max(1, expanded);

        // Cut short by the shared budget rather than by the plan's own limit: try again in a later tick.
        if (hitLimit && nodeLimit < MaxNodesPerPath)
            return used;

        follower.SetPath(status == PathStatus.None ? default : waypoints);
        follower.BestDistance = long.MaxValue;
        follower.TicksSincePlan = 0;
        follower.StuckTicks = 0;
        follower.GoalUnreachable = status == PathStatus.Partial;
        if (status == PathStatus.None)
        {
            bool onGoal = TileCoord.FromWorld(mover.Position) == TileCoord.FromWorld(follower.Goal);
            follower.GoalUnreachable = !onGoal;
            follower.State = onGoal || follower.Repaths == 0 ? MoveState.Arrived : MoveState.Failed;
        }
        else
        {
            follower.State = MoveState.Moving;
        }

        return used;
    }

    /// <summary>One steering step toward the current waypoint.</summary>
    public void Step(IGridMover mover)
    {
        ArgumentNullException.ThrowIfNull(mover);
        ReadGroundVersions();
        Step(mover, mover.Movement);
    }

    private void ReadGroundVersions()
    {
        groundVersion = Pathfinder.Grid.Version;
        groundSlopeVersion = slopes != null ? slopes.SlopeVersion : 0;
        Array.Clear(tickSpeeds);
    }

    // One step of the mover, whose walk is the one given.
    private void Step(IGridMover mover, PathFollower follower)
    {
        if (!follower.TryHeading(out var w))
        {
            follower.State = MoveState.Arrived;
            return;
        }

        var p = mover.Position;
        long dx = (long)w.X - p.X;
        long dy = (long)w.Y - p.Y;
        long dist = RootNear(dx * dx + dy * dy, follower.DistanceHint);
        follower.DistanceHint = dist;
        if (dist <= WaypointTolerance)
        {
            AdvanceWaypoint(follower);
            return;
        }

        int maxTurn = mover.TurnDegreesPerTick;
        int bearing = IntMath.BearingDegrees(dx, dy);
        int facing = mover.Facing;
        int delta = IntMath.AngleDelta(facing, bearing);
        int turn = IntMath.Clamp(delta, -maxTurn, maxTurn);
        int turned = facing + turn;
        mover.Facing = (uint)turned < 360 ? turned : IntMath.NormalizeDegrees(turned);
        int left = Math.Abs(delta - turn);
        if (left > SharpTurn)
            return;
        int turnPercent = left > WideTurn ? WideTurnSpeedPercent : 100;

        if (dist < follower.BestDistance)
        {
            follower.BestDistance = dist;
            follower.StuckTicks = 0;
        }
        else
        {
            follower.StuckTicks++;
            if (follower.StuckTicks >= RepathAfterTicks)
            {
                Unstick(mover);
                return;
            }
        }

        int layer = mover.MovementLayer;
        var tile = TileCoord.FromWorld(p);
        if (follower.GroundTile != tile || follower.GroundOf != this || follower.GroundLayer != layer ||
            follower.GroundVersion != groundVersion || follower.GroundSlopeVersion != groundSlopeVersion)
        {
            LearnGround(follower, tile, layer);
        }

        int slope = follower.GroundLevel || slopes == null ? 100 : Math.Max(1, slopes.SlopeSpeedPercent(p, w, dist, layer));
        long step = Math.Max(1L, Percent(Percent(Percent(mover.SpeedSubunitsPerTick, follower.GroundSpeed), slope), turnPercent));

        var next = step >= dist ? w : new WorldPos((int)(p.X + dx * step / dist), (int)(p.Y + dy * step / dist));
        // A step that stays on a tile of the grid may always be taken, as CanOccupy would find; one onto another
        // tile from a tile of the grid asks the layer's speeds of this tick.
        if (follower.GroundOnGrid)
        {
            if (TileCoord.FromWorld(next) != tile && !CanCross(follower, layer, p, tile, next))
                return;
        }
        else if (!CanOccupy(layer, p, next))
        {
            return;
        }

        mover.Position = next;
        if (next == w)
            AdvanceWaypoint(follower);
        else
            follower.DistanceHint = dist - step;
    }

    // What a walk needs to know of the tile it stands on, learned when it comes onto the tile or the ground changes.
    private void LearnGround(PathFollower follower, TileCoord tile, int layer)
    {
        int terrain = Pathfinder.Grid.TerrainSpeedPercent(tile, layer);
        follower.GroundSpeed = terrain <= 0 ? UnknownTerrainSpeedPercent : terrain;
        follower.GroundLevel = slopes != null && slopes.IsLevelTile(tile, layer);
        follower.GroundOnGrid = (uint)tile.X < (uint)Pathfinder.Width && (uint)tile.Y < (uint)Pathfinder.Height;
        follower.GroundIgnoresGrid = Pathfinder.Grid.IgnoresGrid(layer);
        follower.GroundOf = this;
        follower.GroundTile = tile;
        follower.GroundLayer = layer;
        follower.GroundVersion = groundVersion;
        follower.GroundSlopeVersion = groundSlopeVersion;
    }

    // The share of a length, truncating: most of a march is on open ground at full speed, where it is the length.
    private static long Percent(long length, int percent) => percent == 100 ? length : length * percent / 100;

    /// <summary>
    /// ⌊√value⌋, looked for first within a few of the guess and worked out in full only when it isn't there. A
    /// walker's distance to its waypoint after a straight step is within two subunits of the distance before less
    /// the step, so on the march most steps find their distance at once.
    /// </summary>
    internal static long RootNear(long value, long guess)
    {
        const int Reach = 3;
        if (guess > 0 && guess <= int.MaxValue && value >= 0)
        {
            long square = guess * guess;
            if (square > value)
            {
                // Down until the square fits: the first that fits is the root, the one above it having been too big.
                for (int k = 0; k < Reach; k++)
                {
                    square -= 2 * guess - 1;
                    guess--;
                    if (square <= value)
                        return guess;
                }
            }
            else
            {
                // Up while the next square still fits.
                for (int k = 0; k <= Reach; k++)
                {
                    long next = square + 2 * guess + 1;
                    if (next > value)
                        return guess;
                    square = next;
                    guess++;
                }
            }
        }

        return IntMath.Sqrt(value);
    }

    /// <summary>
    /// Whether the mover may stand at the position: on the grid, and on its own tile or a walkable one. A mover
    /// on a free tile never steps onto a blocked one; a mover stuck inside a blocker may cross blocked tiles whose
    /// terrain it can enter, so it can work its way out.
    /// </summary>
    public bool CanOccupy(IGridMover mover, WorldPos p)
    {
        ArgumentNullException.ThrowIfNull(mover);
        return CanOccupy(mover.MovementLayer, mover.Position, p);
    }

    /// <summary>Whether a mover of the layer standing at <paramref name="from"/> may stand at the position, as above.</summary>
    public bool CanOccupy(int layer, WorldPos from, WorldPos p)
    {
        if (!Pathfinder.Contains(p))
            return false;
        // Where it stands is its own tile.
        if (p == from)
            return true;
        // Its own tile is asked first: a walking step mostly stays on it, and the grid need not be asked then.
        var t = TileCoord.FromWorld(p);
        var c = TileCoord.FromWorld(from);
        if (t == c || Pathfinder.Grid.IgnoresGrid(layer) || Pathfinder.IsWalkable(t, layer))
            return true;
        if (Pathfinder.IsWalkable(c, layer))
            return false;
        return Pathfinder.IsTerrainPassable(t, layer);
    }

    // CanOccupy for a step from a tile on the grid onto another tile, the ground of the tile left known: the same
    // answers, with the layer's speeds fetched once a tick rather than at every crossing.
    private bool CanCross(PathFollower follower, int layer, WorldPos at, TileCoord from, WorldPos next)
    {
        if ((uint)layer >= (uint)tickSpeeds.Length)
            return CanOccupy(layer, at, next);
        if (!Pathfinder.Contains(next))
            return false;
        if (follower.GroundIgnoresGrid)
            return true;
        var speeds = tickSpeeds[layer] ??= Pathfinder.WalkableSpeeds(layer);
        int width = Pathfinder.Width;
        var t = TileCoord.FromWorld(next);
        if (speeds[t.Y * width + t.X] != 0)
            return true;
        if (speeds[from.Y * width + from.X] != 0)
            return false;
        return Pathfinder.IsTerrainPassable(t, layer);
    }

    private void Unstick(IGridMover mover)
    {
        var follower = mover.Movement;
        follower.StuckTicks = 0;
        int next = follower.WaypointIndex + 1;
        if (next < follower.Path.Count && Pathfinder.IsClearLine(mover.Position, follower.Path[next], mover.MovementLayer))
        {
            AdvanceWaypoint(follower);
            return;
        }

        if (follower.Repaths < MaxRepaths)
        {
            follower.Repaths++;
            follower.State = MoveState.WaitingForPath;
            return;
        }

        follower.State = MoveState.Failed;
    }

    private static void AdvanceWaypoint(PathFollower follower)
    {
        follower.BestDistance = long.MaxValue;
        follower.WaypointIndex++;
        if (follower.WaypointIndex >= follower.Path.Count)
            follower.State = MoveState.Arrived;
    }
}
