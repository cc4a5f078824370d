/*
 * Checks how a factory mends damaged vehicles standing near it: how fast, how far away, and whose.
 * Most tests set up a LogisticsTestWorld, lower a tank's health and call FactoryRepair.Update for
 * one building at a chosen tick; the last runs whole simulation ticks instead. The clock matters,
 * since the whole points healed in a tick depend on its number.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class FactoryRepairTests
{
    // Healing over ten consecutive ticks from the first: 1500 thousandths a tick at full power, 750 at half.
    [Theory]
    [InlineData(100, 0, 15)]
    [InlineData(50, 0, 7)]
    [InlineData(50, 2, 8)]
    [InlineData(0, 0, 0)]
    public void AFactoryHealsAtItsPoweredRate(int power, int firstTick, int gained)
    {
        var w = new LogisticsTestWorld();
        var factory = w.Place("factory", 10, 10);
        var tank = w.Spawn("tank", 9, 10);
        w.Flush();
        factory.Power.PowerPercent = power;
        tank.Health = 50;

        for (int t = firstTick; t < firstTick + 10; t++)
        {
            // Sets the tick by hand so that only the repair step runs. Ten ticks at 750 make 7500
            // thousandths, which come out as 7 points from tick 0 but 8 from tick 2: whole points
            // fall due by the clock.
            w.Sim.RestoreClock(t);
            FactoryRepair.Update(w.Sim, factory);
        }

        Assert.Equal(50 + gained, tank.Health);
    }

    [Theory]
    [InlineData(384, true)]
    [InlineData(385, false)]
    public void AVehicleIsInReachWithinOneAndAHalfTilesOfTheFootprint(int distance, bool inReach)
    {
        var w = new LogisticsTestWorld();
        var factory = w.Place("factory", 10, 10);
        // The factory's right edge is at x = 13 tiles of 256 units, and y = 11 tiles lies beside
        // it, so only the sideways distance counts. One and a half tiles are 384 units, which are
        // still in reach.
        var tank = w.SpawnAt("tank", new WorldPos(13 * 256 + distance, 11 * 256));
        w.Flush();
        tank.Health = 50;

        FactoryRepair.Update(w.Sim, factory);

        Assert.Equal(inReach, FactoryRepair.InReach(tank, factory));
        Assert.Equal(inReach ? 51 : 50, tank.Health);
    }

    [Fact]
    public void OnlyTheOwnersDamagedMachinesAreMendedAndNeverAboveFullHealth()
    {
        var w = new LogisticsTestWorld();
        var factory = w.Place("factory", 10, 10);
        var creature = w.Spawn("tank", 9, 10);
        var theirs = w.Spawn("tank", 9, 11, owner: 1);
        var almost = w.Spawn("tank", 13, 10);
        w.Flush();
        // A creature definition alone rules the tank out, damaged as it is.
        creature.Wild.Creature = new CreatureDef();
        creature.Health = theirs.Health = 50;
        // Only one point is missing while tick 1 is worth two at full power, so this tank shows
        // the cap at full health.
        almost.Health = almost.MaxHealth - 1;
        w.Sim.RestoreClock(1);

        FactoryRepair.Update(w.Sim, factory);

        Assert.Equal((50, 50, almost.MaxHealth), (creature.Health, theirs.Health, almost.Health));
        Assert.False(FactoryRepair.NeedsRepair(creature));
        Assert.False(FactoryRepair.NeedsRepair(almost));
    }

    [Fact]
    public void AVehicleBetweenTwoFactoriesIsMendedByBothAndOtherBuildingsHealNothing()
    {
        var w = new LogisticsTestWorld();
        var left = w.Place("factory", 6, 10);
        var right = w.Place("factory", 10, 10);
        var depot = w.Place("depot", 10, 14);
        var tank = w.Spawn("tank", 9, 11);
        w.Flush();
        tank.Health = 50;
        w.Sim.RestoreClock(1);

        FactoryRepair.Update(w.Sim, left);
        FactoryRepair.Update(w.Sim, right);
        FactoryRepair.Update(w.Sim, depot);

        // Tick 1 is worth 2 points from each factory: 50 + 2 + 2 = 54, with nothing from the
        // depot.
        Assert.Equal(54, tank.Health);
    }

    [Fact]
    public void TheEconomyTickMendsVehiclesAtAPoweredFactory()
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 2, 2);
        w.Place("factory", 10, 10);
        var tank = w.Spawn("tank", 9, 10);
        w.Flush();
        tank.Health = 50;

        w.Ticks(10);

        // Ten ticks at 1500 thousandths give 15 points, so the economy runs the repair once a
        // tick.
        Assert.Equal(65, tank.Health);
    }
}
