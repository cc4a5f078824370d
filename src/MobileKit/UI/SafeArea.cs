using Platform.Core;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>Keeps a full-screen node inside the device's safe area (clear of notches and system bars) and follows it when it changes.</summary>
public sealed class SafeArea : Component
{
    /// <summary>Where the safe area is read from: (x, y, width, height) in screen pixels, origin bottom-left; the desktop's is the whole window.</summary>
    public Func<Rect> Source { get; set; } = WholeScreen;

    /// <summary>The safe area last applied (all zero at first).</summary>
    public Rect Applied { get; private set; }

    /// <summary>Makes the "Safe Area" node under a canvas, reading the safe area from a source (the whole screen without one), and applies it at once.</summary>
    public static RectTransform Create(RectTransform canvas, Func<Rect>? source = null)
    {
        var rt = UiFactory.Rect("Safe Area", canvas);
        var safe = rt.SceneObject.AddComponent<SafeArea>();
        safe.Source = source ?? WholeScreen;
        safe.Apply();
        return rt;
    }

    /// <summary>The whole screen of the running host.</summary>
    public static Rect WholeScreen() => new(0f, 0f, App.ScreenWidth, App.ScreenHeight);

    /// <summary>Sets the anchors to the safe area when it changed; nothing on a screen of zero size.</summary>
    public void Apply()
    {
        var area = Source();
        var w = App.ScreenWidth;
        var h = App.ScreenHeight;
        if (area == Applied || w == 0 || h == 0)
        {
            return;
        }

        Applied = area;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }

        rt.AnchorMin = new System.Numerics.Vector2(area.X / w, area.Y / h);
        rt.AnchorMax = new System.Numerics.Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
        rt.OffsetMin = System.Numerics.Vector2.Zero;
        rt.OffsetMax = System.Numerics.Vector2.Zero;
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Apply();
}
