using System.Runtime.CompilerServices;

namespace SimCore.Grid;

/// <summary>
/// Per-player visible and explored tiles. Every update lists the reveal discs anew; a tile is visible exactly when a
/// disc of the latest update covers it. Each tile counts the discs over it, and only the discs that differ from the
/// ones already counted (a source that changed tile or radius, came or went) are taken away and added, so sources
/// that stand still cost nothing, and a source that stepped one tile moves its disc by the tiles of its rims alone.
/// </summary>
public sealed class FogOfWar
{
    private const int RecordInts = 3;

    private readonly int playerCount;
    private readonly int[][] coverCount;
    private readonly bool[][] explored;

    // The reveals the cover counts hold now, per player, and whether a player's counts are to be taken afresh.
    private readonly int[][] counted;
    private readonly int[] countedCount;
    private readonly bool[] recount;
    // Per player, how many times its cover counts have changed: what it sees stays as it was while this holds.
    private readonly int[] coverChanges;

    // Reveals were listed (or an update began) since the counts were last brought up to date.
    private bool pending;
    private readonly int[][] reveals;
    private readonly int[][] previousReveals;
    private readonly int[] revealCount;
    private readonly int[] previousCount;
    // A tile became explored since the update began (whether the reveals differ from the update before is found by
    // comparing the two lists when it is asked, so that recording a reveal is only storing it).
    private readonly bool[] changed;
    private readonly int[] version;
    private readonly Dictionary<int, FogDisc> discs = new();

    // The disc asked for last: sources of one kind follow each other, and a stepping source asks for the same one twice.
    private FogDisc? lastDisc;

    /// <summary>Creates the fog of a width × height map for players 0 … playerCount − 1; nothing is seen yet.</summary>
    public FogOfWar(int width, int height, int playerCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ArgumentOutOfRangeException.ThrowIfNegative(playerCount);
        Width = width;
        Height = height;
        this.playerCount = playerCount;
        coverCount = new int[playerCount][];
        explored = new bool[playerCount][];
        counted = new int[playerCount][];
        countedCount = new int[playerCount];
        recount = new bool[playerCount];
        coverChanges = new int[playerCount];
        reveals = new int[playerCount][];
        previousReveals = new int[playerCount][];
        revealCount = new int[playerCount];
        previousCount = new int[playerCount];
        changed = new bool[playerCount];
        version = new int[playerCount];
        for (int p = 0; p < playerCount; p++)
        {
            coverCount[p] = new int[width * height];
            explored[p] = new bool[width * height];
            counted[p] = new int[16 * RecordInts];
            reveals[p] = new int[16 * RecordInts];
            previousReveals[p] = new int[16 * RecordInts];
        }
    }

    /// <summary>Map width in tiles.</summary>
    public int Width { get; }

    /// <summary>Map height in tiles.</summary>
    public int Height { get; }

    /// <summary>Starts an update: every tile stops being visible until it is revealed again.</summary>
    public void BeginUpdate()
    {
        if (pending)
            Settle();
        pending = true;
        for (int p = 0; p < playerCount; p++)
        {
            if (Differs(p))
                version[p]++;
            (reveals[p], previousReveals[p]) = (previousReveals[p], reveals[p]);
            previousCount[p] = revealCount[p];
            revealCount[p] = 0;
            changed[p] = false;
        }
    }

    /// <summary>Marks the disc of the given radius around the tile of the centre visible and explored for the player.</summary>
    public void Reveal(int player, WorldPos center, int radius)
    {
        if ((uint)player >= (uint)playerCount)
            return;
        RecordReveal(player, TileCoord.FromWorld(center), radius);
        pending = true;
    }

    /// <summary>Whether the player sees the tile in the current update.</summary>
    public bool IsVisible(int player, TileCoord t)
    {
        if (pending)
            Settle();
        return (uint)player < (uint)playerCount && OnMap(t) && coverCount[player][t.Y * Width + t.X] > 0;
    }

    /// <summary>
    /// A count that moves whenever what the player sees changes (any tile's visibility may then differ): while it
    /// stays, every <see cref="IsVisible"/> of the player answers as before. 0 for an unknown player.
    /// </summary>
    public int CoverVersion(int player)
    {
        if ((uint)player >= (uint)playerCount)
            return 0;
        if (pending)
            Settle();
        return coverChanges[player];
    }

    /// <summary>Whether the player has ever seen the tile (or it was restored as explored).</summary>
    public bool IsExplored(int player, TileCoord t)
    {
        if (pending)
            Settle();
        return (uint)player < (uint)playerCount && OnMap(t) && explored[player][t.Y * Width + t.X];
    }

