using SimCore.Grid.Tests.TestSupport;
using static SimCore.Grid.Tests.TestSupport.GridTestMap;

namespace SimCore.Grid.Tests;

/// <summary>
/// A walk's watcher is told every setting of the walk's state, so a mover may keep a copy of it that the passes over
/// standing movers read in place of the walk. Each way the state changes is played, and after each the copy must be
/// the walk's own state.
/// </summary>
public class WalkWatcherTests
{
    // What a mover would keep of its walk: the last state it was told, and how often the walk started from standing.
    private sealed class Copy : IWalkWatcher
    {
        public MoveState State;
        public int Started;

        public void WalkStarted() => Started++;

        public void WalkStateSet(MoveState state) => State = state;
    }

    private static (GridTestMover Mover, Copy Copy) Watched(WorldPos at)
    {
        var copy = new Copy();
        var mover = new GridTestMover { Position = at, Facing = 90, Movement = new PathFollower { Watcher = copy } };
        return (mover, copy);
    }

    private static void Holds(GridTestMover mover, Copy copy, MoveState expected, string step)
    {
        Assert.True(expected == mover.Movement.State, step + ": the walk is " + mover.Movement.State);
        Assert.True(copy.State == mover.Movement.State, step + ": the copy is " + copy.State);
    }

    [Fact]
    public void EveryWayAWalksStateChangesIsToldToItsWatcher()
    {
        // Ordered, planned and walked to the goal: the last waypoint reached brings it to its end.
        var open = new GridMovementFixture("......");
        var (m, c) = Watched(Centre(0, 0));
        Holds(m, c, MoveState.Idle, "made");
        m.Movement.MoveTo(Centre(5, 0));
        Holds(m, c, MoveState.WaitingForPath, "sent");
        Assert.Equal(1, c.Started);
        open.Movement.Plan(m, GridMovement.MaxNodesPerPath);
        Holds(m, c, MoveState.Moving, "planned");
        for (int i = 0; i < 40 && m.Movement.State == MoveState.Moving; i++)
            open.Tick(m);
        Holds(m, c, MoveState.Arrived, "walked to the goal");
        Assert.Equal(Centre(5, 0), m.Position);

        // Sent on from its end (not from standing), then stopped.
        m.Movement.MoveTo(Centre(0, 0));
        Holds(m, c, MoveState.WaitingForPath, "sent on");
        Assert.Equal(1, c.Started);
        m.Movement.Reset();
        Holds(m, c, MoveState.Idle, "reset");

        // A walk put back with nowhere left to head for ends at its first step.
        m.Movement.Restore(new MovementSave { State = MoveState.Moving, Goal = Centre(3, 0) });
        Holds(m, c, MoveState.Moving, "restored walking without waypoints");
        Assert.Equal(2, c.Started);
        open.Movement.Step(m);
        Holds(m, c, MoveState.Arrived, "stepped past its last waypoint");

        // Blocked on its way: it plans again, and then fails when the plan finds nothing.
        m.Position = Centre(0, 0);
        m.Movement.MoveTo(Centre(5, 0));
        open.Tick(m);
        Holds(m, c, MoveState.Moving, "walking again");
        open.Map.Set(new TileCoord(3, 0), '#');
        for (int i = 0; i < 40 && m.Movement.State == MoveState.Moving; i++)
            open.Tick(m);
        Holds(m, c, MoveState.WaitingForPath, "stuck, waiting for a new plan");
        open.Tick(m);
        Holds(m, c, MoveState.Failed, "the new plan found nothing");

        // Stuck with no plans left: it fails where it stands.
        var wall = new GridMovementFixture(".#....");
        m.Position = new WorldPos(250, 128);
        m.Movement.Restore(new MovementSave
        {
            State = MoveState.Moving, Goal = Centre(5, 0), Path = [Centre(5, 0)], Repaths = GridMovement.MaxRepaths,
            BestDistance = long.MaxValue,
        });
        Holds(m, c, MoveState.Moving, "restored walking into a wall");
        for (int i = 0; i <= GridMovement.RepathAfterTicks; i++)
            wall.Movement.Step(m);
        Holds(m, c, MoveState.Failed, "stuck without plans left");

        // A plan that finds nothing from the goal's own tile arrives.
        var pocket = new GridMovementFixture("X.X.");
        m.Position = Centre(0, 0);
        m.Movement.MoveTo(new WorldPos(10, 10));
        Holds(m, c, MoveState.WaitingForPath, "sent to its own tile");
        pocket.Movement.Plan(m, GridMovement.MaxNodesPerPath);
        Holds(m, c, MoveState.Arrived, "nothing to plan on the goal's tile");

        // Put back standing from a saved copy, and waiting from another.
        m.Movement.Restore(new MovementSave());
        Holds(m, c, MoveState.Idle, "restored standing");
        m.Movement.Restore(new MovementSave { State = MoveState.WaitingForPath, Goal = Centre(3, 0) });
        Holds(m, c, MoveState.WaitingForPath, "restored waiting for a plan");
    }
}
