/*
 * Tests how repair units choose a patient, give up on one they can't reach, speed up a factory and
 * how fast they mend. The selection, bonus and rate tests call RepairRules directly on hand-set
 * health and assist ticks. The others tick a StancesWorld, so that walking, mending and order
 * handling play together; they wait with TickUntil and a limit, as the exact tick isn't part of
 * the rule.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Orders;

public class RepairRulesTests
{
    [Fact]
    public void TheMostDamagedShareWinsThenTheNearerThenTheFirst()
    {
        var world = new StancesWorld();
        var medic = world.Unit("medic", 0, 20, 20);
        var light = world.Unit("scout", 0, 22, 20);
        var heavyFar = world.Unit("scout", 0, 26, 20);
        var heavyNear = world.Unit("scout", 0, 24, 20);
        var foreign = world.Unit("scout", 1, 21, 20);
        world.Flush();
        light.Health = 190;
        heavyFar.Health = 100;
        heavyNear.Health = 100;
        // The enemy scout is the nearest and the worst hurt, so picking it would show that
        // ownership is ignored. Of the two equally hurt scouts the farther was created first, so
        // distance has to outrank list order.
        foreign.Health = 1;

        Assert.Same(heavyNear, RepairRules.MostDamagedNearby(world.Sim, medic));
        // A reach of 513 takes in the light scout two tiles (512) away but not the worse hurt one
        // at four tiles.
        Assert.Same(light, RepairRules.MostDamagedNear(world.Sim, medic, null, 2 * 256 + 1));

        RepairRules.GiveUp(world.Sim, medic, heavyNear);
        Assert.Same(heavyFar, RepairRules.MostDamagedNearby(world.Sim, medic));
        // Passing an entity moves the centre of the search: the dozer at column 27 has heavyFar
        // one tile away, while the medic itself is six tiles from it.
        Assert.Same(heavyFar, RepairRules.MostDamagedNear(world.Sim, medic, world.Unit("dozer", 0, 27, 20), 256));
    }

    [Fact]
    public void AGivenUpTargetIsLeftAloneForAHundredTicks()
    {
        var world = new StancesWorld();
        var medic = world.Unit("medic", 0, 20, 20);
        var patient = world.Unit("scout", 0, 22, 20);
        world.Flush();

        RepairRules.GiveUp(world.Sim, medic, patient);
        Assert.True(RepairRules.GaveUpOn(world.Sim, medic, patient));
        // The target is still given up after 99 ticks; the hundredth frees it.
        world.Tick(99);
        Assert.True(RepairRules.GaveUpOn(world.Sim, medic, patient));
        world.Tick();
        Assert.False(RepairRules.GaveUpOn(world.Sim, medic, patient));
    }

    [Fact]
    public void AMedicWhoseWalkEndedOutOfReachGivesUpAndMendsAnother()
    {
        var world = new StancesWorld();
        var depot = world.Structure("depot", 0, 20, 20);
        var medic = world.Unit("medic", 0, 19, 24);
        var walledIn = world.Unit("scout", 0, 24, 24);
        var other = world.Unit("scout", 0, 19, 26);
        // Fills a five by five square except its middle, a ring two walls thick, so the medic can
        // neither walk to the scout nor reach it from outside.
        for (int y = 22; y <= 26; y++)
        {
            for (int x = 22; x <= 26; x++)
            {
                if (x != 24 || y != 24)
                    world.Structure("wall", 0, x, y);
            }
        }

        world.Flush();
        // The walled-in scout is hurt worse, so the medic tries it first and turns to the other
        // only after giving up.
        walledIn.Health = 50;
        other.Health = 150;
        OrderSystem.Give(medic, Order.Guard(depot.Id), false);

        Assert.True(world.TickUntil(() => medic.Repair.GuardGiveUpId == walledIn.Id, 400));
        Assert.True(world.TickUntil(() => other.Health > 150, 200));
        Assert.Equal(50, walledIn.Health);
        Assert.True(RepairRules.GaveUpOn(world.Sim, medic, walledIn));
    }

    [Fact]
    public void ThreeAssistantsCountAsTwo()
    {
        var world = new StancesWorld();
        var factory = world.Structure("factory", 0, 20, 20);
        var medics = Enumerable.Range(0, 3).Select(i => world.Unit("medic", 0, 19, 20 + i)).ToList();
        world.Flush();
        foreach (var m in medics)
        {
            m.Repair.AssistFactoryId = factory.Id;
            m.Repair.AssistTick = world.Sim.CurrentTick;
        }

        // Each assistant adds 30 percent and only two count, so three give 60 rather than 90.
        Assert.Equal(60, RepairRules.FactoryBonusPercent(world.Sim, factory, 0));

        medics[0].Repair.AssistTick = world.Sim.CurrentTick - 3;
        medics[1].Repair.AssistTick = world.Sim.CurrentTick - 2;
        medics[2].Repair.AssistTick = world.Sim.CurrentTick - 3;
        Assert.Equal(0, RepairRules.FactoryBonusPercent(world.Sim, factory, 0));
        // With 2 as the last argument the assist from two ticks ago counts and those from three
        // ticks ago don't, which leaves one share of 30; with 0 none of them counts.
        Assert.Equal(30, RepairRules.FactoryBonusPercent(world.Sim, factory, 2));
    }

    [Fact]
    public void AnIdleRepairUnitMendsTheMostDamagedUnitWithinEightTilesAndStopsWhenHealed()
    {
        var world = new StancesWorld();
        var medic = world.Unit("medic", 0, 20, 20);
        var near = world.Unit("scout", 0, 27, 20);
        var far = world.Unit("scout", 0, 30, 20);
        world.Flush();
        near.Health = 198;
        // The worse hurt scout stands ten tiles away, outside the eight, so the barely scratched
        // one at seven tiles is chosen.
        far.Health = 10;

        Assert.True(world.TickUntil(() => medic.OrderQueue.Count > 0, 5));
        Assert.Equal([Order.Repair(near.Id)], medic.OrderQueue);
        Assert.True(world.TickUntil(() => near.Health == near.MaxHealth, 200));
        // One more tick lets the order be dropped once the patient is at full health.
        world.Tick();
        Assert.Empty(medic.OrderQueue);
        Assert.Equal(10, far.Health);
    }

    [Fact]
    public void TheRepairRateTakesTheOwnersConstructionBonus()
    {
        var world = new StancesWorld();
        var medic = world.Unit("medic", 0, 20, 20);
        Assert.Equal(500, RepairRules.MilliPerTick(world.Sim, medic));
        world.Player(0).Upgrades.ConstructionSpeed = 20;
        // The expected value goes through the same Boost as other upgrades, so rounding can't make
        // the two differ.
        Assert.Equal(PlayerUpgrades.Boost(500, 20), RepairRules.MilliPerTick(world.Sim, medic));
    }
}
