/*
 * Checks which topics the AI starts in its labs and which idle units it sends to be refitted. Base
 * and RefitBase build a world for player 1, settle it and create the AI; a test then takes a view
 * with Look and hands it to Research, CounterTopic or Refit. The view carries the mineral the
 * module may spend: tests set it to reach a limit exactly, and the module takes the price of what
 * it starts off it. Results are read from the pending commands and from that remaining mineral.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiResearchTests
{
    [Fact]
    public void IdleLabsNeverStartTheSameTopicNorOneAnotherLabResearches()
    {
        GameSimulation sim = Base(out OpponentAi ai, labs: 3, mineral: 5000);
        List<Structure> labs = Labs(sim);
        ResearchDef busy = sim.Data.Research.Get("res_machine_guns");
        // Set directly on the lab, so the topic is under way without a command or a price, and the
        // pending commands hold only what the AI starts.
        labs[1].Research!.Topic = busy;

        ai.Research.Research(sim, ai.Look(sim));

        List<ResearchCommand> started = Pending<ResearchCommand>(sim);
        // The commands come in ascending order of lab id, with the busy middle lab passed over.
        Assert.Equal([labs[0].Id, labs[2].Id], started.Select(r => r.StructureId));
        Assert.NotEqual(started[0].ResearchId, started[1].ResearchId);
        Assert.DoesNotContain(busy.Id, started.Select(r => r.ResearchId));
    }

    [Fact]
    public void ResearchStopsWhenNothingIsLeftToResearch()
    {
        // With one blueprint there is one topic to start. Both labs are idle and 5000 mineral is
        // plenty, so the second lab stays empty for want of a topic, not of money.
        GameSimulation sim = Base(out OpponentAi ai, labs: 2, mineral: 5000, blueprints: ["res_light_cannon"]);

        ai.Research.Research(sim, ai.Look(sim));

        Assert.Equal("res_light_cannon", Assert.Single(Pending<ResearchCommand>(sim)).ResearchId);
    }

    // A rusher with a wave of 6 and 4 armed units keeps 500 beyond the topic's price; a balanced rival with fewer
    // than half a wave keeps 250.
    [Theory]
    [InlineData(AiPersonality.Rusher, 4, 499, false)]
    [InlineData(AiPersonality.Rusher, 4, 500, true)]
    [InlineData(AiPersonality.Rusher, 6, 0, true)]
    [InlineData(AiPersonality.Balanced, 2, 249, false)]
    [InlineData(AiPersonality.Balanced, 2, 250, true)]
    [InlineData(AiPersonality.Balanced, 3, 0, true)]
    public void ResearchKeepsMineralBackForASmallArmy(AiPersonality personality, int army, int spare, bool starts)
    {
        GameSimulation sim = Base(out OpponentAi ai, labs: 1, mineral: 5000, blueprints: ["res_light_cannon"],
            personality: personality, army: army);
        // Fixes the wave so that the limits are exact: half of 6 is 3, so a balanced rival with 2
        // units keeps 250 back and with 3 keeps nothing, while a rusher needs the full 6 before it
        // spends everything.
        ai.SetWaveSize(6);
        OpponentAi.View v = ai.Look(sim);
        int cost = sim.Data.Research.Get("res_light_cannon").Cost;
        // The budget is the price plus the spare amount, so the rows 499 and 500, or 249 and 250,
        // lie one mineral below the reserve and exactly on it.
        v.Mineral = cost + spare;

        ai.Research.Research(sim, v);

        Assert.Equal(starts, Pending<ResearchCommand>(sim).Count == 1);
        // A started topic takes its price off the view and leaves the spare; a topic held back
        // leaves the view as it was.
        Assert.Equal(starts ? spare : cost + spare, v.Mineral);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void AnAdaptingRivalResearchesAWeaponThatBeatsWhatItHasOnceItHasSeenFourForces(int seen, bool counters)
    {
        GameSimulation sim = Base(out OpponentAi ai, labs: 1, mineral: 5000);
        ai.Adapts = true;
        // Each scout belongs to player 0 and has to be noted as seen by id; spawning it is not
        // enough. Three sightings give no counter topic, the fourth does.
        for (int i = 0; i < seen; i++)
            ai.Designs.AddSeenEnemy(Spawn(sim, "tpl_scout", 0, 30 + i, 30).Id);
        Settle(sim);
        OpponentAi.View v = ai.Look(sim);
        List<ResearchDef> open = sim.Data.Research.All.Where(t => !t.Wildlife && v.Me.CanResearch(t)).ToList();

        ResearchDef? topic = ai.Research.CounterTopic(sim, v, open);

        Assert.Equal(counters, topic != null);
        if (topic == null)
            return;
        List<Entity> forces = ai.EnemyForces(sim, v);
        // The bar is the best value, against the same forces, among the weapons without ammo that
        // the player already has. The chosen topic must unlock at least one weapon strictly above
        // it; one that merely equals it doesn't count.
        long bar = sim.Data.Weapons.All.Where(w => w.Ammo == null && v.Me.IsAvailable(w))
            .Max(w => DesignModule.WeaponValue(w, forces));
        Assert.Contains(topic.UnlockRefs.OfType<WeaponDef>(), w => DesignModule.WeaponValue(w, forces) > bar);
    }

    [Theory]
    [InlineData(AiDifficulty.Easy, 2, 0, 0)]
    [InlineData(AiDifficulty.Normal, 2, 0, 2)]
    [InlineData(AiDifficulty.Normal, 2, 1, 1)] // one factory is busy with a unit already on its way
    [InlineData(AiDifficulty.Hard, 1, 1, 0)]
    public void IdleUnitsAreRefittedOnePerFreeFactory(AiDifficulty difficulty, int factories, int refitting, int chosen)
    {
        // The expected number is that of the free factories: 2 - 0 = 2, 2 - 1 = 1 and 1 - 1 = 0.
        // On Easy nothing is refitted although both factories are free.
        GameSimulation sim = RefitBase(out OpponentAi ai, difficulty, factories, out List<Unit> scouts);
        // Takes the scouts from the end of the list, the last one first, and leaves the others
        // idle for the AI to choose from.
        for (int i = 0; i < refitting; i++)
            OrderSystem.Give(sim, scouts[^(i + 1)], Order.Refit(Factories(sim)[0].Id), queue: false);

        ai.Research.Refit(sim, ai.Look(sim));

        List<RefitUnitsCommand> refits = Pending<RefitUnitsCommand>(sim);
        Assert.Equal(chosen, refits.SelectMany(r => r.UnitIds!).Count());
        // A chosen unit is marked as ordered in this think, the same mark that makes Refit pass
        // over a unit in the next test.
        Assert.All(refits.SelectMany(r => r.UnitIds!), id => Assert.True(ai.OrderedThisThink(id)));
    }

    [Fact]
    public void BusyWaveAndAlreadyOrderedUnitsAreLeftAlone()
    {
        // Three factories could take three units, so it is the state of the scouts that limits the
        // choice: the first is moving, the second is out with the wave and the third is marked as
        // ordered, which leaves the fourth.
        GameSimulation sim = RefitBase(out OpponentAi ai, AiDifficulty.Hard, 3, out List<Unit> scouts);
        OrderSystem.Give(sim, scouts[0], Order.Move(new SimCore.TileCoord(30, 30).Center), queue: false);
        ai.Army.SendOut([scouts[1].Id], 0, goneAllIn: false);
        OpponentAi.View v = ai.Look(sim);
        ai.MarkOrdered(scouts[2].Id);

        ai.Research.Refit(sim, v);

        Assert.Equal([scouts[3].Id], Assert.Single(Pending<RefitUnitsCommand>(sim)).UnitIds!);
    }

    [Fact]
    public void AUnitTooDearToRefitStopsTheChoiceForThatThink()
    {
        GameSimulation sim = RefitBase(out OpponentAi ai, AiDifficulty.Hard, 3, out List<Unit> scouts);
        OpponentAi.View v = ai.Look(sim);
        // The scouts share one template and one upgrade, so this price holds for each of them.
        int price = RefitRules.Cost(scouts[0].Template, RefitRules.UpgradeFor(sim, scouts[0])!.Design);
        Assert.True(price > 0);
        // One mineral short: after paying, 149 would be left, and a refit has to leave at least
        // 150.
        v.Mineral = price + 149;

        ai.Research.Refit(sim, v);

        Assert.Empty(Pending<RefitUnitsCommand>(sim));
        // Enough for two refits and the reserve of 150. A third factory and more scouts are free,
        // so it is the mineral that stops the choice at two.
        v.Mineral = 2 * price + 150;
        ai.Research.Refit(sim, v);
        Assert.Equal(2, Assert.Single(Pending<RefitUnitsCommand>(sim)).UnitIds!.Count());
        Assert.Equal(150, v.Mineral);
    }

    [Fact]
    public void OnlyAUnitWhoseFirstOrderIsARefitIsRefitting()
    {
        GameSimulation sim = Blank();
        Unit u = Spawn(sim, "tpl_scout", 1, 5, 5);
        Assert.False(OpponentAi.IsRefitting(u));
        OrderSystem.Give(sim, u, Order.Move(new SimCore.TileCoord(9, 9).Center), queue: false);
        // Queued behind the move, the refit is only the second order and doesn't count yet. Given
        // again without queueing, it takes the first place and does. IsRefitting gets the unit
        // alone, so no factory has to stand here.
        OrderSystem.Give(sim, u, Order.Refit(1), queue: true);
        Assert.False(OpponentAi.IsRefitting(u));
        OrderSystem.Give(sim, u, Order.Refit(1), queue: false);
        Assert.True(OpponentAi.IsRefitting(u));
    }

    // Four idle scouts of the library's scout family, version 1, and a plated version 2 of it.
    private static GameSimulation RefitBase(out OpponentAi ai, AiDifficulty difficulty, int factories, out List<Unit> scouts)
    {
        GameSimulation sim = Blank(mineral: 5000);
        PlayerState me = sim.Players[1];
        me.FinishResearch(sim.Data.Research.Get("res_light_plating"));
        DesignEntry scout = me.Designs.Entries.First(e => e.Design.Id == "tpl_scout");
        Assert.True(sim.TryGetDesign("hull_light:plate_light", "drive_wheels", ["wpn_mg_762"], null, out UnitTemplateDef? plated, out _));
        // The plated design joins the scout's family as a newer version, which makes units of
        // version 1 candidates for a refit.
        me.Designs.AddVersion(scout, plated!);
        Place(sim, "command_center", 1, 4, 4);
        for (int i = 0; i < factories; i++)
            Place(sim, "factory", 1, 4 + i * 6, 20);
        scouts = [];
        for (int i = 0; i < 4; i++)
        {
            Unit u = Spawn(sim, "tpl_scout", 1, 30 + i, 30);
            // The spawned scouts are given their family and version by hand; these tie them to the
            // entry that holds the newer design.
            u.DesignFamily = scout.Family;
            u.DesignVersion = 1;
            scouts.Add(u);
        }

        Settle(sim);
        ai = new OpponentAi(1, difficulty);
        return sim;
    }

    /// <summary>
    /// A base with a command post, one factory, the asked number of labs side by side and, if
    /// wanted, scouts as the army. Without blueprints the player keeps those Blank gives it. The
    /// world is settled before the AI is created.
    /// </summary>
    private static GameSimulation Base(out OpponentAi ai, int labs, int mineral, string[]? blueprints = null,
        AiPersonality personality = AiPersonality.Balanced, int army = 0)
    {
        GameSimulation sim = Blank(mineral: mineral);
        if (blueprints != null)
            sim.Players[1].SetBlueprints(blueprints.Select(sim.Data.Research.Get));
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 4, 20);
        for (int i = 0; i < labs; i++)
            Place(sim, "research_lab", 1, 16 + i * 6, 4);
        for (int i = 0; i < army; i++)
            Spawn(sim, "tpl_scout", 1, 30 + i, 32);
        Settle(sim);
        ai = new OpponentAi(1, AiDifficulty.Normal);
        ai.SetPersonality(personality);
        return sim;
    }

    /// <summary>
    /// Sorted by id, so that a test can name a lab by its index and compare with the order of the
    /// commands.
    /// </summary>
    private static List<Structure> Labs(GameSimulation sim) =>
        sim.Entities.All.OfType<Structure>().Where(s => s.Def.Id == "research_lab").OrderBy(s => s.Id).ToList();

    private static List<Structure> Factories(GameSimulation sim) =>
        sim.Entities.All.OfType<Structure>().Where(s => s.Def.Id == "factory").OrderBy(s => s.Id).ToList();
}
