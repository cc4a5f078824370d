using System.Diagnostics.CodeAnalysis;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Wildlife;

// What a raiding slime does: fight off defenders, walk to the gold, steal what it can carry and take it home.
public sealed partial class SlimeWaveSystem
{
    /// <summary>Edge distance within which a raider steals, subunits.</summary>
    public const int StealReach = 320;

    /// <summary>Tiles within which a raider turns on defenders.</summary>
    public const int RaidAggroTiles = 5;

    /// <summary>Ticks between raid steps.</summary>
    public const int ThinkInterval = 5;

    // How near its home a carrier must come to be gone with the gold, subunits.
    private const int HomeReach = 256;

    /// <summary>
    /// One raid step of a live raider: a carrier heads home; otherwise it fights the nearest defender that comes
    /// close, then goes for its target's gold, stealing when in reach and attacking the building when there is
    /// nothing to take. A raider whose target and player are both gone stops raiding where it stands.
    /// </summary>
    public static void Raid(GameSimulation sim, Unit slime)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(slime);
        if (slime.Cargo.Carried > 0)
        {
            RunHome(sim, slime);
            return;
        }

        Order? current = slime.Orders.Count > 0 ? slime.Orders[0] : null;
        if (current is { Type: OrderType.Attack } fight && fight.TargetId != slime.Wild.RaidTargetId &&
            sim.Entities.TryGet(fight.TargetId, out _))
        {
            return;
        }

        Entity? defender = NearestDefender(sim, slime);
        if (defender != null && defender.Id != slime.Wild.RaidTargetId &&
            (defender is Unit || CombatSystem.IsMilitary(defender)))
        {
            OrderSystem.Give(slime, Order.Attack(defender.Id), false);
            return;
        }

        if (!ResolveTarget(sim, slime, out Entity? target))
        {
            slime.Wild.Raiding = false;
            slime.Wild.Home = slime.Position;
            OrderSystem.Stop(slime);
            return;
        }

        if (target is Structure store && store.Stores.StoredGold >= 1)
        {
            if (DamageRules.EdgeDistance(slime.Position, store) > StealReach)
            {
                if (current is not { Type: OrderType.Move } walk || walk.Target != store.Position)
                    OrderSystem.Give(slime, Order.Move(store.Position), false);
                return;
            }

            int taken = StorageRules.Take(sim, store, ResourceType.Gold, SlimeSizes.CarryGold(slime.Slime.Size));
            if (taken >= 1)
            {
                slime.Cargo.Carried = taken;
                slime.Cargo.CarriedType = ResourceType.Gold;
                sim.RaiseEvent(new SimEvent(SimEventType.GoldStolen, sim.CurrentTick, slime.Id, EntityKind.Unit,
                    store.Owner, store.Def.Name, store.Position, taken));
                RunHome(sim, slime);
                return;
            }
        }

        if (current is not { Type: OrderType.Attack } attack || attack.TargetId != target.Id)
            OrderSystem.Give(slime, Order.Attack(target.Id), false);
    }

    /// <summary>
    /// The carrying step: a raider back within a tile of its home is gone with the gold and becomes an ordinary
    /// creature there; otherwise it keeps walking home.
    /// </summary>
    public static void RunHome(GameSimulation sim, Unit slime)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(slime);
        if (slime.Position.DistanceSquaredTo(slime.Wild.Home) <= (long)HomeReach * HomeReach)
        {
            string? name = sim.Entities.TryGet(slime.Wild.RaidTargetId, out Entity? target) && target is Structure s
                ? s.Def.Name
                : null;
            sim.RaiseEvent(new SimEvent(SimEventType.GoldCarriedOff, sim.CurrentTick, slime.Id, EntityKind.Unit,
                slime.Wild.RaidPlayer, name, slime.Position, slime.Cargo.Carried));
            slime.Cargo.Carried = 0;
            slime.Wild.Raiding = false;
            OrderSystem.Stop(slime);
            return;
        }

        if (slime.Orders.Count == 0 || slime.Orders[0].Type != OrderType.Move || slime.Orders[0].Target != slime.Wild.Home)
            OrderSystem.Give(slime, Order.Move(slime.Wild.Home), false);
    }

    /// <summary>
    /// The building a wave against the player goes for: its store holding the most whole gold, else any building
    /// holding the most, else its last command post, else its first building; null when it has none.
    /// </summary>
    public static Structure? WaveTarget(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        Structure? bestStore = null, best = null, lastHeadquarters = null, first = null;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure { IsDestroyed: false } s || s.Owner != player)
                continue;
            first ??= s;
            if (s.Def.Kind == StructureKind.Headquarters)
                lastHeadquarters = s;
            if (s.Stores.StoredGold <= 0)
                continue;
            if (IsStore(s) && More(s, bestStore))
                bestStore = s;
            if (More(s, best))
                best = s;
        }

        return bestStore ?? best ?? lastHeadquarters ?? first;
    }

    /// <summary>A command post or depot: where a player keeps its gold.</summary>
    public static bool IsStore(Structure structure) =>
        structure.Def.Kind is StructureKind.Headquarters or StructureKind.Depot;

    /// <summary>Whether s ranks before than as a raid target: more whole gold, or as much and the lower id.</summary>
    public static bool More(Structure s, Structure? than) =>
        than == null || s.Stores.StoredGold > than.Stores.StoredGold || (s.Stores.StoredGold == than.Stores.StoredGold && s.Id < than.Id);

    // The nearest player entity the raider can fight within its aggro reach (edge distance), the first in entity
    // order on ties.
    private static Entity? NearestDefender(GameSimulation sim, Unit slime)
    {
        const int reach = RaidAggroTiles * 256;
        Entity? nearest = null;
        int best = int.MaxValue;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed || e.Owner < 0 || !DamageRules.IsTargetable(e) ||
                !sim.Visibility.CanSee(WildlifeOwner.Id, e) || DamageRules.IgnoredBy(slime, e) ||
                !DamageRules.EdgeWithin(slime.Position, e, reach))
            {
                continue;
            }

            int d = DamageRules.EdgeDistance(slime.Position, e);
            if (d <= reach && d < best)
            {
                best = d;
                nearest = e;
            }
        }

        return nearest;
    }

    // The raid target while it stands; else a new target among the raided player's buildings while that player is
    // in the game; false when neither remains.
    private static bool ResolveTarget(GameSimulation sim, Unit slime, [NotNullWhen(true)] out Entity? target)
    {
        if (sim.Entities.TryGet(slime.Wild.RaidTargetId, out target))
            return true;
        int player = slime.Wild.RaidPlayer;
        if (player >= 0 && player < sim.PlayerCount && sim.Players[player].IsInGame &&
            WaveTarget(sim, player) is Structure next)
        {
            slime.Wild.RaidTargetId = next.Id;
            target = next;
            return true;
        }

        target = null;
        return false;
    }
}
