using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.AI;

internal sealed partial class BuildOrderModule
{
    // Footprints of the buildings ordered in the current build pass. Their orders only run at the next tick, so
    // the map does not show them yet; without this, two builders of one pass could be sent to the same site and the
    // second order would be refused every time.
    private readonly List<(TileCoord Origin, int Width, int Depth)> planned = new();

    /// <summary>
    /// The first free site round the tile, within the tiles given, as the shared site search finds it, leaving out
    /// sites that sites ordered earlier in this pass would make the build command refuse.
    /// </summary>
    internal bool TryFindSite(GameSimulation sim, StructureDef def, TileCoord near, int reachTiles, out TileCoord origin,
        Unit? reachedBy = null)
    {
        if (planned.Count == 0 && reachedBy == null)
            return BuildSiteFinder.TryFind(sim, def, near, reachTiles, out origin);
        return SiteFinder.TryFind(near, def.Width, def.Depth, reachTiles,
            candidate => BuildSiteFinder.IsGoodSite(sim, def, candidate, null, true) && !ClashesWithPlanned(def, candidate) &&
                         (reachedBy == null || Reaches(sim, reachedBy, candidate)),
            out origin);
    }

    // The builder can drive to the site: the ring round a good site is open ground all round, so it is enough that
    // its corner lies in the builder's own area. A site across water or up a cliff would take the mineral and hold
    // the builder idle beside it for good. A builder that stands where it can't be placed is not judged.
    private static bool Reaches(GameSimulation sim, Unit builder, TileCoord origin)
    {
        TileCoord at = TileCoord.FromWorld(builder.Position);
        int layer = builder.MovementLayer;
        return !sim.Pathfinder.Core.IsWalkable(at, layer) ||
               sim.Pathfinder.Core.Connected(at, new TileCoord(origin.X - 1, origin.Y - 1), layer);
    }

    // A site clashes with a planned one when the footprints overlap or, unless it is a wall, touch: the build
    // command keeps a free tile between buildings.
    internal bool ClashesWithPlanned(StructureDef def, TileCoord origin)
    {
        int gap = def.Kind == StructureKind.Wall ? 0 : 1;
        for (int i = 0; i < planned.Count; i++)
        {
            (TileCoord o, int w, int d) = planned[i];
            if (origin.X - gap < o.X + w && o.X < origin.X + def.Width + gap &&
                origin.Y - gap < o.Y + d && o.Y < origin.Y + def.Depth + gap)
            {
                return true;
            }
        }

        return false;
    }

    internal void Plan(StructureDef def, TileCoord origin) => planned.Add((origin, def.Width, def.Depth));
}
