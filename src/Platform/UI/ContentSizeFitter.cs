using Platform.Core;

namespace Platform.UI;

/// <summary>Sets its node's size to what the node's layout elements ask for (a list's content grows with its rows).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    /// <summary>How the width is set.</summary>
    public FitMode HorizontalFit { get; set; }

    /// <summary>How the height is set.</summary>
    public FitMode VerticalFit { get; set; }

    /// <inheritdoc/>
    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    /// <inheritdoc/>
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null || mode == FitMode.Unconstrained)
        {
            return;
        }

        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
