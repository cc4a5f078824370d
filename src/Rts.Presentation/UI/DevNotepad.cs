using System.Numerics;
using MobileKit.UI;
using Platform.UI;

namespace Rts.Presentation.UI;

/// <summary>
/// The developer's notepad: a small box in the top corner away from the minimap whose text is kept in the notes file,
/// saved with every change. Only the developer HUD makes one.
/// </summary>
public sealed class DevNotepad
{
    /// <summary>Width of the box.</summary>
    public const float Width = 380;

    /// <summary>Height of the box.</summary>
    public const float Height = 280;

    /// <summary>Gap to the screen's side.</summary>
    public const float Margin = 12;

    /// <summary>Distance below the top of the screen.</summary>
    public const float Top = 76;

    /// <summary>Room for the title above the text.</summary>
    public const float Header = 54;

    /// <summary>Units along the box's edges that the skin's frame covers.</summary>
    public const float FrameInset = 12;

    /// <summary>Gap to the screen's side while the detail panel is shown there.</summary>
    public const float BesideDetails = 504;

    private readonly Image box;
    private readonly InputField input;
    private bool caretToEnd;
    private bool placed;
    private bool mapRight;
    private bool besideDetails;

    /// <summary>The interface factory the panel is built with.</summary>
    private UiFactory Ui { get; }

    /// <summary>Builds the box hidden, with the saved notes in it.</summary>
    public DevNotepad(UiFactory ui, RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        box = Ui.PopupPanel("Notepad", root, Ui.Panel);
        RectTransform rect = box.RectTransform;
        UiFactory.Place(rect, new Vector2(0, 1), new Vector2(Margin, -Top), new Vector2(Width, Height));

        Label title = Ui.Label("Title", rect, "<b>Notepad</b>", 21, TextAnchor.MiddleLeft, Ui.TextDim);
        title.RaycastTarget = false;
        // Inside the skin's frame, which covers the box's outer units.
        UiFactory.Place(title.RectTransform, new Vector2(0, 1), new Vector2(FrameInset + 4, -FrameInset), new Vector2(300, 34));
        Button close = Ui.IconButton("Close", rect, "", HudIcons.Get("cancel"), () => Show(false), 20, true,
            UiFactory.IconLayout.Above);
        UiFactory.Place(close.SceneObject.GetComponent<RectTransform>()!, new Vector2(1, 1), new Vector2(-FrameInset, -FrameInset), new Vector2(38, 38));

        input = Ui.TextInput("Notes", rect, "Notes...", 0, 20);
        input.MultiLine = true;
        foreach (Label? label in new[] { input.TextComponent, input.Placeholder as Label })
        {
            if (label != null)
                label.Alignment = TextAnchor.UpperLeft;
        }

        RectTransform field = UiFactory.Stretch(input.SceneObject.GetComponent<RectTransform>()!, 8);
        field.OffsetMax = new Vector2(-8, -Header);
        input.Text = DevNotes.Load();
        input.OnValueChanged.AddListener(text => DevNotes.Save(text));
        box.SceneObject.SetActive(false);
    }

    /// <summary>Raised whenever the notepad is shown or hidden.</summary>
    public event Action? Switched;

    /// <summary>Whether the notepad shows.</summary>
    public bool IsOn => box.SceneObject.ActiveSelf;

    /// <summary>The notes as they stand in the box.</summary>
    public string Text => input.Text;

    /// <summary>The text box (for typing into it).</summary>
    public InputField Input => input;

    /// <summary>Shows the notepad if hidden, hides it if shown.</summary>
    public void Toggle() => Show(!IsOn);

    /// <summary>Shows the notepad with the text ready for typing, or saves the text and hides it.</summary>
    public void Show(bool on)
    {
        if (on == IsOn)
            return;
        if (on)
        {
            box.SceneObject.SetActive(true);
            EventSystem.Current?.SetSelectedObject(input.SceneObject);
            caretToEnd = true;
        }
        else
        {
            EventSystem? events = EventSystem.Current;
            if (events != null && events.SelectedObject == input.SceneObject)
                events.SetSelectedObject(null);
            DevNotes.Save(input.Text);
            box.SceneObject.SetActive(false);
        }

        Switched?.Invoke();
    }

    /// <summary>
    /// Keeps the box in the top corner away from the minimap, clear of the detail panel when that shows on the same
    /// side; it moves only when either changed.
    /// </summary>
    public void Place(bool minimapOnRight, bool detailsShown)
    {
        if (caretToEnd && input.IsFocused)
            caretToEnd = false;
        if (placed && minimapOnRight == mapRight && detailsShown == besideDetails)
            return;
        placed = true;
        mapRight = minimapOnRight;
        besideDetails = detailsShown;
        float side = detailsShown ? BesideDetails : Margin;
        if (minimapOnRight)
            UiFactory.Place(box.RectTransform, new Vector2(0, 1), new Vector2(side, -Top), new Vector2(Width, Height));
        else
            UiFactory.Place(box.RectTransform, new Vector2(1, 1), new Vector2(-side, -Top), new Vector2(Width, Height));
    }
}
