namespace Platform.UI;

/// <summary>A pressable control: a primary-button click (or a tap) on it raises <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on every click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != Input.MouseButton.Left || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
