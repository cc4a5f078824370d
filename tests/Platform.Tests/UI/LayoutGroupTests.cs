/*
 * Checks how layout groups size and place their children, by building small trees under a
 * UiTestScene canvas, stepping the host and reading the resulting CanvasRects. Rectangles have
 * their origin at the lower left with Y pointing up, so a group that fills from the top hands out
 * falling Y values. The tests set sizes and flags first and step afterwards, because the expected
 * rectangles are those of a finished layout pass. Row and Cell build children that state their
 * wishes through a LayoutElement, the first for heights and the second for widths.
 */
using System.Numerics;
using Platform.Core;
using Platform.Tests.TestSupport;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_vertical_group_stacks_rows_from_the_top_with_padding_and_spacing_at_their_preferred_heights_and_full_width()
    {
        using var scene = new UiTestScene();
        var box = UiTestScene.Node("Box", scene.Canvas, Vector2.Zero, Vector2.Zero, new Vector2(500f, 600f));
        var group = box.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(32, 32, 24, 24);
        group.Spacing = 12f;
        group.ChildForceExpandHeight = false;
        // The three heights differ, so a wrong order or an evenly shared height would show. From
        // the top of 600 the rows' lower edges fall at 506, 410 and 358.
        var rows = new[] { 70f, 84f, 40f }.Select((h, i) => Row(box, "Row" + i, h)).ToList();
        var ignored = Row(box, "Ignored", 10f);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        // An inactive row takes neither height nor spacing. Were it counted, the preferred height
        // below would be 288 instead of 266.
        var hidden = Row(box, "Hidden", 10f);
        hidden.SceneObject.SetActive(false);
        scene.Host.Step();

        Assert.Equal(new Rect(32f, 600f - 24f - 70f, 436f, 70f), rows[0].CanvasRect);
        Assert.Equal(600f - 24f - 70f - 12f - 84f, rows[1].CanvasRect.Y, 1e-3f);
        Assert.Equal(600f - 24f - 70f - 12f - 84f - 12f - 40f, rows[2].CanvasRect.Y, 1e-3f);
        Assert.Equal(24f + 70f + 12f + 84f + 12f + 40f + 24f, group.PreferredHeight, 1e-3f);
        // The ignored row keeps the size Row gave it, so the group has not written to it at all.
        Assert.Equal(new Vector2(10f, 10f), ignored.SizeDelta);
    }

    [Fact]
    public void A_horizontal_group_shares_the_spare_width_by_flexible_sizes_and_reverses_when_asked()
    {
        using var scene = new UiTestScene();
        var bar = UiTestScene.Node("Bar", scene.Canvas, Vector2.Zero, Vector2.Zero, new Vector2(400f, 50f));
        var group = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10f;
        group.ChildForceExpandWidth = false;
        // A flexible width of -1 claims no share of the spare width. The preferred widths and the
        // gap use 100 + 50 + 10 = 160 of 400, and all 240 left over go to the other cell, making
        // it 290 wide.
        var fixedCell = Cell(bar, "Fixed", preferred: 100f, flexible: -1f);
        var flexible = Cell(bar, "Flexible", preferred: 50f, flexible: 1f);
        scene.Host.Step();

        Assert.Equal(new Rect(0f, 0f, 100f, 50f), fixedCell.CanvasRect);
        Assert.Equal(new Rect(110f, 0f, 290f, 50f), flexible.CanvasRect);

        // Reversing swaps the places but not the widths: the flexible cell now covers 0 to 290,
        // and the fixed one starts after the gap at 300.
        group.ReverseArrangement = true;
        scene.Host.Step();
        Assert.Equal(0f, flexible.CanvasRect.X, 1e-3f);
        Assert.Equal(300f, fixedCell.CanvasRect.X, 1e-3f);
    }

    [Fact]
    public void A_grid_with_fixed_columns_fills_rows_from_the_upper_left_and_aligns_the_block_to_the_lower_right()
    {
        using var scene = new UiTestScene();
        var card = UiTestScene.Node("Card", scene.Canvas, Vector2.Zero, Vector2.Zero, new Vector2(734f, 374f));
        var grid = card.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(176f, 118f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.LowerRight;
        // The cells start out 1 x 1, so the 176 x 118 expected below can come from the grid's
        // CellSize alone.
        var cells = Enumerable.Range(0, 5).Select(i => UiTestScene.Node("Cell" + i, card, Vector2.Zero, Vector2.Zero, Vector2.One)).ToList();
        scene.Host.Step();

        // Two rows of 4 columns: 734 − (4 × 176 + 30) = 0 spare across, 374 − (2 × 118 + 10) = 128 spare, all above.
        Assert.Equal(new Rect(0f, 118f + 10f, 176f, 118f), cells[0].CanvasRect);
        Assert.Equal(new Rect(3f * 186f, 128f, 176f, 118f), cells[3].CanvasRect);
        // The fifth cell wraps to the second row and starts at its left. LowerRight moves the
        // block of cells as a whole; it does not push a short last row to the right.
        Assert.Equal(new Rect(0f, 0f, 176f, 118f), cells[4].CanvasRect);
        Assert.Equal(2f * 118f + 10f, grid.PreferredHeight, 1e-3f);
    }

    [Fact]
    public void A_fitted_list_content_grows_to_its_rows_and_a_wrapped_label_row_takes_the_height_of_its_lines()
    {
        using var scene = new UiTestScene();
        var content = UiTestScene.Node("Content", scene.Canvas, new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 0f));
        // With the pivot on the top edge, the content grows downwards from a fixed top when the
        // fitter sets its height.
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8f;
        group.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Row(content, "Fixed", 50f);
        var labelRow = new SceneObject("Text", content.Transform).AddComponent<RectTransform>();
        var label = labelRow.SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = string.Join(" ", Enumerable.Repeat("word", 40));
        // A wrapped label's height depends on its width, so the row must get its 300 units before
        // heights are worked out. One step has to be enough for both.
        scene.Host.Step();

        var lines = label.Layout.LineCount;
        Assert.True(lines > 2, "the long text should wrap at the row's 300 units");
        Assert.Equal(50f + 8f + label.PreferredHeight, content.CanvasRect.Height, 1e-2f);
        Assert.Equal(label.Layout.Height, labelRow.CanvasRect.Height, 1e-2f);
    }

    [Fact]
    public void A_row_whose_minimum_is_wider_than_its_vertical_group_keeps_its_minimum()
    {
        using var scene = new UiTestScene();
        var box = UiTestScene.Node("Box", scene.Canvas, Vector2.Zero, Vector2.Zero, new Vector2(100f, 300f));
        box.SceneObject.AddComponent<VerticalLayoutGroup>();
        var wide = Row(box, "Wide", 40f);
        // The minimum beats the group's width: the row stays 114 wide in a box of 100 and sticks
        // out rather than being squeezed.
        wide.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 114f;
        scene.Host.Step();

        Assert.Equal(114f, wide.CanvasRect.Width, 1e-3f);
    }

    [Fact]
    public void A_row_that_asks_for_a_height_keeps_it_in_a_taller_panel_while_its_children_fill_that_height()
    {
        using var scene = new UiTestScene();
        var panel = UiTestScene.Node("Panel", scene.Canvas, Vector2.Zero, Vector2.Zero, new Vector2(600f, 800f));
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        var row = Row(panel, "Summary", 64f);
        var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // This expansion is meant for the children inside the row. If it also counted as a wish of
        // the row itself, the row would take part of the column's 652 spare units and exceed 64.
        line.ChildForceExpandHeight = true;
        line.ChildForceExpandWidth = false;
        var text = Cell(row, "Text", preferred: 200f, flexible: 1f);
        var button = Cell(row, "Button", preferred: 190f, flexible: -1f);
        var below = Row(panel, "Below", 84f);
        scene.Host.Step();

        Assert.Equal(64f, row.CanvasRect.Height, 1e-3f);
        Assert.Equal(800f - 64f - 84f, below.CanvasRect.Y, 1e-3f);
        Assert.Equal(64f, text.CanvasRect.Height, 1e-3f);
        Assert.Equal(64f, button.CanvasRect.Height, 1e-3f);
        // The button gives no flexible width, so it stays at 190 and the text takes the rest: its
        // preferred 200 plus 210 spare.
        Assert.Equal(600f - 190f, text.CanvasRect.Width, 1e-3f);
    }

    private static RectTransform Row(RectTransform parent, string name, float height)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        // The 10 x 10 start differs from the sizes the tests expect after layout, so a row that
        // layout passed over is easy to tell.
        rt.SizeDelta = new Vector2(10f, 10f);
        rt.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
        return rt;
    }

    private static RectTransform Cell(RectTransform parent, string name, float preferred, float flexible)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        // No height is asked for here, so a cell's height is left to the horizontal group that
        // holds it.
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.PreferredWidth = preferred;
        e.FlexibleWidth = flexible;
        return rt;
    }
}
