namespace Platform.Input;

/// <summary>The mouse buttons the game reads.</summary>
public enum MouseButton
{
    /// <summary>The primary (left) button.</summary>
    Left = 0,

    /// <summary>The secondary (right) button.</summary>
    Right = 1,

    /// <summary>The middle button (wheel press).</summary>
    Middle = 2,
}
