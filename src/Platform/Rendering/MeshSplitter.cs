/*
 * Turns each sub-mesh into one or more MeshPart objects whose indices count from zero within the
 * part. Split walks the triangles in order, gives each mesh vertex a local index at its first use,
 * and closes the part before a triangle that would push it over the limit. Build then copies the
 * listed vertices out of the mesh. A vertex used on both sides of a cut is copied into both parts.
 */
using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>Cuts a mesh into parts the GPU can take with 16-bit indices: whole triangles, at most 65,535 vertices a part.</summary>
internal static class MeshSplitter
{
    public const int MaxVertices = 65535;

    /// <summary>The parts of every sub-mesh in order; a part holds only the vertices its triangles use.</summary>
    public static List<MeshPart> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var parts = new List<MeshPart>();
        // Maps a mesh vertex to its index in the current part, -1 meaning not there yet; used is
        // the reverse map, in local order.
        var remap = new int[mesh.VertexCount];
        var used = new List<int>();
        var indices = new List<ushort>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            Array.Fill(remap, -1);
            used.Clear();
            indices.Clear();
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = tris[i];
                var b = tris[i + 1];
                var c = tris[i + 2];
                // Counts the distinct vertices this triangle would add, so a repeated corner
                // counts once: with nothing mapped, (5, 5, 7) gives 2.
                var fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 && b != a ? 1 : 0) + (remap[c] < 0 && c != a && c != b ? 1 : 0);
                // The cut comes before any corner is added, so no triangle straddles two parts.
                // After it the part is empty, and a limit of at least 3 leaves room for the whole
                // triangle.
                if (used.Count + fresh > maxVertices)
                {
                    parts.Add(Build(mesh, s, used, indices));
                    // Resets only the entries this part touched, which spares refilling the whole
                    // map at each cut.
                    foreach (var v in used)
                    {
                        remap[v] = -1;
                    }

                    used.Clear();
                    indices.Clear();
                }

                for (var k = 0; k < 3; k++)
                {
                    var v = tris[i + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = used.Count;
                        used.Add(v);
                    }

                    // Under the default limit the highest local index is 65,534, so the cast loses
                    // nothing.
                    indices.Add((ushort)remap[v]);
                }
            }

            if (indices.Count > 0)
            {
                parts.Add(Build(mesh, s, used, indices));
            }
        }

        return parts;
    }

    private static MeshPart Build(Mesh mesh, int subMesh, List<int> used, List<ushort> indices)
    {
        var n = used.Count;
        var positions = new Vector3[n];
        // An attribute is copied only when it has one entry per mesh vertex; otherwise the part
        // gets an empty array.
        var normals = mesh.Normals.Length == mesh.VertexCount ? new Vector3[n] : Array.Empty<Vector3>();
        var colors = mesh.Colors.Length == mesh.VertexCount ? new Color32[n] : Array.Empty<Color32>();
        var uv = mesh.Uv.Length == mesh.VertexCount ? new Vector2[n] : Array.Empty<Vector2>();
        var tangents = mesh.Tangents.Length == mesh.VertexCount ? new Vector4[n] : Array.Empty<Vector4>();
        for (var i = 0; i < n; i++)
        {
            var v = used[i];
            positions[i] = mesh.Vertices[v];
            if (normals.Length > 0)
            {
                normals[i] = mesh.Normals[v];
            }

            if (colors.Length > 0)
            {
                colors[i] = mesh.Colors[v].ToColor32();
            }

            if (uv.Length > 0)
            {
                uv[i] = mesh.Uv[v];
            }

            if (tangents.Length > 0)
            {
                tangents[i] = mesh.Tangents[v];
            }
        }

        return new MeshPart(subMesh, positions, normals, colors, uv, tangents, indices.ToArray());
    }
}
