using MobileKit.Terrain;
using Rts.Presentation.MapLook;
using Rts.Simulation.Map;

namespace Rts.Presentation;

/// <summary>The terrain view of a match's map, as the match runner builds it.</summary>
public interface IMapView
{
    /// <summary>The terrain renderer once built; other views stand their things on it.</summary>
    TileTerrainRenderer? Terrain { get; }

    /// <summary>Builds the terrain and water of the map; a null water level means the map has no water.</summary>
    void Build(MapGrid map, int? waterLevel, AlienPalette? palette);
}
