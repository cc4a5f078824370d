using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// How the tick grows with the army: 8 armies of armed units close in on each other in four battles across a
/// 128 × 128 map and fight, at 100, 200, 500, 1,000 and 2,000 units (or the sizes given after the tick count).
/// Each size is played twice in lockstep on the same seed, through the grids of the entity list and by scanning
/// it; both must end in the same state. Prints the median and p95 tick of each way and each size against the
/// 500-unit tick: linear growth would make 2,000 units 4× the 500-unit tick.
/// </summary>
public sealed class ScaleBenchmark : IBenchmark
{
    private const int Players = 8;
    private const int MapSize = 128;
    private const int Files = 40;
    private const ulong Seed = 20240611;

    /// <inheritdoc />
    public string Name => "scale";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int ticks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        int[] sizes = args.Length > 1
            ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()
            : [100, 200, 500, 1000, 2000];
        GameData data = BattleBenchmark.LoadData();
        Console.WriteLine($"ticks per size: {ticks}, map: {MapSize}x{MapSize}, 8 armies in four battles");
        Console.WriteLine("units | indexed median  p95   | scanned median  p95   | scanned/indexed | indexed vs 500 | hashes");
        // A small battle played both ways first and not reported, so no size pays for compiling the code.
        Play(data, 200, 100);
        double? at500 = null;
        foreach (int units in sizes)
        {
            var (indexed, scanned) = Play(data, units, ticks);
            if (units == 500)
                at500 = indexed.Median;
            string growth = at500 is double m ? $"{indexed.Median / m:F2}x" : "-";
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,5} | {1,8:F3} {2,8:F3}   | {3,8:F3} {4,8:F3}   | {5,8:F1}x       | {6,10}     | {7}",
                units, indexed.Median, indexed.P95, scanned.Median, scanned.P95, scanned.Median / indexed.Median,
                growth, indexed.Hash == scanned.Hash ? "equal" : "DIFFERENT"));
            if (indexed.Hash != scanned.Hash)
                throw new InvalidOperationException("The grids changed the outcome of the battle.");
        }
    }

    // One size played both ways in lockstep, so whatever else the machine does slows both alike.
    private static (Army Indexed, Army Scanned) Play(GameData data, int units, int ticks)
    {
        var indexed = new Army(Build(data, units / Players), true, ticks);
        var scanned = new Army(Build(data, units / Players), false, ticks);
        for (int t = 0; t < ticks; t++)
        {
            indexed.Step(t);
            scanned.Step(t);
        }

        indexed.Finish();
        scanned.Finish();
        return (indexed, scanned);
    }

    private static GameSimulation Build(GameData data, int perPlayer)
    {
        var map = new MapGrid(MapSize, MapSize, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, Players, Seed);
        string[] kinds = ["gunner", "tank", "launcher", "mortar"];
        for (int p = 0; p < Players; p++)
        {
            for (int i = 0; i < perPlayer; i++)
            {
                var template = data.Templates.Get(kinds[i % kinds.Length]);
                if (!sim.TrySpawnUnit(template, p, Spot(p, i, Front(p)), p % 2 == 0 ? 0 : 180, out _, out string? error))
                    throw new InvalidOperationException(error);
            }
        }

        sim.CompleteSetup();
        // Each unit advances to its own spot 6 tiles ahead, so the lines meet within gun range and hold their shape.
        for (int p = 0; p < Players; p++)
        {
            int i = 0;
            int front = Front(p) + (p % 2 == 0 ? 1 : -1) * 6 * 256;
            foreach (var e in sim.Entities.All.Where(e => e.Owner == p))
            {
                sim.IssueAt(new MoveUnitsCommand { PlayerId = p, UnitIds = [e.Id], Target = Spot(p, i, front) }, 1);
                i++;
            }
        }

        return sim;
    }

    // Four bands of 32 rows, one battle each: the even player of a band stands below its middle, the odd one above,
    // the front ranks 16 tiles apart.
    private static int Front(int player) => (player / 2 * 32 + 16) * 256 + (player % 2 == 0 ? -8 * 256 : 8 * 256);

    // Ranks of 40 files three tiles apart, each rank one tile behind the one before.
    private static WorldPos Spot(int player, int i, int front)
    {
        int rank = i / Files;
        int file = i % Files;
        int y = front + (player % 2 == 0 ? -rank : rank) * 256;
        return new WorldPos((4 + file * 3) * 256 + 128 + (rank % 2) * 384, y + 128);
    }

    // One size played one way: its tick times and final state.
    private sealed class Army
    {
        private readonly GameSimulation sim;
        private readonly double[] times;
        private readonly List<SimEvent> events = new(4096);

        public Army(GameSimulation sim, bool useIndexes, int ticks)
        {
            this.sim = sim;
            SimIndexes.Use(sim, useIndexes);
            times = new double[ticks];
        }

        public double Median { get; private set; }

        public double P95 { get; private set; }

        public uint Hash { get; private set; }

        public void Step(int t)
        {
            long start = Stopwatch.GetTimestamp();
            sim.Tick();
            times[t] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            events.Clear();
            sim.DrainEvents(events);
        }

        public void Finish()
        {
            Hash = sim.ComputeStateHash();
            Array.Sort(times);
            Median = times[times.Length / 2];
            P95 = times[times.Length * 95 / 100];
        }
    }
}
