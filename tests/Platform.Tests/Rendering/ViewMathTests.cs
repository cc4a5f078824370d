/*
 * Pins down the conventions of the view: a camera looks along +z with +x on its right and +y
 * above, and front faces land clockwise on screen. The camera tests go through
 * WorldToViewportPoint, the winding test through ViewMath's own matrices. The last two tests check
 * the winding of UnitCube's faces and the scale of screen text.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class ViewMathTests
{
    private const float Aspect = 16f / 9f;

    /// <summary>
    /// A null means that the point lies in the middle of that axis, so the other axis is the one
    /// tested for its side.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 6f, true, null)]
    [InlineData(-2f, 0f, 6f, false, null)]
    [InlineData(0f, 1f, 6f, null, true)]
    [InlineData(0f, -1f, 6f, null, false)]
    public void A_camera_looking_along_plus_z_sees_plus_x_on_the_right_and_plus_y_above(float x, float y, float z, bool? right, bool? above)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();

        var p = camera.WorldToViewportPoint(new Vector3(x, y, z), Aspect);

        if (right.HasValue)
        {
            Assert.Equal(right.Value, p.X > 0.5f);
            Assert.Equal(0.5f, p.Y, 1e-4f);
        }

        if (above.HasValue)
        {
            Assert.Equal(above.Value, p.Y > 0.5f);
            Assert.Equal(0.5f, p.X, 1e-4f);
        }

        // Z of a viewport point is the distance ahead of the camera in world units, not a depth
        // between 0 and 1.
        Assert.Equal(z, p.Z, 1e-4f);
    }

    [Fact]
    public void A_camera_turned_to_compass_90_faces_plus_x_with_minus_z_on_its_right()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 0f, 1f);
        // A quarter turn about +y carries +z to (sin 90, 0, cos 90) = (1, 0, 0). From (1, 0, 1),
        // the point (6, 0, 1) is then 5 straight ahead, and (6, 0, -1) is 2 to the side, towards
        // -z.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var ahead = camera.WorldToViewportPoint(new Vector3(6f, 0f, 1f), Aspect);
        var south = camera.WorldToViewportPoint(new Vector3(6f, 0f, -1f), Aspect);

        Assert.Equal(0.5f, ahead.X, 1e-4f);
        Assert.Equal(5f, ahead.Z, 1e-4f);
        Assert.True(south.X > 0.5f);
    }

    [Fact]
    public void A_triangle_facing_the_camera_lands_clockwise_on_screen_so_the_renderer_culls_gl_front_faces()
    {
        var view = ViewMath.View(ViewMath.CameraWorld(Vector3.Zero, Quaternion.Identity));
        var projection = ViewMath.Perspective(60f, Aspect, 0.3f, 100f);
        // cross(b - a, c - a) points at the camera (-z): the triangle's front side faces it.
        var a = new Vector3(-1f, -1f, 5f);
        var b = new Vector3(-1f, 1f, 5f);
        var c = new Vector3(1f, 1f, 5f);
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0f);

        var pa = ViewMath.ToViewport(a, view, projection);
        var pb = ViewMath.ToViewport(b, view, projection);
        var pc = ViewMath.ToViewport(c, view, projection);
        // Twice the signed area of the triangle, with y pointing up, is negative when the corners
        // run clockwise. Here a is bottom left, b top left and c top right, so the first product
        // is about 0 and the second is positive.
        var signedArea = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X));

        Assert.True(signedArea < 0f, "front faces must come out clockwise");
        Assert.Equal(0, ViewMath.CulledGlFace);
    }

    [Fact]
    public void Every_cube_triangle_winds_outwards()
    {
        foreach (var (normal, corners) in UnitCube.Faces)
        {
            // A face has four corners and is split along the diagonal from 0 to 2; both halves
            // must wind the same way.
            foreach (var (i, j, k) in new[] { (0, 1, 2), (0, 2, 3) })
            {
                var n = Vector3.Normalize(Vector3.Cross(corners[j] - corners[i], corners[k] - corners[i]));
                Assert.Equal(normal, n);
                // The cube lies around the origin, so a positive dot product means that the normal
                // points away from its middle. Without this check, a normal and a winding that
                // both pointed inwards would pass.
                Assert.True(Vector3.Dot(corners[i], normal) > 0f);
            }
        }
    }

    [Fact]
    public void Text_scales_with_the_geometric_mean_of_the_screen_against_1920_by_1080()
    {
        Assert.Equal(1f, ScreenText.ScaleFor(1920, 1080), 1e-5f);
        // Both ratios are 2/3 here, so the scale is sqrt(2/3 * 2/3) = 2/3.
        Assert.Equal(MathF.Sqrt(1280f / 1920f * (720f / 1080f)), ScreenText.ScaleFor(1280, 720), 1e-5f);
    }
}
