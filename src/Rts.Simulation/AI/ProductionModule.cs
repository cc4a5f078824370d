using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's factories and headquarters: the workers and army units it queues under its quotas, and what it
/// holds back or salvages to afford a miner. It remembers nothing between thinks.
/// </summary>
internal sealed class ProductionModule
{
    /// <summary>Below this much mineral, with no miner at all, a factory drops an unpaid army unit.</summary>
    public const int StarvingMineral = 150;

    /// <summary>Mineral a repair unit needs beyond its own price before it is queued.</summary>
    public const int RepairUnitMargin = 100;

    /// <summary>Mineral kept back from army units while the base still needs building.</summary>
    public const int ArmyReserve = 200;

    /// <summary>Miners wanted before any builder is queued.</summary>
    public const int MinersBeforeBuilders = 2;

    /// <summary>Armed units per repair unit.</summary>
    public const int ArmyPerRepairUnit = 6;

    /// <summary>Army size from which repair units are wanted.</summary>
    public const int RepairUnitsFromArmy = 3;

    /// <summary>The worker templates by id.</summary>
    public const string BuilderTemplateId = "tpl_builder";

    /// <summary>The miner template's id.</summary>
    public const string MinerTemplateId = "tpl_miner";

    /// <summary>The transport template's id.</summary>
    public const string TransportTemplateId = "tpl_transport";

    /// <summary>The repair unit template's id.</summary>
    public const string RepairTemplateId = "tpl_repair";

    private readonly OpponentAi ai;

    internal ProductionModule(OpponentAi ai) => this.ai = ai;

    /// <summary>
    /// Keeps the factories busy: sets their gather points, tops the workers up to their quotas, drops an unpaid
    /// army unit when there is no miner and no mineral, and otherwise queues one army unit per factory from the
    /// chosen design, keeping a reserve while the base still needs building.
    /// </summary>
    internal void Produce(GameSimulation sim, View v)
    {
        if (v.Factories.Count == 0)
            return;
        PlayerState me = v.Me;
        DesignEntry? builder = WorkerEntry(sim, me, BuilderTemplateId);
        DesignEntry? miner = WorkerEntry(sim, me, MinerTemplateId);
        DesignEntry? transport = WorkerEntry(sim, me, TransportTemplateId);
        DesignEntry? repair = WorkerEntry(sim, me, RepairTemplateId);

        int queuedBuilders = 0, queuedMiners = 0, queuedTransports = 0, queuedRepairs = 0;
        foreach (Structure factory in v.Factories)
        {
            foreach (ProductionItem item in factory.Production!.Items)
            {
                if (item.IsRefit)
                    continue;
                UnitTemplateDef d = item.Design;
                ToolKind? first = d.ToolRef?.Kind;
                if (first == ToolKind.Construct)
                    queuedBuilders++;
                else if (first == ToolKind.Mine)
                    queuedMiners++;
                else if (first == ToolKind.Haul)
                    queuedTransports++;
                if (d.IsToolUnit && d.ToolOf(ToolKind.Repair) != null)
                    queuedRepairs++;
            }
        }

        bool wantBuilder = builder != null && queuedBuilders + v.Builders.Count < ai.MaxBuilders;
        bool wantMiner = miner != null && me.IsDesignAvailable(miner.Design) && queuedMiners + v.Miners.Count < ai.MaxMiners;
        bool wantTransport = transport != null && me.IsDesignAvailable(transport.Design) &&
                             queuedTransports + v.Transports < v.Mines;
        bool wantRepair = repair != null && me.IsDesignAvailable(repair.Design) && v.Army.Count >= RepairUnitsFromArmy &&
                          v.Repairers + queuedRepairs < Math.Max(1, v.Army.Count / ArmyPerRepairUnit);

        foreach (Structure factory in v.Factories)
        {
            ProductionQueue queue = factory.Production!;
            if (!queue.HasGatherPoint)
                ai.Issue(sim, new SetGatherPointCommand { StructureId = factory.Id, Target = ai.Army.Rally });
            if (wantMiner && v.Miners.Count == 0 && queuedMiners == 0 && v.Mineral < StarvingMineral)
                CancelNewestArmyItem(sim, factory);
            if (queue.Items.Count > 1)
                continue;

            if (wantMiner)
            {
                if (v.Miners.Count + queuedMiners < MinersBeforeBuilders)
                {
                    Queue(sim, factory, miner!);
                    queuedMiners++;
                    wantMiner = false;
                }
                else if (wantBuilder)
                {
                    Queue(sim, factory, builder!);
                    wantBuilder = false;
                }
                else
                {
                    Queue(sim, factory, miner!);
                    wantMiner = false;
                }
            }
            else if (wantBuilder)
            {
                Queue(sim, factory, builder!);
                wantBuilder = false;
            }
            else if (wantTransport)
            {
                Queue(sim, factory, transport!);
                wantMiner = wantBuilder = wantTransport = false;
            }
            else if (wantRepair && v.Mineral >= repair!.Design.Stats!.Cost + RepairUnitMargin)
            {
                Queue(sim, factory, repair);
                wantMiner = wantBuilder = wantTransport = wantRepair = false;
            }
            else
            {
                DesignEntry? entry = ai.Designs.NextDesign(sim, v);
                wantMiner = wantBuilder = wantTransport = false;
                if (entry == null)
                    continue;
                UnitStats stats = entry.Design.Stats!;
                if (me.PopulationUsed + stats.PopulationSlots > me.PopulationCap)
                    continue;
                if (v.Mineral < stats.Cost + ArmyReserveFor(sim, v))
                    return;
                ai.Designs.AdvanceWeaponCycle();
                v.Mineral -= stats.Cost;
                Queue(sim, factory, entry);
            }
        }
    }

