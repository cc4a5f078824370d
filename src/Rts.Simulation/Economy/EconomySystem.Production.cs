using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

// The factory step of the economy tick: pay for the head of the queue when work on it starts, advance it, and roll
// the finished unit out next to the factory.
public sealed partial class EconomySystem
{
    /// <summary>Rings of tiles around a factory searched for a free spot to roll a unit out onto.</summary>
    public const int RollOutRings = 3;

    /// <summary>
    /// Puts a finished unit of the design next to the factory: on the walkable tile of the nearest ring (1 to 3)
    /// whose centre is nearest the gather point (or the row beneath the factory), facing away from the factory.
    /// False when every tile of the three rings is blocked.
    /// </summary>
    public static bool TryRollOut(GameSimulation sim, Structure factory, UnitTemplateDef design, out Unit? unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(design);
        unit = null;
        ProductionQueue? queue = factory.Production;
        WorldPos target = queue is { HasGatherPoint: true }
            ? queue.GatherPoint
            : new WorldPos(factory.Position.X, (factory.Origin.Y - 1) * 256);

        MovementClass movement = design.Stats?.MovementClass ?? design.DrivetrainRef?.MovementClass ?? MovementClass.Wheeled;
        int width = factory.Def.Width;
        int depth = factory.Def.Depth;
        bool found = false;
        TileCoord best = default;
        for (int ring = 1; ring <= RollOutRings && !found; ring++)
        {
            long bestDistance = long.MaxValue;
            foreach (TileCoord tile in SiteFinder.Ring(factory.Origin, width, depth, ring))
            {
                if (!sim.Map.InBounds(tile) || !sim.Pathfinder.IsWalkable(tile, movement))
                    continue;
                long dx = tile.X * 256L + 128 - target.X;
                long dy = tile.Y * 256L + 128 - target.Y;
                long d = dx * dx + dy * dy;
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = tile;
                    found = true;
                }
            }
        }

        if (!found)
            return false;
        var centre = new WorldPos(best.X * 256 + 128, best.Y * 256 + 128);
        int facing = IntMath.BearingDegrees(centre.X - factory.Position.X, centre.Y - factory.Position.Y);
        return sim.TrySpawnUnit(design, factory.Owner, centre, facing, out unit, out _);
    }

    private void UpdateProduction(GameSimulation sim, Structure factory)
    {
        ProductionQueue queue = factory.Production!;
        if (queue.Items.Count == 0)
        {
            queue.WaitingFor = string.Empty;
            return;
        }

        int owner = factory.Owner;
        if (owner < 0 || owner >= sim.PlayerCount)
            return;
        PlayerState player = sim.Players[owner];
        ProductionItem head = queue.Items[0];

        Unit? refitUnit = null;
        if (head.IsRefit && !RefitRules.IsWaitingAt(sim, head.RefitUnitId, factory, out refitUnit))
        {
            // The unit left, took other orders or is gone: its entry goes, and what was paid comes back.
            if (head.Paid)
                player.RefundMineral(head.Cost);
            queue.Items.RemoveAt(0);
            queue.WaitingFor = string.Empty;
            return;
        }

        if (!head.Paid)
        {
            if (population[owner] + head.PopulationSlots > player.PopulationCap)
            {
                queue.WaitingFor = "population";
                return;
            }

            if (!player.SpendMineral(head.Cost))
            {
                queue.WaitingFor = "mineral";
                return;
            }

            // Later factories of this tick see the slots at once.
            head.Paid = true;
            population[owner] += head.PopulationSlots;
            player.PopulationUsed = population[owner];
        }

        if (head.Progress < head.Work)
        {
            int bonus = player.Upgrades.ProductionSpeed + RepairRules.FactoryBonusPercent(sim, factory, 0);
            int rate = WithEnergy(PlayerUpgrades.Boost(factory.Def.ProductionMilliPerTick, bonus), factory);
            head.Progress = Math.Min(head.Work, head.Progress + EconomyRules.DueOnTick(rate, sim.CurrentTick));
        }

        if (head.Progress < head.Work)
        {
            queue.WaitingFor = string.Empty;
            return;
        }

        if (head.IsRefit)
        {
            Unit unit = refitUnit!;
            if (!RefitRules.UnloadForRefit(sim, unit, head.Design))
            {
                queue.WaitingFor = "storage";
                return;
            }

            int oldFamily = unit.DesignFamily, oldVersion = unit.DesignVersion;
            unit.Refit(head.Design, head.Family, head.Version);
            queue.Items.RemoveAt(0);
            queue.WaitingFor = string.Empty;
            sim.RaiseEvent(new SimEvent(SimEventType.UnitRefitted, sim.CurrentTick, unit.Id, EntityKind.Unit, unit.Owner,
                head.Design.Id, WorldPos.Zero, 0));

            RefitRules.RetireIfUnused(sim, unit.Owner, oldFamily, oldVersion);
            return;
        }

        if (!TryRollOut(sim, factory, head.Design, out Unit? rolledOut))
        {
            // The finished unit stays at the head and tries again next tick.
            queue.WaitingFor = "blocked";
            return;
        }

        queue.Items.RemoveAt(0);
        queue.WaitingFor = string.Empty;
        if (queue.HasGatherPoint)
            OrderSystem.Give(rolledOut!, Order.Move(queue.GatherPoint), queue: false);
    }
}
