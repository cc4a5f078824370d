using Rts.Simulation.Data;
using SimCore;

namespace Rts.Simulation.Map;

/// <summary>One piece of scenery the map generator placed: what, where (footprint origin), how much and how good.</summary>
/// <param name="Def">What is placed.</param>
/// <param name="Tile">The lowest corner tile of the footprint.</param>
/// <param name="Amount">Resource amount; below 0 means the definition's maximum.</param>
/// <param name="QualityPercent">Quality of a vein; 100 for everything else.</param>
public readonly record struct SceneryPlacement(SceneryDef Def, TileCoord Tile, int Amount, int QualityPercent);
