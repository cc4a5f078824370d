using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>The rectangle of an interface node: anchors and pivot as fractions of the parent, offsets in canvas units, y up.</summary>
/// <remarks>
/// The rectangle's size is (anchor max − anchor min) × parent size + <see cref="SizeDelta"/>; its pivot sits at the
/// anchors' point picked by the pivot, moved by <see cref="AnchoredPosition"/>. The object's transform scale (x, y)
/// scales the node and everything below it about its pivot, and its turn about z turns the node and everything below
/// it about its pivot: drawing and hit tests follow the turned rectangle, while layout works on the unturned one.
/// </remarks>
public sealed class RectTransform : Component
{
    private static long version;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private long placedAt = -1;
    private Vector2 placedPivot;
    private Vector2 placedScale;
    private Rect placedRect;
    private RectTransform? placedParent;
    private Vector2 placedOwnScale;
    private float placedOwnTurn;
    private Matrix3x2 placedTurn = Matrix3x2.Identity;
    private bool placedTurned;
    private long serial;
    private long placedParentSerial;

    /// <summary>Lower-left anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle, as fractions of its size, that is placed and scaled about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Size beyond the span of the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            Set(ref sizeDelta, size);
            Set(ref anchoredPosition, value + (size * pivot));
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            Set(ref sizeDelta, size);
            Set(ref anchoredPosition, offsetMin + (size * pivot));
        }
    }

    /// <summary>The parent node's rectangle, or null at the top of a canvas.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rt = t.SceneObject.GetComponent<RectTransform>();
                if (rt != null)
                {
                    return rt;
                }
            }

            return null;
        }
    }

    /// <summary>The rectangle in the node's own space: origin at the pivot, before scaling.</summary>
    public Rect Rect
    {
        get
        {
            Place();
            var size = placedRect.Size / SafeScale(placedScale);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in the root canvas's units, origin at the canvas's lower-left corner, scaling included.</summary>
    public Rect CanvasRect
    {
        get
        {
            Place();
            return placedRect;
        }
    }

    /// <summary>Scale from this node's units to the root canvas's units.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            Place();
            return placedScale;
        }
    }

    /// <summary>True when this node or a node above it is turned about z, so its rectangle is not axis-aligned on the screen.</summary>
    public bool IsTurned
    {
        get
        {
            Place();
            return placedTurned;
        }
    }

    /// <summary>Maps points of <see cref="CanvasRect"/> (canvas units, before any turn) to where the turns of this node and those above put them.</summary>
    public Matrix3x2 CanvasTurn
    {
        get
        {
            Place();
            return placedTurn;
        }
    }

    /// <summary>The rectangle on the screen in pixels, origin bottom-left; for a turned node, the box around its turned corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var s = RootCanvas?.ScaleFactor ?? 1f;
            if (!placedTurned)
            {
                return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
            }

            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The four corners on the screen in pixels (lower-left, upper-left, upper-right, lower-right of the node's own rectangle), turns included.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = CanvasRect;
        var s = RootCanvas?.ScaleFactor ?? 1f;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), placedTurn) * s;
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), placedTurn) * s;
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), placedTurn) * s;
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), placedTurn) * s;
    }

    /// <summary>The outermost canvas above (or on) this node, or null outside any canvas.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var canvas = t.SceneObject.GetComponent<Canvas>();
                if (canvas != null)
                {
                    found = canvas;
                }
            }

            return found;
        }
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size by changing <see cref="SizeDelta"/> along one axis (0: x, 1: y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var d = sizeDelta;
        if (axis == 0)
        {
            d.X = size - (parentSize.X * (anchorMax.X - anchorMin.X));
        }
        else
        {
            d.Y = size - (parentSize.Y * (anchorMax.Y - anchorMin.Y));
        }

        Set(ref sizeDelta, d);
    }

    /// <summary>Converts a screen point (pixels, origin bottom-left) to this node's space (origin at the pivot); false outside any canvas.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var canvas = RootCanvas;
        if (canvas == null)
        {
            local = default;
            return false;
        }

        Place();
        var canvasPoint = Unturn(screenPoint / SafeFactor(canvas.ScaleFactor));
        local = (canvasPoint - placedPivot) / SafeScale(placedScale);
        return true;
    }

    /// <summary>True when the screen point lies inside this node's rectangle as it is drawn, turns included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var r = CanvasRect;
        if (!placedTurned)
        {
            return ScreenRect.Contains(screenPoint);
        }

        var s = SafeFactor(RootCanvas?.ScaleFactor ?? 1f);
        return r.Contains(Unturn(screenPoint / s));
    }

    // A canvas point taken back through the turns above, into the unturned placement.
    private Vector2 Unturn(Vector2 canvasPoint) =>
        placedTurned && Matrix3x2.Invert(placedTurn, out var back) ? Vector2.Transform(canvasPoint, back) : canvasPoint;

    /// <summary>Marks every cached placement stale (after a change to any node or the screen).</summary>
    internal static void Invalidate() => Interlocked.Increment(ref version);

    internal void SetAlongAxis(int axis, float inset, float size, bool fromTop)
    {
        // Layout groups place children from the parent's left or top edge.
        if (axis == 0)
        {
            Set(ref anchorMin, new Vector2(0f, anchorMin.Y));
            Set(ref anchorMax, new Vector2(0f, anchorMax.Y));
            Set(ref sizeDelta, new Vector2(size, sizeDelta.Y));
            Set(ref anchoredPosition, new Vector2(inset + (size * pivot.X), anchoredPosition.Y));
        }
        else if (fromTop)
        {
            Set(ref anchorMin, new Vector2(anchorMin.X, 1f));
            Set(ref anchorMax, new Vector2(anchorMax.X, 1f));
            Set(ref sizeDelta, new Vector2(sizeDelta.X, size));
            Set(ref anchoredPosition, new Vector2(anchoredPosition.X, -inset - (size * (1f - pivot.Y))));
        }
        else
        {
            Set(ref anchorMin, new Vector2(anchorMin.X, 0f));
            Set(ref anchorMax, new Vector2(anchorMax.X, 0f));
            Set(ref sizeDelta, new Vector2(sizeDelta.X, size));
            Set(ref anchoredPosition, new Vector2(anchoredPosition.X, inset + (size * pivot.Y)));
        }
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent != null)
        {
            return parent.Rect.Size;
        }

        var canvas = SceneObject.GetComponent<Canvas>();
        return canvas != null ? canvas.UnitSize : Vector2.Zero;
    }

    private void Place()
    {
        var now = Volatile.Read(ref version);
        var parent = ParentRect;
        var ownScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var ownTurn = TurnOf(Transform.LocalRotation);
        parent?.Place();
        var parentSerial = parent?.serial ?? 0;
        var rootSize = parent == null ? RootSize() : Vector2.Zero;
        if (placedAt == now && parent == placedParent && ownScale == placedOwnScale && ownTurn == placedOwnTurn &&
            parentSerial == placedParentSerial && (parent != null || rootSize == placedRect.Size))
        {
            return;
        }

        placedParentSerial = parentSerial;
        serial++;

        placedParent = parent;
        placedOwnScale = ownScale;
        placedOwnTurn = ownTurn;
        if (parent == null)
        {
            // The top of a canvas covers the screen in canvas units; a node outside any canvas is placed at the origin.
            var size = rootSize;
            placedScale = Vector2.One;
            placedRect = new Rect(0f, 0f, size.X, size.Y);
            placedPivot = pivot * size;
        }
        else
        {
            var parentRect = parent.Rect;
            var parentSize = parentRect.Size;
            var size = ((anchorMax - anchorMin) * parentSize) + sizeDelta;
            var pivotInParent = parentRect.Min + (anchorMin * parentSize) + ((anchorMax - anchorMin) * parentSize * pivot) + anchoredPosition;
            var parentScale = parent.CanvasScale;
            placedScale = parentScale * ownScale;
            placedPivot = parent.placedPivot + (parentScale * pivotInParent);
            var min = placedPivot - (pivot * size * placedScale);
            placedRect = new Rect(min.X, min.Y, size.X * placedScale.X, size.Y * placedScale.Y);
        }

        // The node's own turn comes first, about its pivot, then the turns of the nodes above.
        var parentTurn = parent?.placedTurn ?? Matrix3x2.Identity;
        var parentTurned = parent?.placedTurned ?? false;
        placedTurned = parentTurned || ownTurn != 0f;
        placedTurn = ownTurn != 0f ? Matrix3x2.CreateRotation(ownTurn, placedPivot) * parentTurn : parentTurn;
        placedAt = now;
    }

    // The turn about z of a rotation, in radians counter-clockwise (y up); 0 when it does not turn the x axis.
    private static float TurnOf(Quaternion rotation)
    {
        if (rotation == Quaternion.Identity)
        {
            return 0f;
        }

        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Abs(x.Y) < 1e-7f && x.X > 0f ? 0f : MathF.Atan2(x.Y, x.X);
    }

    private Vector2 RootSize()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        return canvas != null ? canvas.UnitSize : sizeDelta;
    }

    private static Vector2 SafeScale(Vector2 s) => new(s.X == 0f ? 1f : s.X, s.Y == 0f ? 1f : s.Y);

    private static float SafeFactor(float f) => f == 0f ? 1f : f;

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            Invalidate();
        }
    }
}
