using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Data;

namespace Rts.Benchmarks;

/// <summary>
/// Eight armies of 60 armed units meet in the middle of a 128 × 128 map and fight for 3,000 ticks. The battle is
/// played twice on the same seed, taking turns in blocks of ticks, once through the grids of the entity list
/// (targets, splashes and fires, stances, pushes) and once by scanning every entity for every query; the two must end
/// in the same state. Prints the median and 95th-percentile tick time of each, the speed-up of target choice alone
/// (measured on the same states) and the bytes allocated per tick in steady state.
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    private const int Players = 8;
    private const int UnitsPerPlayer = 60;
    private const int MapSize = 128;
    private const ulong Seed = 20240611;

    // Ticks each battle plays before the other takes its turn.
    private const int Block = 50;

    private const string DataText = """
        { "terrainTypes": [ { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100, "hover": 100, "legged": 100 } } ],
          "hulls": [
            { "id": "light", "health": 4000, "buildWork": 10, "size": "light", "sightTiles": 9, "turrets": [ { "size": "light" }, { "size": "light" } ] },
            { "id": "medium", "health": 6000, "armor": 4, "buildWork": 10, "size": "medium", "sightTiles": 9, "turrets": [ { "size": "medium" } ] }
          ],
          "drivetrains": [ { "id": "wheels", "maxSpeedTiles": 2, "turnRateDegrees": 90 } ],
          "weapons": [
            { "id": "mg", "damage": 4, "rangeTiles": 5, "reloadSeconds": 0.5, "family": "machineGun", "weight": 1 },
            { "id": "cannon", "damage": 18, "rangeTiles": 7, "reloadSeconds": 2, "projectileSpeedTiles": 12, "family": "cannon", "size": "medium", "penetration": 8, "weight": 1 },
            { "id": "rocket", "damage": 12, "rangeTiles": 8, "reloadSeconds": 3, "projectileSpeedTiles": 8, "family": "rocket", "splashRadiusTiles": 1, "weight": 1 },
            { "id": "mortar", "damage": 20, "rangeTiles": 10, "minRangeTiles": 3, "reloadSeconds": 4, "projectileSpeedTiles": 6, "family": "mortar", "indirect": true, "splashRadiusTiles": 1, "weight": 1 }
          ],
          "templates": [
            { "id": "gunner", "name": "Gunner", "hull": "light", "drivetrain": "wheels", "weapons": [ "mg", "mg" ] },
            { "id": "tank", "name": "Tank", "hull": "medium", "drivetrain": "wheels", "weapons": [ "cannon" ] },
            { "id": "launcher", "name": "Launcher", "hull": "light", "drivetrain": "wheels", "weapons": [ "rocket" ] },
            { "id": "mortar", "name": "Mortar", "hull": "light", "drivetrain": "wheels", "weapons": [ "mortar" ] }
          ] }
        """;

    /// <inheritdoc />
    public string Name => "battle";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int ticks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        GameData data = LoadData();

        var indexed = new Battle(Build(data), useIndex: true, ticks);
        var scanned = new Battle(Build(data), useIndex: false, ticks);
        var index = new TargetIndex();
        // The two battles take turns a block of ticks at a time, so whatever else the machine does slows both alike,
        // yet neither starts many ticks with the other's entities in the caches.
        for (int from = 0; from < ticks; from += Block)
        {
            int to = Math.Min(ticks, from + Block);
            for (int t = from; t < to; t++)
            {
                indexed.Step(t);
                if (t % 50 == 25)
                    MeasureTargeting(indexed.Sim, index, indexed.Result);
            }

            for (int t = from; t < to; t++)
                scanned.Step(t);
        }

        indexed.Finish();
        scanned.Finish();

        Console.WriteLine($"ticks: {ticks}, units: {Players * UnitsPerPlayer}, map: {MapSize}x{MapSize}, shots fired: {indexed.Result.Shots}");
        Console.WriteLine($"state hash, indexed: {indexed.Result.Hash:x8}, scanned: {scanned.Result.Hash:x8} -> {(indexed.Result.Hash == scanned.Result.Hash ? "equal" : "DIFFERENT")}");
        Console.WriteLine($"median ms per tick, indexed: {indexed.Result.MedianMs:F3}, scanned: {scanned.Result.MedianMs:F3}, ratio: {scanned.Result.MedianMs / indexed.Result.MedianMs:F1}x");
        Console.WriteLine($"p95 ms per tick, indexed: {indexed.Result.P95Ms:F3}, scanned: {scanned.Result.P95Ms:F3}");
        Console.WriteLine($"fresh target choice of every weapon over the same states, indexed: {indexed.Result.IndexedTargetingMs:F1} ms, scanned: {indexed.Result.ScannedTargetingMs:F1} ms, " +
            $"ratio: {indexed.Result.ScannedTargetingMs / indexed.Result.IndexedTargetingMs:F1}x, picks equal: {indexed.Result.PicksEqual}");
        Console.WriteLine($"bytes allocated per tick (steady state, indexed): {indexed.Result.BytesPerTick:F0}, scanned: {scanned.Result.BytesPerTick:F0}");
        if (indexed.Result.Hash != scanned.Result.Hash || !indexed.Result.PicksEqual)
            throw new InvalidOperationException("The target index changed the outcome of the battle.");
    }

    /// <summary>The battle's guns and hulls.</summary>
    internal static GameData LoadData()
    {
        var result = DataLoader.Load(new GameData(), [new DataLayer("core", [new DataFile("battle.json", DataText)])]);
        if (!result.Success)
            throw new InvalidOperationException(string.Join("\n", result.Errors));
        return result.Data!;
    }

    private static GameSimulation Build(GameData data)
    {
        var map = new MapGrid(MapSize, MapSize, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, Players, Seed);
        string[] kinds = ["gunner", "tank", "launcher", "mortar"];
        for (int p = 0; p < Players; p++)
        {
            // Four battles side by side in rows across the map: players 0 and 1 in the first, 2 and 3 in the next …
            // Each army stands in two ranks of 30, three tiles apart, 16 tiles from its enemy's front rank.
            int front = Front(p);
            for (int i = 0; i < UnitsPerPlayer; i++)
            {
                var at = Spot(p, i, front);
                var template = data.Templates.Get(kinds[i % kinds.Length]);
                if (!sim.TrySpawnUnit(template, p, at, p % 2 == 0 ? 0 : 180, out _, out string? error))
                    throw new InvalidOperationException(error);
            }
        }

        sim.CompleteSetup();
        // The armies close in three times, each unit to its own spot so the lines hold their shape.
        int[] advances = [5, 2, 2];
        int[] when = [1, 1000, 2000];
        for (int p = 0; p < Players; p++)
        {
            int i = 0;
            foreach (var e in sim.Entities.All.Where(e => e.Owner == p))
            {
                int front = Front(p);
                for (int step = 0; step < advances.Length; step++)
                {
                    front += (p % 2 == 0 ? 1 : -1) * advances[step] * 256;
                    sim.IssueAt(new MoveUnitsCommand { PlayerId = p, UnitIds = [e.Id], Target = Spot(p, i, front) }, when[step]);
                }

                i++;
            }
        }

        return sim;
    }

    // The y of an army's front rank: the even player of a battle stands below its band, the odd one above.
    private static int Front(int player) => (player / 2 * 32 + 16) * 256 + (player % 2 == 0 ? -8 * 256 : 8 * 256);

    private static WorldPos Spot(int player, int i, int front)
    {
        int rank = i / 30;
        int file = i % 30;
        int y = front + (player % 2 == 0 ? -rank : rank) * 2 * 256;
        return new WorldPos((20 + file * 3) * 256 + 128, y + 128);
    }

    // One battle being played: its tick times, steady-state allocation and shots.
    private sealed class Battle
    {
        private readonly double[] times;
        private readonly List<SimEvent> events = new(4096);
        private long allocated;
        private int steadyTicks;

        public Battle(GameSimulation sim, bool useIndex, int ticks)
        {
            Sim = sim;
            SimIndexes.Use(sim, useIndex);
            times = new double[ticks];
        }

        public GameSimulation Sim { get; }

        public Outcome Result { get; } = new() { PicksEqual = true };

        public void Step(int t)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Sim.Tick();
            times[t] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (t >= 100)
            {
                allocated += after - before;
                steadyTicks++;
            }

            events.Clear();
            Sim.DrainEvents(events);
            foreach (var e in events)
            {
                if (e.Type == SimEventType.ProjectileFired)
                    Result.Shots++;
            }
        }

        public void Finish()
        {
            Array.Sort(times);
            Result.Hash = Sim.ComputeStateHash();
            Result.MedianMs = times[times.Length / 2];
            Result.P95Ms = times[times.Length * 95 / 100];
            Result.BytesPerTick = steadyTicks > 0 ? (double)allocated / steadyTicks : 0;
        }
    }

    // Every weapon's fresh choice (as if it had no target yet) on the current state, once by scanning the entity list
    // and once through a freshly built index. Nothing is changed: each weapon's target is put back. Each way runs
    // once untimed first, so neither pays for the caches the ticks in between have cooled.
    private static void MeasureTargeting(GameSimulation sim, TargetIndex index, Outcome outcome)
    {
        var scannedPicks = new List<int>();
        var indexedPicks = new List<int>();
        ChooseAll(sim, null, scannedPicks);
        ChooseAll(sim, index, indexedPicks);
        scannedPicks.Clear();
        indexedPicks.Clear();
        long start = Stopwatch.GetTimestamp();
        ChooseAll(sim, null, scannedPicks);
        outcome.ScannedTargetingMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        start = Stopwatch.GetTimestamp();
        ChooseAll(sim, index, indexedPicks);
        outcome.IndexedTargetingMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        outcome.PicksEqual &= scannedPicks.SequenceEqual(indexedPicks);
    }

    private static void ChooseAll(GameSimulation sim, TargetIndex? index, List<int> picks)
    {
        var all = sim.Entities.All;
        index?.Build(all, sim.Map.WorldWidth, sim.Map.WorldHeight);
        for (int i = 0; i < all.Count; i++)
        {
            var weapons = CombatSystem.WeaponsOf(all[i]);
            for (int k = 0; k < weapons.Count; k++)
            {
                WeaponState w = weapons[k];
                int kept = w.TargetId;
                w.TargetId = 0;
                picks.Add(CombatSystem.ChooseTarget(sim, all[i], w, index)?.Id ?? 0);
                w.TargetId = kept;
            }
        }
    }

    private sealed class Outcome
    {
        public uint Hash;
        public double MedianMs;
        public double P95Ms;
        public double BytesPerTick;
        public int Shots;
        public double ScannedTargetingMs;
        public double IndexedTargetingMs;
        public bool PicksEqual;
    }
}
