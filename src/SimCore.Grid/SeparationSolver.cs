namespace SimCore.Grid;

/// <summary>
/// Pushes overlapping movers apart once per tick. A mover standing still makes way for a moving one, and nobody is
/// pushed onto ground it may not stand on.
/// </summary>
public sealed class SeparationSolver
{
    /// <summary>The most one pair may push a mover in one tick, in subunits.</summary>
    public const int MaxPushPerTick = 40;

    private readonly GridMovement movement;

    // Positions, radii and moving flags copied once per call, so the pair loop reads plain arrays; a position is
    // written back to its mover the moment a pair moves it, so every later pair sees it.
    private int[] xs = new int[64];
    private int[] ys = new int[64];
    private int[] radii = new int[64];
    private bool[] moving = new bool[64];

    /// <summary>Creates a solver that keeps movers on ground the movement's standing rule allows.</summary>
    public SeparationSolver(GridMovement movement)
    {
        ArgumentNullException.ThrowIfNull(movement);
        this.movement = movement;
    }

    /// <summary>Separates every pair (i, j), i &lt; j, in list order; each pair sees the positions left by the pairs before it.</summary>
    public void Resolve<T>(IReadOnlyList<T> movers)
        where T : IGridMover
    {
        ArgumentNullException.ThrowIfNull(movers);
        int n = movers.Count;
        if (n > xs.Length)
        {
            int capacity = Math.Max(n, xs.Length * 2);
            xs = new int[capacity];
            ys = new int[capacity];
            radii = new int[capacity];
            moving = new bool[capacity];
        }

        long maxRadius = 0;
        for (int i = 0; i < n; i++)
        {
            var mover = movers[i];
            var p = mover.Position;
            xs[i] = p.X;
            ys[i] = p.Y;
            radii[i] = mover.CollisionRadius;
            long size = Math.Abs((long)radii[i]);
            if (size > maxRadius)
                maxRadius = size;
            var state = mover.Movement.State;
            moving[i] = state == MoveState.WaitingForPath || state == MoveState.Moving;
        }

        for (int i = 0; i < n; i++)
        {
            // A pair can only overlap within the sum of their radii; the cheap axis test skips the rest.
            long reach = Math.Abs((long)radii[i]) + maxRadius;
            for (int j = i + 1; j < n; j++)
            {
                long dx = (long)xs[j] - xs[i];
                if (dx >= reach || -dx >= reach)
                    continue;
                long dy = (long)ys[j] - ys[i];
                if (dy >= reach || -dy >= reach)
                    continue;
                Separate(movers, i, j, dx, dy);
            }
        }
    }

    private void Separate<T>(IReadOnlyList<T> movers, int i, int j, long dx, long dy)
        where T : IGridMover
    {
        long r = (long)radii[i] + radii[j];
        long d2 = dx * dx + dy * dy;
        if (d2 >= r * r)
            return;
        long dist = IntMath.Sqrt(d2);
        long distance = Math.Max(1L, dist);
        long overlap = r - distance;

        long shareA;
        if (moving[i] == moving[j])
            shareA = (overlap + 1) / 2;
        else
            shareA = moving[i] ? 0 : overlap;
        long shareB = overlap - shareA;

        if (dist == 0)
        {
            dx = 1;
            dy = 0;
        }

        var a = movers[i];
        var b = movers[j];
        var pa = Offset(xs[i], ys[i], -dx, -dy, shareA, distance);
        var pb = Offset(xs[j], ys[j], dx, dy, shareB, distance);
        bool okA = shareA == 0 || movement.CanOccupy(a, pa);
        bool okB = shareB == 0 || movement.CanOccupy(b, pb);
        if (okB && !okA)
            pb = Offset(xs[j], ys[j], dx, dy, overlap, distance);
        else if (okA && !okB)
            pa = Offset(xs[i], ys[i], -dx, -dy, overlap, distance);

        if (movement.CanOccupy(a, pa))
        {
            a.Position = pa;
            xs[i] = pa.X;
            ys[i] = pa.Y;
        }

        if (movement.CanOccupy(b, pb))
        {
            b.Position = pb;
            xs[j] = pb.X;
            ys[j] = pb.Y;
        }
    }

    private static WorldPos Offset(int x, int y, long ux, long uy, long amount, long distance)
    {
        long m = Math.Min(amount, MaxPushPerTick);
        return new WorldPos((int)(x + ux * m / distance), (int)(y + uy * m / distance));
    }
}
