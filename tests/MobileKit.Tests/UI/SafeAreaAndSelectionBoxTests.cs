/*
 * Checks two pieces of screen geometry on a scripted scene: the anchors a safe-area node derives
 * from a pixel rectangle, and the rectangle a selection box covers between two points. Both tests
 * build their own scene and dispose it on leaving. The safe-area test has to step the host before
 * it reads the anchors, while the selection box is read straight after the call.
 */
using System.Numerics;
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.UI;

namespace MobileKit.Tests.UI;

public class SafeAreaAndSelectionBoxTests
{
    /// <summary>
    /// Expected anchors are the rectangle's edges divided by the 2400 pixel height. In the last
    /// case y 60 plus height 2260 ends at 2320, so the anchors are 0.025 and about 0.967.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1080f, 2400f, 0f, 1f)]
    [InlineData(0f, 0f, 1080f, 2320f, 0f, 2320f / 2400f)]
    [InlineData(0f, 60f, 1080f, 2260f, 60f / 2400f, 2320f / 2400f)]
    public void The_safe_area_sets_the_node_s_anchors_to_its_share_of_the_screen_and_follows_changes(float x, float y, float w, float h, float minY, float maxY)
    {
        using var scene = new UiKitScene(1080, 2400);
        var safe = SafeArea.Create(scene.Canvas);
        Assert.Equal(Vector2.Zero, safe.AnchorMin);
        Assert.Equal(Vector2.One, safe.AnchorMax);

        safe.SceneObject.GetComponent<SafeArea>()!.Source = () => new Rect(x, y, w, h);
        scene.Host.Step(2);

        Assert.Equal(minY, safe.AnchorMin.Y, 1e-5f);
        Assert.Equal(maxY, safe.AnchorMax.Y, 1e-5f);
        Assert.Equal((0f, 1f), (safe.AnchorMin.X, safe.AnchorMax.X));
        Assert.Equal(Vector2.Zero, safe.OffsetMin);
    }

    [Fact]
    public void The_selection_box_spans_two_points_in_either_order_in_screen_pixels_and_hides()
    {
        using var scene = new UiKitScene(1280, 720);
        var box = new SelectionBoxView();
        Assert.False(box.CanvasObject.ActiveSelf);

        box.Show(new Vector2(400f, 300f), new Vector2(100f, 50f));
        var first = box.Box.ScreenRect;
        box.Show(new Vector2(100f, 50f), new Vector2(400f, 300f));

        Assert.True(box.CanvasObject.ActiveSelf);
        Assert.Equal(new Rect(100f, 50f, 300f, 250f), first);
        Assert.Equal(first, box.Box.ScreenRect);
        Assert.False(box.Box.SceneObject.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(0.15f, box.Box.SceneObject.GetComponent<Image>()!.Color.A);
        var outline = box.Box.SceneObject.GetComponent<Outline>()!;
        Assert.Equal((0.9f, false), (outline.EffectColor.A, outline.UseGraphicAlpha));
        Assert.Equal(new Vector2(2f, -2f), outline.EffectDistance);

        // Equal points are valid input and give a box of zero size at that point.
        box.Show(new Vector2(10f, 10f), new Vector2(10f, 10f));
        Assert.Equal(new Rect(10f, 10f, 0f, 0f), box.Box.ScreenRect);
        box.Hide();
        Assert.False(box.CanvasObject.ActiveSelf);
    }
}
