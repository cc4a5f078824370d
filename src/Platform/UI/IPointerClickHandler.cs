namespace Platform.UI;

/// <summary>Told when a press begins and ends on the node.</summary>
public interface IPointerClickHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerClick(PointerEventData eventData);
}
