using System.Diagnostics.CodeAnalysis;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

/// <summary>
/// Refitting units to the newest version of their design: what a refit costs, the refit order's step that drives a
/// unit to its factory and queues its entry, and retiring design versions that nothing uses any more.
/// </summary>
public static class RefitRules
{
    /// <summary>A unit this close to a factory's footprint (one and a half tiles) counts as docked.</summary>
    public const int DockRangeSubunits = 384;

    /// <summary>Mineral a refit costs: what the new design costs more than the old one, never below 0.</summary>
    public static int Cost(UnitTemplateDef from, UnitTemplateDef to) =>
        Math.Max(0, StatsOf(to).Cost - StatsOf(from).Cost);

    /// <summary>Work of a refit: the extra build work, but at least a quarter of the new design's.</summary>
    internal static int Work(UnitTemplateDef from, UnitTemplateDef to) =>
        Math.Max(StatsOf(to).BuildWork / 4, StatsOf(to).BuildWork - StatsOf(from).BuildWork);

    /// <summary>Population slots a refit takes: only those the new design needs beyond the old one.</summary>
    internal static int PopulationSlots(UnitTemplateDef from, UnitTemplateDef to) =>
        Math.Max(0, StatsOf(to).PopulationSlots - StatsOf(from).PopulationSlots);

    /// <summary>
    /// The newest version of the unit's design family when it is newer than the unit's and its parts are available
    /// to the owner; otherwise none.
    /// </summary>
    public static DesignEntry? UpgradeFor(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Owner < 0 || unit.Owner >= sim.PlayerCount)
            return null;
        PlayerState owner = sim.Players[unit.Owner];
        DesignEntry? entry = owner.Designs.UpgradeFor(unit.DesignFamily, unit.DesignVersion);
        return entry != null && owner.IsDesignAvailable(entry.Design) ? entry : null;
    }

    /// <summary>The player's live units of that design family and version.</summary>
    public static int ActiveUnits(GameSimulation sim, int player, int family, int version)
    {
        ArgumentNullException.ThrowIfNull(sim);
        int count = 0;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsDestroyed: false } unit && unit.Owner == player && unit.DesignFamily == family
                && unit.DesignVersion == version)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Removes an outdated design version from the player's library once no unit of it is left and no queued new
    /// unit has its parts; true when it was removed.
    /// </summary>
    public static bool RetireIfUnused(GameSimulation sim, int player, int family, int version)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (player < 0 || player >= sim.PlayerCount)
            return false;
        DesignLibrary library = sim.Players[player].Designs;
        DesignEntry? entry = library.Get(family, version);
        DesignEntry? latest = library.Latest(family);
        if (entry == null || latest == null || version >= latest.Version || ActiveUnits(sim, player, family, version) > 0)
            return false;

        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure { IsDestroyed: false, Production: { } queue } structure || structure.Owner != player)
                continue;
            foreach (ProductionItem item in queue.Items)
            {
                if (!item.IsRefit && DesignLibrary.SameComponents(item.Design, entry.Design))
                    return false;
            }
        }

        return library.Remove(entry.Id);
    }

    /// <summary>
    /// One step of a refit order: drive to the factory, stop once docked and queue the refit entry when there is
    /// room. True when the order is finished, which is also how every lost precondition ends it.
    /// </summary>
    public static bool Update(GameSimulation sim, Unit unit, Order order)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        Structure? factory = Factory(sim, unit, order.TargetId);
        if (factory == null)
            return true;
        DesignEntry? entry = UpgradeFor(sim, unit);
        if (entry == null)
            return true;

        PathFollower walk = unit.Movement;
        if (Construction.DistanceToFootprint(unit.Position, factory) > DockRangeSubunits)
        {
            if (walk.State is MoveState.Arrived or MoveState.Failed)
                return true;
            if (walk.State == MoveState.Idle)
                MovementSystem.StartMove(sim, unit, factory.Position);
            return false;
        }

        if (walk.State != MoveState.Idle)
            walk.Reset();

        List<ProductionItem> items = factory.Production!.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].RefitUnitId == unit.Id)
                return false;
        }

        if (items.Count >= EconomyRules.MaxProductionQueue)
            return false;
        items.Add(new ProductionItem(unit.Id, unit.Template, entry.Design, entry.Family, entry.Version));
        return false;
    }

    /// <summary>
    /// Before a unit is rebuilt to a design that can neither mine nor haul, the load on board goes into its owner's
    /// stores (nearest with room first), as it stands at the factory: nothing else would ever take it off. A design
    /// that mines or hauls keeps its load, which the usual hauling delivers. False while some of the load finds no
    /// room: the refit waits for storage.
    /// </summary>
    internal static bool UnloadForRefit(GameSimulation sim, Unit unit, UnitTemplateDef design)
    {
        if (unit.Cargo.Carried <= 0 || unit.Cargo.CarriedType == ResourceType.None || design.ToolOf(ToolKind.Mine) != null
            || design.ToolOf(ToolKind.Haul) != null)
        {
            return true;
        }

        while (unit.Cargo.Carried > 0 && MiningRules.NearestDropOff(sim, unit, unit.Cargo.CarriedType) is { } store)
        {
            int room = StorageRules.Room(sim, store, unit.Cargo.CarriedType);
            if (room <= 0)
                break;
            MiningRules.Unload(sim, unit, store, Math.Min(room, unit.Cargo.Carried));
        }

        if (unit.Cargo.Carried > 0)
            return false;
        unit.Cargo.CarriedDelivering = false;
        return true;
    }

    /// <summary>The entity with that id when it is a finished structure of the unit's owner with a production queue.</summary>
    public static Structure? Factory(GameSimulation sim, Unit unit, int id)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        return sim.Entities.TryGet(id, out Entity? entity) && entity is Structure { Production: not null } structure
            && structure.Owner == unit.Owner && structure.IsComplete
            ? structure
            : null;
    }

    /// <summary>
    /// Whether the unit of that id belongs to the factory's owner, is on a refit order to this factory as its
    /// current order and stands docked at it.
    /// </summary>
    public static bool IsWaitingAt(GameSimulation sim, int unitId, Structure factory, [NotNullWhen(true)] out Unit? unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(factory);
        unit = null;
        if (!sim.Entities.TryGet(unitId, out Entity? entity) || entity is not Unit candidate
            || candidate.Owner != factory.Owner)
        {
            return false;
        }

        IReadOnlyList<Order> orders = candidate.OrderQueue;
        if (orders.Count == 0 || orders[0].Type != OrderType.Refit || orders[0].TargetId != factory.Id
            || Construction.DistanceToFootprint(candidate.Position, factory) > DockRangeSubunits)
        {
            return false;
        }

        unit = candidate;
        return true;
    }

    private static UnitStats StatsOf(UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(design);
        return design.Stats ?? throw new ArgumentException("Design '" + design.Id + "' has no unit stats.", nameof(design));
    }
}
