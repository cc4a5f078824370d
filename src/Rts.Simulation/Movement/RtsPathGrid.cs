using System.Runtime.CompilerServices;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Movement;

/// <summary>
/// The game map as the pathfinder sees it: one layer per movement class, terrain and road speeds from the map,
/// blockers from the occupancy grid, and the game's slope rules.
/// </summary>
public sealed class RtsPathGrid : IPathGrid, ISlopeGrid, ITileChanges
{
    /// <summary>How far ahead of a mover the ground is sampled for its slope, in subunits.</summary>
    public const int SlopeLookahead = 64;

    /// <summary>Walkers never slow below this percentage on a slope.</summary>
    public const int WalkerSlopeFloor = 70;

    // Every slope a unit may enter stays passable at no less than this percentage.
    private const int SlopeFloor = 35;

    // Where the slope toward each neighbour's centre is sampled, from a tile's centre, in the pathfinder's order.
    private static readonly int[] ProbeX = ProbeOffsets(true);
    private static readonly int[] ProbeY = ProbeOffsets(false);

    private readonly MapGrid map;
    private readonly OccupancyGrid occupancy;

    /// <summary>Creates the path grid over a map and its occupancy grid.</summary>
    public RtsPathGrid(MapGrid map, OccupancyGrid occupancy)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(occupancy);
        this.map = map;
        this.occupancy = occupancy;
    }

    /// <summary>The number of movement classes, one path layer each.</summary>
    public static int MovementClassCount { get; } = Enum.GetValues<MovementClass>().Length;

    /// <inheritdoc />
    public int Width => map.Width;

    /// <inheritdoc />
    public int Height => map.Height;

    /// <inheritdoc />
    public int LayerCount => MovementClassCount;

    /// <summary>
    /// Changes with terrain, roads and blockers. Corner heights change during a match only under a newly placed
    /// structure, whose placement fills the occupancy grid in the same step, so the height version is left out.
    /// </summary>
    public int Version => unchecked(map.Version + map.RoadVersion + occupancy.Version);

    /// <summary>Heights: the terrain's and roads' changes are listed with the blockers'.</summary>
    public int SpeedVersion => map.Heights.Changes;

    /// <summary>The count of terrain and road changes in the high half, of blocker changes in the low half.</summary>
    public long ListedVersion => ((long)(uint)map.TileChanges.Count << 32) | (uint)occupancy.Version;

    /// <inheritdoc />
    public bool VisitListedChanges<T>(long sinceVersion, ref T visit)
        where T : struct, IFootprintVisitor
    {
        int tilesSince = (int)(sinceVersion >> 32);
        int blockersSince = (int)sinceVersion;
        if (!map.TileChanges.Keeps(tilesSince) || !occupancy.Changes.Keeps(blockersSince))
            return false;
        map.TileChanges.VisitSince(tilesSince, ref visit);
        occupancy.Changes.VisitSince(blockersSince, ref visit);
        return true;
    }

    /// <inheritdoc />
    public int TerrainSpeedPercent(TileCoord t, int layer) => map.GetSpeedPercent(t, (MovementClass)layer);

    /// <inheritdoc />
    public bool IsBlocked(TileCoord t, int layer) =>
        (MovementClass)layer != MovementClass.Air && occupancy.BlockerAt(t) != 0;

    /// <inheritdoc />
    public bool IgnoresGrid(int layer) => (MovementClass)layer == MovementClass.Air;

    /// <summary>
    /// The speed factor for moving from one point toward another: faster downhill (at most 120 %), slower uphill
    /// by a penalty that depends on the drivetrain.
    /// </summary>
    public int SlopeSpeedPercent(WorldPos from, WorldPos toward, int layer)
    {
        var mc = (MovementClass)layer;
        if (mc == MovementClass.Air || IsLevelAt(from))
            return 100;
        long dx = toward.X - (long)from.X;
        long dy = toward.Y - (long)from.Y;
        return SlopeAlong(from, dx, dy, IntMath.Sqrt(dx * dx + dy * dy), mc);
    }

    /// <inheritdoc />
    public int SlopeSpeedPercent(WorldPos from, WorldPos toward, long distance, int layer)
    {
        var mc = (MovementClass)layer;
        if (mc == MovementClass.Air || IsLevelAt(from))
            return 100;
        return SlopeAlong(from, toward.X - (long)from.X, toward.Y - (long)from.Y, distance, mc);
    }

    /// <inheritdoc />
    public bool IsLevelTile(TileCoord t, int layer) =>
        (MovementClass)layer == MovementClass.Air || map.Heights.IsLevelAround(t);

    // Standing on level ground whose level reaches a tile around: the probe, at most a quarter tile ahead, is
    // either off the map or on that ground, at the same height, so the slope is none.
    private bool IsLevelAt(WorldPos from) => map.Contains(from) && map.Heights.IsLevelAround(TileCoord.FromWorld(from));

    // The slope factor from the heights at the position and at the probe ahead of it toward (dx, dy), len long.
    private int SlopeAlong(WorldPos from, long dx, long dy, long len, MovementClass mc)
    {
        if (len == 0)
            return 100;
        var probe = new WorldPos((int)(from.X + dx * SlopeLookahead / len), (int)(from.Y + dy * SlopeLookahead / len));
        if (!map.Contains(probe))
            return 100;
        long d = ((long)map.HeightAt(probe) - map.HeightAt(from)) * 100;
        return SlopePercent(d, mc);
    }

    /// <summary>
    /// The 8 steps' factors from one height at the tile's centre and one at each probe, the probes placed as
    /// <see cref="SlopeSpeedPercent"/> places them for a neighbour's centre: the same answers, about half the height
    /// samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StepSlopePercents(TileCoord t, int layer, Span<int> into)
    {
        var mc = (MovementClass)layer;
        if (mc == MovementClass.Air)
        {
            into[..8].Fill(100);
            return;
        }

        WorldPos from = t.Center;
        if ((uint)t.X < (uint)map.Width && (uint)t.Y < (uint)map.Height)
        {
            // Every probe lies inside the tile, a quarter tile from its centre, so all nine heights blend the same
            // four corners, read once: a whole layer's build asks this of every tile.
            int c00 = map.GetVertexHeight(t.X, t.Y);
            int c10 = map.GetVertexHeight(t.X + 1, t.Y);
            int c01 = map.GetVertexHeight(t.X, t.Y + 1);
            int c11 = map.GetVertexHeight(t.X + 1, t.Y + 1);
            long middle = Blend(c00, c10, c01, c11, 128, 128);
            for (int k = 0; k < 8; k++)
                into[k] = SlopePercent((Blend(c00, c10, c01, c11, 128 + ProbeX[k], 128 + ProbeY[k]) - middle) * 100, mc);
            return;
        }

        long h = map.HeightAt(from);
        for (int k = 0; k < 8; k++)
        {
            var probe = new WorldPos(from.X + ProbeX[k], from.Y + ProbeY[k]);
            into[k] = map.Contains(probe) ? SlopePercent((map.HeightAt(probe) - h) * 100, mc) : 100;
        }
    }

    // The height at a point inside a tile, fx and fy subunits from its lower left corner, from its corner heights:
    // as the heightmap works it out for any point.
    private static int Blend(int c00, int c10, int c01, int c11, int fx, int fy) =>
        IntMath.Lerp(IntMath.Lerp(c00, c10, fx, 256), IntMath.Lerp(c01, c11, fx, 256), fy, 256);

    /// <summary>The slope factors follow from the corner heights alone: every write to them counts.</summary>
    public int SlopeVersion => map.Heights.Changes;

    /// <inheritdoc />
    public int TileHeight(TileCoord t) => map.GetTileAverageHeight(t);

    // Each offset as SlopeSpeedPercent works it out for a step of one tile in that direction.
    private static int[] ProbeOffsets(bool alongX)
    {
        int[] xs = [1, -1, 0, 0, 1, 1, -1, -1];
        int[] ys = [0, 0, 1, -1, 1, -1, 1, -1];
        var offsets = new int[8];
        for (int k = 0; k < 8; k++)
        {
            long dx = xs[k] * 256L;
            long dy = ys[k] * 256L;
            long len = IntMath.Sqrt(dx * dx + dy * dy);
            offsets[k] = (int)((alongX ? dx : dy) * SlopeLookahead / len);
        }

        return offsets;
    }

    // d is the rise over the probe distance in hundredths of a height unit.
    internal static int SlopePercent(long d, MovementClass mc)
    {
        if (d <= -64)
        {
            long faster = 100 + -d / 128;
            return faster > 120 ? 120 : (int)faster;
        }

        long c = 3 * (d / 64);
        long percent = mc switch
        {
            MovementClass.Hover => 100 - 2 * (c / 2),
            MovementClass.Legged => 100 - c / 4,
            MovementClass.Walker => 100 - c / 8,
            _ => 100 - c / 2,
        };
        int floor = mc == MovementClass.Walker ? WalkerSlopeFloor : SlopeFloor;
        return percent < floor ? floor : (int)percent;
    }
}
