/*
 * Drives GridMovement and the PathFollower each mover carries, on small maps drawn as text. MoveTo
 * only puts a follower into WaitingForPath; Tick then counts the waits, plans paths for waiting
 * movers within a shared node budget and steps the moving ones, while Plan and Step called alone
 * do just their own part. Capture and Restore are tested as saving, and also put followers into
 * states that would take long to reach. The later tests run two movers or two whole crowds side by
 * side and compare where they end up, with seeded random numbers so that a failure can be
 * repeated.
 */
using SimCore.Grid.Tests.TestSupport;
using static SimCore.Grid.Tests.TestSupport.GridTestMap;

namespace SimCore.Grid.Tests;

public class GridMovementTests
{
    /// <summary>
    /// A goal outside the enclosure of the Trap map. A search from (50, 50) to it costs more nodes
    /// than one tick's budget, which the budget tests rely on.
    /// </summary>
    private static readonly WorldPos OutsideTrap = Centre(98, 50);

    [Fact]
    public void AMoverWalksItsPathToTheGoal()
    {
        // The two walls at (2, 1) and (3, 1) lie on the straight line between start and goal, so
        // the mover has to take a detour.
        var f = new GridMovementFixture("........", "..XX....", "........");
        var mover = new GridTestMover { Position = Centre(0, 1), SpeedSubunitsPerTick = 40, TurnDegreesPerTick = 30 };
        mover.Movement.MoveTo(Centre(7, 1));
        Assert.Equal(MoveState.WaitingForPath, mover.Movement.State);

        // The straight way is 1792 subunits, about 45 ticks at 40 a tick, so 200 ticks leave room
        // for turning and the detour. The walkable check runs after each tick, so a step onto a
        // wall shows up on the way and not only at the end.
        for (int i = 0; i < 200 && mover.Movement.State != MoveState.Arrived; i++)
        {
            f.Tick(mover);
            Assert.True(f.Pathfinder.IsWalkable(TileCoord.FromWorld(mover.Position), 0));
        }

        Assert.Equal(MoveState.Arrived, mover.Movement.State);
        Assert.Equal(Centre(7, 1), mover.Position);
        Assert.False(mover.Movement.GoalUnreachable);
    }

    // The waypoint a step heads for is held beside the index. Movers on a map with walls and a wall that walks into
    // their way plan, walk, get stuck and plan again, are sent elsewhere, stopped, and saved and put back: after
    // everything the held waypoint is the one the index points at, or none once it is past the last.
    [Fact]
    public void TheHeldWaypointIsAlwaysTheOneTheIndexPointsAt()
    {
        var f = new GridMovementFixture("..........", "..XX..X...", "......X...", ".X........", "..........");
        var movers = new[]
        {
            new GridTestMover { Position = Centre(0, 0), SpeedSubunitsPerTick = 50, TurnDegreesPerTick = 40 },
            new GridTestMover { Position = Centre(9, 4), SpeedSubunitsPerTick = 90, TurnDegreesPerTick = 90 },
            new GridTestMover { Position = Centre(4, 2), SpeedSubunitsPerTick = 20, TurnDegreesPerTick = 10 },
        };
        var goals = new[] { Centre(9, 2), Centre(0, 4), Centre(8, 0), Centre(2, 2) };
        // Checked in both directions: TryHeading must return false exactly when the index is at or
        // past the end of the list, and must otherwise give the same point as the list.
        void AssertHeld()
        {
            foreach (var m in movers)
            {
                var follower = m.Movement;
                bool has = follower.TryHeading(out var w);
                Assert.Equal(follower.WaypointIndex < follower.Waypoints.Count, has);
                if (has)
                    Assert.Equal(follower.Waypoints[follower.WaypointIndex], w);
            }
        }

        for (int t = 0; t < 240; t++)
        {
            var m = movers[t % movers.Length];
            // 37 shares no factor with the 3 movers or the 4 goals, so an event meets another
            // mover each time round: at t = 0, 37, 74 and 111 the movers 0, 1, 2 and 0 are sent to
            // goals 0, 1, 2 and 3.
            switch (t % 37)
            {
                case 0:
                    m.Movement.MoveTo(goals[t % goals.Length]);
                    break;
                case 11:
                    m.Movement.Restore(m.Movement.Capture());
                    break;
                case 19:
                    var ahead = TileCoord.FromWorld(m.Position);
                    // Math.Min keeps the tile on the map, which is 10 wide. As 37 is odd, t is odd
                    // and even by turns: the tile is opened at t = 19, blocked at 56, opened at 93
                    // and so on.
                    f.Map.Set(new TileCoord(Math.Min(9, ahead.X + 1), ahead.Y), t % 2 == 0 ? '#' : '.');
                    break;
                case 29:
                    m.Movement.Reset();
                    break;
                case 31:
                    var saved = m.Movement.Capture();
                    // An index equal to the count is one past the last waypoint, the state in
                    // which no waypoint may be held.
                    saved.WaypointIndex = saved.Path.Count;
                    m.Movement.Restore(saved);
                    break;
            }

            // The check before the tick catches a waypoint left stale by the event itself, the one
            // after it a waypoint left stale by planning or stepping.
            AssertHeld();
            f.Movement.Tick(movers);
            AssertHeld();
        }
    }

