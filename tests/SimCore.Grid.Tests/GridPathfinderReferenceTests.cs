using SimCore.Grid.Tests.TestSupport;

namespace SimCore.Grid.Tests;

/// <summary>
/// The pathfinder is built for speed (stamps, a step-cost table, packed heap keys); these cases check that it gives
/// exactly the answers of the plainly written rules on many small random maps, ties, limits and fallbacks included.
/// </summary>
public class GridPathfinderReferenceTests
{
    private const string Legend = "......................##########XXXss12f";

    private static GridTestMap RandomMap(DeterministicRandom random, bool withSlopes, int heights)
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
                    slopes.SetHeight(new TileCoord(x, y), random.NextInt(0, heights));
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

    // Heights below 25 never differ by more than the shortcuts' tolerance, which the pathfinder takes for level ground.
    [Theory]
    [InlineData(1UL, false, 60)]
    [InlineData(2UL, false, 60)]
    [InlineData(3UL, true, 60)]
    [InlineData(4UL, true, 60)]
    [InlineData(5UL, true, 25)]
    [InlineData(6UL, true, 26)]
    public void GivesTheSameAnswersAsThePlainRules(ulong seed, bool withSlopes, int heights)
    {
        var random = new DeterministicRandom(seed);
        for (int m = 0; m < 12; m++)
        {
            var map = RandomMap(random, withSlopes, heights);
            var fast = new GridPathfinder(map);
            var plain = new GridReferencePathfinder(map);
            for (int q = 0; q < 40; q++)
            {
                if (q == 20)
                {
                    map.Set(new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)), '#');
                    map.Set(new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)), '.');

