using Platform.Core;
using Raylib_cs;

namespace Platform.Input;

/// <summary>Reads the open window's mouse and keyboard through raylib (window host only).</summary>
/// <remarks>Desktop touch screens reach raylib as the mouse, so no fingers are reported here.</remarks>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] AllKeys = KeysToRead();
    private readonly float dpi;

    public RaylibInputSource()
    {
        dpi = MeasureDpi();
        if (!MouseButtonTaps.TryHook())
        {
            Log.Info("[Platform] Mouse presses are read once a frame.");
        }
    }

    public void Read(RawInputFrame frame)
    {
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();
        frame.Dpi = dpi;
        frame.MousePresent = true;
        frame.MouseTopLeft = Raylib.GetMousePosition();
        for (var b = 0; b < 3; b++)
        {
            var button = (Raylib_cs.MouseButton)b;
            frame.ButtonsDown[b] = Raylib.IsMouseButtonDown(button);
            // A press noted by the hook may already be released again: the snapshot then has it pressed and released.
            frame.ButtonTaps[b] = MouseButtonTaps.TakePress(b) | Raylib.IsMouseButtonPressed(button);
        }

        frame.Wheel = Raylib.GetMouseWheelMoveV();
        foreach (var key in AllKeys)
        {
            var down = Raylib.IsKeyDown((KeyboardKey)key);
            frame.KeysDown[(int)key] = down;
            if (down && Raylib.IsKeyPressedRepeat((KeyboardKey)key))
            {
                frame.KeyRepeats.Add(key);
            }
        }

        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            frame.KeyTaps.Add((Key)key);
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                frame.Typed.Add((char)c);
            }
        }
    }

    // Every key but None, in the enumeration's order (plain loops: the query operators and lists over this
    // enumeration would be compiled at run time, on the first frame).
    private static Key[] KeysToRead()
    {
        var all = Enum.GetValues<Key>();
        var count = 0;
        foreach (var key in all)
        {
            count += key != Key.None ? 1 : 0;
        }

        var keys = new Key[count];
        var at = 0;
        foreach (var key in all)
        {
            if (key != Key.None)
            {
                keys[at++] = key;
            }
        }

        return keys;
    }

    private static float MeasureDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var pixels = Raylib.GetMonitorWidth(monitor);
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        return pixels > 0 && millimetres > 0 ? pixels / (millimetres / 25.4f) : 96f;
    }
}
