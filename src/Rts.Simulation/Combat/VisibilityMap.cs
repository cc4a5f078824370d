using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Combat;

/// <summary>
/// The match's fog of war: what each player sees and has explored. Sight is not revealed yet, so every tile stays
/// unexplored.
/// </summary>
public class VisibilityMap
{
    /// <summary>Creates the fog for a map and its players.</summary>
    public VisibilityMap(MapGrid map, int playerCount)
    {
        ArgumentNullException.ThrowIfNull(map);
        Fog = new FogOfWar(map.Width, map.Height, playerCount);
    }

    /// <summary>Visible and explored tiles per player.</summary>
    public FogOfWar Fog { get; }

    /// <summary>Sight of all sources this tick, in percent; the hazards write it.</summary>
    public int SightPercent { get; set; } = 100;

    /// <summary>The per-tick reveal around every unit and structure.</summary>
    public void Update(EntityRegistry<Entity> entities, IReadOnlyList<PlayerState> players)
    {
    }
}
