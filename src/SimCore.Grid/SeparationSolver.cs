using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace SimCore.Grid;

/// <summary>
/// Pushes overlapping movers apart once per tick. A mover standing still makes way for a moving one, and nobody is
/// pushed onto ground it may not stand on.
/// </summary>
/// <remarks>
/// A crowd that stands still pushes nobody from one tick to the next, so the solver remembers the last call: a
/// mover whose surroundings are as they were then, with nothing there that was pushed, or close enough to push,
/// is passed over, since its pairs would find nothing again. While armies march nearly everyone has moved, and
/// every mover looks for its pairs as at a first call, without the marking. A caller that knows which of its movers
/// may have moved since the last call hands over only those, and the runs of the rest as kept.
/// </remarks>
public sealed class SeparationSolver
{
    /// <summary>The most one pair may push a mover in one tick, in subunits.</summary>
    public const int MaxPushPerTick = 40;

    // Below this many movers testing every pair costs no more than keeping the grid.
    private const int FewMovers = 48;

    // How far a mover may be pushed during its own pairs before the candidates found around where it stood might
    // miss a pair: beyond it the rest of its pairs are looked for anew. Small, so a crowd's query holds few movers
    // out of reach: a standing army, whose units are never pushed, pays for nothing wider than their reach, and in
    // a jam, where a mover is pushed again and again, the narrower queries and cells save more than the one more
    // query each push or two past it costs.
    private const int Slack = 32;

    // A mover's walking not yet asked for, and the two answers. Every entry is left not asked for when a call
    // ends, so a mover added needs no entry written.
    private const sbyte Unknown = 0;
    private const sbyte Standing = 1;
    private const sbyte Walking = 2;

    // How far ahead in the last call's movers a mover is looked for before it counts as new.
    private const int MatchAhead = 8;

    // Once one mover in this many has moved since the last call, every mover looks for its pairs rather than
    // only those in the cells marked around the changes.
    private const int MovedShare = 4;

    private readonly GridMovement movement;

    // A grid of the movers' current positions, kept up to date as pairs push them: each cell a list of movers
    // (head, then next/previous, latest in the list first), so a mover's candidates are the later movers in the
    // cells around it.
    private int originX;
    private int originY;
    private int cellShift;
    private int columns;
    private int rows;
    private bool gridLive;
    private int[] head = new int[4 * 64 + 64];
    private int[] next = new int[64];
    private int[] previous = new int[64];
    private int[] cellOf = new int[64];
    private int[] candidates = new int[64];

    // The movers of the call in list order (past them, while the call's list keeps in step with the last one's,
    // the rest of the last call's), with their positions, radii and layers copied as they were added, so
    // the pair loop reads plain arrays; a position is written back to its mover the moment a pair moves it, so
    // every later pair and the mover's own standing agree with the copy. Whether a mover walks is read from it
    // the first time one of its pairs overlaps (most movers touch nobody): separation changes no walk, so the
    // answer holds for the whole call.
    private int count;
    private int capacity = 64;
    private Held[] movers = new Held[64];
    private int[] xs = new int[64];
    private int[] ys = new int[64];
    private int[] radii = new int[64];
    private int[] layers = new int[64];
    private sbyte[] walks = new sbyte[64];

    // Whether the places and radii of the last call's movers past the first one kept in this call are copied in.
    private bool keptCopied;

    // The bounds of the added movers' places and the widest radius among them, gathered when the call begins.
    private int lowX = int.MaxValue;
    private int lowY = int.MaxValue;
    private int highX = int.MinValue;
    private int highY = int.MinValue;
    private long widest;

    // The last call's movers in list order with their places and radii as it left them, while remembered: each
    // mover added is matched with its own entry there. Where a mover stands that is new, or has moved or changed
    // its radius since, is a changed place for this call. A mover that is the very one at its index in the last
    // call is already held there, so the last call's movers stay in the call's own list until the first one
    // added out of step: from that one on they are set aside, before any is written over.
    private bool remembered;
    private int lastCount;
    private int matchFrom;
    private bool split;
    private int splitFrom;
    private Held[] lastMovers = new Held[64];
    private int[] lastXs = new int[64];
    private int[] lastYs = new int[64];
    private int[] lastRadii = new int[64];

    // Changed places, as x, y pairs: where the movers new to the list stand, and those of the last call, where a
    // pair was close enough to push or a mover was pushed to; the places a moved mover left and took are read from
    // the moved movers below. The cells around one are marked with the call's
    // stamp, and so are those around every place a push of this call moves a mover from or to (while tracking);
    // a mover in a cell not marked at its turn is passed over.
    private int[] changes = new int[64];
    private int changeCount;
    private int[] pushes = new int[64];
    private int pushCount;
    private int[] marked = new int[4 * 64 + 64];
    private int stamp;

