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
    /// can drive to and the building plugs no passage: the blocked ground lies on one side or round one corner, never
    /// on two opposite sides, and the open ground round it still joins up, along the ring or by a short way round. A
    /// building set in a gap between two cliffs would cut the base off from its rocks even when the gap's far side
    /// is a row of stones rather than a whole side. In a pocket walled by cliffs no site has open ground all round,
    /// yet a building in a corner still has its way out. Sites ordered earlier in this pass are left out as ever.
    /// </summary>
    internal bool TryFindCrampedSite(GameSimulation sim, StructureDef def, TileCoord near, int reachTiles, Unit builder,
        out TileCoord origin) =>
        SiteFinder.TryFind(near, def.Width, def.Depth, reachTiles,
            candidate => BuildSiteFinder.IsGoodSite(sim, def, candidate, null, false) && !ClashesWithPlanned(def, candidate) &&
                         OpensOntoOneSide(sim, def, candidate, builder) && KeepsTheWayRound(sim, def, candidate),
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

    /// <summary>Tiles beyond a cramped site within which the open ground round it must join up again.</summary>
    public const int WayRoundTiles = 6;

    // Scratch of the search for the way round a cramped site: a stamp per tile of the box it searches, and its queue.
    private int[] wayStamp = [];
    private int[] wayQueue = [];
    private int wayRun;

    // The open tiles of the ring round the footprint join up: they run unbroken round the ring, or every one of them
    // is reached from the first by open ground within a few tiles of the site that does not cross the footprint.
    private bool KeepsTheWayRound(GameSimulation sim, StructureDef def, TileCoord origin)
    {
        int ring = 2 * (def.Width + def.Depth) + 4;
        int runs = 0, open = 0;
        bool wasOpen = IsOpen(sim, RingTile(def, origin, ring - 1));
        TileCoord first = default;
        for (int i = 0; i < ring; i++)
        {
            TileCoord tile = RingTile(def, origin, i);
            bool now = IsOpen(sim, tile);
            if (now && !wasOpen)
                runs++;
            if (now && open++ == 0)
                first = tile;
            wasOpen = now;
        }

        if (runs <= 1)
            return true;

        // The box searched: the footprint grown by the way round on every side.
        int left = origin.X - 1 - WayRoundTiles, top = origin.Y - 1 - WayRoundTiles;
        int boxWidth = def.Width + 2 + 2 * WayRoundTiles, boxDepth = def.Depth + 2 + 2 * WayRoundTiles;
        if (wayStamp.Length < boxWidth * boxDepth)
        {
            wayStamp = new int[boxWidth * boxDepth];
            wayQueue = new int[boxWidth * boxDepth];
            wayRun = 0;
        }

        if (++wayRun == int.MaxValue)
        {
            Array.Clear(wayStamp);
            wayRun = 1;
        }

        int head = 0, tail = 0;
        int start = (first.Y - top) * boxWidth + first.X - left;
        wayStamp[start] = wayRun;
        wayQueue[tail++] = start;
        while (head < tail)
        {
            int n = wayQueue[head++];
            int x = n % boxWidth, y = n / boxWidth;
            for (int k = 0; k < GridFlood.Neighbours.Count; k++)
            {
                int nx = x + GridFlood.Neighbours[k].X, ny = y + GridFlood.Neighbours[k].Y;
                if ((uint)nx >= (uint)boxWidth || (uint)ny >= (uint)boxDepth)
                    continue;
                int m = ny * boxWidth + nx;
                var tile = new TileCoord(left + nx, top + ny);
                if (wayStamp[m] == wayRun || SiteFinder.IsNear(tile, origin, def.Width, def.Depth, 0) || !IsOpen(sim, tile))
                    continue;
                wayStamp[m] = wayRun;
                wayQueue[tail++] = m;
            }
        }

        for (int i = 0; i < ring; i++)
        {
            TileCoord tile = RingTile(def, origin, i);
            if (IsOpen(sim, tile) && wayStamp[(tile.Y - top) * boxWidth + tile.X - left] != wayRun)
                return false;
        }

        return true;
    }

    private static bool IsOpen(GameSimulation sim, TileCoord tile) =>
        sim.Map.InBounds(tile) && sim.Pathfinder.IsWalkable(tile, MovementClass.Tracked);

    // The i-th tile of the ring round the footprint, corners included, going round it: along the north side from the
    // north-west corner, down the east side, back along the south side and up the west side.
    private static TileCoord RingTile(StructureDef def, TileCoord origin, int i)
    {
        int w = def.Width + 1, d = def.Depth + 1;
        int x0 = origin.X - 1, y0 = origin.Y - 1;
        if (i < w)
            return new TileCoord(x0 + i, y0);
        i -= w;
        if (i < d)
            return new TileCoord(x0 + w, y0 + i);
        i -= d;
        if (i < w)
            return new TileCoord(x0 + w - i, y0 + d);
        i -= w;
        return new TileCoord(x0, y0 + d - i);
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
    /// of a danger in sight, sites by a place where a site or a builder was lost lately, and sites by or reached only
    /// past a place where a builder on its way was shot at. A site that is near as the crow flies but far round a
    /// canyon, or past a nest, would cost the builder on its way there.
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
                    sim.Pathfinder.Core.IsWalkable(next, layer) && !NearBuilderShotAt(next.Center, sim.CurrentTick))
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
        if (NearSiteLoss(centre, sim.CurrentTick) || NearBuilderShotAt(centre, sim.CurrentTick))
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
