using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Combat;

/// <summary>
/// A coarse grid of the entity list for one step of a tick in which nothing moves, rebuilt for each such step: each
/// entity is filed under the cell of its extent's lower left corner, and a query hands back every entity of another
/// owner whose extent comes within reach of a point, by list position. Nothing within reach is ever left out, so
/// choosing among the answer with ties broken on the list position picks exactly what scanning the whole list would.
/// </summary>
internal sealed class TargetIndex
{
    /// <summary>The owner to pass to <see cref="Query"/> for an answer of every owner.</summary>
    public const int AnyOwner = int.MinValue;

    // 1024 subunits: four tiles, about a third of a long gun's reach.
    private const int CellShift = 11;

    private int columns;
    private int rows;

    // The widest and deepest extent filed: a query looks that much further left and down for corners.
    private int widest;
    private int deepest;
    private int[] cellStart = new int[1];
    private int[] cellFill = new int[1];

    // Per cell the one owner of all its entities, or MixedOwners (also what an empty cell may hold, which no query
    // reads). Never an owner a query asks with.
    private long[] cellOwner = new long[1];
    private const long MixedOwners = long.MinValue;

    // Per row of cells, the owners of the entities filed in it, one bit each (OwnerBit). An army on the march asks
    // from every unit on every tick, and most rows within its reach hold only its own side: those are passed over
    // at once, before any cell of theirs is looked at.
    private ulong[] rowOwners = new ulong[1];

    // The filed entities cell after cell, row after row, so the cells of one row of a query lie side by side; and
    // each live entity as measured, by list position.
    private Item[] items = new Item[16];
    private Item[] measured = new Item[16];
    private int[] cellOf = new int[16];
    private int[] found = new int[16];
    private long[] foundGap = new long[16];
    private ulong[] nearestFirst = new ulong[16];

    // By the list position of an asker, the widest reach, centre and owner it asked with and found nothing: until
    // the next build nothing is filed anew, so any query of that centre and owner within that reach finds nothing
    // again. A negative reach: none yet. The rear of an army, with no enemy in reach, asks so on every tick.
    private int[] emptyReach = new int[16];
    private WorldPos[] emptyCentre = new WorldPos[16];
    private int[] emptyOwner = new int[16];
    private int askers;

    // The last query and its answer: the weapons of one shooter often ask the same, and so does the turret that turns.
    private bool answered;
    private WorldPos askedCentre;
    private int askedReach;
    private int askedOwner;
    private int answerCount;

    // The simulation's entity list, its length and the registry's count of moves when the grid was stamped; no
    // stamp (a negative count) until then.
    private int stampedList;
    private int stampedCount;
    private long stampedMoves = -1;

    /// <summary>
    /// Files every live entity of the list (only the units when <paramref name="unitsOnly"/>) under the cell of its
    /// extent's lower left corner.
    /// </summary>
    public void Build(IReadOnlyList<Entity> all, int worldWidth, int worldHeight, bool unitsOnly = false)
    {
        columns = Math.Max(1, (worldWidth >> CellShift) + 1);
        rows = Math.Max(1, (worldHeight >> CellShift) + 1);
        int cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
            cellFill = new int[cells];
            cellOwner = new long[cells];
        }
        else
        {
            Array.Clear(cellStart, 0, cells + 1);
        }

        if (rowOwners.Length < rows)
            rowOwners = new ulong[rows];
        Array.Clear(rowOwners, 0, rows);

        if (items.Length < all.Count)
        {
            int capacity = all.Count * 2;
            items = new Item[capacity];
            measured = new Item[capacity];
            cellOf = new int[capacity];
            found = new int[capacity];
            foundGap = new long[capacity];
            nearestFirst = new ulong[capacity];
            emptyReach = new int[capacity];
            emptyCentre = new WorldPos[capacity];
            emptyOwner = new int[capacity];
        }

        askers = all.Count;
        Array.Fill(emptyReach, -1, 0, askers);

        answered = false;
        stampedMoves = -1;

        // Count per cell (the cell of each entity kept in cellOf), then lay the cells out one after another.
        widest = 0;
        deepest = 0;
        for (int i = 0; i < all.Count; i++)
        {
            CacheHint.FetchAhead(all, i, all.Count);
            Entity e = all[i];
            if (e.IsDestroyed || (unitsOnly && e is not Unit))
            {
                cellOf[i] = -1;
                continue;
            }

            ref Item item = ref measured[i];
            item.Position = i;
            item.Owner = e.Owner;
            Extent(e, out item.Left, out item.Right, out item.Bottom, out item.Top);
            widest = Math.Max(widest, item.Right - item.Left);
            deepest = Math.Max(deepest, item.Top - item.Bottom);
            int row = CellY(item.Bottom);
            rowOwners[row] |= OwnerBit(item.Owner);
            int cell = row * columns + CellX(item.Left);
            cellOf[i] = cell;
            // The owner of the cell's first entity, kept while every later one shares it.
            if (cellStart[cell + 1] == 0)
                cellOwner[cell] = item.Owner;
            else if (cellOwner[cell] != item.Owner)
                cellOwner[cell] = MixedOwners;
            cellStart[cell + 1]++;
        }

