using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace MobileKit;

/// <summary>An orbit camera for strategy play: a focus point on the ground, and the scene camera on a sphere around it by yaw, pitch and distance.</summary>
/// <remarks>
/// Late in every frame it reads the keyboard (pan, turn), touches (one finger drags the ground, two pinch to zoom
/// and twist to turn) or the mouse (wheel zoom, drag to pan), keeps the focus in its bounds and the distance in its
/// limits, and places the camera. A gesture that starts over the interface is ignored until it ends; another
/// controller can capture a gesture in progress and release it again.
/// </remarks>
public class StrategyCamera : Component
{
    private readonly List<Vector2> touchPoints = new();
    private Camera? targetCamera;
    private float minDistance = 6f;
    private float maxDistance = 45f;
    private float pitch = 55f;
    private float yaw;
    private float distance = 22f;
    private Vector3 focus;
    private Vector2 boundsMin = Vector2.Zero;
    private Vector2 boundsMax = new(64f, 64f);
    private bool gestureActive;
    private bool dragBlocked;
    private int captureFrame = -1;
    private bool startCaptured;
    private int gestureFingers;
    private Vector3? dragAnchor;
    private float pinchSpan;
    private float pinchAngle;
    private Vector2 mousePressPosition;
    private bool mousePanning;

    /// <summary>Keyboard pan speed, world units per second at distance 22.</summary>
    public float PanSpeed { get; set; } = 18f;

    /// <summary>Keyboard turn speed, degrees per second.</summary>
    public float RotateSpeed { get; set; } = 90f;

    /// <summary>Fraction of the distance one wheel notch zooms.</summary>
    public float ZoomStep { get; set; } = 0.12f;

    /// <summary>The frame's input, or null when there is none to read.</summary>
    public IStrategyCameraInput? Input { get; set; }

    /// <summary>Tells whether a screen point is over the interface; gestures starting there are ignored.</summary>
    public Func<Vector2, bool>? IsOverUi { get; set; }

    /// <summary>A left-button mouse drag pans (after a small threshold).</summary>
    public bool LeftDragPans { get; set; } = true;

    /// <summary>A one-finger touch drag pans.</summary>
    public bool OneFingerPans { get; set; } = true;

    /// <summary>The camera reads input at all.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>The scene camera that is placed; setting it places it at once.</summary>
    public Camera? TargetCamera
    {
        get => targetCamera;
        set
        {
            targetCamera = value;
            Apply();
        }
    }

    /// <summary>The orbit centre.</summary>
    public Vector3 Focus => focus;

    /// <summary>Degrees about the vertical axis, compass style.</summary>
    public float Yaw => yaw;

    /// <summary>The orbit distance.</summary>
    public float Distance => distance;

