namespace Platform.UI;

/// <summary>The look state of a selectable.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal = 0,

    /// <summary>The pointer is over it.</summary>
    Highlighted = 1,

    /// <summary>Held down.</summary>
    Pressed = 2,

    /// <summary>It has the focus.</summary>
    Selected = 3,

    /// <summary>Not interactable.</summary>
    Disabled = 4,
}
