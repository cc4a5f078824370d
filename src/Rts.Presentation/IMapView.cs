using Rts.Simulation.Map;

namespace Rts.Presentation;

/// <summary>The terrain view of a match's map, as the match runner builds it.</summary>
public interface IMapView
{
    /// <summary>Builds the terrain and water of the map.</summary>
    void Build(MapGrid map, int waterLevel);
}
