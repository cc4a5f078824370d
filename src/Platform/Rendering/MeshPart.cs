/*
 * Holds the vertex arrays and 16-bit indices that MeshSplitter cuts from one sub-mesh, keeping the
 * arrays it is given rather than copies.
 */
using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>One uploadable piece of a mesh: at most 65,535 vertices with 16-bit indices, from one sub-mesh.</summary>
internal sealed class MeshPart
{
    public MeshPart(int subMesh, Vector3[] positions, Vector3[] normals, Color32[] colors, Vector2[] uv, Vector4[] tangents, ushort[] indices)
    {
        SubMesh = subMesh;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uv = uv;
        Tangents = tangents;
        Indices = indices;
    }

    public int SubMesh { get; }

    public Vector3[] Positions { get; }

    /// <summary>
    /// Normals, Colors, Uv and Tangents each match Positions entry for entry, or are empty when the
    /// source mesh had no full set.
    /// </summary>
    public Vector3[] Normals { get; }

    public Color32[] Colors { get; }

    public Vector2[] Uv { get; }

    public Vector4[] Tangents { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;
}