    // The cells whose own place was marked with the call's stamp, the cells around them with it: in a melee the
    // changed places of a call fall again and again in the same few cells, and each is marked around once.
    private int[] centred = new int[4 * 64 + 64];
    private bool tracking;

    // Pairs close enough to push whose shares both round to nothing, as i, j, their walks and their places: nobody
    // moves until one of them starts or stops walking. Those of the last call are looked at when a call begins;
    // any whose walks have changed leave changed places, the others are kept as long as their first mover's pairs
    // are not looked for again.
    private const int WatchInts = 7;
    private int[] watches = new int[8 * WatchInts];
    private int watchCount;
    private int[] lastWatches = new int[8 * WatchInts];
    private int lastWatchCount;
    private int[] turns = new int[64];

    // Whether the cells still file the last call's movers where it left them, under the layout it used; and, as
    // movers are added, whether each is matched at its own index, and those of them that have moved or changed
    // since, each with its entry among the last call's. While the layout and the indices hold, the cells are kept
    // and only those movers filed again, as they are added.
    private bool filed;
    private (int OriginX, int OriginY, int Shift, int Columns, int Rows) filedLayout;
    private bool sameIndices;
    private int[] moved = new int[64];
    private int[] movedFrom = new int[64];
    private int movedCount;

    /// <summary>Creates a solver that keeps movers on ground the movement's standing rule allows.</summary>
    public SeparationSolver(GridMovement movement)
    {
        ArgumentNullException.ThrowIfNull(movement);
        this.movement = movement;
    }

    /// <summary>
    /// Whether the pairs worth testing are found through a grid of the movers rather than by testing every pair.
    /// Both ways push exactly the same movers by the same amounts; the grid is only faster.
    /// </summary>
    public bool UseIndex { get; set; } = true;

    /// <summary>Separates every pair (i, j), i &lt; j, in list order; each pair sees the positions left by the pairs before it.</summary>
    public void Resolve<T>(IReadOnlyList<T> movers)
        where T : IGridMover
    {
        ArgumentNullException.ThrowIfNull(movers);
        Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            var mover = movers[i];
            Add(mover, mover.Position, mover.CollisionRadius, mover.MovementLayer);
        }

