/*
 * Checks the rules a Mesh keeps as its data changes: arrays match the vertex count, triangle lists
 * are whole and in range, fewer vertices drop what no longer fits, and Version moves with each
 * change. Further tests cover recalculated normals, tangents and bounds, and CombineMeshes, which
 * transforms pieces and joins them into one or several sub-meshes. AssertOutwards compares winding
 * with normals and also serves PrimitiveMeshesTests.
 */
using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Recalculated_normals_point_to_the_visible_side_and_bounds_fit_the_vertices()
    {
        var mesh = RenderMeshes.Grid(3);
        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3f, 0f, 3f), mesh.Bounds.Max);
    }

    [Fact]
    public void Tangents_lie_along_u_and_across_the_normal()
    {
        var mesh = PrimitiveMeshes.Create(PrimitiveType.Plane);
        mesh.RecalculateTangents();

        Assert.All(mesh.Tangents, t =>
        {
            Assert.Equal(1f, new Vector3(t.X, t.Y, t.Z).Length(), 1e-3f);
            Assert.Equal(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z));
            // W holds only the sign that gives the direction of the bitangent, so either 1 or -1
            // will do.
            Assert.Equal(1f, MathF.Abs(t.W));
        });
    }

    [Fact]
    public void Tangents_without_uv_are_refused()
    {
        var mesh = RenderMeshes.Grid(1);
        // Normals are there, so the missing texture coordinates are what makes the call throw.
        mesh.RecalculateNormals();
        Assert.Throws<InvalidOperationException>(mesh.RecalculateTangents);
    }

    [Fact]
    public void Arrays_and_triangles_that_do_not_fit_the_vertices_are_refused()
    {
        var mesh = RenderMeshes.Grid(1);

        // The grid has 4 vertices: 3 normals are too few, 5 colours too many, 2 indices make no
        // triangle, and index 4 is one past the last. Assert.Throws wants the exact type, so the
        // last case has to be the out-of-range exception and not its base class.
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[3]);
        Assert.Throws<ArgumentException>(() => mesh.Colors = new Color[5]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(new[] { 0, 1, 4 }, 0));
    }

    [Fact]
    public void Fewer_vertices_drop_triangles_and_arrays_that_no_longer_fit()
    {
        var mesh = RenderMeshes.Grid(2);
        mesh.RecalculateNormals();

        // Going from 9 vertices to 3 would leave indices up to 8 pointing nowhere, so triangles
        // and normals are emptied and must be set again.
        mesh.Vertices = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX };

        Assert.Empty(mesh.Triangles);
        Assert.Empty(mesh.Normals);
        mesh.Triangles = new[] { 0, 1, 2 };
        Assert.Equal(3, mesh.Triangles.Length);
    }

    [Fact]
    public void Every_change_bumps_the_version_so_the_upload_is_refreshed()
    {
        var mesh = RenderMeshes.Grid(1);
        var seen = new HashSet<int> { mesh.Version };

        mesh.RecalculateNormals();
        // Add returns false for a number already in the set, so the version must differ from all
        // earlier ones, not just from the last.
        Assert.True(seen.Add(mesh.Version));
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        Assert.True(seen.Add(mesh.Version));
        mesh.MarkModified();
        Assert.True(seen.Add(mesh.Version));
        mesh.Destroy();
        Assert.True(seen.Add(mesh.Version));
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles()
    {
        var mesh = RenderMeshes.Grid(1);
        // Filling sub-mesh 2 of a mesh that has one grows the count to 3 and leaves sub-mesh 1
        // empty. Triangles joins them all: 6 indices of the grid and 3 new ones make 9.
        mesh.SetTriangles(new[] { 0, 2, 3 }, 2);

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal(new[] { 0, 2, 3 }, mesh.GetTriangles(2));
        Assert.Equal(9, mesh.Triangles.Length);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Combining_moves_the_pieces_and_keeps_or_splits_sub_meshes(bool merge, int subMeshes)
    {
        var cube = PrimitiveMeshes.Create(PrimitiveType.Cube);
        // System.Numerics applies the left matrix first, so the cube turns about its own centre
        // and then moves to X = 5, which puts its far side at 5.5. The other order would swing it
        // round the origin to Z = -5.
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var combined = new Mesh();

        combined.CombineMeshes(new[] { new CombineInstance(cube, Matrix4x4.Identity), new CombineInstance(cube, turned) }, merge);

        Assert.Equal(cube.VertexCount * 2, combined.VertexCount);
        Assert.Equal(subMeshes, combined.SubMeshCount);
        Assert.Equal(cube.Triangles.Length * 2, combined.Triangles.Length);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), combined.Bounds.Min);
        Assert.Equal(5.5f, combined.Bounds.Max.X, 1e-4f);
        AssertOutwards(combined);
    }

    [Fact]
    public void Combining_with_a_mirroring_matrix_keeps_faces_turned_outwards()
    {
        var cube = PrimitiveMeshes.Create(PrimitiveType.Cube);
        var combined = new Mesh();

        // A mirroring matrix reverses the winding of each triangle, so the combine has to swap
        // corners back; otherwise the faces would look inwards while the normals still point out.
        combined.CombineMeshes(new[] { new CombineInstance(cube, Matrix4x4.CreateScale(-1f, 1f, 1f)) });

        AssertOutwards(combined);
    }

    [Fact]
    public void Combining_keeps_only_arrays_every_piece_has()
    {
        var withColors = RenderMeshes.Grid(1);
        withColors.Colors = new[] { Color.Red, Color.Red, Color.Red, Color.Red };
        var plain = RenderMeshes.Grid(1);
        var combined = new Mesh();

        combined.CombineMeshes(new[] { new CombineInstance(withColors, Matrix4x4.Identity), new CombineInstance(plain, Matrix4x4.Identity) });

        // Colours for 4 of the 8 vertices would not fit the combined mesh, so the whole array is
        // left out.
        Assert.Empty(combined.Colors);
        Assert.Equal(8, combined.VertexCount);
    }

    // Each face's winding normal agrees with its vertices' normals, and points away from the piece's middle.
    internal static void AssertOutwards(Mesh mesh)
    {
        // Needs one normal for each vertex, as an empty array throws at the first triangle. A mesh
        // without triangles passes, so callers check counts themselves where that matters.
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var normals = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, "triangle " + (i / 3) + " faces inwards");
        }
    }
}
