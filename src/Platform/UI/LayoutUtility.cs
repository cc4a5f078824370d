using Platform.Core;

namespace Platform.UI;

/// <summary>Reads the minimum, preferred and flexible sizes of a node from its layout elements (the highest priority with an opinion wins).</summary>
public static class LayoutUtility
{
    /// <summary>Minimum size along an axis (0: x, 1: y).</summary>
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);

    /// <summary>Preferred size along an axis (0: x, 1: y), never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    /// <summary>Flexible size along an axis (0: x, 1: y).</summary>
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    /// <summary>Minimum width.</summary>
    public static float GetMinWidth(RectTransform rt) => Get(rt, static e => e.MinWidth, 0f);

    /// <summary>Preferred width, at least the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(Get(rt, static e => e.MinWidth, 0f), Get(rt, static e => e.PreferredWidth, 0f));

    /// <summary>Flexible width.</summary>
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, static e => e.FlexibleWidth, 0f);

    /// <summary>Minimum height.</summary>
    public static float GetMinHeight(RectTransform rt) => Get(rt, static e => e.MinHeight, 0f);

    /// <summary>Preferred height, at least the minimum.</summary>
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(Get(rt, static e => e.MinHeight, 0f), Get(rt, static e => e.PreferredHeight, 0f));

    /// <summary>Flexible height.</summary>
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, static e => e.FlexibleHeight, 0f);

    /// <summary>True when a layout group should leave the node alone.</summary>
    public static bool Ignores(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is ILayoutIgnorer ignorer && c.Enabled && !c.IsDestroyed && ignorer.IgnoreLayout)
            {
                return true;
            }
        }

        return false;
    }

    private static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var value = fallback;
        var priority = int.MinValue;
        var components = rt.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].Enabled || components[i].IsDestroyed)
            {
                continue;
            }

            var v = read(e);
            if (v < 0f)
            {
                continue;
            }

            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                value = v;
            }
            else if (e.LayoutPriority == priority && v > value)
            {
                value = v;
            }
        }

        return value;
    }
}
