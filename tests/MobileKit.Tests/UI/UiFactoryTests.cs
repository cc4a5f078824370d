/*
 * Exercises the factory that builds labels, buttons, overlays, bars, panels, inputs and scroll
 * lists, mostly by building a control on a fresh scene and reading back its child order, anchors,
 * offsets, colours and sprites. Tests that depend on layout, pointer input or delayed destruction
 * step the host first, because those results appear only after a frame. Click simulates a full
 * mouse click, while Node and Children look up the built hierarchy by name. Child names and their
 * order are therefore part of what these tests fix.
 */
using System.Numerics;
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.Tests.UI;

public class UiFactoryTests
{
    /// <summary>
    /// The limit is inclusive: size 20 takes the small font and 21 does not. With no small font
    /// set, even size 12 falls back to the normal one.
    /// </summary>
    [Theory]
    [InlineData(true, 20, true)]
    [InlineData(true, 21, false)]
    [InlineData(false, 12, false)]
    public void Labels_take_the_small_font_only_when_one_is_set_and_the_size_is_20_or_less(bool smallFontSet, int size, bool expectSmall)
    {
        using var scene = new UiKitScene();
        var small = UiFont.FromFile("Small", Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "DejaVuSans-Oblique.ttf"))!;
        scene.Ui.SmallFont = smallFontSet ? small : null;

        var label = scene.Ui.Label("L", scene.Canvas, "text", size);

