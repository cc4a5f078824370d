/*
 * Checks Bounds: where a ray enters a box, whether a transformed box still covers the old one, and
 * how a box grows around points.
 */
using System.Numerics;
using Platform.Mathx;

namespace Platform.Tests.Mathx;

public class BoundsTests
{
    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)] // from outside, straight at it
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 0f)] // from inside
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, false, 0f)] // passes above
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f)] // pointing away
    [InlineData(-5f, 1f, 0f, 1f, 0f, 0f, true, 4f)] // grazing the top face
    public void A_ray_enters_the_box_at_the_right_distance(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        // The size is the full width, so the box runs from -1 to 1 on each axis; a ray starting at
        // x = -5 meets it at x = -1, after 4.
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        var hit = box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var d);
        Assert.Equal(hits, hit);
        // The distance is compared for hits alone; the 0 in the rows that miss is just a filler.
        if (hits)
        {
            Assert.Equal(distance, d, 1e-4f);
        }
    }

    [Fact]
    public void A_rotated_box_still_holds_all_its_corners()
    {
        var box = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 4f));
        // Vectors are multiplied from the left, so the rotation is applied first and the move
        // second.
        var m = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0.1f) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        var world = box.Transformed(m);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the low or high side per axis: i = 5 gives max x, min y
            // and max z.
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector3.Transform(corner, m);
            // The box is widened slightly so that rounding cannot push a corner that lies on its
            // surface outside.
            Assert.True(new Bounds(world.Center, world.Size + new Vector3(1e-4f)).Contains(p));
        }
    }

    [Fact]
    public void Encapsulate_grows_to_hold_points()
    {
        // A box of zero size still holds its centre, so the origin counts as the first point.
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        box.Encapsulate(new Vector3(2f, -1f, 0f));
        box.Encapsulate(new Vector3(-1f, 3f, 1f));
        Assert.Equal(new Vector3(-1f, -1f, 0f), box.Min);
        Assert.Equal(new Vector3(2f, 3f, 1f), box.Max);
    }
}
