using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Platform.UI;

namespace Platform.Tests.TestSupport;

/// <summary>A headless host with a screen of a given size, a scaled canvas, an event system and the input script.</summary>
public sealed class UiTestScene : IDisposable
{
    public UiTestScene(int width = 1920, int height = 1080, bool scaled = true)
    {
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height, FrameTime = 0.02f });
        Script = PlayerInput.Script!;
        Canvas = NewCanvas("Canvas", 0, scaled);
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Script { get; }

    public RectTransform Canvas { get; }

    public EventSystem Events { get; }

    /// <summary>A root canvas that takes pointers.</summary>
    public static RectTransform NewCanvas(string name, int sortingOrder, bool scaled = true)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.AddComponent<Platform.UI.Canvas>().SortingOrder = sortingOrder;
        if (scaled)
        {
            obj.AddComponent<CanvasScaler>();
        }

        obj.AddComponent<GraphicRaycaster>();
        return rt;
    }

    /// <summary>A node placed with anchor, pivot and position at one corner point, with a size.</summary>
    public static RectTransform Node(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A node with a plain image at a lower-left position.</summary>
    public static Image Panel(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var rt = Node(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = Color.White;
        return image;
    }

    /// <summary>A button with its image as the target graphic.</summary>
    public static Button NewButton(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var image = Panel(name, parent, x, y, w, h);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>Moves the mouse there and presses the left button for a frame, then releases it for a frame.</summary>
    public void Click(Vector2 screen)
    {
        Script.MoveMouse(screen).SetButton(MouseButton.Left, true);
        Host.Step();
        Script.SetButton(MouseButton.Left, false);
        Host.Step();
    }

    /// <summary>Presses at one point, moves to another over a few frames, and releases there.</summary>
    public void DragMouse(Vector2 from, Vector2 to, int steps = 4)
    {
        Script.MoveMouse(from).SetButton(MouseButton.Left, true);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            Script.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }

        Script.SetButton(MouseButton.Left, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
