/*
 * Checks how a camera maps between viewport, screen and world space, and how the main camera, the
 * sun and the render scale are chosen. Each test opens its own HeadlessHost before it makes scene
 * objects and disposes it at the end; where pixels are expected, they follow from the size given
 * to that host. The tests of Camera.Main and RenderSettings.Sun call Step before they expect a
 * component to be found.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    [InlineData(0.9f, 1f)]
    public void A_viewport_ray_passes_through_the_world_points_seen_there(float vx, float vy)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 1280, Height = 720 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3f, 20f, -10f);
        camera.Transform.Rotation = Rotations.Euler(55f, 30f, 0f);

        var ray = camera.ViewportPointToRay(new Vector2(vx, vy));
        // A round trip needs no world position worked out by hand: a point 40 units along the ray
        // must project back to the viewport point the ray came from.
        var back = camera.WorldToViewportPoint(ray.GetPoint(40f));

        Assert.Equal(vx, back.X, 1e-3f);
        Assert.Equal(vy, back.Y, 1e-3f);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void The_screen_centre_ray_looks_along_the_camera_and_starts_on_the_near_plane()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 800, Height = 600 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);

        var ray = camera.ScreenPointToRay(new Vector2(400f, 300f));

        Assert.True(Vector3.Distance(-Vector3.UnitY, ray.Direction) < 1e-5f);
        // Pitched by 90 degrees the camera looks straight down from the origin, so the near-plane
        // distance shows up in Y alone, with a minus sign.
        Assert.Equal(-camera.NearClip, ray.Origin.Y, 1e-4f);
    }

    [Fact]
    public void Screen_points_count_pixels_from_the_bottom_left_of_the_screen_or_the_target()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 800, Height = 600 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();

        var onScreen = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(400f, onScreen.X, 1e-2f);
        Assert.Equal(300f, onScreen.Y, 1e-2f);

        camera.TargetTexture = new RenderTexture(256, 128);
        var onTarget = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(128f, onTarget.X, 1e-2f);
        Assert.Equal(64f, onTarget.Y, 1e-2f);
        // 256 / 128 = 2: the aspect follows the target once there is one, not the 800×600 screen.
        Assert.Equal(2f, camera.Aspect);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_that_draws_to_the_screen()
    {
        using var host = new HeadlessHost();
        var minimap = new SceneObject("Minimap Camera").AddComponent<Camera>();
        // Made before the main camera, so only its target texture keeps it from being picked.
        minimap.TargetTexture = new RenderTexture(64, 64);
        var main = new SceneObject("Main Camera").AddComponent<Camera>();
        Assert.Null(Camera.Main); // cameras start with the next frame

        host.Step();
        Assert.Same(main, Camera.Main);

        main.Enabled = false;
        // The minimap camera is still enabled, yet it is no fallback: without a camera that draws
        // to the screen the result is null.
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Render_settings_clamp_the_render_scale_and_find_the_sun()
    {
        using var host = new HeadlessHost();
        RenderSettings.RenderScale = 0f;
        Assert.Equal(0.1f, RenderSettings.RenderScale);
        RenderSettings.RenderScale = 2f;
        Assert.Equal(1f, RenderSettings.RenderScale);
        Assert.Null(RenderSettings.Sun);

        var first = new SceneObject("Sun").AddComponent<Light>();
        var second = new SceneObject("Fill").AddComponent<Light>();
        host.Step();
        Assert.Same(first, RenderSettings.Sun);

        // Until one is assigned, the sun is the first light; an assigned light takes precedence
        // over it.
        RenderSettings.Sun = second;
        Assert.Same(second, RenderSettings.Sun);
    }
}
