using Raylib_cs;

namespace Platform.Core;

/// <summary>
/// A raylib window with nothing of the engine in it: it opens, presents one cleared frame and closes. What it costs
/// is the floor under any start of the game, whatever the game itself does.
/// </summary>
public static class BareWindow
{
    /// <summary>Opens the window, presents one frame and closes it; returns when the frame was presented (UTC ticks), or null without a window.</summary>
    public static long? PresentOneFrame(int width, int height, string title)
    {
        if (!WindowHost.HasDisplay())
        {
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            return null;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(18, 23, 31, 255));
        Raylib.EndDrawing();
        var presented = DateTime.UtcNow.Ticks;
        Raylib.CloseWindow();
        return presented;
    }
}
