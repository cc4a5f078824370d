/*
 * Fills a map with patches of six terrains, builds its view, then sets up the plants and the fog
 * over the terrain that view exposes, so the view has to be built first. The two build times are
 * single runs read from one stopwatch that is restarted in between. The loop then shifts one patch
 * of extra sight, ticks the simulation and measures only the fog refresh, printing the mean over
 * the passes.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation;
using Rts.Presentation.MapLook;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// The planet's look on a 256 × 256 map on the headless host: prints the time of building the map view and the plant
/// scatter, and the time and allocation of one fog refresh after a tick that moved the fog.
/// </summary>
public sealed class MapLookBenchmark : IBenchmark
{
    private const int MapSize = 256;
    private const int Refreshes = 200;

    /// <inheritdoc />
    public string Name => "maplook";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        GameData data = BenchData.LoadCore();
        using var host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f });
        string[] ids = ["grass", "grass_tall", "sand", "dirt", "rock", "water"];
        var map = new MapGrid(MapSize, MapSize, ids.Select(data.TerrainTypes.Get).ToArray());
        for (int y = 0; y < MapSize; y++)
        {
            // Integer division makes patches 9 tiles wide and 13 high: tile (20, 30) gives 2 + 2 =
            // 4, which is rock.
            for (int x = 0; x < MapSize; x++)
                map.SetTerrain(new TileCoord(x, y), data.TerrainTypes.Get(ids[(x / 9 + y / 13) % ids.Length]));
        }

        var sim = new GameSimulation(data, map, 2, 7);
        var palette = new AlienPalette(1234);

        var watch = Stopwatch.StartNew();
        var view = new SceneObject("Map").AddComponent<MapView>();
        view.Build(map, 0, palette);
        double buildMs = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        var plants = new SceneObject("Plants").AddComponent<PlantScatter>();
        plants.Initialize(sim, 0, view.Terrain, new Material(ShaderLibrary.Lit), 0, palette);
        double plantMs = watch.Elapsed.TotalMilliseconds;

        var fog = new SceneObject("Fog").AddComponent<FogView>();
        fog.Initialize(sim, 0, view.Terrain);
        double refreshTicks = 0;
        long allocated = 0;
        for (int i = 0; i < Refreshes; i++)
        {
            // Clearing first leaves one patch of extra sight per pass, so the previous one is
            // uncovered as the new one appears.
            sim.Visibility.ExtraSight.Clear();
            // Positions are in 1/256 of a tile. The centre walks from tile 20 to 219, so a reach
            // of 12 tiles spans 8 to 231, inside the map.
            sim.Visibility.ExtraSight.Add((0, new WorldPos((i % 200 + 20) * 256, 128 * 256), 12 * 256));
            // The tick comes before both readings, so its time and allocation stay out of the
            // refresh figures.
            sim.Tick();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            fog.Refresh();
            refreshTicks += Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "maplook {0}x{0}: map view build {1:F1} ms, plant scatter {2:F1} ms, fog refresh {3:F3} ms, {4} B allocated per refresh",
            MapSize, buildMs, plantMs, refreshTicks * 1000.0 / Stopwatch.Frequency / Refreshes, allocated / Refreshes));
    }
}
