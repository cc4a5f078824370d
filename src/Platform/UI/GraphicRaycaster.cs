using Platform.Core;

namespace Platform.UI;

/// <summary>Lets pointers hit the graphics of its canvas; a canvas without one never takes pointers.</summary>
public sealed class GraphicRaycaster : Component
{
}
