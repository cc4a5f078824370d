using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Movement;

/// <summary>Path queries for units over the mission map.</summary>
public sealed class Pathfinder
{
    /// <summary>Creates the pathfinder over a map and its occupancy grid.</summary>
    public Pathfinder(MapGrid map, OccupancyGrid occupancy)
    {
        Core = new GridPathfinder(new RtsPathGrid(map, occupancy));
    }

    /// <summary>The grid pathfinder itself, for movement and formations.</summary>
    public GridPathfinder Core { get; }

    /// <summary>Whether a unit of the movement class may stand on the tile, blockers included.</summary>
    public bool IsWalkable(TileCoord t, MovementClass movementClass) => Core.IsWalkable(t, (int)movementClass);

    /// <summary>A path for a unit of the movement class.</summary>
    public PathResult FindPath(WorldPos start, WorldPos goal, MovementClass movementClass, int nodeLimit = 30000) =>
        Core.FindPath(start, goal, (int)movementClass, nodeLimit);
}
