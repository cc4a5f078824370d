/*
 * Puts tanks and repair units of the rival on a small field and checks which repair and guard
 * commands the AI's repair module leaves pending. A test places its structures and units, takes a
 * view with Ready or Look, adjusts health, orders or the wave by hand, and then makes one call to
 * RepairArmy or UseRepairUnits. The outcome is read from the pending commands, from the module's
 * own repair list and from the army's wave, which have to agree with each other.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using static Rts.Simulation.Tests.TestSupport.AiArmyTestWorld;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiRepairTests
{
    // Wave units go below 30 %, idle units at home below 50 %; a unit moving at home is left alone.
    [Theory]
    [InlineData(true, 30, false, false)]
    [InlineData(true, 29, false, true)]
    [InlineData(true, 29, true, true)]
    [InlineData(false, 50, false, false)]
    [InlineData(false, 49, false, true)]
    [InlineData(false, 49, true, false)]
    public void BadlyDamagedUnitsDriveToTheNearestFactory(bool inWave, int percent, bool moving, bool sent)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        // Placed first, so a choice by placement order instead of distance would pick it. Measured
        // between the given tiles it lies about 35 tiles from the tank at (34, 12), against about
        // 9 for the factory at (30, 4).
        Structure far = Place(sim, "factory", Rival, 4, 30);
        Structure near = Place(sim, "factory", Rival, 30, 4);
        Unit tank = Tank(sim, Rival, 34, 12);
        List<Unit> others = Tanks(sim, Rival, 3, 20, 20);
        OpponentAi.View v = Ready(sim, ai);
        if (inWave)
            SendOut(ai, [tank, .. others]);
        HealthPercent(tank, percent);
        if (moving)
            Order(tank, Rts.Simulation.Orders.Order.Move(ai.Army.Rally));

        ai.Repairs.RepairArmy(sim, v);

        // SingleOrDefault throws on a second command, so a separate trip for one of the three
        // undamaged tanks would fail the test too.
        RepairAtFactoryCommand? trip = Pending<RepairAtFactoryCommand>(sim).SingleOrDefault();
        Assert.Equal(sent, trip != null);
        Assert.Equal(sent, ai.Repairs.IsRepairing(tank.Id));
        // A wave unit that is sent for repair leaves the wave in the same pass; one that isn't
        // sent stays in. A unit at home is in no wave either way.
        Assert.Equal(inWave && !sent, ai.Army.Wave.Contains(tank.Id));
        if (sent)
            Assert.Equal((Listed([tank.Id]), near.Id), (Listed(trip!.UnitIds), trip.FactoryId));
        Assert.NotEqual(far.Id, trip?.FactoryId);
    }

    [Fact]
    public void AUnitOnTheRepairListIsNotSentAgainAndLeavesItMendedOrDead()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Place(sim, "factory", Rival, 30, 4);
        Unit mending = Tank(sim, Rival, 20, 20);
        Unit mended = Tank(sim, Rival, 22, 20);
        Unit dead = Tank(sim, Rival, 24, 20);
        OpponentAi.View v = Ready(sim, ai);
        HealthPercent(mending, 20);
        HealthPercent(mended, 95);
        // Puts the ids on the list without issuing a command, so a command found later can come
        // only from RepairArmy. At 20 % the first tank is below both limits and would be sent if
        // the list didn't hold it back.
        ai.Repairs.SendForRepair([mending.Id, mended.Id, dead.Id]);
        sim.DestroyEntity(dead);

        ai.Repairs.RepairArmy(sim, v);

        Assert.Equal([mending.Id], ai.Repairs.Repairing);
        Assert.Empty(Pending<RepairAtFactoryCommand>(sim));
    }

    [Fact]
    public void WithoutAFactoryTheRepairListIsForgotten()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Structure factory = Place(sim, "factory", Rival, 30, 4);
        Unit tank = Tank(sim, Rival, 20, 20);
        Ready(sim, ai);
        HealthPercent(tank, 20);
        ai.Repairs.SendForRepair([tank.Id]);
        sim.DestroyEntity(factory);
        // The view is taken again once the factory is gone, so that RepairArmy works from a base
        // without one.
        OpponentAi.View v = Look(sim, ai);

        ai.Repairs.RepairArmy(sim, v);

        Assert.Empty(ai.Repairs.Repairing);
        Assert.Empty(Pending<RepairAtFactoryCommand>(sim));
    }

    // With one repair unit already guarding it, the factory takes one more; the one sent in the same pass counts,
    // so a third idle repair unit stays idle while no wave is out, and a second factory takes it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IdleRepairUnitsGuardAFactoryTwoAtATime(bool secondFactory)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Structure factory = Place(sim, "factory", Rival, 30, 4);
        Structure? other = secondFactory ? Place(sim, "factory", Rival, 4, 30) : null;
        List<Unit> repairers = Enumerable.Range(0, 3).Select(i => Spawn(sim, "tpl_repair", Rival, 20 + i, 20)).ToList();
        OpponentAi.View v = Ready(sim, ai);
        Order(repairers[0], Rts.Simulation.Orders.Order.Guard(factory.Id));

        ai.Repairs.UseRepairUnits(sim, v);

        List<GuardCommand> guards = Pending<GuardCommand>(sim);
        // The second repair unit joins the factory that already has one guard, even when the other
        // has none: 1 + 1 = 2 fills it, and the third unit goes to the other factory.
        Assert.Equal((Listed([repairers[1].Id]), factory.Id), (Listed(guards[0].UnitIds), guards[0].TargetId));
        Assert.Equal(secondFactory ? 2 : 1, guards.Count);
        if (other != null)
            Assert.Equal((Listed([repairers[2].Id]), other.Id), (Listed(guards[1].UnitIds), guards[1].TargetId));
    }

    [Fact]
    public void WhileAWaveIsOutIdleRepairUnitsFollowItsToughestUnit()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        // This factory has no guards and could take two, so the test also shows that following the
        // wave comes before guarding a factory.
        Place(sim, "factory", Rival, 30, 4);
        Unit scout = Spawn(sim, "tpl_scout", Rival, 20, 20);
        Unit tank = Tank(sim, Rival, 22, 20);
        // As tough as the first tank and later in the wave; the guard is expected on the first of
        // the two.
        Unit twin = Tank(sim, Rival, 24, 20);
        Unit repair = Spawn(sim, "tpl_repair", Rival, 20, 24);
        Unit tripping = Spawn(sim, "tpl_repair", Rival, 22, 24);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, [scout, tank, twin]);
        // A repair unit on a repair trip of its own isn't idle, so Assert.Single below expects a
        // command for the other one only.
        tripping.Repair.RepairTrip = true;

        ai.Repairs.UseRepairUnits(sim, v);

        GuardCommand guard = Assert.Single(Pending<GuardCommand>(sim));
        Assert.Equal((Listed([repair.Id]), tank.Id), (Listed(guard.UnitIds), guard.TargetId));
    }
}
