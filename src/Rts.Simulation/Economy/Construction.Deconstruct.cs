using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Economy;

// Taking structures apart, with the refund of the building, its upgrades and whatever was paid inside it.
public static partial class Construction
{
    /// <summary>One tick of a builder taking a marked structure apart; the structure goes when the work is done.</summary>
    public static void Deconstruct(GameSimulation sim, Unit builder, Structure s)
    {
        builder.Work.WorkAt = ClosestPoint(builder.Position, s);
        builder.Work.WorkTick = sim.CurrentTick;
        s.Building.DeconstructWork += EconomyRules.DueOnTick(WorkMilliPerTick(sim, builder) * DeconstructSpeed, sim.CurrentTick);
        if (s.Building.DeconstructWork >= DeconstructWorkNeeded(s))
            FinishDeconstruction(sim, s);
    }

    /// <summary>Work points taking the structure apart needs: the work put into it, at least one.</summary>
    public static int DeconstructWorkNeeded(Structure s) => Math.Max(1, s.Building.BuildWorkDone);

    /// <summary>
    /// Mineral returned for the structure and its finished upgrades: half the cost for a finished building, all of
    /// it for an untouched site, falling linearly with the work done; half of each upgrade's cost.
    /// </summary>
    public static int DeconstructRefund(Structure s)
    {
        long cost = s.Def.Cost;
        long half = cost * DeconstructRefundPercent / 100;
        int buildWork = s.Def.BuildWork;
        long unbuilt = buildWork - Math.Min(s.Building.BuildWorkDone, buildWork);
        long refund = half + (cost - half) * unbuilt / Math.Max(1, buildWork);
        List<StructureUpgradeDef> upgrades = s.Upgrades.Installed;
        for (int i = 0; i < upgrades.Count; i++)
            refund += upgrades[i].Cost / 2;
        return (int)Math.Min(int.MaxValue, refund);
    }

    /// <summary>
    /// Ends the taking apart: the owner gets back the building's refund, every paid queue entry, a paid research
    /// topic, an upgrade under way (its gold too) and the launch pad's cargo; the structure is reported and removed.
    /// </summary>
    public static void FinishDeconstruction(GameSimulation sim, Structure s)
    {
        long mineral = DeconstructRefund(s);

        if (s.Production is { } queue)
        {
            List<ProductionItem> items = queue.Items;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Paid)
                    mineral += items[i].Cost;
            }

            items.Clear();
        }

        if (s.Research is { IsBusy: true } slot)
        {
            if (slot.Paid)
                mineral += slot.Topic!.Cost;
            slot.Clear();
        }

        PlayerState? owner = IsPlayer(sim, s.Owner) ? sim.Players[s.Owner] : null;
        if (s.Upgrades.Upgrading is { } upgrade)
        {
            mineral += upgrade.Cost;
            owner?.RefundGold(upgrade.GoldCost);
            s.Upgrades.Upgrading = null;
            s.Upgrades.UpgradeProgress = 0;
        }

        // Rocket cargo goes back to the owner's stock as it was loaded.
        if (s.Rocket.GoldLoaded > 0)
            StructureUpgrades.Unload(sim, s, ResourceType.Gold);

        int refund = (int)Math.Min(int.MaxValue, mineral);
        owner?.RefundMineral(refund);

        long reported = mineral;
        if (s.Rocket.MineralLoaded > 0)
        {
            reported += s.Rocket.MineralLoaded;
            StructureUpgrades.Unload(sim, s, ResourceType.Mineral);
        }

        sim.RaiseEvent(new SimEvent(SimEventType.StructureDeconstructed, sim.CurrentTick, s.Id, EntityKind.Structure,
            s.Owner, s.Def.Id, s.Position, (int)Math.Min(int.MaxValue, reported)));
        sim.DestroyEntity(s);
    }
}
