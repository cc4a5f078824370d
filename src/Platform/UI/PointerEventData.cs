using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>One pointer (a mouse button or a finger) as the event system tracks it, handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    /// <summary>The mouse's buttons are −1 (left), −2 (right), −3 (middle); fingers use their finger id.</summary>
    public int PointerId { get; }

    /// <summary>The mouse button of a mouse pointer (left for fingers).</summary>
    public MouseButton Button { get; internal set; }

    /// <summary>Screen position, pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches of this frame (scroll events).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (the deepest one entered), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (it gets the release and the click), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when the press began, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>True when the last press began over an interface graphic that catches pointers; kept after the release.</summary>
    /// <remarks>
    /// A button may close its panel in the frame it is released, so whether the press belonged to the interface is
    /// answered from the moment of the press, never from what lies under the pointer afterwards.
    /// </remarks>
    public bool PressedOverUi { get; internal set; }

    /// <summary>The frame in which the last press began, -1 before the first.</summary>
    public int PressFrame { get; internal set; } = -1;

    /// <summary>The object that takes the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>True once the press moved beyond the drag threshold.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while a release on the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    /// <summary>True while the pointer is pressed.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The objects the pointer is inside, from the deepest outwards.</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event consumed.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
