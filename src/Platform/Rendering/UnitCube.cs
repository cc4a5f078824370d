using System.Numerics;

namespace Platform.Rendering;

/// <summary>The triangles of a cube of side 1 centred on the origin, each face wound so that cross(b - a, c - a) points out.</summary>
internal static class UnitCube
{
    /// <summary>Six faces: the outward normal and the four corners; triangles are (0, 1, 2) and (0, 2, 3).</summary>
    public static readonly (Vector3 Normal, Vector3[] Corners)[] Faces =
    {
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    };

    // u × v = n, so the corners (n - u - v, n + u - v, n + u + v, n - u + v) / 2 wind outwards.
    private static (Vector3, Vector3[]) Face(Vector3 n, Vector3 u, Vector3 v) =>
        (n, new[] { (n - u - v) * 0.5f, (n + u - v) * 0.5f, (n + u + v) * 0.5f, (n - u + v) * 0.5f });
}
