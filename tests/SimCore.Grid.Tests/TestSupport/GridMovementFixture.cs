namespace SimCore.Grid.Tests.TestSupport;

/// <summary>A hand-drawn map with its pathfinder and movement, and movers placed on it.</summary>
internal sealed class GridMovementFixture
{
    public GridMovementFixture(GridTestMap map)
    {
        Map = map;
        Pathfinder = new GridPathfinder(map);
        Movement = new GridMovement(Pathfinder);
    }

    public GridMovementFixture(params string[] rows)
        : this(GridTestMap.Parse(rows))
    {
    }

    public GridTestMap Map { get; }

    public GridPathfinder Pathfinder { get; }

    public GridMovement Movement { get; }

    /// <summary>
    /// A square room of open ground with walls all round but a gap on its left side, and the goal outside the right
    /// wall: a search from inside must fill most of the room before it finds the way out.
    /// </summary>
    public static GridMovementFixture Trap(int size)
    {
        var rows = new string[size];
        for (int y = 0; y < size; y++)
        {
            var row = new char[size];
            for (int x = 0; x < size; x++)
            {
                bool wall = (x == 2 || x == size - 3 || y == 2 || y == size - 3) && x >= 2 && x <= size - 3 && y >= 2 && y <= size - 3;
                bool gap = x == 2 && y > 2 && y < size - 3;
                row[x] = wall && !gap ? 'X' : '.';
            }

            rows[y] = new string(row);
        }

        return new GridMovementFixture(rows);
    }

    public void Tick(params GridTestMover[] movers) => Movement.Tick(movers);

    /// <summary>A mover already walking the given path, as a restored save would leave it.</summary>
    public static GridTestMover Walking(WorldPos at, int facing, params WorldPos[] path)
    {
        var mover = new GridTestMover { Position = at, Facing = facing, SpeedSubunitsPerTick = 64 };
        mover.Movement.Restore(new MovementSave
        {
            State = MoveState.Moving,
            Goal = path[^1],
            Path = [.. path],
            BestDistance = long.MaxValue,
        });
        return mover;
    }
}
