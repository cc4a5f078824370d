using System.Numerics;

namespace Platform.Input;

/// <summary>One frame of device state as a source reports it, in window pixels from the top-left corner.</summary>
/// <remarks>
/// Held state (buttons, keys, fingers) is what is down now; the taps lists name presses that may already have been
/// released within the same frame, so a click shorter than a frame is not lost.
/// </remarks>
public sealed class RawInputFrame
{
    internal const int KeyCount = 512;

    /// <summary>True when a mouse is there to read.</summary>
    public bool MousePresent { get; set; }

    /// <summary>Mouse position in window pixels, origin at the top-left corner.</summary>
    public Vector2 MouseTopLeft { get; set; }

    /// <summary>Mouse buttons held now, by <see cref="MouseButton"/> value.</summary>
    public bool[] ButtonsDown { get; } = new bool[3];

    /// <summary>Mouse buttons pressed during the frame, even if already released.</summary>
    public bool[] ButtonTaps { get; } = new bool[3];

    /// <summary>Wheel movement in notches this frame (y above 0: away from the player).</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Keys held now, by key code.</summary>
    public bool[] KeysDown { get; } = new bool[KeyCount];

    /// <summary>Keys pressed during the frame, even if already released.</summary>
    public List<Key> KeyTaps { get; } = new();

    /// <summary>Held keys whose auto-repeat fired this frame (a held Backspace keeps deleting).</summary>
    public List<Key> KeyRepeats { get; } = new();

    /// <summary>Characters typed this frame, in order.</summary>
    public List<char> Typed { get; } = new();

    /// <summary>Fingers on the screen now.</summary>
    public List<RawTouch> Touches { get; } = new();

    /// <summary>Fingers the system took away this frame.</summary>
    public List<int> CanceledTouches { get; } = new();

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; }

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>Screen dots per inch.</summary>
    public float Dpi { get; set; } = 96f;

    internal void Reset(int screenWidth, int screenHeight)
    {
        MousePresent = false;
        MouseTopLeft = Vector2.Zero;
        Array.Clear(ButtonsDown);
        Array.Clear(ButtonTaps);
        Wheel = Vector2.Zero;
        Array.Clear(KeysDown);
        KeyTaps.Clear();
        KeyRepeats.Clear();
        Typed.Clear();
        Touches.Clear();
        CanceledTouches.Clear();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Dpi = 96f;
    }
}
