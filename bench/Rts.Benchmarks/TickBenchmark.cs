/*
 * Measures how long a simulation tick takes while up to 320 units cross the map, with no window or
 * views involved. Run has BuildMatch set up the match, ticks it through a warmup, then times each
 * further tick and prints the median, the 95th percentile and the mean allocation. BuildMatch
 * queues the orders for the whole run before the first tick, as CrossTheMap commands that send
 * standing units off again. Map, scenery and match start from constant seeds, so changing a seed,
 * a constant or the order of random draws changes the workload and makes new figures incomparable
 * with old ones.
 */
using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Movement;
using SimCore;
using SimCore.Data;

namespace Rts.Benchmarks;

/// <summary>
/// Headless ticks of a fixed 128 × 128 map with 8 players whose units keep crossing it; prints the time and the
/// allocation per tick.
/// </summary>
public sealed class TickBenchmark : IBenchmark
{
    private const int MapSize = 128;
    private const int Players = 8;
    private const int UnitsPerPlayer = 40;
    private const int WarmupTicks = 200;
    private const int MeasuredTicks = 2000;

    /// <inheritdoc />
    public string Name => "tick";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        GameData data = BenchData.LoadCore();
        GameSimulation sim = BuildMatch(data);
        for (int i = 0; i < WarmupTicks; i++)
            sim.Tick();

        var ticks = new double[MeasuredTicks];
        long allocated = 0;
        var events = new List<SimEvent>();
        for (int i = 0; i < MeasuredTicks; i++)
        {
            // The allocation counter is read outside the two timestamps, so reading it adds
            // nothing to the time; it counts this thread's allocations only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            sim.Tick();
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            ticks[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
            // Drained after both readings, so handing over the events is charged to neither
            // figure.
            events.Clear();
            sim.DrainEvents(events);
        }

        Array.Sort(ticks);
        int units = sim.Entities.All.Count(e => e is Unit);
        int moving = sim.Entities.All.Count(e => e is Unit u && u.Movement.IsMoving);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} x {0} map, {1} players, {2} units ({3} moving at the end), {4} ticks", MapSize, Players, units, moving,
            MeasuredTicks));
        // Sorted ascending, index 1000 of 2000 is the upper of the two middle values, not their
        // average; the 95th percentile below is index 1900.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median ms/tick: {0:F3}", ticks[MeasuredTicks / 2]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "p95 ms/tick:    {0:F3}", ticks[MeasuredTicks * 95 / 100]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bytes/tick:     {0}", allocated / MeasuredTicks));
    }

    // A fixed map: grass with mud and water patches, a low ridge, and scattered trees and rocks.
    private static GameSimulation BuildMatch(GameData data)
    {
        var palette = new[] { "grass", "mud", "water", "rock" }.Select(id => data.TerrainTypes.Get(id)).ToList();
        var map = new MapGrid(MapSize, MapSize, palette);
        var random = new DeterministicRandom(12345, 7);
        for (int y = 0; y < MapSize; y++)
        {
            for (int x = 0; x < MapSize; x++)
            {
                // Dividing by 6 gives every tile of a 6 × 6 block the same hash, hence the same
                // terrain: 0 to 7 is water, 8 to 17 mud, the rest grass.
                uint h = DeterministicRandom.Hash(x / 6, y / 6, 99) % 100;
                var terrain = h < 8 ? palette[2] : h < 18 ? palette[1] : palette[0];
                map.SetTerrain(new TileCoord(x, y), terrain);
            }
        }

        for (int vy = 0; vy <= MapSize; vy++)
        {
            for (int vx = 0; vx <= MapSize; vx++)
            {
                // The ridge follows the diagonal: 72 high where vx equals vy, 6 at a distance of
                // 11, flat from 12 on. Vertices number one more than tiles per side, hence the
                // inclusive bounds.
                int d = Math.Abs(vx - vy);
                map.SetVertexHeight(vx, vy, d < 12 ? (12 - d) * 6 : 0);
            }
        }

        var generated = new GeneratedMap { Grid = map };
        var tree = data.Scenery.Get("tree");
        var rock = data.Scenery.Get("rock_mineral");
        var used = new HashSet<TileCoord>();
        for (int i = 0; i < 400; i++)
        {
            var tile = new TileCoord(random.NextInt(4, MapSize - 4), random.NextInt(4, MapSize - 4));
            // A tile drawn twice or not of grass is skipped without a new draw, so fewer than 400
            // pieces are placed.
            if (used.Add(tile) && map.GetTerrain(tile) == palette[0])
                generated.Scenery.Add(new SceneryPlacement(i % 3 == 0 ? rock : tree, tile, -1, 100));
        }

        var sim = GameSimulation.Create(data, generated, Players, 2024);
        // Unarmed vehicles only: this scenario measures movement, not fighting (the battle benchmark does that).
        string[] templates = ["tpl_builder", "tpl_transport", "tpl_miner", "tpl_repair"];
        for (int p = 0; p < Players; p++)
        {
            int cx = 12 + (p % 4) * 34;
            int cy = p < 4 ? 12 : MapSize - 12;
            int spawned = 0;
            for (int k = 0; spawned < UnitsPerPlayer && k < 400; k++)
            {
                // Candidate spots run ten to a row, at tile centres (256 units a tile): player 0
                // starts at tile (12, 7), which is (3200, 1920). A refused spot advances only k,
                // so the templates still alternate evenly.
                var at = new WorldPos((cx + k % 10) * 256 + 128, (cy + k / 10 - 5) * 256 + 128);
                if (sim.TrySpawnUnit(data.Templates.Get(templates[spawned % templates.Length]), p, at, 0, out _, out _))
                    spawned++;
            }
        }

        sim.CompleteSetup();
        for (int tick = 0; tick < WarmupTicks + MeasuredTicks; tick += 60)
        {
            // Offsets of 0 to 49 ticks fit within the 60 between rounds, so no two players' orders
            // fall on the same tick.
            for (int p = 0; p < Players; p++)
                sim.IssueAt(new CrossTheMap { PlayerId = p }, tick + p * 7);
        }

        return sim;
    }

    // Sends every idle or arrived unit of the player to a random point of the map.
    private sealed class CrossTheMap : Rts.Simulation.Commands.SimCommand
    {
        protected override void Apply(GameSimulation sim)
        {
            var all = sim.Entities.All;
            for (int i = 0; i < all.Count; i++)
            {
                // Units still under way keep their goal, so an order costs path work only for
                // those that have stopped.
                if (all[i] is Unit u && u.Owner == PlayerId && !u.Movement.IsMoving)
                {
                    var goal = new WorldPos(sim.Random.NextInt(sim.Map.WorldWidth), sim.Random.NextInt(sim.Map.WorldHeight));
                    MovementSystem.StartMove(sim, u, goal);
                }
            }
        }
    }
}
