/*
 * Checks the height field collider, which answers rays from a grid of heights. The main test
 * builds the same terrain twice, as a mesh collider and as a height field, and uses the mesh
 * result as the reference for hit, distance and normal. The others cover scaling and the rejection
 * of bad input.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Physics;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Physics;

public class HeightFieldColliderTests
{
    private const int Cells = 16;

    /// <summary>
    /// Waves plus a step of 0, 0.3 or 0.6 from (x * z) % 3 make neighbouring cells tilt
    /// differently, so picking a wrong cell or triangle tends to show in the distance or normal.
    /// </summary>
    private static float Height(int x, int z) => (MathF.Sin(x * 0.7f) * 1.5f) + (MathF.Cos(z * 0.45f) * 2f) + ((x * z) % 3 * 0.3f);

    [Theory]
    [InlineData(3.2f, 30f, -6f, 0.1f, -1f, 0.6f)] // steep tap from a strategy camera
    [InlineData(-5f, 8f, 2.5f, 1f, -0.3f, 0.2f)] // low, from outside the chunk
    [InlineData(20f, 6f, 20f, -1f, -0.25f, -0.9f)] // grazing, from the far corner
    [InlineData(7.5f, 40f, 7.5f, 0f, -1f, 0f)] // straight down
    [InlineData(0.01f, 12f, 15.99f, 0.4f, -1f, -0.3f)]
    [InlineData(4f, 20f, 4f, 0f, 1f, 0f)] // looking up: misses
    public void A_walk_of_the_height_grid_hits_where_the_chunk_mesh_is_hit(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        using var host = new HeadlessHost();
        var chunkOrigin = new Vector3(32f, 0f, 48f);
        var mesh = new SceneObject("Chunk mesh");
        mesh.Transform.Position = chunkOrigin;
        mesh.Layer = 1;
        mesh.AddComponent<MeshCollider>().Mesh = RenderMeshes.Grid(Cells, Height);
        var field = new SceneObject("Chunk field");
        field.Transform.Position = chunkOrigin;
        field.Layer = 2;
        // A side of 16 cells has 17 corners, stored row by row along z: corner x = 2, z = 1 is at
        // 1 * 17 + 2 = 19.
        var heights = new float[(Cells + 1) * (Cells + 1)];
        for (var z = 0; z <= Cells; z++)
        {
            for (var x = 0; x <= Cells; x++)
            {
                heights[(z * (Cells + 1)) + x] = Height(x, z);
            }
        }

        field.AddComponent<HeightFieldCollider>().SetHeights(Cells, Cells, 1f, heights);
        host.Step();
        var ray = new Ray(chunkOrigin + new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        // Both colliders occupy the same place, so the layer bit in each mask decides which one
        // the ray can meet.
        var meshHit = Raycasts.Raycast(ray, out var expected, 1000f, 1 << 1);
        var fieldHit = Raycasts.Raycast(ray, out var actual, 1000f, 1 << 2);

        Assert.Equal(meshHit, fieldHit);
        if (meshHit)
        {
            Assert.Equal(expected.Distance, actual.Distance, 1e-3f);
            Assert.True(Vector3.Distance(expected.Normal, actual.Normal) < 1e-3f);
        }
    }

    [Fact]
    public void A_scaled_chunk_is_hit_in_world_units()
    {
        using var host = new HeadlessHost();
        var field = new SceneObject("Chunk");
        field.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        field.AddComponent<HeightFieldCollider>().SetHeights(2, 2, 1f, new float[9]);
        host.Step();

        // Two cells of size 1 under a scale of 2 reach 4 in the world: 3.9 is inside and 4.1
        // outside.
        Assert.True(Raycasts.Raycast(new Ray(new Vector3(3.9f, 5f, 3.9f), -Vector3.UnitY), out var hit));
        Assert.Equal(5f, hit.Distance, 1e-4f);
        Assert.False(Raycasts.Raycast(new Ray(new Vector3(4.1f, 5f, 1f), -Vector3.UnitY), out _));
    }

    [Fact]
    public void Heights_that_do_not_fill_the_grid_are_refused()
    {
        using var host = new HeadlessHost();
        var field = new SceneObject("Chunk").AddComponent<HeightFieldCollider>();
        // 2 x 2 cells need 3 x 3 = 9 heights, so 8 are one short.
        Assert.Throws<ArgumentException>(() => field.SetHeights(2, 2, 1f, new float[8]));
        Assert.Throws<ArgumentOutOfRangeException>(() => field.SetHeights(2, 2, 0f, new float[9]));
    }
}
