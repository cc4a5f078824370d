using Platform.Core;

namespace Platform.UI;

/// <summary>Places the active children of its node that take part in layout; also tells its own parent how big it wants to be.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];

    /// <summary>Inner margins.</summary>
    public RectOffset Padding { get; set; } = new();

    /// <summary>Where the block of children sits when they do not fill the node.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <inheritdoc/>
    public float MinWidth => totalMin[0];

    /// <inheritdoc/>
    public float PreferredWidth => totalPreferred[0];

    /// <inheritdoc/>
    public float FlexibleWidth => totalFlexible[0];

    /// <inheritdoc/>
    public float MinHeight => totalMin[1];

    /// <inheritdoc/>
    public float PreferredHeight => totalPreferred[1];

    /// <inheritdoc/>
    public float FlexibleHeight => totalFlexible[1];

    /// <inheritdoc/>
    public int LayoutPriority => 0;

    /// <summary>The node's rectangle.</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("The layout group on '" + Name + "' needs a rectangle.");

    /// <summary>The children this group places, in order.</summary>
    protected List<RectTransform> Children { get; } = new();

    /// <inheritdoc/>
    public virtual void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
    }

    /// <inheritdoc/>
    public abstract void CalculateLayoutInputVertical();

    /// <inheritdoc/>
    public abstract void SetLayoutHorizontal();

    /// <inheritdoc/>
    public abstract void SetLayoutVertical();

    /// <summary>Records this group's own minimum, preferred and flexible size along an axis.</summary>
    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = MathF.Max(min, preferred);
        totalFlexible[axis] = flexible;
    }

    /// <summary>The group's preferred size along an axis.</summary>
    protected float TotalPreferred(int axis) => totalPreferred[axis];

    /// <summary>0, 0.5 or 1: where along an axis the alignment puts the children (y counts from the top).</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>Offset from the left or top edge where a block of this size starts.</summary>
    protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var size = RectTransform.Rect.Size;
        var available = (axis == 0 ? size.X : size.Y) - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var surplus = available - requiredSpaceWithoutPadding;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * AlignmentOnAxis(axis));
    }

    /// <summary>Places a child along an axis from the left or top edge.</summary>
    protected static void SetChild(RectTransform child, int axis, float inset, float size) => child.SetAlongAxis(axis, inset, size, fromTop: true);

    private void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.DestroyRequested || LayoutUtility.Ignores(child))
            {
                continue;
            }

            var rt = child.GetComponent<RectTransform>();
            if (rt != null)
            {
                Children.Add(rt);
            }
        }
    }
}
