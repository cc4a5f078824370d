/*
 * Checks SceneryScatter, which gives out tiles so that no two touch, even diagonally, and none
 * fails the caller's tile test. TryPlace asks for one tile, Reserve and ReserveSquare block tiles
 * outright, and PlaceRandom draws candidates from a DeterministicRandom. Several tests compare the
 * generator's State with a twin of the same seed, so the number of draws per attempt is part of
 * what they pin down: an extra or missing draw fails them.
 */
namespace SimCore.Grid.Tests;

public class SceneryScatterTests
{
    [Fact]
    public void AMissingTileTestIsAProgrammingError()
    {
        Assert.Equal("canPlace", Assert.Throws<ArgumentNullException>(() => new SceneryScatter(8, 8, null!)).ParamName);
    }

    /// <summary>
    /// Offsets are from a tile already placed at (5, 5): a larger coordinate difference of 0 or 1
    /// is refused, 2 is enough.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(1, 1, false)]
    [InlineData(-1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(-2, 1, true)]
    public void PlacedTilesKeepOneTileApart(int dx, int dy, bool placed)
    {
        var scatter = new SceneryScatter(10, 10, _ => true);
        Assert.True(scatter.TryPlace(new TileCoord(5, 5)));
        var t = new TileCoord(5 + dx, 5 + dy);
        Assert.Equal(placed, scatter.TryPlace(t));
        // A refused neighbour is not marked as used; offset (0, 0) is used only because of the
        // first placement.
        Assert.Equal(placed || (dx, dy) == (0, 0), scatter.IsUsed(t));
    }

    [Fact]
    public void RefusedByTheTileTestChangesNothing()
    {
        var scatter = new SceneryScatter(10, 10, t => t.X != 3);
        Assert.False(scatter.TryPlace(new TileCoord(3, 3)));
        Assert.False(scatter.IsUsed(new TileCoord(3, 3)));
        // This tile touches (3, 3), so it is accepted only if the refusal left no mark there.
        Assert.True(scatter.TryPlace(new TileCoord(4, 3)));
    }

    [Fact]
    public void ReservedSquaresBlockThemselvesAndTheirNeighbours()
    {
        var scatter = new SceneryScatter(10, 10, _ => true);
        // Radius 1 covers -1 to 1 on both axes, and the part off the map is remembered too.
        scatter.ReserveSquare(new TileCoord(0, 0), 1);

        Assert.True(scatter.IsUsed(new TileCoord(-1, -1)));
        Assert.True(scatter.IsUsed(new TileCoord(1, 1)));
        Assert.False(scatter.TryPlace(new TileCoord(1, 1)));
        // (2, 0) is outside the square but touches (1, 0); (3, 0) is the first tile along the row
        // with a gap.
        Assert.False(scatter.TryPlace(new TileCoord(2, 0)));
        Assert.True(scatter.TryPlace(new TileCoord(3, 0)));

        scatter.Reserve(new TileCoord(7, 7));
        Assert.False(scatter.TryPlace(new TileCoord(6, 8)));
    }

    [Fact]
    public void PlaceRandomOnAMapWhereNothingFitsMakesFiftyAttemptsPerTile()
    {
        int tested = 0;
        var scatter = new SceneryScatter(12, 9, _ =>
        {
            tested++;
            return false;
        });
        var random = new DeterministicRandom(2024);
        var twin = new DeterministicRandom(2024);

        var placed = scatter.PlaceRandom(random, 3);

        // Three tiles at 50 attempts each make 150, and each attempt draws an x and a y. The upper
        // bounds are exclusive, so on a 12 × 9 map x runs from 1 to 10 and y from 1 to 7.
        for (int i = 0; i < 150; i++)
        {
            twin.NextInt(1, 11);
            twin.NextInt(1, 8);
        }

        Assert.Empty(placed);
        Assert.Equal(150, tested);
        Assert.Equal(twin.State, random.State);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void PlaceRandomOfNothingDrawsNothing(int count)
    {
        var scatter = new SceneryScatter(12, 9, _ => true);
        var random = new DeterministicRandom(1);
        ulong before = random.State;
        Assert.Empty(scatter.PlaceRandom(random, count));
        Assert.Equal(before, random.State);
    }

    [Fact]
    public void PlaceRandomKeepsOffTheOuterRingAndApart()
    {
        var scatter = new SceneryScatter(20, 14, _ => true);
        var placed = scatter.PlaceRandom(new DeterministicRandom(6), 12);

        // Placing all twelve is possible: a placed tile rules out at most 9 of the 18 × 12 = 216
        // inner tiles, so eleven leave at least 117.
        Assert.Equal(12, placed.Count);
        Assert.All(placed, t =>
        {
            Assert.InRange(t.X, 1, 18);
            Assert.InRange(t.Y, 1, 12);
        });
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
                Assert.True(placed[i].ChebyshevDistanceTo(placed[j]) >= 2, $"{placed[i]} and {placed[j]} touch");
        }
    }

    [Fact]
    public void PlaceRandomSkipsTilesNearTheAvoidListWithoutAskingTheTileTest()
    {
        var avoid = new[] { new TileCoord(5, 5) };
        var asked = new List<TileCoord>();
        var scatter = new SceneryScatter(11, 11, t =>
        {
            asked.Add(t);
            return true;
        });

        var random = new DeterministicRandom(13);
        // With distance 3, candidates up to two tiles from (5, 5) are skipped, which is 25 of the
        // 81 inner tiles.
        var placed = scatter.PlaceRandom(random, 6, avoid, 3);

        // Replaying the draws tells how many attempts were made: the ones near (5, 5) never reached the tile test.
        var twin = new DeterministicRandom(13);
        int attempts = 0;
        // Ends only because each attempt costs exactly these two draws, even one dropped before
        // the tile test; with any other number the twin could step past the state it is looking
        // for.
        while (twin.State != random.State)
        {
            twin.NextInt(1, 10);
            twin.NextInt(1, 10);
            attempts++;
        }

        Assert.Equal(6, placed.Count);
        Assert.True(attempts > asked.Count, "no attempt fell near the avoided tile");
        Assert.All(asked, t => Assert.True(t.ChebyshevDistanceTo(avoid[0]) >= 3, $"{t} was tried"));
    }

    [Fact]
    public void SameSeedScattersTheSameTiles()
    {
        // Each run needs a new scatter, since placed tiles stay used and would block the second
        // run. The lists must match in order as well as content.
        var first = new SceneryScatter(30, 30, t => (t.X + t.Y) % 3 != 0).PlaceRandom(new DeterministicRandom(99), 20);
        var second = new SceneryScatter(30, 30, t => (t.X + t.Y) % 3 != 0).PlaceRandom(new DeterministicRandom(99), 20);
        Assert.Equal(first, second);
    }
}
