using SimCore.Grid.Tests.TestSupport;

namespace SimCore.Grid.Tests;

/// <summary>
/// A layer kept from build to build (its tiles worked out again only round a change, only the changed footprints
/// read again where the grid lists them, its areas kept through changes that split and join none, else labelled in
/// two passes) must answer exactly as one built from nothing: checked over many random blocker changes.
/// </summary>
public class GridPathfinderAreaTests
{
    // Ground strewn with blockers, and open ground with a few, where long paths are straightened over rectangles
    // whose slow-tile counts the layer keeps through changes.
    [Theory]
    [InlineData(5UL, "plain", 30)]
    [InlineData(6UL, "sloped", 30)]
    [InlineData(7UL, "listed", 30)]
    [InlineData(8UL, "plain", 3)]
    [InlineData(9UL, "listed", 3)]
    public void AKeptLayerAnswersAsAFreshOneAfterRandomBlockerChanges(ulong seed, string kind, int blockers)
    {
        var random = new DeterministicRandom(seed);
        const int w = 37, h = 29;
        GridTestMap map = kind switch
        {
            "sloped" => new GridSlopeTestMap(w, h),
            "listed" => new GridChangesTestMap(w, h),
            _ => new GridTestMap(w, h),
        };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                map.Draw(new TileCoord(x, y), random.Chance(blockers) ? '#' : random.Chance(10) ? 's' : '.');
        }

        if (map is GridSlopeTestMap sloped)
        {
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                    sloped.SetHeight(new TileCoord(x, y), random.NextInt(0, 40));
            }

            sloped.Slope = (from, toward, layer) =>
                100 - (sloped.TileHeight(TileCoord.FromWorld(toward)) - sloped.TileHeight(TileCoord.FromWorld(from)));
        }

        var kept = new GridPathfinder(map);
        for (int change = 0; change < 150; change++)
        {
            // A lone tile, or a building's footprint, put down or taken away; now and then more changes between two
            // queries than the listed grid keeps, and now and then ground that no layer can enter.
            int changes = random.Chance(5) ? 70 : random.NextInt(1, 4);
            for (int c = 0; c < changes; c++)
            {
                int size = random.Chance(30) ? random.NextInt(2, 5) : 1;
                var origin = new TileCoord(random.NextInt(w - size + 1), random.NextInt(h - size + 1));
                char legend = random.Chance(50) ? '#' : '.';
                if (map is GridChangesTestMap listed && !random.Chance(5))
                {
                    listed.SetBlockers(origin, size, legend);
                    continue;
                }

                for (int y = origin.Y; y < origin.Y + size; y++)
                {
                    for (int x = origin.X; x < origin.X + size; x++)
                        map.Set(new TileCoord(x, y), random.Chance(10) ? 'X' : legend);
                }
            }

            // Now and then the other layer reads the changes without labelling its areas, so its next labelling
            // comes after more than one build.
            int layer = change % 2;
            if (random.Chance(40))
                kept.IsWalkable(new TileCoord(0, 0), 1 - layer);
            var fresh = new GridPathfinder(map);
            AssertSamePartition(PlainAreas(map, layer), kept.AreasOf(layer), $"change {change}");
            Assert.Equal(fresh.LayerFiguresOf(layer), kept.LayerFiguresOf(layer));
            for (int q = 0; q < 4; q++)
            {
                var start = GridTestMap.Centre(random.NextInt(w), random.NextInt(h));
                var goal = GridTestMap.Centre(random.NextInt(w), random.NextInt(h));
                var a = kept.FindPath(start, goal, layer);
                var b = fresh.FindPath(start, goal, layer);
                Assert.Equal(b.Status, a.Status);
                Assert.Equal(b.NodesExpanded, a.NodesExpanded);
                Assert.Equal(b.Waypoints.ToArray(), a.Waypoints.ToArray());
            }
        }
    }

    [Fact]
    public void AKeptLayerTellsWhenItsGroundBecomesAllOneSpeedAndWhenNot()
    {
        // One slow tile among open ground, put down and taken away: the layer's shared speed and its cheapest and
        // dearest steps follow, as in a layer built from nothing.
        var map = new GridChangesTestMap(9, 7);
        var kept = new GridPathfinder(map);
        foreach (char legend in "s.s#.")
        {
            map.Set(new TileCoord(4, 3), legend);
            var figures = kept.LayerFiguresOf(0);
            Assert.Equal(new GridPathfinder(map).LayerFiguresOf(0), figures);
            Assert.Equal(legend == 's' ? 0 : 100, figures.UniformSpeed);
        }
    }

    // Labels by a plain flood from each unlabelled walkable tile in turn.
    private static int[] PlainAreas(GridTestMap map, int layer)
    {
        int w = map.Width;
        var labels = new int[w * map.Height];
        bool Open(int x, int y) =>
            x >= 0 && y >= 0 && x < w && y < map.Height && !map.IsBlocked(new TileCoord(x, y), layer)
            && map.TerrainSpeedPercent(new TileCoord(x, y), layer) > 0;
        int next = 0;
        for (int n = 0; n < labels.Length; n++)
        {
            if (labels[n] != 0 || !Open(n % w, n / w))
                continue;
            labels[n] = ++next;
            var queue = new Queue<int>([n]);
            while (queue.Count > 0)
            {
                int m = queue.Dequeue();
                foreach ((int dx, int dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int x = m % w + dx, y = m / w + dy;
                    if (Open(x, y) && labels[y * w + x] == 0)
                    {
                        labels[y * w + x] = next;
                        queue.Enqueue(y * w + x);
                    }
                }
            }
        }

        return labels;
    }

    // The same tiles are left out, and two tiles share a label in one exactly when they share it in the other.
    private static void AssertSamePartition(int[] expected, int[] actual, string what)
    {
        var forward = new Dictionary<int, int>();
        var backward = new Dictionary<int, int>();
        for (int n = 0; n < expected.Length; n++)
        {
            Assert.True((expected[n] == 0) == (actual[n] == 0), what + ": tile " + n);
            if (expected[n] == 0)
                continue;
            Assert.Equal(forward.TryAdd(expected[n], actual[n]) ? actual[n] : forward[expected[n]], actual[n]);
            Assert.Equal(backward.TryAdd(actual[n], expected[n]) ? expected[n] : backward[actual[n]], expected[n]);
        }
    }
}
