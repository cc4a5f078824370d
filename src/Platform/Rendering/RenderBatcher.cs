using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>Turns the enabled mesh renderers a camera sees (on its layers, inside its view) into an ordered list of draws.</summary>
/// <remarks>
/// Opaque draws come first, in material queue order, grouped by material and mesh so the GPU state changes
/// rarely; renderers that share mesh, sub-mesh and material, and set nothing but the base colour, are drawn in
/// one instanced call once there are <see cref="MinInstances"/> of them. Blended draws (queue 2500 and
/// up) follow from far to near, one by one, so they layer correctly. Instances keep their own colours.
/// </remarks>
internal sealed class RenderBatcher
{
    /// <summary>Fewest renderers worth one instanced draw: below this separate draws cost about the same.</summary>
    public const int MinInstances = 8;

    /// <summary>Materials from this queue up are blended and sorted by distance.</summary>
    public const int TransparentQueue = 2500;

    private readonly List<Item> items = new();
    private readonly List<DrawBatch> batches = new();
    private readonly List<Matrix4x4> worlds = new();
    private readonly List<DrawBatch> pool = new();
    private readonly Vector4[] planes = new Vector4[6];
    private int pooled;

    public List<DrawBatch> Build(Camera camera, RegistryList<MeshRenderer> renderers) => Build(camera, renderers, 1f);

    /// <summary>The frame's draws; renderers farther than their far distance times farScale draw their far mesh.</summary>
    public List<DrawBatch> Build(Camera camera, RegistryList<MeshRenderer> renderers, float farScale)
    {
        items.Clear();
        worlds.Clear();
        batches.Clear();
        pooled = 0;
        var eye = camera.Transform.Position;
        SetFrustum(camera.ViewMatrix * camera.ProjectionMatrix(camera.Aspect));
        foreach (var r in renderers)
        {
            if (!Pick(camera, r, eye, farScale, out var mesh, out var world, out var distance))
            {
                continue;
            }

            var worldIndex = worlds.Count;
            worlds.Add(world);

            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = r.MaterialFor(s);
                if (material == null || material.IsDestroyed || mesh.GetTriangles(s).Length == 0)
                {
                    continue;
                }

                // Mirrored objects are drawn alone (their faces need the other cull side), and so are shaders without an instanced variant.
                var instanceable = material.Shader.SupportsInstancing && OnlyColor(r, s) && world.GetDeterminant() > 0f;
                items.Add(new Item(r, mesh, s, material, worldIndex, distance, r.ColorIn(s), instanceable));
            }
        }

        // Opaque: group what can share a draw, keeping the first appearance order within a material queue.
        items.Sort(static (a, b) =>
        {
            var qa = a.Material.RenderQueue;
            var qb = b.Material.RenderQueue;
            if (qa != qb)
            {
                return qa.CompareTo(qb);
            }

            if (qa >= TransparentQueue)
            {
                return b.Distance.CompareTo(a.Distance);
            }

            var sa = a.Material.Shader.SortId.CompareTo(b.Material.Shader.SortId);
            if (sa != 0)
            {
                return sa;
            }

            var ma = a.Material.SortId.CompareTo(b.Material.SortId);
            if (ma != 0)
            {
                return ma;
            }

            var me = a.Mesh.SortId.CompareTo(b.Mesh.SortId);
            return me != 0 ? me : a.SubMesh.CompareTo(b.SubMesh);
        });

        var i = 0;
        while (i < items.Count)
        {
            var item = items[i];
            if (item.Material.RenderQueue >= TransparentQueue || !item.Instanceable)
            {
                batches.Add(Single(item));
                i++;
                continue;
            }

            // A run of the same mesh, sub-mesh and material: one instanced draw, each instance with its own colour.
            var j = i;
            var instanceable = 0;
            while (j < items.Count && items[j].Material == item.Material && items[j].Mesh == item.Mesh && items[j].SubMesh == item.SubMesh)
            {
                if (items[j].Instanceable)
                {
                    instanceable++;
                }

                j++;
            }

            DrawBatch? shared = null;
            if (instanceable >= MinInstances)
            {
                shared = Next().Reset(item.Mesh, item.SubMesh, item.Material, item.Renderer, instanced: true, item.Color);
                batches.Add(shared);
            }

            for (var k = i; k < j; k++)
            {
                var it = items[k];
                if (shared != null && it.Instanceable)
                {
                    shared.Transforms.Add(worlds[it.WorldIndex]);
                    shared.Colors.Add(it.Color);
                }
                else
                {
                    batches.Add(Single(it));
                }
            }

            i = j;
        }

