/*
 * Answers the strategy camera's input queries from plain properties, which keep their values until
 * a test changes them; even ScrollY is not reset between frames.
 */
using System.Numerics;
using MobileKit;

namespace MobileKit.Tests.TestSupport;

/// <summary>Input for the strategy camera set by hand between frames.</summary>
internal sealed class CameraScriptedInput : IStrategyCameraInput
{
    public HashSet<CameraKey> Keys { get; } = new();

    public List<Vector2> Touches { get; } = new();

    public bool HasKeyboard { get; set; } = true;

    public bool IsTyping { get; set; }

    public bool HasMouse { get; set; } = true;

    /// <summary>
    /// Starts at the centre of the 1280 × 720 screen that CameraRig makes.
    /// </summary>
    public Vector2 MousePosition { get; set; } = new(640f, 360f);

    public float ScrollY { get; set; }

    public bool LeftButtonHeld { get; set; }

    public bool RightButtonHeld { get; set; }

    public bool MiddleButtonHeld { get; set; }

    public float Dpi { get; set; } = 100f;

    /// <summary>
    /// Stays null until SetMultiTouch is called, which tells "not called" apart from "switched
    /// off".
    /// </summary>
    public bool? MultiTouch { get; private set; }

    public bool IsKeyHeld(CameraKey key) => Keys.Contains(key);

    /// <summary>
    /// Appends without clearing, so a caller that reuses its list must empty it first.
    /// </summary>
    public void CollectTouchPoints(List<Vector2> points) => points.AddRange(Touches);

    public void SetMultiTouch(bool enabled) => MultiTouch = enabled;
}
