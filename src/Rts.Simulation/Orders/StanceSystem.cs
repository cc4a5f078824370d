using Rts.Simulation.Combat;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Orders;

/// <summary>
/// Lets idle armed units act by the fighting role of their design: help against wildlife attacking something in
/// sight, then chase (short range), close in (medium range) or keep their distance (long range).
/// </summary>
public class StanceSystem : ISimSystem
{
    /// <summary>How often an idle armed unit acts by its stance.</summary>
    public const int IntervalTicks = 5;

    /// <summary>How far beyond its range a medium-range unit closes in, tiles.</summary>
    public const int MediumReachTiles = 2;

    /// <summary>How far beyond its keep-away distance a long-range unit steps back, tiles.</summary>
    public const int RetreatMarginTiles = 2;

    // The first reach the grid is asked within, subunits: two tiles, about where a crowded front's nearest enemy is.
    private const int NearReach = 512;

    // A grid of the units, built for the tick when the first unit looks for an enemy: the stances only give
    // orders, so nobody moves while they choose.
    private readonly TargetIndex index = new();

    // The combat step, whose grid of the last tick serves the stances as long as nobody has moved since: in a
    // standing fight that is most ticks. None when the system runs on its own.
    private readonly CombatSystem? combat;

    /// <summary>A stance system that builds its own grid whenever it needs one.</summary>
    public StanceSystem()
    {
    }

    /// <summary>A stance system that searches the combat step's last grid while it still holds.</summary>
    internal StanceSystem(CombatSystem combat) => this.combat = combat;

    /// <summary>
    /// Whether the nearest enemy is found through a grid of the units rather than by testing every entity. Both
    /// ways find exactly the same enemy; the grid is only faster.
    /// </summary>
    public bool UseIndex { get; set; } = true;

