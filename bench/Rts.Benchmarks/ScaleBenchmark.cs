using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// How the tick grows with the army: 8 armies of armed units close in on each other in four battles across a
/// 128 × 128 map and fight, at 100, 200, 500, 1,000 and 2,000 units (or the sizes given after the tick count).
/// Each size is played twice on the same seed, through the grids of the entity list and by scanning it; both must
/// end in the same state. The sizes and the two ways take turns in blocks of ticks, so a change in the machine's load
/// falls on all of them alike, and the whole is played in several rounds. Prints the median and p95 tick of each way
/// and each size over all rounds, the size against the 500-unit tick (linear growth would make 2,000 units 4× the
/// 500-unit tick) as the median of the rounds' own ratios, the same for the mean of the steady ticks (their whole
/// time: the 500-unit play's ticks are spread wider, its whole army firing in step, so its median tick lies further
/// below its mean than the 2,000-unit play's), how much of the army was fighting (the share of live
/// units with a gun on a target, over the measured ticks), how much work each live unit brought to a tick (shots in
/// flight and units with orders to run, per 100 units: a deeper army fires from farther back, so its shots fly longer,
/// and more of its rear ranks walk up under orders) and the bytes a steady tick allocated.
/// Options: <c>engaged</c> orders every unit to attack the enemy's front rank once it is in sight, so the whole
/// army fights at every size; <c>profile</c> prints each system's time per tick instead, the grids on; <c>cpu</c>
/// times each tick by the thread's processor time, steadier than the wall clock on a busy machine; <c>wide</c> keeps
/// every battle as deep as the 500-unit play's and lays a band of four more battles on a longer map for every further
/// 500 units, so each unit brings the same work to a tick at every size and what grows is the engine's alone;
/// <c>deaths</c> plays each battle on until half its units are gone instead (see <see cref="RunToHalf"/>).
/// </summary>
public sealed partial class ScaleBenchmark : IBenchmark
{
    private const int Players = 8;
    private const int MapSize = 128;
    private const int Files = 40;
    private const ulong Seed = 20240611;

    // The two ways take turns this many ticks at a time: often enough that whatever else the machine does slows
    // both alike, seldom enough that neither starts many ticks with the other's entities in the caches.
    private const int Block = 50;

    // The first ticks size the systems' reused buffers to the army; allocations are counted from this tick on.
    private const int SteadyFrom = 100;

    // How many times the whole benchmark is played: the growth reported is the median of the rounds' own.
    private const int Rounds = 3;

    // The march from the start to the lines' meeting, and how often it is played alone before measuring.
    private const int MarchTicks = 40;
    private const int MarchWarmUps = 6;

    // When the engaged variant's attack orders are given: the lines have closed in and each sees the other's front.
    private const int AttackTick = 40;

    /// <inheritdoc />
    public string Name => "scale";

    // Whether tick times are the thread's processor time rather than the wall clock's.
    private static bool UseThreadTime { get; set; }

    // Whether a larger army fights in more battles of the same depth rather than in deeper ones.
    private static bool Wide { get; set; }

    // Nanoseconds of the chosen clock.
    private static long Now() => UseThreadTime ? ThreadClock.Now() : ThreadClock.WallNow();

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (args.Contains("deaths"))
        {
            RunToHalf(args.Where(a => a != "deaths").ToArray());
            return;
        }

        bool profile = args.Contains("profile");
        bool engaged = args.Contains("engaged");
        UseThreadTime = args.Contains("cpu");
        Wide = args.Contains("wide");
        int[] numbers = args.Where(a => a is not ("profile" or "engaged" or "cpu" or "wide"))
            .Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        int ticks = numbers.Length > 0 ? numbers[0] : 600;
        int[] sizes = numbers.Length > 1 ? numbers[1..] : [100, 200, 500, 1000, 2000];
        GameData data = BattleBenchmark.LoadData();
        WarmUp(data, engaged);
        Console.WriteLine($"ticks per size: {ticks}, " + (Wide ? $"map: {MapSize} wide, {MapSize} rows and four battles of the same depth a 500 units"
            : $"map: {MapSize}x{MapSize}, 8 armies in four battles") +
            (engaged ? ", every unit ordered to attack" : "") +
            (UseThreadTime ? ThreadClock.IsThreadTime ? ", the thread's processor time" : ", wall time (no thread time here)" : ""));
        if (profile)
        {
            Profile(data, sizes, ticks, engaged);
            return;
        }

