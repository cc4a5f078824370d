using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>
/// Has the selected builders lay a road over a list of tiles: the tiles that can take it are split into one stretch
/// per builder, in order, and each tile becomes a queued BuildRoad order.
/// </summary>
public sealed class BuildRoadCommand : UnitGroupCommand
{
    /// <summary>The road definition's id.</summary>
    public string RoadId = string.Empty;

    /// <summary>The tiles, in the order to be laid.</summary>
    public TileCoord[]? Tiles;

    /// <summary>Keep the builders' current orders and append.</summary>
    public bool Queue;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (RoadId == null || !sim.Data.Roads.TryGet(RoadId, out var road))
        {
            sim.RejectCommand(this, "unknown road " + RejectionText.Quoted(RoadId) + ".");
            return;
        }

        if (!sim.Players[PlayerId].IsAvailable(road))
        {
            sim.RejectCommand(this, road.Name + " has not been researched.");
            return;
        }

        List<Unit> builders = ResolveUnits(sim);
        builders.RemoveAll(static u => !u.CanBuild);
        if (builders.Count == 0)
        {
            sim.RejectCommand(this, "no builders selected.");
            return;
        }

        // Only tiles that can take the road are kept, so the orders never outnumber the map's tiles.
        var kept = new List<TileCoord>();
        var seen = new HashSet<TileCoord>();
        string? lastError = null;
        foreach (TileCoord tile in Tiles ?? [])
        {
            if (!seen.Add(tile))
                continue;
            if (RoadRules.CanLay(sim, road, tile, out string? error))
                kept.Add(tile);
            else
                lastError = error;
        }

        if (kept.Count == 0)
        {
            sim.RejectCommand(this, lastError ?? "no tiles to build a road on.");
            return;
        }

        int roadIndex = IndexOf(sim.Map.RoadTypes, road);
        if (roadIndex < 0)
        {
            sim.RejectCommand(this, "unknown road " + RejectionText.Quoted(RoadId) + ".");
            return;
        }

        if (!Queue)
        {
            foreach (var builder in builders)
                OrderSystem.Stop(sim, builder);
        }

        long n = kept.Count, k = builders.Count;
        for (int i = 0; i < kept.Count; i++)
            OrderSystem.Give(sim, builders[(int)(i * k / n)], Order.BuildRoad(kept[i].Center, roadIndex), true);
    }

    private static int IndexOf(IReadOnlyList<RoadDef> roads, RoadDef road)
    {
        for (int i = 0; i < roads.Count; i++)
        {
            if (ReferenceEquals(roads[i], road))
                return i;
        }

        return -1;
    }
}
