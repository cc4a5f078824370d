/*
 * Arranges children in equal cells that ignore the children's own sizes. The two calculate methods
 * turn the child count and constraint into size totals, and the two set methods both go through
 * SetCells, which works out the whole grid but writes one axis per call. A flexible grid derives
 * its row count from the current width, so the width must be set before the vertical totals are
 * calculated.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>Places its children in cells of one size, row by row from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between cells.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>The corner the first cell is in.</summary>
    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    /// <summary>What fixes the shape.</summary>
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The column or row count of a fixed shape.</summary>
    public int ConstraintCount { get; set; } = 2;

    /// <inheritdoc/>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            minColumns = preferredColumns = Math.Max(1, ConstraintCount);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            // Taking off 0.001 before rounding up stops float error in an exact quotient from
            // adding a column: 6 children in 3 rows give 1.999, so 2, while 7 give 2.332, so 3.
            minColumns = preferredColumns = (int)MathF.Ceiling(Children.Count / (float)Math.Max(1, ConstraintCount) - 0.001f);
        }
        else
        {
            minColumns = 1;
            // Prefers a roughly square grid: 10 children ask for 4 columns, though one column is
            // accepted as the minimum.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(Children.Count));
        }

        // Each column is counted with a gap, so the last gap is taken off again: 4 columns of 100
        // with gaps of 10 and no padding need 430. The -1 states no opinion on flexible width.
        SetTotals(0, Padding.Horizontal + ((CellSize.X + Spacing.X) * minColumns) - Spacing.X, Padding.Horizontal + ((CellSize.X + Spacing.X) * preferredColumns) - Spacing.X, -1f);
    }

    /// <inheritdoc/>
    public override void CalculateLayoutInputVertical()
    {
        int rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            rows = (int)MathF.Ceiling(Children.Count / (float)Math.Max(1, ConstraintCount) - 0.001f);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = Math.Max(1, ConstraintCount);
        }
        else
        {
            var width = RectTransform.Rect.Width;
            // Adding one spacing makes up for the last column having no gap: a width of 320
            // without padding holds (320 + 10) / 110 = 3 cells of 100.
            var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = (int)MathF.Ceiling(Children.Count / (float)columns);
        }

        var height = Padding.Vertical + ((CellSize.Y + Spacing.Y) * rows) - Spacing.Y;
        SetTotals(1, height, height, -1f);
    }

    /// <inheritdoc/>
    public override void SetLayoutHorizontal() => SetCells(0);

    /// <inheritdoc/>
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var count = Children.Count;
        if (count == 0)
        {
            return;
        }

        var size = RectTransform.Rect.Size;
        int cellsX, cellsY;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = Math.Max(1, ConstraintCount);
            cellsY = (int)MathF.Ceiling(count / (float)cellsX - 0.001f);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellsY = Math.Max(1, ConstraintCount);
            cellsX = (int)MathF.Ceiling(count / (float)cellsY - 0.001f);
        }
        else
        {
            // A cell step of zero or less cannot be divided by, so the count becomes unbounded
            // here and is clamped to the child count below.
            cellsX = CellSize.X + Spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellsY = CellSize.Y + Spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }

        // The enum's values encode the corner: the remainder by 2 means right, the quotient means
        // bottom, so LowerRight (3) gives 1 and 1.
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        var actualX = Math.Clamp(cellsX, 1, count);
        // Filling goes row by row even with a fixed row count, so 5 children with 4 rows asked for
        // get 2 columns and occupy only 3 rows.
        var actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(count / (float)actualX));
        var required = new Vector2((actualX * CellSize.X) + ((actualX - 1) * Spacing.X), (actualY * CellSize.Y) + ((actualY - 1) * Spacing.Y));
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            var x = i % actualX;
            var y = i / actualX;
            if (cornerX == 1)
            {
                // Mirrors the column for a right-hand start: of 3 columns, the first child moves
                // from 0 to 2.
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            if (axis == 0)
            {
                SetChild(Children[i], 0, start.X + ((CellSize.X + Spacing.X) * x), CellSize.X);
            }
            else
            {
                SetChild(Children[i], 1, start.Y + ((CellSize.Y + Spacing.Y) * y), CellSize.Y);
            }
        }
    }
}