        Resolve();
    }

    /// <summary>Forgets the movers added for the next call.</summary>
    public void Clear()
    {
        // Movers added and then dropped without a call may have been filed where they were handed over, which is
        // not where the last call left them: the cells are laid anew at the next call.
        if (count > 0)
            filed = false;
        Forget();
    }

    private void Forget()
    {
        // Movers added and then dropped without a call may have written over the last call's: the next call
        // then looks at everyone afresh.
        if (split)
            Remember(count, false);
        count = 0;
        widest = 0;
        lowX = int.MaxValue;
        lowY = int.MaxValue;
        highX = int.MinValue;
        highY = int.MinValue;
        matchFrom = 0;
        keptCopied = false;
        changeCount = 0;
        movedCount = 0;
        sameIndices = true;
    }

    /// <summary>
    /// Adds the next mover of the list to separate, with what every pair test reads of it as it stands now, so a
    /// caller already looking at its movers hands them over in the same pass. Whether it walks is asked of the
    /// mover only should one of its pairs overlap.
    /// </summary>
    public void Add(IGridMover mover, WorldPos position, int collisionRadius, int movementLayer)
    {
        ArgumentNullException.ThrowIfNull(mover);
        if (count == capacity)
            Grow(count + 1);
        int i = count++;
        xs[i] = position.X;
        ys[i] = position.Y;
        radii[i] = collisionRadius;
        layers[i] = movementLayer;
        if (!remembered)
        {
            movers[i].Mover = mover;
            sameIndices = false;
        }
        else if (!split && i < lastCount && ReferenceEquals(movers[i].Mover, mover))
        {
            // The same mover at the same index as in the last call, as nearly every one is: it is held already.
            matchFrom = i + 1;
            int lastX = lastXs[i];
            int lastY = lastYs[i];
            if (lastX != position.X || lastY != position.Y || lastRadii[i] != collisionRadius)
            {
                // Its entry among the last call's is at its own index, so only the mover is noted.
                moved[movedCount++] = i;
                // Filed again at once where the cells still file the last call's movers, in case the call keeps
                // them: every mover so far is at its own index, as the kept cells need. The cells file each
                // where the last call left it, so one that stays within the span of its cell along both axes,
                // as a marching unit does nearly every tick, is where it is filed already.
                if (filed && LeftCell(lastX, lastY, position.X, position.Y) && CellAt(position.X, position.Y) != cellOf[i])
                    File(i);
            }
        }
        else
        {
            if (!split)
            {
                // Every mover so far was the last call's at its index, so the rest of the last call's are still
                // in place from here on.
                Array.Copy(movers, i, lastMovers, i, Math.Max(0, lastCount - i));
                split = true;
                splitFrom = i;
                // The movers noted moved so far are each at its index of the last call.
                Array.Copy(moved, movedFrom, movedCount);
            }

            movers[i].Mover = mover;
            Match(i, mover, position, collisionRadius);
        }
    }

    /// <summary>
    /// Adds the next movers of the list as the very ones of the last call at the same places in its list, each where
    /// that call left it, with the same radius and layer, so a caller that knows they are unchanged need not look at
    /// them. Only while every mover added so far is the last call's at its own index, and no further than its list.
    /// </summary>
    public void AddKept(int run)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(run);
        if (run == 0)
            return;
        int from = count;
        int end = from + run;
        if (!remembered || split || end > lastCount)
            throw new InvalidOperationException("The last call's movers are not held at these places.");
        if (!keptCopied)
        {
            // The places and radii of every mover from here on as the last call left them, at once: a mover added
            // later writes its own over them, and each mover kept later finds its own there.
            if (lastCount > capacity)
                Grow(lastCount);
            Array.Copy(lastXs, from, xs, from, lastCount - from);
            Array.Copy(lastYs, from, ys, from, lastCount - from);
            Array.Copy(lastRadii, from, radii, from, lastCount - from);
            keptCopied = true;
        }

        // The movers themselves and their layers are still held at their indices.
        count = end;
        matchFrom = end;
    }

    /// <summary>How many movers the last call separated, while the solver remembers it; otherwise −1.</summary>
    public int RememberedCount => remembered ? lastCount : -1;

    /// <summary>
    /// How many of the movers added since the call began stand elsewhere than the last call left them, have another
    /// radius, or were not among the last call's.
    /// </summary>
    public int ChangedCount => movedCount + changeCount / 2;

    // Finds the mover among the last call's, after the one matched before it: movers keep their order, so it is
    // mostly the very next one. One not found there, or found moved or resized, leaves a changed place.
    private void Match(int i, IGridMover mover, WorldPos position, int collisionRadius)
    {
        int end = Math.Min(lastCount, matchFrom + MatchAhead);
        for (int p = matchFrom; p < end; p++)
        {
            if (!ReferenceEquals(lastMovers[p].Mover, mover))
                continue;
            matchFrom = p + 1;
            sameIndices &= p == i;
            if (lastXs[p] == position.X && lastYs[p] == position.Y && lastRadii[p] == collisionRadius)
                return;
            NoteMoved(i, p);
            return;
        }

        sameIndices = false;
        Note(ref changes, ref changeCount, position.X, position.Y);
    }

    // Both places of a mover that has moved or changed are changed: where it stood, read from its entry p among
    // the last call's, and where it stands. They are only marked once the call knows that few enough movers have
    // moved for marking to pay, so here the mover and its entry are just noted (there is room for every mover
    // the call can hold). Until the call's list first falls out of step with the last one's, every mover noted
    // is at its own index there, and its entry is not written down.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void NoteMoved(int i, int p)
    {
        moved[movedCount] = i;
        movedFrom[movedCount] = p;
        movedCount++;
    }

    private static void Note(ref int[] places, ref int used, long x, long y)
    {
        if (used + 2 > places.Length)
            Array.Resize(ref places, places.Length * 2);
        places[used] = (int)x;
        places[used + 1] = (int)y;
        used += 2;
    }

    /// <summary>Separates every pair of the added movers, as <see cref="Resolve{T}(IReadOnlyList{T})"/> does for a list.</summary>
    public void Resolve()
    {
        int n = count;
        Bound(n);
        long maxRadius = widest;

        bool remember = false;
        watchCount = 0;
        try
        {
            if (!UseIndex || n < FewMovers)
            {
                pushCount = 0;
                for (int i = 0; i < n; i++)
                {
                    long reach = Math.Abs((long)radii[i]) + maxRadius;
                    for (int j = i + 1; j < n; j++)
                        Test(i, j, reach);
                }

                return;
            }

            bool everyone = !remembered;
            Lay(n, maxRadius, n == lastCount);
            bool keep = filed && sameIndices && n == lastCount && filedLayout == Layout;

            // When a good share of the movers has moved, as while the armies march, the cells around their places
            // take in nearly everyone and marking them costs more than the movers it passes over: every mover looks
            // for its pairs, as at a first call, and finds the very pairs the marks would have let through.
            everyone |= movedCount * MovedShare >= n;
            if (!everyone)
                LookAtWatches(n);
            if (!everyone && !MarkChanges())
            {
                // Nothing has changed since a call that pushed nobody: this one would push nobody either, and the
                // cells, if kept, still file everyone where they stand.
                filed = keep;
                pushCount = 0;
                remember = true;
                return;
            }

            pushCount = 0;
            tracking = !everyone;
            filed = false;
            if (keep)
            {
                // The movers that moved were filed again as they were added.
                gridLive = true;
            }
            else
            {
                FileAll(n);
            }

            if (everyone)
            {
                Flood(n, maxRadius);
            }
            else
            {
                for (int i = 0; i < n; i++)
                {
                    if (marked[cellOf[i]] == stamp)
                    {
                        turns[i] = stamp;
                        ResolveNear(i, Math.Abs((long)radii[i]) + maxRadius);
                    }
                }

                // The watched pairs of movers passed over stand as they did.
                for (int k = 0; k < lastWatchCount; k += WatchInts)
                {
                    if (turns[lastWatches[k]] != stamp)
                        CopyWatch(k);
                }
            }

            (watches, lastWatches) = (lastWatches, watches);
            (watchCount, lastWatchCount) = (lastWatchCount, watchCount);

            filed = true;
            filedLayout = Layout;
            remember = true;
        }
        finally
        {
            gridLive = false;
            tracking = false;
            Array.Clear(walks, 0, n);
            Remember(n, remember);
            Forget();
        }
    }

    // The bounds of the movers' places and the widest radius among them, in one pass over the copies, four movers
    // at a time. The widest radius is the larger size of the largest and the smallest radius.
    private void Bound(int n)
    {
        var box = new Bounds(int.MaxValue, int.MinValue);
        ReadOnlySpan<int> placesX = xs.AsSpan(0, n);
        ReadOnlySpan<int> placesY = ys.AsSpan(0, n);
        ReadOnlySpan<int> sizes = radii.AsSpan(0, n);
        int i = 0;
        if (n >= 8)
        {
            var lowXs = Vector128.Create(int.MaxValue);
            var highXs = Vector128.Create(int.MinValue);
            var lowYs = lowXs;
            var highYs = highXs;
            var lowRadii = lowXs;
            var highRadii = highXs;
            // Read in place: only whole fours are loaded, so no load passes the last mover.
            ref int atX = ref MemoryMarshal.GetReference(placesX);
            ref int atY = ref MemoryMarshal.GetReference(placesY);
            ref int atRadius = ref MemoryMarshal.GetReference(sizes);
            for (; i + 4 <= n; i += 4)
            {
                var x = Vector128.LoadUnsafe(ref atX, (nuint)i);
                var y = Vector128.LoadUnsafe(ref atY, (nuint)i);
                var r = Vector128.LoadUnsafe(ref atRadius, (nuint)i);
                lowXs = Vector128.Min(lowXs, x);
                highXs = Vector128.Max(highXs, x);
                lowYs = Vector128.Min(lowYs, y);
                highYs = Vector128.Max(highYs, y);
                lowRadii = Vector128.Min(lowRadii, r);
                highRadii = Vector128.Max(highRadii, r);
            }

            for (int k = 0; k < 4; k++)
            {
                box.Take(lowXs[k], lowYs[k], lowRadii[k]);
                box.Take(highXs[k], highYs[k], highRadii[k]);
            }
        }

        for (; i < n; i++)
            box.Take(placesX[i], placesY[i], sizes[i]);
        long wide = n == 0 ? 0 : Math.Max(Math.Abs((long)box.MinRadius), Math.Abs((long)box.MaxRadius));
        (lowX, highX, lowY, highY, widest) = (box.MinX, box.MaxX, box.MinY, box.MaxY, wide);
    }

    // Keeps this call's movers, where it left them, for the next call to be matched with; the last call's are let
    // go. The movers are the caller's: none is kept past the next call.
    private void Remember(int n, bool keep)
    {
        if (split)
        {
            Array.Clear(lastMovers, splitFrom, Math.Max(0, lastCount - splitFrom));
            split = false;
        }

        if (lastCount > n)
            Array.Clear(movers, n, lastCount - n);
        if (!keep)
        {
            Array.Clear(movers, 0, n);
            remembered = false;
            filed = false;
            lastWatchCount = 0;
            pushCount = 0;
            lastCount = 0;
            return;
        }

        (xs, lastXs) = (lastXs, xs);
        (ys, lastYs) = (lastYs, ys);
        (radii, lastRadii) = (lastRadii, radii);
        capacity = Math.Min(Math.Min(movers.Length, xs.Length), Math.Min(ys.Length, radii.Length));
        lastCount = n;
        remembered = true;
    }

    private void Grow(int needed)
    {
        int size = Math.Max(Math.Max(64, count * 2), needed);
        Fit(ref movers, size);
        Fit(ref lastMovers, size);
        Fit(ref xs, size);
        Fit(ref ys, size);
        Fit(ref radii, size);
        Fit(ref layers, size);
        Fit(ref walks, size);
        capacity = size;
        Fit(ref turns, size);
        Fit(ref moved, size);
        Fit(ref movedFrom, size);
        if (next.Length < size)
        {
            // New cells file nobody.
            filed = false;
            next = new int[size];
            previous = new int[size];
            cellOf = new int[size];
            candidates = new int[size];
            // As many cells as a crowd this big is ever given, so a crowd spreading out needs no new array.
            head = new int[4 * size + 64];
            marked = new int[4 * size + 64];
            centred = new int[4 * size + 64];
        }
    }

    private static void Fit<T>(ref T[] values, int size)
    {
        if (values.Length < size)
            Array.Resize(ref values, size);
    }

    // A pair can only overlap within the sum of their radii; the cheap axis test skips the rest.
    private void Test(int i, int j, long reach)
    {
        long dx = (long)xs[j] - xs[i];
        if (dx >= reach || -dx >= reach)
            return;
        long dy = (long)ys[j] - ys[i];
        if (dy >= reach || -dy >= reach)
            return;
        Separate(i, j, dx, dy);
    }

    // The pairs of mover i with the later movers the grid finds within reach and slack of it, in list order. Only
    // i and those movers are pushed meanwhile, so every later mover left out stays beyond reach while i has moved no
    // more than the slack; should i be pushed farther, the movers after the last one tested are found anew around
    // where i now stands.
    private void ResolveNear(int i, long reach)
    {
        int after = i;
        while (true)
        {
            int x0 = xs[i];
            int y0 = ys[i];
            int count = Near(x0, y0, reach + Slack, after);
            int k = 0;
            for (; k < count; k++)
            {
                int j = candidates[k];
                Test(i, j, reach);
                if (Math.Abs((long)xs[i] - x0) > Slack || Math.Abs((long)ys[i] - y0) > Slack)
                {
                    after = j;
                    break;
                }
            }

            if (k >= count)
                return;
        }
    }

    // Every mover looks for its pairs. While armies march nearly every one finds nobody within reach, so each first
    // looks around itself with the layout held in locals, and only one that finds a later mover within reach has
    // its pairs looked for. One that finds nobody would push nobody: every pair with a mover beyond reach is
    // passed over untouched, so nothing moves it during its turn to bring anyone closer, and the slack the pair
    // search allows for that is not needed here.
    private void Flood(int n, long maxRadius)
    {
        int[] xs = this.xs;
        int[] ys = this.ys;
        int[] radii = this.radii;
        int[] head = this.head;
        int[] next = this.next;
        long originX = this.originX;
        long originY = this.originY;
        int shift = cellShift;
        int columns = this.columns;
        int lastColumn = columns - 1;
        int lastRow = rows - 1;
        for (int i = 0; i < n; i++)
        {
            long reach = Math.Abs((long)radii[i]) + maxRadius;
            long x0 = xs[i];
            long y0 = ys[i];
            int cx0 = Clamp((x0 - reach - originX) >> shift, lastColumn);
            int cx1 = Clamp((x0 + reach - originX) >> shift, lastColumn);
            int cy0 = Clamp((y0 - reach - originY) >> shift, lastRow);
            int cy1 = Clamp((y0 + reach - originY) >> shift, lastRow);
            for (int cy = cy0; cy <= cy1; cy++)
            {
                int row = cy * columns;
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    // As in the pair search: a cell lists its movers latest first.
                    for (int m = head[row + cx]; m > i; m = next[m])
                    {
                        long dx = xs[m] - x0;
                        long dy = ys[m] - y0;
                        if (dx < reach && -dx < reach && dy < reach && -dy < reach)
                        {
                            ResolveNear(i, reach);
                            goto NextMover;
                        }
                    }
                }
            }

        NextMover:;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Clamp(long cell, int last) => (ulong)cell <= (ulong)last ? (int)cell : cell < 0 ? 0 : last;

    // The movers after the given one within half of the point along both axes, in list order, into candidates.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Near(int x0, int y0, long half, int after)
    {
        int cx0 = CellX(x0 - half);
        int cx1 = CellX(x0 + half);
        int cy0 = CellY(y0 - half);
        int cy1 = CellY(y0 + half);
        int count = 0;
        for (int cy = cy0; cy <= cy1; cy++)
        {
            int row = cy * columns;
            for (int cx = cx0; cx <= cx1; cx++)
            {
                // A cell lists its movers latest first, so the walk ends at the first mover not after the given one.
                for (int m = head[row + cx]; m > after; m = next[m])
                {
                    // Only pair tests can move a later mover, and until its own pair only i moves, by no more
                    // than the slack: a mover beyond reach and slack of where i stood stays beyond reach of it.
                    long dx = (long)xs[m] - x0;
                    if (dx >= half || -dx >= half)
                        continue;
                    long dy = (long)ys[m] - y0;
                    if (dy < half && -dy < half)
                        candidates[count++] = m;
                }
            }
        }

        // While armies march clear of each other most movers find nobody, and the rest mostly one.
        if (count > 1)
            SortAscending(candidates, count);
        return count;
    }

    // Lays the cells over the movers; cells are big enough that a query covers at most three a side, and no more
    // are kept than a few per mover. Movers pushed out of the area later are filed in its edge cells. Where the
    // cells the last call filed are as wide as these and still cover every mover, as while armies march within
    // the ground they stood on, as many movers as then are laid out as then, so the cells can be kept.
    private void Lay(int n, long maxRadius, bool sameCount)
    {
        long minX = lowX, minY = lowY, maxX = highX, maxY = highY;
        originX = (int)minX;
        originY = (int)minY;
        cellShift = 6;
        while ((1L << cellShift) < 2 * maxRadius + Slack)
            cellShift++;
        while (cellShift < 32 && (((maxX - minX) >> cellShift) + 1) * (((maxY - minY) >> cellShift) + 1) > 4L * n + 64)
            cellShift++;
        columns = (int)((maxX - minX) >> cellShift) + 1;
        rows = (int)((maxY - minY) >> cellShift) + 1;
        var last = filedLayout;
        if (filed && sameCount && last.Shift == cellShift && last.OriginX <= minX && last.OriginY <= minY
            && ((maxX - last.OriginX) >> cellShift) < last.Columns && ((maxY - last.OriginY) >> cellShift) < last.Rows)
        {
            (originX, originY, columns, rows) = (last.OriginX, last.OriginY, last.Columns, last.Rows);
        }

        int cells = columns * rows;
        if (head.Length < cells)
            head = new int[cells];
        if (marked.Length < cells)
        {
            marked = new int[cells];
            centred = new int[cells];
        }

        if (++stamp == int.MaxValue)
        {
            Array.Clear(marked);
            Array.Clear(centred);
            stamp = 1;
        }
    }

    // Files every mover under its cell.
    private void FileAll(int n)
    {
        Array.Fill(head, -1, 0, columns * rows);
        for (int i = 0; i < n; i++)
        {
            cellOf[i] = -1;
            File(i);
        }

        gridLive = true;
    }

    // The last call's watched pairs, at the start of a call: with the movers at the same indices, a pair whose walks
    // are as they were stays watched; any other leaves its places changed.
    private void LookAtWatches(int n)
    {
        bool same = sameIndices && n == lastCount;
        int kept = 0;
        for (int k = 0; k < lastWatchCount; k += WatchInts)
        {
            if (same && WalkBits(movers[lastWatches[k]].Mover, movers[lastWatches[k + 1]].Mover) == lastWatches[k + 2])
            {
                Array.Copy(lastWatches, k, lastWatches, kept, WatchInts);
                kept += WatchInts;
                continue;
            }

            Note(ref changes, ref changeCount, lastWatches[k + 3], lastWatches[k + 4]);
            Note(ref changes, ref changeCount, lastWatches[k + 5], lastWatches[k + 6]);
        }

        lastWatchCount = kept;
    }

    private void CopyWatch(int k)
    {
        if (watchCount + WatchInts > watches.Length)
            Array.Resize(ref watches, watches.Length * 2);
        Array.Copy(lastWatches, k, watches, watchCount, WatchInts);
        watchCount += WatchInts;
    }

    /// <summary>
    /// Whether the next call would do nothing, given the very movers of the last call, in the same order, where it
    /// left them, with the same radii and layers: the last call pushed nobody, nothing came close enough to push,
    /// and no pair whose shares round to nothing has a mover that has started or stopped walking since. A caller
    /// that knows its movers are unchanged may then leave the call out.
    /// </summary>
    public bool WouldRepeat()
    {
        if (!remembered || !UseIndex || pushCount != 0)
            return false;
        for (int k = 0; k < lastWatchCount; k += WatchInts)
        {
            if (WalkBits(movers[lastWatches[k]].Mover, movers[lastWatches[k + 1]].Mover) != lastWatches[k + 2])
                return false;
        }

        return true;
    }

    // Marks the cells around the changed places; whether there were any.
    private bool MarkChanges()
    {
        for (int k = 0; k < movedCount; k++)
        {
            int from = split ? movedFrom[k] : moved[k];
            int m = moved[k];
            Mark(lastXs[from], lastYs[from]);
            Mark(xs[m], ys[m]);
        }

        for (int k = 0; k < changeCount; k += 2)
            Mark(changes[k], changes[k + 1]);
        for (int k = 0; k < pushCount; k += 2)
            Mark(pushes[k], pushes[k + 1]);
        return movedCount + changeCount + pushCount > 0;
    }

    // Marks the cell of the place and the cells next to it: a cell is wider than any mover's reach, so whoever
    // could pair with a mover standing there stands in one of them, and a mover need look at its own cell only.
    // A mover whose cell is not marked can pair only with movers that stand where they stood at its turn of the
    // last call, none of them pushed since, and none of their pairs was close enough to push then: it pushed
    // nobody then and would push nobody now.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Mark(long x, long y)
    {
        int cx = CellX(x);
        int cy = CellY(y);
        int cell = cy * columns + cx;
        if (centred[cell] != stamp)
            MarkAround(cell, cx, cy);
    }

    private void MarkAround(int cell, int cx, int cy)
    {
        centred[cell] = stamp;
        int x0 = Math.Max(0, cx - 1);
        int x1 = Math.Min(columns - 1, cx + 1);
        for (int row = Math.Max(0, cy - 1); row <= Math.Min(rows - 1, cy + 1); row++)
        {
            for (int column = x0; column <= x1; column++)
                marked[row * columns + column] = stamp;
        }
    }

    // Moves a mover to the cell of its current position, if it has left its own.
    private void File(int m)
    {
        int cell = CellAt(xs[m], ys[m]);
        int old = cellOf[m];
        if (cell == old)
            return;
        if (old >= 0)
        {
            if (previous[m] >= 0)
                next[previous[m]] = next[m];
            else
                head[old] = next[m];
            if (next[m] >= 0)
                previous[next[m]] = previous[m];
        }

        // Into its place among the cell's movers, which are kept latest first.
        int before = -1;
        int after = head[cell];
        while (after > m)
        {
            before = after;
            after = next[after];
        }

        previous[m] = before;
        next[m] = after;
        if (before >= 0)
            next[before] = m;
        else
            head[cell] = m;
        if (after >= 0)
            previous[after] = m;
        cellOf[m] = cell;
    }

    // Sorts the first count values in place (a shell sort: the lists are short, and nothing is allocated).
    private static void SortAscending(int[] values, int count)
    {
        for (int gap = count / 2; gap > 0; gap /= 2)
        {
            for (int k = gap; k < count; k++)
            {
                int v = values[k];
                int at = k;
                while (at >= gap && values[at - gap] > v)
                {
                    values[at] = values[at - gap];
                    at -= gap;
                }

                values[at] = v;
            }
        }
    }

    // Whether a move from one place to another crosses from one span of the cells to the next along either axis:
    // the places are in the same span exactly where their offsets from the corner agree above the cells' width.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool LeftCell(int fromX, int fromY, int x, int y) =>
        ((((long)x - originX) ^ ((long)fromX - originX)) >> cellShift) != 0
        || ((((long)y - originY) ^ ((long)fromY - originY)) >> cellShift) != 0;

    private (int OriginX, int OriginY, int Shift, int Columns, int Rows) Layout => (originX, originY, cellShift, columns, rows);

    // The cell of a place, its column and its row; places beyond the area fall in its edge cells.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellAt(int x, int y) => CellY(y) * columns + CellX(x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellX(long x)
    {
        long column = (x - originX) >> cellShift;
        return column <= 0 ? 0 : column >= columns ? columns - 1 : (int)column;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellY(long y)
    {
        long row = (y - originY) >> cellShift;
        return row <= 0 ? 0 : row >= rows ? rows - 1 : (int)row;
    }

    private void Separate(int i, int j, long dx, long dy)
    {
        long r = (long)radii[i] + radii[j];
        long d2 = dx * dx + dy * dy;
        if (d2 >= r * r)
            return;
        long dist = IntMath.Sqrt(d2);
        long distance = Math.Max(1L, dist);
        long overlap = r - distance;
        if (dist == 0)
        {
            dx = 1;
            dy = 0;
        }

        // Movers of a standing crowd mostly just touch: when even the whole overlap, pushed onto either mover, would
        // shift it by less than a subunit along both axes, no share of it can move anyone, whoever may stand where,
        // and the pair is done before its walks or ground are looked at.
        if (Math.Min(overlap, MaxPushPerTick) * Math.Max(Math.Abs(dx), Math.Abs(dy)) < distance)
            return;

        long shareA;
        bool movingA = Walks(i);
        bool movingB = Walks(j);
        if (movingA == movingB)
            shareA = (overlap + 1) / 2;
        else
            shareA = movingA ? 0 : overlap;
        long shareB = overlap - shareA;
        var pa = Offset(xs[i], ys[i], -dx, -dy, shareA, distance);
        var pb = Offset(xs[j], ys[j], dx, dy, shareB, distance);
        // Whether each may stand where its share puts it; the answer is kept for the move below, since neither
        // mover nor ground changes in between (a mover's own standing is all that is read of it).
        bool okA = shareA == 0 || CanOccupy(i, pa);
        bool okB = shareB == 0 || CanOccupy(j, pb);
        if (okA && okB && pa.X == xs[i] && pa.Y == ys[i] && pb.X == xs[j] && pb.Y == ys[j])
        {
            // Both shares round to nothing and both may stand where they stand: nobody moves, and nothing but their
            // walks can make this pair push at the next call while both stay where they are.
            Watch(i, j, movingA, movingB);
            return;
        }

        // Close enough to push: whether either moves depends on their walks and ground, which may differ by the
        // next call, so the next call looks at this pair again.
        Note(ref pushes, ref pushCount, xs[i], ys[i]);
        Note(ref pushes, ref pushCount, xs[j], ys[j]);
        bool keptA = shareA != 0;
        bool keptB = shareB != 0;
        if (okB && !okA)
        {
            pb = Offset(xs[j], ys[j], dx, dy, overlap, distance);
            keptB = false;
        }
        else if (okA && !okB)
        {
            pa = Offset(xs[i], ys[i], -dx, -dy, overlap, distance);
            keptA = false;
        }

        if (keptA ? okA : CanOccupy(i, pa))
            MoveTo(i, pa);
        if (keptB ? okB : CanOccupy(j, pb))
            MoveTo(j, pb);
    }

    private void Watch(int i, int j, bool movingA, bool movingB)
    {
        if (watchCount + WatchInts > watches.Length)
            Array.Resize(ref watches, watches.Length * 2);
        watches[watchCount] = i;
        watches[watchCount + 1] = j;
        watches[watchCount + 2] = WalkBits(movingA, movingB);
        watches[watchCount + 3] = xs[i];
        watches[watchCount + 4] = ys[i];
        watches[watchCount + 5] = xs[j];
        watches[watchCount + 6] = ys[j];
        watchCount += WatchInts;
    }

    private static int WalkBits(IGridMover a, IGridMover b) => WalkBits(IsWalking(a), IsWalking(b));

    private static int WalkBits(bool a, bool b) => (a ? 1 : 0) | (b ? 2 : 0);

    private static bool IsWalking(IGridMover mover) => mover.Movement.State is MoveState.WaitingForPath or MoveState.Moving;

    private bool Walks(int m)
    {
        if (walks[m] == Unknown)
            walks[m] = IsWalking(movers[m].Mover) ? Walking : Standing;

        return walks[m] == Walking;
    }

    private bool CanOccupy(int m, WorldPos p) => movement.CanOccupy(layers[m], new WorldPos(xs[m], ys[m]), p);

    // A push too small to shift a mover by a whole subunit leaves it, its copy and its cell as they are.
    private void MoveTo(int m, WorldPos p)
    {
        if (p.X == xs[m] && p.Y == ys[m])
            return;
        movers[m].Mover.Position = p;
        if (tracking)
        {
            Mark(xs[m], ys[m]);
            Mark(p.X, p.Y);
        }

        Note(ref pushes, ref pushCount, p.X, p.Y);
        xs[m] = p.X;
        ys[m] = p.Y;
        if (gridLive)
            File(m);
    }

    // The least and the greatest of the places along either axis and of the radii taken in so far.
    private struct Bounds(int least, int greatest)
    {
        public int MinX = least;
        public int MaxX = greatest;
        public int MinY = least;
        public int MaxY = greatest;
        public int MinRadius = least;
        public int MaxRadius = greatest;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Take(int x, int y, int radius)
        {
            MinX = Math.Min(MinX, x);
            MaxX = Math.Max(MaxX, x);
            MinY = Math.Min(MinY, y);
            MaxY = Math.Max(MaxY, y);
            MinRadius = Math.Min(MinRadius, radius);
            MaxRadius = Math.Max(MaxRadius, radius);
        }
    }

    // A mover as the list holds it: in a struct, so storing one needs no check of the array's element type.
    private struct Held
    {
        public IGridMover Mover;
    }

    private static WorldPos Offset(int x, int y, long ux, long uy, long amount, long distance)
    {
        long m = Math.Min(amount, MaxPushPerTick);
        return new WorldPos((int)(x + Part(ux * m, distance)), (int)(y + Part(uy * m, distance)));
    }

    // The push along one axis, rounded toward zero: none at all without dividing when it is under a subunit, as
    // it is for the units of a standing crowd that barely touch.
    private static long Part(long scaled, long distance) =>
        scaled < distance && -scaled < distance ? 0 : scaled / distance;
}