    /// <summary>Every idle armed unit of a player acts on its staggered tick.</summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var all = sim.Entities.All;
        var ids = sim.Entities.Ids;
        TargetIndex? grid = null;
        for (int i = 0; i < all.Count; i++)
        {
            // The staggered tick is tested first, on the list's ids: the entities whose tick it is not (four in
            // five) are not looked at at all.
            if (((long)sim.CurrentTick + ids[i]) % IntervalTicks != 0)
                continue;
            if (all[i] is not Unit unit || unit.IsDestroyed || !unit.IsArmed || unit.Orders.Count > 0 || unit.Owner < 0)
                continue;

            if (Support(sim, unit))
                continue;
            switch (Of(sim, unit))
            {
                case DesignRole.ShortRange:
                    Chase(sim, unit, Grid(sim, ref grid), i);
                    break;
                case DesignRole.MediumRange:
                    // Most of a crowded front stands in range with its guns on an enemy: such a unit stays put, and
                    // needs no search to know it.
                    if (!HoldsInRange(sim, unit))
                        CloseIn(sim, unit, Grid(sim, ref grid), i);
                    break;
                case DesignRole.LongRange:
                    KeepAway(sim, unit, Grid(sim, ref grid), i);
                    break;
            }
        }
    }

    // The grid of the units, found or built the first time a unit of this tick searches; none when the list is
    // scanned. The combat step's grid files the structures and scenery too, which no stance picks: they only
    // come up as candidates and are passed over.
    private TargetIndex? Grid(GameSimulation sim, ref TargetIndex? grid)
    {
        if (!UseIndex)
            return null;
        if (grid == null)
        {
            grid = combat?.StandingGrid(sim);
            if (grid == null)
            {
                index.Build(sim.Entities.All, sim.Map.WorldWidth, sim.Map.WorldHeight, unitsOnly: true);
                grid = index;
            }
        }

        return grid;
    }

    /// <summary>The unit's stance: the role of its design in the owner's library, else the role its weapons give it.</summary>
    public static DesignRole Of(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Owner >= 0 && unit.Owner < sim.PlayerCount &&
            sim.Players[unit.Owner].Designs.Get(unit.DesignFamily, unit.DesignVersion) is DesignEntry entry)
        {
            return entry.Role;
        }

        return DesignRoles.Of(unit.Template);
    }

    /// <summary>
    /// Attacks the nearest creature that attacks something of the unit's side within its sight (but not the unit
    /// itself, which its guns answer anyway); true when it gave that order.
    /// </summary>
    public static bool Support(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        Unit? best = null;
        long bestDistance = long.MaxValue;
        var all = sim.Logistics.WildlifeUnits(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit creature || creature.Owner != WildlifeOwner.Id || creature.IsDestroyed ||
                !DamageRules.IsTargetable(creature) || !sim.Visibility.CanSee(unit.Owner, creature) ||
                CombatSystem.IsAttacking(creature, unit) || !CombatSystem.AttacksWithinSight(sim, creature, unit))
            {
                continue;
            }

            long d = unit.Position.DistanceSquaredTo(creature.Position);
            if (d < bestDistance)
            {
                best = creature;
                bestDistance = d;
            }
        }

        if (best == null)
            return false;
        OrderSystem.Give(unit, Order.Attack(best.Id), false);
        return true;
    }

    /// <summary>Short range: attacks the nearest enemy within sight.</summary>
    public static void Chase(GameSimulation sim, Unit unit) => Chase(sim, unit, null, -1);

    /// <summary>Medium range: attacks the nearest enemy once it is just beyond the main gun's range.</summary>
    public static void CloseIn(GameSimulation sim, Unit unit) => CloseIn(sim, unit, null, -1);

    /// <summary>Long range: steps back from the nearest armed enemy that comes closer than half the main gun's range.</summary>
    public static void KeepAway(GameSimulation sim, Unit unit) => KeepAway(sim, unit, null, -1);

    /// <summary>
    /// The seen unit the unit would attack by itself (armed ones only when asked) at the smallest edge distance,
    /// ties to the first in entity order; the distance is the largest int when there is none.
    /// </summary>
    public static Unit? NearestEnemy(GameSimulation sim, Unit unit, bool armedOnly, out int distance) =>
        NearestEnemy(sim, unit, armedOnly, int.MaxValue, null, out distance);

    private static void Chase(GameSimulation sim, Unit unit, TargetIndex? grid, int unitAt)
    {
        int sight = sim.Hazards.Sight(sim, unit, unit.SightSubunits);
        Unit? enemy = NearestEnemy(sim, unit, false, sight, grid, out _, unitAt);
        if (enemy != null)
            OrderSystem.Give(unit, Order.Attack(enemy.Id), false);
    }

    private static void CloseIn(GameSimulation sim, Unit unit, TargetIndex? grid, int unitAt)
    {
        Unit? enemy = CloseInTarget(sim, unit, grid, unitAt);
        if (enemy != null)
            OrderSystem.Give(unit, Order.Attack(enemy.Id), false);
    }

    // The enemy a medium-range unit closes in on: the nearest within its reach, when that one is beyond the main
    // gun's range.
    internal static Unit? CloseInTarget(GameSimulation sim, Unit unit, TargetIndex? grid, int unitAt = -1)
    {
        int range = CombatSystem.Range(sim, unit, unit.FirstGun!.Def);
        int reach = (int)Math.Min(int.MaxValue, (long)range + MediumReachTiles * 256);
        Unit? enemy = NearestEnemy(sim, unit, false, reach, grid, out int distance, unitAt);
        return enemy != null && distance > range ? enemy : null;
    }

    /// <summary>
    /// Whether one of the unit's guns is on an enemy it would pick on itself, in sight and within the main gun's
    /// range: then the nearest enemy is no farther, and a medium-range unit has nothing to close in on.
    /// </summary>
    internal static bool HoldsInRange(GameSimulation sim, Unit unit)
    {
        // The first gun straight from the unit, as the combat step reads it: most units carry only that one, and
        // their array of guns is not looked into.
        int range = -1;
        if (unit.FirstGun is not { } first)
            return false;
        if (Holds(sim, unit, first, first, ref range))
            return true;
        if (unit.HasSeveralGuns)
        {
            var guns = unit.Guns;
            for (int w = 1; w < guns.Length; w++)
            {
                if (Holds(sim, unit, first, guns[w], ref range))
                    return true;
            }
        }

        return false;
    }

    // Whether the gun is on an enemy the unit would pick on itself, in sight and within the main gun's range, which
    // is worked out the first time a gun has such an enemy. The gun's target comes through the entity it found
    // last, as the combat step does, rather than a lookup by id; the gun's own memory is left for the combat step
    // to keep.
    private static bool Holds(GameSimulation sim, Unit unit, WeaponState main, WeaponState gun, ref int range)
    {
        int id = gun.TargetId;
        Entity? held = gun.RememberedTarget;
        if (id == 0 || !RememberedEntity.TryGet(sim.Entities, id, ref held, out var target) ||
            target is not Unit other || other.IsDestroyed || !CombatSystem.IsEnemy(unit, other))
        {
            return false;
        }

        if (range < 0)
            range = CombatSystem.Range(sim, unit, main.Def);
        return DamageRules.EdgeWithin(unit.Position, other, range) && CombatSystem.PicksOnItsOwn(sim, unit, other) &&
            sim.Visibility.CanSee(unit.Owner, other);
    }

    private static void KeepAway(GameSimulation sim, Unit unit, TargetIndex? grid, int unitAt)
    {
        var weapon = unit.Weapons[0].Def;
        int keep = Math.Max(sim.Hazards.MinRange(weapon), CombatSystem.Range(sim, unit, weapon) / 2);
        Unit? enemy = NearestEnemy(sim, unit, true, keep - 1, grid, out int distance, unitAt);
        if (enemy == null)
            return;
        WorldPos away = sim.Map.StepAway(unit.Position, enemy.Position, keep - distance + RetreatMarginTiles * 256);
        OrderSystem.Give(unit, Order.Move(away), false);
    }

    // The nearest enemy no farther than the limit: the stances act only on enemies within a reach of their own, so
    // looking no farther gives the same orders. Units surely beyond the best so far are passed over before the
    // dearer tests, which only read the state; with a grid (one that holds; the unit's list position lets it
    // answer at once where it found nothing before) only the entities it finds within the limit are tested, and among equally near ones the first in the list wins, as in the scan.
    internal static Unit? NearestEnemy(GameSimulation sim, Unit unit, bool armedOnly, int limit, TargetIndex? grid,
        out int distance, int unitAt = -1)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        distance = int.MaxValue;
        if (limit < 0)
            return null;
        if (grid != null)
        {
            // Near ones first: an enemy found within a short reach is nearer than any beyond it, and every one
            // within that reach was tested, so the answer is the same as looking to the limit at once.
            for (long near = NearReach; near < limit; near *= 4)
            {
                Unit? found = NearestWithin(sim, unit, armedOnly, (int)near, grid, unitAt, out distance);
                if (found != null)
                    return found;
            }
        }

        return NearestWithin(sim, unit, armedOnly, limit, grid, unitAt, out distance);
    }

    private static Unit? NearestWithin(GameSimulation sim, Unit unit, bool armedOnly, int limit, TargetIndex? grid,
        int unitAt, out int distance)
    {
        Unit? best = null;
        int bestAt = int.MaxValue;
        distance = int.MaxValue;
        long bound = (long)limit + 1;
        var all = sim.Entities.All;

        // Through the grid the candidates come nearest first, by a gap that is never more than a subunit beyond
        // their edge distance: once the gap passes the best distance by more than that, no one further can win.
        bool ordered = false;
        ReadOnlySpan<ulong> nearestFirst = grid == null ? default : grid.QueryNearestFirst(unit.Position, limit, unit.Owner, unitAt, out ordered);
        ReadOnlySpan<int> candidates = grid == null || ordered ? default : grid.Query(unit.Position, limit, unit.Owner, unitAt);
        int n = grid == null ? all.Count : ordered ? nearestFirst.Length : candidates.Length;
        for (int k = 0; k < n; k++)
        {
            int i;
            if (ordered)
            {
                ulong key = nearestFirst[k];
                long past = (long)distance + 1;
                if (best != null && (long)(key >> TargetIndex.PositionBits) > past * past)
                    break;
                i = (int)(key & ((1UL << TargetIndex.PositionBits) - 1));
            }
            else
            {
                i = grid == null ? k : candidates[k];
            }

            // Only an enemy can be picked on, and that test costs no more than an owner comparison.
            if (all[i] is not Unit other || other.IsDestroyed || (armedOnly && !other.IsArmed) ||
                !CombatSystem.IsEnemy(unit, other))
            {
                continue;
            }

            long reach = Math.Min(bound, distance) + other.Stats.CollisionRadius;
            long dx = Math.Abs((long)other.Position.X - unit.Position.X);
            long dy = Math.Abs((long)other.Position.Y - unit.Position.Y);
            if (dx > reach || dy > reach)
                continue;
            int d = DamageRules.EdgeDistance(unit.Position, other);
            if (d > limit || d > distance || (d == distance && i > bestAt) ||
                !CombatSystem.PicksOnItsOwn(sim, unit, other) || !sim.Visibility.CanSee(unit.Owner, other))
            {
                continue;
            }

            best = other;
            bestAt = i;
            distance = d;
        }

        return best;
    }
}
