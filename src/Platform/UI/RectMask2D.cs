using Platform.Core;

namespace Platform.UI;

/// <summary>Clips the drawing and the pointer hits of everything below its node to the node's rectangle.</summary>
public sealed class RectMask2D : Component
{
}
