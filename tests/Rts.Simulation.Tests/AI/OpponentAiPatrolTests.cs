/*
 * Checks the side jobs of a computer player's army: patrols, raids on workers and buildings, and
 * strikes on slime pools that threaten its base. A test sets up a field with units of both sides,
 * takes a view of it, calls one method of PatrolsAndRaids and reads the queued commands. The
 * module remembers its patrol unit, raiders, strike group and waiting times between calls, so
 * several tests plant that memory first or call twice. Positions are in world units, 256 to a
 * tile, which lets the limits be tested one unit to either side. Where a unit is moved after the
 * setup, the view is taken or used with that in mind.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiArmyTestWorld;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiPatrolTests
{
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(true, 2, false)] // three free units needed
    [InlineData(false, 3, false)] // no enemy building known
    public void TheFastestFreeUnitPatrolsOutOfSightAndAwayFromTheBase(bool known, int free, bool patrols)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.Patrols = true;
        sim.Players[Rival].SeesAll = false;
        // The scout counts as one of the free units, so free - 1 tanks make up the rest: 3 means
        // two tanks and the scout.
        Tanks(sim, Rival, free - 1, 6, 10);
        Unit scout = Spawn(sim, "tpl_scout", Rival, 10, 10);
        Structure post = Place(sim, "command_center", Enemy, 40, 40);
        Ready(sim, ai);
        // The building has to be remembered before the view is taken, since with SeesAll off the
        // rival does not see it by itself.
        if (known)
            ai.RememberStructure(post.Id);
        OpponentAi.View v = Look(sim, ai);

        ai.PatrolsAndRaids.Patrol(sim, v);

        MoveUnitsCommand? go = Pending<MoveUnitsCommand>(sim).SingleOrDefault();
        Assert.Equal(patrols, go != null);
        // A patrol id of 0 means that no unit is on patrol.
        Assert.Equal(patrols ? scout.Id : 0, ai.PatrolsAndRaids.PatrolId);
        if (go != null)
        {
            Assert.Equal(Listed([scout.Id]), Listed(go.UnitIds));
            // 12 tiles are 3072 world units, and the point must lie beyond that.
            Assert.True(go.Target.DistanceTo(v.Base) > 12 * 256);
            Assert.False(sim.Visibility.IsVisible(Rival, TileCoord.FromWorld(go.Target)));
        }
    }

    [Fact]
    public void WithNoEnemyBuildingKnownARunningPatrolGetsNoNewPoint()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.Patrols = true;
        Unit scout = Spawn(sim, "tpl_scout", Rival, 10, 10);
        OpponentAi.View v = Ready(sim, ai);
        // Puts the scout on patrol by hand, as if an earlier think had chosen it while a building
        // was known.
        ai.PatrolsAndRaids.SetPatrol(scout.Id);

        ai.PatrolsAndRaids.Patrol(sim, v);

        Assert.Empty(Pending<MoveUnitsCommand>(sim));
        // The scout keeps its role: lacking a known building holds back new points but does not
        // end the patrol.
        Assert.Equal(scout.Id, ai.PatrolsAndRaids.PatrolId);
    }

    /// <summary>
    /// The limit is 60 percent health: at 59 the unit is sent home, at 60 it patrols on.
    /// </summary>
    [Theory]
    [InlineData(59, true)]
    [InlineData(60, false)]
    public void AHurtPatrolUnitGoesToTheRallyPointAndTheNextPatrolWaits(int percent, bool home)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.Patrols = true;
        Unit scout = Spawn(sim, "tpl_scout", Rival, 10, 10);
        Tanks(sim, Rival, 3, 6, 14);
        Structure post = Place(sim, "command_center", Enemy, 40, 40);
        Ready(sim, ai);
        ai.RememberStructure(post.Id);
        OpponentAi.View v = Look(sim, ai);
        ai.PatrolsAndRaids.SetPatrol(scout.Id);
        HealthPercent(scout, percent);
        // Gives the scout a trip under way, so the healthy case has a running patrol to leave
        // alone. The type's full name keeps it apart from the helper method that is also called
        // Order.
        Order(scout, Rts.Simulation.Orders.Order.Move(new TileCoord(40, 10).Center));
        int now = sim.CurrentTick;

        ai.PatrolsAndRaids.Patrol(sim, v);

        Assert.Equal(home, Pending<MoveUnitsCommand>(sim).Any(m => m.Target == ai.Army.Rally));
        Assert.Equal(home ? 0 : scout.Id, ai.PatrolsAndRaids.PatrolId);
        // Going home sets a rest of 600 ticks from now; a healthy patrol leaves the time at its
        // starting 0.
        Assert.Equal(home ? now + 600 : 0, ai.PatrolsAndRaids.NextPatrolTick);

        // No other unit takes over before the rest is over, though three are free.
        if (home)
        {
            // The clock has not moved, so this call falls within the rest. The move home is still
            // in the queue, and a replacement patrol would show up as a second move.
            ai.PatrolsAndRaids.Patrol(sim, Look(sim, ai));
            Assert.Single(Pending<MoveUnitsCommand>(sim));
        }
    }

    [Fact]
    public void PatrolPointsSkipTheSweepPointsNearTheBaseAndInSight()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        sim.Players[Rival].SeesAll = false;
        OpponentAi.View v = Ready(sim, ai);
        // A radius of 128 is half a tile, so the reveal is centred on point 2 and does not reach
        // point 3 at (28, 4).
        sim.Visibility.Fog.Reveal(Rival, new TileCoord(20, 4).Center, 128);

        // Sweep points 0 (4, 4) and 1 (12, 4) lie within 12 tiles of the base at (5.5, 5.5); 2 (20, 4) is in sight.
        Assert.Equal(new TileCoord(28, 4).Center, ai.PatrolsAndRaids.NextPatrolPoint(sim, v));
        // The index ends one past the point returned: 0, 1 and 2 were skipped, 3 was used, and the
        // next search begins at 4.
        Assert.Equal(4, ai.PatrolsAndRaids.PatrolIndex);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void ARaidOfTheThreeFastestStartsOnlyWithSixFreeUnitsAtHome(int free, bool starts)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.Harasses = true;
        // The three raiders count towards the free units: 5 gives two tanks and no raid, 6 gives
        // three tanks and a raid.
        List<Unit> tanks = Tanks(sim, Rival, free - 3, 6, 10);
        List<Unit> fast = Enumerable.Range(0, 3).Select(i => Spawn(sim, "tpl_raider", Rival, 6 + i, 14)).ToList();
        Unit miner = Spawn(sim, "tpl_miner", Enemy, 40, 40);
        OpponentAi.View v = Ready(sim, ai);

        ai.PatrolsAndRaids.Harass(sim, v);

        AttackCommand? raid = Pending<AttackCommand>(sim).SingleOrDefault();
        Assert.Equal(starts, raid != null);
        // A raid that does not start must leave no raiders behind, or those units would stay tied
        // to a raid without a target.
        Assert.Equal(starts ? IdsOf(fast) : "", Listed(ai.PatrolsAndRaids.Raiders));
        if (raid != null)
            Assert.Equal((IdsOf(fast), miner.Id), (Listed(raid.UnitIds), raid.TargetId));
    }

    [Fact]
    public void WithNothingToRaidTheNextTryWaits300Ticks()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.Harasses = true;
        // Six units are enough for a raid, so it is the lack of a target that stops this one.
        Tanks(sim, Rival, 6, 6, 10);
        OpponentAi.View v = Ready(sim, ai);

        ai.PatrolsAndRaids.Harass(sim, v);

        Assert.Empty(ai.PatrolsAndRaids.Raiders);
        // Failing to find a target also costs time: the next search is put off by 300 ticks
        // instead of being repeated in the following think.
        Assert.Equal(sim.CurrentTick + 300, ai.PatrolsAndRaids.NextHarassTick);
    }

    // A miner is a raid target only farther than seven tiles from every enemy gun.
    [Theory]
    [InlineData(1792, false)]
    [InlineData(1793, true)]
    public void AWorkerNearAnEnemyGunIsNoRaidTarget(int fromGun, bool target)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Unit miner = Spawn(sim, "tpl_miner", Enemy, 40, 40);
        Unit tank = Tank(sim, Enemy, 30, 30);
        Ready(sim, ai);
        // Tank takes whole tiles, so the exact distance is set afterwards: 1792 units are 7 * 256
        // and still too close, 1793 is just outside. The view is taken after the move so that it
        // shows the gun in its new place.
        tank.Position = East(miner.Position, fromGun);
        OpponentAi.View v = Look(sim, ai);

        Assert.Equal(target ? miner : null, ai.PatrolsAndRaids.HarassTarget(v, v.Base, PatrolRaidModule.HarassReachTiles));
    }

    // Three raiders of 100 health each against a guard tower by the target: they keep on while the tower's health is
    // at most theirs (the tower is both in sight and a known building, and counts once); one raider below half
    // health sends them all home.
    [Theory]
    [InlineData(300, 100, true)]
    [InlineData(301, 100, false)]
    [InlineData(100, 49, false)]
    public void RaidersKeepOnUntilOutmatchedOrHurt(int towerHealth, int weakestPercent, bool keepOn)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.Harasses = true;
        List<Unit> raiders = Enumerable.Range(0, 3).Select(i => Spawn(sim, "tpl_raider", Rival, 30 + i, 30)).ToList();
        // The pump is put on an oil seep at the same tile.
        Scenery(sim, "oil_resource", 34, 34);
        Structure pump = Place(sim, "oil_pump", Enemy, 34, 34);
        Structure tower = Place(sim, "guard_tower", Enemy, 28, 34);
        OpponentAi.View v = Ready(sim, ai);
        foreach (Unit u in raiders)
        {
            u.MaxHealth = 100;
            u.Health = 100;
            // SetRaid adds to the raiders already there, so three calls with one id make a group
            // of three.
            ai.PatrolsAndRaids.SetRaid([u.Id]);
        }

        // In the last case the tower has only 100 health against 249 for the raiders, so the
        // raider at 49 percent is the sole reason to turn back.
        raiders[1].Health = weakestPercent;
        // Three healthy raiders have 300 together. A tower of 300 is still accepted, which would
        // fail if it were counted twice as 600; 301 is one too many.
        tower.Health = towerHealth;
        // An empty list adds no raider and only sets the target.
        ai.PatrolsAndRaids.SetRaid([], pump.Id);
        int now = sim.CurrentTick;

        ai.PatrolsAndRaids.Harass(sim, v);

        Assert.Equal(keepOn, Pending<AttackCommand>(sim).Any(a => a.TargetId == pump.Id));
        Assert.Equal(keepOn ? IdsOf(raiders) : "", Listed(ai.PatrolsAndRaids.Raiders));
        // The retreat is one move to the rally point that names the whole group, the healthy
        // raiders included.
        Assert.Equal(!keepOn, Pending<MoveUnitsCommand>(sim).Any(m => m.Target == ai.Army.Rally && Listed(m.UnitIds) == IdsOf(raiders)));
        // A raid called off holds back the next one for 1200 ticks, four times the wait after
        // finding no target.
        Assert.Equal(keepOn ? 0 : now + 1200, ai.PatrolsAndRaids.NextHarassTick);
    }

    // A raid on a building the rival saw once and can't see now: an attack on it would be refused every think and
    // the raiders would stand still; they drive to it instead and hit it once it is in sight.
    [Fact]
    public void RaidersDriveToARememberedBuildingOutOfSightAndHitItThere()
    {
        GameSimulation sim = Blank(48, seesAll: false);
        Place(sim, "command_center", Rival, 4, 4);
        OpponentAi ai = AddRival(sim, Rival, AiDifficulty.Hard);
        ai.Harasses = true;
        List<Unit> raiders = Enumerable.Range(0, 3).Select(i => Spawn(sim, "tpl_raider", Rival, 8 + i, 10)).ToList();
        Scenery(sim, "oil_resource", 40, 40);
        Structure pump = Place(sim, "oil_pump", Enemy, 40, 40);
        Ready(sim, ai);
        // Stands in for the earlier sighting: the rival knows the pump but has nothing near enough
        // to see it.
        ai.RememberStructure(pump.Id);
        foreach (Unit u in raiders)
            ai.PatrolsAndRaids.SetRaid([u.Id]);
        ai.PatrolsAndRaids.SetRaid([], pump.Id);
        OpponentAi.View v = Look(sim, ai);
        // Makes sure the pump really is hidden; were it visible, a direct attack would be right
        // and the test would show nothing.
        Assert.False(sim.Visibility.CanSee(Rival, pump));

        ai.PatrolsAndRaids.Harass(sim, v);

        Assert.Empty(Pending<AttackCommand>(sim));
        MoveUnitsCommand move = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal((IdsOf(raiders), pump.Position), (Listed(move.UnitIds), move.Target));

        // Runs on long enough for the drive across the map and the first hits; damage to the pump
        // shows that the move did turn into an attack.
        List<SimEvent> events = Run(sim, 1200);
        Assert.True(pump.IsDestroyed || pump.Health < pump.MaxHealth, "the raiders never hit the pump");
        // Looks for the refusal of this very pump, so refusals for other reasons do not fail the
        // test.
        Assert.DoesNotContain(events, e => e.Type == SimEventType.CommandRejected && e.PlayerId == Rival &&
                                           e.Message == $"entity {pump.Id} is not visible.");
    }

    [Theory]
    [InlineData(20, false, true)]
    [InlineData(21, false, false)]
    [InlineData(21, true, true)] // young pools count up to 30 tiles
    [InlineData(30, true, true)]
    [InlineData(31, true, false)]
    public void APoolThreatensTheBaseWithinTwentyTilesOrThirtyWhileYoung(int tiles, bool young, bool threat)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery pool = Scenery(sim, "ooze_pool", 40, 40);
        OpponentAi.View v = Ready(sim, ai);
        // The limits count: 20 tiles, or 5120 units, still threaten, and so do 30 tiles, or 7680,
        // for a young pool.
        pool.Position = East(v.Base, tiles * 256);
        pool.YoungUntilTick = young ? 1000 : 0;

        Assert.Equal(threat ? pool : null, ai.PatrolsAndRaids.ThreatPool(sim, v));
    }

    // A rusher's wave of 4 asks for a strike of 3 and keeps 10 % home; an easy rival's wave of 10 asks for 5 and keeps
    // 25 % home; a strike starts only at full size.
    [Theory]
    [InlineData(AiDifficulty.Hard, AiPersonality.Rusher, 3, 3)]
    [InlineData(AiDifficulty.Hard, AiPersonality.Rusher, 2, 0)]
    [InlineData(AiDifficulty.Easy, AiPersonality.Balanced, 6, 5)]
    [InlineData(AiDifficulty.Easy, AiPersonality.Balanced, 5, 0)]
    public void APoolStrikeFormsAtHalfAWaveOfSpareUnits(AiDifficulty difficulty, AiPersonality personality, int army,
        int strike)
    {
        GameSimulation sim = Field(out OpponentAi ai, difficulty, personality);
        Tanks(sim, Rival, army, 6, 12);
        Scenery pool = Scenery(sim, "ooze_pool", 12, 22);
        OpponentAi.View v = Ready(sim, ai);

        ai.PatrolsAndRaids.ClearThreatPools(sim, v);

        // The target is set even when too few units are spare, so the choice of pool does not wait
        // for the strike.
        Assert.Equal(pool.Id, ai.PatrolsAndRaids.PoolTargetId);
        Assert.Equal(strike, ai.PatrolsAndRaids.PoolStrike.Count);
        AttackCommand? attack = Pending<AttackCommand>(sim).SingleOrDefault();
        Assert.Equal(strike > 0, attack != null);
        if (attack != null)
            Assert.Equal((Listed(ai.PatrolsAndRaids.PoolStrike), pool.Id), (Listed(attack.UnitIds), attack.TargetId));
    }

    [Theory]
    [InlineData(3072, true)]
    [InlineData(3073, false)]
    public void ABreederWormNearThePoolIsAttackedFirst(int fromPool, bool worm)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Hard, AiPersonality.Rusher);
        Tanks(sim, Rival, 3, 6, 12);
        Scenery pool = Scenery(sim, "ooze_pool", 12, 22);
        Unit breeder = Spawn(sim, "tpl_pool_worm", -2, 40, 40);
        OpponentAi.View v = Ready(sim, ai);
        breeder.Wild.Breeding = true;
        // 3072 units are 12 tiles: a breeding worm at just that distance goes before the pool, one
        // unit farther and the pool is attacked.
        breeder.Position = East(pool.Position, fromPool);

        ai.PatrolsAndRaids.ClearThreatPools(sim, v);

        Assert.Equal(worm ? breeder.Id : pool.Id, Assert.Single(Pending<AttackCommand>(sim)).TargetId);
    }

    [Fact]
    public void OnceNoPoolThreatensTheStrikeGroupGoesHomeAndDisbands()
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Hard, AiPersonality.Rusher);
        List<Unit> units = Tanks(sim, Rival, 3, 6, 12);
        Scenery pool = Scenery(sim, "ooze_pool", 12, 22);
        OpponentAi.View v = Ready(sim, ai);
        // The first call forms the strike group that the second one has to send home.
        ai.PatrolsAndRaids.ClearThreatPools(sim, v);
        sim.DestroyEntity(pool);
        // A fresh view is needed, since the old one was taken while the pool still existed.
        v = Look(sim, ai);

        ai.PatrolsAndRaids.ClearThreatPools(sim, v);

        // The attack from the first call may still be queued, but it is a different command type
        // and is not counted here.
        MoveUnitsCommand home = Pending<MoveUnitsCommand>(sim).Single();
        Assert.Equal((IdsOf(units), ai.Army.Rally), (Listed(home.UnitIds), home.Target));
        Assert.Empty(ai.PatrolsAndRaids.PoolStrike);
        Assert.Equal(0, ai.PatrolsAndRaids.PoolTargetId);
    }
}