    /// <summary>Whether any tile of the footprint is visible to the player.</summary>
    public bool AnyVisible(int player, TileCoord origin, int w, int d)
    {
        for (int y = origin.Y; y < origin.Y + d; y++)
        {
            for (int x = origin.X; x < origin.X + w; x++)
            {
                if (IsVisible(player, new TileCoord(x, y)))
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A number that changes whenever the player's picture may have changed: a different set of reveals than the
    /// update before, a newly explored tile or restored explored tiles. Views redraw when it differs from their copy.
    /// </summary>
    public int Version(int player)
    {
        if ((uint)player >= (uint)playerCount)
            return 0;
        if (pending)
            Settle();
        return version[player] + (Differs(player) ? 1 : 0);
    }

    /// <summary>The player's explored flags, one per tile, read in place; empty for an unknown player.</summary>
    public ReadOnlySpan<bool> Explored(int player)
    {
        if (pending)
            Settle();
        return (uint)player < (uint)playerCount ? explored[player] : ReadOnlySpan<bool>.Empty;
    }

    /// <summary>A copy of the player's explored flags, one per tile; empty for an unknown player.</summary>
    public bool[] CopyExplored(int player)
    {
        if ((uint)player >= (uint)playerCount)
            return Array.Empty<bool>();
        if (pending)
            Settle();
        return (bool[])explored[player].Clone();
    }

    /// <summary>Puts back saved explored flags for the player.</summary>
    public void RestoreExplored(int player, bool[] tiles)
    {
        if ((uint)player >= (uint)playerCount)
            throw new ArgumentOutOfRangeException(nameof(player), player, "No such player.");
        if (tiles == null || tiles.Length != Width * Height)
            throw new ArgumentException("Expected one entry per tile.", nameof(tiles));
        if (pending)
            Settle();
        Array.Copy(tiles, explored[player], tiles.Length);
        version[player]++;

        // The restored flags stand as they are until the next reveals, which explore again all they cover.
        recount[player] = true;
    }

    /// <summary>
    /// Adds every player's explored tiles, in tile order, to the state hash. What is visible now is rebuilt from the
    /// sight sources every tick, and the version only tells views when to redraw, so neither is hashed.
    /// </summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Width);
        hasher.Add(Height);
        hasher.Add(playerCount);
        if (pending)
            Settle();
        for (int p = 0; p < playerCount; p++)
        {
            foreach (bool seen in explored[p])
                hasher.Add(seen);
        }
    }

    private bool OnMap(TileCoord t) => (uint)t.X < (uint)Width && (uint)t.Y < (uint)Height;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RecordReveal(int player, TileCoord c, int radius)
    {
        int at = revealCount[player] * RecordInts;
        int[] records = reveals[player];
        if (at + RecordInts > records.Length)
            records = GrowReveals(player);
        var record = records.AsSpan(at, RecordInts);
        record[0] = c.X;
        record[1] = c.Y;
        record[2] = radius;
        revealCount[player]++;
    }

    // Doubles the room for the player's reveals, keeping those listed.
    private int[] GrowReveals(int player)
    {
        int[] records = reveals[player];
        Array.Resize(ref records, records.Length * 2);
        reveals[player] = records;
        return records;
    }

    // Whether the player's picture may differ from the update before: a tile became explored, or the reveals listed so
    // far are not the update before's (a different number, or one that differs at its place).
    private bool Differs(int player)
    {
        if (changed[player] || revealCount[player] != previousCount[player])
            return true;
        int length = revealCount[player] * RecordInts;
        return !reveals[player].AsSpan(0, length).SequenceEqual(previousReveals[player].AsSpan(0, length));
    }

    // Brings every player's cover counts to the reveals listed since the update began.
    private void Settle()
    {
        pending = false;
        for (int p = 0; p < playerCount; p++)
            Settle(p);
    }

    // The listed reveals and the counted ones are walked side by side: equal ones cost nothing; where they differ,
    // a counted reveal that the list skipped is taken away, a listed one that the counts skipped is added, and
    // otherwise the counted one is taken away and the listed one added. Any pairing leaves the same counts; this
    // one keeps the work to the reveals that changed, even where a source before them came or went.
    private void Settle(int player)
    {
        int[] now = reveals[player];
        int n = revealCount[player];
        int[] was = counted[player];
        int m = countedCount[player];
        bool touched = recount[player];
        if (touched)
        {
            recount[player] = false;
            Array.Clear(coverCount[player]);
            m = 0;
        }

        int i = 0;
        int j = 0;
        while (i < n && j < m)
        {
            // Most sources stand on the tile they stood on: the equal records up to the next difference are skipped
            // in one comparison of the two lists.
            int equal = now.AsSpan(i * RecordInts, (n - i) * RecordInts)
                .CommonPrefixLength(was.AsSpan(j * RecordInts, (m - j) * RecordInts)) / RecordInts;
            i += equal;
            j += equal;
            if (i == n || j == m)
                break;
            touched = true;
            if (j + 1 < m && Same(now, i, was, j + 1))
            {
                Cover(player, was, j++, -1);
            }
            else if (i + 1 < n && Same(now, i + 1, was, j))
            {
                Cover(player, now, i++, 1);
            }
            else
            {
                Move(player, was, j++, now, i++);
            }
        }

        if (i < n || j < m)
            touched = true;
        while (j < m)
            Cover(player, was, j++, -1);
        while (i < n)
            Cover(player, now, i++, 1);
        if (touched)
            coverChanges[player]++;

        if (was.Length < n * RecordInts)
        {
            was = new int[now.Length];
            counted[player] = was;
        }

        Array.Copy(now, was, n * RecordInts);
        countedCount[player] = n;
    }

    private static bool Same(int[] a, int i, int[] b, int j)
    {
        int x = i * RecordInts;
        int y = j * RecordInts;
        return a[x] == b[y] && a[x + 1] == b[y + 1] && a[x + 2] == b[y + 2];
    }

    // Adds the disc of one reveal record to the player's cover counts (exploring its tiles) or takes it away.
    private void Cover(int player, int[] records, int record, int delta)
    {
        int at = record * RecordInts;
        int cx = records[at];
        int cy = records[at + 1];
        FogDisc disc = Disc(records[at + 2]);
        int reach = disc.Reach;
        int y0 = Math.Max(0, cy - reach);
        int y1 = Math.Min(Height - 1, cy + reach);
        for (int y = y0; y <= y1; y++)
        {
            int half = disc.HalfAt(y - cy);
            Count(player, y, Math.Max(0, cx - half), Math.Min(Width - 1, cx + half), delta);
        }
    }

    // Takes one reveal record's disc away and adds another's, touching only the tiles that lie in one disc and not
    // the other: a source that stepped a tile with the same sight changes the rims its disc keeps lists of, any
    // other change is walked row by row. The tiles both cover keep their count, and were explored when the old disc
    // was counted, so the counts and explored flags end as taking the whole old disc away and adding the whole new
    // one would leave them.
    private void Move(int player, int[] oldRecords, int oldRecord, int[] newRecords, int newRecord)
    {
        int oldAt = oldRecord * RecordInts;
        int newAt = newRecord * RecordInts;
        int ox = oldRecords[oldAt];
        int oy = oldRecords[oldAt + 1];
        int nx = newRecords[newAt];
        int ny = newRecords[newAt + 1];
        FogDisc oldDisc = Disc(oldRecords[oldAt + 2]);
        FogDisc newDisc = oldRecords[oldAt + 2] == newRecords[newAt + 2] ? oldDisc : Disc(newRecords[newAt + 2]);
        int sx = nx - ox;
        int sy = ny - oy;
        if (oldDisc == newDisc && oldDisc.Steps && (uint)(sx + 1) <= 2 && (uint)(sy + 1) <= 2)
            Step(player, ox, oy, sx, sy, oldDisc);
        else
            MoveByRows(player, ox, oy, oldDisc, nx, ny, newDisc);
    }

    // Moves a disc row by row: in each row only the ends where the old and the new run differ change.
    private void MoveByRows(int player, int ox, int oy, FogDisc oldDisc, int nx, int ny, FogDisc newDisc)
    {
        int oldReach = oldDisc.Reach;
        int newReach = newDisc.Reach;
        int y0 = Math.Max(0, Math.Min(oy - oldReach, ny - newReach));
        int y1 = Math.Min(Height - 1, Math.Max(oy + oldReach, ny + newReach));
        int last = Width - 1;
        for (int y = y0; y <= y1; y++)
        {
            // Each disc's run of tiles in this row, clipped to the map; empty where from > to.
            int a0 = 0, a1 = -1, b0 = 0, b1 = -1;
            if (Math.Abs(y - oy) <= oldReach)
            {
                int half = oldDisc.HalfAt(y - oy);
                a0 = Math.Max(0, ox - half);
                a1 = Math.Min(last, ox + half);
            }

            if (Math.Abs(y - ny) <= newReach)
            {
                int half = newDisc.HalfAt(y - ny);
                b0 = Math.Max(0, nx - half);
                b1 = Math.Min(last, nx + half);
            }

            if (a0 > a1 || b0 > b1 || a1 < b0 || b1 < a0)
            {
                // The runs do not overlap: the old one goes and the new one comes whole.
                Count(player, y, a0, a1, -1);
                Count(player, y, b0, b1, 1);
                continue;
            }

            // Overlapping runs: only their ends differ.
            Count(player, y, a0, Math.Min(a1, b0 - 1), -1);
            Count(player, y, Math.Max(a0, b1 + 1), a1, -1);
            Count(player, y, b0, Math.Min(b1, a0 - 1), 1);
            Count(player, y, Math.Max(b0, a1 + 1), b1, 1);
        }
    }

    // Adds delta to the cover counts of the tiles from x0 to x1 of row y (none when x0 > x1), exploring them when it
    // adds.
    private void Count(int player, int y, int x0, int x1, int delta)
    {
        if (x0 > x1)
            return;
        int row = y * Width;
        var counts = coverCount[player].AsSpan(row + x0, x1 - x0 + 1);
        if (delta < 0)
        {
            for (int k = 0; k < counts.Length; k++)
                counts[k]--;
            return;
        }

        var seen = explored[player].AsSpan(row + x0, x1 - x0 + 1);
        for (int k = 0; k < counts.Length; k++)
        {
            counts[k]++;
            if (!seen[k])
            {
                seen[k] = true;
                changed[player] = true;
            }
        }
    }

    // Whether the disc of the reach around the tile lies wholly on the map.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Within(int x, int y, int reach) =>
        x - reach >= 0 && x + reach < Width && y - reach >= 0 && y + reach < Height;

    // Moves a disc whose source stepped one tile by the tiles that leave it and those that join it, leaving out those
    // beyond the map's edges: the counts and explored flags end as the row walk leaves them.
    private void Step(int player, int x, int y, int sx, int sy, FogDisc disc)
    {
        int step = FogDisc.StepIndex(sx, sy);
        FogDisc.Rim leaving = disc.Leaving(step);
        FogDisc.Rim joining = disc.Joining(step);
        int[] counts = coverCount[player];
        bool[] seen = explored[player];
        bool explores = false;
        if (Within(x, y, disc.Reach) && Within(x + sx, y + sy, disc.Reach))
        {
            // The whole march away from the edges: no tile to leave out.
            explores = StepWithin(counts, seen, y * Width + x, leaving.Offsets, joining.Offsets);
        }
        else
        {
            int width = Width;
            int height = Height;
            ReadOnlySpan<int> xs = leaving.X;
            ReadOnlySpan<int> ys = leaving.Y;
            for (int k = 0; k < xs.Length; k++)
            {
                int tx = x + xs[k];
                int ty = y + ys[k];
                if ((uint)tx < (uint)width && (uint)ty < (uint)height)
                    counts[ty * width + tx]--;
            }

            xs = joining.X;
            ys = joining.Y;
            for (int k = 0; k < xs.Length; k++)
            {
                int tx = x + xs[k];
                int ty = y + ys[k];
                if ((uint)tx >= (uint)width || (uint)ty >= (uint)height)
                    continue;
                int tile = ty * width + tx;
                counts[tile]++;
                if (!seen[tile])
                {
                    seen[tile] = true;
                    explores = true;
                }
            }
        }

        if (explores)
            changed[player] = true;
    }

    // Moves a disc that lies on the map before and after the step whose source stood on the tile at the index: the
    // leaving tiles lose a count, the joining ones gain one and are explored. True when that explored a tile.
    private static bool StepWithin(int[] counts, bool[] seen, int from, int[] leaving, int[] joining)
    {
        foreach (int offset in leaving)
            counts[from + offset]--;
        bool explores = false;
        foreach (int offset in joining)
        {
            int tile = from + offset;
            counts[tile]++;
            if (!seen[tile])
            {
                seen[tile] = true;
                explores = true;
            }
        }

        return explores;
    }

    // The disc of a sight radius, made at its first use: the tiles whose centres lie within the radius of the source
    // tile's centre. A radius under a tile covers the source tile alone.
    private FogDisc Disc(int radius)
    {
        if (lastDisc != null && lastDisc.Radius == radius)
            return lastDisc;
        if (!discs.TryGetValue(radius, out FogDisc? disc))
        {
            disc = new FogDisc(radius, Width, Height);
            discs[radius] = disc;
        }

        lastDisc = disc;
        return disc;
    }
}
