using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using SimCore.Grid;

namespace Rts.Simulation.Orders;

/// <summary>Repair units mending damaged vehicles, giving up on those they cannot reach, and helping factories.</summary>
public static class RepairRules
{
    /// <summary>How far an idle repair unit looks for damaged units.</summary>
    public const int SeekTiles = 8;

    /// <summary>How often an idle repair unit looks.</summary>
    public const int IntervalTicks = 5;

    /// <summary>Production bonus per assisting repair unit.</summary>
    public const int FactoryAssistPercent = 30;

    /// <summary>At most this many assistants count.</summary>
    public const int MaxFactoryHelpers = 2;

    /// <summary>How long a repair unit or keeper leaves alone a target it could not reach.</summary>
    public const int GiveUpTicks = 100;

    // Square of the distance within which a walk's goal counts as heading for the patient (two tiles).
    private const long NearGoalSquared = 512L * 512;

    /// <summary>A live, damaged unit of the repairer's owner that is neither the repairer nor a creature.</summary>
    public static bool CanRepair(Unit repairer, Entity? target)
    {
        ArgumentNullException.ThrowIfNull(repairer);
        return target is Unit u && !u.IsDestroyed && u.Owner == repairer.Owner && !ReferenceEquals(u, repairer) &&
               u.Wild.Creature == null && u.Health < u.MaxHealth;
    }

    /// <summary>The guard is leaving this target alone for now.</summary>
    public static bool GaveUpOn(GameSimulation sim, Unit guard, Entity target) =>
        target.Id == guard.Repair.GuardGiveUpId && sim.CurrentTick < guard.Repair.GuardGiveUpUntil;

    /// <summary>Leaves the target alone for a while (one target at a time).</summary>
    public static void GiveUp(GameSimulation sim, Unit guard, Entity target)
    {
        guard.Repair.GuardGiveUpId = target.Id;
        guard.Repair.GuardGiveUpUntil = sim.CurrentTick + GiveUpTicks;
    }

    /// <summary>A live, finished structure of the repairer's owner with a production queue.</summary>
    public static bool CanAssist(Unit repairer, Entity? target) =>
        target is Structure s && !s.IsDestroyed && s.Owner == repairer.Owner && s.IsComplete && s.Production != null;

    /// <summary>
    /// Helps the factory's production from within reach while it is producing; out of reach, walks over on the
    /// unit's staggered tick.
    /// </summary>
    public static void Assist(GameSimulation sim, Unit unit, Structure factory)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(factory);
        ToolDef? tool = unit.Template.ToolOf(ToolKind.Repair);
        if (tool == null)
            return;
        PathFollower walk = unit.Movement;
        if (DamageRules.EdgeDistance(unit.Position, factory) <= tool.RangeSubunits)
        {
            if (walk.IsMoving)
                walk.Reset();
            ProductionQueue? queue = factory.Production;
            if (queue != null && queue.Items.Count > 0 && queue.WaitingFor.Length == 0)
            {
                unit.Repair.AssistFactoryId = factory.Id;
                unit.Repair.AssistTick = sim.CurrentTick;
                unit.Work.WorkAt = factory.Position;
                unit.Work.WorkTick = sim.CurrentTick;
            }

            return;
        }