    /// <summary>Degrees above the horizon, kept within 10..89; setting it places the camera at once.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 10f, 89f);
            Apply();
        }
    }

    /// <summary>Closest orbit distance, kept within 0.5..the maximum; the distance follows from the next frame.</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = Math.Clamp(value, 0.5f, maxDistance);
            distance = Math.Clamp(distance, minDistance, maxDistance);
        }
    }

    /// <summary>Farthest orbit distance, at least the minimum.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            maxDistance = MathF.Max(value, minDistance);
            distance = Math.Clamp(distance, minDistance, maxDistance);
        }
    }

    /// <summary>The lower corner of the focus's ground bounds (x, z).</summary>
    public Vector2 BoundsMin => boundsMin;

    /// <summary>The upper corner of the focus's ground bounds (x, z).</summary>
    public Vector2 BoundsMax => boundsMax;

    /// <summary>True while a gesture is in progress.</summary>
    public bool GestureActive => gestureActive;

    /// <summary>True while the gesture in progress is ignored.</summary>
    public bool GestureBlocked => dragBlocked;

    /// <summary>Sets the ground bounds of the focus (x within the first components, z within the second), used from the next frame.</summary>
    public void SetBounds(Vector2 min, Vector2 max)
    {
        boundsMin = min;
        boundsMax = max;
    }

    /// <summary>Moves the focus to the point, clamped to the bounds on x and z, and places the camera.</summary>
    public void JumpTo(Vector3 worldPosition)
    {
        focus = new Vector3(ClampAxis(worldPosition.X, boundsMin.X, boundsMax.X), worldPosition.Y, ClampAxis(worldPosition.Z, boundsMin.Y, boundsMax.Y));
        Apply();
    }

    /// <summary>Sets yaw and distance (clamped to its limits) and places the camera.</summary>
    public void SetOrbit(float newYaw, float newDistance)
    {
        yaw = newYaw;
        distance = Math.Clamp(newDistance, minDistance, maxDistance);
        Apply();
    }

    /// <summary>Stops acting on the gesture in progress until it ends.</summary>
    /// <remarks>
    /// Called in the frame a press begins, before the camera has seen it, it captures the gesture that this frame
    /// starts, so the press never pans; between frames, or when no gesture starts in that frame, nothing is kept.
    /// </remarks>
    public void CaptureGesture()
    {
        if (gestureActive)
        {
            dragBlocked = true;
        }
        else
        {
            captureFrame = Time.FrameCount;
        }
    }

    /// <summary>Takes a captured gesture back from the next frame on, as if it had just started (the anchor is taken afresh).</summary>
    public void ReleaseGesture()
    {
        captureFrame = -1;
        if (!dragBlocked)
        {
            return;
        }

        dragBlocked = false;
        gestureFingers = 0;
        dragAnchor = null;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Input?.SetMultiTouch(true);

    /// <inheritdoc/>
    protected override void OnDisable() => Input?.SetMultiTouch(false);

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        startCaptured = captureFrame == Time.FrameCount;
        captureFrame = -1;
        if (targetCamera == null)
        {
            return;
        }

        var input = Input;
        if (InputEnabled && input != null)
        {
            KeyboardStep(input);
            touchPoints.Clear();
            input.CollectTouchPoints(touchPoints);
            if (touchPoints.Count > 0)
            {
                TouchStep();
            }
            else if (!MouseStep(input))
            {
                EndGesture();
            }
        }

        focus = new Vector3(ClampAxis(focus.X, boundsMin.X, boundsMax.X), focus.Y, ClampAxis(focus.Z, boundsMin.Y, boundsMax.Y));
        distance = Math.Clamp(distance, minDistance, maxDistance);
        Apply();
    }

    /// <summary>Places the target camera on its orbit: rotation Euler (pitch, yaw, 0), backed off from the focus by the distance.</summary>
    protected void Apply()
    {
        if (targetCamera == null)
        {
            return;
        }

        var rotation = Rotations.Euler(pitch, yaw, 0f);
        var t = targetCamera.Transform;
        t.SetPositionAndRotation(focus - (Vector3.Transform(Vector3.UnitZ, rotation) * distance), rotation);
    }

    // An axis clamp that tolerates bounds given the wrong way round instead of throwing.
    private static float ClampAxis(float value, float min, float max) => MathF.Min(MathF.Max(value, MathF.Min(min, max)), MathF.Max(min, max));

    private static float AngleOf(Vector2 p0, Vector2 p1) => MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X) * Rotations.Rad2Deg;

    private void EndGesture()
    {
        gestureActive = false;
        gestureFingers = 0;
        dragAnchor = null;
        dragBlocked = false;
        mousePanning = false;
    }

    private void KeyboardStep(IStrategyCameraInput input)
    {
        if (!input.HasKeyboard || input.IsTyping)
        {
            return;
        }

        var d = Vector2.Zero;
        if (input.IsKeyHeld(CameraKey.W) || input.IsKeyHeld(CameraKey.Up))
        {
            d.Y += 1f;
        }

        if (input.IsKeyHeld(CameraKey.S) || input.IsKeyHeld(CameraKey.Down))
        {
            d.Y -= 1f;
        }

        if (input.IsKeyHeld(CameraKey.D) || input.IsKeyHeld(CameraKey.Right))
        {
            d.X += 1f;
        }

        if (input.IsKeyHeld(CameraKey.A) || input.IsKeyHeld(CameraKey.Left))
        {
            d.X -= 1f;
        }

        var dt = Time.RealDeltaTime;
        if (d != Vector2.Zero)
        {
            var move = Vector3.Transform(Vector3.Normalize(new Vector3(d.X, 0f, d.Y)), Rotations.Euler(0f, yaw, 0f));
            focus += move * (PanSpeed * (distance / 22f) * dt);
        }

        if (input.IsKeyHeld(CameraKey.Q))
        {
            yaw += RotateSpeed * dt;
        }

        if (input.IsKeyHeld(CameraKey.E))
        {
            yaw -= RotateSpeed * dt;
        }
    }

    private void TouchStep()
    {
        if (!gestureActive)
        {
            gestureActive = true;
            gestureFingers = 0;
            dragAnchor = null;
            mousePanning = false;
            dragBlocked = startCaptured || (IsOverUi != null && IsOverUi(touchPoints[0]));
            if (dragBlocked)
            {
                return;
            }
        }
        else if (dragBlocked)
        {
            return;
        }

        if (touchPoints.Count != gestureFingers)
        {
            gestureFingers = touchPoints.Count;
            dragAnchor = null;
            if (touchPoints.Count >= 2)
            {
                pinchSpan = Vector2.Distance(touchPoints[0], touchPoints[1]);
                pinchAngle = AngleOf(touchPoints[0], touchPoints[1]);
            }
        }

        if (touchPoints.Count >= 2)
        {
            var p0 = touchPoints[0];
            var p1 = touchPoints[1];
            var span = Vector2.Distance(p0, p1);
            var angle = AngleOf(p0, p1);
            if (span > 1f && pinchSpan > 1f)
            {
                distance = distance * pinchSpan / span;
            }

            yaw += ShortestTurn(pinchAngle, angle);
            pinchSpan = span;
            pinchAngle = angle;
        }
        else if (touchPoints.Count == 1 && OneFingerPans)
        {
            DragTo(touchPoints[0]);
        }
    }

    // The signed turn from one angle to another, in (−180, 180].
    private static float ShortestTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d <= -180f)
        {
            d += 360f;
        }
        else if (d > 180f)
        {
            d -= 360f;
        }

        return d;
    }

    private bool MouseStep(IStrategyCameraInput input)
    {
        if (!input.HasMouse)
        {
            return false;
        }

        var pointer = input.MousePosition;
        var scroll = input.ScrollY;
        if (MathF.Abs(scroll) > 0.01f && (IsOverUi == null || !IsOverUi(pointer)))
        {
            distance *= scroll > 0f ? 1f - ZoomStep : 1f + ZoomStep;
        }

        var panButton = input.RightButtonHeld || input.MiddleButtonHeld;
        if (!panButton && !input.LeftButtonHeld)
        {
            return false;
        }

        if (!gestureActive)
        {
            gestureActive = true;
            gestureFingers = 0;
            dragAnchor = null;
            dragBlocked = startCaptured || (IsOverUi != null && IsOverUi(pointer));
            mousePressPosition = pointer;
            mousePanning = panButton;
            if (dragBlocked)
            {
                return true;
            }
        }
        else if (dragBlocked)
        {
            return true;
        }

        if (!mousePanning)
        {
            if (!LeftDragPans)
            {
                return true;
            }

            var threshold = MathF.Max(12f, input.Dpi * 0.08f) + 1f;
            if (Vector2.Distance(pointer, mousePressPosition) < threshold)
            {
                return true;
            }

            mousePanning = true;
        }

        DragTo(pointer);
        return true;
    }

    private void DragTo(Vector2 screenPoint)
    {
        var ray = targetCamera!.ScreenPointToRay(screenPoint);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return;
        }

        var t = (focus.Y - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0f)
        {
            return;
        }

        var hit = ray.GetPoint(t);
        if (dragAnchor is not { } anchor)
        {
            dragAnchor = hit;
            return;
        }

        focus += anchor - hit;
        Apply();
    }
}
