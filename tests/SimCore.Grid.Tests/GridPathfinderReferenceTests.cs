using SimCore.Grid.Tests.TestSupport;

namespace SimCore.Grid.Tests;

/// <summary>
/// The pathfinder is built for speed (stamps, a step-cost table, packed heap keys); these cases check that it gives
/// exactly the answers of the plainly written rules on many small random maps, ties, limits and fallbacks included.
/// </summary>
public class GridPathfinderReferenceTests
{
    private const string Legend = "......................##########XXXss12f";

    private static GridTestMap RandomMap(DeterministicRandom random, bool withSlopes)
    {
        int w = random.NextInt(6, 22);
        int h = random.NextInt(6, 22);
        GridTestMap map = withSlopes ? new GridSlopeTestMap(w, h) : new GridTestMap(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                map.Draw(new TileCoord(x, y), Legend[random.NextInt(Legend.Length)]);
        }

        if (map is GridSlopeTestMap slopes)
        {
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                    slopes.SetHeight(new TileCoord(x, y), random.NextInt(0, 60));
            }

            slopes.Slope = (from, toward, layer) =>
            {
                int rise = slopes.TileHeight(TileCoord.FromWorld(toward)) - slopes.TileHeight(TileCoord.FromWorld(from));
                return 100 - rise * (layer + 1);
            };
        }

        map.LayerSpeed = (t, layer, s) => layer == 1 && (t.X + t.Y) % 3 == 0 ? s / 2 : s;
        return map;
    }

    private static WorldPos RandomPosition(DeterministicRandom random, GridTestMap map) =>
        new(random.NextInt(-300, map.Width * 256 + 300), random.NextInt(-300, map.Height * 256 + 300));

    [Theory]
    [InlineData(1UL, false)]
    [InlineData(2UL, false)]
    [InlineData(3UL, true)]
    [InlineData(4UL, true)]
    public void GivesTheSameAnswersAsThePlainRules(ulong seed, bool withSlopes)
    {
        var random = new DeterministicRandom(seed);
        for (int m = 0; m < 12; m++)
        {
            var map = RandomMap(random, withSlopes);
            var fast = new GridPathfinder(map);
            var plain = new GridReferencePathfinder(map);
            for (int q = 0; q < 40; q++)
            {
                if (q == 20)
                {
                    map.Set(new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)), '#');
                    map.Set(new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)), '.');
                }

                var start = RandomPosition(random, map);
                var goal = RandomPosition(random, map);
                int layer = random.NextInt(2);
                int limit = random.Chance(20) ? random.NextInt(1, 40) : 30000;
                var expected = plain.FindPath(start, goal, layer, limit);
                var actual = fast.FindPath(start, goal, layer, limit);
                string where = $"map {m} query {q}: {start} to {goal} on layer {layer}, limit {limit}";
                Assert.True(expected.Status == actual.Status, $"{where}: status {actual.Status}, expected {expected.Status}");
                Assert.True(expected.NodesExpanded == actual.NodesExpanded, $"{where}: {actual.NodesExpanded} nodes, expected {expected.NodesExpanded}");
                Assert.True(expected.HitNodeLimit == actual.HitNodeLimit, where);
                Assert.True(expected.Waypoints.SequenceEqual(actual.Waypoints),
                    $"{where}: {string.Join(" ", actual.Waypoints)}, expected {string.Join(" ", expected.Waypoints)}");
            }
        }
    }
}
