using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Rts.Presentation;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;
using SimCore.Data;

namespace Rts.Benchmarks;

/// <summary>
/// The mission saves of a busy match at 300, 1,000 and 1,600 entities: 8 players with a command post and their
/// units, all on the move, on a 160 × 160 map. For each size it prints the autosave's main-thread part (the profile
/// text and the capture) and the save made at once (capture, text and the atomic file write), each beside its
/// reference: a fresh capture written by the reflection-driven serializer, as saves were made before; and the read of
/// the file beside that serializer's (the first read in the process, at the first size, and the median).
/// It checks that both write the same file, that both read the same record and that the restored match has the
/// original's state hash.
/// </summary>
public sealed class SnapshotBenchmark : IBenchmark
{
    private const int MapSize = 160;
    private const int Players = 8;
    private const int Rounds = 15;
    private const int WarmUp = 10;

    /// <inheritdoc />
    public string Name => "snapshot";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        GameData data = BenchData.LoadCore();
        // The reference writes the file through the reflection-driven serializer under the file's rules, the
        // settings the saved commands are still written with.
        JsonSerializerOptions reference = SnapshotJson.Settings;
        string folder = Path.Combine(Path.GetTempPath(), "slimefront-snapshot-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            bool first = true;
            foreach (int entities in new[] { 300, 1000, 1600 })
            {
                Measure(data, reference, entities, Path.Combine(folder, "mission.json"), first);
                first = false;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(GameData data, JsonSerializerOptions reference, int entities, string path, bool first)
    {
        // The reference's file beside the game's, so both are written under the same conditions (a file to replace,
        // an older copy kept) yet neither replaces the other's.
        string referencePath = Path.Combine(Path.GetDirectoryName(path)!, "reference-" + Path.GetFileName(path));
        GameSimulation sim = BuildMatch(data, entities);
        for (int i = 0; i < 150; i++)
            sim.Tick();
        AddTrees(data, sim, entities);
        PlayerProfile profile = BenchProfile();

        var refAuto = new double[Rounds];
        var refOnce = new double[Rounds];
        var nowAuto = new double[Rounds];
        var nowOnce = new double[Rounds];
        var nowCapture = new double[Rounds];
        var nowText = new double[Rounds];
        var nowFile = new double[Rounds];
        long refAutoBytes = 0, nowAutoBytes = 0, fileBytes = 0;
        var buffers = new SnapshotBuffers();
        var files = new ProfileFiles();
        for (int i = -WarmUp; i < Rounds; i++)
        {
            // Reference: a fresh capture, then the whole record through the reflection-driven serializer.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            _ = JsonSerializer.Serialize(profile, reference);
            var mission = new MissionSave { PlanetName = "Bench", Seed = 7, Sim = Snapshots.Capture(sim) };
            double auto = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long autoBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            string refText = JsonSerializer.Serialize(mission, reference);
            if (!files.TryWriteAtomically(referencePath, refText, out string? failure))
                throw new InvalidOperationException("The reference's save failed: " + failure);
            double once = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 0)
            {
                refAuto[i] = auto;
                refOnce[i] = once;
                refAutoBytes = autoBytes;
            }

            // Now: the capture into the last capture's records, the text made at build time into the buffer the game
            // reuses, and the game's atomic write.
            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            _ = profile.ToJson();
            mission = new MissionSave { PlanetName = "Bench", Seed = 7, Sim = Snapshots.Capture(sim, buffers) };
            auto = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            autoBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long textStart = Stopwatch.GetTimestamp();
            ReadOnlySpan<byte> text = ProfileStore.MissionText(mission);
            fileBytes = text.Length;
            long fileStart = Stopwatch.GetTimestamp();
            if (!files.TryWriteAtomically(path, text, out failure))
                throw new InvalidOperationException("The save failed: " + failure);
            once = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 0)
            {
                nowAuto[i] = auto;
                nowOnce[i] = once;
                nowAutoBytes = autoBytes;
                nowCapture[i] = Stopwatch.GetElapsedTime(start, textStart).TotalMilliseconds;
                nowText[i] = Stopwatch.GetElapsedTime(textStart, fileStart).TotalMilliseconds;
                nowFile[i] = Stopwatch.GetElapsedTime(fileStart).TotalMilliseconds;
            }
        }

        bool sameFile = File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(referencePath));
        // Read before the restore below, so that the first read is the process's first.
        (bool sameRead, string reads) = MeasureReads(path, first);
        GameSimulation restored = Snapshots.Restore(data, MissionSave.FromFile(File.ReadAllBytes(path)).Sim);
        bool sameState = restored.ComputeStateHash() == sim.ComputeStateHash();

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} entities ({1} x {1} map, {2} pending commands), file {3} bytes", sim.Entities.Count, MapSize,
            sim.Commands.Count, fileBytes));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  autosave, main thread: median {0:F2} ms, {1} bytes allocated (reference {2:F2} ms, {3} bytes)",
            Median(nowAuto), nowAutoBytes, Median(refAuto), refAutoBytes));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  save at once: median {0:F2} ms = capture {1:F2} + text {2:F2} + file {3:F2} (reference {4:F2} ms)",
            Median(nowOnce), Median(nowCapture), Median(nowText), Median(nowFile), Median(refOnce)));
        Console.Write(reads);
        Console.WriteLine("  same file as the reference: " + (sameFile ? "yes" : "NO") + "; restored state hash " +
                          (sameState ? "equal" : "DIFFERENT"));
        if (!sameFile || !sameState || !sameRead)
            throw new InvalidOperationException("The saves differ from the reference or the restored match from the original.");
    }

    // Reads the file as the game does and through the reflection-driven serializer (from its text), the game's
    // reader first: whether both read the same record, and the lines telling the times.
    private static (bool Same, string Lines) MeasureReads(string path, bool first)
    {
        var lines = new StringBuilder();
        byte[] file = File.ReadAllBytes(path);
        var now = new double[Rounds];
        var before = new double[Rounds];
        MissionSave? read = null, referenceRead = null;
        for (int i = -1; i < Rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            read = MissionSave.FromFile(file);
            long referenceStart = Stopwatch.GetTimestamp();
            referenceRead = (MissionSave?)SnapshotJson.Read(File.ReadAllText(path), typeof(MissionSave));
            long end = Stopwatch.GetTimestamp();
            if (i < 0 && first)
            {
                lines.AppendLine(string.Format(CultureInfo.InvariantCulture,
                    "  first read in the process: {0:F1} ms (reference, the reflection-driven serializer: {1:F1} ms)",
                    Stopwatch.GetElapsedTime(start, referenceStart).TotalMilliseconds, Stopwatch.GetElapsedTime(referenceStart, end).TotalMilliseconds));
            }

            if (i >= 0)
            {
                now[i] = Stopwatch.GetElapsedTime(start, referenceStart).TotalMilliseconds;
                before[i] = Stopwatch.GetElapsedTime(referenceStart, end).TotalMilliseconds;
            }
        }

        bool same = read!.ToJson() == referenceRead!.ToJson();
        lines.AppendLine(string.Format(CultureInfo.InvariantCulture,
            "  read: median {0:F2} ms (reference {1:F2} ms); the same record: {2}", Median(now), Median(before), same ? "yes" : "NO"));
        return (same, lines.ToString());
    }

    private static PlayerProfile BenchProfile()
    {
        var profile = new PlayerProfile { Name = "Bench", Money = 123456, Research = ["res_medium_hulls", "res_tracks"] };
        for (int i = 0; i < 12; i++)
            profile.Planet("Planet " + i.ToString(CultureInfo.InvariantCulture), true)!.LastVisit = i;
        return profile;
    }

    private static double Median(double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    // Trees make up what the population caps leave short of the size asked for.
    private static void AddTrees(GameData data, GameSimulation sim, int entities)
    {
        for (int pass = 0; pass < 3 && sim.Entities.Count < entities; pass++)
        {
            int count = sim.Entities.Count;
            for (int y = 50 + pass; y < MapSize - 40 && count < entities; y += 2)
            {
                for (int x = 2; x < MapSize - 2 && count < entities; x += 3)
                {
                    if (sim.TryPlaceScenery(data.Scenery.Get("tree"), new TileCoord(x, y), out _, out _))
                        count++;
                }
            }

            sim.Tick();
        }
    }

    private static GameSimulation BuildMatch(GameData data, int entities)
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
        int unitsPerPlayer = (entities + Players - 1) / Players - 1;
        for (int p = 0; p < Players; p++)
        {
            int cx = 12 + (p % 4) * 38;
            int cy = p < 4 ? 12 : MapSize - 30;
            sim.TryPlaceStructure(data.Structures.Get("command_center"), p, new TileCoord(cx, cy), true, out _, out _);
            var ids = new List<int>();
            for (int k = 0; ids.Count < unitsPerPlayer && k < 800; k++)
            {
                var at = new WorldPos((cx + 4 + k % 16) * 256 + 128, (cy + k / 16) * 256 + 128);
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
