/*
 * Fixes what a raycast reports: the nearest enabled collider within the distance and layer mask,
 * with point, normal and distance in world space. Colliders are unit cubes or upward-facing grids
 * placed in a headless host. The tests step the host after placing objects and before casting; one
 * also changes a collider after the step, and that change must count at once.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void The_nearest_collider_along_the_ray_is_hit_with_point_normal_and_distance()
    {
        using var host = new HeadlessHost();
        var near = Primitives.Create(PrimitiveType.Cube);
        near.Transform.Position = new Vector3(0f, 0f, 5f);
        var far = Primitives.Create(PrimitiveType.Cube);
        far.Transform.Position = new Vector3(0f, 0f, 9f);
        host.Step();

        Assert.True(Raycasts.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));

        Assert.Same(near.Transform, hit.Transform);
        // The cube is 1 wide, so its near face is half a unit before its centre: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4.5f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-4f);
    }

    /// <summary>
    /// The cube is on layer 0 with its face 4.5 away, so a limit of 4 falls short, and a mask with
    /// just bit 2 skips it.
    /// </summary>
    [Theory]
    [InlineData(10f, 1 << 0, true)]
    [InlineData(4f, 1 << 0, false)] // too short
    [InlineData(10f, 1 << 2, false)] // layer not in the mask
    public void Distance_and_layer_mask_limit_what_is_hit(float maxDistance, int mask, bool hits)
    {
        using var host = new HeadlessHost();
        Primitives.Create(PrimitiveType.Cube).Transform.Position = new Vector3(0f, 0f, 5f);
        host.Step();

        Assert.Equal(hits, Raycasts.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance, mask));
    }

    [Fact]
    public void A_turned_and_scaled_collider_is_hit_where_it_is_drawn()
    {
        using var host = new HeadlessHost();
        var box = Primitives.Create(PrimitiveType.Cube);
        box.Transform.Position = new Vector3(10f, 1f, 0f);
        box.Transform.Rotation = Rotations.Euler(0f, 45f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        host.Step();

        Assert.True(Raycasts.Raycast(new Ray(new Vector3(10f, 10f, 0f), -Vector3.UnitY), out var hit));

        // The side is 2 after scaling, so the top is at 1 + 1 = 2. Turned by 45 degrees, the
        // corner reaches about 1.41 along x, and a ray 1.5 from the centre passes by.
        Assert.Equal(2f, hit.Point.Y, 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-4f);
        Assert.False(Raycasts.Raycast(new Ray(new Vector3(11.5f, 10f, 0f), -Vector3.UnitY), out _)); // outside the turned corner
    }

    [Fact]
    public void A_mirrored_collider_is_still_hit_from_outside()
    {
        using var host = new HeadlessHost();
        var box = Primitives.Create(PrimitiveType.Cube);
        // A negative scale reverses the winding of the triangles. Since back faces let rays
        // through, the raycast has to allow for that, or the outer faces would count as back
        // faces.
        box.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        host.Step();

        Assert.True(Raycasts.Raycast(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), out var hit));
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-4f);
    }

    [Fact]
    public void Back_faces_let_rays_through()
    {
        using var host = new HeadlessHost();
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshCollider>().Mesh = RenderMeshes.Grid(4);
        host.Step();

        Assert.True(Raycasts.Raycast(new Ray(new Vector3(1.5f, 5f, 1.5f), -Vector3.UnitY), out _));
        // The grid's triangles face up, so the same spot is solid from above and open from below.
        Assert.False(Raycasts.Raycast(new Ray(new Vector3(1.5f, -5f, 1.5f), Vector3.UnitY), out _));
    }

    [Fact]
    public void A_rebuilt_mesh_is_hit_at_once_and_a_disabled_collider_not_at_all()
    {
        using var host = new HeadlessHost();
        var ground = new SceneObject("Ground");
        var collider = ground.AddComponent<MeshCollider>();
        collider.Mesh = RenderMeshes.Grid(4);
        host.Step();
        var down = new Ray(new Vector3(1.5f, 5f, 1.5f), -Vector3.UnitY);

        // No host step follows, so the cast must see the new mesh by itself, here raised to a
        // height of 2, and not the flat one from before.
        collider.Mesh = RenderMeshes.Grid(4, (x, z) => 2f);
        Assert.True(Raycasts.Raycast(down, out var hit));
        Assert.Equal(2f, hit.Point.Y, 1e-4f);

        collider.Enabled = false;
        Assert.False(Raycasts.Raycast(down, out _));
    }

    [Fact]
    public void A_ray_without_a_direction_hits_nothing()
    {
        using var host = new HeadlessHost();
        Primitives.Create(PrimitiveType.Cube);
        host.Step();

        Assert.False(Raycasts.Raycast(new Ray(new Vector3(0f, 0f, -3f), Vector3.Zero), out _));
    }
}
