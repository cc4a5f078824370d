/*
 * Tests the fog of war: which tiles a player sees in the current update, which it has ever
 * explored, and when its version number moves. BeginUpdate drops what was visible, then one Reveal
 * per source builds it up again, while explored flags outlive updates and can be copied out and
 * restored. Small cases pin disc shapes, map edges, versions, bad input, allocation and hashing.
 * Two long random tests drive the fog next to plain arrays that MarkDisc and RestoreAtRandom keep
 * and AssertFog compares tile by tile, so those helpers are the yardstick and must stay simple.
 * Positions count 256 units to a tile.
 */
namespace SimCore.Grid.Tests;

public class FogOfWarTests
{
    /// <summary>
    /// Collects tiles row by row, x running fastest, so a test that compares the whole list has to
    /// write its expected tiles in that order.
    /// </summary>
    private static List<TileCoord> Visible(FogOfWar fog, int player)
    {
        var tiles = new List<TileCoord>();
        for (int y = 0; y < fog.Height; y++)
        {
            for (int x = 0; x < fog.Width; x++)
            {
                if (fog.IsVisible(player, new TileCoord(x, y)))
                    tiles.Add(new TileCoord(x, y));
            }
        }

        return tiles;
    }

    [Fact]
    public void NothingIsSeenBeforeTheFirstUpdate()
    {
        var fog = new FogOfWar(10, 10, 2);
        Assert.Empty(Visible(fog, 0));
        Assert.False(fog.IsExplored(0, new TileCoord(5, 5)));
        Assert.Equal(0, fog.Version(0));
    }

    /// <summary>
    /// Radius 256 just reaches the four side neighbours, giving 5 tiles. A diagonal neighbour lies
    /// at a squared distance of 2 * 65536 = 131072: 362 squared is 131044 and misses it, 363
    /// squared is 131769 and takes it in, giving 9. Radius 512 adds the four tiles two steps away,
    /// giving 13.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(255, 1)]
    [InlineData(256, 5)]
    [InlineData(362, 5)]
    [InlineData(363, 9)]
    [InlineData(512, 13)]
    public void ASightDiscCoversTheTilesWhoseCentresAreInRange(int radius, int tiles)
    {
        var fog = new FogOfWar(11, 11, 1);
        fog.BeginUpdate();
        // Where the source stands inside its tile does not matter.
        fog.Reveal(0, new WorldPos(5 * 256 + 3, 5 * 256 + 250), radius);
        var visible = Visible(fog, 0);
        Assert.Equal(tiles, visible.Count);
        // 65536 is 256 squared, so both sides are squared world distances. They are measured from
        // the centre of tile (5, 5), not from the source's own position inside it.
        Assert.All(visible, t => Assert.True((long)(t.X - 5) * (t.X - 5) * 65536 + (long)(t.Y - 5) * (t.Y - 5) * 65536 <= (long)radius * radius));
    }

    [Fact]
    public void ADiscOverTheEdgeRevealsOnlyItsOnMapPart()
    {
        var fog = new FogOfWar(4, 4, 1);
        fog.BeginUpdate();
        fog.Reveal(0, new TileCoord(0, 0).Center, 256);
        // The full disc has five tiles, and the two at x = -1 and y = -1 fall off the map.
        Assert.Equal(new[] { new TileCoord(0, 0), new TileCoord(1, 0), new TileCoord(0, 1) }, Visible(fog, 0));
    }

