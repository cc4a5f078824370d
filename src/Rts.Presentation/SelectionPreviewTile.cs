using Platform.Mathx;
using SimCore;

namespace Rts.Presentation;

/// <summary>One tile of the road and wall preview: where it lies and whether the next release would take it.</summary>
public readonly record struct SelectionPreviewTile(TileCoord Tile, Color Color);