    // A miner is the purchase that restarts the income: while one is missing from the quota (and none is paid for
    // on its way), its price is kept back from everything else a think buys, so towers, walls, roads and research
    // never spend the mineral that replaces the last miner lost. With the quota full nothing is held back, or every
    // threshold of the think would stand a miner's price higher for good.
    internal void HoldBackForMiner(GameSimulation sim, View v)
    {
        if (v.Factories.Count == 0 || v.Miners.Count + PaidMiners(v) >= ai.MaxMiners)
            return;
        DesignEntry? miner = WorkerEntry(sim, v.Me, MinerTemplateId);
        if (miner != null && v.Me.IsDesignAvailable(miner.Design))
            v.Mineral -= miner.Design.Stats!.Cost;
    }

    // The reserve kept back from an army unit: while the base lacks a lab, a power plant or has building left to
    // finish (a site left by a loss is not); a mine's price while the mine on a vein comes first; and for a turtle whose tower quota is not yet met.
    // While miners dig, the first armed unit is bought at its price: it is the rival's only scout and the only guard
    // of its miners, so no reserve is held against it.
    private int ArmyReserveFor(GameSimulation sim, View v)
    {
        if (v.Army.Count == 0 && v.Miners.Count > 0)
            return 0;
        int reserve;
        if (v.LabCount == 0)
            reserve = ArmyReserve;
        else
            reserve = v.Plants == 0 || ai.BuildOrder.SiteToFinish(sim, v) != null ? ArmyReserve : 0;
        if (v.MineFirst && sim.Data.Structures.TryGet(PlacementModule.MineralMineId, out StructureDef? mine))
            reserve = Math.Max(reserve, mine.Cost + PlacementModule.MineMargin);
        if (ai.Personality == AiPersonality.Turtle && v.LabCount >= 1 && v.Towers < ai.MaxTowers &&
            sim.Data.Structures.TryGet(TowerModule.GuardTowerId, out StructureDef? tower) && v.Me.IsAvailable(tower))
        {
            reserve = Math.Max(reserve, ArmyReserve);
        }

        return reserve;
    }

    /// <summary>
    /// A rival left with no miner, no miner on the way, no income and too little mineral for a miner would sit out
    /// the match: it takes apart a building whose refund covers the miner, the one it misses least first (walls,
    /// towers, solar panels, ... oil pumps and mines last) and of those the smallest refund; the one that brings most
    /// when none covers it. Never its command post or a factory; one at a time, by its first free builder. Builders
    /// and transports not yet paid for are cancelled first, so the miner is the first thing paid, and paid research
    /// and army units under way are called off before any building is taken apart.
    /// </summary>
    internal void SalvageForMiner(GameSimulation sim, View v)
    {
        if (v.Miners.Count > 0 || v.Factories.Count == 0 || v.Me.MineralIncomePerMinute > 0)
            return;
        DesignEntry? miner = WorkerEntry(sim, v.Me, MinerTemplateId);
        if (miner == null || !v.Me.IsDesignAvailable(miner.Design))
            return;
        long shortfall = miner.Design.Stats!.Cost - v.Me.Mineral;
        if (shortfall <= 0 || MinerPaidFor(v))
            return;
        // A builder or transport waiting ahead of the miner would take what the building brings back.
        for (int f = 0; f < v.Factories.Count; f++)
            CancelUnpaidHelpers(sim, v.Factories[f]);
        if (CallOffPaidWork(sim, v))
            return;
        Structure? pick = null;
        int pickRefund = 0, pickRank = 0;
        for (int i = 0; i < v.Structures.Count; i++)
        {
            Structure s = v.Structures[i];
            if (s.Building.MarkedForDeconstruction)
                return;
            if (!s.IsComplete || !Construction.CanDeconstruct(s) || s.Def.Kind == StructureKind.Factory)
                continue;
            int refund = Construction.DeconstructRefund(s);
            if (refund <= 0)
                continue;
            bool covers = refund >= shortfall;
            bool pickCovers = pick != null && pickRefund >= shortfall;
            int rank = SalvageRank(s.Def.Kind);
            if (pick == null ||
                (covers && (!pickCovers || rank < pickRank || (rank == pickRank && refund < pickRefund))) ||
                (!covers && !pickCovers && refund > pickRefund))
            {
                pick = s;
                pickRefund = refund;
                pickRank = rank;
            }
        }

        Unit? builder = pick == null ? null : ai.BuildOrder.FirstFreeBuilder(v, skipOrdered: true);
        if (builder == null)
            return;
        ai.Issue(sim, new SetDeconstructCommand { StructureId = pick!.Id, On = true });
        ai.Issue(sim, new ConstructCommand { UnitIds = [builder.Id], TargetId = pick.Id });
        ai.MarkOrdered(builder.Id);
    }

