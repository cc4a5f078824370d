/*
 * Sets up a camera and three particle systems, then drives them through a local function that
 * emits, simulates and batches one frame. Warm-up and measurement call that same function and
 * share its frame counter and batcher, so the measured frames carry on from filled systems and
 * used buffers. Each measured frame records its time and adds to one allocation total. The times
 * are then sorted to read off the median and the 95th percentile.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Particles;
using Platform.Rendering;

namespace Rts.Benchmarks;

/// <summary>
/// Headless: a busy battle's particles at 60 fps: 1,500 puffs kept full, 600 flashes and a sorted 48-frame flipbook
/// of explosions, emitted, aged and batched into billboards each frame; prints the time and the allocation per frame.
/// </summary>
public sealed class ParticlesBenchmark : IBenchmark
{
    private const int Warmup = 120;
    private const int Measured = 600;

    /// <inheritdoc />
    public string Name => "particles";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 1280, Height = 720 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(30f, 25f, -10f);
        camera.Transform.Rotation = Rotations.Euler(50f, 0f, 0f);
        var puffs = System(1500, 1, 1, false);
        puffs.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.7f);
        var flashes = System(600, 1, 1, false);
        var explosions = System(48, 16, 8, true);
        host.Step();
        var batcher = new ParticleBatcher();
        var frame = 0;
        var all = new[] { puffs, flashes, explosions };

        // Emits before simulating and simulates before batching, so the draws returned include
        // this frame's new particles. The frame counter is the only input that changes the
        // positions, which makes them the same in every run.
        int Frame()
        {
            for (var i = 0; i < 40; i++)
            {
                // Spreads the emits over x 0 to 59 and z 0 to 39 without a random source: frame 10
                // with i = 3 gives x = 109 % 60 = 49 and z = 45 % 40 = 5.
                var at = new Vector3((frame * 7 + i * 13) % 60, 0.5f, (frame * 3 + i * 5) % 40);
                puffs.Emit(new ParticleEmit(at, new Vector3(0f, 0.25f, 0f), 0.6f, 2f, Color.Grey));
                flashes.Emit(new ParticleEmit(at, Vector3.Zero, 0.4f, 0.2f, Color.White));
            }

            explosions.Emit(new ParticleEmit(new Vector3(frame % 60, 1f, frame % 40), Vector3.Zero, 2f, 2.4f, Color.White, frame * 17f));
            foreach (var s in all)
            {
                s.Simulate(1f / 60f);
            }

            frame++;
            return batcher.Build(camera, host.Engine.Render.ParticleSystems).Count;
        }

        // At 40 puffs a frame, 38 frames emit 1,520, more than the 1,500 limit, so 120 frames
        // leave room for the systems to fill before timing starts.
        for (var i = 0; i < Warmup; i++)
        {
            Frame();
        }

        var times = new double[Measured];
        long allocated = 0;
        var draws = 0;
        for (var i = 0; i < Measured; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            // Overwritten each pass, so the draw count printed is that of the last frame.
            draws = Frame();
            var end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }

        // Sorting makes an index a rank: of 600 times, the median is read at 300 and the 95th
        // percentile at 570.
        Array.Sort(times);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} live particles, {1} draws per frame", puffs.Count + flashes.Count + explosions.Count, draws));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median ms/frame: {0:F3}", times[Measured / 2]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "p95 ms/frame:    {0:F3}", times[Measured * 95 / 100]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bytes/frame:     {0}", allocated / Measured));
    }

    /// <summary>
    /// The limit caps live particles and is separate from the flipbook's size: the explosions hold
    /// at most 48 particles on a sheet of 16 by 8 cells.
    /// </summary>
    private static ParticleSystem System(int max, int columns, int rows, bool sorted)
    {
        var system = new SceneObject("Particles").AddComponent<ParticleSystem>();
        system.MaxParticles = max;
        system.SetFlipbook(columns, rows);
        system.SortByDistance = sorted;
        system.ColorOverLifetime = ParticleGradient.Fade(new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f));
        system.Material = new Material(ShaderLibrary.Transparent);
        return system;
    }
}
