using Platform.Core;

namespace Platform.UI;

/// <summary>Lists a canvas's visible graphics in drawing order (parents before children, earlier siblings first) with their clipping.</summary>
public static class CanvasWalker
{
    /// <summary>Fills <paramref name="items"/> (emptied first) with the canvas's graphics that are on.</summary>
    public static void Collect(Canvas canvas, List<DrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        if (!canvas.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Walk(canvas.SceneObject, items, false, default);
    }

    private static void Walk(SceneObject obj, List<DrawItem> items, bool clipped, Rect clip)
    {
        if (obj.IsDestroyed || obj.DestroyRequested)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                items.Add(new DrawItem(g, clipped, clip, items.Count));
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask2D mask && mask.Enabled && !mask.IsDestroyed)
            {
                var rt = obj.GetComponent<RectTransform>();
                if (rt != null)
                {
                    var r = rt.ScreenRect;
                    clip = clipped ? clip.Intersect(r) : r;
                    clipped = true;
                }
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf)
            {
                // A canvas inside a canvas draws with its parent, in place.
                Walk(child, items, clipped, clip);
            }
        }
    }
}
