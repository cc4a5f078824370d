namespace Platform.UI;

/// <summary>An engine's interface: its enabled canvases, the layout pass and the event dispatch of each frame.</summary>
internal sealed class UiSystem
{
    private readonly List<Canvas> sorted = new();

    public List<Canvas> Canvases { get; } = new();

    /// <summary>The packaged pictures made into whole sprites, by path; a missing picture stays null and is looked for again.</summary>
    public Dictionary<string, Sprite?> PackagedSprites { get; } = new(StringComparer.Ordinal);

    /// <summary>The event system that handles pointers and typing, or null.</summary>
    public EventSystem? EventSystem { get; set; }

    /// <summary>The root canvases by sort order, then by the order they were made (drawing order: first is at the back).</summary>
    public List<Canvas> SortedRoots()
    {
        sorted.Clear();
        foreach (var canvas in Canvases)
        {
            if (!canvas.IsDestroyed && canvas.SceneObject.ActiveInHierarchy && canvas.IsRoot)
            {
                sorted.Add(canvas);
            }
        }

        sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));
        return sorted;
    }

    /// <summary>Lays out every canvas: layout groups and size fitters place their nodes.</summary>
    public void LayOut()
    {
        RectTransform.Invalidate();
        foreach (var canvas in SortedRoots())
        {
            UiLayout.Rebuild(canvas.SceneObject);
        }
    }

    /// <summary>Step 3 of the frame: layout, then pointers, wheel, focus and typing go to the interface.</summary>
    public void Dispatch()
    {
        LayOut();
        var events = EventSystem;
        if (events != null && !events.IsDestroyed && events.IsActiveAndEnabled)
        {
            events.Process();
        }
    }
}
