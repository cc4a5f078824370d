/*
 * Checks how a RectTransform turns anchors, pivot, position, size, scale and rotation into a
 * rectangle on the canvas and on the screen, and back from a screen point to the node. CanvasRect
 * is measured in canvas units and ScreenRect in pixels; the canvas's ScaleFactor lies between
 * them, so several tests use an unscaled scene or one with scale 1 to make both agree. The turned
 * nodes are checked by hit tests and corners, since an upright rectangle cannot describe them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Tests.TestSupport;
using Platform.UI;

namespace Platform.Tests.UI;

public class RectTransformTests
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(2400, 1080, 1.118034f)]
    [InlineData(1080, 1920, 1f)]
    public void A_scaled_canvas_takes_the_geometric_mean_of_the_width_and_height_ratios(int width, int height, float expected)
    {
        using var scene = new UiTestScene(width, height);
        var canvas = scene.Canvas.SceneObject.GetComponent<Canvas>()!;
        // The factor is sqrt(width / 1920 × height / 1080). For 2400 x 1080 that is sqrt(1.25 × 1)
        // = 1.118, and a portrait 1080 x 1920 comes out at 1 because its two ratios cancel.
        Assert.Equal(expected, canvas.ScaleFactor, 1e-4f);
        Assert.Equal(width / expected, canvas.UnitSize.X, 1e-2f);
        Assert.Equal(height / expected, scene.Canvas.Rect.Height, 1e-2f);
    }

    [Fact]
    public void A_canvas_without_a_scaler_has_one_unit_per_pixel()
    {
        using var scene = new UiTestScene(1280, 720, scaled: false);
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), scene.Canvas.CanvasRect);
    }

    // Canvas 1920 x 1080 at scale 1; the node sits under a 1000 x 500 parent at (100, 50).
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 110f, 70f, 30f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -12f, -76f, 270f, 270f, 818f, 204f, 270f, 270f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 500f, 250f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 110f, 60f, 980f, 480f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 64f, 100f, 486f, 1000f, 64f)]
    [InlineData(0f, 0f, 0.25f, 1f, 0f, 0f, 5f, 0f, 0f, 0f, 105f, 50f, 250f, 500f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle_inside_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var scene = new UiTestScene();
        var parent = UiTestScene.Node("Parent", scene.Canvas, Vector2.Zero, new Vector2(100f, 50f), new Vector2(1000f, 500f));
        var node = new SceneObject("Node", parent.Transform).AddComponent<RectTransform>();
        node.AnchorMin = new Vector2(minX, minY);
        node.AnchorMax = new Vector2(maxX, maxY);
        node.Pivot = new Vector2(pivotX, pivotY);
        node.AnchoredPosition = new Vector2(posX, posY);
        node.SizeDelta = new Vector2(sizeX, sizeY);

        // The size is the anchors' span plus SizeDelta, and the pivot lands on the anchor point
        // plus AnchoredPosition. In the second case the anchor is the parent's upper right corner
        // (1100, 550), so X = 1100 - 12 - 270 = 818 and Y = 550 - 76 - 270 = 204. In the fourth
        // the span is the whole parent, and a delta of -20 gives 980 x 480.
        var r = node.CanvasRect;
        Assert.Equal(new[] { x, y, w, h }, new[] { r.X, r.Y, r.Width, r.Height }, new NearComparer());
    }

    [Fact]
    public void Setting_the_corner_offsets_keeps_the_other_corner_and_stretches_over_the_parent_less_an_inset()
    {
        using var scene = new UiTestScene();
        var parent = UiTestScene.Node("Parent", scene.Canvas, Vector2.Zero, Vector2.Zero, new Vector2(400f, 300f));
        var node = new SceneObject("Node", parent.Transform).AddComponent<RectTransform>();
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        // Each offset is the distance of a corner from its own anchor, so an inset is positive at
        // the lower left and negative at the upper right.
        node.OffsetMin = new Vector2(6f, 6f);
        node.OffsetMax = new Vector2(-6f, -6f);

        Assert.Equal(new Rect(6f, 6f, 388f, 288f), node.CanvasRect);
        Assert.Equal(new Vector2(6f, 6f), node.OffsetMin);
        Assert.Equal(new Vector2(-6f, -6f), node.OffsetMax);

        // Moving the lower-left corner must change both size and position: the right edge stays at
        // 394, so the width falls to 394 - 62 = 332.
        node.OffsetMin = new Vector2(62f, 6f);
        Assert.Equal(new Rect(62f, 6f, 332f, 288f), node.CanvasRect);
    }

    [Fact]
    public void A_scaled_node_shrinks_with_its_children_about_its_pivot_and_screen_points_convert_to_its_space()
    {
        using var scene = new UiTestScene(1280, 720);
        var panel = UiTestScene.Node("Panel", scene.Canvas, new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(1060f, 830f));
        var child = UiTestScene.Node("Child", panel, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        // The scale is set after the child is attached and still has to reach it: the child's 100
        // x 100 becomes 50 x 50 on the canvas.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // Top centre stays put: 1920 x 1080 units, top at 1080 - 175.
        var r = panel.CanvasRect;
        Assert.Equal(960f - 265f, r.X, 1e-3f);
        Assert.Equal(905f, r.YMax, 1e-3f);
        Assert.Equal(530f, r.Width, 1e-3f);
        Assert.Equal(new Rect(695f, 905f - 415f, 50f, 50f), child.CanvasRect);

        // The child's lower-left corner on the screen is (695, 490) units × 2/3.
        Assert.True(child.ScreenPointToLocal(new Vector2(695f * 2f / 3f, 490f * 2f / 3f), out var local));
        Assert.Equal(0f, local.X, 1e-2f);
        Assert.Equal(0f, local.Y, 1e-2f);
        // At scale 2/3 the pixel (480, 340) is the unit point (720, 510), inside the child's 695
        // to 745 by 490 to 540.
        Assert.True(child.ContainsScreenPoint(new Vector2(480f, 340f)));
    }

    [Fact]
    public void Moving_a_node_under_another_parent_places_it_in_the_new_parent_at_once()
    {
        using var scene = new UiTestScene();
        var a = UiTestScene.Node("A", scene.Canvas, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        var b = UiTestScene.Node("B", scene.Canvas, Vector2.Zero, new Vector2(500f, 300f), new Vector2(50f, 50f));
        var node = UiTestScene.Node("Node", a, Vector2.Zero, new Vector2(5f, 5f), new Vector2(10f, 10f));
        // This read before the move matters: a rectangle remembered from it would show up below as
        // a stale 105. No host step follows, so both the new parent and that parent's later move
        // must take effect on the next read.
        Assert.Equal(105f, node.CanvasRect.X);

        node.Transform.SetParent(b.Transform, keepWorldPose: false);
        Assert.Equal(505f, node.CanvasRect.X);
        b.AnchoredPosition = new Vector2(600f, 300f);
        Assert.Equal(605f, node.CanvasRect.X);
    }

    /// <summary>
    /// Compares floats with a tolerance of 0.01, element by element when given to Assert.Equal with
    /// two arrays.
    /// </summary>
    private sealed class NearComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.01f;

        /// <summary>
        /// Values that count as equal must have equal hashes, and with a tolerance no hash of the
        /// value itself can promise that, so all share one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    [Theory]
    [InlineData(186.6f, 550f, true)] // along the bar, half way
    [InlineData(105f, 503f, true)] // near its start, inside its height
    [InlineData(268.9f, 597.5f, true)] // near its far end, up the slope
    [InlineData(150f, 505f, false)] // inside the unturned bar, but below the turned one
    [InlineData(250f, 505f, false)]
    [InlineData(100f, 530f, false)] // above the bar's start
    public void A_turned_bar_is_hit_along_its_turned_length_only(float x, float y, bool hit)
    {
        using var scene = new UiTestScene(scaled: false);
        // A bar 200 long and 20 high, pivot at the middle of its left edge, turned up by 30 degrees about it.
        var bar = UiTestScene.Panel("Bar", scene.Canvas, 100f, 500f, 200f, 20f).SceneObject.GetComponent<RectTransform>()!;
        bar.Pivot = new Vector2(0f, 0.5f);
        // The pivot now sits at (100, 500), so the unturned bar would cover Y 490 to 510 and the
        // turn starts from the middle of its left edge.
        bar.AnchoredPosition = new Vector2(100f, 500f);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        scene.Host.Step();

        Assert.True(bar.IsTurned);
        // A point hits if, turned back by 30 degrees about the pivot, it lies 0 to 200 along the
        // bar and within 10 of its middle line. (150, 505) comes out about 46 along but 21 below,
        // so it misses.
        Assert.Equal(hit, bar.ContainsScreenPoint(new Vector2(x, y)));
        // The event system has to agree with the geometry, so a pointer is caught by the turned
        // shape and not by its unturned box.
        Assert.Equal(hit, scene.Events.IsPointerOverUi(new Vector2(x, y)));
    }

    [Fact]
    public void A_turned_parent_turns_its_children_about_its_own_pivot_and_their_corners_follow()
    {
        using var scene = new UiTestScene(scaled: false);
        var parent = UiTestScene.Node("Parent", scene.Canvas, Vector2.Zero, new Vector2(400f, 400f), new Vector2(100f, 100f));
        parent.Pivot = Vector2.Zero;
        var child = UiTestScene.Node("Child", parent, Vector2.Zero, new Vector2(50f, 0f), new Vector2(10f, 10f));
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        scene.Host.Step();

        // A quarter turn counter-clockwise about (400, 400): the child's lower-left corner moves from (450, 400) to (400, 450).
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetScreenCorners(corners);
        Assert.Equal(400f, corners[0].X, 1e-3f);
        Assert.Equal(450f, corners[0].Y, 1e-3f);
        // The child counts as turned although its own rotation was never set: the parent's is
        // enough.
        Assert.True(child.IsTurned);
        Assert.True(child.ContainsScreenPoint(new Vector2(395f, 455f)));
        Assert.False(child.ContainsScreenPoint(new Vector2(455f, 405f)));
        // ScreenRect is the upright box around the turned corners. The corner opposite the first
        // moves from (460, 410) to (390, 460), so the box starts at X 390.
        Rect box = child.ScreenRect;
        Assert.Equal(390f, box.X, 1e-3f);
        Assert.Equal(450f, box.Y, 1e-3f);

        parent.Transform.LocalRotation = Quaternion.Identity;
        scene.Host.Step();
        Assert.False(child.IsTurned);
        Assert.True(child.ContainsScreenPoint(new Vector2(455f, 405f)));
    }
}
