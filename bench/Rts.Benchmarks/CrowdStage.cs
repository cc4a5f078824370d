/*
 * Measures what drawing a large crowd costs under several view settings, on a simulation that is
 * set up once and never ticked, so the phases share one fixed state. Build is the scene callback:
 * it spawns the vehicles, places sun, camera and ground, and hands the simulation and its setup
 * events to a Runner. The Runner's OnFrame is a small state machine that swaps the views at each
 * phase change, lets them warm up and records frame times. A finished phase adds one line to the
 * stage's list, which Print writes out, so Print belongs after the host's run.
 */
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
/// The crowd benchmark's scene: 500 vehicles of every design for eight players on flat ground, the camera at the
/// player's farthest zoom (or a close one), and the ways of drawing them measured one after the other.
/// </summary>
public sealed class CrowdStage
{
    public const float FarDistance = 45f;
    public const float NearDistance = 14f;
    private const int Vehicles = 500;
    private const int Players = 8;
    private const int Columns = 25;
    private const float Spacing = 1.3f;
    private const int WarmupFrames = 20;
    private const int MeasuredFrames = 120;

    /// <summary>Frames a single phase runs before its screenshot is taken.</summary>
    public const int ScreenshotFrames = WarmupFrames + 3;

    private readonly float distance;
    private readonly List<Phase> phases;
    private readonly List<string> lines = new();

    /// <summary>A stage at a camera distance; only: run just the phase of this index (null: all of them).</summary>
    public CrowdStage(float distance, int? only)
    {
        this.distance = distance;
        phases =
        [
            new Phase("empty view", Show: false, Merge: false, Far: false),
            new Phase("parts apart", Show: true, Merge: false, Far: false),
            new Phase("parts merged", Show: true, Merge: true, Far: false),
            new Phase("merged, far detail", Show: true, Merge: true, Far: true),
        ];
        if (only is { } index)
        {
            // An index out of range is pulled to the nearest phase instead of failing: 7 runs
            // phase 3 and -1 runs phase 0.
            phases = [phases[Math.Clamp(index, 0, phases.Count - 1)]];
        }
    }

    /// <summary>Builds the scene: simulation, sun, camera and the component that runs the phases.</summary>
    public void Build()
    {
        GameData data = BenchData.LoadCore();
        const int size = 64;
        var map = new MapGrid(size, size, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, Players, 11);
        sim.Players[0].SeesAll = true;
        // The player's own designs: wildlife templates take creature bodies, not vehicle models.
        var wild = new HashSet<string>(data.Creatures.All.Select(c => c.Template).OfType<string>(), StringComparer.Ordinal);
        var designs = data.Templates.All.Where(t => !wild.Contains(t.Id)).ToList();
        var spawned = 0;
        // Rounds up so a part-filled last row would still count: (500 + 25 - 1) / 25 = 20 rows.
        // The origin below then comes to ((64 - 32.5) / 2, (64 - 26) / 2) = (15.75, 19), which
        // centres the block on the map.
        var rows = (Vehicles + Columns - 1) / Columns;
        var origin = new Vector2((size - (Columns * Spacing)) / 2f, (size - (rows * Spacing)) / 2f);
        for (int i = 0; i < Vehicles; i++)
        {
            var x = origin.X + (i % Columns * Spacing);
            var y = origin.Y + (i / Columns * Spacing);
            // World positions count 256 units to a tile: vehicle 26, in column 1 of row 1, stands
            // at tile (17.05, 20.3), stored as (4364, 5196).
            var at = new WorldPos((int)(x * 256f), (int)(y * 256f));
            // A refused spot is skipped without an error, so the report shows the number spawned,
            // not the number asked for. At least one design must be left after the wildlife
            // filter, or the modulo throws.
            if (sim.TrySpawnUnit(designs[i % designs.Count], i % Players, at, i * 37 % 360, out _, out _))
                spawned++;
        }

        sim.CompleteSetup();
        var events = new List<SimEvent>();
        // Drained once and kept, because each phase that shows vehicles builds a new view manager
        // and replays this same list into it.
        sim.DrainEvents(events);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        RenderSettings.Sun = sun;
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.07f, 0.10f);
        camera.FarClip = 400f;
        camera.Transform.Rotation = Rotations.Euler(55f, 0f, 0f);
        var centre = new Vector3(size / 2f, 0f, size / 2f);
        // Stepping back from the centre along the view direction keeps the centre in the middle of
        // the picture at either distance.
        camera.Transform.Position = centre - (camera.Transform.Forward * distance);

