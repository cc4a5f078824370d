/*
 * Scrolls by changing the content's anchored position; drags, the wheel, the normalized setters
 * and the per-frame motion all do so through SetContent, which holds locked axes still and raises
 * the change event. Bounds measures viewport and content in canvas units, and Offset turns that
 * into the correction needed to get back inside the limits, in the units of the content's parent.
 * A drag needs OnBeginDrag first, since OnDrag works from the positions stored there. While the
 * drag lasts, OnLateFrame only measures its speed; afterwards it uses that speed to coast, or
 * pulls an overshoot back.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>A scroll view: drags and the wheel move its content inside the viewport, with inertia after a drag and limits at the ends.</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer position at the start of the drag, in canvas units; contentStart is in the units of
    /// the content's parent.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// Content position at the end of the last frame, kept up to date outside drags too, so that
    /// the first speed measured in a drag covers one frame only.
    /// </summary>
    private Vector2 previousPosition;
    private bool dragging;

    /// <summary>The node that moves.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window (this node when not set).</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Scrolls sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the ends.</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an overshoot takes to spring back (elastic).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Speed of the content in units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised when the content moved, with the normalized position.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging => dragging;

    /// <summary>Vertical position: 1 at the top of the content, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            Bounds(out var view, out var content);
            var range = content.Height - view.Height;
            // With content 300 high, a view 100 high and the view's bottom 150 above the
            // content's, this is 150 / 200 = 0.75. Bounds pads smaller content to the view's size,
            // so the range is then about 0 and the answer is just 0 or 1, which avoids the
            // division.
            return range <= 0.001f ? (view.Y > content.Y ? 1f : 0f) : (view.Y - content.Y) / range;
        }

        set => SetNormalized(1, value);
    }

    /// <summary>Horizontal position: 0 at the left of the content, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            Bounds(out var view, out var content);
            var range = content.Width - view.Width;
            return range <= 0.001f ? (view.X > content.X ? 1f : 0f) : (view.X - content.X) / range;
        }

        set => SetNormalized(0, value);
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content == null || eventData.Button != Input.MouseButton.Left)
        {
            return;
        }

        // Grabbing the content stops any coasting left from an earlier drag.
        Velocity = Vector2.Zero;
        pointerStart = ToCanvas(eventData.Position);
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || Content == null)
        {
            return;
        }

        // Measured from the start of the drag, not from the last event, so rounding does not build
        // up and the content meets the pointer again after it was held at an end.
        var delta = (ToCanvas(eventData.Position) - pointerStart) / ParentScale();
        var position = contentStart + delta;
        var offset = Offset(position - Content.AnchoredPosition);
        // This puts the content exactly on the limit. Clamped movement stays there; elastic
        // movement then gives back part of the overshoot, which is subtracted because the offset
        // points back inside.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Past an end the content follows the pointer ever more reluctantly.
            var view = ViewRect().Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContent(position);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <inheritdoc/>
    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content == null)
        {
            return;
        }

        // Wheel up shows what lies above: the content moves down.
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;
        // With one scroll axis, the stronger of the two wheel directions drives it, so a sideways
        // wheel also scrolls a vertical list.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        // Only clamped movement is limited here; elastic content may pass the end and is pulled
        // back by OnLateFrame.
        if (MovementType == MovementType.Clamped)
        {
            position += Offset(position - Content.AnchoredPosition);
        }

        SetContent(position);
        Velocity = Vector2.Zero;
    }

    /// <summary>Coasting, springing back and the drag's speed, in real time.</summary>
    protected override void OnLateFrame()
    {
        if (Content == null)
        {
            return;
        }

        var dt = Time.RealDeltaTime;
        var position = Content.AnchoredPosition;
        // A zero move asks how far the content is outside its limits right now.
        var offset = Offset(Vector2.Zero);
        if (!dragging && dt > 0f)
        {
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    // Each frame removes a share of the overshoot that is left, so the return
                    // slows as it nears the limit: with elasticity 0.1 and a frame of 0.02 s, 10
                    // units become 8. The cap at 1 keeps a long frame from carrying the content
                    // past the limit.
                    var k = Elasticity <= 0f ? 1f : MathF.Min(1f, dt / Elasticity);
                    p += off * k;
                    v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to the frame time makes the slowdown independent of the
                    // frame rate: at 0.135, a speed of 1000 falls to about 367 after half a
                    // second. Below 1 unit per second it is cut to 0, as the decay alone would not
                    // end.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                // An axis that ran into its limit loses its speed, while the other axis goes on
                // coasting.
                var clampOffset = Offset(position - Content.AnchoredPosition);
                if (clampOffset.X != 0f)
                {
                    Velocity = new Vector2(0f, Velocity.Y);
                }

                if (clampOffset.Y != 0f)
                {
                    Velocity = new Vector2(Velocity.X, 0f);
                }

                position += clampOffset;
            }

            if (position != Content.AnchoredPosition)
            {
                SetContent(position);
            }
        }

        if (dragging && Inertia && dt > 0f)
        {
            var speed = (Content.AnchoredPosition - previousPosition) / dt;
            // Blends towards the measured speed, by 20% in a frame of 0.02 s, so that one uneven
            // frame does not decide how fast the content leaves the drag.
            Velocity = Vector2.Lerp(Velocity, speed, MathF.Min(1f, dt * 10f));
        }

        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// Maps an overshoot to the part that is shown, which grows ever more slowly and stays below
    /// the view size: in a view of 200, an overshoot of 100 shows about 43 and one of 400 about
    /// 105. The result keeps the sign of the input, and the lower bound of 1 avoids a division by
    /// zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f)) + 1f))) * viewSize * MathF.Sign(overStretching);

    private void SetContent(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }

        if (!Horizontal)
        {
            position.X = Content.AnchoredPosition.X;
        }

        if (!Vertical)
        {
            position.Y = Content.AnchoredPosition.Y;
        }

        // Listeners hear nothing when locked axes or limits leave the position as it was.
        if (position == Content.AnchoredPosition)
        {
            return;
        }

        Content.AnchoredPosition = position;
        // Read after the assignment, so that listeners get the position that follows from the
        // move.
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    /// <summary>
    /// Moves the content so that the view sits at the given fraction of the range; axis 0 is
    /// horizontal, 1 vertical. The content moves against the view: with range 200, the view at 150
    /// and value 0, move is -150 and the content's position rises by 150 at scale 1. Velocity is
    /// left alone, so coasting continues, and during a drag the next OnDrag places the content from
    /// its own start again.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content == null)
        {
            return;
        }

        Bounds(out var view, out var content);
        var range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var now = axis == 0 ? view.X - content.X : view.Y - content.Y;
        var move = (Math.Clamp(value, 0f, 1f) * MathF.Max(range, 0f)) - now;
        var position = Content.AnchoredPosition;
        var scale = ParentScale();
        if (axis == 0)
        {
            position.X -= move / scale.X;
        }
        else
        {
            position.Y -= move / scale.Y;
        }

        SetContent(position);
    }

    // How far the content must move, in its parent's units, to be back inside its limits after moving by delta.
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null)
        {
            return Vector2.Zero;
        }

        Bounds(out var view, out var content);
        var scale = ParentScale();
        // The move comes in parent units and the rectangles are in canvas units, so it is scaled
        // here and the result is divided by the same scale at the end.
        var min = content.Min + (delta * scale);
        var max = content.Max + (delta * scale);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // A negative minOffset means a gap at the left, a positive maxOffset one at the right:
            // for a view of 0 to 100 and content of 0 to 300 moved by 20, minOffset is -20. The
            // small tolerance keeps rounding from counting as an overshoot.
            var minOffset = view.XMin - min.X;
            var maxOffset = view.XMax - max.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            var minOffset = view.YMin - min.Y;
            var maxOffset = view.YMax - max.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset / scale;
    }

    // The viewport and the content in canvas units; content smaller than the view is padded about its pivot.
    private void Bounds(out Rect view, out Rect content)
    {
        view = ViewRect();
        if (Content == null)
        {
            content = view;
            return;
        }

        var c = Content.CanvasRect;
        var pivot = Content.Pivot;
        var x = c.X;
        var w = c.Width;
        // Padding makes small content rest where its pivot says: 40 high in a view of 100 with
        // pivot 1, the 60 missing units go below it and its top meets the view's top.
        if (w < view.Width)
        {
            x -= (view.Width - w) * pivot.X;
            w = view.Width;
        }

        var y = c.Y;
        var h = c.Height;
        if (h < view.Height)
        {
            y -= (view.Height - h) * pivot.Y;
            h = view.Height;
        }

        content = new Rect(x, y, w, h);
    }

    private Rect ViewRect() => (Viewport ?? SceneObject.GetComponent<RectTransform>())?.CanvasRect ?? default;

    /// <summary>
    /// A zero scale becomes 1 because callers divide by the result.
    /// </summary>
    private Vector2 ParentScale()
    {
        var s = Content?.ParentRect?.CanvasScale ?? Vector2.One;
        return new Vector2(s.X == 0f ? 1f : s.X, s.Y == 0f ? 1f : s.Y);
    }

    /// <summary>
    /// Only differences between two results are used, so the origin does not matter; at scale
    /// factor 2, 30 screen pixels are 15 canvas units.
    /// </summary>
    private Vector2 ToCanvas(Vector2 screen)
    {
        var canvas = SceneObject.GetComponent<RectTransform>()?.RootCanvas;
        var f = canvas?.ScaleFactor ?? 1f;
        return screen / (f == 0f ? 1f : f);
    }
}
