using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace MobileKit.Rendering;

/// <summary>Builds irregular round decals that follow the ground: scorch marks, crusts, oil puddles, ooze.</summary>
public static class GroundBlob
{
    /// <summary>A blob object under <paramref name="parent"/> (built at the parent's origin) with the material; it frees its mesh with itself.</summary>
    public static SceneObject Create(string name, Transform parent, float radius, int seed, Func<float, float, float> groundHeight, Material? material, float lift = 0.02f, int rimPoints = 20)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(groundHeight);
        var obj = new SceneObject(name, parent);
        var mesh = BuildMesh(obj.Transform, radius, seed, groundHeight, lift, rimPoints);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        obj.AddComponent<OwnedMesh>().Mesh = mesh;
        return obj;
    }

    /// <summary>The blob's mesh in the local space of <paramref name="space"/>: a wobbly disc from the seed, draped over the ground.</summary>
    public static Mesh BuildMesh(Transform space, float radius, int seed, Func<float, float, float> groundHeight, float lift = 0.02f, int rimPoints = 20)
    {
        ArgumentNullException.ThrowIfNull(space);
        ArgumentNullException.ThrowIfNull(groundHeight);
        var random = new LookRandom(seed);
        var a = (float)(random.NextDouble() * 6.283);
        var b = (float)(random.NextDouble() * 6.283);
        var c = (float)(random.NextDouble() * 6.283);
        var u0 = (float)random.NextDouble();
        var v0 = (float)random.NextDouble();

        var n = Math.Max(6, rimPoints);
        var vertices = new Vector3[(2 * n) + 1];
        for (var i = 0; i < n; i++)
        {
            var theta = i * 6.283185f / n;
            var r = radius * (1f + (0.16f * MathF.Sin((2f * theta) + a)) + (0.09f * MathF.Sin((3f * theta) + b)) + (0.05f * MathF.Sin((5f * theta) + c)));
            vertices[1 + i] = new Vector3(0.55f * r * MathF.Cos(theta), 0f, 0.55f * r * MathF.Sin(theta));
            vertices[n + 1 + i] = new Vector3(r * MathF.Cos(theta), 0f, r * MathF.Sin(theta));
        }

        var uv = new Vector2[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            // Drape: every vertex sits a little above the ground right under it.
            var w = space.TransformPoint(vertices[i]);
            var draped = new Vector3(w.X, groundHeight(w.X, w.Z) + lift, w.Z);
            var p = space.InverseTransformPoint(draped);
            vertices[i] = p;
            uv[i] = new Vector2((p.X / (2f * radius)) + 0.5f + u0, (p.Z / (2f * radius)) + 0.5f + v0);
        }

        var triangles = new int[9 * n];
        var t = 0;
        for (var j = 1; j <= n; j++)
        {
            var k = j == n ? 0 : j;
            triangles[t++] = 0;
            triangles[t++] = k + 1;
            triangles[t++] = j;
            triangles[t++] = j;
            triangles[t++] = k + 1;
            triangles[t++] = n + 1 + k;
            triangles[t++] = j;
            triangles[t++] = n + 1 + k;
            triangles[t++] = n + j;
        }

        var mesh = new Mesh("Ground Blob") { Vertices = vertices };
        mesh.Uv = uv;
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
