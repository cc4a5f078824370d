/*
 * Checks MeshSimplifier.Simplify, which divides space into cubes of the given edge length and
 * merges the vertices that fall into the same one, dropping triangles that collapse. Sheet builds
 * flat grids fine enough for vertices to merge, with known normals and outline.
 * AssertFacesPointAlongTheirNormals then catches triangles whose winding was turned over by the
 * merge.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshSimplifierTests
{
    [Fact]
    public void Cubes_finer_than_the_faces_keep_every_face_with_its_hard_edges()
    {
        var cube = PrimitiveMeshes.Create(PrimitiveType.Cube);

        // The corners of the unit cube lie 1 apart, so none of them share a 0.25 cell. Each corner
        // holds one vertex for each of its three faces, and these must stay apart: merging by
        // position alone would leave 8 vertices and lose the hard edges.
        var plain = MeshSimplifier.Simplify(cube, 0.25f);

        Assert.Equal(cube.VertexCount, plain.VertexCount);
        Assert.Equal(cube.Triangles.Length, plain.Triangles.Length);
        Assert.Equal(cube.Bounds.Min, plain.Bounds.Min);
        Assert.Equal(cube.Bounds.Max, plain.Bounds.Max);
        AssertFacesPointAlongTheirNormals(plain);
    }

    [Fact]
    public void A_cube_larger_than_the_whole_mesh_leaves_nothing_to_draw()
    {
        // With all corners in one cell every triangle shrinks to a point and is dropped, and
        // vertices that no triangle uses go with it.
        var plain = MeshSimplifier.Simplify(PrimitiveMeshes.Create(PrimitiveType.Cube), 10f);

        Assert.Equal(0, plain.VertexCount);
        Assert.Empty(plain.Triangles);
    }

    /// <summary>
    /// The limit is (1 / cell + 1) squared: 3×3 = 9 for 0.5 and 5×5 = 25 for 0.25, out of 11×11 =
    /// 121 vertices. The extra one on each side allows for vertices at exactly 1, on the edge of
    /// the last cell.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 9)]
    [InlineData(0.25f, 25)]
    public void A_fine_sheet_keeps_one_vertex_a_cube_within_its_outline(float cell, int most)
    {
        var sheet = Sheet(10);

        var plain = MeshSimplifier.Simplify(sheet, cell);

        Assert.InRange(plain.VertexCount, 4, most);
        Assert.NotEmpty(plain.Triangles);
        Assert.All(plain.Vertices, v => Assert.InRange(v.X, 0f, 1f));
        Assert.All(plain.Vertices, v => Assert.InRange(v.Z, 0f, 1f));
        Assert.All(plain.Normals, n => Assert.Equal(Vector3.UnitY, n));
        AssertFacesPointAlongTheirNormals(plain);
    }

    [Fact]
    public void Each_sub_mesh_keeps_its_own_vertices_and_triangles()
    {
        var sheet = Sheet(4);
        var triangles = sheet.Triangles;
        // Rounds down to a multiple of three so that the cut never splits a triangle: 16 quads
        // have 96 indices, and half is 48.
        var half = triangles.Length / 2 / 3 * 3;
        sheet.SubMeshCount = 2;
        sheet.SetTriangles(triangles[..half], 0);
        sheet.SetTriangles(triangles[half..], 1);

        var plain = MeshSimplifier.Simplify(sheet, 0.3f);

        Assert.Equal(2, plain.SubMeshCount);
        var first = plain.GetTriangles(0).ToHashSet();
        var second = plain.GetTriangles(1).ToHashSet();
        Assert.NotEmpty(first);
        Assert.NotEmpty(second);
        // In the source both halves use the vertices along the cut; in the result no index belongs
        // to both. With no unused vertices either, the two counts add up to the vertex count.
        Assert.Empty(first.Intersect(second));
        Assert.Equal(plain.VertexCount, first.Count + second.Count);
    }

    [Fact]
    public void Vertex_colours_are_the_mean_of_what_they_replace()
    {
        var sheet = Sheet(2);
        var colors = new Platform.Mathx.Color[sheet.VertexCount];
        // Three vertices a row and alternating indices make a checkerboard of red and blue. Any
        // mean of these keeps R + B = 1, and a red share strictly between 0 and 1 shows that both
        // colours were merged.
        for (var i = 0; i < colors.Length; i++)
            colors[i] = i % 2 == 0 ? new Platform.Mathx.Color(1f, 0f, 0f) : new Platform.Mathx.Color(0f, 0f, 1f);
        sheet.Colors = colors;

        var plain = MeshSimplifier.Simplify(sheet, 0.6f);

        Assert.All(plain.Colors, c => Assert.InRange(c.R + c.B, 0.999f, 1.001f));
        Assert.Contains(plain.Colors, c => c.R is > 0f and < 1f);
    }

    // A flat 1×1 sheet in the XZ plane facing up, cut into n×n quads.
    private static Mesh Sheet(int n)
    {
        var vertices = new List<Vector3>();
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
                vertices.Add(new Vector3(x / (float)n, 0f, z / (float)n));
        }

        var triangles = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // Rows hold n + 1 vertices, so for n = 2 the quad at x = 1, z = 1 has a = 4, b =
                // 5, c = 7 and d = 8. The order a, c, b goes along Z first and then X, which makes
                // the cross product point up.
                var a = (z * (n + 1)) + x;
                var b = a + 1;
                var c = a + n + 1;
                var d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }

        // Vertices are set before normals and triangles, because a mesh refuses arrays and indices
        // that do not fit its vertex count.
        var mesh = new Mesh("Sheet") { Vertices = vertices.ToArray() };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AssertFacesPointAlongTheirNormals(Mesh mesh)
    {
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The length of the cross product is twice the area, so a triangle without area gives
            // 0 and fails the strict comparison too. Only the sign matters, so the summed normals
            // need no scaling.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, "triangle " + (i / 3) + " turned over");
        }
    }
}
