using System.Numerics;

namespace Platform.Input;

/// <summary>The player's input as it stood at the start of this frame: mouse, keys, typed text, fingers, screen size and dpi.</summary>
/// <remarks>
/// Screen points have their origin at the bottom-left corner, like interface rectangles. The desktop mouse is never
/// reported as a finger: the game reads the mouse and the fingers separately (a finger on the screen makes the
/// selection ignore the mouse), so mirroring one into the other would handle a press twice. The interface's event
/// system treats the mouse and each finger as pointers of their own.
/// </remarks>
public sealed class InputSnapshot
{
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonsPressed = new bool[3];
    private readonly bool[] buttonsReleased = new bool[3];
    private readonly bool[] keys = new bool[RawInputFrame.KeyCount];
    private readonly bool[] keysPressed = new bool[RawInputFrame.KeyCount];
    private readonly bool[] keysReleased = new bool[RawInputFrame.KeyCount];
    private readonly bool[] keysRepeated = new bool[RawInputFrame.KeyCount];
    private readonly List<Touch> touches = new();
    private readonly List<char> typed = new();
    private string typedText = string.Empty;

    /// <summary>True when a mouse is there to read.</summary>
    public bool MousePresent { get; private set; }

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame, in pixels (y up).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame in notches (y above 0: scrolled away from the player, up).</summary>
    public Vector2 MouseWheel { get; private set; }

    /// <summary>The characters typed this frame ("" when none).</summary>
    public string TypedText => typedText;

    /// <summary>The fingers of this frame, ended and cancelled ones included for the frame they left.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Number of entries in <see cref="Touches"/>.</summary>
    public int TouchCount => touches.Count;

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Screen dots per inch.</summary>
    public float Dpi { get; private set; } = 96f;

    /// <summary>True when any key is held.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>The frame this snapshot was taken in.</summary>
    public int Frame { get; private set; }

    /// <summary>The touch at an index of <see cref="Touches"/>.</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>True while the button is held.</summary>
    public bool IsMouseButtonDown(MouseButton button) => buttons[(int)button];

    /// <summary>True in the frame the button went down.</summary>
    public bool WasMouseButtonPressed(MouseButton button) => buttonsPressed[(int)button];

    /// <summary>True in the frame the button came up.</summary>
    public bool WasMouseButtonReleased(MouseButton button) => buttonsReleased[(int)button];

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(Key key) => InRange(key) && keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => InRange(key) && keysPressed[(int)key];

    /// <summary>True in the frame the key went down and whenever its auto-repeat fires while held.</summary>
    public bool WasKeyPressedOrRepeated(Key key) => InRange(key) && (keysPressed[(int)key] || keysRepeated[(int)key]);

    /// <summary>True in the frame the key came up.</summary>
    public bool WasKeyReleased(Key key) => InRange(key) && keysReleased[(int)key];

    internal void Take(RawInputFrame raw, int frame)
    {
        Frame = frame;
        ScreenWidth = raw.ScreenWidth;
        ScreenHeight = raw.ScreenHeight;
        Dpi = raw.Dpi > 0f ? raw.Dpi : 96f;

        var wasPresent = MousePresent;
        var previous = MousePosition;
        MousePresent = raw.MousePresent;
        MousePosition = raw.MousePresent ? Flip(raw.MouseTopLeft, raw.ScreenHeight) : Vector2.Zero;
        MouseDelta = raw.MousePresent && wasPresent ? MousePosition - previous : Vector2.Zero;
        MouseWheel = raw.MousePresent ? raw.Wheel : Vector2.Zero;

        for (var b = 0; b < buttons.Length; b++)
        {
            var down = raw.MousePresent && raw.ButtonsDown[b];
            var tapped = raw.MousePresent && raw.ButtonTaps[b];
            var was = buttons[b];
            buttonsPressed[b] = (down && !was) || (tapped && !was) || (tapped && !down);
            buttonsReleased[b] = (was && !down) || (tapped && !down);
            buttons[b] = down;
        }

        AnyKeyDown = false;
        for (var k = 0; k < keys.Length; k++)
        {
            var down = raw.KeysDown[k];
            keysPressed[k] = down && !keys[k];
            keysReleased[k] = !down && keys[k];
            keys[k] = down;
            AnyKeyDown |= down;
        }

        foreach (var tap in raw.KeyTaps)
        {
            if (InRange(tap) && !keysPressed[(int)tap])
            {
                // A press that began and ended inside the frame still counts as pressed, then released.
                keysPressed[(int)tap] = true;
                keysReleased[(int)tap] |= !keys[(int)tap];
            }
        }

        Array.Clear(keysRepeated);
        foreach (var repeat in raw.KeyRepeats)
        {
            if (InRange(repeat) && keys[(int)repeat])
            {
                keysRepeated[(int)repeat] = true;
            }
        }

        typed.Clear();
        typed.AddRange(raw.Typed);
        typedText = typed.Count == 0 ? string.Empty : new string(typed.ToArray());
        TakeTouches(raw);
    }

    private void TakeTouches(RawInputFrame raw)
    {
        // Fingers carry on from the last frame by id; a finger missing now ends, in its last place, for one frame.
        var count = touches.Count;
        for (var i = 0; i < raw.Touches.Count; i++)
        {
            var t = raw.Touches[i];
            var position = Flip(t.TopLeftPosition, raw.ScreenHeight);
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            for (var j = 0; j < count; j++)
            {
                var old = touches[j];
                if (old.FingerId == t.FingerId && old.IsDown)
                {
                    delta = position - old.Position;
                    phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }

            if (raw.CanceledTouches.Contains(t.FingerId))
            {
                phase = TouchPhase.Canceled;
            }

            touches.Add(new Touch(t.FingerId, position, delta, phase));
        }

        for (var j = 0; j < count; j++)
        {
            var old = touches[j];
            if (!old.IsDown || ContainsFinger(raw.Touches, old.FingerId))
            {
                continue;
            }

            var phase = raw.CanceledTouches.Contains(old.FingerId) ? TouchPhase.Canceled : TouchPhase.Ended;
            touches.Add(new Touch(old.FingerId, old.Position, Vector2.Zero, phase));
        }

        touches.RemoveRange(0, count);
    }

    private static bool ContainsFinger(List<RawTouch> list, int id)
    {
        foreach (var t in list)
        {
            if (t.FingerId == id)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Flip(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    private static bool InRange(Key key) => (int)key > 0 && (int)key < RawInputFrame.KeyCount;
}