        return batches;
    }

    /// <summary>The renderers a camera sees, each with the mesh it draws (near or far), as a frame's draws pick them.</summary>
    public List<(MeshRenderer Renderer, Mesh Mesh)> Seen(Camera camera, IEnumerable<MeshRenderer> renderers, float farScale)
    {
        var eye = camera.Transform.Position;
        SetFrustum(camera.ViewMatrix * camera.ProjectionMatrix(camera.Aspect));
        var seen = new List<(MeshRenderer, Mesh)>();
        foreach (var r in renderers)
        {
            if (Pick(camera, r, eye, farScale, out var mesh, out _, out _))
            {
                seen.Add((r, mesh));
            }
        }

        return seen;
    }

    // Whether the camera draws a renderer, and then with which mesh (the far one beyond its far distance), where
    // and how far from the eye (squared); the frustum set for the camera.
    private bool Pick(Camera camera, MeshRenderer r, Vector3 eye, float farScale, out Mesh mesh, out Matrix4x4 world, out float distance)
    {
        mesh = r.Mesh!;
        world = default;
        distance = 0f;
        if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0 || !camera.DrawsLayer(r.SceneObject.Layer))
        {
            return false;
        }

        world = r.Transform.LocalToWorldMatrix;
        if (!InFrustum(mesh.Bounds.Transformed(world)))
        {
            return false;
        }

        distance = Vector3.DistanceSquared(eye, Vector3.Transform(mesh.Bounds.Center, world));
        if (r.FarMesh is { IsDestroyed: false } far)
        {
            var reach = r.FarDistance * farScale;
            if (distance > reach * reach)
            {
                mesh = far;
                return mesh.VertexCount > 0;
            }
        }

        return true;
    }

    // The six planes of the view volume from a row-vector view-projection matrix (OpenGL depth −1..1), normalised.
    private void SetFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var length = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            planes[i] = length > 0f ? planes[i] / length : planes[i];
        }
    }

    // A box is drawn unless it lies wholly outside one plane.
    private bool InFrustum(Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        foreach (var p in planes)
        {
            var reach = (MathF.Abs(p.X) * e.X) + (MathF.Abs(p.Y) * e.Y) + (MathF.Abs(p.Z) * e.Z);
            if ((p.X * c.X) + (p.Y * c.Y) + (p.Z * c.Z) + p.W < -reach)
            {
                return false;
            }
        }

        return true;
    }

    private DrawBatch Single(Item item)
    {
        var batch = Next().Reset(item.Mesh, item.SubMesh, item.Material, item.Renderer, instanced: false, item.Color);
        batch.Transforms.Add(worlds[item.WorldIndex]);
        return batch;
    }

    // Batches are reused from frame to frame, so drawing allocates nothing once warmed up.
    private DrawBatch Next()
    {
        if (pooled == pool.Count)
        {
            pool.Add(new DrawBatch());
        }

        return pool[pooled++];
    }

    // Only the base colour is overridden (or nothing): such renderers can share an instanced draw.
    internal static bool OnlyColor(MeshRenderer r, int slot) =>
        r.Block.Values.HoldsAtMost(Material.BaseColorId) && (r.SlotBlock(slot)?.Values.HoldsAtMost(Material.BaseColorId) ?? true);


    // Kept small so the sort moves little: the world matrix waits in its own list.
    private readonly record struct Item(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Material Material, int WorldIndex, float Distance, Color Color, bool Instanceable);
}
