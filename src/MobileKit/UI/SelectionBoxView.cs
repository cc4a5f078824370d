using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>The drag-selection rectangle, drawn in screen pixels on its own canvas.</summary>
public sealed class SelectionBoxView
{
    /// <summary>Makes the hidden box on a canvas of its own at a sort order; no colour gives <see cref="DefaultColor"/>.</summary>
    public SelectionBoxView(string name = "Selection Box", Color? color = null, int sortingOrder = 500)
    {
        ArgumentNullException.ThrowIfNull(name);
        var c = color ?? DefaultColor;
        CanvasObject = new SceneObject(name);
        CanvasObject.AddComponent<RectTransform>();
        CanvasObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        Box = UiFactory.Rect("Box", CanvasObject.Transform);
        Box.AnchorMin = Box.AnchorMax = Box.Pivot = Vector2.Zero;
        var image = Box.SceneObject.AddComponent<Image>();
        image.Color = new Color(c.R, c.G, c.B, 0.15f);
        image.RaycastTarget = false;
        var outline = Box.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(c.R, c.G, c.B, 0.9f);
        outline.EffectDistance = new Vector2(2f, -2f);

        // The frame keeps its own strong alpha rather than the faint fill's.
        outline.UseGraphicAlpha = false;
        CanvasObject.SetActive(false);
    }

    /// <summary>Yellow: (1, 0.85, 0.15).</summary>
    public static Color DefaultColor { get; } = new(1f, 0.85f, 0.15f, 1f);

    /// <summary>The box's canvas object.</summary>
    public SceneObject CanvasObject { get; }

    /// <summary>The box's node.</summary>
    public RectTransform Box { get; }

    /// <summary>Shows the rectangle spanning two screen points (pixels, origin bottom-left).</summary>
    public void Show(Vector2 a, Vector2 b)
    {
        Box.AnchoredPosition = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        Box.SizeDelta = new Vector2(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
        if (!CanvasObject.ActiveSelf)
        {
            CanvasObject.SetActive(true);
        }
    }

    /// <summary>Hides the rectangle.</summary>
    public void Hide()
    {
        if (CanvasObject.ActiveSelf)
        {
            CanvasObject.SetActive(false);
        }
    }
}
