using System.Diagnostics;
using System.Globalization;
using Rts.Simulation;
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using SimCore;
using SimCore.Data;
using SimCore.Grid;

namespace Rts.Benchmarks;

/// <summary>
/// Eight hard rivals on a 128 × 128 grass map of the game's own data, each start with mineral rocks and oil round it,
/// play on their own for 3,000 ticks (or the ticks given): they mine, build by their build order, queue army units
/// from designs of their own and research. Prints the median and 95th-percentile tick time, the bytes allocated per
/// tick over the second half, and what was built.
/// Since the rivals produce and research, 3,000 ticks end with about 15 army units each (240 entities): on the
/// reference machine the median tick went from about 0.07 to 0.36 ms (p95 stayed near 6 ms), and the second half
/// allocates about 3.7 KB a tick (from 1.2 KB), mostly the tower, ammunition and mine choices asked at every think.
/// The same match is first played once unmeasured: a cold run of 3,000 ticks lasts under two seconds, about as long
/// as the runtime takes to put optimised code in place of its first quick compilation, so a cold median mostly
/// measured how soon that happened (0.5 to 0.7 ms cold against about 0.25 ms warm) and moved with anything that
/// changed the run's length on the clock, however little it changed the work of a tick. Warm, with the path layers
/// reading again only the tiles that changed, the median is about 0.2 to 0.3 ms and the p95 about twice that.
/// Since a group move takes its reachable tiles from the layers' kept areas instead of flooding the map (2 ms when a
/// rival sent its army), the layers keep their areas, cheapest and dearest steps and slow-tile counts through
/// changes of a few tiles, gentle ground is straightened as level ground and the rivals' item pass looks at the
/// entities once, the p95 is about 1.4 to 1.8 times the median (1.6 to 2.0 before, on the same busy machine). The
/// slowest twentieth are now mostly ticks of the busy middle of the match that also plan paths, or that carry the
/// tenth-tick work of several systems at once (slime pollution and pools, the end rules, the rivals' items).
/// </summary>
public sealed class RivalsBenchmark : IBenchmark
{
    private const int Size = 128;

    /// <inheritdoc />
    public string Name => "rivals";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int ticks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        GameData data = BenchData.LoadCore();
        GameSimulation warm = Build(data);
        for (int t = 0; t < ticks; t++)
            warm.Tick();
        GameSimulation sim = Build(data);
        var times = new double[ticks];
        var events = new List<SimEvent>();
        int completed = 0, rejected = 0;
        long bytesAtHalf = 0;
        var watch = new Stopwatch();
        for (int t = 0; t < ticks; t++)
        {
            if (t == ticks / 2)
                bytesAtHalf = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            sim.Tick();
            times[t] = watch.Elapsed.TotalMilliseconds;
            events.Clear();
            sim.DrainEvents(events);
            completed += events.Count(e => e.Type == SimEventType.StructureCompleted);
            rejected += events.Count(e => e.Type == SimEventType.CommandRejected);
        }

        double bytesPerTick = (GC.GetAllocatedBytesForCurrentThread() - bytesAtHalf) / (double)(ticks - ticks / 2);
        Array.Sort(times);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "ticks: {0}, rivals: 8, map: {1}x{1}, entities: {2}, buildings finished: {3}, commands refused: {4}",
            ticks, Size, sim.Entities.All.Count, completed, rejected));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median ms per tick: {0:F3}, p95: {1:F3}",
            times[ticks / 2], times[ticks * 95 / 100]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bytes allocated per tick (second half): {0:F0}",
            bytesPerTick));
        foreach (OpponentAi ai in sim.Ai.Players)
            Console.WriteLine("player " + ai.Player.ToString(CultureInfo.InvariantCulture) + ": " + ai.Status);
    }

    private static GameSimulation Build(GameData data)
    {
        var grid = new MapGrid(Size, Size, [data.TerrainTypes.Get("grass")]);
        var map = new GeneratedMap { Grid = grid, StartsConnected = true };
        map.StartPositions.AddRange(StartLayout.AroundEdges(Size, Size, 10, 8));
        SceneryDef rock = data.Scenery.Get("rock_mineral");
        SceneryDef oil = data.Scenery.Get("oil_resource");
        foreach (TileCoord start in map.StartPositions)
        {
            int sx = 2 * start.X < Size ? 1 : -1;
            int sy = 2 * start.Y < Size ? 1 : -1;
            foreach ((int dx, int dy) in new[] { (6, 0), (7, 2), (6, -2), (8, 0), (7, -3) })
                map.Scenery.Add(new SceneryPlacement(rock, new TileCoord(start.X + sx * dx, start.Y + sy * dy), -1, 100));
            foreach ((int dx, int dy) in new[] { (4, 4), (-4, 4) })
                map.Scenery.Add(new SceneryPlacement(oil, new TileCoord(start.X + sx * dx, start.Y + sy * dy), -1, 100));
        }

        GameSimulation sim = GameSimulation.Create(data, map, 8, 20260101);
        MatchSetup.PlaceStartingBases(sim, map, null);
        for (int player = 0; player < 8; player++)
        {
            sim.AddAi(player, (int)AiDifficulty.Hard);
            sim.Ai.Players[player].SetPersonality(AiPersonality.Balanced);
        }

        return sim;
    }

}
