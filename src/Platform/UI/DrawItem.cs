namespace Platform.UI;

/// <summary>A graphic in drawing order with the screen rectangle it is clipped to (when a mask lies above it).</summary>
public readonly record struct DrawItem(Graphic Graphic, bool Clipped, Rect Clip, int Depth);
