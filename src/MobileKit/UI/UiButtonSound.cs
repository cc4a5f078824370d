using Platform.Input;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>The click sound of a factory-made button, with its own sound for a press on a button that could not be used.</summary>
public sealed class UiButtonSound : Platform.Core.Component, IPointerDownHandler, IPointerClickHandler
{
    private Selectable? control;

    /// <summary>The interface sounds the clicks play through (the factory that made the button hands its own); none is silent.</summary>
    public UiSounds? Sounds { get; set; }

    /// <summary>Played for a click on a usable button.</summary>
    public UiSound Sound { get; set; } = UiSound.Click;

    /// <summary>Played for a click on a button that was not usable when pressed.</summary>
    public UiSound DisabledSound { get; set; } = UiSound.ClickDisabled;

    /// <summary>Whether the button could be used when the pointer last went down on it.</summary>
    public bool InteractableAtPress { get; private set; } = true;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => RecordPress();

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData) => Clicked(eventData.Button);

    /// <summary>Remembers whether the node's control is usable now; a node without one counts as usable.</summary>
    internal void RecordPress()
    {
        control ??= SceneObject.GetComponent<Selectable>();
        InteractableAtPress = control == null || control.IsInteractable();
    }

    /// <summary>A completed click: the primary button sounds by the state at the press; other buttons are silent.</summary>
    internal void Clicked(MouseButton button)
    {
        if (button != MouseButton.Left)
            return;
        Sounds?.Play(InteractableAtPress ? Sound : DisabledSound);
    }
}
