/*
 * Checks how a site for a width by depth footprint is chosen near a tile, and the tile walks that
 * go with it. The predicates double as probes: several append each tile they are asked about to a
 * list, so a test can pin the visiting order and the early stop as well as the answer. Radius,
 * order within a ring and failure are each tested apart with small hand-worked offsets.
 */
namespace SimCore.Grid.Tests;

public class SiteFinderTests
{
    /// <summary>
    /// The origin lies (size - 1) / 2 tiles before the wanted tile on each axis, rounded down:
    /// width 4 gives 10 - 1 = 9, while width 2 stays at 10. The predicate accepts at once, so a
    /// single call proves nothing else was tried.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 10, 10)]
    [InlineData(3, 3, 9, 9)]
    [InlineData(2, 2, 10, 10)]
    [InlineData(4, 3, 9, 9)]
    public void RadiusZeroTestsOnlyTheCentredFootprint(int width, int depth, int ox, int oy)
    {
        var asked = new List<TileCoord>();
        bool found = SiteFinder.TryFind(new TileCoord(10, 10), width, depth, 0, t =>
        {
            asked.Add(t);
            return true;
        }, out var origin);

        Assert.True(found);
        Assert.Equal(new TileCoord(ox, oy), origin);
        Assert.Single(asked);
    }

    /// <summary>
    /// The wanted tile itself is refused, which forces the search into ring 1. With every offset
    /// good, four lie at squared distance 1 and (0,-1) comes first in rows; (1,0) beats (0,1) for
    /// the same reason.
    /// </summary>
    [Theory]
    [InlineData("all", 0, -1)]
    [InlineData("1,0 -1,-1", 1, 0)]
    [InlineData("-1,-1 1,1", -1, -1)]
    [InlineData("0,1 1,0", 1, 0)]
    public void WithinARingTheNearestGoodOffsetWinsThenTheFirstInRows(string good, int dx, int dy)
    {
        var near = new TileCoord(5, 5);
        var goodSet = good == "all" ? null : good.Split(' ').Select(s => s.Split(','))
            .Select(p => new TileCoord(near.X + int.Parse(p[0]), near.Y + int.Parse(p[1]))).ToHashSet();
        bool found = SiteFinder.TryFind(near, 1, 1, 3, t => t != near && (goodSet == null || goodSet.Contains(t)), out var origin);

        Assert.True(found);
        Assert.Equal(new TileCoord(near.X + dx, near.Y + dy), origin);
    }

    [Fact]
    public void AnInnerRingBeatsANearerLookingOuterOne()
    {
        // Ring 1's corner (squared distance 2) is taken before ring 2 is looked at.
        var near = new TileCoord(5, 5);
        bool found = SiteFinder.TryFind(near, 1, 1, 3, t => t == new TileCoord(6, 6) || t == new TileCoord(5, 7), out var origin);
        Assert.True(found);
        Assert.Equal(new TileCoord(6, 6), origin);
    }

    /// <summary>
    /// A negative radius must fail in the same way as a search that ran out of rings.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void NoGoodSiteGivesFalseAndTheZeroTile(int maxRadius)
    {
        Assert.False(SiteFinder.TryFind(new TileCoord(5, 5), 2, 2, maxRadius, _ => false, out var origin));
        Assert.Equal(new TileCoord(0, 0), origin);
    }

    [Fact]
    public void RingWalksTheEdgeInRows()
    {
        var origin = new TileCoord(3, 3);
        Assert.Equal(new[] { origin }, SiteFinder.Ring(origin, 1, 1, 0));
        Assert.Equal(
            new[] { (-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1) }.Select(o => new TileCoord(3 + o.Item1, 3 + o.Item2)),
            SiteFinder.Ring(origin, 1, 1, 1));
        // At radius 0 the ring is the whole footprint, 2 * 3 = 6 tiles, not just its edge.
        Assert.Equal(6, SiteFinder.Ring(origin, 2, 3, 0).Count());
        Assert.Equal(new[] { new TileCoord(3, 3), new TileCoord(3, 4), new TileCoord(3, 5) }, SiteFinder.Ring(origin, 1, 3, 0));
    }

    [Fact]
    public void BorderOfATwoByTwoFootprintIsTwelveTiles()
    {
        var asked = new List<TileCoord>();
        Assert.True(SiteFinder.IsBorderClear(new TileCoord(4, 4), 2, 2, t =>
        {
            asked.Add(t);
            return true;
        }));
        // The 4 by 4 square round the footprint has 16 tiles, less the 4 inside.
        Assert.Equal(12, asked.Distinct().Count());
        Assert.DoesNotContain(new TileCoord(4, 4), asked);
        Assert.Equal(new TileCoord(3, 3), asked[0]);
        Assert.Equal(new TileCoord(6, 6), asked[^1]);

        asked.Clear();
        Assert.False(SiteFinder.IsBorderClear(new TileCoord(4, 4), 2, 2, t =>
        {
            asked.Add(t);
            return t != new TileCoord(4, 3);
        }));
        // (3,3) passes and (4,3) fails, so the walk ends after two questions.
        Assert.Equal(2, asked.Count);
    }

    /// <summary>
    /// The footprint covers 2 to 3 on both axes; margin 1 widens that to 1 to 4, which takes in
    /// (4,4) but not x = 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, true)]
    [InlineData(4, 4, 0, false)]
    [InlineData(4, 4, 1, true)]
    [InlineData(0, 2, 1, false)]
    public void IsNearWidensTheFootprintByTheMargin(int x, int y, int margin, bool expected) =>
        Assert.Equal(expected, SiteFinder.IsNear(new TileCoord(x, y), new TileCoord(2, 2), 2, 2, margin));

    [Fact]
    public void AnyInFootprintStopsAtTheFirstHit()
    {
        var asked = new List<TileCoord>();
        Assert.True(SiteFinder.AnyInFootprint(new TileCoord(0, 0), 3, 3, t =>
        {
            asked.Add(t);
            return t == new TileCoord(0, 1);
        }));
        // Three tiles of row 0 miss, then (0,1) hits as the fourth.
        Assert.Equal(4, asked.Count);
        Assert.False(SiteFinder.AnyInFootprint(new TileCoord(0, 0), 3, 3, _ => false));
    }
}
