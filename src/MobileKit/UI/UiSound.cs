namespace MobileKit.UI;

/// <summary>The interface's short sounds.</summary>
public enum UiSound
{
    /// <summary>Silence.</summary>
    None = 0,

    /// <summary>A button press.</summary>
    Click = 1,

    /// <summary>A press on a button that can't be used now.</summary>
    ClickDisabled = 2,

    /// <summary>A panel opens.</summary>
    Open = 3,

    /// <summary>A panel closes.</summary>
    Close = 4,

    /// <summary>A choice is confirmed.</summary>
    Confirm = 5,

    /// <summary>A choice is cancelled.</summary>
    Cancel = 6,

    /// <summary>Something was refused.</summary>
    Error = 7,

    /// <summary>A switch flips.</summary>
    Toggle = 8,

    /// <summary>Another tab is chosen.</summary>
    Tab = 9,
}
