using System.Numerics;

namespace Platform.Input;

/// <summary>A finger as an input source sees it: id and position in window pixels from the top-left corner.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 TopLeftPosition);
