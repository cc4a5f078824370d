namespace Platform.UI;

/// <summary>Told when a dragging pointer moves.</summary>
public interface IDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnDrag(PointerEventData eventData);
}
