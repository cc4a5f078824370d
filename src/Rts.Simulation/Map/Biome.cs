namespace Rts.Simulation.Map;

/// <summary>The landscape of a planet, which shapes its generated map.</summary>
public enum Biome
{
    /// <summary>Rolling grassland, woods and lakes: the map as tuned.</summary>
    Temperate = 0,

    /// <summary>Islands in a wide sea.</summary>
    Ocean = 1,

    /// <summary>Steep highland cut by cliffs.</summary>
    Canyons = 2,

    /// <summary>Dense forest on wet ground.</summary>
    Jungle = 3,

    /// <summary>Dry sand with few trees and much oil.</summary>
    Desert = 4,

    /// <summary>Flat, stony open ground.</summary>
    Barren = 5,
}
