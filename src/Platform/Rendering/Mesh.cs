using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>A triangle mesh on the CPU: positions, optional normals, colours, uv and tangents, and one index list per sub-mesh.</summary>
/// <remarks>
/// Triangles are wound so that cross(b − a, c − a) is the visible side's normal. Any number of vertices is allowed:
/// the window renderer uploads the mesh in parts of at most 65,535 vertices. Every change bumps <see cref="Version"/>
/// so the uploaded copy is refreshed on the next draw.
/// </remarks>
public sealed class Mesh
{
    private static int lastSortId;

    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private List<int[]> subMeshes = new() { Array.Empty<int>() };

    /// <summary>Makes an empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>The mesh's name.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions. Setting them keeps the other vertex arrays only if their length still matches.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            vertices = value;
            for (var i = 0; i < subMeshes.Count; i++)
            {
                // Fewer vertices than the triangles name: the old triangles can't be drawn any more.
                if (subMeshes[i].Any(index => (uint)index >= (uint)value.Length))
                {
                    subMeshes[i] = Array.Empty<int>();
                }
            }

            Touch();
        }
    }

    /// <summary>Vertex normals: empty, or one per vertex.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set => normals = CheckLength(value, nameof(Normals));
    }

    /// <summary>Vertex colours: empty, or one per vertex (multiplied into the material's colour).</summary>
    public Color[] Colors
    {
        get => colors;
        set => colors = CheckLength(value, nameof(Colors));
    }

    /// <summary>Texture coordinates: empty, or one per vertex.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set => uv = CheckLength(value, nameof(Uv));
    }

    /// <summary>Tangents with the bitangent's sign in w: empty, or one per vertex.</summary>
    public Vector4[] Tangents
    {
        get => tangents;
        set => tangents = CheckLength(value, nameof(Tangents));
    }

    /// <summary>The triangles of every sub-mesh, one after the other.</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Count == 1)
            {
                return subMeshes[0];
            }

            var all = new List<int>();
            foreach (var s in subMeshes)
            {
                all.AddRange(s);
            }

            return all.ToArray();
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            subMeshes = new List<int[]>();
            subMeshes.Add(CheckIndices(value));
            Touch();
        }
    }

    /// <summary>How many sub-meshes (material slots) the mesh has; at least 1.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (subMeshes.Count < value)
            {
                subMeshes.Add(Array.Empty<int>());
            }

            if (subMeshes.Count > value)
            {
                subMeshes.RemoveRange(value, subMeshes.Count - value);
            }

            Touch();
        }
    }

    /// <summary>The box around every vertex, as of the last <see cref="RecalculateBounds"/> or change of the vertices.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Goes up by one with every change; the renderer re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Destroy"/> has been called.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The vertex count.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>The triangle indices of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, subMeshes.Count);
        return subMeshes[subMesh];
    }

    /// <summary>Sets the triangles of one sub-mesh (adding sub-meshes up to it when needed).</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (subMesh >= subMeshes.Count)
        {
            SubMeshCount = subMesh + 1;
        }

        subMeshes[subMesh] = CheckIndices(triangles);
        Touch();
    }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        colors = Array.Empty<Color>();
        uv = Array.Empty<Vector2>();
        tangents = Array.Empty<Vector4>();
        subMeshes = new List<int[]> { Array.Empty<int>() };
        Touch();
    }

    /// <summary>Tells the renderer that arrays were changed in place.</summary>
    public void MarkModified() => Touch();

    /// <summary>Fits <see cref="Bounds"/> around the vertices (a zero box at the origin when there are none).</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = tris[i];
                var b = tris[i + 1];
                var c = tris[i + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        normals = n;
        Touch();
    }

    /// <summary>Tangents from positions, uv and normals (needs both); w holds the bitangent's handedness.</summary>
    public void RecalculateTangents()
    {
        if (uv.Length != vertices.Length || normals.Length != vertices.Length)
        {
            throw new InvalidOperationException("The mesh '" + Name + "' needs uv and normals for its tangents.");
        }

        var tan = new Vector3[vertices.Length];
        var bit = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = tris[i];
                var b = tris[i + 1];
                var c = tris[i + 2];
                var e1 = vertices[b] - vertices[a];
                var e2 = vertices[c] - vertices[a];
                var d1 = uv[b] - uv[a];
                var d2 = uv[c] - uv[a];
                var det = (d1.X * d2.Y) - (d2.X * d1.Y);
                if (MathF.Abs(det) < 1e-12f)
                {
                    continue;
                }

                var r = 1f / det;
                var t = ((e1 * d2.Y) - (e2 * d1.Y)) * r;
                var bt = ((e2 * d1.X) - (e1 * d2.X)) * r;
                tan[a] += t;
                tan[b] += t;
                tan[c] += t;
                bit[a] += bt;
                bit[b] += bt;
                bit[c] += bt;
            }
        }

        var result = new Vector4[vertices.Length];
        for (var i = 0; i < result.Length; i++)
        {
            var n = normals[i];
            var t = tan[i] - (n * Vector3.Dot(n, tan[i]));
            if (t.LengthSquared() < 1e-20f)
            {
                t = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            }

            t = Vector3.Normalize(t);
            var w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }

        tangents = result;
        Touch();
    }

    /// <summary>Replaces this mesh by the given meshes moved by their matrices, as one sub-mesh or one per piece.</summary>
    /// <remarks>Normals and tangents turn with the matrices; a vertex array is kept only when every piece has it.</remarks>
    public void CombineMeshes(IReadOnlyList<CombineInstance> pieces, bool mergeSubMeshes = true)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var total = 0;
        bool hasNormals = true, hasColors = true, hasUv = true, hasTangents = true;
        foreach (var p in pieces)
        {
            ArgumentNullException.ThrowIfNull(p.Mesh);
            var m = p.Mesh;
            total += m.VertexCount;
            hasNormals &= m.normals.Length == m.VertexCount;
            hasColors &= m.colors.Length == m.VertexCount;
            hasUv &= m.uv.Length == m.VertexCount;
            hasTangents &= m.tangents.Length == m.VertexCount;
        }

        var v = new Vector3[total];
        var n = hasNormals ? new Vector3[total] : Array.Empty<Vector3>();
        var c = hasColors ? new Color[total] : Array.Empty<Color>();
        var t = hasUv ? new Vector2[total] : Array.Empty<Vector2>();
        var tg = hasTangents ? new Vector4[total] : Array.Empty<Vector4>();
        var merged = new List<int>();
        var separate = new List<int[]>();
        var offset = 0;
        foreach (var p in pieces)
        {
            var m = p.Mesh;
            var matrix = p.Transform;
            var normalMatrix = NormalMatrix(matrix);
            for (var i = 0; i < m.VertexCount; i++)
            {
                v[offset + i] = Vector3.Transform(m.vertices[i], matrix);
                if (hasNormals)
                {
                    var nn = Vector3.TransformNormal(m.normals[i], normalMatrix);
                    n[offset + i] = nn.LengthSquared() > 0f ? Vector3.Normalize(nn) : nn;
                }

                if (hasColors)
                {
                    c[offset + i] = m.colors[i];
                }

                if (hasUv)
                {
                    t[offset + i] = m.uv[i];
                }

                if (hasTangents)
                {
                    var src = m.tangents[i];
                    var dir = Vector3.TransformNormal(new Vector3(src.X, src.Y, src.Z), matrix);
                    tg[offset + i] = new Vector4(dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : dir, src.W);
                }
            }

            var subs = p.SubMesh >= 0 ? new[] { p.SubMesh } : Enumerable.Range(0, m.SubMeshCount).ToArray();
            foreach (var s in subs)
            {
                var tris = m.GetTriangles(s);
                var moved = new int[tris.Length];
                for (var i = 0; i < tris.Length; i++)
                {
                    moved[i] = tris[i] + offset;
                }

                if (Matrix4x4.Identity != matrix && matrix.GetDeterminant() < 0f)
                {
                    // A mirroring matrix flips the winding; swap two corners to keep the visible side outwards.
                    for (var i = 0; i + 2 < moved.Length; i += 3)
                    {
                        (moved[i + 1], moved[i + 2]) = (moved[i + 2], moved[i + 1]);
                    }
                }

                if (mergeSubMeshes)
                {
                    merged.AddRange(moved);
                }
                else
                {
                    separate.Add(moved);
                }
            }

            offset += m.VertexCount;
        }

        vertices = v;
        normals = n;
        colors = c;
        uv = t;
        tangents = tg;
        subMeshes = mergeSubMeshes ? new List<int[]> { merged.ToArray() } : (separate.Count > 0 ? separate : new List<int[]> { Array.Empty<int>() });
        Touch();
    }

    /// <summary>Marks the mesh destroyed; the window renderer frees its uploaded copy.</summary>
    public void Destroy()
    {
        if (!IsDestroyed)
        {
            IsDestroyed = true;
            Version++;
        }
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            return m;
        }

        return Matrix4x4.Transpose(inverse);
    }

    private T[] CheckLength<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != vertices.Length)
        {
            throw new ArgumentException(what + " needs one entry per vertex (" + vertices.Length + "), not " + value.Length + ".", what);
        }

        Version++;
        return value;
    }

    private int[] CheckIndices(int[] triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles need three indices each; got " + triangles.Length + ".", nameof(triangles));
        }

        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), index, "A triangle names a vertex the mesh does not have (" + vertices.Length + " vertices).");
            }
        }

        return triangles;
    }

    private void Touch()
    {
        if (normals.Length != 0 && normals.Length != vertices.Length)
        {
            normals = Array.Empty<Vector3>();
        }

        if (colors.Length != 0 && colors.Length != vertices.Length)
        {
            colors = Array.Empty<Color>();
        }

        if (uv.Length != 0 && uv.Length != vertices.Length)
        {
            uv = Array.Empty<Vector2>();
        }

        if (tangents.Length != 0 && tangents.Length != vertices.Length)
        {
            tangents = Array.Empty<Vector4>();
        }

        RecalculateBounds();
        Version++;
    }

    /// <summary>A number unique to this mesh in the process, for cheap draw sorting.</summary>
    internal int SortId { get; } = Interlocked.Increment(ref lastSortId);
}
