/*
 * Times whole simulation ticks of a wildlife scenario and reports their cost. Run gets a populated
 * simulation from Build, ticks it unmeasured as a warm-up, then records time and allocation for
 * each measured tick and prints the figures at the end. Build passes its structure, unit and
 * scenery placements through Place, so a refused one stops the benchmark with an exception instead
 * of measuring a thinner map.
 */
using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// A 96 × 96 grass map on the game's own data with twelve slime pools, mineral fields for diggers and skitters, and
/// two bases with scouts standing guard; the wildlife is placed as at mission start and the waves run. Prints the
/// number of creatures, the median and 95th-percentile tick time and the bytes allocated per tick.
/// </summary>
public sealed class WildlifeBenchmark : IBenchmark
{
    private const int MapSize = 96;
    private const int WarmupTicks = 300;
    private const int MeasuredTicks = 3000;

    /// <inheritdoc />
    public string Name => "wildlife";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        GameData data = BenchData.LoadCore();
        GameSimulation sim = Build(data);
        var events = new List<SimEvent>();
        for (int i = 0; i < WarmupTicks; i++)
        {
            sim.Tick();
            // Clearing before each drain keeps the list's capacity for reuse and stops old events
            // piling up.
            events.Clear();
            sim.DrainEvents(events);
        }

        var ticks = new double[MeasuredTicks];
        long allocated = 0;
        for (int i = 0; i < MeasuredTicks; i++)
        {
            // Read outside the two timestamps, so the counter's own cost stays out of the tick
            // time; it covers this thread's allocations only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            sim.Tick();
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Stopwatch units to milliseconds: 25,000 units at 10,000,000 per second give 2.5.
            ticks[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
            events.Clear();
            sim.DrainEvents(events);
        }

        // Sorting lets percentiles be read by index: 1500 for the median and 2850 for p95 of 3000
        // ticks.
        Array.Sort(ticks);
        int creatures = sim.Entities.All.Count(e => e is Unit { IsDestroyed: false, Wild.Creature: not null });
        int entities = sim.Entities.All.Count(e => !e.IsDestroyed);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} x {0} map, {1} creatures among {2} entities at the end, {3} ticks", MapSize, creatures, entities,
            MeasuredTicks));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median ms/tick: {0:F3}", ticks[MeasuredTicks / 2]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "p95 ms/tick:    {0:F3}", ticks[MeasuredTicks * 95 / 100]));
        // Integer division drops any fraction of a byte.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bytes/tick:     {0}", allocated / MeasuredTicks));
    }

    private static GameSimulation Build(GameData data)
    {
        var map = new MapGrid(MapSize, MapSize, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, 2, 4242, 500, 0);
        var starts = new[] { new TileCoord(8, 8), new TileCoord(MapSize - 10, MapSize - 10) };
        for (int p = 0; p < starts.Length; p++)
        {
            Place(sim.TryPlaceStructure(data.Structures.Get("command_center"), p, starts[p], true, out _, out string? e), e);
            for (int u = 0; u < 10; u++)
            {
                // Two rows of five: u = 7 lands at start + (6, 5). The far base's last scout
                // stands at (94, 91), still inside the map.
                var at = new TileCoord(starts[p].X + 4 + u % 5, starts[p].Y + 4 + u / 5).Center;
                Place(sim.TrySpawnUnit(data.Templates.Get("tpl_scout"), p, at, 0, out _, out e), e);
            }
        }

        SceneryDef pool = data.Scenery.Get("ooze_pool");
        SceneryDef rock = data.Scenery.Get("rock_mineral");
        for (int i = 0; i < 12; i++)
        {
            // Four columns by three rows: i = 7 gives (74, 46), with its rocks at x 80 to 82, y
            // 54.
            int x = 20 + i % 4 * 18, y = 24 + i / 4 * 22;
            Place(sim.TryPlaceScenery(pool, new TileCoord(x, y), out _, out string? e), e);
            for (int r = 0; r < 3; r++)
                Place(sim.TryPlaceScenery(rock, new TileCoord(x + 6 + r, y + 8), out _, out e, 3000, 100), e);
        }

        sim.CompleteSetup();
        sim.SlimeShields.Level = 2;
        WildlifeSetup.Place(sim, starts);
        sim.CompleteSetup();
        sim.SlimeWaves.Configure(30, 60, 100, 3);
        sim.SlimeWaves.Enabled = true;
        return sim;
    }

    /// <summary>
    /// Callers rely on left-to-right argument evaluation: the attempt fills the error variable
    /// before it is passed here.
    /// </summary>
    private static void Place(bool placed, string? error)
    {
        if (!placed)
            throw new InvalidOperationException(error);
    }
}
