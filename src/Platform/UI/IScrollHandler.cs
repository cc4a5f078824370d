namespace Platform.UI;

/// <summary>Told when the wheel turns over the node.</summary>
public interface IScrollHandler
{
    /// <summary>Handles the event.</summary>
    void OnScroll(PointerEventData eventData);
}
