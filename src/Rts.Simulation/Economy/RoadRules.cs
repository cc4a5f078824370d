using System.Diagnostics.CodeAnalysis;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

/// <summary>Where roads may go, the tile lines they are drawn along, and how builders lay them tile by tile.</summary>
public static class RoadRules
{
    /// <summary>A builder lays a road within this distance of the tile's centre (1.5 tiles), subunits.</summary>
    public const int WorkRangeSubunits = 384;

    /// <summary>
    /// The longest span, in tiles along either axis, that <see cref="Line"/> accepts: no line between two tiles of a
    /// map is longer.
    /// </summary>
    public const int MaxLineSpan = MapGrid.MaxSize;

    /// <summary>Whether the road may be laid on the tile now; the reason when not.</summary>
    public static bool CanLay(GameSimulation sim, RoadDef road, TileCoord tile, [NotNullWhen(false)] out string? error)
    {
        if (!sim.Map.InBounds(tile) || !sim.Map.IsBuildable(tile))
        {
            error = "roads need firm, buildable ground.";
            return false;
        }

        if (sim.Occupancy.BlockerAt(tile) != 0)
        {
            error = "something is in the way.";
            return false;
        }

        if (sim.ResourceAt(tile) != null)
        {
            error = "no road over oil or a vein.";
            return false;
        }

        RoadDef? existing = sim.Map.GetRoad(tile);
        if (existing != null && existing.Rank >= road.Rank)
        {
            error = "there is already a road as good as this.";
            return false;
        }

        error = null;
        return true;
    }

    /// <summary>
    /// The 4-connected line of tiles from a to b, both included: points rounded along the longer axis, with the corner
    /// tile (next X, previous Y) put in before every diagonal step.
    /// </summary>
    public static TileCoord[] Line(TileCoord a, TileCoord b)
    {
        long dx = (long)b.X - a.X;
        long dy = (long)b.Y - a.Y;
        long n = Math.Max(Math.Abs(dx), Math.Abs(dy));
        if (n > MaxLineSpan)
            throw new ArgumentOutOfRangeException(nameof(b), "A tile line spans at most " + MaxLineSpan + " tiles.");
        var tiles = new List<TileCoord>((int)n * 2 + 1) { a };
        TileCoord previous = a;
        for (long i = 1; i <= n; i++)
        {
            var next = new TileCoord((int)(a.X + RoundRatio(dx * i, n)), (int)(a.Y + RoundRatio(dy * i, n)));
            if (next.X != previous.X && next.Y != previous.Y)
                tiles.Add(new TileCoord(next.X, previous.Y));
            tiles.Add(next);
            previous = next;
        }

        return tiles.ToArray();
    }

    /// <summary>
    /// The line between two tiles that come from outside (a command, a drawn gesture): both ends are first moved onto
    /// the map, so the line never leaves it and never grows beyond its size.
    /// </summary>
    public static TileCoord[] LineOnMap(MapGrid map, TileCoord a, TileCoord b)
    {
        ArgumentNullException.ThrowIfNull(map);
        return Line(ClampToMap(map, a), ClampToMap(map, b));
    }

    /// <summary>
    /// One tick of a BuildRoad order: walk to the tile, pay its price once on arrival (waiting until the owner can),
    /// work until the road's build work is done and lay it. True when the road is laid or can't be.
    /// </summary>
    public static bool Update(GameSimulation sim, Unit unit, Order order)
    {
        if (!unit.CanBuild)
            return true;
        RoadDef? road = RoadOf(sim, order);
        if (road == null)
            return true;
        WorldPos p = order.Target;
        TileCoord tile = sim.Map.WorldToTile(p);
        PlayerState? owner = unit.Owner >= 0 && unit.Owner < sim.PlayerCount ? sim.Players[unit.Owner] : null;
        if (owner == null || !owner.IsAvailable(road) || !CanLay(sim, road, tile, out _))
            return true;

        if (unit.Position.DistanceTo(p) > WorkRangeSubunits)
        {
            MoveState state = unit.Movement.State;
            if (state is MoveState.Arrived or MoveState.Failed)
                return true;
            if (state == MoveState.Idle)
                MovementSystem.StartMove(sim, unit, p);
            return false;
        }

        unit.HaltWalk();
        if (!unit.Work.RoadPaid)
        {
            if (!owner.SpendMineral(road.Cost))
                return false;
            unit.Work.RoadPaid = true;
        }

        unit.Work.RoadWork += EconomyRules.DueOnTick(Construction.WorkMilliPerTick(sim, unit), sim.CurrentTick);
        unit.Work.WorkAt = p;
        unit.Work.WorkTick = sim.CurrentTick;
        if (unit.Work.RoadWork < road.BuildWork)
            return false;

        sim.Map.SetRoad(tile, road);
        unit.Work.RoadPaid = false;
        sim.RaiseEvent(new SimEvent(SimEventType.RoadLaid, sim.CurrentTick, unit.Id, EntityKind.Unit, unit.Owner, road.Id,
            p, 0));
        return true;
    }

    /// <summary>
    /// The unit stands at the tile of its current BuildRoad order, not yet paid for, and its owner's stock can't
    /// pay the road's price: it waits there until the owner can.
    /// </summary>
    public static bool WaitsToPay(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Orders.Count == 0 || unit.Orders[0] is not { Type: OrderType.BuildRoad } order || unit.Work.RoadPaid
            || unit.Owner < 0 || unit.Owner >= sim.PlayerCount || RoadOf(sim, order) is not RoadDef road)
        {
            return false;
        }

        return unit.Position.DistanceTo(order.Target) <= WorkRangeSubunits
               && sim.Players[unit.Owner].Mineral < road.Cost;
    }

    /// <summary>
    /// Gives back the price of a road tile the unit paid for and has not laid, and drops the road work in hand.
    /// Called whenever a unit's current order ends or is replaced.
    /// </summary>
    public static void RefundUnlaid(GameSimulation sim, Unit unit)
    {
        if (unit.Work.RoadPaid && unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.BuildRoad
            && unit.Owner >= 0 && unit.Owner < sim.PlayerCount && RoadOf(sim, unit.Orders[0]) is RoadDef road)
        {
            sim.Players[unit.Owner].RefundMineral(road.Cost);
        }

        unit.Work.RoadWork = 0;
        unit.Work.RoadPaid = false;
    }

    // The map's road type a BuildRoad order names, or none for an index outside the map's road types.
    private static RoadDef? RoadOf(GameSimulation sim, Order order)
    {
        int index = order.TargetId - 1;
        var roads = sim.Map.RoadTypes;
        return index >= 0 && index < roads.Count ? roads[index] : null;
    }

    // v / n rounded half away from zero, for n > 0.
    private static long RoundRatio(long v, long n) => v >= 0 ? (2 * v + n) / (2 * n) : -((n - 2 * v) / (2 * n));

    private static TileCoord ClampToMap(MapGrid map, TileCoord t) =>
        new(Math.Clamp(t.X, 0, Math.Max(0, map.Width - 1)), Math.Clamp(t.Y, 0, Math.Max(0, map.Height - 1)));
}