        var ground = Primitives.Create(PrimitiveType.Plane, withCollider: false);
        ground.Transform.Position = centre;
        ground.Transform.LocalScale = new Vector3(size / 10f, 1f, size / 10f);

        var runner = new SceneObject("Crowd Runner").AddComponent<Runner>();
        runner.Stage = this;
        runner.Sim = sim;
        runner.Events = events;
        runner.Vehicles = spawned;
    }

    /// <summary>Prints what the phases measured.</summary>
    public void Print()
    {
        foreach (var line in lines)
        {
            Console.WriteLine(line);
        }
    }

    private readonly record struct Phase(string Name, bool Show, bool Merge, bool Far);

    /// <summary>Builds each phase's views, lets it warm up, then records its frame times.</summary>
    private sealed class Runner : Component
    {
        public CrowdStage Stage = null!;
        public GameSimulation Sim = null!;
        public List<SimEvent> Events = null!;
        public int Vehicles;
        /// <summary>
        /// Starts at -1 so that the first OnFrame has no phase to record or report and only sets up
        /// phase 0.
        /// </summary>
        private int phase = -1;
        private int frame;
        private EntityViewManager? views;
        /// <summary>
        /// Shared by the phases: one that reaches Report has overwritten all 120 slots, so no time
        /// of the phase before is left.
        /// </summary>
        private readonly double[] times = new double[MeasuredFrames];

        protected override void OnFrame()
        {
            if (phase >= 0 && frame > WarmupFrames)
            {
                // Frames 0 to 20 go unrecorded; frame 21 fills slot 0 and frame 140 fills slot
                // 119, after which the phase ends.
                times[frame - WarmupFrames - 1] = Time.RealDeltaTime * 1000.0;
            }

            views?.Sync(1f);
            if (phase >= 0 && frame < WarmupFrames + MeasuredFrames)
            {
                frame++;
                return;
            }

            if (phase >= 0)
            {
                Report();
            }

            phase++;
            frame = 0;
            views?.SceneObject.Destroy();
            views = null;
            if (phase >= Stage.phases.Count)
            {
                App.Quit();
                return;
            }

            var p = Stage.phases[phase];
            // The setting is global and outlives a phase, so it is written for each one; infinity
            // keeps far detail out of the phases that don't ask for it.
            RenderSettings.FarDetailScale = p.Far ? 1f : float.PositiveInfinity;
            if (!p.Show)
            {
                return;
            }

            views = new SceneObject("Entity Views").AddComponent<EntityViewManager>();
            // Set before Initialize and the replayed events, so the phase's choice holds from the
            // first view on.
            views.UnitModels.Merging = p.Merge;
            views.Initialize(Sim, 0);
            foreach (SimEvent e in Events)
            {
                views.HandleEvent(e);
            }

            views.Sync(1f);
        }

        private void Report()
        {
            // Sorts a copy and picks by rank: of 120 times, index 60 is the median and index 114
            // the 95th percentile. The draw counts come from the last frame alone.
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            var stats = RenderStats.LastFrame;
            Stage.lines.Add(string.Format(CultureInfo.InvariantCulture,
                "{0,-20} {1,4} vehicles  median {2,6:F2} ms  p95 {3,6:F2} ms  {4,6} draws  {5,6} instances  {6,8} vertices",
                Stage.phases[phase].Name, Stage.phases[phase].Show ? Vehicles : 0, sorted[MeasuredFrames / 2],
                sorted[MeasuredFrames * 95 / 100], stats.Draws, stats.Instances, stats.Vertices));
        }
    }
}
