using System.Diagnostics;
using System.Globalization;
using SimCore;
using SimCore.Grid;

namespace Rts.Benchmarks.Pathfinding;

/// <summary>
/// The game's pathfinder on fixed maps (open ground, scattered blockers, mazes, ground of several speeds on slopes),
/// 1,000 seeded start and goal pairs each, side by side with a lean A* on the same pairs that expands the same tiles
/// (checked for every pair: the same count and the same cost of the chain found), and with the same A* unweighted,
/// which finds the cheapest chains: time per search, nodes expanded, bytes allocated, how much faster FindPath is
/// than the lean search (the target is 1.2× on every map) and how much longer the weighted search's paths are.
/// Options: the names' first words pick maps ("open", "256x256", "512x512", "maze", "128x128"...).
/// </summary>
public sealed class PathfindingBenchmark : IBenchmark
{
    private const int Pairs = 1000;
    private const int Rounds = 5;

    /// <inheritdoc />
    public string Name => "pathfinding";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var maps = new Func<BenchGrid>[]
        {
            () => BenchGrid.Open(256), () => BenchGrid.Scattered(256, 20, 20240601), () => BenchGrid.Scattered(512, 30, 20240602),
            () => BenchGrid.Maze(128, 77), () => BenchGrid.Maze(256, 78), () => SlopedBenchGrid.Rough(256, 10, 20240603),
        };
        foreach (var make in maps)
        {
            BenchGrid map = make();
            if (args.Length == 0 || args.Any(a => map.Name.StartsWith(a, StringComparison.Ordinal)))
                RunMap(map);
        }
    }

    private static void RunMap(BenchGrid map)
    {
        var pairs = MakePairs(map, 9001);
        var pathfinder = new GridPathfinder(map);
        var weighted = new LeanAStar(map, 0, 140);
        var optimal = new LeanAStar(map, 0, 100);
        int limit = GridPathfinder.DefaultNodeLimit;

        // Warm-up: builds the layer caches and lets the JIT settle on both searches.
        for (int round = 0; round < 2; round++)
        {
            foreach (var (s, g) in pairs)
            {
                pathfinder.FindPath(s.Center, g.Center, 0);
                weighted.FindCost(s.X, s.Y, g.X, g.Y, limit, out _, out _);
                optimal.FindCost(s.X, s.Y, g.X, g.Y, limit, out _, out _);
            }
        }

        // Every pair is timed once per round, the three searches one after the other; a pair's time is the median
        // of its rounds, so a collection or a busy moment of the machine in one round does not count.
        var ours = new double[Pairs, Rounds];
        var clean = new double[Pairs, Rounds];
        var best = new double[Pairs, Rounds];
        long oursNodes = 0;
        long cleanNodes = 0;
        long bestNodes = 0;
        long oursBytes = 0;
        long resultBytes = 0;
        long worstExtraBytes = 0;
        double costRatio = 0;
        double walkedRatio = 0;
        int complete = 0;
        double tick = 1_000_000.0 / Stopwatch.Frequency;

        for (int round = 0; round < Rounds; round++)
        {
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
                int leanCost = weighted.FindCost(s.X, s.Y, g.X, g.Y, limit, out int weightedNodes, out _);
                long t3 = Stopwatch.GetTimestamp();
                int shortest = optimal.FindCost(s.X, s.Y, g.X, g.Y, limit, out int optimalNodes, out TileCoord optimalEnd);
                long t4 = Stopwatch.GetTimestamp();

                ours[i, round] = (t1 - t0) * tick;
                clean[i, round] = (t3 - t2) * tick;
                best[i, round] = (t4 - t3) * tick;
                long allocated = bytes1 - bytes0;
                long bare = ResultSize(result.Waypoints.Count);
                worstExtraBytes = Math.Max(worstExtraBytes, allocated - bare);
                if (round > 0)
                    continue;

                if (leanCost != searchCost || weightedNodes != result.NodesExpanded)
                {
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                        "{0}: from {1} to {2} FindPath expanded {3} tiles to a chain of cost {4}, the lean search {5} to {6}.",
                        map.Name, s, g, result.NodesExpanded, searchCost, weightedNodes, leanCost));
                }

                oursNodes += result.NodesExpanded;
                cleanNodes += weightedNodes;
                bestNodes += optimalNodes;
                oursBytes += allocated;
                resultBytes += bare;
                if (result.Status == PathStatus.Complete && shortest > 0 && optimalEnd == g)
                {
                    complete++;
                    costRatio += (double)searchCost / shortest;
                    walkedRatio += Walked(s.Center, result.Waypoints) / (shortest * 256.0 / 100.0);
                }
            }
        }

        var oursPerPair = PairMedians(ours);
        var cleanPerPair = PairMedians(clean);
        var bestPerPair = PairMedians(best);
        double oursMedian = Percentile(oursPerPair, 50);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "-- {0}, {1} pairs ({2} complete), each timed in {3} rounds (a pair's time: the median of its rounds)", map.Name, Pairs, complete, Rounds));
        Console.WriteLine(string.Format(c, "   FindPath      median {0,8:F1} us   p95 {1,8:F1} us   mean {2,8:F1} us   nodes {3,8:F0}   bytes {4,6:F0} (result alone {5:F0}, worst extra {6})",
            oursMedian, Percentile(oursPerPair, 95), oursPerPair.Average(), (double)oursNodes / Pairs, (double)oursBytes / Pairs, (double)resultBytes / Pairs, worstExtraBytes));
        Report("lean A* 1.4", cleanPerPair, cleanNodes, oursPerPair);
        Report("lean A* 1.0", bestPerPair, bestNodes, oursPerPair);
        Console.WriteLine(string.Format(c, "   path cost     search chain {0:F4} x the shortest; walked waypoints {1:F4} x the shortest tile path",
            costRatio / Math.Max(1, complete), walkedRatio / Math.Max(1, complete)));
    }

    // One reference search's times and nodes, and how much faster FindPath is than it (above 1: faster).
    private static void Report(string name, double[] perPair, long nodes, double[] oursPerPair)
    {
        var c = CultureInfo.InvariantCulture;
        double median = Percentile(perPair, 50);
        Console.WriteLine(string.Format(c, "   {0,-13} median {1,8:F1} us   p95 {2,8:F1} us   mean {3,8:F1} us   nodes {4,8:F0}   FindPath {5:F2}x faster by median, {6:F2}x by mean",
            name, median, Percentile(perPair, 95), perPair.Average(), (double)nodes / Pairs,
            median / Percentile(oursPerPair, 50), perPair.Average() / oursPerPair.Average()));
    }

    private static double[] PairMedians(double[,] times)
    {
        var medians = new double[times.GetLength(0)];
        var rounds = new double[times.GetLength(1)];
        for (int i = 0; i < medians.Length; i++)
        {
            for (int r = 0; r < rounds.Length; r++)
                rounds[r] = times[i, r];
            medians[i] = Percentile(rounds, 50);
        }

        return medians;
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

    internal static (TileCoord Start, TileCoord Goal)[] MakePairs(BenchGrid map, ulong seed)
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
