using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Orders;

/// <summary>
/// Looks out for the players' units that hold the same order for a long time without moving or working (no digging,
/// building, mending, assisting or shooting): the sign of an order the unit can neither carry out nor finish. What
/// the rules mean to wait does not count: a guard standing by its charge, a stunned unit, a load waiting for room in
/// full stores, a unit docked at a factory for its refit. Watched after every tick from outside the rules (soak tests
/// and the league benchmark); it reads the match and changes nothing.
/// </summary>
public sealed class StandingOrderWatch
{
    /// <summary>Ticks a unit stands on an order before it is reported: one minute of play.</summary>
    public const int DefaultLimitTicks = 600;

    // Work this recent still counts as work: a gun between shots, a digger between loads.
    private const int WorkGraceTicks = 30;

    // How often the marks of units gone from the match are let go.
    private const int PruneTicks = 600;

    private readonly Dictionary<int, Mark> marks = new();
    private readonly List<int> gone = new();
    private readonly List<StandingOrder> found = new();

    /// <summary>A watch that reports a unit once it has stood on an order for the given ticks.</summary>
    public StandingOrderWatch(int limitTicks = DefaultLimitTicks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limitTicks, 1);
        LimitTicks = limitTicks;
    }

    /// <summary>Ticks of standing that make a report.</summary>
    public int LimitTicks { get; }

    /// <summary>Every stand found so far, in the order they reached the limit; a unit that stands again is listed again.</summary>
    public IReadOnlyList<StandingOrder> Found => found;

    /// <summary>How many different units were found standing.</summary>
    public int UnitsFound => found.Select(s => s.UnitId).Distinct().Count();

    /// <summary>Looks at every player unit once; call it after each tick.</summary>
    public void Watch(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        int now = sim.CurrentTick;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit unit || unit.IsDestroyed || unit.Owner < 0 || unit.Owner >= sim.PlayerCount)
                continue;
            bool acting = unit.Orders.Count == 0 || unit.Orders[0].Type == OrderType.Guard || unit.IsStunned
                || now - LastWork(unit) < WorkGraceTicks || Shooting(unit) || Waits(sim, unit);
            if (acting || !marks.TryGetValue(unit.Id, out Mark mark) || mark.At != unit.Position
                || !mark.Order.Equals(unit.Orders[0]))
            {
                marks[unit.Id] = new Mark(unit.Position, acting ? default : unit.Orders[0], now, now, null);
                continue;
            }

            mark.Seen = now;
            if (mark.Report == null && now - mark.Since >= LimitTicks)
            {
                mark.Report = new StandingOrder(unit.Id, unit.Template.Id, unit.Owner, mark.Order, unit.Position, mark.Since);
                found.Add(mark.Report);
            }

            if (mark.Report != null)
                mark.Report.LastTick = now;
            marks[unit.Id] = mark;
        }

        if (now % PruneTicks == 0)
            Prune(now);
    }

    // The latest tick the unit dug, built, healed or helped at a factory.
    private static int LastWork(Unit unit) =>
        Math.Max(Math.Max(unit.Mining.DigTick, unit.Work.WorkTick), Math.Max(unit.Healing.HealTick, unit.Repair.AssistTick));

    // Waits the rules mean: a load with no room for it in the owner's stores, or a refit the factory has in hand.
    private static bool Waits(GameSimulation sim, Unit unit)
    {
        if (unit.Cargo.Carried > 0 && MiningRules.NearestDropOff(sim, unit, unit.Cargo.CarriedType) is { } store
            && StorageRules.Room(sim, store, unit.Cargo.CarriedType) <= 0)
        {
            return true;
        }

        Order order = unit.Orders[0];
        return order.Type == OrderType.Refit && sim.Entities.TryGet(order.TargetId, out Entity? factory)
            && factory is Structure { Production: not null } structure && RefitRules.IsWaitingAt(sim, unit.Id, structure, out _);
    }

    // A gun still reloading has fired within its reload time.
    private static bool Shooting(Unit unit)
    {
        var guns = unit.Weapons;
        for (int i = 0; i < guns.Count; i++)
        {
            if (guns[i].ReloadTicks > 0)
                return true;
        }

        return false;
    }

    private void Prune(int now)
    {
        gone.Clear();
        foreach (KeyValuePair<int, Mark> pair in marks)
        {
            if (pair.Value.Seen < now)
                gone.Add(pair.Key);
        }

        foreach (int id in gone)
            marks.Remove(id);
    }

    // Where a unit stood, on which order, since when, when it was last looked at and the report it made.
    private record struct Mark(WorldPos At, Order Order, int Since, int Seen, StandingOrder? Report);
}