                    // New heights change the slopes the pathfinder worked out before.
                    if (map is GridSlopeTestMap sloped)
                    {
                        for (int k = 0; k < 6; k++)
                            sloped.SetHeight(new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height)), random.NextInt(0, heights));
                    }
                }

                var start = RandomPosition(random, map);
                var goal = RandomPosition(random, map);
                int layer = random.NextInt(2);
                int limit = random.Chance(20) ? random.NextInt(1, 40) : 30000;
                AssertSameAnswer(fast, plain, start, goal, layer, limit, $"map {m} query {q}");
            }
        }
    }

    // Larger maps than the random ones, each reaching a way of running the search that small maps never do:
    // a one-way maze (corridors, a small open list, long chains to straighten), a wall the search must flood in
    // front of before it finds the way round (a large open list), and ground so
    // slow and steep that a search's costs no longer pack into the open list's compact keys, and wide ground with
    // patches of slow and fast going and a few blockers (long straight and diagonal chains, shortcuts over
    // rectangles of mixed speeds); and hills, steep ones, ones just gentle enough that their heights never bend a
    // shortcut and ones just too high for that. On uneven ground, slow ground whose step costs still fit 16 bits
    // but whose search bounds don't pack into the compact keys, and patches of the slowest and fastest going side by
    // side, whose open lists hold F values too far apart for the buckets that keep most of them.
    [Theory]
    [InlineData("maze")]
    [InlineData("wall")]
    [InlineData("slowest")]
    [InlineData("slow")]
    [InlineData("checkered")]
    [InlineData("open")]
    [InlineData("hills")]
    [InlineData("swells")]
    [InlineData("rolling")]
    public void GivesTheSameAnswersOnLargerMaps(string kind)
    {
        var random = new DeterministicRandom(77);
        GridTestMap map = kind switch
        {
            "maze" => Maze(61, random),
            "wall" => WallAcross(160),
            "open" => PatchedGround(120, random),
            "hills" => Hills(100, random, int.MaxValue),
            "swells" => Hills(100, random, 24),
            "rolling" => Hills(100, random, 25),
            "slow" => SlowSlopes(200),
            "checkered" => Checkered(100, random),
            _ => SlowestSlopes(48),
        };
        var fast = new GridPathfinder(map);
        var plain = new GridReferencePathfinder(map);
        bool wall = kind == "wall";
        for (int q = 0; q < (wall ? 4 : 30); q++)
        {
            // Across the wall: from the far side's first quarter to the ground behind the wall, the first time
            // straight across the middle (the largest flood).
            var start = wall ? (q == 0 ? GridTestMap.Centre(2, map.Height / 2) : OpenTile(random, map, 0, map.Width / 4)) : OpenTile(random, map, 0, map.Width);
            var goal = wall ? (q == 0 ? GridTestMap.Centre(map.Width - 3, map.Height / 2) : OpenTile(random, map, map.Width * 3 / 4, map.Width)) : OpenTile(random, map, 0, map.Width);
            if (kind is "open" or "hills" or "swells" or "rolling" && q < 2)
            {
                // Corner to corner and edge to edge: the longest diagonal and straight chains.
                start = q == 0 ? GridTestMap.Centre(0, 0) : GridTestMap.Centre(0, 3);
                goal = q == 0 ? GridTestMap.Centre(map.Width - 1, map.Height - 1) : GridTestMap.Centre(map.Width - 1, 3);
            }

            int limit = q % 10 == 9 ? random.NextInt(100, 2000) : kind == "slow" ? 40000 : 30000;
            AssertSameAnswer(fast, plain, start, goal, q % 2, limit, $"{kind} query {q}");
        }

        if (kind == "checkered")
            Assert.True(fast.HeapSpills > 0, "no entry went to the heap beside the buckets");
    }

    // Chasers closing on targets a few tiles off over open ground, as when two battle lines meet: most of these
    // searches run straight down to the goal and are answered without the open list, the rest (a blocker in the
    // way, slow ground beside the run, a node limit short of the goal) fall back to the full search. Both kinds
    // must answer as the plain rules do; the count of answered ones shows both kinds were asked. Where all the
    // walkable ground is of one speed, a chain with no blocker in the rectangle round it becomes one waypoint at
    // once, and one with a blocker there is straightened tile by tile; so too the lines from a start or to a goal
    // off its tile's centre.
    [Theory]
    [InlineData("level", 11UL)]
    [InlineData("sloped", 12UL)]
    [InlineData("patched", 13UL)]
    [InlineData("hills", 14UL)]
    [InlineData("bumpy", 15UL)]
    public void ChasesOverOpenGroundGiveTheSameAnswers(string kind, ulong seed)
    {
        var random = new DeterministicRandom(seed);
        GridTestMap map = kind switch
        {
            "level" => new GridTestMap(48, 48),
            "sloped" => new GridSlopeTestMap(48, 48),
            "patched" => PatchedGround(48, random),
            "bumpy" => Bumps(48, random),
            _ => Hills(48, random, 60),
        };
        if (kind is "level" or "sloped" or "bumpy")
        {
            for (int i = 0; i < 40; i++)
                map.Draw(new TileCoord(random.NextInt(48), random.NextInt(48)), '#');
        }

        var fast = new GridPathfinder(map);
        var plain = new GridReferencePathfinder(map);
        const int Queries = 300;
        for (int q = 0; q < Queries; q++)
        {
            var start = OpenTile(random, map, 0, map.Width);
            var goal = new WorldPos(start.X + random.NextInt(-12 * 256, 12 * 256), start.Y + random.NextInt(-12 * 256, 12 * 256));
            int limit = random.Chance(10) ? random.NextInt(1, 12) : 30000;
            AssertSameAnswer(fast, plain, start, goal, q % 2, limit, $"{kind} chase {q}");
        }

        Assert.InRange(fast.DescentsTaken, Queries / 10, Queries - Queries / 10);
    }

    // Ground whose heights differ too little to bend a shortcut but whose steps cost very differently by the rise,
    // so the cheapest way to a goal may swing out past the rectangle between start and goal.
    private static GridSlopeTestMap Bumps(int size, DeterministicRandom random)
    {
        var map = new GridSlopeTestMap(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                map.SetHeight(new TileCoord(x, y), random.NextInt(0, 21));
        }

        map.Slope = (from, toward, layer) =>
        {
            int rise = map.TileHeight(TileCoord.FromWorld(toward)) - map.TileHeight(TileCoord.FromWorld(from));
            return 100 - rise * (layer == 0 ? 2 : 4);
        };
        return map;
    }

    // A perfect maze carved by a depth-first walk: cells on odd tiles, one-tile corridors, one way between any two.
    private static GridTestMap Maze(int size, DeterministicRandom random)
    {
        var map = new GridTestMap(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                map.Draw(new TileCoord(x, y), '#');
        }

        int cells = (size - 1) / 2;
        var visited = new bool[cells * cells];
        var stack = new Stack<int>();
        visited[0] = true;
        stack.Push(0);
        map.Draw(new TileCoord(1, 1), '.');
        var choices = new List<int>();
        while (stack.Count > 0)
        {
            int c = stack.Peek();
            int cx = c % cells;
            int cy = c / cells;
            choices.Clear();
            if (cx > 0 && !visited[c - 1]) choices.Add(c - 1);
            if (cx < cells - 1 && !visited[c + 1]) choices.Add(c + 1);
            if (cy > 0 && !visited[c - cells]) choices.Add(c - cells);
            if (cy < cells - 1 && !visited[c + cells]) choices.Add(c + cells);
            if (choices.Count == 0)
            {
                stack.Pop();
                continue;
            }

            int next = choices[random.NextInt(choices.Count)];
            visited[next] = true;
            map.Draw(new TileCoord(2 * (next % cells) + 1, 2 * (next / cells) + 1), '.');
            map.Draw(new TileCoord(cx + next % cells + 1, cy + next / cells + 1), '.');
            stack.Push(next);
        }

        return map;
    }

    // Open ground split by a wall from near the top edge to near the bottom edge, three quarters of the way across;
    // a search from the near side floods thousands of tiles before it finds the way round, and its open list
    // grows past its first thousand entries.
    private static GridTestMap WallAcross(int size)
    {
        var map = new GridTestMap(size, size);
        for (int y = 2; y < size - 2; y++)
            map.Draw(new TileCoord(size * 3 / 4 - 1, y), '#');
        return map;
    }

    // Open ground with a blocker on one tile in a hundred and square patches of slow, fast and middling going.
    private static GridTestMap PatchedGround(int size, DeterministicRandom random)
    {
        var map = new GridTestMap(size, size);
        for (int p = 0; p < 24; p++)
        {
            char legend = "sf5"[p % 3];
            int side = random.NextInt(3, 14);
            int x0 = random.NextInt(size - side);
            int y0 = random.NextInt(size - side);
            for (int y = y0; y < y0 + side; y++)
            {
                for (int x = x0; x < x0 + side; x++)
                    map.Draw(new TileCoord(x, y), legend);
            }
        }

        for (int i = 0; i < size * size / 100; i++)
            map.Draw(new TileCoord(random.NextInt(size), random.NextInt(size)), '#');
        return map;
    }

    // Hills of up to about 300 height units over open ground with a few blockers: shortcuts stay on
    // gentle stretches and stop where the ground rises or falls past the tolerance.
    // Hills no higher than the top given: at 24 or less the ground is too gentle for its heights to bend a shortcut.
    private static GridSlopeTestMap Hills(int size, DeterministicRandom random, int top)
    {
        var map = new GridSlopeTestMap(size, size);
        var hills = new List<(int X, int Y, int Radius, int Height)>();
        for (int k = 0; k < 12; k++)
            hills.Add((random.NextInt(size), random.NextInt(size), random.NextInt(6, 24), random.NextInt(40, 160)));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int h = 0;
                foreach (var (hx, hy, r, rise) in hills)
                {
                    int d = (int)IntMath.Sqrt((long)(x - hx) * (x - hx) + (long)(y - hy) * (y - hy));
                    if (d < r)
                        h += rise * (r - d) / r;
                }

                map.SetHeight(new TileCoord(x, y), Math.Min(h, top));
            }
        }

        for (int i = 0; i < size * size / 150; i++)
            map.Draw(new TileCoord(random.NextInt(size), random.NextInt(size)), '#');
        // Gentle on layer 0, so its paths run straight over the hills and only the height tolerance bends their
        // shortcuts; steep on layer 1, so its paths go round.
        map.Slope = (from, toward, layer) =>
        {
            int rise = map.TileHeight(TileCoord.FromWorld(toward)) - map.TileHeight(TileCoord.FromWorld(from));
            return layer == 0 ? 100 : 100 - rise * 3;
        };
        return map;
    }

    // Ground of speed 1 with steep slopes: single steps cost up to 1,410,000.
    private static GridTestMap SlowestSlopes(int size)
    {
        var map = new GridSlopeTestMap(size, size) { LayerSpeed = (t, layer, s) => s > 0 ? 1 : s };
        for (int x = 0; x < size; x++)
            map.Draw(new TileCoord(x, size / 2), x % 7 == 3 ? '.' : '#');
        map.Slope = (from, toward, layer) => toward.X > from.X ? 1 : 100;
        return map;
    }

    // Ground of speed 1 whose steps eastward cost up to 56,400: they fit 16 bits, but on a map of this size the
    // costs a search of 40,000 tiles may reach do not fit the compact keys.
    private static GridTestMap SlowSlopes(int size)
    {
        var map = new GridSlopeTestMap(size, size) { LayerSpeed = (t, layer, s) => s > 0 ? 1 : s };
        for (int x = 0; x < size; x++)
            map.Draw(new TileCoord(x, size / 2), x % 7 == 3 ? '.' : '#');
        map.Slope = (from, toward, layer) => toward.X > from.X ? 25 : 100;
        return map;
    }

    // Uneven ground in squares of 10 tiles, alternately of speed 2 and 255, with a few blockers and hills: searches
    // crossing from fast squares into slow ones leave entries behind whose F lies thousands of cost units apart.
    private static GridSlopeTestMap Checkered(int size, DeterministicRandom random)
    {
        var map = Hills(size, random, 60);
        map.LayerSpeed = (t, layer, s) => s > 0 ? ((t.X / 10 + t.Y / 10) % 2 == 0 ? 2 : 255) : s;
        return map;
    }

    // A position inside a random walkable tile of the columns minX to maxX − 1, now and then a little off its centre.
    private static WorldPos OpenTile(DeterministicRandom random, GridTestMap map, int minX, int maxX)
    {
        while (true)
        {
            var t = new TileCoord(random.NextInt(minX, maxX), random.NextInt(map.Height));
            if (map.IsBlocked(t, 0) || map.TerrainSpeedPercent(t, 0) <= 0)
                continue;
            var c = t.Center;
            return random.Chance(30) ? new WorldPos(c.X + random.NextInt(-100, 100), c.Y + random.NextInt(-100, 100)) : c;
        }
    }

    private static void AssertSameAnswer(GridPathfinder fast, GridReferencePathfinder plain, WorldPos start, WorldPos goal, int layer, int limit, string label)
    {
        var expected = plain.FindPath(start, goal, layer, limit);
        var actual = fast.FindPath(start, goal, layer, limit);
        string where = $"{label}: {start} to {goal} on layer {layer}, limit {limit}";
        Assert.True(expected.Status == actual.Status, $"{where}: status {actual.Status}, expected {expected.Status}");
        Assert.True(expected.NodesExpanded == actual.NodesExpanded, $"{where}: {actual.NodesExpanded} nodes, expected {expected.NodesExpanded}");
        Assert.True(expected.HitNodeLimit == actual.HitNodeLimit, where);
        Assert.True(expected.Waypoints.SequenceEqual(actual.Waypoints),
            $"{where}: {string.Join(" ", actual.Waypoints)}, expected {string.Join(" ", expected.Waypoints)}");
    }
}
