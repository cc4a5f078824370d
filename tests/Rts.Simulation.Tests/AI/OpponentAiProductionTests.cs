using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiProductionTests
{
    [Fact]
    public void WithoutAFactoryNothingIsQueued()
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 0, builders: 1);

        ai.Production.Produce(sim, ai.Look(sim));

        Assert.Empty(Pending<SimCore.SimCommand<GameSimulation>>(sim));
    }

    [Fact]
    public void EveryFactoryGetsTheRallyPointAsItsGatherPointOnce()
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 2, builders: 1);
        ai.Army.SetGatherPoint(new SimCore.WorldPos(3000, 3000));
        Factories(sim)[1].Production!.HasGatherPoint = true;

        ai.Production.Produce(sim, ai.Look(sim));

        SetGatherPointCommand set = Assert.Single(Pending<SetGatherPointCommand>(sim));
        Assert.Equal(Factories(sim)[0].Id, set.StructureId);
        Assert.Equal(ai.Army.Rally, set.Target);
    }

    // Normal rivals want 3 builders and 3 miners; two miners come before any builder.
    [Theory]
    [InlineData(1, 1, new[] { "tpl_miner", "tpl_builder" })]
    [InlineData(0, 0, new[] { "tpl_miner", "tpl_builder" })]
    [InlineData(2, 1, new[] { "tpl_builder", "tpl_miner" })]
    [InlineData(3, 1, new[] { "tpl_builder" })]
    [InlineData(3, 3, new string[0])]
    public void WorkersAreToppedUpMinersFirst(int miners, int builders, string[] queued)
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 2, builders: builders, miners: miners, mineral: 0);

        ai.Production.Produce(sim, ai.Look(sim));

        Assert.Equal(queued, Pending<ProduceCommand>(sim).Select(p => TemplateOf(sim, p)));
    }

    // A Normal rival wants 3 miners: a miner's price is kept back from the think's budget only while one is missing
    // and none is paid for in a queue.
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void AMinersPriceIsHeldBackOnlyWhileAMinerIsMissing(int miners, bool paidInQueue, bool heldBack)
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 1, builders: 1, miners: miners, mineral: 500);
        if (paidInQueue)
        {
            Factories(sim)[0].Production!.Items.Add(new ProductionItem(sim.Data.Templates.Get("tpl_miner")) { Paid = true });
        }

        OpponentAi.View v = ai.Look(sim);
        int before = v.Mineral;

        ai.Production.HoldBackForMiner(sim, v);

        int price = sim.Data.Templates.Get("tpl_miner").Stats!.Cost;
        Assert.Equal(heldBack ? before - price : before, v.Mineral);
    }

    [Theory]
    [InlineData(149, true)]
    [InlineData(150, false)]
    public void WithNoMinerAndNoMineralEachFullFactoryDropsItsNewestUnpaidArmyUnit(int mineral, bool cancels)
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 2, builders: 3, mineral: mineral);
        UnitTemplateDef scout = sim.Data.Templates.Get("tpl_scout");
        UnitTemplateDef builder = sim.Data.Templates.Get("tpl_builder");
        foreach (Structure factory in Factories(sim))
        {
            factory.Production!.Items.Add(new ProductionItem(scout));
            factory.Production.Items.Add(new ProductionItem(scout));
            factory.Production.Items.Add(new ProductionItem(builder)); // workers are never dropped
        }

        Factories(sim)[1].Production!.Items[1].Paid = true; // nor paid units

        ai.Production.Produce(sim, ai.Look(sim));

        List<CancelProductionCommand> cancelled = Pending<CancelProductionCommand>(sim);
        Assert.Equal(cancels ? [1, 0] : [], cancelled.Select(c => c.Index));
        Assert.Empty(Pending<ProduceCommand>(sim));
    }

    [Fact]
    public void AFactoryWithRoomCancelsAndQueuesAMinerAndTheNextFactoriesCancelNothing()
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 2, builders: 3, mineral: 100);
        UnitTemplateDef scout = sim.Data.Templates.Get("tpl_scout");
        foreach (Structure factory in Factories(sim))
            factory.Production!.Items.Add(new ProductionItem(scout));

        ai.Production.Produce(sim, ai.Look(sim));

        Assert.Equal(Factories(sim)[0].Id, Assert.Single(Pending<CancelProductionCommand>(sim)).StructureId);
        Assert.Equal(["tpl_miner"], Pending<ProduceCommand>(sim).Select(p => TemplateOf(sim, p)));
    }

    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(11, 1, false)]
    [InlineData(13, 1, true)]
    public void RepairUnitsFollowTheArmyOnePerSix(int army, int repairers, bool wanted)
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 1, builders: 3, miners: 3, mineral: 2000, army: army,
            research: ["res_field_repair"]);
        for (int i = 0; i < repairers; i++)
            Spawn(sim, "tpl_repair", 1, 12 + i, 14);
        Settle(sim);

        ai.Production.Produce(sim, ai.Look(sim));

        Assert.Equal(wanted, Pending<ProduceCommand>(sim).Any(p => TemplateOf(sim, p) == "tpl_repair"));
    }

    [Fact]
    public void ANewDesignIsSavedFirstAndQueuedFromTheNextThinkOn()
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 2, builders: 3, miners: 3, mineral: 2000,
            research: ["res_medium_hulls", "res_light_cannon", "res_cannon"]);

        ai.Production.Produce(sim, ai.Look(sim));

        List<SaveDesignCommand> saves = Pending<SaveDesignCommand>(sim);
        Assert.Equal(2, saves.Count);
        Assert.Contains("wpn_cannon", saves[0].Weapons![0]);
        Assert.Empty(Pending<ProduceCommand>(sim));

        Run(sim, 2); // the save runs at the next tick
        ai.Production.Produce(sim, ai.Look(sim));

        List<ProduceCommand> queued = Pending<ProduceCommand>(sim);
        Assert.Equal(2, queued.Count);
        Assert.All(queued, p => Assert.Contains("wpn_cannon", sim.Players[1].Designs.Get(p.DesignId)!.Design.Weapons[0]));
        Assert.Equal(2, ai.Designs.WeaponRotation);
    }

    // Without a lab the army keeps 200 mineral back; an unaffordable unit ends the pass for the later factories. The
    // first armed unit of a rival whose miners dig is its scout and guard: it is bought at its price.
    [Theory]
    [InlineData(1, 199, 0)]
    [InlineData(1, 200, 1)]
    [InlineData(0, 0, 1)]
    public void AnArmyUnitKeepsTheReserveBackAndEndsThePassWhenItCannot(int army, int spare, int queued)
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 2, builders: 3, miners: 3, mineral: 5000, army: army);
        DesignEntry entry = ReadyDesign(sim, ai);
        OpponentAi.View v = ai.Look(sim);
        v.Mineral = entry.Design.Stats!.Cost + spare;
        int rotation = ai.Designs.WeaponRotation;

        ai.Production.Produce(sim, v);

        Assert.Equal(queued, Pending<ProduceCommand>(sim).Count);
        Assert.Equal(rotation + queued, ai.Designs.WeaponRotation);
        Assert.Equal(spare + (queued == 0 ? entry.Design.Stats.Cost : 0), v.Mineral);
    }

    // A rival still unarmed a minute and a half in saves for its first armed unit before it builds: a lab it could
    // pay for on its own waits and the unit is queued. Earlier, or with an armed unit about, the lab comes first.
    [Theory]
    [InlineData(BuildOrderModule.FirstArmyDueTick - 1, 0, true)]
    [InlineData(BuildOrderModule.FirstArmyDueTick, 0, false)]
    [InlineData(BuildOrderModule.FirstArmyDueTick, 1, true)]
    public void ARivalStillUnarmedOnceDueSavesForItsFirstUnitBeforeItBuilds(int tick, int army, bool lab)
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 1, builders: 3, miners: 3, army: army);
        int cost = ReadyDesign(sim, ai).Design.Stats!.Cost;
        sim.Players[1].MineralMilli = (200L + cost - 1) * EconomyRules.ResourceScale;
        sim.RestoreClock(tick);

        ai.Think(sim);

        Assert.Equal(lab, Pending<BuildStructureCommand>(sim).Any(b => b.StructureId == "research_lab"));
        if (!lab)
            Assert.Single(Pending<ProduceCommand>(sim));
        Assert.Equal(army > 0, ai.BuildOrder.FirstArmyFielded);
    }

    // The reserve kept from an army unit: 200 while the base lacks a lab or a power plant or has building left to
    // finish, none otherwise; a turtle short of its towers keeps 200 in any case.
    [Theory]
    [InlineData(AiPersonality.Balanced, true, true, false, 0)]
    [InlineData(AiPersonality.Balanced, false, true, false, 200)]
    [InlineData(AiPersonality.Balanced, true, false, false, 200)]
    [InlineData(AiPersonality.Balanced, true, true, true, 200)]
    [InlineData(AiPersonality.Turtle, true, true, false, 200)]
    public void TheArmyReserveFollowsWhatTheBaseStillNeeds(AiPersonality personality, bool lab, bool plant,
        bool unfinished, int reserve)
    {
        GameSimulation sim = Base(out _, factories: 1, builders: 3, miners: 3, mineral: 5000, army: 1);
        sim.Players[1].CompleteResearch(sim.Data.Research.Get("res_tower_medium")); // nothing the tower needs
        if (lab)
            Place(sim, "research_lab", 1, 20, 4);
        if (plant)
            Place(sim, "power_plant", 1, 26, 4);
        if (unfinished)
            Place(sim, "depot", 1, 32, 4, complete: false);
        Settle(sim);
        OpponentAi ai = new OpponentAi(1, AiDifficulty.Normal);
        ai.SetPersonality(personality);
        int cost = ReadyDesign(sim, ai).Design.Stats!.Cost;

        foreach (int spare in new[] { reserve - 1, reserve })
        {
            OpponentAi.View v = ai.Look(sim);
            v.Mineral = cost + spare;
            ai.Production.Produce(sim, v);
        }

        Assert.Single(Pending<ProduceCommand>(sim));
    }

    // A command post, finished factories in a row and the units asked for, all of player 1.
    // A miner costs 58. The refunds: a wall 5, a guard tower 50, a research lab 100. A rival with no miner and no
    // income takes apart the building it misses least of those that pay for the miner, else the one paying most.
    [Theory]
    [InlineData(20, true, 0, "guard_tower")] // short of 38: the tower covers it and is missed less than the lab
    [InlineData(0, true, 0, "research_lab")] // short of 58: only the lab covers it
    [InlineData(0, false, 0, "guard_tower")] // nothing covers it: what brings most
    [InlineData(58, true, 0, null)] // the miner is paid for
    [InlineData(0, true, 1, null)] // a miner is still at work
    public void ARivalWithNoMinerAndNoMineralTakesApartABuildingToPayForOne(int mineral, bool lab, int miners,
        string? salvaged)
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 1, builders: 1, miners: miners, mineral: mineral);
        Place(sim, "wall", 1, 30, 4);
        Place(sim, "guard_tower", 1, 34, 4);
        if (lab)
            Place(sim, "research_lab", 1, 38, 4);
        Settle(sim);

        ai.Production.SalvageForMiner(sim, ai.Look(sim));

        List<SetDeconstructCommand> marked = Pending<SetDeconstructCommand>(sim);
        string[] expected = salvaged == null ? [] : [salvaged];
        Assert.Equal(expected, marked.Select(c => sim.Entities.All.OfType<Structure>().Single(s => s.Id == c.StructureId).Def.Id));
        if (salvaged != null)
            Assert.Equal(marked[0].StructureId, Assert.Single(Pending<ConstructCommand>(sim)).TargetId);
    }

    // A rival without miner, income or builder calls off paid work to pay for a miner, one piece a think: research
    // under way first, then the newest paid army unit; unpaid work and finished labs are left.
    [Theory]
    [InlineData(true, true, "research")]
    [InlineData(false, true, "army")]
    [InlineData(false, false, null)]
    public void ARivalWithoutBuildersCallsOffPaidWorkToPayForAMiner(bool researching, bool building, string? calledOff)
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 1, builders: 0, mineral: 10);
        Structure lab = Place(sim, "research_lab", 1, 38, 4);
        Settle(sim);
        lab.Research!.Topic = sim.Data.Research.Get("res_tracks");
        lab.Research.Paid = researching;
        List<ProductionItem> queue = Factories(sim)[0].Production!.Items;
        queue.Add(new ProductionItem(sim.Data.Templates.Get("tpl_scout")) { Paid = building });
        queue.Add(new ProductionItem(sim.Data.Templates.Get("tpl_scout")));

        ai.Production.SalvageForMiner(sim, ai.Look(sim));

        Assert.Equal(calledOff == "research" ? [lab.Id] : [], Pending<CancelResearchCommand>(sim).Select(c => c.StructureId));
        Assert.Equal(calledOff == "army" ? [0] : [], Pending<CancelProductionCommand>(sim).Select(c => c.Index));
        Assert.Empty(Pending<SetDeconstructCommand>(sim));
    }

    [Fact]
    public void ABuilderWaitingAheadOfTheMinerIsCancelledSoTheRefundPaysTheMiner()
    {
        GameSimulation sim = Base(out OpponentAi ai, factories: 1, builders: 1, mineral: 0);
        Place(sim, "research_lab", 1, 38, 4);
        Settle(sim);
        ProductionQueue queue = Factories(sim)[0].Production!;
        queue.Items.Add(new ProductionItem(sim.Data.Templates.Get("tpl_builder")));
        queue.Items.Add(new ProductionItem(sim.Data.Templates.Get("tpl_miner")));
        queue.Items.Add(new ProductionItem(sim.Data.Templates.Get("tpl_builder")));

        ai.Production.SalvageForMiner(sim, ai.Look(sim));

        Assert.Equal([2, 0], Pending<CancelProductionCommand>(sim).Select(c => c.Index));
        Assert.Single(Pending<SetDeconstructCommand>(sim));
    }

    private static GameSimulation Base(out OpponentAi ai, int factories, int builders, int miners = 0, int mineral = 500,
        int army = 0, string[]? research = null)
    {
        GameSimulation sim = Blank(mineral: mineral);
        foreach (string topic in research ?? [])
            sim.Players[1].FinishResearch(sim.Data.Research.Get(topic));
        Place(sim, "command_center", 1, 4, 4);
        for (int i = 0; i < factories; i++)
            Place(sim, "factory", 1, 4 + i * 6, 20);
        for (int i = 0; i < builders; i++)
            Spawn(sim, "tpl_builder", 1, 12 + i, 8);
        for (int i = 0; i < miners; i++)
            Spawn(sim, "tpl_miner", 1, 12 + i, 10);
        for (int i = 0; i < army; i++)
            Spawn(sim, "tpl_scout", 1, 30 + i % 10, 30 + i / 10);
        Settle(sim);
        ai = new OpponentAi(1, AiDifficulty.Normal);
        return sim;
    }

    // The army design the rival picks, saved into its library first when it is new.
    private static DesignEntry ReadyDesign(GameSimulation sim, OpponentAi ai)
    {
        DesignEntry? entry = ai.Designs.NextDesign(sim, ai.Look(sim));
        if (entry == null)
        {
            Run(sim, 2);
            entry = ai.Designs.NextDesign(sim, ai.Look(sim));
        }

        Assert.NotNull(entry);
        return entry!;
    }

    private static List<Structure> Factories(GameSimulation sim) =>
        sim.Entities.All.OfType<Structure>().Where(s => s.Def.Id == "factory").OrderBy(s => s.Id).ToList();

    private static string TemplateOf(GameSimulation sim, ProduceCommand command)
    {
        UnitTemplateDef design = sim.Players[1].Designs.Get(command.DesignId)!.Design;
        return sim.Data.Templates.All.First(t => t.Stats != null && DesignLibrary.SameComponents(t, design)).Id;
    }
}