        Console.WriteLine($"{Rounds} rounds, the sizes taking turns a block of {Block} ticks at a time; tick times of all rounds together, " +
            "growth the median of the rounds' own (each round's in brackets)");
        Console.WriteLine("units | indexed median  p95   | scanned median  p95   | scanned/indexed | indexed vs 500             | mean vs 500 | fighting | flying | orders | bytes/tick | hashes");
        var rounds = new (Army Indexed, Army Scanned)[Rounds][];
        for (int r = 0; r < Rounds; r++)
            rounds[r] = Play(data, sizes, ticks, engaged);
        int at500 = Array.IndexOf(sizes, 500);
        for (int s = 0; s < sizes.Length; s++)
        {
            var indexed = Pool(rounds.Select(r => r[s].Indexed));
            var scanned = Pool(rounds.Select(r => r[s].Scanned));
            string growth = "-";
            string meanGrowth = "-";
            if (at500 >= 0)
            {
                double[] each = rounds.Select(r => r[s].Indexed.Median / r[at500].Indexed.Median).ToArray();
                growth = string.Format(CultureInfo.InvariantCulture, "{0:F2}x ({1})", Median(each),
                    string.Join(" ", each.Select(g => g.ToString("F2", CultureInfo.InvariantCulture))));
                double[] means = rounds.Select(r => r[s].Indexed.SteadyMean / r[at500].Indexed.SteadyMean).ToArray();
                meanGrowth = string.Format(CultureInfo.InvariantCulture, "{0:F2}x", Median(means));
            }

            bool equal = rounds.All(r => r[s].Indexed.Hash == r[s].Scanned.Hash && r[s].Indexed.Hash == rounds[0][s].Indexed.Hash);
            var first = rounds[0][s].Indexed;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,5} | {1,8:F3} {2,8:F3}   | {3,8:F3} {4,8:F3}   | {5,8:F1}x       | {6,-26} | {7,-11} | {8,6:F0} % | {9,6:F1} | {10,6:F1} | {11,10:F0} | {12}",
                sizes[s], indexed.Median, indexed.P95, scanned.Median, scanned.P95, scanned.Median / indexed.Median,
                growth, meanGrowth, first.FightingPercent, first.FlyingPer100, first.OrdersPer100, first.BytesPerTick, equal ? "equal" : "DIFFERENT"));
            if (!equal)
                throw new InvalidOperationException("The grids changed the outcome of the battle.");
        }
    }

    // Every size played both ways, from the start: the sizes and the two ways take turns a block of ticks at a time,
    // so a change in what else the machine does while the benchmark runs falls on every size alike.
    private static (Army Indexed, Army Scanned)[] Play(GameData data, int[] sizes, int ticks, bool engaged)
    {
        var armies = sizes.Select(units => (Indexed: new Army(Build(data, units, engaged), true, ticks),
            Scanned: new Army(Build(data, units, engaged), false, ticks))).ToArray();
        for (int from = 0; from < ticks; from += Block)
        {
            int to = Math.Min(ticks, from + Block);
            // Each size's indexed block comes right after its scanned one, so every size's indexed ticks find the
            // caches as a play of their own size left them.
            foreach (var (indexed, scanned) in armies)
            {
                for (int t = from; t < to; t++)
                    scanned.Step(t);
                for (int t = from; t < to; t++)
                    indexed.Step(t);
            }
        }

        foreach (var (indexed, scanned) in armies)
        {
            indexed.Finish();
            scanned.Finish();
        }

        return armies;
    }

    // The median and p95 of the ticks of several plays together.
    private static (double Median, double P95) Pool(IEnumerable<Army> plays)
    {
        double[] all = plays.SelectMany(a => a.Times).ToArray();
        Array.Sort(all);
        return (all[all.Length / 2], all[all.Length * 95 / 100]);
    }

    private static double Median(double[] values)
    {
        double[] sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    // Battles played both ways first and not reported, with pauses, so no size pays for compiling the code: the
    // runtime first compiles each method quickly, and puts in the optimised code the measured ticks are meant to run
    // only after many calls and a moment in which nothing new needed compiling.
    private static void WarmUp(GameData data, bool engaged)
    {
        Play(data, [500], 300, engaged);
        Thread.Sleep(500);
        Play(data, [1000], 200, engaged);
        Thread.Sleep(500);
        // The march's own code (the walkers' steps, their pushes, their moving sight) runs only in a play's first
        // ticks, too few calls in the plays above for the optimised code to be put in: short plays of the march alone
        // give it those calls, so the first measured round's march runs the code the others do.
        for (int i = 0; i < MarchWarmUps; i++)
            Play(data, [500], MarchTicks, engaged);
        Thread.Sleep(500);
    }

    // Each system's mean time per tick at each size, the grids on, so what grows faster than the army shows; the
    // sizes take turns a block of ticks at a time, as in the plain run.
    private static void Profile(GameData data, int[] sizes, int ticks, bool engaged)
    {
        var plays = sizes.Select(units =>
        {
            var sim = Build(data, units, engaged);
            var army = new Army(sim, true, ticks);
            return (Sim: sim, Army: army, Times: SystemTimes.Attach(sim, UseThreadTime));
        }).ToArray();

        // After each tick, one pass over the entity list as the grids make it, timed apart: a pass whose work
        // does not depend on how crowded the map is, so any growth in its cost per entity comes from memory.
        var grid = new TargetIndex();
        var passNs = new long[sizes.Length];
        var passEntities = new long[sizes.Length];
        for (int from = 0; from < ticks; from += Block)
        {
            int to = Math.Min(ticks, from + Block);
            for (int s = 0; s < plays.Length; s++)
            {
                var (sim, army, times) = plays[s];
                for (int t = from; t < to; t++)
                {
                    if (t == SteadyFrom)
                        times.CountFromNow();
                    times.AddTick(army.Step(t));
                    long start = Now();
                    grid.Build(sim.Entities.All, sim.Map.WorldWidth, sim.Map.WorldHeight);
                    passNs[s] += Now() - start;
                    passEntities[s] += sim.Entities.All.Count;
                }
            }
        }

        var first = plays[0].Times.MeanPerTick().ToDictionary(r => r.Name, r => r.Ms);
        for (int s = 0; s < plays.Length; s++)
        {
            var (_, army, times) = plays[s];
            int units = sizes[s];
            army.Finish();
            var rows = times.MeanPerTick();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} units, a grid built after each tick: {1:F1} ns per entity",
                units, (double)passNs[s] / Math.Max(1, passEntities[s])));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} units, {1:F0} % fighting, median {2:F3} ms, ms per steady tick: ",
                units, army.FightingPercent, army.Median) + string.Join(", ",
                rows.Select(r => string.Format(CultureInfo.InvariantCulture, r.Bytes >= 1 ? "{0} {1:F3} ({2:F0} B)" : "{0} {1:F3}", r.Name, r.Ms, r.Bytes))));
            // Each system against its own time at the first size: linear growth is the ratio of the sizes.
            if (s > 0)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} units against {1} (linear {2:F2}x): all {3:F2}x, ",
                    units, sizes[0], (double)units / sizes[0], rows.Sum(r => r.Ms) / first.Values.Sum()) + string.Join(", ",
                    rows.Where(r => first.TryGetValue(r.Name, out double at) && at >= 0.002)
                        .Select(r => string.Format(CultureInfo.InvariantCulture, "{0} {1:F2}x", r.Name, r.Ms / first[r.Name]))));
            }
        }
    }

    // The whole army, every unit the size names: what does not share out evenly goes one each to the first players,
    // both sides of a battle alike (500 units are 63 a player in the first two battles and 62 in the others).
    private static GameSimulation Build(GameData data, int units, bool engaged)
    {
        int bands = Bands(units);
        var map = new MapGrid(MapSize, MapSize * bands, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, Players, Seed);
        string[] kinds = ["gunner", "tank", "launcher", "mortar"];
        var ids = new int[Players][];
        for (int p = 0; p < Players; p++)
        {
            int perPlayer = units / Players + (p < units % Players ? 1 : 0);
            ids[p] = new int[perPlayer];
            for (int i = 0; i < perPlayer; i++)
            {
                var template = data.Templates.Get(kinds[i % kinds.Length]);
                if (!sim.TrySpawnUnit(template, p, Spot(p, i / bands, Front(p, i % bands)), p % 2 == 0 ? 0 : 180, out var unit, out string? error))
                    throw new InvalidOperationException(error);
                ids[p][i] = unit!.Id;
            }
        }

        sim.CompleteSetup();
        // Each unit advances to its own spot 6 tiles ahead, so the lines meet within gun range and hold their shape.
        for (int p = 0; p < Players; p++)
        {
            int ahead = (p % 2 == 0 ? 1 : -1) * 6 * 256;
            for (int i = 0; i < ids[p].Length; i++)
                sim.IssueAt(new MoveUnitsCommand { PlayerId = p, UnitIds = [ids[p][i]], Target = Spot(p, i / bands, Front(p, i % bands) + ahead) }, 1);
        }

        // Every unit of a file goes for the enemy's front-rank unit in the nearest file, however deep its own army.
        if (engaged)
        {
            for (int p = 0; p < Players; p++)
            {
                int[] enemy = ids[p ^ 1];
                for (int i = 0; i < ids[p].Length; i++)
                {
                    int target = enemy[Math.Min((i / bands % Files) * bands + i % bands, enemy.Length - 1)];
                    sim.IssueAt(new AttackCommand { PlayerId = p, UnitIds = [ids[p][i]], TargetId = target }, AttackTick);
                }
            }
        }

        return sim;
    }

    // Four bands of 32 rows, one battle each: the even player of a band stands below its middle, the odd one above,
    // the front ranks 16 tiles apart. A wide play has such a group of four bands for each 500 units, a player's units
    // dealt among its battles in turn; the group given is counted from the map's bottom.
    private static int Front(int player, int group) =>
        ((group * 4 + player / 2) * 32 + 16) * 256 + (player % 2 == 0 ? -8 * 256 : 8 * 256);

    // How many groups of four battles an army of this many units fights in.
    private static int Bands(int units) => Wide ? Math.Max(1, (units + 499) / 500) : 1;

    // Ranks of 40 files three tiles apart, each rank one tile behind the one before.
    private static WorldPos Spot(int player, int i, int front)
    {
        int rank = i / Files;
        int file = i % Files;
        int y = front + (player % 2 == 0 ? -rank : rank) * 256;
        return new WorldPos((4 + file * 3) * 256 + 128 + (rank % 2) * 384, y + 128);
    }

    // One size played one way: its tick times, how much of it had a gun on a target, and its final state.
    private sealed class Army
    {
        private readonly GameSimulation sim;
        private readonly double[] times;
        private readonly List<SimEvent> events = new(4096);
        private long allocated;
        private long alive;
        private long fighting;
        private long flying;
        private long ordered;

        public Army(GameSimulation sim, bool useIndexes, int ticks)
        {
            this.sim = sim;
            SimIndexes.Use(sim, useIndexes);
            times = new double[ticks];
        }

        public IReadOnlyList<double> Times => times;

        public double Median { get; private set; }

        public double P95 { get; private set; }

        // The mean of the steady ticks: their whole time over their number, which grows as the work does.
        public double SteadyMean { get; private set; }

        public uint Hash { get; private set; }

        public double BytesPerTick => (double)allocated / Math.Max(1, times.Length - SteadyFrom);

        public double FightingPercent => alive == 0 ? 0 : 100.0 * fighting / alive;

        // Shots in flight and units with an order to run, per 100 live units, over the ticks played.
        public double FlyingPer100 => alive == 0 ? 0 : 100.0 * flying / alive;

        public double OrdersPer100 => alive == 0 ? 0 : 100.0 * ordered / alive;

        // One tick, timed; the nanoseconds it took.
        public long Step(int t)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Now();
            sim.Tick();
            long took = Now() - start;
            if (t >= SteadyFrom)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[t] = took / 1e6;
            events.Clear();
            sim.DrainEvents(events);
            Count();
            return took;
        }

        public void Finish()
        {
            Hash = sim.ComputeStateHash();
            SteadyMean = times.Skip(SteadyFrom).DefaultIfEmpty(0).Average();
            Array.Sort(times);
            Median = times[times.Length / 2];
            P95 = times[times.Length * 95 / 100];
        }

        private void Count()
        {
            var all = sim.Entities.All;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is not Unit { IsDestroyed: false } unit)
                    continue;
                alive++;
                if (unit.OrderQueue.Count > 0)
                    ordered++;
                bool aiming = false;
                for (int w = 0; w < unit.Weapons.Count; w++)
                    aiming |= unit.Weapons[w].TargetId != 0;
                if (aiming)
                    fighting++;
            }

            flying += sim.Projectiles.Active.Count;
        }
    }
}
