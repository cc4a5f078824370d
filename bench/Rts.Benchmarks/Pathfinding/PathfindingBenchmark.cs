using System.Diagnostics;
using System.Globalization;
using SimCore;
using SimCore.Grid;

namespace Rts.Benchmarks.Pathfinding;

/// <summary>
/// The game's pathfinder on three fixed maps (open ground, scattered blockers, a maze), 1,000 seeded start and goal
/// pairs each, side by side with a textbook A* on the same pairs: time per search, nodes expanded, bytes allocated,
/// and how much longer the weighted search's paths are.
/// </summary>
public sealed class PathfindingBenchmark : IBenchmark
{
    private const int Pairs = 1000;

    /// <inheritdoc />
    public string Name => "pathfinding";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var maps = new[] { BenchGrid.Open(256), BenchGrid.Scattered(256, 20, 20240601), BenchGrid.Maze(128, 77) };
        foreach (var map in maps)
            RunMap(map);
    }

    private static void RunMap(BenchGrid map)
    {
        var pairs = MakePairs(map, 9001);
        var pathfinder = new GridPathfinder(map);

        // Warm-up: builds the layer caches and lets the JIT settle on both searches.
        for (int round = 0; round < 2; round++)
        {
            foreach (var (s, g) in pairs)
            {
                pathfinder.FindPath(s.Center, g.Center, 0);
                TextbookAStar.FindCost(map, s.X, s.Y, g.X, g.Y, out _);
            }
        }

        var ours = new double[Pairs];
        var theirs = new double[Pairs];
        long oursNodes = 0;
        long theirNodes = 0;
        long oursBytes = 0;
        long resultBytes = 0;
        long worstExtraBytes = 0;
        double costRatio = 0;
        double walkedRatio = 0;
        int complete = 0;
        double tick = 1_000_000.0 / Stopwatch.Frequency;

        for (int i = 0; i < Pairs; i++)
        {
            var (s, g) = pairs[i];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            var result = pathfinder.FindPath(s.Center, g.Center, 0);
            long t1 = Stopwatch.GetTimestamp();
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();
            int searchCost = pathfinder.LastSearchCost;

            long t2 = Stopwatch.GetTimestamp();
            int textbookCost = TextbookAStar.FindCost(map, s.X, s.Y, g.X, g.Y, out int textbookNodes);
            long t3 = Stopwatch.GetTimestamp();

            ours[i] = (t1 - t0) * tick;
            theirs[i] = (t3 - t2) * tick;
            oursNodes += result.NodesExpanded;
            theirNodes += textbookNodes;

            long allocated = bytes1 - bytes0;
            long bare = ResultSize(result.Waypoints.Count);
            oursBytes += allocated;
            resultBytes += bare;
            worstExtraBytes = Math.Max(worstExtraBytes, allocated - bare);

            if (result.Status == PathStatus.Complete && textbookCost > 0)
            {
                complete++;
                costRatio += (double)searchCost / textbookCost;
                walkedRatio += Walked(s.Center, result.Waypoints) / (textbookCost * 256.0 / 100.0);
            }
        }

        double oursMedian = Percentile(ours, 50);
        double theirMedian = Percentile(theirs, 50);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "-- {0}, {1} pairs ({2} complete)", map.Name, Pairs, complete));
        Console.WriteLine(string.Format(c, "   FindPath      median {0,8:F1} us   p95 {1,8:F1} us   mean {2,8:F1} us   nodes {3,8:F0}   bytes {4,6:F0} (result alone {5:F0}, worst extra {6})",
            oursMedian, Percentile(ours, 95), ours.Average(), (double)oursNodes / Pairs, (double)oursBytes / Pairs, (double)resultBytes / Pairs, worstExtraBytes));
        Console.WriteLine(string.Format(c, "   textbook A*   median {0,8:F1} us   p95 {1,8:F1} us   mean {2,8:F1} us   nodes {3,8:F0}",
            theirMedian, Percentile(theirs, 95), theirs.Average(), (double)theirNodes / Pairs));
        Console.WriteLine(string.Format(c, "   speed ratio   {0:F2}x by median, {1:F2}x by mean", theirMedian / oursMedian, theirs.Average() / ours.Average()));
        Console.WriteLine(string.Format(c, "   path cost     search chain {0:F4} x the shortest; walked waypoints {1:F4} x the shortest tile path",
            costRatio / Math.Max(1, complete), walkedRatio / Math.Max(1, complete)));
    }

    // What a result with n waypoints costs to allocate on its own: the result, its list and the list's array.
    private static long ResultSize(int n)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bare = new PathResult();
        bare.Waypoints.Capacity = n;
        long after = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(bare);
        return after - before;
    }

    private static double Walked(WorldPos start, List<WorldPos> waypoints)
    {
        double total = 0;
        var from = start;
        foreach (var w in waypoints)
        {
            double dx = w.X - from.X;
            double dy = w.Y - from.Y;
            total += Math.Sqrt(dx * dx + dy * dy);
            from = w;
        }

        return total;
    }

    private static (TileCoord Start, TileCoord Goal)[] MakePairs(BenchGrid map, ulong seed)
    {
        int[] regions = map.Regions();
        var random = new DeterministicRandom(seed);
        var pairs = new (TileCoord, TileCoord)[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            while (true)
            {
                var s = new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height));
                var g = new TileCoord(random.NextInt(map.Width), random.NextInt(map.Height));
                int rs = regions[s.Y * map.Width + s.X];
                if (rs != 0 && rs == regions[g.Y * map.Width + g.X] && s != g)
                {
                    pairs[i] = (s, g);
                    break;
                }
            }
        }

        return pairs;
    }

    private static double Percentile(double[] values, int percent)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
