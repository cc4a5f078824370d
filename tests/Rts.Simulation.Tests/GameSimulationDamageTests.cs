/*
 * Checks how ApplyDamage turns a hit into lost shield or health, an EntityDamaged event, a
 * recorded hit tick and, on a kill, threat points and slime kill counts. Each test builds a fresh
 * world, hits entities directly, then reads the entity, the drained events or the SlimeWaves and
 * Objectives systems. Where events are counted, earlier ones have to be drained or flushed first,
 * or they would be counted too.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests;

public class GameSimulationDamageTests
{
    private static readonly WorldPos At = new(1000, 1000);

    /// <summary>
    /// With a shield of 30, a hit of 50 passes 20 on to health, and the event reports just those
    /// 20. A hit the shield swallows whole raises no event and leaves LastHitTick at -1000.
    /// </summary>
    [Theory]
    [InlineData(20, 10, 100, false, 0)]
    [InlineData(30, 0, 100, false, 0)]
    [InlineData(50, 0, 80, true, 20)]
    public void AShieldAbsorbsFirst(int damage, int shieldLeft, int healthLeft, bool raised, int dealt)
    {
        var sim = SimTestWorld.Create();
        var unit = sim.Spawn("tpl_car", 0, At);
        unit.Slime.Shield = 30;
        sim.Drain();
        sim.ApplyDamage(unit, damage, 1);
        Assert.Equal((shieldLeft, healthLeft), (unit.Slime.Shield, unit.Health));
        var events = sim.Drain();
        if (raised)
            Assert.Equal(new SimEvent(SimEventType.EntityDamaged, 0, unit.Id, EntityKind.Unit, 1, null, At, dealt), Assert.Single(events));
        else
            Assert.Empty(events);
        Assert.Equal(raised ? 0 : -1000, unit.LastHitTick);
    }

    [Fact]
    public void NoDamageReachesAnUndergroundUnitAndNothingHappensForNone()
    {
        var sim = SimTestWorld.Create();
        var unit = sim.Spawn("tpl_car", 0, At);
        sim.ApplyDamage(unit, 0, 1);
        // A negative amount must not heal, and it raises no event either.
        sim.ApplyDamage(unit, -5, 1);
        unit.Burrowing.Burrow = BurrowPhase.Underground;
        sim.ApplyDamage(unit, 50, 1);
        Assert.Equal(100, unit.Health);
        Assert.Empty(sim.Drain());
    }

    [Fact]
    public void ALethalHitDealsOnlyTheHealthLeftAndDestroysTheTarget()
    {
        var sim = SimTestWorld.Create();
        var depot = sim.Place("depot", 3, 3);
        sim.Flush();
        sim.ApplyDamage(depot, 5000, 1);
        Assert.True(depot.IsDestroyed);
        // The event carries the 800 health that was left, not the 5000 asked for.
        Assert.Equal(800, sim.Drain().Single().Value);
        sim.ApplyDamage(depot, 10, 1);
        Assert.Empty(sim.Drain());
    }

    [Fact]
    public void StructuresDoNotRecordTheirLastHitButSceneryDoes()
    {
        var sim = SimTestWorld.Create();
        // Moves the clock to 1, so a recorded hit can't be confused with one at tick 0.
        sim.Tick();
        var rock = sim.PlaceScenery("rock", 2, 2);
        var pool = sim.PlaceScenery("pool", 6, 6);
        sim.ApplyDamage(rock, 10, 0);
        sim.ApplyDamage(pool, 10, 0);
        Assert.Equal((1, 1, 40, 90), (rock.LastHitTick, pool.LastHitTick, rock.Health, pool.Health));
    }

    /// <summary>
    /// Level 2 begins at 15 points, so 14 slimes stay one short. Negative attackers earn nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 2)]
    [InlineData(0, 14, 1)]
    [InlineData(-2, 15, 1)]
    [InlineData(-3, 15, 1)]
    public void PlayersEarnOneThreatPointPerSlime(int attacker, int slimes, int threatLevel)
    {
        var sim = SimTestWorld.Create();
        for (int i = 0; i < slimes; i++)
            sim.ApplyDamage(sim.SpawnSlime(At), 10000, attacker);
        Assert.Equal(threatLevel, sim.SlimeWaves.ThreatLevel);
        Assert.Equal(attacker >= 0 ? slimes : 0, sim.Objectives.SlimeKillsOf(0));
    }

    /// <summary>
    /// The pool gives 10 points and a slime 1: 10 + 4 stays at level 1, 10 + 5 reaches level 2.
    /// When attacker -2 destroys the pool, player 0's five slimes alone are too few.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 2)]
    [InlineData(0, 4, 1)]
    [InlineData(-2, 5, 1)]
    public void APoolIsWorthTenThreatPoints(int attacker, int slimes, int threatLevel)
    {
        var sim = SimTestWorld.Create();
        sim.ApplyDamage(sim.PlaceScenery("pool", 6, 6), 1000, attacker);
        for (int i = 0; i < slimes; i++)
            sim.ApplyDamage(sim.SpawnSlime(At), 10000, 0);
        Assert.Equal(threatLevel, sim.SlimeWaves.ThreatLevel);
    }

    [Fact]
    public void KillsOfOtherUnitsAreNoSlimeKills()
    {
        var sim = SimTestWorld.Create();
        sim.ApplyDamage(sim.Spawn("tpl_car", 1, At), 10000, 0);
        Assert.Equal(0, sim.Objectives.SlimeKillsOf(0));
        Assert.Equal(1, sim.SlimeWaves.ThreatLevel);
    }
}
