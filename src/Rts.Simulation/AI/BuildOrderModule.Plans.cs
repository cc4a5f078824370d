using Rts.Simulation.Core;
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

    /// <summary>
    /// The first site round the tile, within the tiles given, that passes every rule of a good site but the open ring
    /// round it: a site against a cliff or the shore, so long as one whole side of that ring is open ground the builder
    /// can drive to and the blocked ground lies on one side or round one corner, never on two opposite sides, where the
    /// building would plug a passage. In a pocket walled by cliffs no site has open ground all round, yet a building in
    /// a corner still has its way out. Sites ordered earlier in this pass are left out as ever.
    /// </summary>
    internal bool TryFindCrampedSite(GameSimulation sim, StructureDef def, TileCoord near, int reachTiles, Unit builder,
        out TileCoord origin) =>
        SiteFinder.TryFind(near, def.Width, def.Depth, reachTiles,
            candidate => BuildSiteFinder.IsGoodSite(sim, def, candidate, null, false) && !ClashesWithPlanned(def, candidate) &&
                         OpensOntoOneSide(sim, def, candidate, builder),
            out origin);

    // The sides of the ring round the footprint, corners left out, in the order north, south, west, east: one whole
    // side is ground a tracked vehicle drives and the builder can reach (a builder that stands where it can't be placed
    // is not judged), and no two opposite sides are blocked.
    private static bool OpensOntoOneSide(GameSimulation sim, StructureDef def, TileCoord origin, Unit builder)
    {
        TileCoord at = TileCoord.FromWorld(builder.Position);
        int layer = builder.MovementLayer;
        bool judged = sim.Pathfinder.Core.IsWalkable(at, layer);
        bool reached = false;
        int blocked = 0;
        for (int side = 0; side < 4; side++)
        {
            int length = side < 2 ? def.Width : def.Depth;
            bool open = true;
            for (int k = 0; k < length; k++)
            {
                TileCoord tile = SideTile(def, origin, side, k);
                open &= sim.Map.InBounds(tile) && sim.Pathfinder.IsWalkable(tile, MovementClass.Tracked);
            }

            if (!open)
                blocked |= 1 << side;
            else if (!reached)
                reached = !judged || sim.Pathfinder.Core.Connected(at, SideTile(def, origin, side, 0), layer);
        }

        const int northSouth = 0b0011, westEast = 0b1100;
        return reached && (blocked & northSouth) != northSouth && (blocked & westEast) != westEast;
    }

    // The k-th tile of a side of the ring round the footprint: north, south, west, east.
    private static TileCoord SideTile(StructureDef def, TileCoord origin, int side, int k) => side switch
    {
        0 => new TileCoord(origin.X + k, origin.Y - 1),
        1 => new TileCoord(origin.X + k, origin.Y + def.Depth),
        2 => new TileCoord(origin.X - 1, origin.Y + k),
        _ => new TileCoord(origin.X + def.Width, origin.Y + k),
    };

    // Scratch of the drive from a builder out to a far site, and the dangers in sight of that search.
    private readonly TileFloodScratch drive = new();
    private readonly List<WorldPos> siteDangers = new();

    /// <summary>
    /// The good site nearest the builder by the way it drives, within the tiles given of the tile round which it is
    /// wanted, leaving out sites that sites ordered earlier in this pass would clash with, sites within guarded reach
    /// of a danger in sight and sites by a place where a site or a builder was lost lately. A site that is near as
    /// the crow flies but far round a canyon, or past a nest, would cost the builder on its way there.
    /// </summary>
    internal bool TryFindDrivenSite(GameSimulation sim, StructureDef def, TileCoord near, int reachTiles, Unit builder,
        out TileCoord origin)
    {
        int width = sim.Map.Width;
        int height = sim.Map.Height;
        ai.DangerSpots(sim, siteDangers);
        drive.Begin(width * height);
        int[] stamp = drive.Stamp;
        int[] queue = drive.Queue;
        int run = drive.Run;
        int layer = builder.MovementLayer;
        TileCoord start = TileCoord.FromWorld(builder.Position);
        start = new TileCoord(Math.Clamp(start.X, 0, width - 1), Math.Clamp(start.Y, 0, height - 1));
        int head = 0, tail = 0;
        stamp[start.Y * width + start.X] = run;
        queue[tail++] = start.Y * width + start.X;
        while (head < tail)
        {
            int n = queue[head++];
            var tile = new TileCoord(n % width, n / width);
            // The ring round a good site is open ground, so a site is reached once the tile off its first corner is.
            var site = new TileCoord(tile.X + 1, tile.Y + 1);
            if (IsSafeFarSite(sim, def, near, reachTiles, site))
            {
                origin = site;
                return true;
            }

            for (int k = 0; k < GridFlood.Neighbours.Count; k++)
            {
                if (!TileFloodScratch.Neighbour(tile, k, width, height, out TileCoord next, out int m) || stamp[m] == run)
                    continue;
                stamp[m] = run;
                if (Math.Max(Math.Abs(next.X - near.X), Math.Abs(next.Y - near.Y)) <= reachTiles + 1 &&
                    sim.Pathfinder.Core.IsWalkable(next, layer))
                {
                    queue[tail++] = m;
                }
            }
        }

        origin = default;
        return false;
    }

    private bool IsSafeFarSite(GameSimulation sim, StructureDef def, TileCoord near, int reachTiles, TileCoord site)
    {
        if (Math.Max(Math.Abs(site.X + (def.Width - 1) / 2 - near.X), Math.Abs(site.Y + (def.Depth - 1) / 2 - near.Y)) > reachTiles ||
            !BuildSiteFinder.IsGoodSite(sim, def, site, null, true) || ClashesWithPlanned(def, site))
        {
            return false;
        }

        var centre = new WorldPos(site.X * 256 + def.Width * 128, site.Y * 256 + def.Depth * 128);
        if (NearSiteLoss(centre, sim.CurrentTick))
            return false;
        long guard = (long)OpponentAi.GuardedRockTiles * SimConstants.SubunitsPerTile;
        for (int i = 0; i < siteDangers.Count; i++)
        {
            if (siteDangers[i].DistanceSquaredTo(centre) <= guard * guard)
                return false;
        }

        return true;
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
