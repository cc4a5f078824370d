using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation;

/// <summary>A row of one complete building of every kind beside a command centre, as the structures showcase stages it.</summary>
public static class StructureRow
{
    /// <summary>
    /// Places the row in two lines below the command centre, each building at the free spot nearest its slot (a pump
    /// wants oil, a mine its vein, so they may stand further off; a mine with no vein near gets one of its own). Walls
    /// come three in a line to show how they join. Returns where each building stands; the ids that found no room are
    /// added to <paramref name="missing"/>.
    /// </summary>
    public static List<TileCoord> Place(GameSimulation sim, int player, TileCoord hq, List<string> missing)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(missing);
        var x = hq.X - 7;
        var y = hq.Y + 5;
        var start = x;
        var placed = new List<TileCoord>();
        foreach (var def in sim.Data.Structures.All)
        {
            if (def.Kind == StructureKind.Headquarters)
                continue;
            if (PlaceNear(sim, def, player, new TileCoord(x, y)) is { } at)
            {
                placed.Add(at);
                if (def.Kind == StructureKind.Wall)
                {
                    for (var k = 1; k <= 2; k++)
                        sim.TryPlaceStructure(def, player, new TileCoord(at.X + k, at.Y), true, out _, out _);
                }
            }
            else
            {
                missing.Add(def.Id);
            }

            x += def.Width + 1;
            if (x > start + 13)
            {
                x = start;
                y += 4;
            }
        }

        return placed;
    }

    private static TileCoord? PlaceNear(GameSimulation sim, StructureDef def, int player, TileCoord slot)
    {
        if (Near(slot, at => sim.TryPlaceStructure(def, player, at, true, out _, out _)) is { } found)
            return found;

        if (def.RequiredSceneryRef is not { } vein)
            return null;
        return Near(slot, at =>
        {
            if (!sim.TryPlaceScenery(vein, at, out Scenery? made, out _))
                return false;
            if (sim.TryPlaceStructure(def, player, at, true, out _, out _))
                return true;
            sim.DestroyEntity(made);
            return false;
        });
    }

    // The first tile, ring by ring out from the slot, where the placement succeeds.
    private static TileCoord? Near(TileCoord slot, Func<TileCoord, bool> place)
    {
        for (var r = 0; r <= 14; r++)
        {
            for (var dy = -r; dy <= r; dy++)
            {
                for (var dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r)
                        continue;
                    var at = new TileCoord(slot.X + dx, slot.Y + dy);
                    if (place(at))
                        return at;
                }
            }
        }

        return null;
    }
}
