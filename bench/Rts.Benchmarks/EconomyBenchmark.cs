/*
 * Times the same economy match with and without the logistics index and checks that the index
 * leaves the outcome unchanged. Run builds two equal simulations from one set of data, wraps each
 * in a Match that turns the index on or off, and steps both through the same tick numbers.
 * Match.Step times a tick and tallies its events, and Match.Finish turns the raw times into the
 * figures that Run prints, so it must come after the last step and before any result is read.
 * Build has to give the same start on each call, because the final comparison of state hashes
 * rests on it.
 */
using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Data;

namespace Rts.Benchmarks;

/// <summary>
/// Eight bases on a 128 × 128 map of the game's own data run their economy for 3,000 ticks: miners dig rocks and
/// drive their loads home, transports haul from mines by themselves, builders raise depots and a tower, lay a road
/// and get auto-roads round what they finish, and a factory mends parked vehicles. The match is played twice on the
/// same seed in lockstep, once with the gathering rules' per-player index and once scanning every entity for every
/// hauler; both must end in the same state. Prints the median and 95th-percentile tick time of each, the ratio, the
/// bytes allocated per tick in steady state and what was gathered.
/// </summary>
public sealed class EconomyBenchmark : IBenchmark
{
    private const int Players = 8;
    private const int MapSize = 128;
    private const ulong Seed = 20240612;

    /// <inheritdoc />
    public string Name => "economy";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        // The first argument replaces the tick count. It must be at least 1, since Finish reads a
        // median from the recorded times; with 100 or fewer, no tick counts as steady state and
        // the bytes per tick print as 0.
        int ticks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        GameData data = BenchData.LoadCore();
        var indexed = new Match(Build(data), useIndex: true, ticks);
        var scanned = new Match(Build(data), useIndex: false, ticks);
        // Both matches advance in lockstep, so whatever else the machine does slows both alike.
        for (int t = 0; t < ticks; t++)
        {
            indexed.Step(t);
            scanned.Step(t);
        }

