/*
 * Checks how OccupancyGrid records which entity holds each tile. Fill writes an entity number over
 * a rectangle and Clear wipes only tiles holding the number it is given, while BlockerAt and
 * IsFree read the outcome. Both writers also advance Version and leave a footprint in Changes,
 * which VisitSince replays; the hash looks at the tiles alone. Each test builds its own grids, so
 * none depends on another.
 */
namespace SimCore.Grid.Tests;

public class OccupancyGridTests
{
    [Fact]
    public void ListsTheFootprintsChangedSinceAVersionOldestFirstWhileTheyAreKept()
    {
        var grid = new OccupancyGrid(80, 4);
        grid.Fill(new TileCoord(0, 0), 2, 3, 1);
        // Taken after the first fill, so that footprint must be missing from the list below.
        int since = grid.Version;
        grid.Fill(new TileCoord(5, 1), 3, 2, 2);
        // Tile (0, 0) holds 1, not 9, so nothing is wiped, yet the footprint is still listed.
        grid.Clear(new TileCoord(0, 0), 1, 1, 9);
        var seen = new FootprintList();
        Assert.True(grid.Changes.VisitSince(since, ref seen));
        Assert.Equal("(5, 1) 3x2; (0, 0) 1x1", string.Join("; ", seen.Seen!));
        seen = new FootprintList();
        Assert.True(grid.Changes.VisitSince(grid.Version, ref seen));
        Assert.Null(seen.Seen);

        // Only the last 64 changes are kept: asked for more, it lists none and says so.
        for (int i = 0; i < 63; i++)
            grid.Fill(new TileCoord(i, 3), 1, 1, 3);
        // The version is now 3 + 63 = 66, so going back to version 1 asks for 65 changes, one too
        // many; going back to 2 asks for exactly 64.
        Assert.False(grid.Changes.VisitSince(since, ref seen));
        Assert.Null(seen.Seen);
        Assert.True(grid.Changes.VisitSince(since + 1, ref seen));
        Assert.Equal(64, seen.Seen!.Count);
        Assert.Equal("(62, 3) 1x1", seen.Seen[^1]);
    }

    /// <summary>
    /// Handed over by ref, so what Visit stores stays in the caller's variable. The list is made on
    /// the first visit, hence a null Seen proves that nothing was visited.
    /// </summary>
    private struct FootprintList : IFootprintVisitor
    {
        public List<string>? Seen;

        public void Visit(TileCoord origin, int width, int depth) =>
            (Seen ??= new List<string>()).Add($"({origin.X}, {origin.Y}) {width}x{depth}");
    }

    [Fact]
    public void FillAndClearRoundTripAFootprint()
    {
        var grid = new OccupancyGrid(8, 6);
        Assert.True(grid.IsFree(new TileCoord(0, 0), 8, 6));

        grid.Fill(new TileCoord(2, 1), 3, 2, 7);
        // The fill covers x 2 to 4 and y 1 to 2, so (4, 2) is its last corner and (5, 2) lies just
        // outside.
        Assert.Equal(7, grid.BlockerAt(new TileCoord(4, 2)));
        Assert.Equal(0, grid.BlockerAt(new TileCoord(5, 2)));
        Assert.False(grid.IsFree(new TileCoord(4, 2), 2, 2));
        Assert.True(grid.IsFree(new TileCoord(5, 1), 3, 2));

        grid.Clear(new TileCoord(2, 1), 3, 2, 7);
        Assert.True(grid.IsFree(new TileCoord(0, 0), 8, 6));
    }

    [Fact]
    public void FillOverwritesAndClearLeavesOtherEntitiesTiles()
    {
        var grid = new OccupancyGrid(4, 4);
        grid.Fill(new TileCoord(0, 0), 2, 2, 1);
        grid.Fill(new TileCoord(1, 1), 2, 2, 2);
        Assert.Equal(2, grid.BlockerAt(new TileCoord(1, 1)));

        // Entity 2 has overwritten (1, 1), so clearing entity 1's whole footprint must leave that
        // tile alone.
        grid.Clear(new TileCoord(0, 0), 2, 2, 1);
        Assert.Equal(0, grid.BlockerAt(new TileCoord(0, 0)));
        Assert.Equal(2, grid.BlockerAt(new TileCoord(1, 1)));

        grid.Clear(new TileCoord(1, 1), 2, 2, 9);
        Assert.Equal(2, grid.BlockerAt(new TileCoord(2, 2)));
    }

    [Fact]
    public void EveryFillAndClearChangesTheVersion()
    {
        var grid = new OccupancyGrid(4, 4);
        Assert.Equal(0, grid.Version);
        grid.Fill(new TileCoord(0, 0), 1, 1, 3);
        // Repeating a fill alters no tile but still counts, as does the clear of an empty tile
        // after it.
        grid.Fill(new TileCoord(0, 0), 1, 1, 3);
        grid.Clear(new TileCoord(3, 3), 1, 1, 3);
        Assert.Equal(3, grid.Version);
    }

    [Theory]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(3, 0, 2, 1)]
    [InlineData(0, 3, 1, 2)]
    public void FootprintsOffTheGridAreRefused(int x, int y, int w, int d)
    {
        var grid = new OccupancyGrid(4, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Fill(new TileCoord(x, y), w, d, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.IsFree(new TileCoord(x, y), w, d));
        // A refused fill must throw before it counts as a change.
        Assert.Equal(0, grid.Version);
    }

    [Fact]
    public void BlockerAtOffTheGridIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new OccupancyGrid(4, 4).BlockerAt(new TileCoord(4, 0)));

    [Fact]
    public void TheHashFollowsTheTilesNotTheVersion()
    {
        var a = new OccupancyGrid(4, 4);
        var b = new OccupancyGrid(4, 4);
        a.Fill(new TileCoord(1, 1), 2, 1, 5);
        // Takes b through two extra changes, so the versions differ while the tiles end up equal.
        b.Fill(new TileCoord(0, 0), 4, 4, 9);
        b.Clear(new TileCoord(0, 0), 4, 4, 9);
        b.Fill(new TileCoord(1, 1), 2, 1, 5);
        Assert.Equal(Hash(a), Hash(b));

        b.Fill(new TileCoord(3, 3), 1, 1, 6);
        Assert.NotEqual(Hash(a), Hash(b));
    }

    private static uint Hash(OccupancyGrid grid)
    {
        var hasher = new StateHasher();
        grid.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
