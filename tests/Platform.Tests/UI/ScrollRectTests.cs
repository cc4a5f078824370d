/*
 * Checks a clamped vertical ScrollRect driven by scripted mouse input: the wheel, a drag across
 * its buttons, and the coasting after release. List builds the tree of scroll area, masked
 * viewport and fitted content. Each test steps the host once before using it, since the content
 * has no height until layout has run. The content hangs from the viewport's top, so its
 * AnchoredPosition.Y is 0 at the start of the list and grows as later rows come into view.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Tests.TestSupport;
using Platform.UI;

namespace Platform.Tests.UI;

public class ScrollRectTests
{
    [Fact]
    public void The_wheel_moves_a_clamped_list_by_its_sensitivity_and_stops_at_both_ends()
    {
        using var scene = new UiTestScene();
        var (scroll, content, _) = List(scene, rows: 10);
        scene.Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 1e-3f);

        scene.Script.MoveMouse(new Vector2(100f, 300f)).Scroll(new Vector2(0f, -2f));
        scene.Host.Step();
        // Two notches down at a sensitivity of 40 lift the content by 80.
        Assert.Equal(80f, content.AnchoredPosition.Y, 1e-3f);

        // A hundred notches would ask for 4000 more units, far past the end, so this exercises the
        // clamp.
        scene.Script.Scroll(new Vector2(0f, -100f));
        scene.Host.Step();
        // Ten rows of 100 with 8 between: 1072 of content in a 400-high view.
        Assert.Equal(672f, content.AnchoredPosition.Y, 1e-3f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 1e-3f);

        scene.Script.Scroll(new Vector2(0f, 100f));
        scene.Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1e-3f);
    }

    [Fact]
    public void Dragging_a_list_over_a_button_moves_the_list_without_clicking_the_button_and_a_plain_click_still_clicks_a_row()
    {
        using var scene = new UiTestScene();
        var (_, content, buttons) = List(scene, rows: 10);
        var clicks = 0;
        buttons[1].OnClick.AddListener(() => clicks++);
        scene.Host.Step();

        scene.DragMouse(new Vector2(100f, 250f), new Vector2(100f, 400f));
        Assert.Equal(0, clicks);
        // The pointer travels 150 units up, and the content follows it in the same direction,
        // towards later rows.
        Assert.True(content.AnchoredPosition.Y > 100f);

        // Lets the coasting after the drag run on before a row's screen position is read for the
        // click.
        scene.Host.Step(60);
        var stillClicks = 0;
        // The view spans Y 100 to 500 and a row is 100 high, so a centre between 150 and 450 means
        // the whole row is in view and can be clicked.
        var visible = buttons.First(b => b.ScreenCenter().Y > 150f && b.ScreenCenter().Y < 450f);
        visible.OnClick.AddListener(() => stillClicks++);
        scene.Click(new Vector2(100f, visible.ScreenCenter().Y));
        Assert.Equal(1, stillClicks);
    }

    [Fact]
    public void After_a_quick_drag_the_list_coasts_slower_and_slower_and_stops_at_its_end()
    {
        using var scene = new UiTestScene();
        var (scroll, content, _) = List(scene, rows: 30);
        scene.Host.Step();

        scene.Script.MoveMouse(new Vector2(100f, 100f)).SetButton(MouseButton.Left, true);
        scene.Host.Step();
        // Four moves of 40 units, one per step, give the scroll a steady upward speed before the
        // button is let go.
        for (var y = 140f; y <= 260f; y += 40f)
        {
            scene.Script.MoveMouse(new Vector2(100f, y));
            scene.Host.Step();
        }

        scene.Script.SetButton(MouseButton.Left, false);
        scene.Host.Step();
        var released = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 0f);

        scene.Host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released);
        Assert.True(scroll.Velocity.Y < speed);

        scene.Host.Step(600);
        // Equality with zero is exact, so slowing down must end in a full stop rather than an ever
        // smaller speed.
        Assert.Equal(0f, scroll.Velocity.Y);
        // Thirty rows at 108 each, less the gap after the last and the 400 in view, put the end at
        // 2832. The 0.01 allows for float rounding.
        Assert.True(content.AnchoredPosition.Y <= (30 * 108f) - 8f - 400f + 0.01f);
    }

    // A 300 x 400 clamped vertical list at (0, 100) with rows of 100 spaced 8; each row is a button.
    private static (ScrollRect Scroll, RectTransform Content, List<Button> Rows) List(UiTestScene scene, int rows)
    {
        var area = UiTestScene.Panel("List", scene.Canvas, 0f, 100f, 300f, 400f);
        var scroll = area.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 40f;
        var viewport = new SceneObject("Viewport", area.Transform).AddComponent<RectTransform>();
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        viewport.SceneObject.AddComponent<RectMask2D>();
        // Anchored across the viewport's top edge with the pivot there too, the content takes the
        // viewport's width and grows downwards as the fitter adds height.
        var content = new SceneObject("Content", viewport.Transform).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8f;
        group.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        var buttons = new List<Button>();
        for (var i = 0; i < rows; i++)
        {
            // The 10 x 10 size is a placeholder: the group sets the width, and the LayoutElement's
            // 100 decides the height.
            var b = UiTestScene.NewButton("Row" + i, content, 0f, 0f, 10f, 10f);
            b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100f;
            buttons.Add(b);
        }

        return (scroll, content, buttons);
    }
}

internal static class ScrollRectTestExtensions
{
    /// <summary>
    /// Reads the centre in screen pixels, the space the scripted mouse uses. It needs a
    /// RectTransform on the button's object and throws without one.
    /// </summary>
    public static Vector2 ScreenCenter(this Button button) => button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
}