        indexed.Finish();
        scanned.Finish();
        var sim = indexed.Sim;
        // Counted after the last tick, so these numbers describe the end of the indexed match, not
        // its setup.
        int units = sim.Entities.All.Count(e => e is Unit);
        int structures = sim.Entities.All.Count(e => e is Structure);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "ticks: {0}, players: {1}, map: {2}x{2}, entities: {3} ({4} units, {5} structures)", ticks, Players,
            MapSize, sim.Entities.All.Count, units, structures));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "gathered: {0} deliveries ({1} mineral, {2} gold), {3} buildings finished, {4} road events",
            indexed.Deliveries, indexed.MineralDelivered, indexed.GoldDelivered, indexed.Completed, indexed.RoadEvents));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "state hash, indexed: {0:x8}, scanned: {1:x8} -> {2}",
            indexed.Hash, scanned.Hash, indexed.Hash == scanned.Hash ? "equal" : "DIFFERENT"));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "median ms per tick, indexed: {0:F3}, scanned: {1:F3}, ratio: {2:F2}x", indexed.MedianMs, scanned.MedianMs,
            scanned.MedianMs / indexed.MedianMs));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "p95 ms per tick, indexed: {0:F3}, scanned: {1:F3}", indexed.P95Ms, scanned.P95Ms));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bytes allocated per tick (steady state), indexed: {0:F0}, scanned: {1:F0}", indexed.BytesPerTick,
            scanned.BytesPerTick));
        // Checked after the printing, so the figures and both hashes are on screen even when the
        // run ends in this exception.
        if (indexed.Hash != scanned.Hash)
            throw new InvalidOperationException("The gathering index changed the outcome of the match.");
    }

    // Four bases along the top of the map and four along the bottom, 32 tiles apart, with trees between them.
    private static GameSimulation Build(GameData data)
    {
        var map = new MapGrid(MapSize, MapSize, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, Players, Seed);
        // One generator serves the rocks of all bases and then the trees, so an extra draw
        // anywhere shifts everything placed later. The fixed seed makes both calls of Build place
        // the same things.
        var random = new DeterministicRandom(Seed, 3);
        var rocks = new[] { data.Scenery.Get("rock_mineral"), data.Scenery.Get("rock_gold") };
        for (int p = 0; p < Players; p++)
        {
            int cx = 16 + p % 4 * 32;
            int cy = p < 4 ? 22 : MapSize - 22;
            // Mirrors the base for the bottom row: offsets times dy point to the middle of the map
            // when added and to the near edge when subtracted. Player 0 has its centre at (16, 22)
            // and its gold mine at (14, 31); player 5 has them at (48, 106) and (46, 97).
            int dy = p < 4 ? 1 : -1;
            Place(sim, "command_center", p, cx - 1, cy - 1, true);
            Place(sim, "factory", p, cx + 5, cy - 1, true);
            Mine(sim, "mineral_mine", "mineral_vein", p, cx - 9, cy + 3 * dy);
            Mine(sim, "mineral_mine", "mineral_vein", p, cx + 9, cy + 4 * dy);
            Mine(sim, "gold_mine", "gold_vein", p, cx - 2, cy + 9 * dy);
            // The depots and the tower are placed unfinished, which gives the builders work once
            // the match runs.
            Place(sim, "depot", p, cx - 7, cy - 6 * dy, false);
            Place(sim, "depot", p, cx + 4, cy - 7 * dy, false);
            Place(sim, "guard_tower", p, cx - 1, cy - 9 * dy, false);
            // Only a placed rock advances r, so a refused tile is tried again elsewhere with the
            // same kind of rock. The cap of 400 tries ends the loop on crowded ground, and the
            // base then has fewer than 24.
            for (int r = 0, tries = 0; r < 24 && tries < 400; tries++)
            {
                var tile = new TileCoord(cx + random.NextInt(-12, 13), cy + random.NextInt(4, 14) * dy);
                // Every fifth rock is gold: r = 4, 9, 14 and 19, so a full set of 24 holds 4 gold
                // and 20 mineral.
                if (sim.TryPlaceScenery(rocks[r % 5 == 4 ? 1 : 0], tile, out _, out _))
                    r++;
            }

            Spawn(sim, "tpl_miner", p, cx - 4, cy + 3 * dy, 6);
            Spawn(sim, "tpl_transport", p, cx + 2, cy + 3 * dy, 4);
            Spawn(sim, "tpl_builder", p, cx - 3, cy - 3 * dy, 3);
            Spawn(sim, "tpl_scout", p, cx + 6, cy + 2 * dy, 3);
            sim.Players[p].AutoRoadLevel = 1;
        }

        var tree = data.Scenery.Get("tree");
        for (int i = 0; i < 500; i++)
            sim.TryPlaceScenery(tree, new TileCoord(random.NextInt(0, MapSize), random.NextInt(44, MapSize - 44)), out _, out _);

        sim.CompleteSetup();
        foreach (var e in sim.Entities.All)
        {
            if (e is not Unit u)
                continue;
            // Miners are tested first, so a unit that can mine gets an order and keeps its health
            // even if it is armed. Other armed units drop to a third of their health to give the
            // factory something to mend.
            if (u.CanMine)
                sim.IssueAt(new MineCommand { PlayerId = u.Owner, UnitIds = [u.Id], TargetId = NearestRock(sim, u) }, 1);
            else if (u.IsArmed)
                u.Health = u.MaxHealth / 3;
        }

        // One builder of each base lays a worn road from the command post to its gold mine.
        foreach (var builder in sim.Entities.All.OfType<Unit>().Where(u => u.CanBuild).GroupBy(u => u.Owner).Select(g => g.First()))
        {
            var post = sim.Entities.All.OfType<Structure>().First(s => s.Owner == builder.Owner && s.Def.Kind == StructureKind.Headquarters);
            var gold = sim.Entities.All.OfType<Structure>().First(s => s.Owner == builder.Owner && s.Def.Id == "gold_mine");
            // Starts the road just outside the post on the side facing the mine: 3 tiles down
            // clears its height, 1 tile up leaves its top edge. With the post at (15, 21) and the
            // mine at (14, 31), it runs from (16, 24) to (15, 31).
            var from = new TileCoord(post.Origin.X + 1, post.Origin.Y + (gold.Origin.Y > post.Origin.Y ? 3 : -1));
            var to = new TileCoord(gold.Origin.X + 1, gold.Origin.Y);
            sim.IssueAt(new BuildRoadCommand
            {
                PlayerId = builder.Owner, UnitIds = [builder.Id], RoadId = "road_worn", Tiles = RoadRules.LineOnMap(sim.Map, from, to),
            }, 2);
        }

        return sim;
    }

    private static void Place(GameSimulation sim, string id, int owner, int x, int y, bool complete)
    {
        // A refusal stops the benchmark, because a base with a building missing would measure a
        // different match.
        if (!sim.TryPlaceStructure(sim.Data.Structures.Get(id), owner, new TileCoord(x, y), complete, out _, out string? error))
            throw new InvalidOperationException(error);
    }

    private static void Mine(GameSimulation sim, string mine, string vein, int owner, int x, int y)
    {
        // The vein goes down before the mine, which is then placed finished on the same tile.
        if (!sim.TryPlaceScenery(sim.Data.Scenery.Get(vein), new TileCoord(x, y), out _, out string? error, -1, 100))
            throw new InvalidOperationException(error);
        Place(sim, mine, owner, x, y, true);
    }

    private static void Spawn(GameSimulation sim, string template, int owner, int x, int y, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Units stand side by side along x: six miners from x = 12 fill tiles 12 to 17. A
            // blocked tile throws instead of leaving the group short.
            if (!sim.TrySpawnUnit(sim.Data.Templates.Get(template), owner, new TileCoord(x + i, y).Center, 0, out _, out string? error))
                throw new InvalidOperationException(error);
        }
    }

    /// <summary>
    /// Looks at the minable scenery of the whole map, not just the miner's own base. Equal
    /// distances are settled by the lower id, so both matches give the same orders; First throws if
    /// nothing minable exists.
    /// </summary>
    private static int NearestRock(GameSimulation sim, Unit miner) => sim.Entities.All.OfType<Scenery>()
        .Where(MiningRules.IsMinable).OrderBy(r => r.Position.DistanceSquaredTo(miner.Position)).ThenBy(r => r.Id).First().Id;

    // One match being played: its tick times, steady-state allocation and what was gathered.
    private sealed class Match
    {
        private readonly double[] times;
        private readonly List<SimEvent> events = new(4096);
        private long allocated;
        private int steadyTicks;

        public Match(GameSimulation sim, bool useIndex, int ticks)
        {
            Sim = sim;
            // Switched after Build has finished and before the first tick, so setup runs alike in
            // both matches and only the ticks differ.
            sim.Logistics.Enabled = useIndex;
            times = new double[ticks];
        }

        public GameSimulation Sim { get; }

        public uint Hash { get; private set; }

        public double MedianMs { get; private set; }

        public double P95Ms { get; private set; }

        public double BytesPerTick { get; private set; }

        public int Deliveries { get; private set; }

        public long MineralDelivered { get; private set; }

        public long GoldDelivered { get; private set; }

        public int Completed { get; private set; }

        public int RoadEvents { get; private set; }

        public void Step(int t)
        {
            // The allocation counter is read outside the timed span, so reading it adds nothing to
            // the tick time. It covers the current thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Sim.Tick();
            times[t] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long after = GC.GetAllocatedBytesForCurrentThread();
            // The first 100 ticks are left out of the allocation average, where buffers may still
            // be growing, but their times stay in the median and 95th percentile.
            if (t >= 100)
            {
                allocated += after - before;
                steadyTicks++;
            }

            // Draining and counting come after both measurements, so they cost the tick nothing.
            // The list is cleared and reused, so it holds one tick's events at a time.
            events.Clear();
            Sim.DrainEvents(events);
            foreach (var e in events)
            {
                switch (e.Type)
                {
                    case SimEventType.ResourceDelivered:
                        Deliveries++;
                        // Only the exact text "Gold" counts as gold; a delivery with any other
                        // message is added to the mineral total.
                        if (e.Message == "Gold")
                            GoldDelivered += e.Value;
                        else
                            MineralDelivered += e.Value;
                        break;
                    case SimEventType.StructureCompleted:
                        Completed++;
                        break;
                    case SimEventType.RoadLaid:
                        RoadEvents++;
                        break;
                }
            }
        }

        public void Finish()
        {
            // Sorts a copy, so times stays in tick order. With 3,000 ticks the median is at index
            // 1500 and the 95th percentile at index 2850.
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            Hash = Sim.ComputeStateHash();
            MedianMs = sorted[sorted.Length / 2];
            P95Ms = sorted[sorted.Length * 95 / 100];
            BytesPerTick = steadyTicks > 0 ? (double)allocated / steadyTicks : 0;
        }
    }
}
