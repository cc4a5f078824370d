using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>Builds the game's code-made interface: canvases, nodes, panels, labels, buttons, inputs, lists, grids and bars, in the palette's look.</summary>
/// <remarks>
/// Every operation makes one node (or changes a given one) and returns the component the caller goes on to use. The
/// game owns one factory, its look (palette, fonts, metal skin), interface sounds and shared tooltip panel, and hands it
/// to the screens it builds; the operations that need no look are static. Main thread only.
/// </remarks>
public sealed class UiFactory
{
    private UiFont? font;

    /// <summary>A factory in the default palette, fonts and sounds, with the metal skin off.</summary>
    public UiFactory()
    {
        Skin = new UiSkin(this);
    }

    /// <summary>Where an icon button puts its icon.</summary>
    public enum IconLayout
    {
        /// <summary>Icon above the text.</summary>
        Above = 0,

        /// <summary>Icon at the left, text beside it.</summary>
        Left = 1,
    }

    /// <summary>Panel backgrounds.</summary>
    public Color Panel { get; set; } = new(0.08f, 0.10f, 0.13f, 0.86f);

    /// <summary>Background of an interactable text button.</summary>
    public Color Button { get; set; } = new(0.20f, 0.26f, 0.33f, 0.95f);

    /// <summary>Background of a text button made not interactable.</summary>
    public Color ButtonDisabled { get; set; } = new(0.16f, 0.18f, 0.20f, 0.80f);

    /// <summary>Highlights (the open tab).</summary>
    public Color Accent { get; set; } = new(0.30f, 0.62f, 0.95f, 1f);

    /// <summary>Default label colour, button text and icon tint.</summary>
    public Color TextColor { get; set; } = new(0.92f, 0.94f, 0.96f, 1f);

    /// <summary>Text and icon of a not-interactable button, input placeholder.</summary>
    public Color TextDim { get; set; } = new(0.62f, 0.67f, 0.72f, 1f);

    /// <summary>Border ring of a popup panel.</summary>
    public Color PanelBorder { get; set; } = new(0.45f, 0.63f, 0.88f, 0.75f);

    /// <summary>Background of a text input.</summary>
    public Color InputBack { get; set; } = new(0.04f, 0.06f, 0.09f, 0.95f);

    /// <summary>Radius of rounded panels when none is given, canvas units.</summary>
    public float CornerRadius { get; set; } = 18f;

    /// <summary>Largest size that uses <see cref="SmallFont"/>.</summary>
    public static int SmallFontMaxSize => 20;

    /// <summary>The main font; reading it when none is set loads the platform's default font and keeps it; null restores that.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public UiFont Font
    {
        get => font ??= UiFont.Default;
        set => font = value;
    }

    /// <summary>Optional font for small text (null: the main font for every size).</summary>
    public UiFont? SmallFont { get; set; }

    /// <summary>True when the renderer works in linear colour space (it draws in gamma space: false).</summary>
    public bool LinearColorSpace { get; set; }

    /// <summary>The optional metal skin of this look.</summary>
    public UiSkin Skin { get; }

    /// <summary>The interface sounds the factory's buttons make.</summary>
    public UiSounds Sounds { get; } = new();

    /// <summary>The one tooltip panel this interface's tooltips share.</summary>
    public Tooltips Tooltips { get; } = new();

