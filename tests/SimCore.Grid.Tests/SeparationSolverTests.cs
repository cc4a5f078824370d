using SimCore.Grid.Tests.TestSupport;

namespace SimCore.Grid.Tests;

public class SeparationSolverTests
{
    private static (SeparationSolver Solver, GridMovementFixture Fixture) Open(params string[] rows)
    {
        var f = new GridMovementFixture(rows.Length > 0 ? rows : new[] { new string('.', 12), new string('.', 12), new string('.', 12) });
        return (new SeparationSolver(f.Movement), f);
    }

    private static void Walk(GridTestMover mover) =>
        mover.Movement.Restore(new MovementSave { State = MoveState.Moving, Path = [new WorldPos(0, 0)] });

    // A walking mover stops; a standing one starts to walk.
    private static void StartOrStop(GridTestMover mover)
    {
        if (mover.Movement.State == MoveState.Moving)
            mover.Movement.Reset();
        else
            Walk(mover);
    }

    [Fact]
    public void TwoIdleMoversOnOneSpotArePushedApartAlongX()
    {
        var (solver, _) = Open();
        var a = GridTestMover.At(1000, 500);
        var b = GridTestMover.At(1000, 500);
        solver.Resolve(new[] { a, b });
        Assert.Equal(new WorldPos(960, 500), a.Position);
        Assert.Equal(new WorldPos(1040, 500), b.Position);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheMoverStandingStillMakesWayForTheMovingOne(bool firstMoves, bool secondMoves)
    {
        var (solver, _) = Open();
        var a = GridTestMover.At(1000, 500);
        var b = GridTestMover.At(1098, 500);
        if (firstMoves) Walk(a);
        if (secondMoves) Walk(b);
        solver.Resolve(new[] { a, b });
        Assert.Equal(firstMoves ? 1000 : 970, a.Position.X);
        Assert.Equal(secondMoves ? 1098 : 1128, b.Position.X);
    }

    [Fact]
    public void WhenTheIdleMoverCannotGiveWayTheMovingOneTakesTheWholePush()
    {
        // The idle mover sits against a blocker on its right; the moving one on its left is pushed the full overlap.
        var (solver, _) = Open("....#...");
        var moving = GridTestMover.At(900, 128);
        var idle = GridTestMover.At(998, 128);
        Walk(moving);
        solver.Resolve(new[] { moving, idle });
        Assert.Equal(new WorldPos(998, 128), idle.Position);
        Assert.Equal(new WorldPos(870, 128), moving.Position);
    }

    [Fact]
    public void MoversExactlyTouchingAreLeftAlone()
    {
        var (solver, _) = Open();
        var a = GridTestMover.At(1000, 500);
        var b = GridTestMover.At(1000, 628);
        solver.Resolve(new[] { a, b });
        Assert.Equal(new WorldPos(1000, 500), a.Position);
        Assert.Equal(new WorldPos(1000, 628), b.Position);
    }

    [Theory]
    [InlineData(false, 986, 1093, 1221)]
    [InlineData(true, 979, 1107, 1214)]
    public void PairsAreResolvedInListOrderEachSeeingTheLastPush(bool reversed, int x0, int x1, int x2)
    {
        var (solver, _) = Open();
        var movers = new[] { GridTestMover.At(1000, 500), GridTestMover.At(1100, 500), GridTestMover.At(1200, 500) };
        solver.Resolve(reversed ? movers.Reverse().ToArray() : movers);
        Assert.Equal(new[] { x0, x1, x2 }, movers.Select(m => m.Position.X));
        Assert.All(movers, m => Assert.Equal(500, m.Position.Y));
    }

    [Fact]
    public void APushIsAlongTheLineBetweenTheMoversAndCappedPerPair()
    {
        var (solver, _) = Open();
        var a = GridTestMover.At(1000, 500, 100);
        var b = GridTestMover.At(1030, 540, 100);
        solver.Resolve(new[] { a, b });
        // distance 50, overlap 150, shares 75 each capped at 40: 40 × (30, 40) / 50.
        Assert.Equal(new WorldPos(976, 468), a.Position);
        Assert.Equal(new WorldPos(1054, 572), b.Position);
    }

    [Fact]
    public void NobodyIsPushedOntoABlocker()
    {
        var (solver, _) = Open("...#", "....");
        var a = GridTestMover.At(740, 128);
        var b = GridTestMover.At(740, 128);
        solver.Resolve(new[] { a, b });
        // b would land on the blocker, so a takes the whole overlap, still capped per pair.
        Assert.Equal(new WorldPos(740, 128), b.Position);
        Assert.Equal(new WorldPos(700, 128), a.Position);
    }

    public enum Crowd
    {
        Scattered,
        Packed,
        AmongBlockers,
        OnOneSpot,
        ExactlyTouching,
        AgainstTheMapEdges,
        ZeroRadius,
        AllInOneCell,
        BarelyOverlapping,
        Tiny,
        Lattice,
    }

    // Crowds spread wide, packed so tight that movers are pushed many times over in one call, jammed among
    // blockers, stacked on one spot, lined up exactly touching, pressed into the map's corners, mixed with movers
    // of no size, hundreds in one cell of the grid, and pairs at slants overlapping by a subunit or three (a push
    // too small to move either, whatever ground they stand on) among a few that overlap for real: every way of handing the movers over, with or without the
    // grid, must push each mover exactly as a plain all-pairs separation written from the rules does, call after call.
    [Theory]
    [InlineData(Crowd.Scattered, 1, 60, 4000)]
    [InlineData(Crowd.Scattered, 2, 400, 9000)]
    [InlineData(Crowd.Packed, 3, 300, 700)]
    [InlineData(Crowd.Packed, 5, 49, 60)]
    [InlineData(Crowd.AmongBlockers, 4, 250, 2500)]
    [InlineData(Crowd.OnOneSpot, 6, 120, 0)]
    [InlineData(Crowd.ExactlyTouching, 7, 90, 0)]
    [InlineData(Crowd.AgainstTheMapEdges, 8, 200, 400)]
    [InlineData(Crowd.ZeroRadius, 9, 150, 600)]
    [InlineData(Crowd.AllInOneCell, 10, 400, 40)]
    [InlineData(Crowd.BarelyOverlapping, 11, 300, 0)]
    public void EveryWayPushesExactlyAsThePlainSeparation(Crowd kind, int seed, int count, int spread)
    {
        var random = new DeterministicRandom((ulong)seed);
        var fixture = Ground(random, kind == Crowd.AmongBlockers ? 15 : 0);
        var crowd = Place(kind, random, count, spread);

        List<GridTestMover> Start()
        {
            var movers = crowd.Select(c => Made(c.At, c.Radius, c.Walks)).ToList();
            for (int i = 0; i < movers.Count; i++)
            {
                if (kind == Crowd.AmongBlockers && i % 3 == 0)
                    movers[i].MovementLayer = 1;
            }

            return movers;
        }

        WorldPos[] Push(Action<List<GridTestMover>> resolve)
        {
            var movers = Start();
            for (int call = 0; call < 6; call++)
                resolve(movers);
            return movers.Select(m => m.Position).ToArray();
        }

        WorldPos[] plain = Push(movers => PlainResolve(fixture.Movement, movers));
        Assert.NotEqual(crowd.Select(c => c.At), plain);
        foreach (bool useIndex in new[] { false, true })
        {
            var solver = new SeparationSolver(fixture.Movement) { UseIndex = useIndex };
            Assert.Equal(plain, Push(movers => solver.Resolve(movers)));
            Assert.Equal(plain, Push(movers =>
            {
                solver.Clear();
                foreach (var m in movers)
                    solver.Add(m, m.Position, m.CollisionRadius, m.MovementLayer);
                solver.Resolve();
            }));
        }
    }

    // Between calls a crowd changes a little at a time, as a battle does: a few movers step or jump, grow or shrink,
    // start or stop walking, change layer, fall out of the list (now and then a whole run of them), join it anywhere
    // or trade places in it, and tiles turn into blockers and back; many calls nothing changes at all. A solver
    // remembering its last call must push every mover exactly as the plain separation does, call after call.
    [Theory]
    [InlineData(Crowd.Packed, 21, 300, 700)]
    [InlineData(Crowd.AmongBlockers, 22, 250, 1500)]
    [InlineData(Crowd.BarelyOverlapping, 23, 300, 0)]
    [InlineData(Crowd.Scattered, 24, 400, 6000)]
    [InlineData(Crowd.ExactlyTouching, 25, 90, 0)]
    [InlineData(Crowd.Tiny, 26, 300, 400)]
    [InlineData(Crowd.Tiny, 27, 400, 250)]
    [InlineData(Crowd.Lattice, 28, 400, 0)]
    [InlineData(Crowd.Lattice, 29, 240, 0)]
    public void ACrowdChangingBetweenCallsIsPushedExactlyAsThePlainSeparation(Crowd kind, int seed, int count, int spread)
    {
        var (random, fixture, plain, remembering, solver) = Twins(kind, seed, count, spread);
        for (int call = 0; call < 80; call++)
        {
            ResolveBoth(fixture.Movement, solver, plain, remembering);
            if (random.NextInt(3) == 0)
                continue;
            for (int change = 1 + random.NextInt(4); change > 0; change--)
            {
                int at = random.NextInt(plain.Count);
                int what = random.NextInt(10);
                if (what is 5 or 6 && plain.Count < count / 2)
                    what = 7;
                int step = what == 0 ? random.NextInt(200, 2000) : random.NextInt(1, 60);
                int dx = random.NextInt(-step, step + 1);
                int dy = random.NextInt(-step, step + 1);
                int radius = kind is Crowd.Tiny or Crowd.Lattice ? random.NextInt(0, 14) : random.NextInt(0, 180);
                int tile = random.NextInt(40 * 40);
                var joining = (At: new WorldPos(20 * 256 + dx, 20 * 256 + dy), Radius: radius, Walks: random.NextInt(2) == 0);
                int run = Math.Min(plain.Count - at, 10);
                foreach (var movers in new[] { plain, remembering })
                {
                    var m = movers[at];
                    switch (what)
                    {
                        case 0 or 1:
                            m.Position = new WorldPos(Math.Clamp(m.Position.X + dx, 0, 40 * 256 - 1), Math.Clamp(m.Position.Y + dy, 0, 40 * 256 - 1));
                            break;
                        case 2:
                            m.CollisionRadius = radius;
                            break;
                        case 3:
                            StartOrStop(m);
                            break;
                        case 4:
                            m.MovementLayer = 1 - m.MovementLayer;
                            break;
                        case 5:
                            movers.RemoveAt(at);
                            break;
                        case 6:
                            movers.RemoveRange(at, run);
                            break;
                        case 7:
                            movers.Insert(at, Made(joining.At, joining.Radius, joining.Walks));
                            break;
                        case 8:
                            (movers[at], movers[movers.Count - 1 - at]) = (movers[movers.Count - 1 - at], movers[at]);
                            break;
                        default:
                            break;
                    }
                }

                if (what == 9)
                    Turn(fixture, tile);
            }
        }
    }

    // A crowd marching as armies do: for some calls every mover, or most, or about a quarter of them (either side
    // of the share at which the solver stops marking changes), or a handful, step towards one side, some walking
    // and some not; in between the crowd stands for a few calls, now and then one falls out of the list or a
    // tile turns, and the whole crowd drifts so the cells laid over it stay or change. A solver remembering its
    // last call must push every mover exactly as the plain separation does, call after call.
    [Theory]
    [InlineData(Crowd.Packed, 41, 300, 700)]
    [InlineData(Crowd.Scattered, 42, 400, 5000)]
    [InlineData(Crowd.AmongBlockers, 43, 250, 1500)]
    [InlineData(Crowd.BarelyOverlapping, 44, 300, 0)]
    [InlineData(Crowd.Lattice, 45, 400, 0)]
    [InlineData(Crowd.Tiny, 46, 300, 400)]
    public void AMarchingCrowdIsPushedExactlyAsThePlainSeparation(Crowd kind, int seed, int count, int spread)
    {
        var (random, fixture, plain, remembering, solver) = Twins(kind, seed, count, spread);
        int[] shares = [100, 90, 30, 26, 24, 20, 2, 0, 0];
        for (int call = 0; call < 120; call++)
        {
            ResolveBoth(fixture.Movement, solver, plain, remembering);
            int share = shares[random.NextInt(shares.Length)];
            int sx = random.NextInt(-12, 13);
            int sy = random.NextInt(-12, 13);
            for (int i = 0; i < plain.Count; i++)
            {
                if (random.NextInt(100) >= share)
                    continue;
                int dx = sx + random.NextInt(-3, 4);
                int dy = sy + random.NextInt(-3, 4);
                bool toggle = random.NextInt(20) == 0;
                foreach (var movers in new[] { plain, remembering })
                {
                    var m = movers[i];
                    m.Position = new WorldPos(Math.Clamp(m.Position.X + dx, 0, 40 * 256 - 1), Math.Clamp(m.Position.Y + dy, 0, 40 * 256 - 1));
                    if (!toggle)
                        continue;
                    StartOrStop(m);
                }
            }

            int what = random.NextInt(8);
            int at = random.NextInt(plain.Count);
            int tile = random.NextInt(40 * 40);
            if (what == 0 && plain.Count > count / 2)
            {
                plain.RemoveAt(at);
                remembering.RemoveAt(at);
            }
            else if (what == 1)
            {
                Turn(fixture, tile);
            }
        }
    }

    // A crowd of which, between calls, a share of the movers step (none, a few, a quarter, all), some grow or shrink
    // or change layer, some start or stop walking and tiles turn: only the movers that moved or changed are added as
    // they stand, and the runs of the rest between them are handed over as the last call left them. Every call must
    // push as the plain separation does, and the solver must count exactly the movers that moved or changed size.
    [Theory]
    [InlineData(Crowd.Packed, 61, 300, 700)]
    [InlineData(Crowd.Scattered, 62, 400, 5000)]
    [InlineData(Crowd.AmongBlockers, 63, 250, 1500)]
    [InlineData(Crowd.BarelyOverlapping, 64, 300, 0)]
    [InlineData(Crowd.Lattice, 65, 400, 0)]
    [InlineData(Crowd.Tiny, 66, 300, 400)]
    public void MoversHandedOverAsKeptArePushedExactlyAsThePlainSeparation(Crowd kind, int seed, int count, int spread)
    {
        var (random, fixture, plain, remembering, solver) = Twins(kind, seed, count, spread);
        int[] shares = [0, 1, 5, 25, 100];
        var left = new (WorldPos At, int Radius, int Layer)[count];
        for (int call = 0; call < 100; call++)
        {
            PlainResolve(fixture.Movement, plain);
            solver.Clear();
            int changed = 0;
            int kept = 0;
            bool keeps = solver.RememberedCount == remembering.Count;
            for (int i = 0; i < remembering.Count; i++)
            {
                var m = remembering[i];
                if (keeps && left[i] == (m.Position, m.CollisionRadius, m.MovementLayer))
                {
                    kept++;
                    continue;
                }

                solver.AddKept(kept);
                kept = 0;
                if (left[i].At != m.Position || left[i].Radius != m.CollisionRadius)
                    changed++;
                solver.Add(m, m.Position, m.CollisionRadius, m.MovementLayer);
            }

            solver.AddKept(kept);
            if (keeps)
                Assert.Equal(changed, solver.ChangedCount);
            solver.Resolve();
            Assert.Equal(plain.Select(m => m.Position), remembering.Select(m => m.Position));
            for (int i = 0; i < remembering.Count; i++)
                left[i] = (remembering[i].Position, remembering[i].CollisionRadius, remembering[i].MovementLayer);

            int share = shares[random.NextInt(shares.Length)];
            int sx = random.NextInt(-40, 41);
            int sy = random.NextInt(-40, 41);
            for (int i = 0; i < plain.Count; i++)
            {
                int what = random.NextInt(100) < share ? 0 : random.NextInt(1, 60);
                int dx = sx + random.NextInt(-5, 6);
                int dy = sy + random.NextInt(-5, 6);
                int radius = kind is Crowd.Tiny or Crowd.Lattice ? random.NextInt(0, 14) : random.NextInt(0, 180);
                foreach (var movers in new[] { plain, remembering })
                {
                    var m = movers[i];
                    switch (what)
                    {
                        case 0:
                            m.Position = new WorldPos(Math.Clamp(m.Position.X + dx, 0, 40 * 256 - 1), Math.Clamp(m.Position.Y + dy, 0, 40 * 256 - 1));
                            break;
                        case 1:
                            m.CollisionRadius = radius;
                            break;
                        case 2:
                            m.MovementLayer = 1 - m.MovementLayer;
                            break;
                        case 3 or 4:
                            StartOrStop(m);
                            break;
                    }
                }
            }

            if (random.NextInt(4) == 0)
                Turn(fixture, random.NextInt(40 * 40));
        }
    }

    // Kept movers are only those of the last call, at their own places in its list, and never past its end.
    [Fact]
    public void KeepingMoversTheLastCallDidNotHoldIsRefused()
    {
        var (solver, _) = Open(Enumerable.Range(0, 20).Select(_ => new string('.', 20)).ToArray());
        var movers = Enumerable.Range(0, 60).Select(i => GridTestMover.At(1000 + i * 37 % 500, 1000 + i * 53 % 500)).ToList();
        Assert.Throws<InvalidOperationException>(() => solver.AddKept(1));
        solver.Resolve(movers);
        Assert.Equal(60, solver.RememberedCount);
        solver.Clear();
        Assert.Throws<InvalidOperationException>(() => solver.AddKept(61));
        solver.AddKept(0);
        solver.AddKept(59);
        solver.AddKept(1);
        solver.Resolve();
        Assert.Equal(60, solver.RememberedCount);
        // Out of step with the last call: its movers are no longer held in place, and once dropped, not at all.
        solver.Clear();
        solver.Add(movers[1], movers[1].Position, movers[1].CollisionRadius, movers[1].MovementLayer);
        Assert.Throws<InvalidOperationException>(() => solver.AddKept(1));
        solver.Clear();
        Assert.Equal(-1, solver.RememberedCount);
        Assert.Throws<InvalidOperationException>(() => solver.AddKept(1));
    }

    // Small movers standing well clear of each other on a square, the cells laid over them narrow, until one in
    // the middle grows far wider than a cell: its neighbours, those before it in the list too, are pushed as the
    // plain separation pushes them, and so are all from then on.
    [Fact]
    public void AMoverGrowingPastTheCellsPushesItsNeighbours()
    {
        var (solver, fixture) = Open(Enumerable.Range(0, 40).Select(_ => new string('.', 40)).ToArray());
        List<GridTestMover> Square() => Enumerable.Range(0, 64).Select(i => GridTestMover.At(2000 + i % 8 * 130, 2000 + i / 8 * 130, 10)).ToList();
        var plain = Square();
        var remembering = Square();
        for (int call = 0; call < 5; call++)
        {
            if (call == 2)
            {
                plain[27].CollisionRadius = 150;
                remembering[27].CollisionRadius = 150;
            }

            ResolveBoth(fixture.Movement, solver, plain, remembering);
        }

        Assert.NotEqual(Square().Select(m => m.Position), remembering.Select(m => m.Position));
    }

    // Movers handed over out of order and then dropped without a call, once or twice, between calls of a crowd
    // that walks a little and stands: whatever was handed over meanwhile, every call pushes exactly as the plain
    // separation does.
    [Fact]
    public void MoversDroppedWithoutACallLeaveTheNextCallAsThePlainSeparation()
    {
        var (random, fixture, plain, remembering, solver) = Twins(Crowd.Packed, 51, 200, 600);
        for (int call = 0; call < 12; call++)
        {
            ResolveBoth(fixture.Movement, solver, plain, remembering);
            for (int dropped = call % 3; dropped > 0; dropped--)
            {
                solver.Clear();
                int from = random.NextInt(remembering.Count);
                foreach (var m in remembering.Skip(from).Concat(remembering.Take(from)).Take(random.NextInt(1, remembering.Count)))
                    solver.Add(m, new WorldPos(m.Position.X + 7, m.Position.Y), m.CollisionRadius + 1, m.MovementLayer);
            }

            if (call % 4 == 1)
                continue;
            int at = random.NextInt(plain.Count);
            plain[at].Position = new WorldPos(plain[at].Position.X + 30, plain[at].Position.Y - 20);
            remembering[at].Position = plain[at].Position;
        }
    }

    // Every mover handed over in its own order but somewhere else, and then dropped without a call, between calls
    // of a crowd that walks a little: the next call, with everyone handed over where they stand, still pushes
    // exactly as the plain separation does, although the movers were filed meanwhile where they were handed over.
    [Theory]
    [InlineData(Crowd.Packed, 52, 300, 700)]
    [InlineData(Crowd.Lattice, 53, 400, 0)]
    [InlineData(Crowd.BarelyOverlapping, 54, 300, 0)]
    public void MoversHandedOverElsewhereAndDroppedLeaveTheNextCallAsThePlainSeparation(Crowd kind, int seed, int count, int spread)
    {
        var (random, fixture, plain, remembering, solver) = Twins(kind, seed, count, spread);
        for (int call = 0; call < 20; call++)
        {
            ResolveBoth(fixture.Movement, solver, plain, remembering);
            int dx = random.NextInt(-600, 601);
            int dy = random.NextInt(-600, 601);
            solver.Clear();
            foreach (var m in remembering)
                solver.Add(m, new WorldPos(m.Position.X + dx, m.Position.Y + dy), m.CollisionRadius, m.MovementLayer);
            solver.Clear();
            int at = random.NextInt(plain.Count);
            plain[at].Position = new WorldPos(plain[at].Position.X + 9, plain[at].Position.Y - 5);
            remembering[at].Position = plain[at].Position;
        }
    }

    // Two movers overlap, each with a blocker at its back, so neither may give way call after call; once one
    // blocker is taken away, the next call pushes that mover as the plain separation does. A standing crowd far off
    // makes the call use the grid.
    [Fact]
    public void AJammedPairIsPushedOnceTheGroundFreesIt()
    {
        var (solver, fixture) = Open(new string('.', 40), "#.#" + new string('.', 37), new string('.', 40));
        var a = GridTestMover.At(260, 384, 200);
        var b = GridTestMover.At(500, 384, 200);
        var movers = new List<GridTestMover> { a, b };
        for (int i = 0; i < 60; i++)
            movers.Add(GridTestMover.At(1500 + i % 30 * 300, 128 + i / 30 * 512, 40));
        for (int call = 0; call < 3; call++)
        {
            solver.Resolve(movers);
            Assert.Equal(new WorldPos(260, 384), a.Position);
            Assert.Equal(new WorldPos(500, 384), b.Position);
        }

        fixture.Map.Set(new TileCoord(2, 1), '.');
        solver.Resolve(movers);
        Assert.Equal(new WorldPos(260, 384), a.Position);
        Assert.Equal(new WorldPos(540, 384), b.Position);
    }

    // Small movers standing clear of each other, as a remembering solver passes over, until one walks up. First
    // the walker's push puts a mover against a quiet one whose turn comes later in the same call, so that turn must
    // see the pushed mover where the push left it. Then the push puts a mover against a quiet one whose turn came
    // before it: the next call, nothing else changed, must still look at that pair.
    [Theory]
    [InlineData(false, 1, 999)]
    [InlineData(true, 0, 1055)]
    public void AMoverPushedIntoQuietOnesIsSeenByTheirTurns(bool turnCameFirst, int quiet, int quietEndsAtX)
    {
        var (solver, fixture) = Open(Enumerable.Range(0, 8).Select(_ => new string('.', 8)).ToArray());
        List<GridTestMover> Line()
        {
            // The walker, then the quiet mover, then the one pushed; or the quiet one first, with the cells laid so
            // that the pushed mover's first place and the walker lie outside its reach.
            var movers = turnCameFirst
                ? new List<GridTestMover> { GridTestMover.At(1054, 1000, 8), GridTestMover.At(500, 1100, 40), GridTestMover.At(1000, 1000, 8) }
                : new List<GridTestMover> { GridTestMover.At(500, 1040, 8), GridTestMover.At(1000, 1000, 8), GridTestMover.At(1020, 1000, 8) };
            for (int i = 0; i < 48; i++)
                movers.Add(turnCameFirst ? GridTestMover.At(108 + i * 20, 1300, 8) : GridTestMover.At(i * 20, 1000, 8));
            return movers;
        }

        var plain = Line();
        var remembering = Line();
        for (int call = 0; call < 4; call++)
        {
            if (call == 2)
            {
                foreach (var movers in new[] { plain, remembering })
                {
                    var walker = movers[turnCameFirst ? 1 : 0];
                    walker.Position = turnCameFirst ? new WorldPos(992, 1000) : new WorldPos(1024, 1000);
                    if (turnCameFirst)
                        Walk(walker);
                }
            }

            ResolveBoth(fixture.Movement, solver, plain, remembering);
        }

        Assert.Equal(new WorldPos(quietEndsAtX, 1000), remembering[quiet].Position);
    }

    // A row of standing movers of every size, each just clear of the next, and one of them jumping along the row into
    // the others, sometimes walking: the pushes run on along the row within the call, past the cells around the
    // jump, and every mover pushed must look for its pairs at its own turn. Many rows, each against the plain
    // separation over the calls that follow.
    [Fact]
    public void AMoverJumpingIntoAStandingRowPushesItAsThePlainSeparation()
    {
        var fixture = new GridMovementFixture(Enumerable.Range(0, 40).Select(_ => new string('.', 40)).ToArray());
        for (int seed = 1; seed <= 400; seed++)
        {
            var random = new DeterministicRandom((ulong)seed);
            var row = new List<(int X, int Y, int Radius)>();
            int x = 2000;
            for (int i = 0; i < 30; i++)
            {
                int radius = random.NextInt(8, 61);
                x += radius;
                row.Add((x, 2000 + random.NextInt(-3, 4), radius));
                x += radius + random.NextInt(1, 4);
            }

            // A second row well clear of the first, so the crowd is big enough for the grid.
            for (int i = 0; i < 20; i++)
                row.Add((2000 + i * 120, 2400, 20));
            var plain = row.Select(m => GridTestMover.At(m.X, m.Y, m.Radius)).ToList();
            var remembering = row.Select(m => GridTestMover.At(m.X, m.Y, m.Radius)).ToList();
            var solver = new SeparationSolver(fixture.Movement);
            int jumper = random.NextInt(30);
            int jump = random.NextInt(-200, 201);
            bool walks = random.NextInt(2) == 0;
            for (int call = 0; call < 4; call++)
            {
                if (call == 2)
                {
                    foreach (var movers in new[] { plain, remembering })
                    {
                        movers[jumper].Position = new WorldPos(movers[jumper].Position.X + jump, movers[jumper].Position.Y);
                        if (walks)
                            Walk(movers[jumper]);
                    }
                }

                PlainResolve(fixture.Movement, plain);
                solver.Resolve(remembering);
                Assert.True(plain.Select(m => m.Position).SequenceEqual(remembering.Select(m => m.Position)), $"row {seed}, call {call}");
            }
        }
    }

    // A pair overlapping so little that each half of the push rounds to nothing: nobody moves, and the solver says
    // that the same movers, unchanged, would push nobody again. Once one of them walks, the other takes the whole
    // push, as the plain separation has it, and the solver no longer says so until a call has pushed nobody.
    [Fact]
    public void APairWhoseHalvesRoundToNothingStaysPutUntilOneWalks()
    {
        var (solver, fixture) = Open(Enumerable.Range(0, 40).Select(_ => new string('.', 40)).ToArray());
        List<GridTestMover> Crowd()
        {
            var movers = new List<GridTestMover> { GridTestMover.At(2000, 2000, 40), GridTestMover.At(2056, 2056, 41) };
            for (int i = 0; i < 60; i++)
                movers.Add(GridTestMover.At(4000 + i % 10 * 300, 4000 + i / 10 * 300, 40));
            return movers;
        }

        var plain = Crowd();
        var remembering = Crowd();
        Assert.False(solver.WouldRepeat());
        for (int call = 0; call < 5; call++)
        {
            if (call == 3)
            {
                Walk(plain[1]);
                Walk(remembering[1]);
                Assert.False(solver.WouldRepeat());
            }

            ResolveBoth(fixture.Movement, solver, plain, remembering);
            Assert.Equal(call != 3, solver.WouldRepeat());
        }

        Assert.Equal(new WorldPos(1999, 1999), remembering[0].Position);
        Assert.Equal(new WorldPos(2056, 2056), remembering[1].Position);
    }

    // The same crowd twice on one ground of 40 × 40 tiles: one to push by the plain separation, the other by a
    // remembering solver.
    private static (DeterministicRandom Random, GridMovementFixture Fixture, List<GridTestMover> Plain, List<GridTestMover> Remembering, SeparationSolver Solver)
        Twins(Crowd kind, int seed, int count, int spread)
    {
        var random = new DeterministicRandom((ulong)seed);
        var fixture = Ground(random, kind == Crowd.AmongBlockers ? 15 : 3);
        var crowd = Place(kind, random, count, spread);
        var plain = crowd.Select(c => Made(c.At, c.Radius, c.Walks)).ToList();
        var remembering = crowd.Select(c => Made(c.At, c.Radius, c.Walks)).ToList();
        return (random, fixture, plain, remembering, new SeparationSolver(fixture.Movement));
    }

    // One call of each, and every mover must stand where the plain separation put its twin.
    private static void ResolveBoth(GridMovement movement, SeparationSolver solver, List<GridTestMover> plain, List<GridTestMover> remembering)
    {
        PlainResolve(movement, plain);
        solver.Resolve(remembering);
        Assert.Equal(plain.Select(m => m.Position), remembering.Select(m => m.Position));
    }

    // Turns the tile, numbered row by row, into a blocker, or a blocker back into open ground.
    private static void Turn(GridMovementFixture fixture, int tile)
    {
        var at = new TileCoord(tile % 40, tile / 40);
        fixture.Map.Set(at, fixture.Map.IsBlocked(at, 0) ? '.' : '#');
    }

    // 40 × 40 tiles, the given share of them blockers. Some movers fly over them, so each mover's own layer decides
    // where it may go.
    private static GridMovementFixture Ground(DeterministicRandom random, int blockerPercent)
    {
        var rows = Enumerable.Range(0, 40).Select(_ => new string(Enumerable.Range(0, 40)
            .Select(_ => random.NextInt(100) < blockerPercent ? '#' : '.').ToArray())).ToArray();
        var fixture = new GridMovementFixture(rows);
        fixture.Map.FlyingLayer = 1;
        return fixture;
    }

    private static GridTestMover Made(WorldPos at, int radius, bool walks)
    {
        var mover = GridTestMover.At(at.X, at.Y, radius);
        if (walks)
            Walk(mover);
        return mover;
    }

    private static List<(WorldPos At, int Radius, bool Walks)> Place(Crowd kind, DeterministicRandom random, int count, int spread)
    {
        int centre = 20 * 256;
        int far = 40 * 256 - 1;
        var crowd = new List<(WorldPos At, int Radius, bool Walks)>();
        for (int i = 0; i < count; i++)
        {
            bool walks = random.NextInt(3) == 0;
            int radius = random.NextInt(30, 180);
            int dx = random.NextInt(-spread, spread + 1);
            int dy = random.NextInt(-spread, spread + 1);
            WorldPos at = kind switch
            {
                Crowd.OnOneSpot => new WorldPos(centre, centre),
                // A line along x and a column along y, each mover exactly its neighbour's reach away, and a few
                // pressed one subunit closer so the line has to give.
                Crowd.ExactlyTouching => i % 2 == 0
                    ? new WorldPos(centre + i / 2 * 64 - (i % 10 == 0 ? 1 : 0), centre)
                    : new WorldPos(centre, centre + 64 + i / 2 * 64),
                Crowd.AgainstTheMapEdges => (i % 4) switch
                {
                    0 => new WorldPos(Math.Abs(dx) % 300, Math.Abs(dy) % 300),
                    1 => new WorldPos(far - Math.Abs(dx) % 300, Math.Abs(dy) % 300),
                    2 => new WorldPos(Math.Abs(dx) % 300, far - Math.Abs(dy) % 300),
                    _ => new WorldPos(far - Math.Abs(dx) % 300, far - Math.Abs(dy) % 300),
                },
                _ => new WorldPos(centre + dx, centre + dy),
            };
            if (kind == Crowd.BarelyOverlapping)
            {
                // Pairs on a lattice, the second of each at a slant from the first, their radii adding up to a
                // little more than the distance between them; every seventh pair overlaps by far more.
                int pair = i / 2;
                var first = new WorldPos(centre - 2000 + pair % 10 * 400, centre - 2000 + pair / 10 * 400);
                if (i % 2 == 0)
                {
                    at = first;
                    radius = 40;
                }
                else
                {
                    int sx = random.NextInt(30, 71) * (random.NextInt(2) == 0 ? 1 : -1);
                    int sy = random.NextInt(30, 71) * (random.NextInt(2) == 0 ? 1 : -1);
                    at = new WorldPos(first.X + sx, first.Y + sy);
                    long squared = (long)sx * sx + (long)sy * sy;
                    int apart = (int)IntMath.Sqrt(squared);
                    if ((long)apart * apart < squared)
                        apart++;
                    radius = apart - 40 + (pair % 7 == 0 ? 30 : random.NextInt(1, 4));
                }
            }

            if (kind == Crowd.ExactlyTouching)
                radius = 32;
            if (kind == Crowd.Tiny)
                radius = random.NextInt(2, 13);
            if (kind == Crowd.Lattice)
            {
                // Rows of small movers a subunit or two further apart than they reach.
                radius = 10;
                at = new WorldPos(centre - 400 + i % 40 * (21 + i / 40 % 2), centre - 400 + i / 40 * 22);
            }

            if (kind == Crowd.ZeroRadius && i % 2 == 0)
                radius = 0;
            crowd.Add((at, radius, walks));
        }

        return crowd;
    }

    // Separation as the rules state it, pair by pair over the whole list, reading everything from the movers.
    private static void PlainResolve(GridMovement movement, List<GridTestMover> movers)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            for (int j = i + 1; j < movers.Count; j++)
                PlainSeparate(movement, movers[i], movers[j]);
        }
    }

    private static void PlainSeparate(GridMovement movement, GridTestMover a, GridTestMover b)
    {
        long dx = (long)b.Position.X - a.Position.X;
        long dy = (long)b.Position.Y - a.Position.Y;
        long r = (long)a.CollisionRadius + b.CollisionRadius;
        if (dx * dx + dy * dy >= r * r)
            return;
        long dist = IntMath.Sqrt(dx * dx + dy * dy);
        long distance = Math.Max(1L, dist);
        long overlap = r - distance;
        bool aMoves = a.Movement.State is MoveState.Moving or MoveState.WaitingForPath;
        bool bMoves = b.Movement.State is MoveState.Moving or MoveState.WaitingForPath;
        long shareA = aMoves == bMoves ? (overlap + 1) / 2 : aMoves ? 0 : overlap;
        long shareB = overlap - shareA;
        if (dist == 0)
        {
            dx = 1;
            dy = 0;
        }

        WorldPos Away(WorldPos from, long ux, long uy, long amount)
        {
            long m = Math.Min(amount, SeparationSolver.MaxPushPerTick);
            return new WorldPos((int)(from.X + ux * m / distance), (int)(from.Y + uy * m / distance));
        }

        var pa = Away(a.Position, -dx, -dy, shareA);
        var pb = Away(b.Position, dx, dy, shareB);
        bool okA = shareA == 0 || movement.CanOccupy(a, pa);
        bool okB = shareB == 0 || movement.CanOccupy(b, pb);
        if (okB && !okA)
            pb = Away(b.Position, dx, dy, overlap);
        else if (okA && !okB)
            pa = Away(a.Position, -dx, -dy, overlap);
        if (movement.CanOccupy(a, pa))
            a.Position = pa;
        if (movement.CanOccupy(b, pb))
            b.Position = pb;
    }

    [Fact]
    public void ResolvingAllocatesNothing()
    {
        var (solver, _) = Open(Enumerable.Range(0, 20).Select(_ => new string('.', 20)).ToArray());
        var movers = Enumerable.Range(0, 50).Select(i => GridTestMover.At(1000 + i * 37 % 500, 1000 + i * 53 % 500)).ToList();
        // A first round of the same calls lets every path they take be compiled before the count is taken.
        for (int i = 0; i < 5; i++)
            solver.Resolve(movers);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
            solver.Resolve(movers);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void CreatingWithoutMovementIsRefused() =>
        Assert.Equal("movement", Assert.Throws<ArgumentNullException>(() => new SeparationSolver(null!)).ParamName);
}