        Assert.Same(expectSmall ? small : scene.Ui.Font, label.Font);
        Assert.False(label.RaycastTarget);
        Assert.Equal(VerticalWrapMode.Overflow, label.VerticalOverflow);
        Assert.Equal(scene.Ui.TextColor, label.Color);
    }

    /// <summary>
    /// Darkness is clamped to 0..1 before use. In linear space the alpha rises so the overlay looks
    /// as dark as it would otherwise: darkness 0.6 leaves 0.4 of the light, which is about 0.133
    /// once converted to linear, so the alpha is about 0.867.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false, 1f)]
    [InlineData(-0.2f, false, 0f)]
    [InlineData(0.6f, false, 0.6f)]
    [InlineData(0.6f, true, 0.8665f)]
    public void A_dim_overlay_is_black_at_the_darkness_clamped_and_corrected_for_a_linear_colour_space(float darkness, bool linear, float alpha)
    {
        using var scene = new UiKitScene();
        scene.Ui.LinearColorSpace = linear;
        var dim = scene.Ui.DimOverlay("Dim", scene.Canvas, darkness);

        Assert.Equal(alpha, dim.Color.A, 1e-3f);
        Assert.Equal((0f, 0f, 0f), (dim.Color.R, dim.Color.G, dim.Color.B));
        Assert.True(dim.RaycastTarget);
        Assert.Equal(scene.Canvas.CanvasRect, dim.RectTransform.CanvasRect);
    }

    [Fact]
    public void A_text_button_has_a_hidden_frame_then_a_centred_label_and_clicks_only_while_interactable()
    {
        using var scene = new UiKitScene();
        var clicks = 0;
        var button = scene.Ui.TextButton("Start", scene.Canvas, "Start", () => clicks++);
        UiFactory.Place(button.SceneObject.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 90f));
        // The disabled button would add 100, so the final count tells the cases apart: 1 means one
        // click on the first button only, and 101 would mean the disabled one also fired.
        var off = scene.Ui.TextButton("Off", scene.Canvas, "Off", () => clicks += 100, interactable: false);
        UiFactory.Place(off.SceneObject.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(600f, 100f), new Vector2(300f, 90f));
        scene.Host.Step();

        // The frame comes before the label among the siblings, so the label draws on top of it
        // when a skin shows the frame.
        Assert.Equal(new[] { "Frame", "Label" }, Children(button.SceneObject));
        Assert.False(button.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);
        var label = button.Transform.FindChild("Label")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
        Assert.Equal(new Vector2(6f, 6f), label.RectTransform.OffsetMin);
        Assert.Equal(scene.Ui.Button, button.TargetGraphic!.Color);
        Assert.Equal(scene.Ui.ButtonDisabled, off.TargetGraphic!.Color);
        Assert.Equal(scene.Ui.TextDim, off.Transform.FindChild("Label")!.SceneObject.GetComponent<Label>()!.Color);

        Click(scene, new Vector2(150f * 1f, 130f));
        Click(scene, new Vector2(650f, 130f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Icon_buttons_place_the_icon_above_or_at_the_left_and_without_an_icon_are_plain_text_buttons()
    {
        using var scene = new UiKitScene();
        var icon = UiKitScene.Art("icon");
        var alone = scene.Ui.IconButton("Alone", scene.Canvas, string.Empty, icon, null);
        var above = scene.Ui.IconButton("Above", scene.Canvas, "Research", icon, null);
        var left = scene.Ui.IconButton("Left", scene.Canvas, "Menu", icon, null, layout: UiFactory.IconLayout.Left);
        var none = scene.Ui.IconButton("None", scene.Canvas, "Menu", null, null);

        Assert.Equal(new[] { "Frame", "Label", "Icon" }, Children(above.SceneObject));
        Assert.Equal(new[] { "Frame", "Label" }, Children(none.SceneObject));
        var aloneIcon = Node(alone, "Icon");
        // Without text the icon takes nearly the full height, from 0.12 to 0.88. With text it
        // moves up to 0.46..0.94 and the label is confined to the part below 0.48.
        Assert.Equal((0.12f, 0.88f), (aloneIcon.AnchorMin.Y, aloneIcon.AnchorMax.Y));
        var aboveIcon = Node(above, "Icon");
        Assert.Equal((0.46f, 0.94f), (aboveIcon.AnchorMin.Y, aboveIcon.AnchorMax.Y));
        Assert.Equal(new Vector2(1f, 0.48f), Node(above, "Label").AnchorMax);
        Assert.Equal(new Vector2(4f, 2f), Node(above, "Label").OffsetMin);
        var leftIcon = Node(left, "Icon");
        Assert.Equal((new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 40f)), (leftIcon.Pivot, leftIcon.AnchoredPosition, leftIcon.SizeDelta));
        // The label's left offset has to clear the icon: 14 of margin plus 40 of icon ends at 54,
        // and 62 leaves a gap of 8.
        Assert.Equal(new Vector2(62f, 6f), Node(left, "Label").OffsetMin);
        // The icon lies over the button, so it must not be a raycast target of its own.
        Assert.False(leftIcon.SceneObject.GetComponent<Image>()!.RaycastTarget);
    }

    /// <summary>
    /// The fill's width is set through its right anchor, so it follows the bar when that is
    /// resized. Fractions outside 0..1 are clamped, which keeps the fill inside the bar: 1.7 gives
    /// 1 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_progress_bar_fills_its_fraction_of_the_width_clamped(float fraction, float expected)
    {
        using var scene = new UiKitScene();
        var fill = scene.Ui.ProgressBar("Bar", scene.Canvas, fraction, Color.Red);

        Assert.Equal("Fill", fill.SceneObject.Name);
        Assert.Equal(expected, fill.AnchorMax.X);
        Assert.Equal(0f, fill.AnchorMin.X);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), fill.ParentRect!.SceneObject.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Clearing_a_popup_panel_keeps_its_border_ring_and_leaves_no_other_child_at_once()
    {
        using var scene = new UiKitScene();
        var panel = scene.Ui.PopupPanel("Panel", scene.Canvas, scene.Ui.Panel);
        scene.Ui.Label("A", panel.RectTransform, "a");
        scene.Ui.TextButton("B", panel.RectTransform, "b", null);
        scene.Host.Step();
        // The ring stays the last sibling even though children were added after it, so it draws
        // over the panel's content.
        Assert.Equal("Border", panel.Transform.GetChild(panel.Transform.ChildCount - 1).SceneObject.Name);

        // Fetched before clearing, because the panel no longer has this child afterwards.
        var a = panel.Transform.FindChild("A")!.SceneObject;
        UiFactory.Clear(panel.Transform);

        Assert.Equal(new[] { "Border" }, Children(panel.SceneObject));
        // Clearing takes children out of the panel at once but destroys them only during the next
        // step. Code can therefore refill the panel in the same frame without meeting old
        // children, while references to those still work until the step.
        Assert.False(a.IsDestroyed);
        scene.Host.Step();
        Assert.True(a.IsDestroyed);
    }

    /// <summary>
    /// The ring's width is converted to sprite pixels by the same 32 / radius factor. Width 2.5 at
    /// radius 18 gives 4.44, so 4 pixels; width 4 at radius 8 gives 16; width 0.1 gives 0.18 and is
    /// raised to 1. A radius of 0 stands for the factory's CornerRadius.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 18f, 4)]
    [InlineData(0.1f, 18f, 1)]
    [InlineData(2.5f, 0f, 4)]
    [InlineData(4f, 8f, 16)]
    public void Rounded_images_are_sliced_at_32_over_the_radius_and_their_ring_is_at_least_one_pixel(float borderWidth, float radius, int ringPixels)
    {
        using var scene = new UiKitScene();
        var image = scene.Ui.Rounded(UiFactory.PanelImage("P", scene.Canvas, Color.White), scene.Ui.PanelBorder, radius, borderWidth);

        var m = 32f / (radius <= 0f ? scene.Ui.CornerRadius : radius);
        Assert.Same(RoundedPanels.Fill, image.Sprite);
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Equal(m, image.PixelsPerUnitMultiplier, 1e-4f);
        var ring = image.Transform.FindChild("Border")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(RoundedPanels.Ring(ringPixels), ring.Sprite);
        Assert.Equal(m, ring.PixelsPerUnitMultiplier, 1e-4f);
        Assert.False(ring.RaycastTarget);
    }

    [Fact]
    public void Flat_border_keeps_only_the_panel_s_own_ring_plain_not_a_nested_panel_s()
    {
        using var scene = new UiKitScene();
        var outer = scene.Ui.PopupPanel("Outer", scene.Canvas, scene.Ui.Panel);
        // The nested panel has a child named "Border" too, so a search through all descendants
        // could flatten the wrong ring.
        var inner = scene.Ui.PopupPanel("Inner", outer.RectTransform, scene.Ui.Panel);
        UiFactory.FlatBorder(outer);

        Assert.True(outer.Transform.FindChild("Border")!.SceneObject.GetComponent<SkinnedGraphic>()!.AlwaysPlain);
        Assert.False(inner.Transform.FindChild("Border")!.SceneObject.GetComponent<SkinnedGraphic>()!.AlwaysPlain);
    }

    [Fact]
    public void The_pointer_and_typing_queries_answer_false_without_an_event_system_and_follow_the_interface_with_one()
    {
        // This scene is disposed before the next one is built, so its lack of an event system
        // cannot affect the second half.
        using (var empty = new UiKitScene(withCanvas: false))
        {
            Assert.False(UiFactory.IsPointerOverUi(new Vector2(10f, 10f)));
            Assert.False(UiFactory.IsTyping);
        }

        using var scene = new UiKitScene();
        var second = UiFactory.Canvas("Second", new Vector2(1920f, 1080f), 5);
        scene.Host.Step();
        Assert.Same(SceneObject.Find("EventSystem")!.GetComponent<EventSystem>(), EventSystem.Current);
        var field = scene.Ui.TextInput("Name", second, "Profile name", 12);
        UiFactory.Place(field.SceneObject.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(0f, 0f), new Vector2(600f, 80f));
        scene.Host.Step();

        // The field covers x 0 to 600 and y 0 to 80, so (100, 40) hits it and (1000, 700) misses.
        // Hovering alone does not count as typing; the click below has to focus the field first.
        Assert.True(UiFactory.IsPointerOverUi(new Vector2(100f, 40f)));
        Assert.False(UiFactory.IsPointerOverUi(new Vector2(1000f, 700f)));
        Assert.False(UiFactory.IsTyping);
        Click(scene, new Vector2(100f, 40f));
        Assert.True(UiFactory.IsTyping);
        scene.Script.Type("Ada");
        scene.Host.Step();
        Assert.Equal("Ada", field.Text);
        // The placeholder has to go once there is text, or the two would overlap.
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void A_scroll_list_stacks_its_rows_full_width_under_a_clipping_viewport_and_grows_with_them()
    {
        using var scene = new UiKitScene();
        var area = UiFactory.PanelImage("List", scene.Canvas, scene.Ui.Panel).RectTransform;
        UiFactory.Place(area, Vector2.Zero, Vector2.Zero, new Vector2(500f, 300f));
        var content = UiFactory.ScrollList(area, 8f);
        for (var i = 0; i < 5; i++)
        {
            var row = scene.Ui.TextButton("Row" + i, content, "Row " + i, null);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 84f;
        }

        scene.Host.Step();

        Assert.NotNull(content.ParentRect!.SceneObject.GetComponent<RectMask2D>());
        // Five rows of 84 and four gaps of 8 make 452, more than the 300 high area, so the content
        // is taller than its viewport and can scroll.
        Assert.Equal((5 * 84f) + (4 * 8f), content.CanvasRect.Height, 1e-2f);
        var first = content.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        // The list starts at its top: with y pointing up, the first row occupies 216 to 300.
        Assert.Equal(new Rect(0f, 300f - 84f, 500f, 84f), first.CanvasRect);
        Assert.Equal(MovementType.Clamped, area.SceneObject.GetComponent<ScrollRect>()!.MovementType);
    }

    [Fact]
    public void Missing_or_empty_sprite_paths_give_null()
    {
        using var scene = new UiKitScene();
        Assert.Null(UiFactory.LoadSprite(string.Empty));
        Assert.Null(UiFactory.LoadSprite(null));
        Assert.Null(UiFactory.LoadSprite("UI/no_such_picture"));
        // Asked a second time on purpose: a repeated request for a missing picture must give null
        // as well.
        Assert.Null(UiFactory.LoadSprite("UI/no_such_picture"));
    }

    private static void Click(UiKitScene scene, Vector2 at)
    {
        // Press and release each get a step of their own. Setting both before one step would leave
        // the button up by the time input is read, and no click would be seen.
        scene.Script.MoveMouse(at).SetButton(MouseButton.Left, true);
        scene.Host.Step();
        scene.Script.SetButton(MouseButton.Left, false);
        scene.Host.Step();
    }

    /// <summary>
    /// Finds the child by name and throws when it or its RectTransform is missing, which fails the
    /// calling test.
    /// </summary>
    private static RectTransform Node(Button button, string child) => button.Transform.FindChild(child)!.SceneObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Names are listed in sibling order, so comparing the array also checks the drawing order.
    /// </summary>
    private static string[] Children(SceneObject obj) => Enumerable.Range(0, obj.Transform.ChildCount).Select(i => obj.Transform.GetChild(i).SceneObject.Name).ToArray();
}
