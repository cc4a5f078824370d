using System.Numerics;

namespace Platform.Physics;

/// <summary>Ray against triangle tests shared by the colliders.</summary>
internal static class Triangles
{
    /// <summary>The ray parameter where the ray meets the front side of triangle (a, b, c), front meaning cross(b − a, c − a) faces the ray.</summary>
    public static bool RayHitsFront(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        // det = −dir · (e1 × e2): positive exactly when the triangle's front side faces the ray.
        if (det < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
