using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>The command post's auto-roads: the best road the player may use, laid free round every finished building.</summary>
public static class AutoRoads
{
    /// <summary>
    /// The road the player's auto-roads lay: of the roads the player may use whose rank is within its auto-road
    /// level, the highest ranked (the first in data order among equals); none without auto-roads.
    /// </summary>
    public static RoadDef? RoadFor(GameSimulation sim, PlayerState? player)
    {
        if (player == null || player.AutoRoadLevel <= 0)
            return null;
        RoadDef? best = null;
        foreach (RoadDef road in sim.Data.Roads.All)
        {
            if (road.Rank > player.AutoRoadLevel || !player.IsAvailable(road))
                continue;
            if (best == null || road.Rank > best.Rank)
                best = road;
        }

        return best;
    }

    /// <summary>
    /// Lays the owner's auto-road, at once and free, on every tile of the ring just outside the building where a road
    /// may go, and reports it with one event. Walls get none. Returns the tiles laid.
    /// </summary>
    public static int LayAround(GameSimulation sim, Structure s)
    {
        if (s.Owner < 0 || s.Owner >= sim.PlayerCount || s.Def.Kind == StructureKind.Wall)
            return 0;
        RoadDef? road = RoadFor(sim, sim.Players[s.Owner]);
        if (road == null)
            return 0;
        int x0 = s.Origin.X - 1, x1 = s.Origin.X + s.Def.Width;
        int y0 = s.Origin.Y - 1, y1 = s.Origin.Y + s.Def.Depth;
        int laid = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (x != x0 && x != x1 && y != y0 && y != y1)
                    continue;
                var tile = new TileCoord(x, y);
                if (!RoadRules.CanLay(sim, road, tile, out _))
                    continue;
                sim.Map.SetRoad(tile, road);
                laid++;
            }
        }

        if (laid > 0)
        {
            sim.RaiseEvent(new SimEvent(SimEventType.RoadLaid, sim.CurrentTick, s.Id, EntityKind.Structure, s.Owner,
                road.Id, s.Position, 0));
        }

        return laid;
    }
}
