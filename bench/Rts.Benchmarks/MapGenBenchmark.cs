using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore.Data;

namespace Rts.Benchmarks;

/// <summary>
/// Map generation at mission start: the time of one generated map for every difficulty's map size, and the worst case
/// of all 20 attempts on the largest map when the starts never connect.
/// </summary>
public sealed class MapGenBenchmark : IBenchmark
{
    private const int SeedsPerLevel = 20;
    private const int WorstCaseRuns = 3;

    /// <inheritdoc />
    public string Name => "mapgen";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        GameData data = BenchData.LoadCore();
        MapGenerator.Generate(data, Settings(0, 1));

        foreach (Difficulty difficulty in Difficulty.All)
        {
            var ms = new double[SeedsPerLevel];
            int attempts = 0;
            for (int i = 0; i < SeedsPerLevel; i++)
            {
                long start = Stopwatch.GetTimestamp();
                GeneratedMap map = MapGenerator.Generate(data, Settings((int)difficulty.Level, (ulong)(1000 + i)));
                ms[i] = Elapsed(start);
                attempts += map.Attempts;
            }

            Array.Sort(ms);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-12} {1} x {1}: median {2:F2} ms/map, slowest {3:F2} ms, {4:F2} attempts/map",
                difficulty.Name, difficulty.MapSize, ms[SeedsPerLevel / 2], ms[SeedsPerLevel - 1], attempts / (double)SeedsPerLevel));
        }

        // Ground too low for land anywhere but the raised start areas: every one of the 20 attempts runs in full.
        Difficulty largest = Difficulty.All.OrderBy(d => d.MapSize).Last();
        double worst = 0;
        for (int i = 0; i < WorstCaseRuns; i++)
        {
            MapGenSettings islands = Settings((int)largest.Level, (ulong)(7 + i));
            islands.MaxHeight = 100;
            long start = Stopwatch.GetTimestamp();
            GeneratedMap map = MapGenerator.Generate(data, islands);
            worst = Math.Max(worst, Elapsed(start));
            if (map.StartsConnected)
                throw new InvalidOperationException("the worst-case map connected its starts.");
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "worst case, {0} attempts on {1} x {1}: {2:F1} ms", new MapGenSettings().MaxAttempts, largest.MapSize, worst));
    }

    private static MapGenSettings Settings(int level, ulong seed)
    {
        var settings = new MapGenSettings { Seed = seed, PlayerCount = 4 };
        Difficulty.For(level).ApplyTo(settings);
        return settings;
    }

    private static double Elapsed(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

}
