using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class PrimitiveMeshesTests
{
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

        Assert.Equal(x, mesh.Bounds.Size.X, 3);
        Assert.Equal(y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(z, mesh.Bounds.Size.Z, 3);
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

        Assert.True(coarse.VertexCount * 5 <= fine.VertexCount * 2, coarse.VertexCount + " of " + fine.VertexCount);
        Assert.Equal(type, Primitives.ShapeOf(fine));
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

    [Fact]
    public void A_primitive_object_shares_its_mesh_and_material_and_has_a_collider_unless_told_not_to()
    {
        using var host = new HeadlessHost();

        var a = Primitives.Create(PrimitiveType.Sphere);
        var b = Primitives.Create(PrimitiveType.Sphere, a.Transform, withCollider: false);

        Assert.Equal("Sphere", a.Name);
        Assert.Same(a.GetComponent<MeshRenderer>()!.Mesh, b.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(Primitives.DefaultMaterial, a.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.NotNull(a.GetComponent<Platform.Physics.MeshCollider>());
        Assert.Null(b.GetComponent<Platform.Physics.MeshCollider>());
        Assert.Same(a.Transform, b.Transform.Parent);
    }
}
