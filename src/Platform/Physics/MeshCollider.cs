using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>Lets rays hit the front faces of a mesh placed by its object's transform; the box is tested before any triangle.</summary>
/// <remarks>The collider reads the mesh as it stands at each ray cast, so a rebuilt mesh is hit as soon as it is set or changed.</remarks>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh rays hit.</summary>
    public Mesh? Mesh { get; set; }

    /// <inheritdoc/>
    public override Bounds WorldBounds => Mesh != null ? Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);

    /// <inheritdoc/>
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = Mesh;
        if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0)
        {
            return false;
        }

        if (!WorldBounds.IntersectRay(ray, out var enter) || enter > maxDistance)
        {
            return false;
        }

        // Test in the mesh's own space, where a mirroring transform does not turn faces inside out; the ray
        // parameter stays in world units because the direction is moved unnormalised.
        var world = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return false;
        }

        var origin = Vector3.Transform(ray.Origin, toLocal);
        var dir = Vector3.TransformNormal(ray.Direction, toLocal);
        var vertices = mesh.Vertices;
        var best = maxDistance;
        var bestTriangle = -1;
        var first = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]];
                var b = vertices[tris[i + 1]];
                var c = vertices[tris[i + 2]];
                if (Triangles.RayHitsFront(origin, dir, a, b, c, out var t) && t <= best)
                {
                    best = t;
                    bestTriangle = first + (i / 3);
                }
            }

            first += tris.Length / 3;
        }

        if (bestTriangle < 0)
        {
            return false;
        }

        var (na, nb, nc) = Corners(mesh, bestTriangle);
        var normal = Vector3.Cross(nb - na, nc - na);
        // The inverse transpose keeps the normal on the outer side, mirrored or not.
        var worldNormal = Vector3.TransformNormal(normal, Matrix4x4.Transpose(toLocal));

        hit = new RaycastHit(ray.GetPoint(best), Vector3.Normalize(worldNormal), best, this, bestTriangle);
        return true;
    }

    private static (Vector3, Vector3, Vector3) Corners(Mesh mesh, int triangle)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            var count = tris.Length / 3;
            if (triangle < count)
            {
                var v = mesh.Vertices;
                return (v[tris[triangle * 3]], v[tris[(triangle * 3) + 1]], v[tris[(triangle * 3) + 2]]);
            }

            triangle -= count;
        }

        return default;
    }
}