    [Fact]
    public void ExploredTilesStayAfterTheSourceLeaves()
    {
        var fog = new FogOfWar(12, 12, 2);
        fog.BeginUpdate();
        fog.Reveal(1, new TileCoord(2, 2).Center, 256);
        fog.BeginUpdate();
        fog.Reveal(1, new TileCoord(9, 9).Center, 256);

        Assert.False(fog.IsVisible(1, new TileCoord(2, 2)));
        Assert.True(fog.IsExplored(1, new TileCoord(2, 2)));
        Assert.True(fog.IsVisible(1, new TileCoord(9, 9)));
        Assert.False(fog.IsExplored(0, new TileCoord(9, 9)));
        // The 3 by 3 area from (7, 7) includes (9, 9), which is visible. The area from (0, 0)
        // includes (2, 2), which is only explored by now and does not count.
        Assert.True(fog.AnyVisible(1, new TileCoord(7, 7), 3, 3));
        Assert.False(fog.AnyVisible(1, new TileCoord(0, 0), 3, 3));
    }

    [Theory]
    [InlineData("same", 0)]
    [InlineData("within its tile", 0)]
    [InlineData("added", 1)]
    [InlineData("removed", 1)]
    [InlineData("moved a tile", 1)]
    [InlineData("radius", 1)]
    [InlineData("reordered", 1)]
    public void VersionChangesWhenTheRevealsDiffer(string change, int expected)
    {
        var fog = new FogOfWar(20, 20, 1);
        var a = new TileCoord(5, 5).Center;
        var b = new TileCoord(12, 12).Center;
        // Plays one whole update with the given sources, in the order given.
        void Update(params (WorldPos At, int Radius)[] sources)
        {
            fog.BeginUpdate();
            foreach (var s in sources)
                fog.Reveal(0, s.At, s.Radius);
        }

        // The first update explores the tiles and the second repeats it, so the version has
        // settled when it is read. Any later step is then due to the one change under test.
        Update((a, 512), (b, 512));
        Update((a, 512), (b, 512));
        int before = fog.Version(0);
        switch (change)
        {
            case "same": Update((a, 512), (b, 512)); break;
            // A centre sits 128 units into its tile, so 100 units either way gives 228 and 28,
            // both still inside the same tile.
            case "within its tile": Update((new WorldPos(a.X + 100, a.Y - 100), 512), (b, 512)); break;
            // The extra disc lies wholly inside the one already at b, so no tile is newly seen or
            // explored. The version moves because the list of reveals differs.
            case "added": Update((a, 512), (b, 512), (b, 256)); break;
            case "removed": Update((a, 512)); break;
            case "moved a tile": Update((new WorldPos(a.X + 256, a.Y), 512), (b, 512)); break;
            // 600 squared is 360000, enough for tiles two across and one down at 327680, so this
            // case explores new tiles as well. The version still moves by one only.
            case "radius": Update((a, 512), (b, 600)); break;
            // The covered tiles are the same, but reveals are compared in sequence, so a new order
            // counts as a difference.
            case "reordered": Update((b, 512), (a, 512)); break;
        }

        Assert.Equal(before + expected, fog.Version(0));
    }

    [Fact]
    public void ANewlyExploredTileChangesTheVersionEvenWithTheSameReveals()
    {
        var fog = new FogOfWar(20, 20, 1);
        for (int i = 0; i < 2; i++)
        {
            fog.BeginUpdate();
            fog.Reveal(0, new TileCoord(5, 5).Center, 256);
        }

        int settled = fog.Version(0);
        // Wipes the flags of all 20 * 20 tiles, which by itself moves the version once.
        fog.RestoreExplored(0, new bool[400]);
        Assert.Equal(settled + 1, fog.Version(0));

        // The reveals match the last update's, yet their tiles are unexplored again after the
        // wipe, so exploring them moves the version. The update after this one explores nothing
        // new and leaves it alone.
        fog.BeginUpdate();
        fog.Reveal(0, new TileCoord(5, 5).Center, 256);
        Assert.Equal(settled + 2, fog.Version(0));
        fog.BeginUpdate();
        fog.Reveal(0, new TileCoord(5, 5).Center, 256);
        Assert.Equal(settled + 2, fog.Version(0));
    }

