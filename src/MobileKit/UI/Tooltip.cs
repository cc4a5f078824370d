using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>
/// A hover tooltip on an interface element; every tooltip under one root canvas shares one panel, shown beside the
/// pointer and flipped at the canvas edges, or beside the list when the element is a row of a scrolled list. The panel
/// is the interface factory's, built in its look.
/// </summary>
public sealed class Tooltip : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Width of the tooltip panel, canvas units.</summary>
    public const float Width = 480f;

    /// <summary>Margin around the text.</summary>
    public const float Padding = 14f;

    /// <summary>Distance from the pointer.</summary>
    public const float Offset = 18f;

    /// <summary>Narrowest the panel gets to stand beside a wide list, canvas units.</summary>
    public const float MinWidth = 300f;


    /// <summary>Asked for the text each time the tooltip shows (null or empty: nothing shows).</summary>
    public Func<string?>? Text { get; set; }

    /// <summary>The factory whose shared panel shows the tooltip.</summary>
    public UiFactory Ui { get; set; } = null!;

    /// <summary>Gives the object a tooltip on the factory's shared panel (or replaces the text function of the one it has).</summary>
    public static Tooltip Attach(UiFactory ui, SceneObject target, Func<string?> text)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(target);
        var tooltip = target.GetComponent<Tooltip>() ?? target.AddComponent<Tooltip>();
        tooltip.Ui = ui;
        tooltip.Text = text;
        return tooltip;
    }

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Show(eventData.Position);
    }

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData) => HideIfOwner();

    /// <summary>Shows this tooltip at a screen point (pixels, origin bottom-left).</summary>
    public void Show(Vector2 screen)
    {
        var text = Text?.Invoke();
        var rootCanvas = SceneObject.GetComponent<RectTransform>()?.RootCanvas ?? FindCanvasAbove();
        if (string.IsNullOrEmpty(text) || rootCanvas == null)
        {
            return;
        }

        var root = rootCanvas.SceneObject.GetComponent<RectTransform>();
        if (root == null)
        {
            return;
        }

        var shared = Ui.Tooltips;
        if (shared.Panel is not { } panel || panel.Transform.Parent != root.Transform)
        {
            shared.Panel?.SceneObject.Destroy();
            panel = Build(root);
        }

        shared.Owner = this;
        shared.PanelLabel!.Text = text;
        var h = Fit(Width);

        root.ScreenPointToLocal(screen, out var p);
        var bounds = root.Rect;
        var flipX = p.X + Offset + Width > bounds.XMax;
        var flipY = p.Y - Offset - (h + (2f * Padding)) < bounds.YMin;
        panel.Pivot = new Vector2(flipX ? 1f : 0f, flipY ? 0f : 1f);
        panel.AnchoredPosition = p + new Vector2(flipX ? -Offset : Offset, flipY ? Offset : -Offset);
        BesideList(root, bounds, p);
        panel.Transform.SetAsLastSibling();
        panel.SceneObject.SetActive(true);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => HideIfOwner();

    private void HideIfOwner()
    {
        if (Ui != null && Ui.Tooltips.Owner == this)
        {
            Ui.Tooltips.Hide();
        }
    }

    // A row of a scrolled list explains itself beside the list, not over the rows around it: the panel moves out to
    // the list's right, or its left when the right has no room, at the pointer's height. With no room on either side
    // it stays by the pointer.
    private void BesideList(RectTransform root, Rect bounds, Vector2 pointer)
    {
        RectTransform? list = null;
        for (var t = Transform.Parent; t != null && list == null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() != null)
            {
                list = t.SceneObject.GetComponent<RectTransform>();
            }
        }

        if (list == null)
        {
            return;
        }

        var shown = list.ScreenRect;
        root.ScreenPointToLocal(shown.Min, out var min);
        root.ScreenPointToLocal(shown.Max, out var max);
        float x;
        float pivotX;
        var rightRoom = bounds.XMax - (max.X + Offset);
        var leftRoom = min.X - Offset - bounds.XMin;
        if (rightRoom >= Width)
        {
            x = max.X + Offset;
            pivotX = 0f;
        }
        else if (leftRoom >= Width)
        {
            x = min.X - Offset;
            pivotX = 1f;
        }
        else if (Math.Max(rightRoom, leftRoom) >= MinWidth)
        {
            // A wide list leaves less than a full tooltip's width beside it: the tooltip narrows to the wider side
            // rather than cover the rows and their buttons.
            var right = rightRoom >= leftRoom;
            Fit(right ? rightRoom : leftRoom);
            x = right ? max.X + Offset : min.X - Offset;
            pivotX = right ? 0f : 1f;
        }
        else
        {
            return;
        }

        var panel = Ui.Tooltips.Panel!;
        var height = panel.SizeDelta.Y;
        var top = Math.Clamp(pointer.Y + (height / 2f), bounds.YMin + height, bounds.YMax);
        panel.Pivot = new Vector2(pivotX, 1f);
        panel.AnchoredPosition = new Vector2(x, top);
    }

    // Sizes the shared panel to a width and its text's height; returns the text's height.
    private float Fit(float width)
    {
        var textLabel = Ui.Tooltips.PanelLabel!;
        textLabel.RectTransform.SizeDelta = new Vector2(width - (2f * Padding), 0f);
        var h = textLabel.PreferredHeight;
        Ui.Tooltips.Panel!.SizeDelta = new Vector2(width, h + (2f * Padding));
        textLabel.RectTransform.SizeDelta = new Vector2(width - (2f * Padding), h);
        return h;
    }

    private Canvas? FindCanvasAbove()
    {
        Canvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            found = t.SceneObject.GetComponent<Canvas>() ?? found;
        }

        return found;
    }

    private RectTransform Build(RectTransform root)
    {
        var image = UiFactory.FlatBorder(Ui.PopupPanel("Tooltip", root, new Color(0.05f, 0.07f, 0.10f, 0.96f)));
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        var text = Ui.Label("Text", rt, string.Empty, 22, TextAnchor.UpperLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        var textRect = text.RectTransform;
        textRect.AnchorMin = textRect.AnchorMax = textRect.Pivot = new Vector2(0.5f, 0.5f);
        textRect.AnchoredPosition = Vector2.Zero;

        // The tooltip never steals the hover from what it describes.
        var graphics = new List<Graphic>();
        image.SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics)
        {
            g.RaycastTarget = false;
        }

        Ui.Tooltips.Keep(rt, text);
        rt.SceneObject.SetActive(false);
        return rt;
    }
}
