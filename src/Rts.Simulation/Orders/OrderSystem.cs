using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Orders;

/// <summary>
/// Runs the current order of every unit once per tick; a finished order is dropped and the next one starts in the
/// same tick. Every other rule gives and clears orders through <see cref="Give(GameSimulation, Unit, Order, bool)"/>
/// and <see cref="Stop(GameSimulation, Unit)"/>.
/// </summary>
public class OrderSystem : ISimSystem
{
    /// <summary>How far a chased target may move from the walk's goal before the chase is planned anew, subunits.</summary>
    public const int ChaseRepathDistance = 512;

    /// <summary>Ticks between plans while a chased target can't be reached.</summary>
    public const int UnreachableChaseRepathTicks = 20;

    /// <summary>Runs the first order of every live, unstunned unit with orders, in entity order.</summary>
    public void Tick(GameSimulation sim)
    {
        // Only the units that may have orders, while the entity lists are on: in a standing fight most of an army
        // has none.
        List<Unit>? ordered = sim.Roles.Ordered(sim);
        if (ordered == null)
        {
            var all = sim.Entities.All;
            for (int i = 0; i < all.Count; i++)
            {
                CacheHint.FetchAhead(all, i, all.Count);
                if (all[i] is Unit { IsDestroyed: false } unit && unit.Orders.Count > 0)
                    RunOrders(sim, unit);
            }

            return;
        }

        ReadOnlySpan<Unit> units = CollectionsMarshal.AsSpan(ordered);
        for (int i = 0; i < units.Length; i++)
        {
            // The units lie scattered over more memory than a core keeps at hand once the armies are large: the
            // one some way ahead is asked for, and the order queue of the one half as far.
            CacheHint.FetchAhead(units, i);
            if (i + CacheHint.Ahead / 2 < units.Length)
            {
                Unit soon = units[i + CacheHint.Ahead / 2];
                CacheHint.Fetch(soon.Orders);
                // Most orders at hand in a battle are attacks, which read the entity they last found.
                CacheHint.Fetch(soon.OrderTarget);
            }

            Unit unit = units[i];
            if (!unit.IsDestroyed && unit.Orders.Count > 0)
                RunOrders(sim, unit);
            if (unit.IsDestroyed || unit.Orders.Count == 0)
                sim.Roles.Unordered(i);
        }

        sim.Roles.DropUnordered();
    }

    // The unit's orders, the first one after another while each finishes at once. A stunned unit's orders neither
    // run nor finish.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void RunOrders(GameSimulation sim, Unit unit)
    {
        if (unit.IsStunned)
            return;
        while (unit.Orders.Count > 0)
        {
            if (!Run(sim, unit, unit.Orders[0]))
                break;
            Complete(sim, unit);
        }
    }

    /// <summary>
    /// Gives the unit an order: appended to its queue, or, without queueing, in place of its orders after refunding
    /// road work it paid for but has not laid.
    /// </summary>
    public static void Give(GameSimulation sim, Unit unit, Order order, bool queue)
    {
        if (!queue)
        {
            RefundUnlaidRoad(sim, unit);
            Stop(unit);
        }

        unit.Orders.Add(order);
    }

    /// <summary>Gives the order to a unit that has no road work in hand (idle units, new units, creatures).</summary>
    public static void Give(Unit unit, Order order, bool queue)
    {
        if (!queue)
            Stop(unit);
        unit.Orders.Add(order);
    }

    /// <summary>Drops every order, road work in hand and ordered target, and halts the walk.</summary>
    public static void Stop(Unit unit)
    {
        unit.Work.RoadWork = 0;
        unit.Work.RoadPaid = false;
        unit.Orders.Clear();
        unit.Movement.Reset();
        ClearForcedTargets(unit);
    }

    /// <summary>Refunds road work paid for and not laid, then drops every order.</summary>
    public static void Stop(GameSimulation sim, Unit unit)
    {
        RefundUnlaidRoad(sim, unit);
        Stop(unit);
    }

