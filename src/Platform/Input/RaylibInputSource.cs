using Platform.Core;
using Raylib_cs;

namespace Platform.Input;

/// <summary>Reads the open window's mouse and keyboard through raylib (window host only).</summary>
/// <remarks>Desktop touch screens reach raylib as the mouse, so no fingers are reported here.</remarks>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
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

    private static float MeasureDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var pixels = Raylib.GetMonitorWidth(monitor);
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        return pixels > 0 && millimetres > 0 ? pixels / (millimetres / 25.4f) : 96f;
    }
}
