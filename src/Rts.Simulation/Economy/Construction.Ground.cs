using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Economy;

// Levelling the ground under a newly placed building.
public static partial class Construction
{
    /// <summary>
    /// Flattens the footprint's corner heights to their mean and pulls the ring of corners around it halfway there,
    /// leaving corners that touch another blocker, and ring corners that touch unbuildable ground, as they were.
    /// </summary>
    public static void LevelGround(GameSimulation sim, Structure s)
    {
        MapGrid map = sim.Map;
        int ox = s.Origin.X;
        int oy = s.Origin.Y;
        int w = s.Def.Width;
        int d = s.Def.Depth;

        long sum = 0;
        long count = 0;
        for (int vy = oy; vy <= oy + d; vy++)
        {
            for (int vx = ox; vx <= ox + w; vx++)
            {
                if (!IsVertex(map, vx, vy))
                    continue;
                sum += map.GetVertexHeight(vx, vy);
                count++;
            }
        }

        if (count == 0)
            return;
        int mean = (int)((sum + count / 2) / count);

        bool changed = false;
        for (int vy = oy - 1; vy <= oy + d + 1; vy++)
        {
            for (int vx = ox - 1; vx <= ox + w + 1; vx++)
            {
                if (!IsVertex(map, vx, vy) || TouchesOther(sim, vx, vy, s.Id))
                    continue;
                int h = map.GetVertexHeight(vx, vy);
                int next;
                if (vx >= ox && vx <= ox + w && vy >= oy && vy <= oy + d)
                {
                    next = mean;
                }
                else
                {
                    if (TouchesUnbuildable(map, vx, vy))
                        continue;
                    next = h + (mean - h) / 2;
                }

                if (next != h)
                {
                    map.SetVertexHeight(vx, vy, next);
                    changed = true;
                }
            }
        }

        if (changed)
            map.HeightsChanged();
    }

    /// <summary>The tiles on the map that touch a height vertex, at most four, in rows.</summary>
    public static IEnumerable<TileCoord> TilesAround(MapGrid map, int vx, int vy)
    {
        for (int y = vy - 1; y <= vy; y++)
        {
            for (int x = vx - 1; x <= vx; x++)
            {
                var t = new TileCoord(x, y);
                if (map.InBounds(t))
                    yield return t;
            }
        }
    }

    /// <summary>A tile touching the vertex is held by a blocker other than <paramref name="self"/>.</summary>
    public static bool TouchesOther(GameSimulation sim, int vx, int vy, int self)
    {
        for (int y = vy - 1; y <= vy; y++)
        {
            for (int x = vx - 1; x <= vx; x++)
            {
                var t = new TileCoord(x, y);
                if (!sim.Map.InBounds(t))
                    continue;
                int blocker = sim.Occupancy.BlockerAt(t);
                if (blocker != 0 && blocker != self)
                    return true;
            }
        }

        return false;
    }

    /// <summary>A tile touching the vertex cannot be built on.</summary>
    public static bool TouchesUnbuildable(MapGrid map, int vx, int vy)
    {
        for (int y = vy - 1; y <= vy; y++)
        {
            for (int x = vx - 1; x <= vx; x++)
            {
                var t = new TileCoord(x, y);
                if (map.InBounds(t) && !map.IsBuildable(t))
                    return true;
            }
        }

        return false;
    }

    private static bool IsVertex(MapGrid map, int vx, int vy) => vx >= 0 && vy >= 0 && vx <= map.Width && vy <= map.Height;
}
