using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>Sends the frame's pointers, wheel and typing to the interface: hover, press, release, click, drag, scroll and focus.</summary>
/// <remarks>
/// Runs in step 3 of the frame, after the input snapshot. Hits go to the topmost graphic that catches pointers
/// (highest canvas sort order first, then the last drawn); each event goes to the nearest object at or above the hit
/// that handles it. The object that took a press keeps the pointer until the release (it gets the release and the
/// drag even off its rectangle). The mouse is one pointer per button; each finger is its own pointer. Handlers may
/// destroy objects, their own included: destruction waits for the end of the dispatch, and nothing more is sent to
/// an object once its destruction was asked for.
/// </remarks>
public sealed class EventSystem : Component
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> hits = new();
    private readonly List<DrawItem> items = new();
    private readonly List<Component> handlers = new();
    private readonly List<int> stale = new();
    private SceneObject? selected;
    private InputSnapshot? frameInput;

    /// <summary>The running engine's event system, or null when there is none.</summary>
    public static EventSystem? Current => Engine.Current?.Ui.EventSystem is { IsDestroyed: false } e ? e : null;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object with focus (a text field being edited, the last pressed button), or null.</summary>
    public SceneObject? SelectedObject => selected is { IsDestroyed: false, DestroyRequested: false } ? selected : null;

    /// <summary>Gives the focus to an object (null: to nothing), telling the old and the new one.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        var old = SelectedObject;
        if (old == obj)
        {
            return;
        }

        selected = obj;
        if (old != null)
        {
            Send<IDeselectHandler>(old, static h => h.OnDeselect());
        }

        if (obj != null && selected == obj)
        {
            Send<ISelectHandler>(obj, static h => h.OnSelect());
        }
    }

    /// <summary>Every graphic that catches pointers under the screen point, topmost first, into <paramref name="results"/> (emptied first).</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results) => RaycastInto(SceneObject.Engine.Ui, screenPosition, results, items);

    /// <summary>True when an interface graphic that catches pointers lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, hits);
        var any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    /// <summary>The pointer id of a mouse button: −1 left, −2 right, −3 middle.</summary>
    public static int MousePointerId(MouseButton button) => -1 - (int)button;

    /// <summary>True when the press of this mouse button that began in this frame began over the interface.</summary>
    /// <remarks>Answers from the press itself, so a button that closed its panel on a click inside the same frame still owns it.</remarks>
    public bool MousePressBeganOverUi(MouseButton button) =>
        pointers.TryGetValue(MousePointerId(button), out var p) && p.PressFrame == Time.FrameCount && p.PressedOverUi;

    /// <summary>The tracked state of a pointer, or null when it has not been seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    internal static void RaycastInto(UiSystem ui, Vector2 screenPosition, List<RaycastResult> results, List<DrawItem> scratch)
    {
        results.Clear();
        var roots = ui.SortedRoots();
        for (var c = roots.Count - 1; c >= 0; c--)
        {
            var canvas = roots[c];
            var raycaster = canvas.SceneObject.GetComponent<GraphicRaycaster>();
            if (raycaster == null || !raycaster.Enabled)
            {
                continue;
            }

            CanvasWalker.Collect(canvas, scratch);
            for (var i = scratch.Count - 1; i >= 0; i--)
            {
                var item = scratch[i];
                var g = item.Graphic;
                if (!g.RaycastTarget || (item.Clipped && !item.Clip.Contains(screenPosition)))
                {
                    continue;
                }

                var rt = g.SceneObject.GetComponent<RectTransform>();
                if (rt != null && rt.ContainsScreenPoint(screenPosition))
                {
                    results.Add(new RaycastResult(g, canvas, item.Depth));
                }
            }
        }

        scratch.Clear();
    }

    internal void Process()
    {
        var input = PlayerInput.Current;
        ForgetDestroyed();
        if (input.MousePresent && !AnyFingerDown(input))
        {
            ProcessMouse(input);
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var data = Pointer(touch.FingerId, MouseButton.Left);
            var pressed = touch.Phase == TouchPhase.Began;
            var released = !touch.IsDown;
            ProcessPointer(data, touch.Position, pressed, released, hover: true);
            if (released)
            {
                // A finger has no hover once it leaves the screen.
                ExitAndEnter(data, null);
                pointers.Remove(touch.FingerId);
            }
        }

        var focus = SelectedObject;
        if (focus != null)
        {
            frameInput = input;
            Send<IUpdateSelectedHandler>(focus, UpdateSelected);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var ui = SceneObject.Engine.Ui;
        if (ui.EventSystem == null || ui.EventSystem.IsDestroyed || !ui.EventSystem.IsActiveAndEnabled)
        {
            ui.EventSystem = this;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        var ui = SceneObject.Engine.Ui;
        if (ui.EventSystem == this)
        {
            ui.EventSystem = null;
        }
    }

    private static bool AnyFingerDown(InputSnapshot input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).IsDown)
            {
                return true;
            }
        }

        return false;
    }

    private void ProcessMouse(InputSnapshot input)
    {
        var over = TopObjectAt(input.MousePosition, out var hit);
        for (var b = 0; b < Buttons.Length; b++)
        {
            var button = Buttons[b];
            var data = Pointer(MousePointerId(button), button);
            Handle(data, input.MousePosition, over, hit, input.WasMouseButtonPressed(button), input.WasMouseButtonReleased(button), hover: b == 0);
        }

        var wheel = input.MouseWheel;
        var left = Pointer(-1, MouseButton.Left);
        if (wheel != Vector2.Zero && left.PointerEnter != null)
        {
            left.ScrollDelta = wheel;
            left.Reset();
            Bubble<IScrollHandler>(left.PointerEnter, h => h.OnScroll(left));
            left.ScrollDelta = Vector2.Zero;
        }
    }

    private PointerEventData Pointer(int id, MouseButton button)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id) { Button = button };
            pointers[id] = data;
        }

        return data;
    }

    private SceneObject? TopObjectAt(Vector2 position, out RaycastResult? hit)
    {
        RaycastInto(SceneObject.Engine.Ui, position, hits, items);
        hit = hits.Count > 0 ? hits[0] : null;
        hits.Clear();
        return hit?.SceneObject;
    }

    private void ProcessPointer(PointerEventData data, Vector2 position, bool pressed, bool released, bool hover)
    {
        var over = TopObjectAt(position, out var hit);
        Handle(data, position, over, hit, pressed, released, hover);
    }

    private void Handle(PointerEventData data, Vector2 position, SceneObject? over, RaycastResult? hit, bool pressed, bool released, bool hover)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        data.CurrentRaycast = hit;

        if (pressed)
        {
            Press(data, over);
        }

        if (hover)
        {
            ExitAndEnter(data, over);
        }

        Drag(data);
        if (released && data.IsPressed)
        {
            Release(data, over);
        }
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PressedOverUi = over != null;
        data.PressFrame = Time.FrameCount;
        data.Reset();

        // Pressing somewhere else takes the focus away from a text field.
        var selectTarget = FindHandler<ISelectHandler>(over);
        if (selectTarget != SelectedObject)
        {
            SetSelectedObject(selectTarget);
        }

        var pressTarget = Bubble<IPointerDownHandler>(over, h => h.OnPointerDown(data)) ?? FindHandler<IPointerClickHandler>(over);
        data.PointerPress = pressTarget;
        data.RawPointerPress = over;
        data.PointerDrag = FindHandler<IDragHandler>(over);
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag == null || !Alive(data.PointerDrag))
        {
            return;
        }

        var beginning = !data.Dragging;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.PressPosition, data.Position) < DragThreshold)
            {
                return;
            }

            data.Dragging = true;
            var dragTarget = data.PointerDrag;
            Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(data));

            // A drag taken by an object other than the pressed one (a list under its button) cancels the press.
            if (data.PointerPress != null && data.PointerPress != dragTarget)
            {
                Send<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }

        // A held pointer that did not move sends no drag step.
        if (data.PointerDrag != null && Alive(data.PointerDrag) && (beginning || data.Delta != Vector2.Zero))
        {
            Send<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
        }
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        data.IsPressed = false;
        var press = data.PointerPress;
        if (press != null)
        {
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(data));
        }

        var clickTarget = FindHandler<IPointerClickHandler>(over);
        if (press != null && press == clickTarget && data.EligibleForClick)
        {
            Send<IPointerClickHandler>(press, h => h.OnPointerClick(data));
        }

        if (data.Dragging && data.PointerDrag != null)
        {
            Send<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    private void ExitAndEnter(PointerEventData data, SceneObject? target)
    {
        if (target == data.PointerEnter && target != null)
        {
            return;
        }

        // Leave every object that is not also above the new one, deepest first; then enter the new ones, outermost last.
        SceneObject? common = null;
        for (var t = target?.Transform; t != null && common == null; t = t.Parent)
        {
            if (data.Hovered.Contains(t.SceneObject))
            {
                common = t.SceneObject;
            }
        }

        while (data.Hovered.Count > 0 && data.Hovered[0] != common)
        {
            var leaving = data.Hovered[0];
            data.Hovered.RemoveAt(0);
            Send<IPointerExitHandler>(leaving, h => h.OnPointerExit(data));
        }

        data.PointerEnter = target;
        var insertAt = 0;
        for (var t = target?.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            data.Hovered.Insert(insertAt++, t.SceneObject);
        }

        for (var i = insertAt - 1; i >= 0; i--)
        {
            if (i < data.Hovered.Count)
            {
                var entering = data.Hovered[i];
                Send<IPointerEnterHandler>(entering, h => h.OnPointerEnter(data));
            }
        }
    }

    private void ForgetDestroyed()
    {
        stale.Clear();
        foreach (var (id, data) in pointers)
        {
            data.Hovered.RemoveAll(static o => o.IsDestroyed);
            if (data.PointerEnter is { IsDestroyed: true })
            {
                data.PointerEnter = data.Hovered.Count > 0 ? data.Hovered[0] : null;
            }

            if (data.PointerPress is { IsDestroyed: true })
            {
                data.PointerPress = null;
            }

            if (data.PointerDrag is { IsDestroyed: true })
            {
                data.PointerDrag = null;
            }

            if (data.RawPointerPress is { IsDestroyed: true })
            {
                data.RawPointerPress = null;
            }

            if (id >= 0 && !data.IsPressed)
            {
                stale.Add(id);
            }
        }

        foreach (var id in stale)
        {
            pointers.Remove(id);
        }
    }

    private void UpdateSelected(IUpdateSelectedHandler handler) => handler.OnUpdateSelected(frameInput!);

    private static bool Alive(SceneObject obj) => !obj.IsDestroyed && !obj.DestroyRequested;

    private static bool Handles<T>(Component c)
        where T : class => c is T && c.Enabled && !c.IsDestroyed && !c.DestroyRequested;

    private static SceneObject? FindHandler<T>(SceneObject? from)
        where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!Alive(obj))
            {
                continue;
            }

            foreach (var c in obj.Components)
            {
                if (Handles<T>(c))
                {
                    return obj;
                }
            }
        }

        return null;
    }

    private SceneObject? Bubble<T>(SceneObject? from, Action<T> call)
        where T : class
    {
        var target = FindHandler<T>(from);
        if (target != null)
        {
            Send(target, call);
        }

        return target;
    }

    private void Send<T>(SceneObject target, Action<T> call)
        where T : class
    {
        if (!Alive(target))
        {
            return;
        }

        // Handlers may add or remove components: call the ones present now, each while it is still there.
        var start = handlers.Count;
        foreach (var c in target.Components)
        {
            if (Handles<T>(c))
            {
                handlers.Add(c);
            }
        }

        for (var i = start; i < handlers.Count; i++)
        {
            var c = handlers[i];
            if (!Handles<T>(c) || !Alive(target))
            {
                continue;
            }

            try
            {
                call((c as T)!);
            }
            catch (Exception ex)
            {
                SceneObject.Engine.ReportFailure(c.GetType().Name + " handling " + typeof(T).Name + " on '" + target.Name + "'", ex);
            }
        }

        handlers.RemoveRange(start, handlers.Count - start);
    }
}