    [Fact]
    public void ExploredTilesRoundTripThroughCopyAndRestore()
    {
        var fog = new FogOfWar(10, 8, 2);
        fog.BeginUpdate();
        fog.Reveal(0, new TileCoord(3, 3).Center, 600);
        bool[] saved = fog.CopyExplored(0);
        Assert.Equal(80, saved.Length);

        var restored = new FogOfWar(10, 8, 2);
        int version = restored.Version(0);
        restored.RestoreExplored(0, saved);
        Assert.Equal(version + 1, restored.Version(0));
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 10; x++)
                Assert.Equal(fog.IsExplored(0, new TileCoord(x, y)), restored.IsExplored(0, new TileCoord(x, y)));
        }

        // Changing the returned array must not reach into the fog, so CopyExplored has to hand out
        // a copy.
        saved[0] = !saved[0];
        Assert.NotEqual(saved[0], fog.IsExplored(0, new TileCoord(0, 0)));
    }

    // Sources that wander, come and go, change their sight (now and then wider than the map) and sometimes stand off
    // the map, with restored explored flags and looks in the middle of an update, against the plain rule: visible is
    // what this update's discs cover so far, explored is what was restored plus everything any disc has covered since.
    [Theory]
    [InlineData(11UL)]
    [InlineData(12UL)]
    [InlineData(13UL)]
    public void SeesWhatThisUpdatesDiscsCoverHoweverTheSourcesChange(ulong seed)
    {
        const int w = 24;
        const int h = 20;
        var random = new DeterministicRandom(seed);
        var fog = new FogOfWar(w, h, 2);
        // Indexed by player and then by y * w + x, the same layout that the explored flags are
        // restored in.
        var visible = new bool[2][] { new bool[w * h], new bool[w * h] };
        var explored = new bool[2][] { new bool[w * h], new bool[w * h] };
        var sources = new List<(int Player, WorldPos At, int Radius)>();
        for (int update = 0; update < 120; update++)
        {
            // Sources step now and then, a few come and go, and one of them may change its sight.
            for (int s = 0; s < sources.Count; s++)
            {
                // This takes a copy of the tuple, so the changed values have to be written back
                // into the list at the end of the loop.
                var (player, at, radius) = sources[s];
                // A step of up to 300 units on each axis often crosses into the next tile and
                // sometimes stays inside the same one, so both cases come up.
                if (random.Chance(30))
                    at = new WorldPos(at.X + random.NextInt(-300, 301), at.Y + random.NextInt(-300, 301));
                if (random.Chance(5))
                    radius = random.NextInt(0, random.Chance(10) ? 8000 : 1200);
                sources[s] = (player, at, radius);
            }

            if (sources.Count > 0 && random.Chance(40))
                sources.RemoveAt(random.NextInt(sources.Count));
            if (sources.Count < 12 && random.Chance(50))
            {
                // Sources may start up to 600 units, a little over two tiles, outside the map,
                // where part of their disc can still reach onto it.
                var at = new WorldPos(random.NextInt(-600, w * 256 + 600), random.NextInt(-600, h * 256 + 600));
                // Inserting anywhere, the end included, shifts the later sources, so a source does
                // not keep its place in the sequence of reveals from one update to the next.
                sources.Insert(random.NextInt(sources.Count + 1), (random.NextInt(2), at, random.NextInt(0, 1200)));
            }

            if (random.Chance(8))
                RestoreAtRandom(fog, random, explored, 20);

            fog.BeginUpdate();
            Array.Clear(visible[0]);
            Array.Clear(visible[1]);
            for (int s = 0; s < sources.Count; s++)
            {
                var (player, at, radius) = sources[s];
                fog.Reveal(player, at, radius);
                MarkDisc(fog, visible[player], explored[player], TileCoord.FromWorld(at), radius);
                // A look in the middle of an update must show the discs given so far, and must not
                // spoil those still to come.
                if (random.Chance(3))
                    AssertFog(fog, visible, explored, $"update {update}, after source {s}");
            }

            AssertFog(fog, visible, explored, $"update {update}");
        }
    }

    // An army on the march: most sources step one tile (straight or aslant) every update, a few stand, jump, change
    // their sight (some wider than the map), come and go, and walk over the map's edges, with explored flags restored
    // now and then. Against the plain rule: visible is what this update's discs cover, explored is what was restored
    // plus what any disc has covered since, and the version moves once for each restore and for each update whose
    // reveals differ from the update before's or that explored a tile.
    [Theory]
    [InlineData(21UL)]
    [InlineData(22UL)]
    [InlineData(23UL)]
    public void MarchingSourcesSeeAndMoveTheVersionAsThePlainRuleHas(ulong seed)
    {
        const int w = 40;
        const int h = 28;
        // New sources draw from the first eight radii only. The two widest, 3600 and 8000, come up
        // when a source changes its sight.
        int[] radii = { 0, 200, 256, 700, 1024, 1500, 2048, 3000, 3600, 8000 };
        var random = new DeterministicRandom(seed);
        var fog = new FogOfWar(w, h, 2);
        var visible = new bool[2][] { new bool[w * h], new bool[w * h] };
        var explored = new bool[2][] { new bool[w * h], new bool[w * h] };
        // The model of the version: listed holds this update's reveals, before holds the last
        // update's, explores tells whether this update explored a tile, and version counts the
        // changes settled so far.
        var listed = new List<(int X, int Y, int Radius)>[] { new(), new() };
        var before = new List<(int X, int Y, int Radius)>[] { new(), new() };
        var explores = new bool[2];
        var version = new int[2];
        var sources = new List<(int Player, int X, int Y, int Radius)>();
        // Reads the arrays anew at each call, so the answer changes as reveals are added and when
        // the two lists are swapped.
        bool Differs(int p) => explores[p] || !listed[p].SequenceEqual(before[p]);
        var lastCover = new[] { fog.CoverVersion(0), fog.CoverVersion(1) };
        var lastVisible = new bool[2][] { new bool[w * h], new bool[w * h] };
        for (int update = 0; update < 150; update++)
        {
            for (int s = 0; s < sources.Count; s++)
            {
                var (player, x, y, radius) = sources[s];
                int move = random.NextInt(100);
                // Out of 100 draws, 80 move by at most one tile on each axis, 5 jump by up to
                // three and 15 stand still.
                if (move < 80)
                {
                    x += random.NextInt(-1, 2);
                    y += random.NextInt(-1, 2);
                }
                else if (move < 85)
                {
                    x += random.NextInt(-3, 4);
                    y += random.NextInt(-3, 4);
                }

                if (random.Chance(4))
                    radius = radii[random.NextInt(radii.Length)];
                sources[s] = (player, x, y, radius);
            }

            if (sources.Count > 0 && random.Chance(30))
                sources.RemoveAt(random.NextInt(sources.Count));
            if (sources.Count < 30 && random.Chance(60))
            {
                var source = (random.NextInt(2), random.NextInt(-4, w + 4), random.NextInt(-4, h + 4), radii[random.NextInt(8)]);
                sources.Insert(random.NextInt(sources.Count + 1), source);
            }

            // The restored flags stand as they are until the next update's discs explore again.
            if (random.Chance(6))
                version[RestoreAtRandom(fog, random, explored, 30)]++;

            fog.BeginUpdate();
            for (int p = 0; p < 2; p++)
            {
                // Settles the update that has just ended, so it has to run before its list and its
                // explores flag are reset below.
                if (Differs(p))
                    version[p]++;
                (before[p], listed[p]) = (listed[p], before[p]);
                // After the swap this is the list from two updates ago, emptied for reuse.
                // Clearing it before the swap would lose the reveals that the next comparison
                // needs.
                listed[p].Clear();
                explores[p] = false;
                Array.Clear(visible[p]);
            }

            foreach (var (player, x, y, radius) in sources)
            {
                // The place inside the tile is drawn anew every time, so a source that stands
                // still also shows that only its tile matters.
                var at = new WorldPos(x * 256 + random.NextInt(256), y * 256 + random.NextInt(256));
                fog.Reveal(player, at, radius);
                var c = TileCoord.FromWorld(at);
                // Records the tile instead of the world position, so moves within a tile compare
                // as equal.
                listed[player].Add((c.X, c.Y, radius));
                // The |= operator evaluates its right side every time. With a short-circuiting ||
                // the later discs would go unmarked once one had explored a tile.
                explores[player] |= MarkDisc(fog, visible[player], explored[player], c, radius);
            }

            AssertFog(fog, visible, explored, $"update {update}");
            for (int p = 0; p < 2; p++)
            {
                // The fog already reports the change of the running update, while the model
                // settles it only at the next BeginUpdate, so the pending step is added here.
                Assert.True(version[p] + (Differs(p) ? 1 : 0) == fog.Version(p), $"update {update}: player {p}'s version");
                // What a player sees may only differ from the update before where its cover version moved.
                int cover = fog.CoverVersion(p);
                // Checked in one direction only: the cover version may move although the player
                // sees the same tiles, but it must not stay while they change.
                if (cover == lastCover[p])
                    Assert.True(visible[p].AsSpan().SequenceEqual(lastVisible[p]), $"update {update}: player {p} sees anew under the same cover version");
                lastCover[p] = cover;
                // Copies the flags, because the array itself is cleared and filled again in the
                // next update.
                visible[p].CopyTo(lastVisible[p], 0);
            }
        }
    }

    // The plain rule for one reveal: every tile of the map whose centre lies within the radius of the source tile's
    // centre is visible and explored. True when that explored a tile.
    private static bool MarkDisc(FogOfWar fog, bool[] visible, bool[] explored, TileCoord c, int radius)
    {
        bool explores = false;
        for (int y = 0; y < fog.Height; y++)
        {
            for (int x = 0; x < fog.Width; x++)
            {
                // The centre may lie off the map. Distances are still taken from it, so such a
                // source lights the map tiles within its reach, and a radius of 0 marks just its
                // own tile.
                long dx = (x - c.X) * 256L;
                long dy = (y - c.Y) * 256L;
                if (dx * dx + dy * dy > (long)radius * radius)
                    continue;
                int tile = y * fog.Width + x;
                visible[tile] = true;
                // Has to look at the flag before the next line sets it, or no tile would ever
                // count as newly explored.
                explores |= !explored[tile];
                explored[tile] = true;
            }
        }

        return explores;
    }

    // Restores explored flags, each set at the percent, for a random one of two players, in the fog and in the plain
    // copy; the player.
    private static int RestoreAtRandom(FogOfWar fog, DeterministicRandom random, bool[][] explored, int percent)
    {
        int player = random.NextInt(2);
        var flags = new bool[fog.Width * fog.Height];
        for (int i = 0; i < flags.Length; i++)
            flags[i] = random.Chance(percent);
        fog.RestoreExplored(player, flags);
        // The flags replace the old ones and are not merged with them, so tiles explored earlier
        // can become unexplored.
        Array.Copy(flags, explored[player], flags.Length);
        return player;
    }

    /// <summary>
    /// Checks both players on every tile, so a reveal that leaks to the other player shows up as
    /// well. The text in where names the step at which the random run went wrong.
    /// </summary>
    private static void AssertFog(FogOfWar fog, bool[][] visible, bool[][] explored, string where)
    {
        for (int p = 0; p < 2; p++)
        {
            for (int y = 0; y < fog.Height; y++)
            {
                for (int x = 0; x < fog.Width; x++)
                {
                    var t = new TileCoord(x, y);
                    Assert.True(visible[p][y * fog.Width + x] == fog.IsVisible(p, t), $"{where}: player {p} sees {t}: {fog.IsVisible(p, t)}");
                    Assert.True(explored[p][y * fog.Width + x] == fog.IsExplored(p, t), $"{where}: player {p} explored {t}: {fog.IsExplored(p, t)}");
                }
            }
        }
    }

    [Fact]
    public void RestoreRefusesBadInputAndChangesNothing()
    {
        var fog = new FogOfWar(4, 4, 2);
        // One entry short for a map of 16 tiles, and all true, so a partial copy would show up as
        // an explored tile below.
        var wrong = new bool[15];
        Array.Fill(wrong, true);
        var error = Assert.Throws<ArgumentException>(() => fog.RestoreExplored(0, wrong));
        Assert.Equal("tiles", error.ParamName);
        Assert.StartsWith("Expected one entry per tile.", error.Message);
        // Assert.Throws accepts the exact type only, so null must raise a plain ArgumentException
        // and not the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => fog.RestoreExplored(0, null!));
        // The array has the right length here, so only the player can be refused.
        Assert.Equal("player", Assert.Throws<ArgumentOutOfRangeException>(() => fog.RestoreExplored(2, new bool[16])).ParamName);
        Assert.False(fog.IsExplored(0, new TileCoord(0, 0)));
        Assert.Equal(0, fog.Version(0));
    }

    /// <summary>
    /// The two values lie just outside the valid players 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void UnknownPlayersSeeNothingAndAreIgnored(int player)
    {
        var fog = new FogOfWar(4, 4, 2);
        fog.BeginUpdate();
        fog.Reveal(player, new TileCoord(1, 1).Center, 512);
        Assert.False(fog.IsVisible(player, new TileCoord(1, 1)));
        Assert.False(fog.IsExplored(player, new TileCoord(1, 1)));
        Assert.Equal(0, fog.Version(player));
        Assert.Empty(fog.CopyExplored(player));
        // The ignored reveal must not land on a real player either, and a tile off the map reads
        // as not visible instead of throwing.
        Assert.Empty(Visible(fog, 0));
        Assert.False(fog.IsVisible(0, new TileCoord(-1, 0)));
    }

    [Fact]
    public void AnUpdateAllocatesNothingOnceItsDiscsAreKnown()
    {
        var fog = new FogOfWar(64, 64, 2);
        // Warm-up: three updates with 40 sources and the radii 0, 256, 512, 768 and 1024, so
        // storage that grows on first use is in place before measuring.
        for (int i = 0; i < 3; i++)
        {
            fog.BeginUpdate();
            for (int s = 0; s < 40; s++)
                fog.Reveal(s % 2, new TileCoord(s, s).Center, 256 * (s % 5));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        fog.BeginUpdate();
        // Each source moves one tile, which makes this a real change of cover, but the radii are
        // the ones from the warm-up. A new radius here could allocate and fail the test.
        for (int s = 0; s < 40; s++)
            fog.Reveal(s % 2, new TileCoord(s + 1, s).Center, 256 * (s % 5));
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void TheHashFollowsTheExploredTiles()
    {
        var fog = new FogOfWar(8, 8, 2);
        fog.BeginUpdate();
        fog.Reveal(1, new TileCoord(3, 3).Center, 300);
        var restored = new FogOfWar(8, 8, 2);
        // Only the explored flags are carried over, and the restored fog has no visible tiles. The
        // hashes still agree, so what is visible at the moment stays out of the hash.
        restored.RestoreExplored(1, fog.CopyExplored(1));
        Assert.Equal(Hash(fog), Hash(restored));

        restored.BeginUpdate();
        // A radius of 0 explores a single tile, for the other player, and that must be enough to
        // change the hash.
        restored.Reveal(0, new TileCoord(0, 0).Center, 0);
        Assert.NotEqual(Hash(fog), Hash(restored));
    }

    private static uint Hash(FogOfWar fog)
    {
        // Each call starts a fresh hasher, so two results can be compared. It is passed by ref so
        // that what the fog adds is there when Hash is read.
        var hasher = new StateHasher();
        fog.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