    /// <summary>A root canvas drawn over the screen at a sort order, scaled from the reference resolution (width and height weighed equally), taking pointers; makes the event system when the scene has none.</summary>
    public static RectTransform Canvas(string name, Vector2 referenceResolution, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.AddComponent<Platform.UI.Canvas>().SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        obj.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null && SceneObject.FindComponent<EventSystem>(includeInactive: true) == null)
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        }

        return rt;
    }

    /// <summary>A new empty node under <paramref name="parent"/>.</summary>
    public static RectTransform Rect(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parent);
        return new SceneObject(name, parent).AddComponent<RectTransform>();
    }

    /// <summary>A new empty node under a node.</summary>
    public static RectTransform Rect(string name, RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Rect(name, parent.Transform);
    }

    /// <summary>Pivot and both anchors at <paramref name="anchor"/>, the anchored position and the size.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Pivot = anchor;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Fills the parent less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>A new node with a plain filled image in a colour (it catches pointers).</summary>
    public static Image PanelImage(string name, RectTransform parent, Color color)
    {
        var rt = Rect(name, parent);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Rounds an image's corners and, with a border colour, adds a border ring kept above the content.</summary>
    public Image Rounded(Image image, Color? border = null, float radius = 0f, float borderWidth = 2.5f)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (radius <= 0f)
        {
            radius = CornerRadius;
        }

        var m = 32f / radius;
        image.Sprite = RoundedPanels.Fill;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = m;
        if (border == null)
        {
            return image;
        }

        var ringRect = Stretch(Rect("Border", image.RectTransform));
        var ring = ringRect.SceneObject.AddComponent<Image>();
        ring.Sprite = RoundedPanels.Ring(Math.Max(1, (int)MathF.Round(m * borderWidth, MidpointRounding.ToEven)));
        ring.Type = ImageType.Sliced;
        ring.PixelsPerUnitMultiplier = m;
        ring.Color = border.Value;
        ring.RaycastTarget = false;
        ringRect.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ringRect.SceneObject.AddComponent<RoundedBorder>();

        var frame = SlicedOverlay("Skin Frame", ringRect);
        var skinned = ringRect.SceneObject.AddComponent<SkinnedGraphic>();
        skinned.Skin = Skin;
        skinned.Panel = true;
        skinned.Frame = frame;
        skinned.Plain = ring;
        skinned.Apply();
        return image;
    }

    /// <summary>A rounded panel with the palette's border ring (which the metal skin may replace by its frame).</summary>
    public Image PopupPanel(string name, RectTransform parent, Color color) => Rounded(PanelImage(name, parent, color), PanelBorder, 0f, 2.5f);

    /// <summary>Keeps the panel's own border ring plain in every skin (frames of nested panels are left alone).</summary>
    public static Image FlatBorder(Image panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var list = new List<SkinnedGraphic>();
        panel.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        foreach (var skinned in list)
        {
            if (skinned.Panel && skinned.Transform.Parent == panel.Transform)
            {
                skinned.AlwaysPlain = true;
                skinned.Apply();
            }
        }

        return panel;
    }

    /// <summary>A black layer over the whole parent that catches every pointer; the darkness is the same to the eye in either colour space.</summary>
    public Image DimOverlay(string name, RectTransform parent, float darkness = 0.6f)
    {
        var image = PanelImage(name, parent, Color.Black);
        Stretch(image.RectTransform, 0f);
        var d = Math.Clamp(darkness, 0f, 1f);
        var alpha = LinearColorSpace ? 1f - MathF.Pow(1f - d, 2.2f) : d;
        image.Color = new Color(0f, 0f, 0f, alpha);
        return image;
    }

    /// <summary>A rich-text label that wraps, may run past its bottom, and never catches pointers.</summary>
    public Label Label(string name, RectTransform parent, string text, int size = 26, TextAnchor align = TextAnchor.MiddleLeft, Color? color = null)
    {
        var rt = Rect(name, parent);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Font = SmallFont != null && size <= SmallFontMaxSize ? SmallFont : Font;
        label.Text = text ?? string.Empty;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? TextColor;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.RichText = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button in the palette's button colour with a centred label, skinnable, raising <paramref name="onClick"/> on every click.</summary>
    public Button TextButton(string name, RectTransform parent, string text, Action? onClick, int fontSize = 24, bool interactable = true)
    {
        var image = PanelImage(name, parent, interactable ? Button : ButtonDisabled);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ColorBlock.Default with
        {
            Highlighted = new Color(1.15f, 1.15f, 1.15f, 1f),
            Pressed = new Color(0.75f, 0.85f, 1f, 1f),
            Disabled = new Color(0.8f, 0.8f, 0.8f, 0.7f),
        };
        button.Interactable = interactable;
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        var clicks = image.SceneObject.AddComponent<UiButtonSound>();
        clicks.Sound = UiSounds.ForButton(name);
        clicks.Sounds = Sounds;

        var frame = SlicedOverlay("Frame", image.RectTransform);
        var skinned = image.SceneObject.AddComponent<SkinnedGraphic>();
        skinned.Skin = Skin;
        skinned.Target = image;
        skinned.Frame = frame;
        skinned.Apply();

        var label = Label("Label", image.RectTransform, text, fontSize, TextAnchor.MiddleCenter, interactable ? TextColor : TextDim);
        Stretch(label.RectTransform, 6f);
        return button;
    }

    /// <summary>A text button with an icon above or at the left of its caption; exactly the text button without an icon.</summary>
    public Button IconButton(string name, RectTransform parent, string text, Sprite? icon, Action? onClick, int fontSize = 24, bool interactable = true, IconLayout layout = IconLayout.Above)
    {
        var button = TextButton(name, parent, text, onClick, fontSize, interactable);
        if (icon == null)
        {
            return button;
        }

        var iconRect = Rect("Icon", button.Transform);
        var image = iconRect.SceneObject.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Color = interactable ? TextColor : TextDim;
        var label = button.Transform.FindChild("Label")!.SceneObject.GetComponent<RectTransform>()!;
        if (layout == IconLayout.Left)
        {
            Place(iconRect, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 40f));
            label.OffsetMin = new Vector2(62f, label.OffsetMin.Y);
        }
        else
        {
            var noText = string.IsNullOrEmpty(text);
            iconRect.AnchorMin = new Vector2(0f, noText ? 0.12f : 0.46f);
            iconRect.AnchorMax = new Vector2(1f, noText ? 0.88f : 0.94f);
            iconRect.OffsetMin = Vector2.Zero;
            iconRect.OffsetMax = Vector2.Zero;
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = new Vector2(1f, 0.48f);
            label.OffsetMin = new Vector2(4f, 2f);
            label.OffsetMax = new Vector2(-4f, 0f);
        }

        return button;
    }

    /// <summary>Keeps the button flat when the metal skin is on.</summary>
    public static Button Flat(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var skinned = button.SceneObject.GetComponent<SkinnedGraphic>();
        if (skinned != null)
        {
            skinned.AlwaysPlain = true;
            skinned.Apply();
        }

        return button;
    }

    /// <summary>Sets the sound the button's clicks make, adding the click-sound component when it has none; <see cref="UiSound.None"/> silences it.</summary>
    public Button WithSound(Button button, UiSound sound)
    {
        ArgumentNullException.ThrowIfNull(button);
        var clicks = button.SceneObject.GetComponent<UiButtonSound>() ?? button.SceneObject.AddComponent<UiButtonSound>();
        clicks.Sound = sound;
        clicks.Sounds ??= Sounds;
        return button;
    }

    /// <summary>A single-line text input with a character limit (0: none) and a dimmed italic placeholder.</summary>
    public InputField TextInput(string name, RectTransform parent, string placeholder, int limit = 0, int fontSize = 32)
    {
        var back = PanelImage(name, parent, InputBack);
        var field = back.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        field.CharacterLimit = Math.Max(0, limit);

        var text = Label("Text", back.RectTransform, string.Empty, fontSize, TextAnchor.MiddleLeft);
        text.RichText = false;
        Stretch(text.RectTransform, 18f);
        var hint = Label("Placeholder", back.RectTransform, placeholder, fontSize, TextAnchor.MiddleLeft, TextDim);
        hint.FontStyle = FontStyle.Italic;
        Stretch(hint.RectTransform, 18f);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>Turns an area into a clamped vertical scroll view and returns its content node, which stacks rows at their preferred heights.</summary>
    public static RectTransform ScrollList(RectTransform area, float spacing = 8f)
    {
        ArgumentNullException.ThrowIfNull(area);
        var scroll = area.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 40f;

        var viewport = Stretch(Rect("Viewport", area));
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;
        return content;
    }

    /// <summary>A grid of fixed cells and columns on the node, filled from the upper left, the block aligned to the lower right.</summary>
    public static GridLayoutGroup Grid(RectTransform rt, Vector2 cell, Vector2 spacing, int columns)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var grid = rt.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.StartCorner = GridCorner.UpperLeft;
        grid.ChildAlignment = TextAnchor.LowerRight;
        return grid;
    }

    /// <summary>A half-transparent black bar with a "Fill" child over 0..fraction of its width; returns the fill's node.</summary>
    public RectTransform ProgressBar(string name, RectTransform parent, float fraction, Color fill)
    {
        var back = PanelImage(name, parent, new Color(0f, 0f, 0f, 0.5f));
        var bar = PanelImage("Fill", back.RectTransform, fill);
        var skinned = bar.SceneObject.AddComponent<SkinnedGraphic>();
        skinned.Skin = Skin;
        skinned.Target = bar;
        skinned.Bar = true;
        skinned.Apply();
        var rt = bar.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(Math.Clamp(fraction, 0f, 1f), 1f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>The packaged picture at a path as a whole sprite (pivot centred, 100 pixels per unit), cached; null for an empty path or a missing picture, which is looked for again next time.</summary>
    public static Sprite? LoadSprite(string? resourcePath)
        => Sprite.Packaged(resourcePath);

    /// <summary>Destroys the node's children from the last to the first, keeping a popup panel's border ring; they leave the node at once.</summary>
    public static void Clear(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<RoundedBorder>() != null)
            {
                continue;
            }

            child.Transform.SetParent(null, keepWorldPose: false);
            child.Destroy();
        }
    }

    /// <summary>True when an interface element that catches pointers lies under the screen point; false without an event system.</summary>
    public static bool IsPointerOverUi(Vector2 screenPosition) => EventSystem.Current?.IsPointerOverUi(screenPosition) ?? false;

    /// <summary>True while a text field has the focus and takes typing (shortcuts and camera keys wait).</summary>
    public static bool IsTyping => EventSystem.Current?.SelectedObject?.GetComponent<InputField>()?.IsFocused ?? false;

    private static Image SlicedOverlay(string name, RectTransform parent)
    {
        var rt = Stretch(Rect(name, parent));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        rt.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        rt.SceneObject.SetActive(false);
        return image;
    }
}
