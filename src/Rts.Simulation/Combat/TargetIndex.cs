using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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

    // Columns 2048 subunits wide: eight tiles, most of a long gun's reach. Rows 512 subunits deep: two tiles, so a
    // query passes over the ranks of an army that lie beyond its reach row by row, without looking at them.
    private const int ColumnShift = 11;
    private const int RowShift = 9;

    private int columns;
    private int rows;

    // The widest and deepest extent filed: a query looks that much further left and down for corners.
    private int widest;
    private int deepest;
    // Per cell where its entities start among the items, and where they end (while filing, first how many there
    // are, then where the next goes). Only the cells of rows with owners are kept: no query reads any other.
    private int[] cellStart = new int[1];
    private int[] cellFill = new int[1];

    // Per cell the one owner of all its entities, or MixedOwners (also what an empty cell may hold, which no query
    // reads). Never an owner a query asks with.
    private long[] cellOwner = new long[1];
    private const long MixedOwners = long.MinValue;

    // The rows as bits, 64 to a word: those with owners, and after them per owner bit those that hold that owner's
    // entities alone. A query of an owner takes the rows with owners but those of its own alone, and looks at
    // nothing else: the empty rows and those of its own army between it and its enemy cost it nothing.
    private ulong[] rowSets = new ulong[1];
    private int rowWords;

    // Per row of cells, the box round the extents filed in it (lowest left and bottom, highest right and top): a row
    // whose box lies out of reach holds no answer either. Only read for a row with owners.
    private Box[] rowBox = new Box[1];

    // The filed entities cell after cell, row after row, so the cells of one row of a query lie side by side; and
    // each live entity as measured, by list position, with its cell for a position (−1 for one not filed).
    private Item[] items = new Item[16];
    private Item[] measured = new Item[16];
    private int[] found = new int[16];
    private long[] foundGap = new long[16];
    private ulong[] nearestFirst = new ulong[16];

    // By the list position of an asker, a centre and owner it asked with and found nothing, and a reach from that
    // centre known to hold nothing of another owner then (often wider than the one asked: the nearest rows of
    // another owner lie further off), with the movement tally at the time. A negative reach: none yet. The rear of
    // an army, with no enemy in reach, asks so on every tick, and on the march from a little further on each time.
    private EmptySearch[] empty = new EmptySearch[16];
    private int askers;

    // The entity filed or passed over at each list position by the last build, and how many there were: a build of
    // the same list at the same size measures how far its entities have come since, and what empty searches
    // learned before it may still hold.
    private Entity?[] lastFiled = new Entity?[16];
    private Entity[] copy = [];
    private int filedCount = -1;
    private bool filedUnitsOnly;
    private bool filedRoomy;

    // How far any entity's extent may have moved or grown since the memory of empty searches began, subunits: the
    // sum over the builds since of the largest shift of one extent's sides across plus up or down, which no
    // extent's nearest point to any centre has outrun.
    private long moved;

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
        int width = Math.Max(1, (worldWidth >> ColumnShift) + 1);
        int height = Math.Max(1, (worldHeight >> RowShift) + 1);
        // The same list filed the same way in the same world: what empty searches learned may carry over.
        bool same = width == columns && height == rows && unitsOnly == filedUnitsOnly && all.Count == filedCount;
        // Every cell's count starts at none. Only the rows the last build filed hold any: in a world of another size
        // every cell is cleared.
        if (width == columns && height == rows)
        {
            for (int word = 0; word < rowWords; word++)
            {
                for (ulong bits = rowSets[word]; bits != 0; bits &= bits - 1)
                    cellFill.AsSpan(((word << 6) + BitOperations.TrailingZeroCount(bits)) * columns, columns).Clear();
            }
        }
        else
        {
            Array.Clear(cellFill);
        }

        columns = width;
        rows = height;
        int cells = columns * rows;
        if (cellStart.Length < cells)
        {
            cellStart = new int[cells];
            cellFill = new int[cells];
            cellOwner = new long[cells];
        }

        if (rowBox.Length < rows)
            rowBox = new Box[rows];
        rowWords = (rows + 63) >> 6;
        if (rowSets.Length < rowWords * (OwnerBits + 1))
            rowSets = new ulong[rowWords * (OwnerBits + 1)];
        Array.Clear(rowSets, 0, rowWords * (OwnerBits + 1));

        int count = all.Count;
        if (items.Length < count)
        {
            int capacity = count * 2;
            items = new Item[capacity];
            measured = new Item[capacity];
            found = new int[capacity];
            foundGap = new long[capacity];
            nearestFirst = new ulong[capacity];
            empty = new EmptySearch[capacity];
            lastFiled = new Entity?[capacity];
            same = false;
        }

        answered = false;
        stampedMoves = -1;

        // The simulation's list is read straight from its array.
        ReadOnlySpan<Entity> listed = all switch
        {
            List<Entity> list => CollectionsMarshal.AsSpan(list),
            Entity[] array => array,
            _ => Copied(all),
        };
        long shift = Measure(listed, unitsOnly, ref same);
        LayOut();

        // The entities into their cells, in list order within each (the places in the items checked, as they rest
        // on the counts).
        ref int fill = ref MemoryMarshal.GetArrayDataReference(cellFill);
        ref Item from = ref MemoryMarshal.GetArrayDataReference(measured);
        for (int i = 0; i < count; i++)
        {
            ref Item measure = ref Unsafe.Add(ref from, i);
            int cell = measure.Position;
            if (cell < 0)
                continue;
            ref Item item = ref items[Unsafe.Add(ref fill, cell)++];
            item = measure;
            item.Position = i;
        }

        bool roomy = Summarise();

        // Entities that joined, left or took another place in the list forget every empty search: one of them may
        // stand anywhere. Otherwise each empty search holds as long as no extent may have come far enough since.
        // Extents far out of any world (never in a game) forget them too: their shifts are not worked out exactly.
        if (filedCount > count)
            Array.Clear(lastFiled, count, filedCount - count);
        filedCount = count;
        filedUnitsOnly = unitsOnly;
        if (same && roomy && filedRoomy)
        {
            moved += shift;
        }
        else
        {
            Array.Fill(empty, new EmptySearch { Reach = -1 }, 0, count);
            moved = 0;
        }

        filedRoomy = roomy;
        askers = count;
    }

    // Measures every entity of the list into measured by list position with its cell, counts those of each cell,
    // marks the rows that hold any, and notes in lastFiled which entity stood where (same turns false where another
    // does now).
    // How far any one extent has moved since the last build, when it was that entity's: the largest shift of its
    // sides across plus the largest up or down, which bounds how much nearer it can have come to any point. The
    // sides' shifts are worked out four at once, exact while every extent then and now lies within Roomy of the
    // world's corner. The grid's widest and deepest extents are worked out later, from the filed items.
    private long Measure(ReadOnlySpan<Entity> listed, bool unitsOnly, ref bool same)
    {
        ref Entity? filed = ref MemoryMarshal.GetArrayDataReference(lastFiled);
        ref Item measure = ref MemoryMarshal.GetArrayDataReference(measured);
        ref int fill = ref MemoryMarshal.GetArrayDataReference(cellFill);
        ref ulong filledRows = ref MemoryMarshal.GetArrayDataReference(rowSets);
        uint lastColumn = (uint)columns - 1;
        uint lastRow = (uint)rows - 1;
        int width = columns;
        bool kept = true;
        Vector128<int> shifts = Vector128<int>.Zero;
        ref Entity first = ref MemoryMarshal.GetReference(listed);
        for (int i = 0; i < listed.Length; i++)
        {
            // The fields read here lie in an entity's first two lines.
            if (i + CacheHint.Ahead < listed.Length)
                CacheHint.Fetch(Unsafe.Add(ref first, i + CacheHint.Ahead));
            Entity e = Unsafe.Add(ref first, i);
            ref Entity? before = ref Unsafe.Add(ref filed, i);
            if (!ReferenceEquals(before, e))
            {
                before = e;
                kept = false;
            }

            // An entity once destroyed stays so, and one passed over as no unit stays so too: neither is ever filed.
            if (e.IsDestroyed || (unitsOnly && e is not Unit))
            {
                Unsafe.Add(ref measure, i).Position = -1;
                continue;
            }

            // A unit's sides straight from its centre and radius, as its extent has them.
            Vector128<int> now;
            if (e is Unit unit)
            {
                int radius = unit.CollisionRadius;
                now = Vector128.CreateScalar(Unsafe.BitCast<WorldPos, long>(unit.Position)).AsInt32();
                now = Vector128.Shuffle(now, Vector128.Create(0, 0, 1, 1))
                    + (Vector128.Create(radius) ^ Vector128.Create(-1, 0, -1, 0)) - Vector128.Create(-1, 0, -1, 0);
            }
            else
            {
                Extent(e, out int left, out int right, out int bottom, out int top);
                now = Vector128.Create(left, right, bottom, top);
            }

            ref Item item = ref Unsafe.Add(ref measure, i);
            ref byte sides = ref Unsafe.As<int, byte>(ref item.Left);
            // Each side's shift, then across and up side by side, then their sum first.
            var shift = Vector128.Abs(now - Unsafe.ReadUnaligned<Vector128<int>>(ref sides));
            shift = Vector128.Max(shift, Vector128.Shuffle(shift, Vector128.Create(1, 0, 3, 2)));
            shifts = Vector128.Max(shifts, shift + Vector128.Shuffle(shift, Vector128.Create(2, 3, 0, 1)));
            item.Owner = e.Owner;
            Unsafe.WriteUnaligned(ref sides, now);
            // The row and column of the extent's lower left corner, those beyond the world's edges in the first or last.
            int cornerX = now.ToScalar();
            int cornerY = now.GetElement(2);
            uint row = (uint)(cornerY >> RowShift);
            if (row > lastRow)
                row = cornerY < 0 ? 0 : lastRow;
            uint column = (uint)(cornerX >> ColumnShift);
            if (column > lastColumn)
                column = cornerX < 0 ? 0 : lastColumn;
            int cell = (int)row * width + (int)column;
            item.Position = cell;
            Unsafe.Add(ref fill, cell)++;
            // The rows with owners, 64 to a word (a shift of a word's bit counts the row within its word).
            Unsafe.Add(ref filledRows, (int)(row >> 6)) |= 1UL << (int)row;
        }

        same &= kept;
        return shifts.ToScalar();
    }

    // A list other than the simulation's, copied into an array of the grid's own.
    private ReadOnlySpan<Entity> Copied(IReadOnlyList<Entity> all)
    {
        if (copy.Length < all.Count)
            copy = new Entity[all.Count * 2];
        for (int i = 0; i < all.Count; i++)
            copy[i] = all[i];
        return copy.AsSpan(0, all.Count);
    }

    // Lays the cells of the rows with owners out one after another, each cell's fill set to where its first entity
    // goes.
    private void LayOut()
    {
        int next = 0;
        for (int word = 0; word < rowWords; word++)
        {
            for (ulong bits = rowSets[word]; bits != 0; bits &= bits - 1)
            {
                int y = (word << 6) + BitOperations.TrailingZeroCount(bits);
                int end = (y + 1) * columns;
                for (int c = y * columns; c < end; c++)
                {
                    int filed = cellFill[c];
                    cellStart[c] = next;
                    cellFill[c] = next;
                    next += filed;
                }
            }
        }
    }

    // From the filed items, row by row: each cell's one owner, each row's box and owners and the rows of one owner
    // alone, and the widest and deepest extent. Whether every extent lies within Roomy of the world's corner.
    private bool Summarise()
    {
        // The sides as ~left, right, ~bottom and top: ~ turns the lowest into the highest, so one highest of each
        // makes the box. Right less left and top less bottom, each one short, in the first and third of sizes.
        var sizes = Vector128.Create(-1);
        var outer = Vector128.Create(int.MinValue);
        for (int word = 0; word < rowWords; word++)
        {
            for (ulong bits = rowSets[word]; bits != 0; bits &= bits - 1)
            {
                int y = (word << 6) + BitOperations.TrailingZeroCount(bits);
                int first = y * columns;
                // The highest of each flipped side, left, right, bottom and top side by side.
                var high = Vector128.Create(int.MinValue);
                ulong owners = 0;
                for (int c = first; c < first + columns; c++)
                {
                    int end = cellFill[c];
                    int k = cellStart[c];
                    if (k == end)
                        continue;
                    // The owner of the cell's first entity, kept while every later one shares it.
                    int owner = items[k].Owner;
                    bool mixed = false;
                    for (int i = k; i < end; i++)
                    {
                        ref Item item = ref items[i];
                        var sides = Unsafe.ReadUnaligned<Vector128<int>>(ref Unsafe.As<int, byte>(ref item.Left))
                            ^ Vector128.Create(-1, 0, -1, 0);
                        high = Vector128.Max(high, sides);
                        sizes = Vector128.Max(sizes, sides + Vector128.Shuffle(sides, Vector128.Create(1, 0, 3, 2)));
                        mixed |= item.Owner != owner;
                    }

                    if (!mixed)
                    {
                        cellOwner[c] = owner;
                        owners |= OwnerBit(owner);
                        continue;
                    }

                    cellOwner[c] = MixedOwners;
                    for (int i = k; i < end; i++)
                        owners |= OwnerBit(items[i].Owner);
                }

                ref Box box = ref rowBox[y];
                box.Left = ~high.GetElement(0);
                box.Right = high.GetElement(1);
                box.Bottom = ~high.GetElement(2);
                box.Top = high.GetElement(3);
                outer = Vector128.Max(outer, high);
                // A row of one owner alone, when that owner has a bit of its own.
                if ((owners & (owners - 1)) == 0 && owners != SharedOwnerBit)
                    rowSets[(BitOperations.TrailingZeroCount(owners) + 1) * rowWords + word] |= 1UL << y;
            }
        }

        widest = sizes.GetElement(0) + 1;
        deepest = sizes.GetElement(2) + 1;
        return Vector128.LessThanOrEqualAll(outer, Vector128.Create(Roomy - 1, Roomy, Roomy - 1, Roomy));
    }

    // How far from the world's corner every extent must lie for its sides' shifts to be worked out exactly in four
    // lanes of 32 bits: far beyond any world.
    private const int Roomy = 1 << 28;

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
    /// grid remembers having found nothing for, and then answers at once: also from a little further on and after
    /// builds of the same list, while nothing of another owner can have come within reach since.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<int> Query(WorldPos centre, int reach, int owner, int asker)
    {
        // Most askers behind a front are answered from memory: that test alone comes before the search.
        long kept = -1;
        if ((uint)asker < (uint)askers)
        {
            kept = StillEmpty(asker, centre, owner);
            if (reach >= 0 && reach <= kept)
                return ReadOnlySpan<int>.Empty;
        }

        return Answer(centre, reach, owner, asker, kept);
    }

    // The answer of a query that memory did not answer; what it shows for the asker, if any, it remembers beside
    // the reach still kept from before.
    private ReadOnlySpan<int> Answer(WorldPos centre, int reach, int owner, int asker, long kept)
    {
        bool remembers = (uint)asker < (uint)askers;
        if (answered && centre == askedCentre && reach == askedReach && owner == askedOwner)
            return found.AsSpan(0, answerCount);
        // The rows that hold none but the asker's own entities hold no answer: most queries of an army on the march
        // find no other row within reach, and end here.
        int y0 = CellY((long)centre.Y - reach - 1 - deepest);
        int y1 = CellY((long)centre.Y + reach + 1);
        int alone = AloneRows(owner);
        int count = 0;
        long clear = reach;
        bool searched = false;
        for (int word = y0 >> 6; word <= y1 >> 6; word++)
        {
            if (OtherRows(word, y0, y1, alone) != 0)
            {
                count = Search(centre, reach, owner, word, y0, y1, alone);
                searched = true;
                break;
            }
        }

        if (count == 0 && remembers && reach >= 0)
        {
            // Nothing of another owner lies nearer than the rows of another owner beyond those looked at.
            if (!searched)
                clear = Math.Max(clear, ClearOfRows(centre, y0, y1, alone));
            ref EmptySearch memory = ref empty[asker];
            memory.Reach = (int)Math.Min(Math.Max(clear, kept), int.MaxValue);
            memory.Centre = centre;
            memory.Owner = owner;
            memory.Moved = moved;
        }

        answered = true;
        askedCentre = centre;
        askedReach = reach;
        askedOwner = owner;
        answerCount = count;
        return found.AsSpan(0, count);
    }

    // The widest reach from the centre that the asker's last empty search shows to hold nothing of another owner
    // than the given one still: that search's reach, less the way from its centre to this one and less the way any
    // extent may have come since. Negative when it shows nothing.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long StillEmpty(int asker, WorldPos centre, int owner)
    {
        ref readonly EmptySearch memory = ref empty[asker];
        if (memory.Reach < 0 || owner != memory.Owner)
            return -1;
        return memory.Reach - Distance(centre.X, memory.Centre.X) - Distance(centre.Y, memory.Centre.Y) - (moved - memory.Moved);
    }

    // A reach from the centre within which no extent of another owner than the one whose rows alone start at the
    // given place can lie, when no row between y0 and y1 holds one: the nearest rows beyond that do hold one bound
    // how near their extents come. Extents start in their row and reach at most the deepest extent up.
    private long ClearOfRows(WorldPos centre, int y0, int y1, int alone)
    {
        long clear = long.MaxValue;
        for (int word = (y0 - 1) >> 6; word >= 0; word--)
        {
            ulong others = OtherRows(word, 0, y0 - 1, alone);
            if (others != 0)
            {
                int below = (word << 6) + 63 - BitOperations.LeadingZeroCount(others);
                clear = centre.Y - (((long)(below + 1) << RowShift) - 1 + deepest);
                break;
            }
        }

        for (int word = (y1 + 1) >> 6; word < rowWords; word++)
        {
            ulong others = OtherRows(word, y1 + 1, rows - 1, alone);
            if (others != 0)
            {
                int above = (word << 6) + BitOperations.TrailingZeroCount(others);
                clear = Math.Min(clear, ((long)above << RowShift) - centre.Y);
                break;
            }
        }

        // The gap to such an extent is at least that far, so a reach two short of it answers none.
        return clear == long.MaxValue ? int.MaxValue : clear - 2;
    }

    // Files into found every entity not owned by the owner whose extent comes within reach of the centre, from the
    // rows between y0 and y1 that hold another owner's, starting with the given word of row bits; how many.
    private int Search(WorldPos centre, int reach, int owner, int firstWord, int y0, int y1, int alone)
    {
        // One subunit more than the reach: edge distances are rounded down, so this never drops a target in range.
        long limit = (long)reach + 1;
        limit *= limit;
        int x0 = CellX((long)centre.X - reach - 1 - widest);
        int x1 = CellX((long)centre.X + reach + 1);
        int count = 0;
        for (int word = firstWord; word <= y1 >> 6; word++)
        {
            for (ulong others = OtherRows(word, y0, y1, alone); others != 0; others &= others - 1)
            {
                int y = (word << 6) + BitOperations.TrailingZeroCount(others);
                // Nor does one whose extents all lie out of reach.
                ref readonly Box box = ref rowBox[y];
                long gapY = Gap(centre.Y, box.Bottom, box.Top);
                gapY *= gapY;
                long rowGapX = Gap(centre.X, box.Left, box.Right);
                if (rowGapX * rowGapX + gapY > limit)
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
                    int end = cellFill[c];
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
        }

        return count;
    }

    // Where the row bits of the owner's rows alone start, when the owner has a bit of its own; else −1.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int AloneRows(int owner)
    {
        ulong own = OwnBit(owner);
        return own == 0 ? -1 : (BitOperations.TrailingZeroCount(own) + 1) * rowWords;
    }

    // The rows of the word of row bits, between rows y0 and y1, that hold an entity of another owner than the one
    // whose rows alone start at the given place (every row with owners for none).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong OtherRows(int word, int y0, int y1, int alone)
    {
        ulong others = rowSets[word];
        if (alone >= 0)
            others &= ~rowSets[alone + word];
        if (word == y0 >> 6)
            others &= ulong.MaxValue << (y0 & 63);
        if (word == y1 >> 6)
            others &= ulong.MaxValue >> (63 - (y1 & 63));
        return others;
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

    /// <summary>
    /// Whether a query of the reach from the centre answers the entity, its owner aside: the plain test of one
    /// entity that every shortcut of the grid keeps to.
    /// </summary>
    internal static bool Answers(Entity e, WorldPos centre, int reach)
    {
        Extent(e, out int left, out int right, out int bottom, out int top);
        long dx = Gap(centre.X, left, right);
        long dy = Gap(centre.Y, bottom, top);
        long limit = (long)reach + 1;
        return dx * dx + dy * dy <= limit * limit;
    }

    /// <summary>The entity's extent as the grid files it: a footprint, or the square around a unit's radius.</summary>
    // Units, the most of the list, first.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Extent(Entity e, out int left, out int right, out int bottom, out int top)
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long GapX(int p, int x) => Gap(p, x == 0 ? long.MinValue : (long)x << ColumnShift,
        x == columns - 1 ? long.MaxValue : ((long)(x + 1) << ColumnShift) - 1 + widest);

    // One bit per owner, the players and the wildlife and neutral sides each their own; every other owner (none a
    // match can hold) shares the top bit, which is never taken for the asker's own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong OwnerBit(int owner) => (uint)(owner + 2) < OwnerBits ? 1UL << (owner + 2) : SharedOwnerBit;

    // The bit of OwnerBit that stands for the owner alone; none for an owner that shares the top bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong OwnBit(int owner) => (uint)(owner + 2) < OwnerBits ? 1UL << (owner + 2) : 0;

    // The owner bits that stand for one owner alone, and the bit the rest share.
    private const int OwnerBits = 63;
    private const ulong SharedOwnerBit = 1UL << 63;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Distance(long a, long b) => a >= b ? a - b : b - a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Gap(long p, long low, long high) => p < low ? low - p : p > high ? p - high : 0;

    // The column and row of a point, those beyond the world's edges in the first or last.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellX(long x) => Clamped(x >> ColumnShift, columns - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellY(long y) => Clamped(y >> RowShift, rows - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Clamped(long value, int last) => value <= 0 ? 0 : value >= last ? last : (int)value;

    // The lowest left and bottom and the highest right and top of some extents.
    private struct Box
    {
        public int Left;
        public int Right;
        public int Bottom;
        public int Top;
    }

    // What an asker's last empty search showed: from the centre, for the owner, nothing of another owner lay within
    // the reach when the movement tally stood at the count given.
    private struct EmptySearch
    {
        public int Reach;
        public int Owner;
        public WorldPos Centre;
        public long Moved;
    }

    // One filed entity: its list position, owner and extent, whose four sides lie side by side from the left to the
    // top, as the build reads and writes them four at once.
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
