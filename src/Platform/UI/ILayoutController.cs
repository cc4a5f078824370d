namespace Platform.UI;

/// <summary>Something that sizes or places nodes: layout groups (their children) and size fitters (their own node).</summary>
public interface ILayoutController
{
    /// <summary>Sets widths and horizontal places.</summary>
    void SetLayoutHorizontal();

    /// <summary>Sets heights and vertical places.</summary>
    void SetLayoutVertical();
}
