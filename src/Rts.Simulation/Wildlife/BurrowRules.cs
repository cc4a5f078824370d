using Rts.Simulation.Combat;
using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>
/// The burrowing creatures' cycle: underground they travel out of reach towards prey near home, emerge next to it,
/// fight until they are hurt, bored or too far from home, then dive and rest below ground before the next hunt.
/// </summary>
public static class BurrowRules
{
    /// <summary>Subunits per tile.</summary>
    public const int Tile = SimConstants.SubunitsPerTile;

    // Within this of home an idle burrower stays put, subunits.
    private const int HomeReach = 256;

    // A walk already ending less than this from the destination is left to go on, subunits.
    private const int HeadingReach = 257;

    /// <summary>One step of a burrower; interval is the ticks since its last step.</summary>
    public static void Think(GameSimulation sim, Unit unit, CreatureDef def, int interval)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(def);
        int leash = def.LeashTiles * Tile;
        int d = unit.Position.DistanceTo(unit.Wild.Home);
        switch (unit.Burrowing.Burrow)
        {
            case BurrowPhase.Surface:
                unit.Burrowing.BurrowTicks -= interval;
                if (unit.Burrowing.BurrowTicks <= 0 || HurtSinceSurfacing(unit, def) || d > leash || !Fight(sim, unit, def))
                    Dive(unit, def);
                break;

            case BurrowPhase.Diving:
                unit.Burrowing.BurrowTicks -= interval;
                if (unit.Burrowing.BurrowTicks <= 0)
                {
                    unit.Burrowing.Burrow = BurrowPhase.Underground;
                    unit.Burrowing.BurrowTicks = def.RestTicks;
                }

                break;

            case BurrowPhase.Underground:
                Hunt(sim, unit, def, interval, d, leash);
                break;

            case BurrowPhase.Emerging:
                unit.Burrowing.BurrowTicks -= interval;
                if (unit.Burrowing.BurrowTicks > 0)
                    break;
                unit.Burrowing.Burrow = BurrowPhase.Surface;
                unit.Burrowing.BurrowTicks = def.SurfaceTicks;
                unit.Burrowing.SurfaceHealth = unit.Health;
                Fight(sim, unit, def);
                break;
        }
    }

    /// <summary>
    /// Keeps up a fight: true while the current attack's target still stands and can be hit, or when a new prey
    /// near home is found and attacked; false when there is nothing to fight.
    /// </summary>
    internal static bool Fight(GameSimulation sim, Unit unit, CreatureDef def)
    {
        if (WildlifeSystem.IsAttacking(unit) && sim.Entities.TryGet(unit.Orders[0].TargetId, out Entity? current) &&
            DamageRules.IsTargetable(current))
        {
            return true;
        }

        Entity? prey = WildlifeSystem.Nearest(sim, unit, def.AggroTiles * Tile, def.LeashTiles * Tile);
        if (prey == null)
            return false;
        OrderSystem.Give(unit, Order.Attack(prey.Id), false);
        return true;
    }

    /// <summary>Starts digging in: orders, path and aimed targets dropped.</summary>
    internal static void Dive(Unit unit, CreatureDef def)
    {
        OrderSystem.Stop(unit);
        var weapons = unit.Weapons;
        for (int i = 0; i < weapons.Count; i++)
            weapons[i].TargetId = 0;
        unit.Burrowing.Burrow = BurrowPhase.Diving;
        unit.Burrowing.BurrowTicks = def.DigTicks;
    }

    /// <summary>Walks towards the destination unless the current walk already ends near it.</summary>
    internal static void Heading(Unit unit, WorldPos target)
    {
        if (unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.Move &&
            unit.Orders[0].Target.DistanceSquaredTo(target) < (long)HeadingReach * HeadingReach)
        {
            return;
        }

        OrderSystem.Give(unit, Order.Move(target), false);
    }

    // Underground: rest out the rest time, then travel to prey near home and come up beside it, or go home.
    private static void Hunt(GameSimulation sim, Unit unit, CreatureDef def, int interval, int d, int leash)
    {
        if (unit.Burrowing.BurrowTicks > 0)
            unit.Burrowing.BurrowTicks -= interval;
        Entity? prey = d <= leash ? WildlifeSystem.Nearest(sim, unit, def.AggroTiles * Tile, leash) : null;
        if (prey != null)
        {
            if (unit.Burrowing.BurrowTicks > 0)
                return;
            if (DamageRules.EdgeDistance(unit.Position, prey) <= def.EmergeRangeSubunits)
            {
                OrderSystem.Stop(unit);
                unit.Burrowing.Burrow = BurrowPhase.Emerging;
                unit.Burrowing.BurrowTicks = def.DigTicks;
                return;
            }

            Heading(unit, prey.Position);
            return;
        }

        if (d > HomeReach)
            Heading(unit, unit.Wild.Home);
    }

    // Lost a large share of its health since it last came up.
    private static bool HurtSinceSurfacing(Unit unit, CreatureDef def) =>
        ((long)unit.Burrowing.SurfaceHealth - unit.Health) * 100 >= (long)def.DiveAtDamagePercent * unit.MaxHealth;
}
