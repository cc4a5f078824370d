using Platform.Input;

namespace Platform.UI;

/// <summary>Told every frame while the node is selected, with the frame's input (typing goes to the focused field this way).</summary>
public interface IUpdateSelectedHandler
{
    /// <summary>Handles the frame's keys and typed text.</summary>
    void OnUpdateSelected(InputSnapshot input);
}
