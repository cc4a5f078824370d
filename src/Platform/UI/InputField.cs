using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// A text field: pressed to focus, typed into, Enter submits (or, in a multi-line field, starts a new line); shows a
/// placeholder while empty.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    private string text = string.Empty;
    private bool focused;

    /// <summary>The text; setting it in code reports the change like typing does (cut to the limit).</summary>
    public string Text
    {
        get => text;
        set => Change(Limit(value ?? string.Empty));
    }

    /// <summary>Most characters the field takes (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>True to refuse typing.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>True when Enter starts a new line instead of submitting the text.</summary>
    public bool MultiLine { get; set; }

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>The graphic shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Raised after every change of the text, with the new text.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when Enter is pressed in the field, with the text.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised when editing ends (submit, Escape or focus lost), with the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>True while the field takes typed input.</summary>
    public bool IsFocused => focused && IsInteractable();

    /// <summary>True while the blinking caret is in its visible half.</summary>
    public bool CaretVisible => IsFocused && (Time.RealElapsed % 1.0) < 0.5;

    /// <inheritdoc/>
    public override void OnSelect()
    {
        base.OnSelect();
        focused = IsInteractable();
    }

    /// <inheritdoc/>
    public override void OnDeselect()
    {
        base.OnDeselect();
        EndEdit();
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            focused = true;
        }
    }

    /// <inheritdoc/>
    public void OnUpdateSelected(InputSnapshot input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!IsFocused)
        {
            return;
        }

        var enter = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter);
        if (enter && !MultiLine)
        {
            var submitted = text;
            OnSubmit.Invoke(submitted);
            Leave();
            return;
        }

        if (input.WasKeyPressed(Key.Escape))
        {
            Leave();
            return;
        }

        if (ReadOnly)
        {
            return;
        }

        var edited = text;
        if (input.WasKeyPressedOrRepeated(Key.Backspace) && edited.Length > 0)
        {
            var cut = edited.Length >= 2 && char.IsLowSurrogate(edited[^1]) && char.IsHighSurrogate(edited[^2]) ? 2 : 1;
            edited = edited[..^cut];
        }

        if (enter)
        {
            edited += "\n";
        }

        foreach (var c in input.TypedText)
        {
            // Line breaks come from Enter alone; other control characters are not text.
            if (c < ' ' || c == '\u007f')
            {
                continue;
            }

            edited += c;
        }

        Change(Limit(edited));
    }

    /// <summary>Shows the text or the placeholder.</summary>
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            TextComponent.Text = text;
        }

        if (Placeholder != null && !Placeholder.IsDestroyed)
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }

    private void Leave()
    {
        var events = EventSystem.Current;
        if (events != null && events.SelectedObject == SceneObject)
        {
            events.SetSelectedObject(null);
        }
        else
        {
            EndEdit();
        }
    }

    private void EndEdit()
    {
        if (!focused)
        {
            return;
        }

        focused = false;
        OnEndEdit.Invoke(text);
    }

    private string Limit(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit)
        {
            return value;
        }

        var cut = CharacterLimit;
        if (char.IsHighSurrogate(value[cut - 1]))
        {
            cut--;
        }

        return value[..cut];
    }

    private void Change(string value)
    {
        if (string.Equals(value, text, StringComparison.Ordinal))
        {
            return;
        }

        text = value;
        if (TextComponent != null)
        {
            TextComponent.Text = value;
        }

        OnValueChanged.Invoke(value);
    }
}
