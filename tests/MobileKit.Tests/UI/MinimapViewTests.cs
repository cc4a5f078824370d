/*
 * Exercises MinimapView inside a headless UI scene: creation, painting, shading, pointer reports
 * and pings. The View helper puts a map at a known place on the canvas, so scripted mouse
 * positions can be turned into map fractions by hand. Painting is checked in two stages, first in
 * the Pixels buffer and then in the texture after Apply. Pointer and ping results appear only as
 * the host steps, so those tests alternate input or time with assertions.
 */
using System.Numerics;
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.Tests.UI;

public class MinimapViewTests
{
    private static MinimapView View(UiKitScene scene, int width = 10, int height = 10)
    {
        // On the 1920 × 1080 screen the map covers 100 to 300 on both axes, which the pointer test
        // relies on.
        var rt = UiFactory.Place(UiFactory.Rect("Minimap", scene.Canvas), new Vector2(0f, 0f), new Vector2(100f, 100f),
            new Vector2(200f, 200f));
        var view = rt.SceneObject.AddComponent<MinimapView>();
        view.Create(width, height);
        return view;
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-1, -1)]
    public void A_size_below_one_by_one_is_refused(int width, int height)
    {
        using var scene = new UiKitScene();
        var view = new SceneObject("m").AddComponent<MinimapView>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => view.Create(width, height));
        // One check covers both sizes and names "width" even when only the height is bad, as with
        // (5, 0).
        Assert.Equal("width", e.ParamName);
        Assert.StartsWith("Minimap must be at least 1x1.", e.Message);
    }

    [Fact]
    public void Create_makes_a_sharp_transparent_texture_shown_in_a_raw_image()
    {
        using var scene = new UiKitScene();
        var view = View(scene, 1, 1);
        Assert.Single(view.Pixels);
        Assert.Equal(default, view.Pixels[0]);
        Assert.Same(view.Texture, view.Image!.Texture);
        Assert.Equal(Platform.UI.FilterMode.Point, view.Texture!.Filter);
        var old = view.Texture;
        // A second Create must destroy the previous texture as well as resize the buffer, here to
        // 4 * 3 = 12 pixels.
        view.Create(4, 3);
        Assert.True(old.IsDestroyed);
        Assert.Equal(12, view.Pixels.Length);
    }

    [Fact]
    public void Painting_is_clipped_to_the_texture_and_reaches_it_only_through_apply()
    {
        using var scene = new UiKitScene();
        var view = View(scene);
        var c = new Color32(1, 2, 3, 4);
        // Only x and y from 0 to 1 of this rectangle lie on the map, and only 8 to 9 of the one at
        // (8, 8).
        view.FillRect(-2, -2, 4, 4, c);
        view.SetPixel(10, 0, c);
        view.SetPixel(0, -1, c);
        view.FillRect(8, 8, 5, 5, c);

        // Indices are y * 10 + x, so the corner at (8, 8) gives 88, 89, 98 and 99.
        var painted = Enumerable.Range(0, 100).Where(i => view.Pixels[i] == c).ToList();
        Assert.Equal([0, 1, 10, 11, 88, 89, 98, 99], painted);
        // The buffer is already painted, but the texture stays blank until Apply copies it as four
        // bytes per pixel in R, G, B, A order.
        Assert.Equal(0, view.Texture!.Pixels[0]);
        view.Apply();
        Assert.Equal([1, 2, 3, 4], view.Texture.Pixels[..4]);
    }

    [Theory]
    [InlineData(50, 100, 50, 25)]
    [InlineData(60, 120, 60, 30)]
    [InlineData(0, 0, 0, 0)]
    public void Shade_scales_the_colour_in_integers_and_keeps_alpha(int percent, byte r, byte g, byte b)
    {
        // At 60 percent, 200 becomes 200 * 60 / 100 = 120, while alpha stays 255.
        Assert.Equal(new Color32(r, g, b, 255), MinimapView.Shade(new Color32(200, 100, 50, 255), percent));
    }

    [Fact]
    public void Presses_and_drags_report_the_point_clamped_to_the_map()
    {
        using var scene = new UiKitScene();
        var view = View(scene);
        var points = new List<Vector2>();
        view.Pressed += points.Add;
        scene.Host.Step();

        // The press lies just inside the top right corner: (299.5 - 100) / 200 = 0.9975 on each
        // axis.
        scene.Script.MoveMouse(new Vector2(299.5f, 299.5f)).SetButton(MouseButton.Left, true);
        scene.Host.Step();
        scene.Script.MoveMouse(new Vector2(150f, 200f));
        scene.Host.Step();
        // The drag goes on past the left edge, so X is clamped to 0 while Y stays at (200 - 100) /
        // 200 = 0.5.
        scene.Script.MoveMouse(new Vector2(-400f, 200f));
        scene.Host.Step();
        scene.Script.SetButton(MouseButton.Left, false);
        scene.Host.Step();

        Assert.True(points.Count >= 3);
        Assert.Equal(1f, points[0].X, 1e-2f);
        Assert.Equal(1f, points[0].Y, 1e-2f);
        Assert.Equal(0f, points[^1].X);
        Assert.Equal(0.5f, points[^1].Y, 1e-2f);
    }

    [Fact]
    public void A_ping_grows_its_rings_half_a_second_apart_and_is_gone_after_three_seconds()
    {
        using var scene = new UiKitScene();
        var view = View(scene);
        view.Ping(new Vector2(0.5f, 0.5f), new Color(1f, 0f, 0f, 1f));
        scene.Host.StepSeconds(0.5f);
        scene.Host.StepSeconds(0.5f);

        // After one second the rings are 1, 0.5 and 0 seconds old; growing by 56 a second from 8
        // gives 64, 36 and 8.
        Assert.Equal(64f, view.RingSize(0, 0), 1e-2f);
        Assert.Equal(36f, view.RingSize(0, 1), 1e-2f);
        Assert.Equal(8f, view.RingSize(0, 2), 1e-2f);
        Assert.Equal(4, view.Transform.ChildCount);

        scene.Host.StepSeconds(1f);
        scene.Host.StepSeconds(1f);
        Assert.Equal(0, view.PingCount);
        // The ping is already uncounted at three seconds, but its scene objects are checked only
        // after one more frame.
        scene.Host.Step();
        Assert.Equal(0, view.Transform.ChildCount);
    }
}