    // Before a building is taken apart, paid work not yet done is called off, one piece a think: research under way,
    // then the newest army unit in the making. Both are refunded in full and need no builder, so a rival whose
    // builders are lost with its miners still gets its miner.
    private bool CallOffPaidWork(GameSimulation sim, View v)
    {
        for (int i = 0; i < v.Labs.Count; i++)
        {
            if (v.Labs[i].Research is { Topic: not null, Paid: true })
            {
                ai.Issue(sim, new CancelResearchCommand { StructureId = v.Labs[i].Id });
                return true;
            }
        }

        for (int f = 0; f < v.Factories.Count; f++)
        {
            List<ProductionItem> items = v.Factories[f].Production!.Items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                if (items[i].Paid && !items[i].IsRefit && items[i].Design.ToolRefs.Count == 0)
                {
                    ai.Issue(sim, new CancelProductionCommand { StructureId = v.Factories[f].Id, Index = i });
                    return true;
                }
            }
        }

        return false;
    }

    // How much a rival misses a building it takes apart for a miner, least first.
    private static int SalvageRank(StructureKind kind) => kind switch
    {
        StructureKind.Wall => 0,
        StructureKind.Defense => 1,
        StructureKind.SolarPanel => 2,
        StructureKind.Other => 3,
        StructureKind.Depot => 4,
        StructureKind.ResearchLab => 5,
        StructureKind.PowerPlant => 6,
        StructureKind.OilPump => 7,
        _ => 8,
    };

    // Every worker but a miner that the factory holds unpaid is cancelled, newest first so the indexes hold.
    private void CancelUnpaidHelpers(GameSimulation sim, Structure factory)
    {
        List<ProductionItem> items = factory.Production!.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            ProductionItem item = items[i];
            if (!item.Paid && !item.IsRefit && item.Design.ToolRefs.Count > 0 && item.Design.ToolRef?.Kind != ToolKind.Mine)
                ai.Issue(sim, new CancelProductionCommand { StructureId = factory.Id, Index = i });
        }
    }

    // Some factory holds a miner that is already paid for.
    private static bool MinerPaidFor(View v) => PaidMiners(v) > 0;

    // The miners the factories hold already paid for.
    private static int PaidMiners(View v)
    {
        int paid = 0;
        for (int f = 0; f < v.Factories.Count; f++)
        {
            List<ProductionItem> items = v.Factories[f].Production!.Items;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Paid && !items[i].IsRefit && items[i].Design.ToolRef?.Kind == ToolKind.Mine)
                    paid++;
            }
        }

        return paid;
    }

    // The library entry of a worker: its template's design as the player keeps it; none without either.
    private static DesignEntry? WorkerEntry(GameSimulation sim, PlayerState me, string templateId) =>
        sim.Data.Templates.TryGet(templateId, out UnitTemplateDef? template) ? me.Designs.Find(template) : null;

    // From the newest item back, the first army item that is not yet paid is cancelled; workers and refits stay.
    private void CancelNewestArmyItem(GameSimulation sim, Structure factory)
    {
        List<ProductionItem> items = factory.Production!.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            ProductionItem item = items[i];
            if (item.Paid || item.IsRefit || item.Design.ToolRefs.Count > 0)
                continue;
            ai.Issue(sim, new CancelProductionCommand { StructureId = factory.Id, Index = i });
            return;
        }
    }

    private void Queue(GameSimulation sim, Structure factory, DesignEntry entry) =>
        ai.Issue(sim, new ProduceCommand { StructureId = factory.Id, DesignId = entry.Id });
}
