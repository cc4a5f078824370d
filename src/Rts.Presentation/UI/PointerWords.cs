using Platform.Core;
using Platform.Input;

namespace Rts.Presentation.UI;

/// <summary>
/// Whether the interface talks of taps or of clicks: on a touch screen the player taps, with a mouse a left click selects
/// and places and a right click orders, so the hints name what the player's own hand does.
/// </summary>
public static class PointerWords
{
    /// <summary>
    /// True while a touch screen is in use: the device has no mouse, or a finger has touched the screen during this run
    /// of the game. Without a running engine the mouse's words are used.
    /// </summary>
    public static bool Touch
    {
        get
        {
            if (Engine.Current == null)
                return false;
            return PlayerInput.TouchSeen || !PlayerInput.Current.MousePresent;
        }
    }

    /// <summary>The touch screen's words while one is in use, else the mouse's.</summary>
    public static string Pick(string touch, string mouse) => Touch ? touch : mouse;
}
