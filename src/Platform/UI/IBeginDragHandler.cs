namespace Platform.UI;

/// <summary>Told when a press on the node moves beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
