namespace Platform.UI;

/// <summary>Lines children up in a row or a column with spacing; may size them and share out spare room by their flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbouring children.</summary>
    public float Spacing { get; set; }

    /// <summary>Children get spare width as if flexible.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>Children get spare height as if flexible.</summary>
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>The group sets its children's widths.</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>The group sets its children's heights.</summary>
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Place the children in reverse order.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>Gathers the totals along an axis; <paramref name="isVertical"/> tells which axis is the line's.</summary>
    /// <remarks>
    /// Across the line, forcing the children to expand makes them fill the group's own room; it does not make the
    /// group ask its parent for more, so a row that asks for a height keeps it while its children fill that height.
    /// </remarks>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        var alongOtherAxis = isVertical ^ (axis == 1);
        for (var i = 0; i < Children.Count; i++)
        {
            GetChildSizes(Children[i], axis, control, expand && !alongOtherAxis, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        if (!alongOtherAxis && Children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetTotals(axis, totalMin, totalPreferred, totalFlexible);
    }

    /// <summary>Sizes and places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rectSize = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignment = AlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var count = Children.Count;
        if (alongOtherAxis)
        {
            var inner = rectSize - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var n = 0; n < count; n++)
            {
                var child = Children[ReverseArrangement ? count - 1 - n : n];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A child whose minimum is wider than the group keeps its minimum rather than failing the layout.
                var required = MathF.Max(min, MathF.Min(inner, flexible > 0f ? rectSize : preferred));
                var start = StartOffset(axis, required);
                if (control)
                {
                    SetChild(child, axis, start, required);
                }
                else
                {
                    var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    SetChild(child, axis, StartOffset(axis, own), own);
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        var totalMinSize = MinOf(axis);
        var totalPreferredSize = TotalPreferred(axis);
        var totalFlexibleSize = FlexibleOf(axis);
        var itemFlexibleMultiplier = 0f;
        var surplus = rectSize - totalPreferredSize;
        if (surplus > 0f)
        {
            if (totalFlexibleSize == 0f)
            {
                pos = StartOffset(axis, totalPreferredSize - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else if (totalFlexibleSize > 0f)
            {
                itemFlexibleMultiplier = surplus / totalFlexibleSize;
            }
        }

        var minMaxLerp = 0f;
        if (totalMinSize != totalPreferredSize)
        {
            minMaxLerp = Math.Clamp((rectSize - totalMinSize) / (totalPreferredSize - totalMinSize), 0f, 1f);
        }

        for (var n = 0; n < count; n++)
        {
            var child = Children[ReverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var cell = min + ((preferred - min) * minMaxLerp) + (flexible * itemFlexibleMultiplier);
            if (control)
            {
                SetChild(child, axis, pos, cell);
            }
            else
            {
                var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChild(child, axis, pos + ((cell - own) * alignment), own);
            }

            pos += cell + Spacing;
        }
    }

    private float MinOf(int axis) => axis == 0 ? MinWidth : MinHeight;

    private float FlexibleOf(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0f;
        }

        if (expand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }
}
