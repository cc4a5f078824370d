using Rts.Simulation;
using Rts.Simulation.Map;

namespace Rts.Presentation.UI;

/// <summary>What an objective preview depends on: the cleaned planet name (compared exactly), difficulty, sector level, biome and trait.</summary>
public readonly record struct PreviewKey(string Planet, DifficultyLevel Level, int SectorLevel, Biome Biome, PlanetTrait Trait);
