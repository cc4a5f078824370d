/*
 * Times `RenderBatcher.Build` alone, over a still scene that is set up once and never changes
 * between frames. The cubes come first, their index deciding position, colour and override; one
 * host step follows, and then the renderer list is read. The same batcher serves the unmeasured
 * and the measured builds, so anything it keeps between calls is already there when timing starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Benchmarks;

/// <summary>
/// Headless: sorting and batching a frame's draws for a camera over 5,000 team-coloured cubes, 500 renderers with
/// their own overrides and 500 outside the view; prints the time and the allocation per frame.
/// </summary>
public sealed class RenderBatchBenchmark : IBenchmark
{
    private const int Instanced = 5000;
    private const int Overridden = 500;
    private const int Outside = 500;
    private const int Warmup = 50;
    private const int Measured = 500;

    /// <inheritdoc />
    public string Name => "render-batch";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 1280, Height = 720 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(50f, 60f, -20f);
        camera.Transform.Rotation = Rotations.Euler(55f, 0f, 0f);
        var material = new Material(ShaderLibrary.Lit);
        var block = new MaterialPropertyBlock();
        for (var i = 0; i < Instanced + Overridden + Outside; i++)
        {
            var cube = Primitives.Create(PrimitiveType.Cube, withCollider: false);
            var outside = i >= Instanced + Overridden;
            // Visible cubes fill rows of 100 along x: cube 5,234 stands at x 34, z 52. The last
            // visible row is 54, so the wrap at 60 stacks cubes only if the visible count passes
            // 6,000.
            cube.Transform.Position = outside ? new Vector3(-500f, 0f, i) : new Vector3(i % 100, 0f, (i / 100) % 60);
            var renderer = cube.GetComponent<MeshRenderer>()!;
            renderer.SharedMaterial = material;
            // One block serves every cube; without clearing, the `_TeamColor` of cubes 5,000 to
            // 5,499 would still be set for those after them.
            block.Clear();
            block.SetColor(Material.BaseColorId, Color.FromHsv((i % 8) / 8f, 0.8f, 0.9f));
            if (i >= Instanced && !outside)
            {
                block.SetColor("_TeamColor", Color.Red);
            }

            renderer.SetPropertyBlock(block);
        }

        host.Step();
        var batcher = new RenderBatcher();
        var renderers = host.Engine.Render.MeshRenderers;
        for (var i = 0; i < Warmup; i++)
        {
            batcher.Build(camera, renderers);
        }

        var times = new double[Measured];
        long allocated = 0;
        var draws = 0;
        for (var i = 0; i < Measured; i++)
        {
            // The byte counter is read outside the two timestamps, so its own cost stays out of
            // the time. It covers this thread only.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            draws = batcher.Build(camera, renderers).Count;
            var end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }

        // The percentiles are read by position, 250 and 475 of 500, so the times must be in
        // ascending order.
        Array.Sort(times);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} renderers, {1} draws per frame", renderers.Count, draws));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median ms/frame: {0:F3}", times[Measured / 2]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "p95 ms/frame:    {0:F3}", times[Measured * 95 / 100]));
        // Whole-number division: under 500 bytes over the entire run prints as 0.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bytes/frame:     {0}", allocated / Measured));
    }
}
