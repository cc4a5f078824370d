using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// The world features' per-tick work on a busy 128 × 128 map of the game's own data: every planet hazard (vents
/// erupting, acid water under hover craft), 8 players with 40 vehicles each (a quarter of them carrying items, seven
/// of them rivals with a reserve), 60 crates lying about and three unclaimed points of interest with vehicles round
/// them. The hazard, item and point-of-interest systems are ticked on their own, 3,000 ticks, the clock advancing
/// between ticks. Prints the median and 95th-percentile time of each system's tick and the bytes each allocates per
/// tick in steady state.
/// </summary>
public sealed class WorldBenchmark : IBenchmark
{
    private const int Players = 8;
    private const int MapSize = 128;
    private const int VehiclesPerPlayer = 40;
    private const ulong Seed = 20251226;

    /// <inheritdoc />
    public string Name => "world";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int ticks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        GameSimulation sim = Build(BenchData.LoadCore());
        var systems = new (string Name, Action<GameSimulation> Tick)[]
        {
            ("hazards", sim.Hazards.Tick),
            ("items", sim.Items.Tick),
            ("points of interest", sim.PointsOfInterest.Tick),
        };

        var times = systems.Select(_ => new List<double>(ticks)).ToArray();
        var bytes = new long[systems.Length];
        int warmUp = Math.Min(100, ticks / 10);
        var events = new List<SimEvent>();
        for (int t = 0; t < ticks; t++)
        {
            sim.RestoreClock(t);
            for (int s = 0; s < systems.Length; s++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                systems[s].Tick(sim);
                long end = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (t < warmUp)
                    continue;
                times[s].Add((end - start) * 1000.0 / Stopwatch.Frequency);
                bytes[s] += allocated;
            }

            sim.CompleteSetup();
            events.Clear();
            sim.DrainEvents(events);
        }

        int units = sim.Entities.All.Count(e => e is Unit { IsDestroyed: false });
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "ticks: {0}, map: {1}x{1}, live units: {2}, crates left: {3}, carriers: {4}, vents: {5}, fires: {6}",
            ticks, MapSize, units, sim.Items.Crates.Count, sim.Items.Carriers.Count, sim.Hazards.Vents.Count,
            sim.Projectiles.Fires.Count));
        for (int s = 0; s < systems.Length; s++)
        {
            var sorted = times[s].OrderBy(x => x).ToList();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}: median {1:F4} ms, p95 {2:F4} ms, bytes allocated per tick {3:F1}", systems[s].Name,
                sorted[sorted.Count / 2], sorted[sorted.Count * 95 / 100], (double)bytes[s] / sorted.Count));
        }
    }

    // Grass with a band of water through the middle, vehicles of every player spread over it, hover craft on the
    // water, crates scattered and points of interest in the open.
    private static GameSimulation Build(GameData data)
    {
        var map = new MapGrid(MapSize, MapSize, [data.TerrainTypes.Get("grass"), data.TerrainTypes.Get("water")]);
        for (int y = 60; y < 68; y++)
        {
            for (int x = 0; x < MapSize; x++)
                map.SetTerrain(new TileCoord(x, y), data.TerrainTypes.Get("water"));
        }

        var sim = new GameSimulation(data, map, Players, Seed);
        var starts = Enumerable.Range(0, Players).Select(p => new TileCoord(16 + p % 4 * 32, p < 4 ? 16 : MapSize - 16)).ToList();
        sim.Hazards.Configure(sim, PlanetHazards.All, Seed, starts);
        for (int p = 1; p < Players; p++)
            sim.Ai.Add(new OpponentAi(p, AiDifficulty.Normal));

        var random = new DeterministicRandom(Seed, 5);
        string[] armed = ["tpl_scout", "tpl_warden_cannon", "tpl_twin_cannon", "tpl_siege_tank"];
        var items = data.Items.All.Where(i => i.Rarity != ItemRarity.Special).ToList();
        for (int p = 0; p < Players; p++)
        {
            for (int v = 0; v < VehiclesPerPlayer; v++)
            {
                bool hover = v % 10 == 0;
                var tile = hover
                    ? new TileCoord(random.NextInt(MapSize), random.NextInt(60, 68))
                    : new TileCoord(starts[p].X + random.NextInt(-12, 13), starts[p].Y + random.NextInt(-12, 13));
                string template = hover ? "tpl_raider" : armed[v % armed.Length];
                if (!sim.TrySpawnUnit(data.Templates.Get(template), p, tile.Center, 0, out Unit? unit, out _))
                    continue;
                if (v % 4 == 1)
                    sim.Items.Give(sim, unit, items[random.NextInt(items.Count)], sim.Items.NewInstance());
            }

            if (p > 0)
                sim.Items.GiveRival(sim, p, 4, 35);
        }

        for (int c = 0; c < 60; c++)
        {
            var at = new TileCoord(random.NextInt(MapSize), random.NextInt(MapSize)).Center;
            sim.Items.Drop(sim, items[random.NextInt(items.Count)], sim.Items.NewInstance(), at, -1);
        }

        sim.PointsOfInterest.Place(sim, [PoiKind.SupplyCache, PoiKind.SurveyBeacon, PoiKind.HealingSpring], Seed, starts);
        sim.CompleteSetup();
        return sim;
    }
}
