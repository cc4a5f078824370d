using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>Turns the live particles a camera draws into billboard draws: one instanced draw per system and flipbook frame.</summary>
/// <remarks>
/// Billboards take the camera's rotation, so they face it squarely. Particles of a sorted system are drawn far to
/// near (a frame change then starts a new draw); others are grouped by frame. Batches and sort buffers are reused,
/// so drawing allocates nothing once warmed up.
/// </remarks>
internal sealed class ParticleBatcher
{
    private readonly List<DrawBatch> batches = new();
    private readonly List<DrawBatch> pool = new();
    private float[] keys = new float[256];
    private int[] order = new int[256];
    private int pooled;

    public List<DrawBatch> Build(Camera camera, RegistryList<ParticleSystem> systems)
    {
        batches.Clear();
        pooled = 0;
        var eye = camera.Transform.Position;
        var facing = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        foreach (var system in systems)
        {
            var material = system.Material;
            var count = system.Count;
            if (count == 0 || material == null || material.IsDestroyed || !camera.DrawsLayer(system.SceneObject.Layer))
            {
                continue;
            }

            var mesh = FlipbookMeshes.For(system.FlipbookColumns, system.FlipbookRows);
            if (keys.Length < count)
            {
                keys = new float[Math.Max(count, keys.Length * 2)];
                order = new int[keys.Length];
            }

            var buffer = system.Buffer;
            for (var i = 0; i < count; i++)
            {
                order[i] = i;
                keys[i] = system.SortByDistance ? -Vector3.DistanceSquared(eye, buffer[i].Position) : system.FrameOf(buffer[i]);
            }

            Array.Sort(keys, order, 0, count);
            var instanced = material.Shader.SupportsInstancing;
            DrawBatch? current = null;
            var currentFrame = -1;
            for (var k = 0; k < count; k++)
            {
                ref readonly var p = ref buffer[order[k]];
                var frame = system.FrameOf(p);
                var color = system.ColorOf(p);
                if (current == null || frame != currentFrame || !instanced)
                {
                    current = Next().Reset(mesh, frame, material, null, instanced, color);
                    currentFrame = frame;
                    batches.Add(current);
                }

                current.Transforms.Add(Billboard(p.Position, system.SizeOf(p), p.Rotation, facing));
                current.Colors.Add(color);
            }
        }

        return batches;
    }

    /// <summary>The world matrix of a billboard: sized, turned about the line of sight, facing the camera.</summary>
    public static Matrix4x4 Billboard(Vector3 position, float size, float rotationDegrees, Matrix4x4 cameraRotation)
    {
        var m = Matrix4x4.CreateScale(size);
        if (rotationDegrees != 0f)
        {
            m *= Matrix4x4.CreateRotationZ(rotationDegrees * Rotations.Deg2Rad);
        }

        m *= cameraRotation;
        m.Translation = position;
        return m;
    }

    private DrawBatch Next()
    {
        if (pooled == pool.Count)
        {
            pool.Add(new DrawBatch());
        }

        return pool[pooled++];
    }
}
