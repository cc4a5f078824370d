using Platform.Mathx;
using SimCore;

namespace Rts.Presentation;

/// <summary>One dash of a weapon's reach circle: its point, the compass heading of its long side, its length in tiles and colour.</summary>
public readonly record struct SelectionDash(WorldPos Point, float HeadingDegrees, float LengthTiles, Color Color);
