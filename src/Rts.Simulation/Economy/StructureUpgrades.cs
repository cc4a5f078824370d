using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

/// <summary>
/// Structure upgrades (start checks, progress, the structure an upgrade adds, the population cap) and the launch
/// pad that loads spare gold and mineral into a rocket and sells it for campaign money.
/// </summary>
public static class StructureUpgrades
{
    /// <summary>The farthest ring around a structure in which an added structure is placed: a gap of three tiles.</summary>
    public const int MaxSpotRing = 4;

    /// <summary>Whether the upgrade may start on the structure now; the reason when it may not.</summary>
    public static bool CanStart(GameSimulation sim, Structure s, StructureUpgradeDef upgrade, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(upgrade);

        // A finished upgrade whose added structure was lost may be done again.
        if (s.Upgrades.Installed.Contains(upgrade) &&
            (upgrade.AddsRef == null || BuildStructureCommand.CountWithNew(sim, s.Owner, upgrade.AddsRef) >= 1))
        {
            reason = upgrade.Name + " is done already.";
            return false;
        }

        if (s.Upgrades.Upgrading != null)
        {
            reason = s.Def.Name + " is already upgrading (" + s.Upgrades.Upgrading.Name + ").";
            return false;
        }

        foreach (StructureUpgradeDef required in upgrade.RequiresRefs)
        {
            if (!s.Upgrades.Installed.Contains(required))
            {
                reason = upgrade.Name + " needs " + required.Name + " first.";
                return false;
            }
        }

        if (upgrade.AddsRef != null && !FindSpot(sim, s, upgrade.AddsRef, out _))
        {
            reason = "no room next to the " + s.Def.Name + " for a " + upgrade.AddsRef.Name + ".";
            return false;
        }

        reason = null;
        return true;
    }

    /// <summary>
    /// An origin near the structure where a structure of the definition fits: the rings around every origin that
    /// would overlap it, from touching (ring 1) out to a gap of three tiles (ring 4), row by row.
    /// </summary>
    public static bool FindSpot(GameSimulation sim, Structure next, StructureDef def, out TileCoord origin)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(next);
        ArgumentNullException.ThrowIfNull(def);
        var start = new TileCoord(next.Origin.X - def.Width + 1, next.Origin.Y - def.Depth + 1);
        int w = next.Def.Width + def.Width - 1;
        int d = next.Def.Depth + def.Depth - 1;
        for (int ring = 1; ring <= MaxSpotRing; ring++)
        {
            foreach (TileCoord candidate in SiteFinder.Ring(start, w, d, ring))
            {
                if (sim.CanPlaceStructure(def, candidate, out _))
                {
                    origin = candidate;
                    return true;
                }
            }
        }

