using Rts.Simulation.Combat;
using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Wildlife;

// Whom a creature goes for, what it runs from and whom it heals.
public sealed partial class WildlifeSystem
{
    // Centre distance within which a frightened creature looks for what to run from, subunits (12 tiles).
    private const int FleeSearchSubunits = 3072;

    // A flight already heading this close to the new escape point is left to go on, subunits.
    private const int FleeKeepSubunits = 512;

    // A healer already walking this close to its patient is left to go on, subunits.
    private const int HealKeepSubunits = 256;

    /// <summary>
    /// The prey an aggressive creature or a burrower picks: the player entity it can hit with the smallest edge
    /// distance from it (the first in entity order on ties), within reach of the creature and within the leash of
    /// its home. Visibility plays no part. Null when there is none.
    /// </summary>
    public static Entity? Nearest(GameSimulation sim, Unit unit, int reach, int leash)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        Entity? nearest = null;
        int best = int.MaxValue;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed || e.Owner < 0 || !DamageRules.EdgeWithin(unit.Position, e, reach) ||
                !DamageRules.IsTargetable(e) || DamageRules.IgnoredBy(unit, e) ||
                !DamageRules.EdgeWithin(unit.Wild.Home, e, leash))
            {
                continue;
            }

            int d = DamageRules.EdgeDistance(unit.Position, e);
            if (d < best)
            {
                best = d;
                nearest = e;
            }
        }

        return nearest;
    }

    /// <summary>
    /// Runs straight away from the nearest armed threat within 12 tiles (else from the nearest player entity
    /// there), or heads home when nothing is near. A flight already under way to about the same spot goes on.
    /// </summary>
    internal static void Flee(GameSimulation sim, Unit unit, CreatureDef def)
    {
        Entity? threat = null, military = null;
        int bestAny = int.MaxValue, bestMilitary = int.MaxValue;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed || e.Owner < 0 || !Within(unit.Position, e.Position, FleeSearchSubunits) ||
                !DamageRules.IsTargetable(e))
            {
                continue;
            }

            int d = unit.Position.DistanceTo(e.Position);
            if (d < bestAny)
            {
                bestAny = d;
                threat = e;
            }

            if (d < bestMilitary && CombatSystem.IsMilitary(e))
            {
                bestMilitary = d;
                military = e;
            }
        }

        threat = military ?? threat;
        if (threat == null)
        {
            OrderSystem.Give(unit, Order.Move(unit.Wild.Home), false);
            return;
        }

        WorldPos away = sim.Map.StepAway(unit.Position, threat.Position, def.FleeTiles * SimConstants.SubunitsPerTile);
        if (unit.Movement.IsMoving && MovingNear(unit, away, FleeKeepSubunits))
            return;
        OrderSystem.Give(unit, Order.Move(away), false);
    }

    /// <summary>
    /// Tends the nearest hurt creature of a kind the healer heals, near the healer's home: walks up to it, or heals
    /// half a second's worth when close enough. False when nobody needs it.
    /// </summary>
    internal static bool Heal(GameSimulation sim, Unit healer, CreatureDef def)
    {
        Unit? patient = null;
        int best = int.MaxValue;
        int leash = def.LeashTiles * SimConstants.SubunitsPerTile;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false, Wild.Creature: not null } other || other == healer ||
                !Heals(healer, other.Wild.Creature) || other.Health >= other.MaxHealth || other.IsBurning ||
                !Within(other.Position, healer.Wild.Home, leash))
            {
                continue;
            }

            int d = healer.Position.DistanceTo(other.Position);
            if (d < best)
            {
                best = d;
                patient = other;
            }
        }

        if (patient == null)
            return false;

        int gap = Math.Max(0, best - DamageRules.TargetRadius(patient));
        if (gap > def.HealRangeSubunits)
        {
            if (MovingNear(healer, patient.Position, HealKeepSubunits))
                return true;
            OrderSystem.Give(healer, Order.Move(patient.Position), false);
            return true;
        }

        if (healer.Orders.Count > 0)
            OrderSystem.Stop(healer);
        long milli = healer.Healing.HealMilli + (long)def.HealPerSecond * MilliPerStep;
        patient.Health = (int)Math.Min(patient.MaxHealth, patient.Health + milli / 1000);
        healer.Healing.HealMilli = (int)(milli % 1000);
        healer.Healing.HealTargetId = patient.Id;
        healer.Healing.HealTick = sim.CurrentTick;
        return true;
    }

    /// <summary>Whether the healer tends creatures of that kind.</summary>
    internal static bool Heals(Unit healer, CreatureDef kind)
    {
        var refs = healer.Wild.Creature!.HealsRefs;
        for (int i = 0; i < refs.Count; i++)
        {
            if (ReferenceEquals(refs[i], kind))
                return true;
        }

        return false;
    }

    /// <summary>Whether the unit's current order is a move whose target lies within reach of the point.</summary>
    internal static bool MovingNear(Unit unit, WorldPos point, int reach) =>
        unit.Orders.Count > 0 && unit.Orders[0].Type == OrderType.Move && Within(unit.Orders[0].Target, point, reach);

    /// <summary>
    /// Whether the centre distance between the points, rounded down as <see cref="WorldPos.DistanceTo"/> gives it,
    /// is at most reach; worked out without a square root.
    /// </summary>
    internal static bool Within(WorldPos a, WorldPos b, int reach) =>
        reach >= 0 && a.DistanceSquaredTo(b) < ((long)reach + 1) * ((long)reach + 1);
}