        if (!walk.IsMoving && GuardRules.IsStaggeredTick(sim, unit))
            MovementSystem.StartMove(sim, unit, factory.Position);
    }

    /// <summary>
    /// The production bonus of the repair units assisting the factory within the last ticks: 30 % each, at most two
    /// counted.
    /// </summary>
    public static int FactoryBonusPercent(GameSimulation sim, Structure factory, int withinTicks)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(factory);
        int helpers = 0;
        long since = (long)sim.CurrentTick - withinTicks;
        var all = sim.Logistics.UnitsOwnedBy(sim, factory.Owner);
        for (int i = 0; i < all.Count && helpers < MaxFactoryHelpers; i++)
        {
            if (all[i] is Unit u && !u.IsDestroyed && u.Owner == factory.Owner && u.Repair.AssistFactoryId == factory.Id &&
                u.Repair.AssistTick >= since)
            {
                helpers++;
            }
        }

        return helpers * FactoryAssistPercent;
    }

    /// <summary>Thousandths of a hit point the repairer mends per tick, with its owner's construction bonus.</summary>
    public static int MilliPerTick(GameSimulation sim, Unit repairer)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(repairer);
        int rate = repairer.Template.ToolOf(ToolKind.Repair)?.MilliPerTick ?? 0;
        int bonus = repairer.Owner >= 0 && repairer.Owner < sim.PlayerCount
            ? sim.Players[repairer.Owner].Upgrades.ConstructionSpeed
            : 0;
        return PlayerUpgrades.Boost(rate, bonus);
    }

    /// <summary>One tick of a repair order; finished once the patient is healed, gone or no longer repairable.</summary>
    public static bool Update(GameSimulation sim, Unit unit, Order order)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        if (!unit.CanRepair || !sim.Entities.TryGet(order.TargetId, out Entity? target) || !CanRepair(unit, target))
            return true;
        return Mend(sim, unit, (Unit)target);
    }

    /// <summary>
    /// Mends the patient from within the repair tool's reach, or walks to it; true when the walk there is over and
    /// the patient still cannot be reached.
    /// </summary>
    public static bool Mend(GameSimulation sim, Unit unit, Unit patient)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(patient);
        int reach = unit.Template.ToolOf(ToolKind.Repair)?.RangeSubunits ?? 0;
        PathFollower walk = unit.Movement;
        if (DamageRules.EdgeDistance(unit.Position, patient) > reach)
        {
            bool goalNear = walk.Goal.DistanceSquaredTo(patient.Position) <= NearGoalSquared;
            if (goalNear && walk.State is MoveState.Arrived or MoveState.Failed)
                return true;
            if (!(goalNear && walk.IsMoving))
                MovementSystem.StartMove(sim, unit, patient.Position);
            return false;
        }

        if (walk.State != MoveState.Idle)
            walk.Reset();
        int due = EconomyRules.DueOnTick(MilliPerTick(sim, unit), sim.CurrentTick);
        patient.Health = (int)Math.Min(patient.MaxHealth, (long)patient.Health + due);
        unit.Work.WorkAt = patient.Position;
        unit.Work.WorkTick = sim.CurrentTick;
        return false;
    }

    /// <summary>
    /// The repairable unit within reach with the greatest damage share: measured from the edge of
    /// <paramref name="around"/> when given, else straight from the repairer; equal shares go to the nearer, then to
    /// the first in entity order. Units the repairer gave up on are left out.
    /// </summary>
    public static Unit? MostDamagedNear(GameSimulation sim, Unit repairer, Entity? around, int reach)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(repairer);
        Unit? best = null;
        long bestDamage = -1;
        int bestDistance = int.MaxValue;
        // Only units of the repairer's own side can be mended.
        var all = sim.Logistics.UnitsOwnedBy(sim, repairer.Owner);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit u || !CanRepair(repairer, u) || GaveUpOn(sim, repairer, u))
                continue;
            int d = around != null ? DamageRules.EdgeDistance(u.Position, around) : repairer.Position.DistanceTo(u.Position);
            if (d > reach)
                continue;
            long damage = (u.MaxHealth - (long)u.Health) * 1000 / Math.Max(1, u.MaxHealth);
            if (damage > bestDamage || (damage == bestDamage && d < bestDistance))
            {
                best = u;
                bestDamage = damage;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The most damaged repairable unit within eight tiles of the repairer.</summary>
    public static Unit? MostDamagedNearby(GameSimulation sim, Unit repairer) =>
        MostDamagedNear(sim, repairer, null, SeekTiles * GuardRules.Tile);
}