        origin = new TileCoord(0, 0);
        return false;
    }

    /// <summary>
    /// One economy tick of the upgrade under way: one tick of progress while the structure has any power; at the
    /// finish the added structure is placed (the upgrade waits at the finish line while it has no room), the
    /// upgrade is listed once and announced.
    /// </summary>
    public static void Update(GameSimulation sim, Structure s)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(s);
        StructureUpgradeDef? upgrade = s.Upgrades.Upgrading;
        if (upgrade == null)
            return;
        s.Upgrades.UpgradeProgress += EconomySystem.WithEnergy(1, s);
        if (s.Upgrades.UpgradeProgress < upgrade.WorkTicks)
            return;

        if (upgrade.AddsRef is StructureDef added)
        {
            if (!FindSpot(sim, s, added, out TileCoord origin) ||
                !sim.TryPlaceStructure(added, s.Owner, origin, true, out _, out _))
            {
                s.Upgrades.UpgradeProgress = upgrade.WorkTicks;
                return;
            }
        }

        s.Upgrades.Upgrading = null;
        s.Upgrades.UpgradeProgress = 0;
        if (!s.Upgrades.Installed.Contains(upgrade))
            s.Upgrades.Installed.Add(upgrade);
        sim.RaiseEvent(new SimEvent(SimEventType.StructureUpgraded, sim.CurrentTick, s.Id, EntityKind.Structure, s.Owner,
            upgrade.Id, s.Position, 0));
    }

    /// <summary>The player's population cap: the base cap plus the bonuses of the upgrades on its finished structures.</summary>
    public static int PopulationCap(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        long cap = EconomyRules.PopulationCap;
        var all = sim.Logistics.StructuresOwnedBy(sim, player);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure s || s.Owner != player || s.IsDestroyed || !s.IsComplete)
                continue;
            foreach (StructureUpgradeDef upgrade in s.Upgrades.Installed)
                cap += upgrade.PopulationBonus;
        }

        return (int)Math.Clamp(cap, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// One economy tick of loading the launch pad: the rocket's capacity spread over its trade time, rounded up
    /// and slowed by a lack of power; gold first, then mineral above the reserve.
    /// </summary>
    public static void UpdateTrade(GameSimulation sim, Structure pad)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(pad);
        StructureDef def = pad.Def;
        if (IsFull(pad) || def.TradeTicks <= 0 || !IsPlayer(sim, pad.Owner))
            return;
        int rate = EconomySystem.WithEnergy((int)(((long)def.TradeTicks + def.TradeCargo - 1) / def.TradeTicks), pad);
        int room = Math.Min(rate, def.TradeCargo - pad.Rocket.CargoLoaded);
        PlayerState owner = sim.Players[pad.Owner];
        if (pad.Rocket.LoadGold && room > 0)
        {
            int g = Math.Min(room, Spare(sim, pad, ResourceType.Gold));
            if (g > 0 && owner.SpendGold(g))
            {
                pad.Rocket.GoldLoaded += g;
                room -= g;
            }
        }

        if (pad.Rocket.LoadMineral && room > 0)
        {
            int m = Math.Min(room, Spare(sim, pad, ResourceType.Mineral));
            if (m > 0 && owner.SpendMineral(m))
                pad.Rocket.MineralLoaded += m;
        }
    }

    /// <summary>The rocket is loaded to capacity.</summary>
    public static bool IsFull(Structure pad) => pad.Rocket.CargoLoaded >= pad.Def.TradeCargo;

    /// <summary>Something is aboard to launch.</summary>
    public static bool CanLaunch(Structure pad) => pad.Rocket.CargoLoaded > 0;

    /// <summary>Whole units of the resource that loading may take: all the gold, the mineral above the reserve.</summary>
    public static int Spare(GameSimulation sim, Structure pad, ResourceType type)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(pad);
        if (!IsPlayer(sim, pad.Owner))
            return 0;
        PlayerState owner = sim.Players[pad.Owner];
        long spare = type switch
        {
            ResourceType.Gold => owner.GoldMilli / EconomyRules.ResourceScale,
            ResourceType.Mineral => owner.MineralMilli / EconomyRules.ResourceScale - pad.Def.TradeReserve,
            _ => 0,
        };
        return (int)Math.Clamp(spare, 0, int.MaxValue);
    }

    /// <summary>Loading would take something: gold or mineral to spare of a kind the pad loads.</summary>
    public static bool HasCargoToLoad(GameSimulation sim, Structure pad) =>
        (pad.Rocket.LoadGold && Spare(sim, pad, ResourceType.Gold) > 0) ||
        (pad.Rocket.LoadMineral && Spare(sim, pad, ResourceType.Mineral) > 0);

    /// <summary>Gives the loaded cargo of that kind back to the owner.</summary>
    public static void Unload(GameSimulation sim, Structure pad, ResourceType type)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(pad);
        PlayerState? owner = IsPlayer(sim, pad.Owner) ? sim.Players[pad.Owner] : null;
        switch (type)
        {
            case ResourceType.Mineral:
                owner?.RefundMineral(pad.Rocket.MineralLoaded);
                pad.Rocket.MineralLoaded = 0;
                break;
            case ResourceType.Gold:
                owner?.RefundGold(pad.Rocket.GoldLoaded);
                pad.Rocket.GoldLoaded = 0;
                break;
        }
    }

    /// <summary>The money the cargo would sell for: 100 mineral or 1 gold per money.</summary>
    public static long ValueAboard(Structure pad) =>
        pad.Rocket.MineralLoaded / EconomyRules.MineralPerMoney + (long)pad.Rocket.GoldLoaded * EconomyRules.MoneyPerGold;

    /// <summary>What one kind of cargo sells for, as the pad's panel shows it.</summary>
    public static string PriceText(ResourceType cargo) => cargo switch
    {
        ResourceType.Gold => string.Format(CultureInfo.InvariantCulture, "${0} each", EconomyRules.MoneyPerGold),
        ResourceType.Mineral => string.Format(CultureInfo.InvariantCulture, "$1 per {0}", EconomyRules.MineralPerMoney),
        _ => string.Empty,
    };

    /// <summary>What is aboard, in words: gold first when there is both.</summary>
    public static string AboardText(Structure pad)
    {
        ArgumentNullException.ThrowIfNull(pad);
        if (pad.Rocket.GoldLoaded > 0 && pad.Rocket.MineralLoaded > 0)
            return string.Format(CultureInfo.InvariantCulture, "{0} gold + {1} mineral", pad.Rocket.GoldLoaded, pad.Rocket.MineralLoaded);
        if (pad.Rocket.GoldLoaded > 0)
            return string.Format(CultureInfo.InvariantCulture, "{0} gold", pad.Rocket.GoldLoaded);
        return pad.Rocket.MineralLoaded > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} mineral", pad.Rocket.MineralLoaded)
            : "nothing";
    }

    /// <summary>Sells the cargo for money, empties the pad and announces the launch with what was aboard.</summary>
    public static void Launch(GameSimulation sim, Structure pad)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(pad);
        string text = AboardText(pad);
        long value = ValueAboard(pad);
        if (IsPlayer(sim, pad.Owner))
            sim.Players[pad.Owner].Money += value;
        pad.Rocket.MineralLoaded = 0;
        pad.Rocket.GoldLoaded = 0;
        pad.Rocket.Launches++;
        sim.RaiseEvent(new SimEvent(SimEventType.RocketLaunched, sim.CurrentTick, pad.Id, EntityKind.Structure, pad.Owner,
            text, pad.Position, (int)Math.Min(value, int.MaxValue)));
    }

    private static bool IsPlayer(GameSimulation sim, int owner) => owner >= 0 && owner < sim.PlayerCount;
}
