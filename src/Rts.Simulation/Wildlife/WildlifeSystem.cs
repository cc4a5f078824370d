using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>
/// The wild creatures' life around their homes: they regenerate, guard home, chase intruders within a leash, flee
/// when hurt, heal each other, rest and roam; attacked pools call up guards and burrowers dig, surface and fight.
/// Each creature thinks every 5 ticks, the creatures spread over the five ticks by id. Raiders and breeding worms
/// follow their own rules.
/// </summary>
public sealed partial class WildlifeSystem : ISimSystem
{
    /// <summary>Ticks between two thinking steps of one creature, and between pool-defence checks.</summary>
    public const int IntervalTicks = 5;

    /// <summary>Shortest rest between two roams, ticks.</summary>
    public const int RestMinTicks = 20;

    /// <summary>Random part of a rest, ticks (a rest is 20 to 60 ticks).</summary>
    public const int RestRandomTicks = 40;

    /// <summary>A pool hit within this many ticks calls guards.</summary>
    public const int PoolAlarmTicks = 40;

    /// <summary>Base ticks between two guards of one pool.</summary>
    public const int PoolSpawnTicks = 60;

    /// <summary>Shortest such interval after pool losses, ticks.</summary>
    public const int MinPoolSpawnTicks = 15;

    /// <summary>Guards a pool may have beyond its group size.</summary>
    public const int PoolExtraGuards = 3;

    // Half a second of regeneration or healing per step: per-second rates times 5,000 / 10 give thousandths.
    private const int MilliPerStep = IntervalTicks * 1000 / SimConstants.TicksPerSecond;

    /// <summary>Pool defence every 5 ticks, then the creatures whose turn it is, in entity order.</summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        int now = sim.CurrentTick;
        if (now % IntervalTicks == 0)
            DefendPools(sim);

        var all = sim.Roles.Creatures(sim);
        for (int i = 0; i < all.Count; i++)
        {
            // The turn is tested first: it reads only the unit itself, so four units in five cost no look at their
            // creature part.
            if (all[i] is not Unit unit || ((long)now + unit.Id) % IntervalTicks != 0 || unit.IsDestroyed ||
                unit.Wild.Creature == null)
            {
                continue;
            }

            Regrow(unit);
            Think(sim, unit);
        }
    }

    /// <summary>
    /// Half a second of regeneration, doubled underground; the thousandths carry over. A creature at full
    /// health, burning or without regeneration keeps no remainder.
    /// </summary>
    internal static void Regrow(Unit unit)
    {
        CreatureDef def = unit.Wild.Creature!;
        if (def.RegenPerSecond <= 0 || unit.Health >= unit.MaxHealth || unit.IsBurning)
        {
            unit.Healing.RegenMilli = 0;
            return;
        }

        int perSecond = unit.IsUnderground ? def.RegenPerSecond * 2 : def.RegenPerSecond;
        long milli = unit.Healing.RegenMilli + (long)perSecond * MilliPerStep;
        unit.Health = (int)Math.Min(unit.MaxHealth, unit.Health + milli / 1000);
        unit.Healing.RegenMilli = (int)(milli % 1000);
    }

    /// <summary>One thinking step of a creature; the first rule that acts ends it.</summary>
    internal static void Think(GameSimulation sim, Unit unit)
    {
        CreatureDef def = unit.Wild.Creature!;
        if (unit.Wild.Raiding || PoolBreeding.Think(sim, unit))
            return;
        if (def.Burrows)
        {
            BurrowRules.Think(sim, unit, def, IntervalTicks);
            return;
        }

        int leash = def.LeashTiles * SimConstants.SubunitsPerTile;
        bool attacking = IsAttacking(unit);
        if (unit.Position.DistanceTo(unit.Wild.Home) > leash)
        {
            if (attacking || unit.Orders.Count == 0)
                OrderSystem.Give(unit, Order.Move(unit.Wild.Home), false);
            return;
        }

        if (attacking)
            return;

        if (def.Flees && (long)sim.CurrentTick - unit.LastHitTick <= def.FleeTicks)
        {
            Flee(sim, unit, def);
            return;
        }

        if (def.Aggressive && Nearest(sim, unit, def.AggroTiles * SimConstants.SubunitsPerTile, leash) is Entity prey)
        {
            OrderSystem.Give(unit, Order.Attack(prey.Id), false);
            return;
        }

        if (def.HealsRefs.Count > 0 && Heal(sim, unit, def))
            return;
        if (unit.Orders.Count > 0)
            return;
        Rest(sim, unit, def);
    }

    // A rest counts down; when it is over a new one is drawn and a roaming creature walks to a random spot of
    // the square around its home.
    private static void Rest(GameSimulation sim, Unit unit, CreatureDef def)
    {
        unit.Wild.RestTicks -= IntervalTicks;
        if (unit.Wild.RestTicks > 0)
            return;
        unit.Wild.RestTicks = RestMinTicks + sim.Random.NextInt(RestRandomTicks + 1);
        if (def.RoamTiles <= 0)
            return;
        int half = def.RoamTiles * SimConstants.SubunitsPerTile;
        int x = sim.Random.NextInt(def.RoamTiles * 512 + 1);
        int y = sim.Random.NextInt(def.RoamTiles * 512 + 1);
        var spot = new WorldPos(unit.Wild.Home.X + x - half, unit.Wild.Home.Y + y - half);
        OrderSystem.Give(unit, Order.Move(sim.Map.ClampInside(spot)), false);
    }

    /// <summary>Whether the creature's current order is an attack.</summary>
    internal static bool IsAttacking(Unit unit) => unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.Attack;
}
