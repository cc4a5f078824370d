using System.Numerics;
using Platform.Input;

namespace MobileKit.UI;

/// <summary>The strategy camera's view of the player's input: this frame's snapshot, and the interface's typing state.</summary>
public sealed class PlayerCameraInput : IStrategyCameraInput
{
    /// <inheritdoc/>
    public bool HasKeyboard => true;

    /// <inheritdoc/>
    public bool IsTyping => UiFactory.IsTyping;

    /// <inheritdoc/>
    public bool HasMouse => PlayerInput.Current.MousePresent;

    /// <inheritdoc/>
    public Vector2 MousePosition => PlayerInput.Current.MousePosition;

    /// <inheritdoc/>
    public float ScrollY => PlayerInput.Current.MouseWheel.Y;

    /// <inheritdoc/>
    public bool LeftButtonHeld => PlayerInput.Current.IsMouseButtonDown(MouseButton.Left);

    /// <inheritdoc/>
    public bool RightButtonHeld => PlayerInput.Current.IsMouseButtonDown(MouseButton.Right);

    /// <inheritdoc/>
    public bool MiddleButtonHeld => PlayerInput.Current.IsMouseButtonDown(MouseButton.Middle);

    /// <inheritdoc/>
    public float Dpi => PlayerInput.Current.Dpi;

    /// <inheritdoc/>
    /// <remarks>A key pressed with Control held is a shortcut (Ctrl+A selects the army), never a camera key.</remarks>
    public bool IsKeyHeld(CameraKey key)
    {
        var input = PlayerInput.Current;
        return !input.IsKeyDown(Key.LeftControl) && !input.IsKeyDown(Key.RightControl) && input.IsKeyDown(ToKey(key));
    }

    /// <inheritdoc/>
    public void CollectTouchPoints(List<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var touches = PlayerInput.Current.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].IsDown)
            {
                points.Add(touches[i].Position);
            }
        }
    }

    /// <inheritdoc/>
    public void SetMultiTouch(bool enabled) => PlayerInput.MultiTouchEnabled = enabled;

    private static Key ToKey(CameraKey key) => key switch
    {
        CameraKey.W => Key.W,
        CameraKey.A => Key.A,
        CameraKey.S => Key.S,
        CameraKey.D => Key.D,
        CameraKey.Up => Key.Up,
        CameraKey.Down => Key.Down,
        CameraKey.Left => Key.Left,
        CameraKey.Right => Key.Right,
        CameraKey.Q => Key.Q,
        CameraKey.E => Key.E,
        _ => Key.None,
    };
}
