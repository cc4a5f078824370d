using Rts.Simulation.Data;
using Rts.Simulation.Economy;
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
    internal bool TryFindSite(GameSimulation sim, StructureDef def, TileCoord near, int reachTiles, out TileCoord origin)
    {
        if (planned.Count == 0)
            return BuildSiteFinder.TryFind(sim, def, near, reachTiles, out origin);
        return SiteFinder.TryFind(near, def.Width, def.Depth, reachTiles,
            candidate => BuildSiteFinder.IsGoodSite(sim, def, candidate, null, true) && !ClashesWithPlanned(def, candidate),
            out origin);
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
