using Platform.Core;

namespace Platform.UI;

/// <summary>The layout pass: sizes are gathered bottom-up and set top-down, widths first, then heights (which may depend on widths).</summary>
public static class UiLayout
{
    /// <summary>Lays out everything on and below the object now (the frame does it for every canvas before pointers and drawing).</summary>
    public static void Rebuild(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        Gather(root, 0);
        Set(root, 0);
        Gather(root, 1);
        Set(root, 1);
    }

    private static void Gather(SceneObject obj, int axis)
    {
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Gather(child, axis);
            }
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e && components[i].Enabled && !components[i].IsDestroyed)
            {
                if (axis == 0)
                {
                    e.CalculateLayoutInputHorizontal();
                }
                else
                {
                    e.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void Set(SceneObject obj, int axis)
    {
        var components = obj.Components;

        // A node's own size comes first (fitters), then the places of its children (groups).
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not ILayoutController controller || !c.Enabled || c.IsDestroyed || (c is ContentSizeFitter) != (pass == 0))
                {
                    continue;
                }

                if (axis == 0)
                {
                    controller.SetLayoutHorizontal();
                }
                else
                {
                    controller.SetLayoutVertical();
                }
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Set(child, axis);
            }
        }
    }
}
