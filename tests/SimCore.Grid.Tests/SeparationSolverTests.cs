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
        mover.Movement.Restore(new PathFollower.Snapshot { State = MoveState.Moving, Path = new[] { new WorldPos(0, 0) } });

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

    // Crowds spread wide, packed so tight that movers are pushed many times over in one call, and jammed among
    // blockers: finding the pairs through the grid must push every mover exactly as testing every pair does, call
    // after call.
    [Theory]
    [InlineData(1, 60, 4000, 0)]
    [InlineData(2, 400, 9000, 0)]
    [InlineData(3, 300, 700, 0)]
    [InlineData(4, 250, 2500, 15)]
    [InlineData(5, 49, 60, 0)]
    public void TheGridPushesExactlyAsTestingEveryPair(int seed, int count, int spread, int blockerPercent)
    {
        var random = new DeterministicRandom((ulong)seed);
        var rows = Enumerable.Range(0, 40).Select(_ => new string(Enumerable.Range(0, 40)
            .Select(_ => random.NextInt(100) < blockerPercent ? '#' : '.').ToArray())).ToArray();
        var fixture = new GridMovementFixture(rows);
        int centre = 20 * 256;
        var crowd = new List<(WorldPos At, int Radius, bool Walks)>();
        for (int i = 0; i < count; i++)
        {
            crowd.Add((new WorldPos(centre + random.NextInt(-spread, spread + 1), centre + random.NextInt(-spread, spread + 1)),
                random.NextInt(30, 180), random.NextInt(3) == 0));
        }

        WorldPos[] Push(bool useIndex)
        {
            var movers = crowd.Select(c => GridTestMover.At(c.At.X, c.At.Y, c.Radius)).ToList();
            for (int i = 0; i < movers.Count; i++)
            {
                if (crowd[i].Walks)
                    Walk(movers[i]);
            }

            var solver = new SeparationSolver(fixture.Movement) { UseIndex = useIndex };
            for (int call = 0; call < 6; call++)
                solver.Resolve(movers);
            return movers.Select(m => m.Position).ToArray();
        }

        WorldPos[] scanned = Push(useIndex: false);
        Assert.Equal(scanned, Push(useIndex: true));
        Assert.NotEqual(crowd.Select(c => c.At), scanned);
    }

    [Fact]
    public void ResolvingAllocatesNothing()
    {
        var (solver, _) = Open(Enumerable.Range(0, 20).Select(_ => new string('.', 20)).ToArray());
        var movers = Enumerable.Range(0, 50).Select(i => GridTestMover.At(1000 + i * 37 % 500, 1000 + i * 53 % 500)).ToList();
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
