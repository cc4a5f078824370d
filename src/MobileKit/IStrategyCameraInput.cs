using System.Numerics;

namespace MobileKit;

/// <summary>What the strategy camera reads of this frame's input; screen points are pixels from the bottom-left corner.</summary>
/// <remarks>The platform's input layer provides it; tests script it.</remarks>
public interface IStrategyCameraInput
{
    /// <summary>True when a keyboard is there to read.</summary>
    bool HasKeyboard { get; }

    /// <summary>True while a text field has the keyboard (the camera then ignores keys).</summary>
    bool IsTyping { get; }

    /// <summary>True when a mouse is there to read.</summary>
    bool HasMouse { get; }

    /// <summary>The pointer's position.</summary>
    Vector2 MousePosition { get; }

    /// <summary>This frame's vertical wheel movement in notches (positive away from the player).</summary>
    float ScrollY { get; }

    /// <summary>True while the left button is held.</summary>
    bool LeftButtonHeld { get; }

    /// <summary>True while the right button is held.</summary>
    bool RightButtonHeld { get; }

    /// <summary>True while the middle button is held.</summary>
    bool MiddleButtonHeld { get; }

    /// <summary>The screen's dots per inch (0 when unknown).</summary>
    float Dpi { get; }

    /// <summary>True while the key is held.</summary>
    bool IsKeyHeld(CameraKey key);

    /// <summary>Adds the positions of this frame's touches that have not ended or been cancelled, in the platform's order.</summary>
    void CollectTouchPoints(List<Vector2> points);

    /// <summary>Switches the tracking of several touches at once on or off.</summary>
    void SetMultiTouch(bool enabled);
}
