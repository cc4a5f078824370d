/*
 * Checks the meshes GroundBlob builds for flat patches on the ground. BuildMesh is tested on its
 * own for shape and repeatability, with a flat ground function, while Create is tested for
 * placement on a slope and for ownership of its mesh. Each test runs under a HeadlessHost, which
 * holds the scene objects.
 */
using System.Numerics;
using MobileKit.Rendering;
using Platform.Core;
using Platform.Rendering;

namespace MobileKit.Tests.Rendering;

public class GroundBlobTests
{
    /// <summary>
    /// With n rim points there are 1 + 2n vertices and 3n triangles: n around the centre and 2n
    /// between the rings. A request for 3 is raised to 6, giving 13 and 18.
    /// </summary>
    [Theory]
    [InlineData(3, 13, 18)] // never fewer than 6 rim points
    [InlineData(20, 41, 60)]
    [InlineData(7, 15, 21)]
    public void A_blob_has_a_centre_an_inner_ring_and_a_rim(int rimPoints, int vertices, int triangles)
    {
        using var host = new HeadlessHost();
        var space = new SceneObject("Blob").Transform;

        var mesh = GroundBlob.BuildMesh(space, 1f, 7, (_, _) => 0f, rimPoints: rimPoints);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.Triangles.Length / 3);
        Assert.Equal("Ground Blob", mesh.Name);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.99f, "flat blobs face up"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_blob_and_another_seed_another()
    {
        using var host = new HeadlessHost();
        var space = new SceneObject("Blob").Transform;

        var a = GroundBlob.BuildMesh(space, 1.5f, 42, (_, _) => 0f);
        var b = GroundBlob.BuildMesh(space, 1.5f, 42, (_, _) => 0f);
        var c = GroundBlob.BuildMesh(space, 1.5f, 43, (_, _) => 0f);

        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Uv, b.Uv);
        Assert.NotEqual(a.Vertices, c.Vertices);
    }

    [Fact]
    public void On_a_slope_every_vertex_lies_lift_above_the_ground_under_it_in_the_parents_space()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("View");
        parent.Transform.Position = new Vector3(10f, 3f, 20f);
        // The parent is moved and turned so that local and world positions differ. The ground at
        // its position is 0.3 × 10 - 0.1 × 20 = 1, two units below the parent, so a height taken
        // in the wrong space would show.
        parent.Transform.Rotation = Platform.Mathx.Rotations.Euler(0f, 30f, 0f);
        static float Ground(float x, float z) => (0.3f * x) - (0.1f * z);

        var blob = GroundBlob.Create("Scorch", parent.Transform, 2f, 5, Ground, null, lift: 0.05f);
        var mesh = blob.GetComponent<MeshRenderer>()!.Mesh!;

        foreach (var v in mesh.Vertices)
        {
            var w = blob.Transform.TransformPoint(v);
            Assert.Equal(Ground(w.X, w.Z) + 0.05f, w.Y, 1e-3f);
        }

        Assert.False(blob.GetComponent<MeshRenderer>()!.CastShadows);
        Assert.Same(parent.Transform, blob.Transform.Parent);
    }

    [Fact]
    public void The_blob_frees_its_mesh_with_its_object()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("View");
        var blob = GroundBlob.Create("Ooze", parent.Transform, 1f, 1, (_, _) => 0f, null);
        var mesh = blob.GetComponent<MeshRenderer>()!.Mesh!;
        host.Step();

        // Only the parent is destroyed; the blob and then its mesh must follow, and the step lets
        // that destruction finish.
        parent.Destroy();
        host.Step();

        Assert.True(mesh.IsDestroyed);
    }
}
