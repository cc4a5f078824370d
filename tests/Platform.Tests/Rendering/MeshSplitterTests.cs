/*
 * Checks MeshSplitter.Split, which cuts a mesh into parts of limited vertex count, each with its
 * own positions and indices into them. AssertSameTriangles resolves the parts' indices back to
 * positions and compares these with the source mesh, so a triangle that is lost, repeated, moved
 * or rewound fails the test.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Rendering;

public class MeshSplitterTests
{
    [Fact]
    public void A_mesh_above_65535_vertices_is_cut_into_parts_that_keep_every_triangle()
    {
        var mesh = RenderMeshes.Grid(300); // 90,601 vertices
        var parts = MeshSplitter.Split(mesh);

        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.InRange(p.VertexCount, 3, MeshSplitter.MaxVertices));
        Assert.Equal(mesh.Triangles.Length / 3, parts.Sum(p => p.TriangleCount));
        AssertSameTriangles(mesh, parts);
    }

    /// <summary>
    /// Three is the smallest limit that can hold a triangle at all.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void Tight_limits_still_keep_whole_triangles(int limit)
    {
        var mesh = RenderMeshes.Grid(4);
        var parts = MeshSplitter.Split(mesh, limit);

        Assert.All(parts, p => Assert.True(p.VertexCount <= limit));
        AssertSameTriangles(mesh, parts);
    }

    [Fact]
    public void Each_sub_mesh_gets_parts_of_its_own_with_only_the_vertices_it_uses()
    {
        var mesh = RenderMeshes.Grid(2);
        // Sub-mesh 1 is filled before 0, yet the parts must come out in sub-mesh order. Each uses
        // 3 of the 9 grid vertices and must not carry the others along.
        mesh.SetTriangles(new[] { 0, 3, 4 }, 1);
        mesh.SetTriangles(new[] { 4, 7, 8 }, 0);

        var parts = MeshSplitter.Split(mesh);

        Assert.Equal(new[] { 0, 1 }, parts.Select(p => p.SubMesh));
        Assert.All(parts, p => Assert.Equal(3, p.VertexCount));
    }

    private static void AssertSameTriangles(Mesh mesh, List<MeshPart> parts)
    {
        var expected = new List<(Vector3, Vector3, Vector3)>();
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            expected.Add((mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]));
        }

        var actual = new List<(Vector3, Vector3, Vector3)>();
        foreach (var p in parts)
        {
            for (var i = 0; i < p.Indices.Length; i += 3)
            {
                actual.Add((p.Positions[p.Indices[i]], p.Positions[p.Indices[i + 1]], p.Positions[p.Indices[i + 2]]));
            }
        }

        // List equality makes the order of triangles and of their corners count, and positions are
        // compared exactly because splitting only copies them.
        Assert.Equal(expected, actual);
    }
}
