/*
 * Checks the built-in shapes: their size, centre, winding and vertex counts, for the full, coarse,
 * round and cut forms. PrimitiveMeshes builds the geometry, while Primitives hands out shared
 * meshes and scene objects that use them. MeshTests.AssertOutwards does the winding check. Only
 * the last test makes scene objects, so only it opens a host.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class PrimitiveMeshesTests
{
    /// <summary>
    /// The rows with a final true ask for the coarse form, which must have the same size as the
    /// fine one so that either can be drawn in its place.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f, true)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f, true)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f, true)]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f, true)]
    public void Shapes_have_the_sizes_the_views_assume_centred_and_wound_outwards(PrimitiveType type, float x, float y, float z, bool coarse = false)
    {
        var mesh = PrimitiveMeshes.Create(type, coarse);

        Assert.Equal(x, mesh.Bounds.Size.X, 1e-3f);
        Assert.Equal(y, mesh.Bounds.Size.Y, 1e-3f);
        Assert.Equal(z, mesh.Bounds.Size.Z, 1e-3f);
        Assert.True(mesh.Bounds.Center.Length() < 1e-4f);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.Equal(mesh.VertexCount, mesh.Tangents.Length);
        MeshTests.AssertOutwards(mesh);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void Coarse_round_shapes_have_far_fewer_vertices_and_the_shared_meshes_know_their_shape(PrimitiveType type)
    {
        var fine = Primitives.SharedMesh(type);
        var coarse = Primitives.SharedCoarseMesh(type);

        // Whole numbers state the limit without rounding: coarse may have at most two fifths of
        // the fine vertices.
        Assert.True(coarse.VertexCount * 5 <= fine.VertexCount * 2, coarse.VertexCount + " of " + fine.VertexCount);
        Assert.Equal(type, Primitives.ShapeOf(fine));
        // ShapeOf knows the shared fine mesh only; the coarse one and a newly built mesh of the
        // same shape both give null.
        Assert.Null(Primitives.ShapeOf(coarse));
        Assert.Null(Primitives.ShapeOf(PrimitiveMeshes.Create(type)));
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_shapes_face_their_side(PrimitiveType type, float x, float y, float z)
    {
        var mesh = PrimitiveMeshes.Create(type);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(x, y, z), n));
    }

    /// <summary>
    /// Sides take two rings of sides + 1 vertices, the seam being counted twice, and each end adds
    /// one vertex a side. Eight sides give 2 × 9 = 18 plus 8 for each end, six give 2 × 7 = 14, and
    /// a lone end is 6 vertices with no height.
    /// </summary>
    [Theory]
    [InlineData(8, true, true, true, 18 + 16, 1f, 2f)]
    [InlineData(8, true, false, true, 18 + 8, 1f, 2f)]
    [InlineData(6, false, false, true, 14, 1f, 2f)]
    [InlineData(6, true, false, false, 6, 1f, 0f)]
    public void Round_parts_have_the_sides_and_ends_asked_for_in_the_cylinder_frame(int sides, bool top, bool bottom, bool withSides, int vertices, float across, float tall)
    {
        var mesh = PrimitiveMeshes.Round(sides, top, bottom, withSides);

        Assert.Equal(vertices, mesh.VertexCount);
        // Width is measured along Z, where a hexagon has two opposite corners and spans the full
        // 1; across its flat sides it is only about 0.87.
        Assert.Equal(across, mesh.Bounds.Size.Z, 1e-3f);
        Assert.Equal(tall, mesh.Bounds.Size.Y, 1e-3f);
        Assert.Equal(mesh.VertexCount, mesh.Tangents.Length);
        MeshTests.AssertOutwards(mesh);
        // Side normals are horizontal, so a normal pointing straight up can come only from the top
        // end.
        Assert.Equal(top, mesh.Normals.Any(n => n == Vector3.UnitY));
        Assert.Equal(bottom, mesh.Normals.Any(n => n == -Vector3.UnitY));
    }

    /// <summary>
    /// Each face has four vertices of its own: the four sides make 16, and top and bottom add 4
    /// each.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 20)]
    [InlineData(true, false, false, 16)]
    [InlineData(false, true, false, 4)]
    [InlineData(true, true, true, 24)]
    public void A_cut_box_keeps_only_the_faces_asked_for_of_the_unit_cube(bool sides, bool top, bool bottom, int vertices)
    {
        var mesh = PrimitiveMeshes.Box(sides, top, bottom);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(top, mesh.Normals.Any(n => n.Y > 0.5f));
        Assert.Equal(bottom, mesh.Normals.Any(n => n.Y < -0.5f));
        // Leaving faces out must not shift or rescale the rest, so a cut box still lines up with
        // the full cube.
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.X) <= 0.5f && MathF.Abs(v.Y) <= 0.5f && MathF.Abs(v.Z) <= 0.5f));
        MeshTests.AssertOutwards(mesh);
    }

    [Fact]
    public void A_primitive_object_shares_its_mesh_and_material_and_has_a_collider_unless_told_not_to()
    {
        using var host = new HeadlessHost();

        var a = Primitives.Create(PrimitiveType.Sphere);
        // The first sphere is passed as parent, and its own collider comes from the default, since
        // only this call turns it off.
        var b = Primitives.Create(PrimitiveType.Sphere, a.Transform, withCollider: false);

        Assert.Equal("Sphere", a.Name);
        Assert.Same(a.GetComponent<MeshRenderer>()!.Mesh, b.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(Primitives.DefaultMaterial, a.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.NotNull(a.GetComponent<Platform.Physics.MeshCollider>());
        Assert.Null(b.GetComponent<Platform.Physics.MeshCollider>());
        Assert.Same(a.Transform, b.Transform.Parent);
    }
}
