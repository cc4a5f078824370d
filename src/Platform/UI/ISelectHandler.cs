namespace Platform.UI;

/// <summary>Told when the node becomes the event system's selected object (focus).</summary>
public interface ISelectHandler
{
    /// <summary>Handles the focus.</summary>
    void OnSelect();
}
