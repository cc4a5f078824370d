/*
 * Measures what EntityViewManager.Sync costs per frame, apart from the simulation, which is set up
 * but never ticked. Run places armies and structures, passes the setup events to the view manager
 * by hand, then plays six frames to each pretend tick. Move stands in for the tick by writing
 * positions and facings straight into the units, and Sync gets the fraction of the tick that has
 * passed. Only Sync lies between the clock readings; Move and the host's step stay outside.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// The entity views of 8 players' armies on the headless host: prints the time and allocation of one late-frame
/// synchronisation while every unit moves between ticks.
/// </summary>
public sealed class ViewsSyncBenchmark : IBenchmark
{
    private const int MapSize = 96;
    private const int Players = 8;
    private const int UnitsPerPlayer = 60;
    /// <summary>
    /// At six frames a tick, these are 10 pretend ticks before measuring starts.
    /// </summary>
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;

    /// <inheritdoc />
    public string Name => "views";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        GameData data = BenchData.LoadCore();
        using var host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f });
        var map = new MapGrid(MapSize, MapSize, [data.TerrainTypes.Get("grass")]);
        for (int vy = 0; vy <= MapSize; vy++)
        {
            // Heights step through 0, 20, 40, 60 and 80, so neighbouring vertices differ and units
            // stand on uneven ground: vertex (1, 0) gives 7 % 5 * 20 = 40.
            for (int vx = 0; vx <= MapSize; vx++)
                map.SetVertexHeight(vx, vy, (vx * 7 + vy * 3) % 5 * 20);
        }

        var sim = new GameSimulation(data, map, Players, 7);
        sim.Players[0].SeesAll = true;
        string[] designs = ["tpl_scout", "tpl_twin_cannon", "tpl_miner", "tpl_mortar_carrier", "tpl_raider", "tpl_builder"];
        var units = new List<Unit>();
        for (int p = 0; p < Players; p++)
        {
            for (int i = 0; i < UnitsPerPlayer; i++)
            {
                // Each player gets three rows of 20 units, four tiles apart, inside a band 11
                // tiles deep. For player 0, unit 25 stands on tile (24, 7). Columns end at 80,
                // left of the structures at 86 and 90.
                var at = new WorldPos((4 + i % 20 * 4) * 256 + 128, (4 + p * 11 + i / 20 * 3) * 256 + 128);
                if (sim.TrySpawnUnit(data.Templates.Get(designs[i % designs.Length]), p, at, i * 7 % 360, out Unit? unit, out _))
                    units.Add(unit);
            }

            sim.TryPlaceStructure(data.Structures.Get("factory"), p, new TileCoord(86, 4 + p * 11), true, out _, out _);
            sim.TryPlaceStructure(data.Structures.Get("guard_tower"), p, new TileCoord(90, 4 + p * 11), true, out _, out _);
        }

        sim.CompleteSetup();
        var manager = new SceneObject("Entity Views").AddComponent<EntityViewManager>();
        manager.Initialize(sim, 0);
        var events = new List<SimEvent>();
        // With no ticks to come, these are the events the views get; they must be handled before
        // the first Sync.
        sim.DrainEvents(events);
        foreach (SimEvent e in events)
            manager.HandleEvent(e);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Rotation = Rotations.Euler(55f, 0f, 0f);
        camera.Transform.Position = new Vector3(48f, 30f, 20f);
        // Every fifth unit, if armed, aims at the one spawned before it, so some views have a
        // target to follow. The step of 5 against six designs makes the choice pass through all of
        // them.
        for (int i = 1; i < units.Count; i += 5)
        {
            if (units[i].Weapons.Count > 0)
                units[i].Weapons[0].TargetId = units[i - 1].Id;
        }

        host.Step();
        var frames = new double[MeasuredFrames];
        long allocated = 0;
        for (int f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            // Runs on frames 0, 6, 12 and so on, just when the fraction given to Sync returns to
            // 0; the two must keep the same period.
            if (f % 6 == 0)
                Move(units, f / 6);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            manager.Sync(f % 6 / 6f);
            long end = Stopwatch.GetTimestamp();
            // The first 60 frames call Sync too but are not recorded; frame 60 fills slot 0 and
            // frame 659 slot 599.
            if (f >= WarmupFrames)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                frames[f - WarmupFrames] = (end - start) * 1000.0 / Stopwatch.Frequency;
            }

            host.Step();
        }

        Array.Sort(frames);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} views ({1} units), {2} frames", manager.ViewCount,
            units.Count, MeasuredFrames));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median ms/sync: {0:F3}", frames[MeasuredFrames / 2]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "p95 ms/sync:    {0:F3}", frames[MeasuredFrames * 95 / 100]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bytes/sync:     {0}", allocated / MeasuredFrames));
    }

    private static void Move(List<Unit> units, int tick)
    {
        foreach (Unit unit in units)
        {
            // The old position and facing are saved before being overwritten; in the other order
            // both ends would be equal and nothing would move between ticks.
            unit.PreviousPosition = unit.Position;
            // Ten steps of 20 one way, then ten back: a unit strays at most 200 units, under one
            // tile, and is home after 20 ticks.
            unit.Position = new WorldPos(unit.Position.X + (tick % 20 < 10 ? 20 : -20), unit.Position.Y);
            unit.PreviousFacing = unit.Facing;
            unit.Facing = tick % 20 < 10 ? 90 : 270;
        }
    }
}
