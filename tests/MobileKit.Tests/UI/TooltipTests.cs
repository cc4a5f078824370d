/*
 * Drives tooltips both through simulated pointer moves and by calling Show directly, then reads
 * the one panel that a factory's tooltips share. The tests pin where that panel stands relative to
 * the pointer, a screen edge or a scroll list, and which tooltip owns it. Targets come from the
 * Element helper, and the host is stepped after attaching so the layout is in place before
 * positions are compared.
 */
using System.Numerics;
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.Tests.UI;

public class TooltipTests
{
    [Fact]
    public void Hovering_an_element_shows_its_current_text_below_right_of_the_pointer_and_leaving_hides_it()
    {
        using var scene = new UiKitScene();
        // The counter shows when the text delegate runs: reading "Mined 1" after the hover means
        // that neither attaching nor the idle step before it evaluated the text.
        var count = 0;
        var target = Element(scene, "A", 100f, 500f);
        Tooltip.Attach(scene.Ui, target.SceneObject, () => "Mined " + (++count));
        scene.Host.Step();

        scene.Script.MoveMouse(new Vector2(150f, 550f));
        scene.Host.Step();

        var panel = scene.Ui.Tooltips.Panel!;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("Mined 1", scene.Ui.Tooltips.PanelLabel!.Text);
        Assert.Equal(new Vector2(0f, 1f), panel.Pivot);
        var r = panel.CanvasRect;
        // The panel's top left corner stands 18 units right of and below the pointer, here at
        // (168, 532). The pivot (0, 1) makes that corner the anchor, so the panel grows right and
        // down.
        Assert.Equal(150f + 18f, r.X, 1e-2f);
        Assert.Equal(550f - 18f, r.YMax, 1e-2f);
        Assert.Equal(480f, r.Width, 1e-2f);
        Assert.Equal(scene.Ui.Tooltips.PanelLabel.PreferredHeight + 28f, r.Height, 1e-2f);
        Assert.False(UiFactory.IsPointerOverUi(new Vector2(r.X + 200f, r.YMax - 10f)), "the tooltip must not catch the pointer");

        scene.Script.MoveMouse(new Vector2(1500f, 100f));
        scene.Host.Step();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Null(scene.Ui.Tooltips.Owner);
    }

    /// <summary>
    /// A side flips when the panel would not fit there. At x 1900 a panel starting at 1918 would
    /// cross the 1920 edge, so the pivot becomes 1 and the right edge stands at 1882. At y 20 only
    /// 2 units remain below the gap, so the panel goes above, starting at 38.
    /// </summary>
    [Theory]
    [InlineData(1900f, 540f, 1f, 1f)]
    [InlineData(300f, 20f, 0f, 0f)]
    [InlineData(1900f, 20f, 1f, 0f)]
    public void At_the_right_and_bottom_edges_the_panel_flips_to_the_left_and_above_the_pointer(float x, float y, float pivotX, float pivotY)
    {
        using var scene = new UiKitScene();
        var tooltip = Tooltip.Attach(scene.Ui, Element(scene, "A", 0f, 0f, 1920f, 1080f).SceneObject, () => "Tip");
        scene.Host.Step();

        tooltip.Show(new Vector2(x, y));

        var panel = scene.Ui.Tooltips.Panel!;
        Assert.Equal(new Vector2(pivotX, pivotY), panel.Pivot);
        var r = panel.CanvasRect;
        Assert.Equal(pivotX == 1f ? x - 18f : x + 18f, pivotX == 1f ? r.XMax : r.X, 1e-2f);
        Assert.Equal(pivotY == 0f ? y + 18f : y - 18f, pivotY == 0f ? r.Y : r.YMax, 1e-2f);
    }

    [Fact]
    public void An_empty_text_shows_nothing_and_leaves_the_tooltip_shown_before_and_only_the_owner_s_disabling_hides_it()
    {
        using var scene = new UiKitScene();
        var a = Tooltip.Attach(scene.Ui, Element(scene, "A", 0f, 0f).SceneObject, () => "A tip");
        var empty = Tooltip.Attach(scene.Ui, Element(scene, "Empty", 300f, 0f).SceneObject, () => string.Empty);
        var other = Tooltip.Attach(scene.Ui, Element(scene, "Other", 600f, 0f).SceneObject, () => "Other tip");
        scene.Host.Step();

        a.Show(new Vector2(50f, 50f));
        // The empty text must not take over ownership, or disabling the first tooltip below would
        // no longer hide the panel.
        empty.Show(new Vector2(350f, 50f));
        Assert.Same(a, scene.Ui.Tooltips.Owner);
        Assert.Equal("A tip", scene.Ui.Tooltips.PanelLabel!.Text);

        other.Enabled = false;
        Assert.True(scene.Ui.Tooltips.Panel!.SceneObject.ActiveSelf);
        a.Enabled = false;
        Assert.False(scene.Ui.Tooltips.Panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The free space beside the list decides the side. A list from 200 to 700 leaves 1220 on the
    /// right, and one from 1300 to 1800 leaves only 120. The list from 440 to 1500 leaves 440 on
    /// the left and 420 on the right, both under the usual 480 width, so the tip narrows, though
    /// not below MinWidth, and takes the left.
    /// </summary>
    [Theory]
    [InlineData(200f, 500f, 0f)] // room on the right of the list: the tip stands there
    [InlineData(1300f, 500f, 1f)] // none on the right: it stands on the left of the list
    [InlineData(440f, 1060f, 1f)] // a wide list: the tip narrows to stand on its roomier side
    public void A_row_of_a_scrolled_list_explains_itself_beside_the_list_not_over_its_rows(float listX, float width, float pivotX)
    {
        using var scene = new UiKitScene();
        var area = Element(scene, "List", listX, 200f, width, 700f);
        RectTransform rows = UiFactory.ScrollList(area);
        var row = UiFactory.PanelImage("Row", rows, Color.White);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 80f;
        var tooltip = Tooltip.Attach(scene.Ui, row.SceneObject, () => "What this topic does");
        scene.Host.Step();

        Rect list = area.CanvasRect;
        // The point lies 40 below the list's top, halfway down its single 80 high row.
        tooltip.Show(new Vector2(list.X + 100f, list.YMax - 40f));

        RectTransform panel = scene.Ui.Tooltips.Panel!;
        Rect tip = panel.CanvasRect;
        Assert.Equal(pivotX, panel.Pivot.X);
        Assert.True(tip.XMax <= list.X || tip.X >= list.XMax, "the tip at " + tip + " covers the list at " + list);
        Assert.True(tip.Y <= list.YMax - 40f && tip.YMax >= list.YMax - 40f, "the tip is not at the pointer's height");
        Assert.True(tip.X >= 0f && tip.XMax <= 1920f, "the tip at " + tip + " leaves the screen");
        Assert.True(tip.Width >= Tooltip.MinWidth);
    }

    private static RectTransform Element(UiKitScene scene, string name, float x, float y, float w = 200f, float h = 100f)
    {
        var image = UiFactory.PanelImage(name, scene.Canvas, Color.White);
        return UiFactory.Place(image.RectTransform, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
    }
}
