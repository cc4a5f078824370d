using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;
using SimCore.Data;

namespace Rts.Benchmarks;

/// <summary>
/// The mission save of a busy match: a 128 × 128 map, 8 players with a command post and 40 units each, all on the
/// move. Prints the main-thread cost of a capture (time and bytes), the size and time of writing the file, the time
/// of reading and restoring it, and whether the restored match has the original's state hash.
/// </summary>
public sealed class SnapshotBenchmark : IBenchmark
{
    private const int MapSize = 128;
    private const int Players = 8;
    private const int UnitsPerPlayer = 40;
    private const int Rounds = 20;

    /// <inheritdoc />
    public string Name => "snapshot";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        GameData data = BenchData.LoadCore();
        GameSimulation sim = BuildMatch(data);
        for (int i = 0; i < 150; i++)
            sim.Tick();

        var capture = new double[Rounds];
        var write = new double[Rounds];
        var restore = new double[Rounds];
        long captureBytes = 0;
        string json = string.Empty;
        GameSimulation? restored = null;
        for (int i = 0; i < Rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            SimSnapshot snapshot = Snapshots.Capture(sim);
            capture[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            captureBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            start = Stopwatch.GetTimestamp();
            json = new MissionSave { PlanetName = "Bench", Sim = snapshot }.ToJson();
            write[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            start = Stopwatch.GetTimestamp();
            restored = Snapshots.Restore(data, MissionSave.FromJson(json).Sim);
            restore[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        bool same = restored!.ComputeStateHash() == sim.ComputeStateHash();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} x {0} map, {1} entities, {2} pending commands",
            MapSize, sim.Entities.Count, sim.Commands.Count));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "capture (main thread): median {0:F2} ms, {1} bytes allocated", Median(capture), captureBytes));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "write: median {0:F2} ms, {1} characters", Median(write), json.Length));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "read and restore: median {0:F2} ms", Median(restore)));
        Console.WriteLine("restored state hash " + (same ? "equal" : "DIFFERENT"));
        if (!same)
            throw new InvalidOperationException("The restored match differs from the original.");
    }

    private static double Median(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
    }

    private static GameSimulation BuildMatch(GameData data)
    {
        var map = new MapGrid(MapSize, MapSize, [data.TerrainTypes.Get("grass"), data.TerrainTypes.Get("mud")]);
        for (int y = 0; y < MapSize; y++)
        {
            for (int x = 0; x < MapSize; x++)
            {
                if (DeterministicRandom.Hash(x / 5, y / 5, 7) % 100 < 15)
                    map.SetTerrain(new TileCoord(x, y), data.TerrainTypes.Get("mud"));
            }
        }

        var sim = new GameSimulation(data, map, Players, 2025);
        string[] templates = ["tpl_builder", "tpl_scout", "tpl_miner", "tpl_warden_cannon"];
        for (int p = 0; p < Players; p++)
        {
            int cx = 12 + (p % 4) * 34;
            int cy = p < 4 ? 12 : MapSize - 16;
            sim.TryPlaceStructure(data.Structures.Get("command_center"), p, new TileCoord(cx, cy), true, out _, out _);
            var ids = new List<int>();
            for (int k = 0; ids.Count < UnitsPerPlayer && k < 400; k++)
            {
                var at = new WorldPos((cx + 4 + k % 10) * 256 + 128, (cy + k / 10) * 256 + 128);
                if (sim.TrySpawnUnit(data.Templates.Get(templates[ids.Count % templates.Length]), p, at, 0, out var unit, out _))
                    ids.Add(unit.Id);
            }

            var target = new WorldPos((MapSize - cx) * 256, (MapSize - cy) * 256);
            sim.IssueAt(new MoveUnitsCommand { PlayerId = p, UnitIds = ids.ToArray(), Target = target }, 1);
            sim.IssueAt(new MoveUnitsCommand { PlayerId = p, UnitIds = ids.ToArray(), Target = target, Queue = true }, 400);
        }

        sim.CompleteSetup();
        return sim;
    }
}
