namespace Platform.UI;

/// <summary>Told when the node stops being the selected object.</summary>
public interface IDeselectHandler
{
    /// <summary>Handles the loss of focus.</summary>
    void OnDeselect();
}
