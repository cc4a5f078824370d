using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>
/// A plainer copy of a mesh for far views, by vertex clustering: space is cut into cubes of one size, the vertices of a
/// sub-mesh that fall in one cube and face about the same way (their normals in the same one of 26 directions) become
/// one vertex at their mean, and triangles that shrink to a line or a point go. Hard edges stay hard (faces turned
/// apart keep vertices of their own), every sub-mesh keeps its own vertices, and the surface stays within a cube of the
/// original. Meshes without normals cluster by position alone.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>The mesh simplified at a cube size (in the mesh's own units); the original is left as it is.</summary>
    public static Mesh Simplify(Mesh mesh, float cellSize, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        var source = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var hasNormals = normals.Length == source.Length;
        var hasUv = uv.Length == source.Length;
        var hasColors = colors.Length == source.Length;

        var positions = new List<Vector3>();
        var normalSums = new List<Vector3>();
        var colorSums = new List<Vector4>();
        var counts = new List<int>();
        var firstUv = new List<Vector2>();
        var subMeshes = new List<int[]>();
        var cells = new Dictionary<(int X, int Y, int Z, int Facing), int>();
        var remap = new int[source.Length];
        var seen = new HashSet<(int, int, int)>();
        var origin = mesh.Bounds.Min;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            cells.Clear();
            seen.Clear();
            Array.Fill(remap, -1);
            var triangles = mesh.GetTriangles(s);
            var kept = new List<int>(triangles.Length / 2);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                var a = Cluster(triangles[t]);
                var b = Cluster(triangles[t + 1]);
                var c = Cluster(triangles[t + 2]);
                if (a == b || b == c || a == c || !seen.Add(Rotated(a, b, c)))
                {
                    continue;
                }

                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }

            subMeshes.Add(kept.ToArray());
        }

        // Only the clusters a kept triangle names become vertices.
        var used = new int[positions.Count];
        Array.Fill(used, -1);
        var count = 0;
        foreach (var list in subMeshes)
        {
            for (var i = 0; i < list.Length; i++)
            {
                var cluster = list[i];
                if (used[cluster] < 0)
                {
                    used[cluster] = count++;
                }

                list[i] = used[cluster];
            }
        }

        var result = new Mesh(name ?? mesh.Name + " (plain)");
        var outPositions = new Vector3[count];
        var outNormals = hasNormals ? new Vector3[count] : Array.Empty<Vector3>();
        var outUv = hasUv ? new Vector2[count] : Array.Empty<Vector2>();
        var outColors = hasColors ? new Color[count] : Array.Empty<Color>();
        for (var k = 0; k < used.Length; k++)
        {
            var i = used[k];
            if (i < 0)
            {
                continue;
            }

            outPositions[i] = positions[k] / counts[k];
            if (hasNormals)
            {
                var n = normalSums[k];
                outNormals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }

            if (hasUv)
            {
                outUv[i] = firstUv[k];
            }

            if (hasColors)
            {
                var c = colorSums[k] / counts[k];
                outColors[i] = new Color(c.X, c.Y, c.Z, c.W);
            }
        }

        result.Vertices = outPositions;
        result.Normals = outNormals;
        result.Uv = outUv;
        result.Colors = outColors;
        result.SubMeshCount = subMeshes.Count;
        for (var s = 0; s < subMeshes.Count; s++)
        {
            result.SetTriangles(subMeshes[s], s);
        }

        result.RecalculateBounds();
        return result;

        int Cluster(int index)
        {
            if (remap[index] >= 0)
            {
                return remap[index];
            }

            var p = source[index];
            var key = ((int)MathF.Floor((p.X - origin.X) / cellSize), (int)MathF.Floor((p.Y - origin.Y) / cellSize),
                (int)MathF.Floor((p.Z - origin.Z) / cellSize), hasNormals ? Facing(normals[index]) : 0);
            if (!cells.TryGetValue(key, out var cluster))
            {
                cluster = positions.Count;
                cells[key] = cluster;
                positions.Add(Vector3.Zero);
                normalSums.Add(Vector3.Zero);
                colorSums.Add(Vector4.Zero);
                counts.Add(0);
                firstUv.Add(hasUv ? uv[index] : Vector2.Zero);
            }

            positions[cluster] += p;
            counts[cluster]++;
            if (hasNormals)
            {
                normalSums[cluster] += normals[index];
            }

            if (hasColors)
            {
                var c = colors[index];
                colorSums[cluster] += new Vector4(c.R, c.G, c.B, c.A);
            }

            remap[index] = cluster;
            return cluster;
        }
    }

    // Which of the 26 directions (axes, edges and corners of a cube) a normal is nearest: each component rounds to
    // -1, 0 or 1 past about 22.5° from its plane.
    private static int Facing(Vector3 n)
    {
        var length = n.Length();
        if (length < 1e-6f)
        {
            return 0;
        }

        n /= length;
        return ((Round(n.X) + 1) * 9) + ((Round(n.Y) + 1) * 3) + Round(n.Z) + 1;

        static int Round(float v) => v > 0.38f ? 1 : v < -0.38f ? -1 : 0;
    }

    // The same triangle whichever corner it is listed from, with its winding kept.
    private static (int, int, int) Rotated(int a, int b, int c) =>
        a <= b && a <= c ? (a, b, c) : b <= a && b <= c ? (b, c, a) : (c, a, b);
}
