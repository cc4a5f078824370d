namespace Platform.UI;

/// <summary>Told when a drag ends.</summary>
public interface IEndDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnEndDrag(PointerEventData eventData);
}
