/*
 * Times headless frames of a synthetic HUD while a scripted mouse moves over it. Run creates the
 * host first, lets Build put the scene together, and steps once before taking the input script.
 * Warm-up frames then go unrecorded, and the measured frames fill an array of times and a running
 * total of allocated bytes. Build makes its nodes through Button and Node, which share a counter
 * passed by reference, so the printed node count follows from what was really built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Platform.UI;

namespace Rts.Benchmarks;

/// <summary>
/// Headless frames of a HUD-sized interface (a rich-text top bar, a 60-row list, a 12-button grid) with the mouse
/// sweeping over it: the layout pass and the event dispatch; prints the time and the allocation per frame.
/// </summary>
public sealed class InterfaceBenchmark : IBenchmark
{
    private const int WarmupFrames = 200;
    private const int MeasuredFrames = 2000;

    /// <inheritdoc />
    public string Name => "interface";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 1920, Height = 1080 });
        var nodes = Build();
        host.Step();
        // Script is nullable; it is read only here, after the host exists and has stepped once,
        // and must be set by now.
        var script = PlayerInput.Script!;
        for (var i = 0; i < WarmupFrames; i++)
        {
            script.MoveMouse(Sweep(i));
            host.Step();
        }

        var frames = new double[MeasuredFrames];
        long allocated = 0;
        // The index starts at 0 again, so the measured sweep begins from the same corner as the
        // warm-up.
        for (var i = 0; i < MeasuredFrames; i++)
        {
            // Moving the mouse stays outside both measurements, so only the step is charged to the
            // frame.
            script.MoveMouse(Sweep(i));
            // This counter covers the current thread only; allocations a step makes on other
            // threads are not in the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The median and p95 are read by position, so the times must be in ascending order: with
        // 2000 frames they are elements 1000 and 1900.
        Array.Sort(frames);
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "interface: {0} nodes, {1} frames: median {2:F3} ms, p95 {3:F3} ms, {4:F0} bytes allocated per frame",
            nodes,
            MeasuredFrames,
            frames[MeasuredFrames / 2],
            frames[MeasuredFrames * 95 / 100],
            allocated / (double)MeasuredFrames));
    }

    /// <summary>
    /// Whole-pixel positions that wrap inside the 1920 by 1080 screen: frame 100 gives 3700 % 1920
    /// = 1780 and 2300 % 1080 = 140. The size must match the host's options.
    /// </summary>
    private static Vector2 Sweep(int i) => new((i * 37) % 1920, (i * 23) % 1080);

    /// <summary>
    /// Returns the number of nodes made through Node: 154, from the bar and 6 readouts, the list
    /// and its content, 60 rows and 12 cells of two nodes each, and the card. The canvas and the
    /// event system are not counted.
    /// </summary>
    private static int Build()
    {
        var count = 0;
        var canvas = new SceneObject("HUD Canvas");
        var root = canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var bar = Node("Top Bar", root, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 64f), ref count);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SceneObject.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.13f, 0.86f);
        for (var i = 0; i < 6; i++)
        {
            // Each readout takes a sixth of the bar through its anchors alone, with no size of its
            // own; readout 2 spans 2/6 to 3/6.
            var rt = Node("Readout" + i, bar, new Vector2(i / 6f, 0f), new Vector2((i + 1) / 6f, 1f), Vector2.Zero, Vector2.Zero, ref count);
            var label = rt.SceneObject.AddComponent<Label>();
            label.FontSize = 27;
            label.RaycastTarget = false;
            label.Text = "<b>Mineral 1234</b><color=#9fb3c8>/5000</color> <color=#9fb3c8>+120</color>";
        }

        var list = Node("List", root, Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f), new Vector2(600f, 700f), ref count);
        list.SceneObject.AddComponent<Image>();
        var scroll = list.SceneObject.AddComponent<ScrollRect>();
        var content = Node("Content", list, new Vector2(0f, 1f), Vector2.One, Vector2.Zero, Vector2.Zero, ref count);
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8f;
        group.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        list.SceneObject.AddComponent<RectMask2D>();
        for (var i = 0; i < 60; i++)
        {
            // Sixty rows of 84 with 59 gaps of 8 ask for 5512 units of height against a list 700
            // high, so most rows lie outside the mask.
            Button("Row" + i, content, ref count).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 84f;
        }

        // The size fits the grid exactly: 4 columns of 176 with 3 gaps of 10 make 734, and 3 rows
        // of 118 with 2 gaps make 374.
        var card = Node("Card", root, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-760f, 12f), new Vector2(734f, 374f), ref count);
        var grid = card.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(176f, 118f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        for (var i = 0; i < 12; i++)
        {
            Button("Cell" + i, card, ref count);
        }

        return count;
    }

    /// <summary>
    /// Adds two to the count, the button and its label, and returns the button's own transform so
    /// that the caller can attach layout components.
    /// </summary>
    private static RectTransform Button(string name, RectTransform parent, ref int count)
    {
        var rt = Node(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 84f), ref count);
        var image = rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>().TargetGraphic = image;
        var label = Node("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, ref count).SceneObject.AddComponent<Label>();
        label.Text = name;
        label.FontSize = 24;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button; taken out of raycasts, it leaves the image below as
        // the pointer's target.
        label.RaycastTarget = false;
        return rt;
    }

    private static RectTransform Node(string name, RectTransform parent, Vector2 min, Vector2 max, Vector2 position, Vector2 size, ref int count)
    {
        count++;
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        // Every node starts with its pivot at zero; callers that need another one, such as the bar
        // and the list content, set it afterwards.
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