    /// <summary>The move order's step: walk to the target; finished once the walk arrived or failed.</summary>
    public static bool UpdateMove(GameSimulation sim, Unit unit, Order order)
    {
        MoveState state = unit.Movement.State;
        if (state is MoveState.Arrived or MoveState.Failed)
            return true;
        if (state == MoveState.Idle)
            MovementSystem.StartMove(sim, unit, order.Target);
        return false;
    }

    /// <summary>
    /// The attack order's step: point every gun at the target, stand while the first gun can fire at it, otherwise
    /// close in, or back off when the target is inside the gun's minimum range. Finished when the target is gone,
    /// can't be shot or out of sight.
    /// </summary>
    public static bool UpdateAttack(GameSimulation sim, Unit unit, Order order)
    {
        if (!unit.IsArmed || !RememberedEntity.TryGet(sim.Entities, order.TargetId, ref unit.OrderTarget, out var target)
            || !DamageRules.IsTargetable(target))
        {
            return true;
        }

        // A standing battle finds its target where it was, in range, seen and in the clear, as on the tick before.
        WeaponState first = unit.FirstGun!;
        CombatSystem.Reaches(sim, unit, first.Def, out long reach, out int minReach);
        bool clear = ClearShot.Holds(sim, unit, first, target, reach, minReach);
        if (!clear && !sim.Visibility.CanSee(unit.Owner, target))
            return true;

        // Mostly the guns are on it already from the tick before: written only where they are not. The guns are
        // read from the unit's own array, not through its list.
        int id = target.Id;
        if (first.ForcedTargetId != id)
            first.ForcedTargetId = id;
        if (unit.HasSeveralGuns)
        {
            var guns = unit.Guns;
            for (int i = 1; i < guns.Length; i++)
            {
                WeaponState weapon = guns[i];
                if (weapon.ForcedTargetId != id)
                    weapon.ForcedTargetId = id;
            }
        }

        // In range only counts with a clear line of fire: a cannon behind a wall keeps closing in. A clear shot
        // found now is remembered by every gun of its kind, which the combat step then takes as it is.
        if (clear || CombatSystem.InRangeToFire(sim, unit, first, target))
        {
            if (!clear)
                NoteClearShot(sim, unit, target, reach, minReach);
            unit.HaltWalk();
            return false;
        }

        PathFollower walk = unit.Movement;
        WeaponDef def = first.Def;
        // The distance and reach are worked out only for a gun that can be too close: most chasers have none.
        int minRange = def.MinRangeSubunits > 0 ? sim.Hazards.MinRange(def) : 0;
        if (minRange > 0 && unit.Position.DistanceTo(target.Position) < minRange)
        {
            int range = CombatSystem.Range(sim, unit, def);
            bool goalClear = walk.Goal.DistanceTo(target.Position) >= minRange;
            bool backOff;
            switch (walk.State)
            {
                case MoveState.Arrived:
                case MoveState.Failed:
                    if (goalClear)
                        return true;
                    backOff = true;
                    break;
                case MoveState.Idle:
                    backOff = true;
                    break;
                default:
                    backOff = !goalClear;
                    break;
            }

            if (backOff)
                MovementSystem.StartMove(sim, unit, BackOff(sim, unit.Position, target.Position, minRange + (range - minRange) / 3));
            return false;
        }

        long repath = (long)ChaseRepathDistance * ChaseRepathDistance;
        bool goalNear = walk.Goal.DistanceSquaredTo(target.Position) <= repath;
        bool replan;
        switch (walk.State)
        {
            case MoveState.Arrived:
            case MoveState.Failed:
                if (goalNear)
                    return true;
                replan = true;
                break;
            case MoveState.Idle:
                replan = true;
                break;
            default:
                replan = !goalNear;
                break;
        }

        if (replan && !(walk.GoalUnreachable && walk.TicksSincePlan < UnreachableChaseRepathTicks))
            MovementSystem.StartMove(sim, unit, target.Position);
        return false;
    }

