namespace Platform.UI;

/// <summary>Told when a press begins on the node.</summary>
public interface IPointerDownHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerDown(PointerEventData eventData);
}