    [Fact]
    public void PlansShareTheTicksNodeBudgetAndACutPlanWaitsForALaterTick()
    {
        var f = GridMovementFixture.Trap(100);
        // A precondition of the test: if this plan fitted into one tick's budget, nothing would be
        // cut below.
        Assert.True(f.Pathfinder.FindPath(Centre(50, 50), OutsideTrap, 0).NodesExpanded > GridMovement.PathNodeBudgetPerTick);

        var cheap = new GridTestMover { Position = Centre(95, 95) };
        var costly = new GridTestMover { Position = Centre(50, 50) };
        var third = new GridTestMover { Position = Centre(96, 96) };
        cheap.Movement.MoveTo(Centre(93, 93));
        costly.Movement.MoveTo(OutsideTrap);
        third.Movement.MoveTo(Centre(94, 96));

        f.Tick(cheap, costly, third);
        // Measured afterwards on the unchanged map. The first plan alone stays under the budget,
        // so the remaining nodes went to the costly search. That search ran out of nodes, which is
        // why it does not count as a planned path and leaves no waypoints.
        int cheapNodes = f.Pathfinder.FindPath(Centre(95, 95), Centre(93, 93), 0).NodesExpanded;
        Assert.Equal(GridMovement.PathNodeBudgetPerTick, f.Movement.NodesSearchedLastTick);
        Assert.Equal(1, f.Movement.PathsPlannedLastTick);
        Assert.Equal(MoveState.Moving, cheap.Movement.State);
        Assert.Equal(MoveState.WaitingForPath, costly.Movement.State);
        Assert.Empty(costly.Movement.Waypoints);
        Assert.Equal(MoveState.WaitingForPath, third.Movement.State);
        Assert.True(cheapNodes < GridMovement.PathNodeBudgetPerTick);

        // Next tick the cut plan goes first and may use a whole plan's worth of nodes; nothing is left for the third.
        f.Tick(cheap, costly, third);
        Assert.Equal(MoveState.Moving, costly.Movement.State);
        Assert.True(f.Movement.NodesSearchedLastTick > GridMovement.PathNodeBudgetPerTick);
        // The costly and the third mover asked at the same time, so list order puts the costly one
        // first. Its plan overdraws the budget, and planning ends there for this tick.
        Assert.Equal(1, f.Movement.PathsPlannedLastTick);
        Assert.Equal(MoveState.WaitingForPath, third.Movement.State);

        // Both earlier movers are walking now, so the third is the only one waiting and gets the
        // first turn of the tick.
        f.Tick(cheap, costly, third);
        Assert.Equal(MoveState.Moving, third.Movement.State);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void AMoverLateInTheListGetsItsPlanWhileMoversAheadOfItAskForNewPlansEveryTick(int askers)
    {
        // Each asker wants the costly way out of the trap again every tick, as a chase that keeps picking a new goal
        // would; the last mover in the list wants a short walk. Planned in list order, the askers would eat every
        // tick's budget and the last mover would wait for good.
        var f = GridMovementFixture.Trap(100);
        var movers = new GridTestMover[askers + 1];
        for (int i = 0; i < askers; i++)
            movers[i] = new GridTestMover { Position = Centre(40 + i, 50) };
        var last = new GridTestMover { Position = Centre(95, 95) };
        movers[askers] = last;
        last.Movement.MoveTo(Centre(95, 90));

        // MoveTo starts an asker's wait over, while the last mover's wait keeps growing. On the
        // first tick all have waited equally long and list order favours an asker; on the second
        // the last mover has waited longest and goes first. So two ticks are enough, with 1 asker
        // as with 12.
        int ticks = 0;
        while (last.Movement.State == MoveState.WaitingForPath && ticks < 50)
        {
            for (int i = 0; i < askers; i++)
                movers[i].Movement.MoveTo(OutsideTrap);
            f.Tick(movers);
            // Shows that the budget is used up on each of these ticks, so the last mover does have
            // to compete for it.
            Assert.True(f.Movement.NodesSearchedLastTick >= GridMovement.PathNodeBudgetPerTick);
            ticks++;
        }

        Assert.Equal(MoveState.Moving, last.Movement.State);
        Assert.True(ticks <= 2, "planned after " + ticks + " ticks");
    }

    [Fact]
    public void WaitingMoversArePlannedLongestWaitingFirstAndByListOrderAmongEquals()
    {
        // Every plan here is dearer than a tick's budget, so exactly one mover is planned a tick.
        var f = GridMovementFixture.Trap(100);
        var movers = new GridTestMover[6];
        for (int i = 0; i < movers.Length; i++)
            movers[i] = new GridTestMover { Position = Centre(40 + i, 50) };
        // Mover 0 is left out of the first round so that it can ask later although it stands first
        // in the list. Were list position alone to decide, it would then be planned ahead of the
        // others.
        for (int i = 1; i < movers.Length; i++)
            movers[i].Movement.MoveTo(OutsideTrap);
        f.Tick(movers);
        Assert.Equal(MoveState.Moving, movers[1].Movement.State);

        // The first mover asks now: the four still waiting asked earlier and go before it, in list order.
        movers[0].Movement.MoveTo(OutsideTrap);
        var planned = new List<int>();
        for (int tick = 0; tick < 5; tick++)
        {
            // A mover planned in this tick is one that was waiting before it and is Moving after
            // it; movers planned earlier are Moving too and have to be left out. ToArray fixes the
            // states now, as a lazy query would read them only after the tick.
            bool[] waitingBefore = movers.Select(m => m.Movement.State == MoveState.WaitingForPath).ToArray();
            f.Tick(movers);
            Assert.Equal(1, f.Movement.PathsPlannedLastTick);
            planned.Add(Array.FindIndex(movers, m => waitingBefore[Array.IndexOf(movers, m)] && m.Movement.State == MoveState.Moving));
        }

        Assert.Equal([2, 3, 4, 5, 0], planned);
    }

    [Fact]
    public void APlanNeedingMoreThanThePerPathCapIsAcceptedAsPartial()
    {
        var f = GridMovementFixture.Trap(220);
        var mover = new GridTestMover { Position = Centre(110, 110) };
        mover.Movement.MoveTo(Centre(218, 110));
        f.Tick(mover);
        // The search stops at the cap for a single path without having reached the goal. Unlike a
        // plan cut short by what is left of the tick's budget, this one is kept: the mover walks
        // the way found so far, and GoalUnreachable marks that it does not lead to the goal.
        Assert.Equal(GridMovement.MaxNodesPerPath, f.Movement.NodesSearchedLastTick);
        Assert.Equal(1, f.Movement.PathsPlannedLastTick);
        Assert.Equal(MoveState.Moving, mover.Movement.State);
        Assert.True(mover.Movement.GoalUnreachable);
        Assert.NotEmpty(mover.Movement.Waypoints);
    }

    [Fact]
    public void AMoverBlockedForTenTicksReplansAndFailsWhenThePlanFindsNothing()
    {
        var f = new GridMovementFixture("......");
        // Facing 90 is east, so the mover looks along its path from the start and no step is lost
        // to turning.
        var mover = new GridTestMover { Position = Centre(0, 0), Facing = 90, SpeedSubunitsPerTick = 64 };
        mover.Movement.MoveTo(Centre(5, 0));
        f.Tick(mover);
        Assert.Equal(MoveState.Moving, mover.Movement.State);
        // The wall appears after the plan, so the waypoints still lead through it. In steps of 64
        // from x = 128 the mover gets to 704; the next step would land on 768, the first subunit
        // of tile 3, and is refused.
        f.Map.Set(new TileCoord(3, 0), '#');

        int standing = 0;
        for (int i = 0; i < 40 && mover.Movement.State == MoveState.Moving; i++)
        {
            var before = mover.Position;
            f.Tick(mover);
            // Counts only the unbroken run of standing still, as a tick with any movement sets it
            // back to zero. The run includes the tick on which the state leaves Moving.
            standing = mover.Position == before ? standing + 1 : 0;
        }

        Assert.Equal(MoveState.WaitingForPath, mover.Movement.State);
        Assert.Equal(1, mover.Movement.Repaths);
        Assert.Equal(GridMovement.RepathAfterTicks + 1, standing);
        Assert.Equal(2, TileCoord.FromWorld(mover.Position).X);

        // The wall cuts the row in two and the mover already stands on the tile next to it, so the
        // new plan has nowhere better to lead. Since this plan follows a repath, the outcome is
        // Failed and not Arrived.
        f.Tick(mover);
        Assert.Equal(MoveState.Failed, mover.Movement.State);
        Assert.True(mover.Movement.GoalUnreachable);
    }

    /// <summary>
    /// Repaths counts the new plans asked for after getting stuck. At 0 or 2 one more is granted;
    /// at 3 the mover fails and the count stays at 3. The mover stands at x = 250, just before the
    /// edge of the blocked tile 1 at 256, so no step is taken.
    /// </summary>
    [Theory]
    [InlineData(0, MoveState.WaitingForPath, 1)]
    [InlineData(2, MoveState.WaitingForPath, 3)]
    [InlineData(3, MoveState.Failed, 3)]
    public void GettingStuckReplansAtMostThreeTimes(int repaths, MoveState expected, int repathsAfter)
    {
        var f = new GridMovementFixture(".#....");
        var mover = GridMovementFixture.Walking(new WorldPos(250, 128), 90, Centre(5, 0));
        // Setting the count through a save spares the test from getting the mover stuck several
        // times over.
        var saved = mover.Movement.Capture();
        saved.Repaths = repaths;
        mover.Movement.Restore(saved);

        // Step is called directly, so no planning follows and the WaitingForPath set by the last
        // step stays visible.
        for (int i = 0; i <= GridMovement.RepathAfterTicks; i++)
            f.Movement.Step(mover);

        Assert.Equal(expected, mover.Movement.State);
        Assert.Equal(repathsAfter, mover.Movement.Repaths);
        Assert.Equal(new WorldPos(250, 128), mover.Position);
    }

    /// <summary>
    /// The first waypoint lies on the blocked tile (0, 1), straight ahead of the mover, so it is
    /// stuck from the start. The second, (2, 0), can be reached in a clear line along row 0, so the
    /// index moves on without a new plan and Repaths stays 0.
    /// </summary>
    [Fact]
    public void AStuckMoverSkipsAWaypointWhenTheNextOneIsInClearLine()
    {
        var f = new GridMovementFixture("...", "#..");
        var mover = GridMovementFixture.Walking(Centre(0, 0), 180, Centre(0, 1), Centre(2, 0));
        for (int i = 0; i < 12 && mover.Movement.WaypointIndex == 0; i++)
            f.Movement.Step(mover);
        Assert.Equal(1, mover.Movement.WaypointIndex);
        Assert.Equal(MoveState.Moving, mover.Movement.State);
        Assert.Equal(0, mover.Movement.Repaths);
    }

    // Heading east, turning at most 30° a step: the facing after the step is always on the compass, 0 … 359, from a
    // facing on it, past north either way, or one left off it.
    [Theory]
    [InlineData(0, 30)]
    [InlineData(80, 90)]
    [InlineData(350, 20)]
    [InlineData(-20, 10)]
    [InlineData(400, 70)]
    [InlineData(-100, 230)]
    [InlineData(200, 170)]
    public void AStepTurnsTheFacingRoundTheCompass(int facing, int facingAfter)
    {
        var f = new GridMovementFixture("..........");
        var mover = GridMovementFixture.Walking(new WorldPos(128, 128), facing, Centre(9, 0));
        mover.TurnDegreesPerTick = 30;
        // The shorter way round is taken. From 350 the target at 90 is 100° clockwise, so 350 + 30
        // = 380 becomes 20. From -100, which is 260 on the compass, the shorter way is back,
        // giving 230. From 80 only the missing 10° are turned.
        f.Movement.Step(mover);
        Assert.Equal(facingAfter, mover.Facing);
    }

    /// <summary>
    /// The turn comes first, and the angle still missing to 90 decides the step. With 90 or 80
    /// missing the mover stays put, with 75 or 31 it goes 40 of its 100 subunits, and with 30 or
    /// none it goes the full 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 10, 0)]
    [InlineData(15, 15, 40)]
    [InlineData(59, 59, 40)]
    [InlineData(60, 60, 100)]
    [InlineData(180, 90, 100)]
    public void TurningFirstSlowsOrStopsTheStep(int turnPerTick, int facingAfter, int moved)
    {
        var f = new GridMovementFixture("..........");
        var start = new WorldPos(128, 128);
        var mover = GridMovementFixture.Walking(start, 0, Centre(9, 0));
        mover.TurnDegreesPerTick = turnPerTick;
        mover.SpeedSubunitsPerTick = 100;
        f.Movement.Step(mover);
        Assert.Equal(facingAfter, mover.Facing);
        Assert.Equal(new WorldPos(start.X + moved, start.Y), mover.Position);
    }

    [Fact]
    public void TurningOnTheSpotNeverCountsAsStuck()
    {
        var f = new GridMovementFixture("..........");
        var mover = GridMovementFixture.Walking(Centre(0, 0), 0, Centre(9, 0));
        // Without turning, the mover never comes round from 0 to 90 and so takes no step. Waiting
        // to face the right way is not the same as being blocked: StuckTicks stays at 0 and no new
        // plan is asked for.
        mover.TurnDegreesPerTick = 0;
        for (int i = 0; i < 30; i++)
            f.Movement.Step(mover);
        Assert.Equal(MoveState.Moving, mover.Movement.State);
        Assert.Equal(0, mover.Movement.StuckTicks);
        Assert.Equal(Centre(0, 0), mover.Position);
    }

    [Fact]
    public void AWaypointWithinToleranceIsPassedWithoutMoving()
    {
        var f = new GridMovementFixture("....");
        // Eight subunits short of the waypoint is near enough to pass it. The position is not
        // snapped to the waypoint, so the mover is still 8 off when it turns to the next one.
        var near = new WorldPos(Centre(2, 0).X - 8, 128);
        var mover = GridMovementFixture.Walking(near, 90, Centre(2, 0), Centre(3, 0));
        f.Movement.Step(mover);
        Assert.Equal(1, mover.Movement.WaypointIndex);
        Assert.Equal(near, mover.Position);
    }

    [Fact]
    public void AStepThatReachesTheWaypointLandsOnItAndAdvances()
    {
        var f = new GridMovementFixture("....");
        // The waypoint is 50 subunits away and the mover lands on it exactly, without
        // overshooting. As it is the last one, the same step also sets Arrived.
        var mover = GridMovementFixture.Walking(new WorldPos(Centre(2, 0).X - 50, 128), 90, Centre(2, 0));
        f.Movement.Step(mover);
        Assert.Equal(Centre(2, 0), mover.Position);
        Assert.Equal(MoveState.Arrived, mover.Movement.State);
    }

    /// <summary>
    /// Speed is scaled by the ground under the mover and by the slope in percent: 64 on 's' gives
    /// 32, and so does 64 on a slope of 50. A mover standing on 'X' still moves, at the same 32. In
    /// the last row half of 1 would round down to nothing, and the step is held at 1.
    /// </summary>
    [Theory]
    [InlineData('.', 100, 64, 64)]
    [InlineData('s', 100, 64, 32)]
    [InlineData('X', 100, 64, 32)]
    [InlineData('.', 50, 64, 32)]
    [InlineData('.', 0, 64, 0)]
    [InlineData('s', 100, 1, 1)]
    public void TheStepFollowsTheGroundUnderTheMoverAndTheSlope(char ground, int slope, int speed, int moved)
    {
        var map = GridSlopeTestMap.Parse(ground + "....");
        map.Slope = (_, _, _) => slope;
        var f = new GridMovementFixture(map);
        var start = Centre(0, 0);
        var mover = GridMovementFixture.Walking(start, 90, Centre(4, 0));
        mover.SpeedSubunitsPerTick = speed;
        f.Movement.Step(mover);
        // A slope of 0 % or less still lets the mover creep by the smallest step.
        Assert.Equal(new WorldPos(start.X + Math.Max(moved, 1), start.Y), mover.Position);
    }

    [Theory]
    [InlineData(false, 0, MoveState.Arrived, true)]
    [InlineData(true, 0, MoveState.Arrived, false)]
    [InlineData(false, 1, MoveState.Failed, true)]
    [InlineData(true, 1, MoveState.Arrived, false)]
    public void APlanThatFindsNothingArrivesOrFails(bool onGoalTile, int repaths, MoveState expected, bool unreachable)
    {
        // On the goal's tile the mover stands on ground nobody can enter; off it, it stands in a pocket it cannot leave.
        var f = new GridMovementFixture("X.X.");
        var mover = new GridTestMover { Position = onGoalTile ? Centre(0, 0) : Centre(1, 0) };
        mover.Movement.MoveTo(onGoalTile ? new WorldPos(10, 10) : Centre(3, 0));
        var saved = mover.Movement.Capture();
        saved.Repaths = repaths;
        // The save carries a repath count into the plan. With a count of 0, a plan that finds no
        // way ends in Arrived, with GoalUnreachable telling it from a real arrival; after a repath
        // the same result is Failed. On the goal's own tile the count makes no difference.
        mover.Movement.Restore(saved);

        // Plan returns the number of nodes it searched, the amount a tick takes off its budget. It
        // is 1 in all four cases, as the mover has nowhere to go.
        Assert.Equal(1, f.Movement.Plan(mover, GridMovement.MaxNodesPerPath));
        Assert.Equal(expected, mover.Movement.State);
        Assert.Equal(unreachable, mover.Movement.GoalUnreachable);
        Assert.Empty(mover.Movement.Waypoints);
    }

    [Fact]
    public void TicksSincePlanCountsWhileNotIdleAndStopsAtTheLargestInt()
    {
        var f = new GridMovementFixture("....");
        var idle = new GridTestMover();
        var arrived = new GridTestMover();
        // Starts one below the limit, so the first tick reaches it and the second has to hold it
        // there. A count that wrapped round would be negative and would rank as the shortest wait.
        arrived.Movement.Restore(new MovementSave { State = MoveState.Arrived, TicksSincePlan = int.MaxValue - 1 });
        var walker = new GridTestMover { Position = Centre(0, 0) };
        walker.Movement.MoveTo(Centre(3, 0));

        // In the first tick the walker's count goes up and is then set back to 0 by its plan, so
        // after the second tick it is 1.
        f.Tick(idle, arrived, walker);
        f.Tick(idle, arrived, walker);
        Assert.Equal(0, idle.Movement.TicksSincePlan);
        Assert.Equal(int.MaxValue, arrived.Movement.TicksSincePlan);
        Assert.Equal(1, walker.Movement.TicksSincePlan);
    }

    [Fact]
    public void ARestoredFollowerContinuesTheSameWalk()
    {
        var f = new GridMovementFixture("..........", "...XX.....", "..........", "..........");
        var original = new GridTestMover { Position = Centre(0, 1), SpeedSubunitsPerTick = 30, TurnDegreesPerTick = 20 };
        original.Movement.MoveTo(Centre(9, 2));
        // Six ticks bring the original into the middle of its walk, so the save holds a path in
        // use and not just a request for one.
        for (int i = 0; i < 6; i++)
            f.Tick(original);

        // Position, facing, speed and turn rate belong to the mover and are copied by hand; the
        // follower's save covers only the walk. With any of them different the two would drift
        // apart.
        var copy = new GridTestMover
        {
            Position = original.Position, Facing = original.Facing, SpeedSubunitsPerTick = 30, TurnDegreesPerTick = 20,
        };
        copy.Movement.Restore(original.Movement.Capture());
        Assert.Equal(Hash(original.Movement), Hash(copy.Movement));
        Assert.Equal(original.Movement.Waypoints, copy.Movement.Waypoints);

        for (int i = 0; i < 80; i++)
        {
            // Each is ticked on its own with a full budget, so neither can take search nodes from
            // the other.
            f.Tick(original);
            f.Tick(copy);
            Assert.Equal(original.Position, copy.Position);
            Assert.Equal(Hash(original.Movement), Hash(copy.Movement));
        }

        Assert.Equal(MoveState.Arrived, copy.Movement.State);
    }

    [Fact]
    public void RestoreWithoutAPathGivesAnEmptyPath()
    {
        var follower = new PathFollower();
        // The first save leaves a waypoint behind, so the second, with Path left unset, has
        // something to clear. WaypointIndex is taken over as given, 2, although the list is empty.
        follower.Restore(new MovementSave { State = MoveState.Moving, Path = [new WorldPos(1, 2)] });
        follower.Restore(new MovementSave { State = MoveState.Arrived, Goal = new WorldPos(5, 6), WaypointIndex = 2 });
        Assert.Empty(follower.Waypoints);
        Assert.Equal(MoveState.Arrived, follower.State);
        Assert.Equal(new WorldPos(5, 6), follower.Goal);
        Assert.Equal(2, follower.WaypointIndex);
    }

    [Fact]
    public void TheHashSeesEveryPartOfTheWalk()
    {
        var a = new PathFollower();
        a.MoveTo(new WorldPos(300, 400));
        var b = new PathFollower();
        b.Restore(a.Capture());
        Assert.Equal(Hash(a), Hash(b));

        var s = a.Capture();
        s.Path = [new WorldPos(1, 1)];
        b.Restore(s);
        Assert.NotEqual(Hash(a), Hash(b));
        // A null path is restored as an empty one, which is what the first follower has, so in
        // this second comparison BestDistance is the only difference left.
        s.Path = null!;
        s.BestDistance = 5;
        b.Restore(s);
        Assert.NotEqual(Hash(a), Hash(b));
    }

    [Fact]
    public void ResetKeepsTheGoalAndMoveToStartsAfresh()
    {
        var follower = GridMovementFixture.Walking(Centre(0, 0), 0, Centre(3, 0), Centre(4, 0)).Movement;
        var s = follower.Capture();
        // A count other than 0 is needed here; otherwise Repaths would read 0 after Reset even if
        // Reset had left it alone.
        s.Repaths = 2;
        s.StuckTicks = 4;
        follower.Restore(s);

        follower.Reset();
        Assert.Equal(MoveState.Idle, follower.State);
        Assert.Equal(Centre(4, 0), follower.Goal);
        Assert.Empty(follower.Waypoints);
        Assert.Equal(0, follower.Repaths);
        // A real distance is always below long.MaxValue, so the first one compared with it counts
        // as the best so far.
        Assert.Equal(long.MaxValue, follower.BestDistance);
        Assert.False(follower.IsMoving);

        follower.MoveTo(Centre(1, 1));
        Assert.True(follower.IsMoving);
        Assert.Equal(Centre(1, 1), follower.Goal);
    }

    /// <summary>
    /// Going from one blocker to another is allowed, as from 1 to 2, so that a mover caught among
    /// them can get out, while a free mover at 0 may enter neither. Tile 3 is 'X' and is refused
    /// even to a caught mover. An x of -1 is turned into a position one subunit off the west edge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0, true)]
    [InlineData(0, 0, 1, 0, false)]
    [InlineData(0, 0, 2, 0, false)]
    [InlineData(1, 0, 2, 0, true)]
    [InlineData(1, 0, 3, 0, false)]
    [InlineData(0, 0, -1, 0, false)]
    [InlineData(4, 0, 4, 0, true)]
    public void CanOccupyKeepsFreeMoversOffBlockersButLetsTrappedOnesOut(int fromX, int fromY, int toX, int toY, bool expected)
    {
        // '#' stands on open ground; 'X' cannot be entered at all.
        var f = new GridMovementFixture(".##X#.");
        var mover = new GridTestMover { Position = Centre(fromX, fromY) };
        var target = toX < 0 ? new WorldPos(-1, 128) : Centre(toX, toY);
        Assert.Equal(expected, f.Movement.CanOccupy(mover, target));
    }

    [Fact]
    public void FlyingMoversMayStandAnywhereOnTheGrid()
    {
        var map = Parse(".#X");
        map.FlyingLayer = 1;
        var f = new GridMovementFixture(map);
        var flyer = new GridTestMover { Position = Centre(0, 0), MovementLayer = 1 };
        Assert.True(f.Movement.CanOccupy(flyer, Centre(2, 0)));
        // x = 768 is 3 * 256, the first subunit past the third and last tile: flying lifts the
        // rules about the ground, not the edge of the grid.
        Assert.False(f.Movement.CanOccupy(flyer, new WorldPos(768, 0)));
    }

    [Fact]
    public void SteeringAllocatesNothing()
    {
        var f = new GridMovementFixture(new string('.', 60), new string('.', 60));
        var movers = Enumerable.Range(0, 10).Select(i => new GridTestMover { Position = Centre(i, i % 2) }).ToArray();
        foreach (var m in movers)
            m.Movement.MoveTo(Centre(59, 1));
        // Planning and first use may still allocate, so two ticks run before the measurement
        // starts.
        f.Tick(movers);
        f.Tick(movers);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
            f.Tick(movers);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Movers that had already arrived would make the measured ticks prove little, so all must
        // still be walking.
        Assert.All(movers, m => Assert.Equal(MoveState.Moving, m.Movement.State));
    }

    // The chasers of a battle ask for new plans tick after tick: the plans take their waypoints straight from the
    // pathfinder, without a result made for each; on level ground and on uneven ground with blockers, whose
    // searches keep their open lists in buckets.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlanningAllocatesNothing(bool uneven)
    {
        string[] rows = uneven
            ? [new string('.', 60), "....#....#....#....#....#....#....#....#....#....#....#.....", new string('.', 60)]
            : [new string('.', 60), new string('.', 60), new string('.', 60)];
        var f = new GridMovementFixture(uneven ? Rippled(rows) : Parse(rows));
        var movers = Enumerable.Range(0, 10).Select(i => new GridTestMover { Position = Centre(i, i % 2) }).ToArray();
        for (int t = 0; t < 8; t++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The goals alternate between x = 59 and x = 30 and change rows, so each round asks
            // for different paths. The first two rounds cover both distances and may still
            // allocate; from the third on not one byte is allowed.
            foreach (var m in movers)
                m.Movement.MoveTo(Centre(t % 2 == 0 ? 59 : 30, t % 3));
            f.Tick(movers);
            // Read before the assertions, so that whatever those allocate is left out. That all
            // ten movers are Moving afterwards shows that all ten plans were made within this one
            // tick.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(movers, m => Assert.Equal(MoveState.Moving, m.Movement.State));
            if (t >= 2)
                Assert.Equal(0, allocated);
        }
    }

    // Ground whose heights rise and fall from tile to tile, so every step costs differently.
    private static GridSlopeTestMap Rippled(string[] rows)
    {
        var map = GridSlopeTestMap.Parse(rows);
        for (int y = 0; y < map.Height; y++)
        {
            // Heights run from 0 to 39 and then jump back: (5, 0) gets 35 and (6, 0) gets 42 % 40
            // = 2.
            for (int x = 0; x < map.Width; x++)
                map.SetHeight(new TileCoord(x, y), (x * 7 + y * 13) % 40);
        }

        // Each unit of climb takes one percent off. From (0, 0) to (1, 0) the ground rises by 7,
        // giving 93; from (5, 0) to (6, 0) it falls by 33, giving 133. With heights from 0 to 39
        // the result stays between 61 and 139.
        map.Slope = (from, toward, layer) =>
            100 - (map.TileHeight(TileCoord.FromWorld(toward)) - map.TileHeight(TileCoord.FromWorld(from)));
        return map;
    }

    [Fact]
    public void CreatingWithoutAPathfinderIsRefused() =>
        Assert.Equal("pathfinder", Assert.Throws<ArgumentNullException>(() => new GridMovement(null!)).ParamName);

    // A crowd in every walk state, some movers listed twice, new walks asked for as the ticks go by, on ground
    // with blockers and slow patches: one tick must plan and step every mover exactly as three plain passes over
    // the whole list do (count the waits, plan the longest-waiting, step the walking).
    [Theory]
    [InlineData(1, 40, 0)]
    [InlineData(2, 120, 2)]
    [InlineData(3, 300, 5)]
    public void ATickMovesEveryMoverAsThePlainPassesDo(int seed, int count, int twice)
    {
        // Map, starts, requests and doubles are all drawn once, before either run, and ToArray
        // fixes them. Left as lazy queries they would draw new numbers when read again, and the
        // two runs of Play would no longer get the same data.
        var random = new DeterministicRandom((ulong)seed);
        var rows = Enumerable.Range(0, 40).Select(_ => new string(Enumerable.Range(0, 40)
            .Select(_ => random.NextInt(100) switch { < 12 => '#', < 20 => 's', _ => '.' }).ToArray())).ToArray();
        var starts = Enumerable.Range(0, count).Select(_ => (At: Centre(random.NextInt(40), random.NextInt(40)),
            Goal: Centre(random.NextInt(40), random.NextInt(40)), Kind: random.NextInt(5), Speed: random.NextInt(20, 90))).ToArray();
        var asks = Enumerable.Range(0, 60).Select(_ => (Who: random.NextInt(count), Goal: Centre(random.NextInt(40), random.NextInt(40)))).ToArray();
        var listedTwice = Enumerable.Range(0, twice).Select(_ => random.NextInt(count)).ToArray();

        (WorldPos[] Positions, uint[] Walks) Play(Action<GridMovement, List<GridTestMover>> tick)
        {
            var f = new GridMovementFixture(rows);
            var movers = new List<GridTestMover>();
            foreach (var (at, goal, kind, speed) in starts)
            {
                var mover = new GridTestMover { Position = at, SpeedSubunitsPerTick = speed, TurnDegreesPerTick = 45 };
                // Kind 0 leaves the mover as created, and 1 asks for a path in the usual way.
                // Kinds 2 to 4 are cast straight to MoveState, so the mix depends on the order of
                // that enum, and start with a one-point path and a wait of 14, 21 or 28 ticks.
                if (kind == 1)
                {
                    mover.Movement.MoveTo(goal);
                }
                else if (kind >= 2)
                {
                    mover.Movement.Restore(new MovementSave
                    {
                        State = (MoveState)kind, Goal = goal, Path = [goal], BestDistance = long.MaxValue, TicksSincePlan = kind * 7,
                    });
                }

                movers.Add(mover);
            }

            // The doubles are the same objects appended at the end, not copies, so the plain
            // passes count their wait twice and step them twice in one tick. Tick has to do the
            // same.
            var listed = movers.Concat(listedTwice.Select(i => movers[i])).ToList();
            for (int t = 0; t < asks.Length; t++)
            {
                var (who, goal) = asks[t];
                movers[who].Movement.MoveTo(goal);
                tick(f.Movement, listed);
            }

            return (movers.Select(m => m.Position).ToArray(), movers.Select(m => Hash(m.Movement)).ToArray());
        }

        var plain = Play(PlainTick);
        var ticked = Play((movement, movers) => movement.Tick(movers));
        Assert.Equal(plain.Positions, ticked.Positions);
        Assert.Equal(plain.Walks, ticked.Walks);
        // Two runs in which nobody moved would also be equal, so at least one mover must end where
        // no mover started.
        Assert.Contains(plain.Positions, p => !starts.Any(s => s.At == p));
    }

    /// <summary>
    /// The plain tick that Tick is compared with. The passes must stay apart and in this order:
    /// waits are counted before they are compared, and a mover planned in the second pass is
    /// already stepped in the third.
    /// </summary>
    private static void PlainTick(GridMovement movement, List<GridTestMover> movers)
    {
        foreach (var m in movers)
        {
            if (m.Movement.State != MoveState.Idle && m.Movement.TicksSincePlan != int.MaxValue)
                m.Movement.TicksSincePlan++;
        }

        // Longest wait first, then place in the list. ToList settles the order before planning
        // begins, since planning changes the very states and counts that the query reads.
        var waiting = Enumerable.Range(0, movers.Count).Where(i => movers[i].Movement.State == MoveState.WaitingForPath)
            .OrderByDescending(i => movers[i].Movement.TicksSincePlan).ThenBy(i => i).ToList();
        int budget = GridMovement.PathNodeBudgetPerTick;
        // The first plan of a tick may use the full cap for one path even if that exceeds the
        // budget; otherwise a dear plan would be cut again each tick and never finish. Later plans
        // get only what is left, and a budget at or below zero ends the loop.
        for (int w = 0; w < waiting.Count && budget > 0; w++)
            budget -= movement.Plan(movers[waiting[w]], w == 0 ? GridMovement.MaxNodesPerPath : Math.Min(budget, GridMovement.MaxNodesPerPath));
        foreach (var m in movers)
        {
            if (m.Movement.State == MoveState.Moving)
                movement.Step(m);
        }
    }

    // A step's distance is first looked for near the one it expects: around the root, far from it, and at the
    // edges of the numbers, the answer is always the full root's, and a negative number is refused as the root
    // refuses it.
    [Fact]
    public void TheDistanceLookedForNearAGuessIsTheRoot()
    {
        var random = new DeterministicRandom(17);
        var values = new List<long> { 0, 1, 2, 3, 4, 8, 9, 80, 81, 82, long.MaxValue, (long)int.MaxValue * int.MaxValue, ((long)int.MaxValue * int.MaxValue) - 1 };
        for (int k = 0; k < 400; k++)
        {
            long root = random.NextInt(0, 1 << (1 + (k % 30)));
            // The offsets run from 2 below the square up to the next square: for root 9 the values
            // lie between 79 and 100, whose roots are 8, 9 and 10. With a root of 0 or 1 the value
            // can be negative, and the loop below filters those out.
            values.Add((root * root) + random.NextInt(-2, (int)Math.Min(2 * root + 2, int.MaxValue)));
        }

        foreach (long value in values.Where(v => v >= 0))
        {
            long root = IntMath.Sqrt(value);
            // Some guesses lie close to the root on either side, others far off, below zero or
            // just past the largest int. A guess may affect how the root is found but not which
            // root comes back.
            foreach (long guess in new[] { root, root - 1, root - 3, root - 4, root + 1, root + 3, root + 4, 0, -5, 1, int.MaxValue, (long)int.MaxValue + 1, root * 2 })
                Assert.Equal(root, GridMovement.RootNear(value, guess));
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => GridMovement.RootNear(-1, 1));
    }

    // Two alike movers walk the same waypoints on sloping ground, each pushed aside now and then as crowding would
    // push it, one guessing each distance from its last step and one always working it out in full: they walk the
    // same way, step by step.
    [Fact]
    public void AStepGuessingItsDistanceWalksAsOneWorkingItOutInFull()
    {
        var map = GridSlopeTestMap.Parse("..........", "..........", "..........", "..........", "..........", "..........");
        // Slopes lie between 60 and 129 and change with the position, so the length of a step
        // keeps changing along the walk.
        map.Slope = (from, toward, _) => 60 + (int)((from.X * 7L + toward.Y * 3L) % 70);
        var movement = new GridMovement(new GridPathfinder(map));
        var random = new DeterministicRandom(23);
        for (int walk = 0; walk < 20; walk++)
        {
            var path = Enumerable.Range(0, 4).Select(_ => new WorldPos(random.NextInt(0, 2560), random.NextInt(0, 1536))).ToArray();
            var start = new WorldPos(random.NextInt(0, 2560), random.NextInt(0, 1536));
            int facing = random.NextInt(360), speed = random.NextInt(5, 300), turn = random.NextInt(5, 180);
            var (guessing, plain) = AlikeWalkers(start, facing, path, speed, turn);

            for (int t = 0; t < 300 && guessing.Movement.State == MoveState.Moving; t++)
            {
                if (random.NextInt(4) == 0)
                {
                    // The push is clamped to the 10 by 6 tiles, 2560 by 1536 subunits. It makes
                    // the distance left differ from what the last step would lead one to expect,
                    // and both walkers get the same push so that they stay comparable.
                    var pushed = new WorldPos(Math.Clamp(guessing.Position.X + random.NextInt(-40, 41), 0, 2559), Math.Clamp(guessing.Position.Y + random.NextInt(-40, 41), 0, 1535));
                    guessing.Position = pushed;
                    plain.Position = pushed;
                }

                // Clearing the hint takes the guess away from the plain walker only. It is done
                // before each step, so a hint left by the step before is not used.
                plain.Movement.DistanceHint = 0;
                movement.Step(guessing);
                movement.Step(plain);
                Assert.Equal((plain.Position, plain.Facing, Hash(plain.Movement)), (guessing.Position, guessing.Facing, Hash(guessing.Movement)));
            }
        }
    }

    // Two alike movers walk the same waypoints, some off the grid, over ground that changes under them: tiles
    // take new speeds, heights rise and fall so tiles turn level or sloping, the movers change layer, are pushed
    // aside, and are stepped now by one movement and now by another over a second map whose versions keep pace
    // with the first's. One keeps what it learned of its tile; the other forgets it before every step. They walk
    // the same way, step by step.
    [Fact]
    public void AWalkerKeepingWhatItLearnedOfItsTileWalksAsOneLearningItEveryStep()
    {
        // Six of the twelve letters are '.', so about half of the tiles are open ground.
        const string Legend = "..s.f.1.9.X#";
        var random = new DeterministicRandom(41);
        var rows = RandomRows(random, Legend, 12, 8);
        var level = new bool[2, 12 * 8];
        var maps = new[] { GridSlopeTestMap.Parse(rows), GridSlopeTestMap.Parse(rows) };
        // The two maps give the same tile different speeds, so ground learned on one would be
        // wrong on the other even when both have changed equally often. Speeds of zero or less are
        // passed on as they are.
        maps[1].LayerSpeed = (_, layer, s) => s > 0 ? s / 2 + 7 + layer : s;
        maps[0].LayerSpeed = (_, layer, s) => layer == 1 && s > 0 ? s + 30 : s;
        for (int m = 0; m < 2; m++)
        {
            // The lambdas below run long after this pass and would all share the loop's m, which
            // is 2 by then and outside the array. Each pass needs a copy of its own.
            int which = m;
            // Level and Slope have to agree: where Level says yes, Slope must return 100. Both
            // read the same entry, one by tile and the other by position, shifted right by 8 bits
            // to get the tile.
            maps[m].Level = (t, layer) => layer == 0 && level[which, t.Y * 12 + t.X];
            maps[m].Slope = (from, toward, layer) => layer == 0 && level[which, (from.Y >> 8) * 12 + (from.X >> 8)]
                ? 100 : 40 + (int)((from.X * 5L + toward.Y * 3L + layer) % 90);
        }

        var movements = maps.Select(map => new GridMovement(new GridPathfinder(map))).ToArray();
        for (int walk = 0; walk < 24; walk++)
        {
            // Waypoints may lie up to 200 subunits outside the map of 3072 by 2048. A start off
            // the east edge is in column 12, so its entry in the level array is row * 12 + 12.
            // Keeping such starts in rows 0 to 6 makes 84 the largest; row 7 would give 96, one
            // past the end.
            var path = Enumerable.Range(0, 5).Select(_ => new WorldPos(random.NextInt(-200, 3272), random.NextInt(-200, 2248))).ToArray();
            // Now and then a walk starts just off the grid's east edge, where no step may be taken.
            var start = walk % 6 == 5 ? new WorldPos(random.NextInt(3072, 3328), random.NextInt(0, 1792)) : new WorldPos(random.NextInt(0, 3072), random.NextInt(0, 2048));
            int facing = random.NextInt(360), speed = random.NextInt(5, 200), turn = random.NextInt(5, 180);
            // Only the plain walker has GroundOf and GroundTile cleared before each step. The tile
            // put there matches no position, since a position's tile is its coordinate divided by
            // 256 and cannot get near int.MinValue.
            var (keeping, plain) = AlikeWalkers(start, facing, path, speed, turn);

            var movement = movements[0];
            for (int t = 0; t < 300 && keeping.Movement.State == MoveState.Moving; t++)
            {
                // Five of the twelve numbers drawn change something. The others leave everything
                // as it was, which gives the keeping walker steps where it can use what it
                // remembers.
                switch (random.NextInt(12))
                {
                    case 0:
                        var tile = random.NextInt(2) == 0 ? TileCoord.FromWorld(keeping.Position) : new TileCoord(random.NextInt(12), random.NextInt(8));
                        char legend = Legend[random.NextInt(Legend.Length)];
                        foreach (var map in maps)
                            map.Set(tile, legend);
                        break;
                    case 1:
                        var raised = random.NextInt(2) == 0 ? TileCoord.FromWorld(keeping.Position) : new TileCoord(random.NextInt(12), random.NextInt(8));
                        for (int m = 0; m < 2; m++)
                        {
                            // The level array belongs to the test, and the map is not told when an
                            // entry changes. The SetHeight call on the same tile is the only part
                            // of this change that the map sees.
                            level[m, raised.Y * 12 + raised.X] = random.NextInt(3) != 0;
                            maps[m].SetHeight(raised, random.NextInt(40));
                        }

                        break;
                    case 2:
                        keeping.MovementLayer = plain.MovementLayer = random.NextInt(2);
                        break;
                    case 3:
                        // Both walkers may now be stepped by the other GridMovement, while the
                        // keeping one still remembers ground from the first. What it remembers
                        // must therefore be tied to its source as well as to the tile.
                        movement = movements[random.NextInt(2)];
                        break;
                    case 4:
                        var pushed = new WorldPos(Math.Clamp(keeping.Position.X + random.NextInt(-300, 301), 0, 3071), Math.Clamp(keeping.Position.Y + random.NextInt(-300, 301), 0, 2047));
                        keeping.Position = plain.Position = pushed;
                        break;
                }

                (plain.Movement.GroundOf, plain.Movement.GroundTile) = (null, new TileCoord(int.MinValue, int.MinValue));
                var before = keeping.Position;
                movement.Step(keeping);
                movement.Step(plain);
                // A step is only ever taken to where the mover may stand.
                Assert.True(keeping.Position == before || movement.CanOccupy(keeping.MovementLayer, before, keeping.Position));
                Assert.Equal((plain.Position, plain.Facing, Hash(plain.Movement)), (keeping.Position, keeping.Facing, Hash(keeping.Movement)));
            }
        }
    }

    // Movers fast enough to reach their waypoint in one step, already facing it, from tiles of the grid toward
    // waypoints on other tiles, blocked, impassable or off the grid, on a ground layer and a flying one, with
    // the map changing between ticks: each lands on its waypoint exactly where CanOccupy says it may stand.
    [Fact]
    public void AStepOntoAnotherTileIsTakenExactlyWhereTheMoverMayStand()
    {
        const string Legend = "....s#X";
        var random = new DeterministicRandom(53);
        var rows = RandomRows(random, Legend, 7, 6);
        var f = new GridMovementFixture(GridTestMap.Parse(rows));
        f.Map.FlyingLayer = 1;
        int taken = 0, refused = 0;
        for (int round = 0; round < 200; round++)
        {
            f.Map.Set(new TileCoord(random.NextInt(7), random.NextInt(6)), Legend[random.NextInt(Legend.Length)]);
            var movers = new List<GridTestMover>();
            var expected = new List<bool>();
            for (int k = random.NextInt(1, 6); k > 0; k--)
            {
                var at = new WorldPos(random.NextInt(-100, 7 * 256 + 100), random.NextInt(-100, 6 * 256 + 100));
                var to = new WorldPos(at.X + random.NextInt(-600, 601), at.Y + random.NextInt(-600, 601));
                long dx = to.X - (long)at.X, dy = to.Y - (long)at.Y;
                // Left out are pairs within 10 subunits, where the waypoint is passed without a
                // step, pairs on one tile, and starts off the grid. The cast to uint turns a
                // negative tile number into a huge one, so a single comparison covers both edges.
                if (dx * dx + dy * dy <= 100 || TileCoord.FromWorld(at) == TileCoord.FromWorld(to) ||
                    (uint)(at.X >> 8) >= 7 || (uint)(at.Y >> 8) >= 6)
                {
                    continue;
                }

                // Facing the waypoint from the start leaves no turn to slow the step, and the
                // speed of 1,000,000 is far more than the longest way, about 849 subunits, even on
                // slow ground.
                var mover = GridMovementFixture.Walking(at, IntMath.BearingDegrees(dx, dy), to);
                (mover.SpeedSubunitsPerTick, mover.MovementLayer) = (1_000_000, random.NextInt(2));
                movers.Add(mover);
                // Asked before the mover is stepped, while it is still at its start. The map does
                // not change again within the round, so the answer still holds when the step is
                // taken.
                expected.Add(f.Movement.CanOccupy(mover.MovementLayer, at, to));
            }

            // Chance decides between a whole tick and single steps, so both ways of stepping are
            // held to the same expectation.
            if (random.NextInt(2) == 0)
            {
                f.Movement.Tick(movers);
            }
            else
            {
                foreach (var mover in movers)
                    f.Movement.Step(mover);
            }

            for (int i = 0; i < movers.Count; i++)
            {
                // Start and goal are more than 10 subunits apart, so a refused mover cannot happen
                // to be standing on its goal.
                Assert.Equal(expected[i], movers[i].Position == movers[i].Movement.Goal);
                if (expected[i])
                    taken++;
                else
                    refused++;
            }
        }

        // Makes sure that the random rounds met both outcomes often; with only one of them the
        // comparison above would show little.
        Assert.True(taken > 50 && refused > 50);
    }

    // Rows of tiles drawn at random from the legend's letters, as often as each appears in it.
    private static string[] RandomRows(DeterministicRandom random, string legend, int width, int height) =>
        Enumerable.Range(0, height).Select(_ => new string(Enumerable.Range(0, width)
            .Select(_ => legend[random.NextInt(legend.Length)]).ToArray())).ToArray();

    // Two movers alike in every way, walking the same path.
    private static (GridTestMover, GridTestMover) AlikeWalkers(WorldPos start, int facing, WorldPos[] path, int speed, int turn)
    {
        // Two separate movers are built from the same input, so that stepping one leaves the
        // position and walk of the other alone.
        var a = GridMovementFixture.Walking(start, facing, path);
        var b = GridMovementFixture.Walking(start, facing, path);
        foreach (var mover in new[] { a, b })
            (mover.SpeedSubunitsPerTick, mover.TurnDegreesPerTick) = (speed, turn);
        return (a, b);
    }

    /// <summary>
    /// Condenses a follower's walk into one number, so that two walks can be compared in a single
    /// assertion. The hasher goes in by ref so that what the follower adds is in this local when
    /// Hash is read.
    /// </summary>
    private static uint Hash(PathFollower follower)
    {
        var hasher = new StateHasher();
        follower.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
