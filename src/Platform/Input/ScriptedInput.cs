using System.Numerics;

namespace Platform.Input;

/// <summary>Input written by a script: tests and the headless host say what the player does, frame by frame.</summary>
/// <remarks>
/// Positions are screen points with the origin at the bottom-left corner, as the game sees them. Held state (mouse
/// position and buttons, keys, fingers) stays until changed; taps, typed text and wheel movement last one frame.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonTaps = new bool[3];
    private readonly HashSet<Key> keys = new();
    private readonly List<Key> keyTaps = new();
    private readonly List<Key> keyRepeats = new();
    private readonly List<char> typed = new();
    private readonly List<(int Id, Vector2 Position)> fingers = new();
    private readonly List<int> canceled = new();
    private Vector2 wheel;

    /// <summary>Whether a mouse is there (true by default, as on the desktop).</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Mouse position, origin bottom-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Screen dots per inch reported to the game.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Moves the mouse.</summary>
    public ScriptedInput MoveMouse(Vector2 position)
    {
        MousePosition = position;
        return this;
    }

    /// <summary>Holds a mouse button down (or lets it go).</summary>
    public ScriptedInput SetButton(MouseButton button, bool down)
    {
        buttons[(int)button] = down;
        return this;
    }

    /// <summary>Presses and releases a button within the next frame.</summary>
    public ScriptedInput TapButton(MouseButton button)
    {
        buttonTaps[(int)button] = true;
        return this;
    }

    /// <summary>Turns the wheel by this many notches in the next frame (y above 0: up).</summary>
    public ScriptedInput Scroll(Vector2 notches)
    {
        wheel += notches;
        return this;
    }

    /// <summary>Holds a key down (or lets it go).</summary>
    public ScriptedInput SetKey(Key key, bool down)
    {
        if (down)
        {
            keys.Add(key);
        }
        else
        {
            keys.Remove(key);
        }

        return this;
    }

    /// <summary>Presses and releases a key within the next frame.</summary>
    public ScriptedInput TapKey(Key key)
    {
        keyTaps.Add(key);
        return this;
    }

    /// <summary>Fires the auto-repeat of a held key in the next frame.</summary>
    public ScriptedInput RepeatKey(Key key)
    {
        keyRepeats.Add(key);
        return this;
    }

    /// <summary>Types these characters in the next frame.</summary>
    public ScriptedInput Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        typed.AddRange(text);
        return this;
    }

    /// <summary>Puts a finger down, or moves it when it is already down.</summary>
    public ScriptedInput SetTouch(int fingerId, Vector2 position)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == fingerId)
            {
                fingers[i] = (fingerId, position);
                return this;
            }
        }

        fingers.Add((fingerId, position));
        return this;
    }

    /// <summary>Lifts a finger: it ends in the next frame.</summary>
    public ScriptedInput LiftTouch(int fingerId)
    {
        fingers.RemoveAll(f => f.Id == fingerId);
        return this;
    }

    /// <summary>Takes a finger away as the system does: it is cancelled in the next frame.</summary>
    public ScriptedInput CancelTouch(int fingerId)
    {
        canceled.Add(fingerId);
        return LiftTouch(fingerId);
    }

    /// <summary>Lets go of every button, key and finger.</summary>
    public ScriptedInput ReleaseAll()
    {
        Array.Clear(buttons);
        keys.Clear();
        fingers.Clear();
        return this;
    }

    /// <inheritdoc/>
    public void Read(RawInputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var height = frame.ScreenHeight;
        frame.MousePresent = MousePresent;
        frame.MouseTopLeft = new Vector2(MousePosition.X, height - MousePosition.Y);
        for (var b = 0; b < buttons.Length; b++)
        {
            frame.ButtonsDown[b] = buttons[b];
            frame.ButtonTaps[b] = buttonTaps[b];
        }

        frame.Wheel = wheel;
        foreach (var key in keys)
        {
            if ((int)key > 0 && (int)key < RawInputFrame.KeyCount)
            {
                frame.KeysDown[(int)key] = true;
            }
        }

        frame.KeyTaps.AddRange(keyTaps);
        frame.KeyRepeats.AddRange(keyRepeats);
        frame.Typed.AddRange(typed);
        foreach (var (id, position) in fingers)
        {
            frame.Touches.Add(new RawTouch(id, new Vector2(position.X, height - position.Y)));
        }

        frame.CanceledTouches.AddRange(canceled);
        frame.Dpi = Dpi;

        Array.Clear(buttonTaps);
        keyTaps.Clear();
        keyRepeats.Clear();
        typed.Clear();
        canceled.Clear();
        wheel = Vector2.Zero;
    }
}
