using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;

namespace Rts.Presentation.UI;

public sealed partial class MainMenu
{
    /// <summary>Font size of a screen's title.</summary>
    public const int HeaderFontSize = 44;

    /// <summary>Smallest size a long screen title shrinks to before it wraps.</summary>
    public const int HeaderMinFontSize = 32;

    /// <summary>Height of a one-line screen title's row.</summary>
    public const float HeaderHeight = 70f;

    /// <summary>Room on either side inside the panel.</summary>
    private const float PanelPaddingX = 32f;

    /// <summary>Empties the panel for a new screen, forgets the list's scroll view and restores the usual width.</summary>
    public void Clear()
    {
        if (Panel == null)
            return;
        UiFactory.Clear(Panel.Transform);
        listScroll = null;
        SetPanelWidth(PanelWidth);
    }

    /// <summary>Sets the panel's width, keeping its height; nothing when it already has that width.</summary>
    public void SetPanelWidth(float width)
    {
        if (Panel == null || Math.Abs(Panel.SizeDelta.X - width) < 1e-3f)
            return;
        Panel.SizeDelta = new System.Numerics.Vector2(width, Panel.SizeDelta.Y);
    }

    /// <summary>The screen's bold, centred title.</summary>
    public Label Header(string text)
    {
        var label = Ui.Label("Header", Panel!, "<b>" + text + "</b>", HeaderFontSize, TextAnchor.MiddleCenter);
        FitHeader(label, Panel!.SizeDelta.X - PanelPaddingX * 2f);
        return label;
    }

    /// <summary>
    /// A header too wide for one line (a long commander's name) takes a smaller size down to
    /// <see cref="HeaderMinFontSize"/>, then wraps; its row grows to the lines so it never runs over the panel's rim.
    /// </summary>
    private static void FitHeader(Label label, float width)
    {
        while (label.FontSize > HeaderMinFontSize && label.PreferredWidth > width)
            label.FontSize -= 2;
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(width, label.RectTransform.SizeDelta.Y);
        Height(label, Math.Max(HeaderHeight, label.PreferredHeight + 8f));
    }

    /// <summary>A horizontal row under the parent whose children take their sizes from the layout, heights filled.</summary>
    public static RectTransform Row(RectTransform parent, float height)
    {
        var row = UiFactory.Rect("Row", parent);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 12f;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        group.ChildForceExpandWidth = false;
        Height(row, height);
        return row;
    }

    /// <summary>A centred information line on the panel.</summary>
    public Label Info(string text, int size, Color color)
    {
        var label = Ui.Label("Info", Panel!, text, size, TextAnchor.MiddleCenter, color);
        Height(label, size * 2.2f);
        return label;
    }

    /// <summary>A big icon button on the panel, the icon at the left of the text.</summary>
    public Button MenuButton(string name, string text, string icon, Action? onClick)
    {
        var button = Ui.IconButton(name, Panel!, text, HudIcons.Get(icon), onClick, 32, true, UiFactory.IconLayout.Left);
        Height(button, 84f);
        return button;
    }

    /// <summary>A list row of the shop and headquarters screens: a row indented on the left.</summary>
    internal static RectTransform ListRow(RectTransform list, float height, int indent)
    {
        RectTransform row = Row(list, height);
        row.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(indent, 0, 0, 0);
        return row;
    }

    /// <summary>A text input with the menu's font size.</summary>
    public InputField TextInput(string name, RectTransform parent, string placeholder, int limit) =>
        Ui.TextInput(name, parent, placeholder, limit, 32);

    /// <summary>An empty gap on the panel.</summary>
    public RectTransform Spacer(float height)
    {
        var space = UiFactory.Rect("Space", Panel!);
        Height(space, height);
        return space;
    }

    /// <summary>Sets the preferred height of the object's layout element.</summary>
    public static void Height(Component target, float height) => Layout(target).PreferredHeight = height;

    /// <summary>Sets the preferred width, with a layout priority above the object's own sizes.</summary>
    public static void Width(Component target, float width)
    {
        LayoutElement element = Layout(target);
        element.PreferredWidth = width;
        element.LayoutPriority = 2;
    }

    /// <summary>Lets the object take a share of the free width.</summary>
    public static void Flexible(Component target) => Layout(target).FlexibleWidth = 1f;

    /// <summary>Gives the object the same share of its row as every other object so marked, whatever its text.</summary>
    internal static void EqualShare(Component target)
    {
        Width(target, 0f);
        Flexible(target);
    }

    /// <summary>The object's layout element, added when it has none.</summary>
    public static LayoutElement Layout(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.SceneObject.GetComponent<LayoutElement>() ?? target.SceneObject.AddComponent<LayoutElement>();
    }

    /// <summary>The rectangle of an interface object.</summary>
    public static RectTransform RectOf(Component target) =>
        target.SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException(target.Name + " has no rectangle.");

    /// <summary>The label named "Label" of a factory button.</summary>
    internal static Label? Caption(Button button) =>
        button.Transform.FindChild("Label")?.SceneObject.GetComponent<Label>();

    /// <summary>A plain panel that is made a vertical scroll list; the list's scroll view is remembered for scroll keeping.</summary>
    private RectTransform ScrollPanel(string name, float height, float spacing)
    {
        var area = UiFactory.PanelImage(name, Panel!, new Color(0f, 0f, 0f, 0.25f));
        Height(area, height);
        RectTransform content = UiFactory.ScrollList(area.RectTransform, spacing);
        listScroll = area.SceneObject.GetComponent<ScrollRect>();
        return content;
    }

    /// <summary>Sets a factory button's background and caption colours.</summary>
    internal static void Paint(Button button, Color background, Color? text = null)
    {
        var image = button.SceneObject.GetComponent<Image>();
        if (image != null)
            image.Color = background;
        if (text is { } color && Caption(button) is { } caption)
            caption.Color = color;
    }
}