        for (int c = 0; c < cells; c++)
            cellStart[c + 1] += cellStart[c];
        Array.Copy(cellStart, cellFill, cells);
        for (int i = 0; i < all.Count; i++)
        {
            int cell = cellOf[i];
            if (cell < 0)
                continue;
            items[cellFill[cell]++] = measured[i];
        }
    }

    /// <summary>Marks the grid as just built from the simulation's entity list, every entity where it stands now.</summary>
    public void Stamp(GameSimulation sim)
    {
        stampedList = sim.EntityListVersion;
        stampedCount = sim.Entities.Count;
        stampedMoves = sim.Entities.MoveCount;
    }

    /// <summary>
    /// Whether the grid stamped after its build still files every entity of the simulation's list as it stands: no
    /// entity has joined or left the list, moved or changed size since. Then every query answers as one of a grid
    /// built now, but for entities destroyed since, which stay filed (callers test for them anyway).
    /// </summary>
    public bool Holds(GameSimulation sim) => stampedMoves >= 0 && stampedMoves == sim.Entities.MoveCount &&
        stampedList == sim.EntityListVersion && stampedCount == sim.Entities.Count;

    /// <summary>
    /// The list positions of the entities not owned by <paramref name="owner"/> whose extent comes within
    /// <paramref name="reach"/> of the centre, in no set order: callers break ties on the list position themselves.
    /// The span stays valid until the next query.
    /// </summary>
    public ReadOnlySpan<int> Query(WorldPos centre, int reach, int owner) => Query(centre, reach, owner, -1);

    /// <summary>
    /// <see cref="Query(WorldPos, int, int)"/> for the entity at the given list position (or none, −1), which the
    /// grid remembers having found nothing for, and then answers at once.
    /// </summary>
    public ReadOnlySpan<int> Query(WorldPos centre, int reach, int owner, int asker)
    {
        bool remembers = asker >= 0 && asker < askers;
        if (remembers && reach <= emptyReach[asker] && centre == emptyCentre[asker] && owner == emptyOwner[asker])
            return ReadOnlySpan<int>.Empty;
        if (answered && centre == askedCentre && reach == askedReach && owner == askedOwner)
            return found.AsSpan(0, answerCount);
        // One subunit more than the reach: edge distances are rounded down, so this never drops a target in range.
        long limit = (long)reach + 1;
        limit *= limit;
        int x0 = CellX((long)centre.X - reach - 1 - widest);
        int x1 = CellX((long)centre.X + reach + 1);
        int y0 = CellY((long)centre.Y - reach - 1 - deepest);
        int y1 = CellY((long)centre.Y + reach + 1);
        int count = 0;
        ulong own = OwnBit(owner);
        for (int y = y0; y <= y1; y++)
        {
            // A row that holds none but the asker's own entities holds no answer: its cells are not looked at.
            if ((rowOwners[y] & ~own) == 0)
                continue;
            // The extents filed in a row start in it and reach at most the deepest extent above it; the bottom and
            // top rows also hold what sticks out of the world.
            long gapY = Gap(centre.Y, y == 0 ? long.MinValue : (long)y << CellShift,
                y == rows - 1 ? long.MaxValue : ((long)(y + 1) << CellShift) - 1 + deepest);
            gapY *= gapY;
            if (gapY > limit)
                continue;
            int from = x0;
            int to = x1;
            // Cells at the ends of the row that lie wholly out of reach are left out.
            while (from < to && GapX(centre.X, from) is var gx && gx * gx + gapY > limit)
                from++;
            while (to > from && GapX(centre.X, to) is var gx && gx * gx + gapY > limit)
                to--;
            int row = y * columns;
            for (int c = row + from; c <= row + to; c++)
            {
                // Deep inside an army every entity of a cell is the asking side's own: the cell holds no answer.
                if (cellOwner[c] == owner)
                    continue;
                int end = cellStart[c + 1];
                for (int k = cellStart[c]; k < end; k++)
                {
                    // An entity of the shooter's own side is never its enemy, and one out of reach never in range.
                    ref readonly Item item = ref items[k];
                    if (item.Owner == owner)
                        continue;
                    long dx = Gap(centre.X, item.Left, item.Right);
                    long dy = Gap(centre.Y, item.Bottom, item.Top);
                    long gap = dx * dx + dy * dy;
                    if (gap <= limit)
                    {
                        foundGap[count] = gap;
                        found[count++] = item.Position;
                    }
                }
            }
        }

        if (count == 0 && remembers && reach >= 0)
        {
            bool same = centre == emptyCentre[asker] && owner == emptyOwner[asker];
            emptyReach[asker] = same ? Math.Max(emptyReach[asker], reach) : reach;
            emptyCentre[asker] = centre;
            emptyOwner[asker] = owner;
        }

        answered = true;
        askedCentre = centre;
        askedReach = reach;
        askedOwner = owner;
        answerCount = count;
        return found.AsSpan(0, count);
    }

    /// <summary>
    /// The answer of <see cref="Query"/> nearest first: each as its squared gap to the entity's extent (no more than
    /// the squared distance to its edge) shifted up by <see cref="PositionBits"/>, over its list position; equal gaps
    /// by list position. A search for the nearest can stop at the first gap beyond the best distance found. Empty
    /// when list positions do not fit the low bits (the caller then uses <see cref="Query"/>).
    /// </summary>
    public ReadOnlySpan<ulong> QueryNearestFirst(WorldPos centre, int reach, int owner, out bool ordered) =>
        QueryNearestFirst(centre, reach, owner, -1, out ordered);

    /// <summary><see cref="QueryNearestFirst(WorldPos, int, int, out bool)"/> for the asker at the list position.</summary>
    public ReadOnlySpan<ulong> QueryNearestFirst(WorldPos centre, int reach, int owner, int asker, out bool ordered)
    {
        var answer = Query(centre, reach, owner, asker);
        ordered = measured.Length <= 1 << PositionBits && (ulong)reach + 1 < 1UL << ((64 - PositionBits) / 2);
        if (!ordered)
            return default;
        for (int k = 0; k < answer.Length; k++)
            nearestFirst[k] = ((ulong)foundGap[k] << PositionBits) | (uint)answer[k];
        var keys = nearestFirst.AsSpan(0, answer.Length);
        keys.Sort();
        return keys;
    }

    /// <summary>The low bits of a <see cref="QueryNearestFirst"/> key that hold the list position.</summary>
    public const int PositionBits = 24;

    // The entity's extent: a footprint, or the square around a unit's radius. Units, the most of the list, first.
    private static void Extent(Entity e, out int left, out int right, out int bottom, out int top)
    {
        switch (e)
        {
            case Unit u:
                int radius = u.CollisionRadius;
                left = u.Position.X - radius;
                right = u.Position.X + radius;
                bottom = u.Position.Y - radius;
                top = u.Position.Y + radius;
                break;
            case Structure s:
                Footprint(s.Origin, s.Def.Width, s.Def.Depth, out left, out right, out bottom, out top);
                break;
            case Scenery s:
                Footprint(s.Origin, s.Def.Width, s.Def.Depth, out left, out right, out bottom, out top);
                break;
            default:
                int r = DamageRules.TargetRadius(e);
                left = e.Position.X - r;
                right = e.Position.X + r;
                bottom = e.Position.Y - r;
                top = e.Position.Y + r;
                break;
        }
    }

    private static void Footprint(TileCoord origin, int width, int depth, out int left, out int right, out int bottom,
        out int top)
    {
        left = origin.X * 256;
        bottom = origin.Y * 256;
        right = (origin.X + width) * 256;
        top = (origin.Y + depth) * 256;
    }

    // How far the point lies from the extents filed in a column: they start in it and reach at most the widest
    // extent to the right; the first and last columns also hold what sticks out of the world.
    private long GapX(int p, int x) => Gap(p, x == 0 ? long.MinValue : (long)x << CellShift,
        x == columns - 1 ? long.MaxValue : ((long)(x + 1) << CellShift) - 1 + widest);

    // One bit per owner, the players and the wildlife and neutral sides each their own; every other owner (none a
    // match can hold) shares the top bit, which is never taken for the asker's own.
    private static ulong OwnerBit(int owner) => (uint)(owner + 2) < 63 ? 1UL << (owner + 2) : 1UL << 63;

    // The bit of OwnerBit that stands for the owner alone; none for an owner that shares the top bit.
    private static ulong OwnBit(int owner) => (uint)(owner + 2) < 63 ? 1UL << (owner + 2) : 0;

    private static long Gap(long p, long low, long high) => p < low ? low - p : p > high ? p - high : 0;

    private int CellX(long x) => (int)Math.Clamp(x >> CellShift, 0, columns - 1);

    private int CellY(long y) => (int)Math.Clamp(y >> CellShift, 0, rows - 1);

    // One filed entity: its list position, owner and extent.
    private struct Item
    {
        public int Position;
        public int Owner;
        public int Left;
        public int Right;
        public int Bottom;
        public int Top;
    }
}
