namespace Platform.UI;

/// <summary>Told when the press that began on the node ends (wherever the pointer is).</summary>
public interface IPointerUpHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerUp(PointerEventData eventData);
}