    /// <summary>
    /// The build order's step: stand and work once the own structure that needs work is in reach, else walk to it.
    /// Finished when the unit can't build or the structure no longer needs work.
    /// </summary>
    public static bool UpdateBuild(GameSimulation sim, Unit unit, Order order)
    {
        if (!unit.CanBuild || !sim.Entities.TryGet(order.TargetId, out var entity) || entity is not Structure structure
            || structure.Owner != unit.Owner || !Construction.NeedsWork(structure))
        {
            return true;
        }

        if (Construction.InRange(unit, structure))
        {
            unit.HaltWalk();
            if (structure.Building.MarkedForDeconstruction)
                Construction.Deconstruct(sim, unit, structure);
            else
                Construction.Work(sim, unit, structure);
            return false;
        }

        MoveState state = unit.Movement.State;
        if (state is MoveState.Arrived or MoveState.Failed)
            return true;
        if (state == MoveState.Idle)
            MovementSystem.StartMove(sim, unit, structure.Position);
        return false;
    }

    /// <summary>
    /// The point <paramref name="distance"/> subunits from the target towards <paramref name="from"/> (straight along
    /// +Y when the two coincide), kept half a tile inside the map.
    /// </summary>
    public static WorldPos BackOff(GameSimulation sim, WorldPos from, WorldPos target, int distance)
    {
        long dx = (long)from.X - target.X;
        long dy = (long)from.Y - target.Y;
        long len = IntMath.Sqrt(dx * dx + dy * dy);
        long div = len > 1 ? len : 1;
        if (len == 0)
        {
            dx = 0;
            dy = 1;
        }

        long x = target.X + dx * distance / div;
        long y = target.Y + dy * distance / div;
        long maxX = (long)sim.Map.Width * 256 - 128;
        long maxY = (long)sim.Map.Height * 256 - 128;
        return new WorldPos((int)Math.Clamp(x, 128, Math.Max(128, maxX)), (int)Math.Clamp(y, 128, Math.Max(128, maxY)));
    }

    // Each kind of order has one step; a kind without one is finished at once. The steps of guarding and repairs
    // live with their own rules, which are not in the game yet: until then such an order is kept, untouched, at the
    // head of the queue.
    private static bool Run(GameSimulation sim, Unit unit, Order order) => order.Type switch
    {
        OrderType.Move => UpdateMove(sim, unit, order),
        OrderType.Attack => UpdateAttack(sim, unit, order),
        OrderType.Build => UpdateBuild(sim, unit, order),
        OrderType.Refit => RefitRules.Update(sim, unit, order),
        OrderType.Mine => MiningRules.Update(sim, unit, order),
        OrderType.BuildRoad => RoadRules.Update(sim, unit, order),
        OrderType.Guard => GuardRules.Update(sim, unit, order),
        OrderType.Repair => RepairRules.Update(sim, unit, order),
        OrderType.Haul => HaulRules.Update(sim, unit, order),
        _ => true,
    };

    // Finishing the current order: refund unlaid road work, drop it, halt, and release the ordered targets.
    private static void Complete(GameSimulation sim, Unit unit)
    {
        RefundUnlaidRoad(sim, unit);
        unit.Orders.RemoveAt(0);
        unit.Movement.Reset();
        ClearForcedTargets(unit);
    }

    // A paid road tile that was never laid is paid back to the owner; the road work in hand is dropped either way.
    private static void RefundUnlaidRoad(GameSimulation sim, Unit unit) => RoadRules.RefundUnlaid(sim, unit);

    // Every gun of the first gun's kind can hit the target from where the unit stands, arc aside.
    private static void NoteClearShot(GameSimulation sim, Unit unit, Entity target, long reach, int minReach)
    {
        var guns = unit.Guns;
        WeaponDef def = guns[0].Def;
        for (int i = 0; i < guns.Length; i++)
        {
            if (ReferenceEquals(guns[i].Def, def))
                ClearShot.Note(sim, unit, guns[i], target, reach, minReach);
        }
    }

    private static void ClearForcedTargets(Unit unit)
    {
        var guns = unit.Guns;
        for (int i = 0; i < guns.Length; i++)
            guns[i].ForcedTargetId = 0;
    }
}
