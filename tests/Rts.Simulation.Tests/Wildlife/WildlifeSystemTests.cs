/*
 * Tests the wildlife step by calling its parts directly: Think, Regrow, Nearest and DefendPools.
 * Most tests build a small grass world, add entities, flush them into the entity list, write
 * positions, health or hit ticks by hand, run one step, and compare the order queue, rest timer or
 * health with exact numbers. Hand-written state has to be in place before the step is called,
 * because the step reads it then. Distances are in subunits, 256 to a tile, and many cases come in
 * pairs one unit either side of a limit.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

public class WildlifeSystemTests
{
    private static readonly TileCoord HomeTile = new(20, 20);

    // A creature of the game's data at home on its tile, in the entity list.
    private static (WildlifeTestWorld World, Unit Creature) CreatureWorld(string kind)
    {
        var world = WildlifeTestWorld.Grass();
        var creature = world.Slime(HomeTile, kind: kind);
        world.Flush();
        return (world, creature);
    }

    /// <summary>
    /// The shift is in subunits, so 256 moves a point by one tile; positive x is east and positive
    /// y is south.
    /// </summary>
    private static WorldPos Offset(WorldPos p, int dx, int dy) => new(p.X + dx, p.Y + dy);

    /// <summary>
    /// Thinking is not visible from outside, so a change of RestTicks stands for it. The first
    /// think draws a rest of at least 20 and later ones take 5 off, so in the three thinks of 15
    /// ticks the value changes each time.
    /// </summary>
    [Fact]
    public void EachCreatureThinksEveryFiveTicksSpreadByItsId()
    {
        var world = WildlifeTestWorld.Grass();
        var creatures = Enumerable.Range(0, 7).Select(i => world.Slime(new TileCoord(5 + 3 * i, 10), kind: "gloop")).ToList();
        world.Flush();
        var thought = creatures.ToDictionary(c => c.Id, _ => new List<int>());

        for (int tick = 0; tick < 15; tick++)
        {
            // Taken before the tick runs, so that a change is booked to the tick that made it.
            var before = creatures.Select(c => c.Wild.RestTicks).ToList();
            world.Run(1);
            for (int i = 0; i < creatures.Count; i++)
            {
                if (creatures[i].Wild.RestTicks != before[i])
                    thought[creatures[i].Id].Add(tick);
                OrderSystem.Stop(creatures[i]); // idle again, so each step counts its rest down
            }
        }

        foreach (var (id, ticks) in thought)
            Assert.Equal(Enumerable.Range(0, 15).Where(t => (t + id) % 5 == 0), ticks);
        // Pins the formula with plain numbers: for id 7, (3 + 7) % 5, (8 + 7) % 5 and (13 + 7) % 5
        // are all 0.
        Assert.Equal([3, 8, 13], thought[7]);
    }

    /// <summary>
    /// Two steps show that the remainder carries over. In the first row 1,500 thousandths give one
    /// point and leave 500; the next step makes 2,000 of them, which is two points and nothing
    /// left, so 101 becomes 103. Full health and burning both drop a stored 700.
    /// </summary>
    [Theory]
    [InlineData(false, false, 100, 0, 101, 500, 103, 0)] // 3 per second: 1,500 thousandths a step
    [InlineData(true, false, 100, 0, 103, 0, 106, 0)] // doubled underground
    [InlineData(false, false, 240, 700, 240, 0, 240, 0)] // at full health no remainder is kept
    [InlineData(false, true, 100, 700, 100, 0, 100, 0)] // burning creatures do not regenerate
    public void CreaturesRegenerateHalfASecondPerStep(bool underground, bool burning, int health, int milli,
        int firstHealth, int firstMilli, int secondHealth, int secondMilli)
    {
        var (_, gloop) = CreatureWorld("gloop");
        (gloop.Health, gloop.Healing.RegenMilli) = (health, milli);
        if (burning)
            gloop.BurnTicks = 40;
        if (underground)
            gloop.Burrowing.Burrow = BurrowPhase.Underground;

        WildlifeSystem.Regrow(gloop);
        Assert.Equal((firstHealth, firstMilli), (gloop.Health, gloop.Healing.RegenMilli));
        WildlifeSystem.Regrow(gloop);
        Assert.Equal((secondHealth, secondMilli), (gloop.Health, gloop.Healing.RegenMilli));
    }

    [Theory]
    [InlineData(2048, true)] // on the leash (8 tiles) it keeps attacking, wherever its prey went
    [InlineData(2049, false)] // one subunit beyond, it turns home
    public void AnAttackerKeepsAtItUntilItIsBeyondItsLeash(int fromHome, bool keepsAttacking)
    {
        // The scout stands 20 tiles from the creature's home, far past the leash in both rows, so
        // only the creature's own distance from home can decide the outcome.
        var (world, gloop) = CreatureWorld("gloop");
        var scout = world.Vehicle("tpl_scout", 0, new TileCoord(40, 20).Center);
        world.Flush();
        OrderSystem.Give(gloop, Order.Attack(scout.Id), false);
        gloop.Position = Offset(gloop.Wild.Home, fromHome, 0);

        WildlifeSystem.Think(world.Sim, gloop);

        // The whole queue is compared: beyond the leash the walk home replaces the attack and is
        // not queued behind it.
        Assert.Equal([keepsAttacking ? Order.Attack(scout.Id) : Order.Move(gloop.Wild.Home)], gloop.OrderQueue);
    }

    [Fact]
    public void BeyondItsLeashACreatureAlreadyWalkingIsLeftAlone()
    {
        var (world, gloop) = CreatureWorld("gloop");
        var elsewhere = new TileCoord(5, 5).Center;
        OrderSystem.Give(gloop, Order.Move(elsewhere), false);
        // 3,000 is well past the leash of 2,048. The walk under way leads somewhere other than
        // home, so an order to turn back would show in the queue.
        gloop.Position = Offset(gloop.Wild.Home, 0, 3000);

        WildlifeSystem.Think(world.Sim, gloop);

        Assert.Equal([Order.Move(elsewhere)], gloop.OrderQueue);
    }

    [Theory]
    [InlineData(1280, 0, true)] // edge distance exactly the aggro reach of 5 tiles
    [InlineData(1281, 0, false)]
    [InlineData(1280, 700, true)] // the prey's edge lies 1,980 from home: on the 8-tile leash
    [InlineData(1280, 1500, false)] // in reach of the creature but 2,780 from home
    public void AnAggressiveCreatureAttacksPlayersWithinReachAndLeash(int edgeDistance, int fromHome, bool attacks)
    {
        var (world, gloop) = CreatureWorld("gloop");
        gloop.Position = Offset(gloop.Wild.Home, fromHome, 0);
        var scout = world.Vehicle("tpl_scout", 0, gloop.Position);
        // Reach is measured to the prey's edge, so its collision radius is added to the centre
        // distance. The radius is known only once the scout exists, which is why it is made first
        // and moved afterwards.
        scout.Position = Offset(gloop.Position, edgeDistance + scout.Stats.CollisionRadius, 0);
        world.Flush();

        WildlifeSystem.Think(world.Sim, gloop);

        // Only the attack is tested for. A creature that finds no prey may rest and roam, so its
        // queue need not be empty.
        Assert.Equal(attacks, gloop.OrderQueue.SequenceEqual([Order.Attack(scout.Id)]));
    }

    /// <summary>
    /// The tower is two tiles east and the scout three tiles north, so the tower wins unless the
    /// kind passes it over. The gloop and the rock are nearer still and must be skipped by both
    /// kinds.
    /// </summary>
    [Theory]
    [InlineData("gloop", "tower")]
    [InlineData("digger", "scout")] // a kind that ignores towers walks past them to the vehicle
    public void PreyIsTheNearestPlayerEntityTheCreatureWouldHit(string kind, string prey)
    {
        var world = WildlifeTestWorld.Grass();
        var creature = world.Slime(HomeTile, kind: kind);
        creature.Burrowing.Burrow = BurrowPhase.Surface;
        world.Slime(new TileCoord(21, 20), kind: "gloop"); // wildlife: never prey
        world.Put("rock_mineral", 20, 21); // neutral
        var tower = world.Build("guard_tower", 22, 20, 1);
        var scout = world.Vehicle("tpl_scout", 0, new TileCoord(20, 17).Center);
        world.Flush();

        // The last two numbers are the reach of 5 tiles from the creature and the leash of 8 tiles
        // from its home.
        Entity? found = WildlifeSystem.Nearest(world.Sim, creature, 1280, 2048);

        Assert.Same(prey == "tower" ? tower : scout, found);
    }

    [Theory]
    [InlineData(10, "none", "home")] // hurt 10 ticks ago with nobody within 12 tiles: it walks home
    [InlineData(10, "armed", "away")] // runs five tiles straight away from the armed unit
    [InlineData(10, "both", "away")] // the armed unit counts before a nearer unarmed one
    [InlineData(30, "armed", "away")]
    [InlineData(31, "armed", "rest")] // the fright is over: it rests and roams as usual
    public void AFrightenedCreatureRunsFromTheNearestArmedThreat(int hitAgo, string nearby, string outcome)
    {
        var (world, skitter) = CreatureWorld("skitter");
        // Moved off its home, so that walking there is a real move and differs from staying put.
        skitter.Position = Offset(skitter.Wild.Home, 300, 0);
        Unit? armed = null;
        if (nearby is "armed" or "both")
            armed = world.Vehicle("tpl_scout", 0, Offset(skitter.Position, 0, 5 * 256));
        if (nearby == "both")
            world.Vehicle("tpl_builder", 1, Offset(skitter.Position, -512, 0));
        world.Vehicle("tpl_scout", 0, Offset(skitter.Position, 0, -3100)); // just beyond 12 tiles
        world.Flush();
        // The fright lasts through tick 30 after the hit and is over at 31, which the last two
        // rows check from both sides.
        skitter.LastHitTick = world.Sim.CurrentTick - hitAgo;

        WildlifeSystem.Think(world.Sim, skitter);

        // The resting case has a random target, so the queue's own order is taken as expected;
        // Single still fails unless there is exactly one. The rest timer below then tells roaming
        // from flight, which draws no rest.
        Order expected = outcome switch
        {
            "home" => Order.Move(skitter.Wild.Home),
            "away" => Order.Move(world.Sim.Map.StepAway(skitter.Position, armed!.Position, 5 * 256)),
            _ => skitter.OrderQueue.Single(),
        };
        Assert.Equal([expected], skitter.OrderQueue);
        Assert.Equal(outcome == "rest", skitter.Wild.RestTicks > 0);
        // Checks StepAway against a number worked out by hand. The armed unit is due south, so
        // flight goes 1,280 north with x unchanged; had the builder to the west counted, x would
        // have moved too.
        if (outcome == "away")
            Assert.Equal(new WorldPos(skitter.Position.X, skitter.Position.Y - 1280), expected.Target);
    }

    [Fact]
    public void AFlightUnderWayToAboutTheSameSpotGoesOn()
    {
        var (world, skitter) = CreatureWorld("skitter");
        var scout = world.Vehicle("tpl_scout", 0, Offset(skitter.Position, 0, 1280));
        world.Flush();
        skitter.LastHitTick = world.Sim.CurrentTick;
        WildlifeSystem.Think(world.Sim, skitter);
        world.Run(5); // the walk is planned and under way
        // Read after the run and not before it, because any five ticks include one of the
        // creature's own scheduled thinks.
        WorldPos first = skitter.OrderQueue[0].Target;
        // A new hit renews the fright, so the next think has to decide on the flight again.
        skitter.LastHitTick = world.Sim.CurrentTick;

        WildlifeSystem.Think(world.Sim, skitter);

        Assert.True(skitter.Movement.IsMoving);
        Assert.Equal([Order.Move(first)], skitter.OrderQueue);
        // Shows that the check above means something: from the present position a fresh flight
        // would aim elsewhere, so the old target was kept and not worked out anew.
        Assert.NotEqual(first, world.Sim.Map.StepAway(skitter.Position, scout.Position, 1280));
    }

    // A mender (heals the common slime, 6 per second within 2 tiles) and a hurt slime the given distance away.
    private static (WildlifeTestWorld World, Unit Mender, Unit Patient) Menders(int apart, string patientKind = "slime")
    {
        var world = WildlifeTestWorld.Grass();
        var mender = world.Slime(HomeTile, kind: "slime_mender");
        var patient = world.Slime(new TileCoord(30, 30), kind: patientKind);
        patient.Position = Offset(mender.Position, apart, 0);
        // Ten points short leaves room for a whole step of healing, so full health does not cut
        // the gain.
        patient.Health = patient.MaxHealth - 10;
        world.Flush();
        return (world, mender, patient);
    }

    [Fact]
    public void AHealerMendsAHurtKindredCloseByHalfASecondAtATime()
    {
        var (world, mender, patient) = Menders(apart: 400);
        // Healing range runs to the patient's edge, so the radius comes off the 400 between
        // centres. The assertion guards this setup against changes in the game's data.
        int radius = patient.Stats.CollisionRadius;
        Assert.True(400 - radius <= mender.Wild.Creature!.HealRangeSubunits, "the patient is in healing range");
        // Gives the healer a walk to drop: the empty queue at the end shows that it stops to heal.
        OrderSystem.Give(mender, Order.Move(new TileCoord(5, 5).Center), false);
        int health = patient.Health;

        WildlifeSystem.Think(world.Sim, mender);

        // Six per second is 3,000 thousandths per half second, so three whole points are healed
        // and no remainder stays in HealMilli.
        Assert.Equal((health + 3, 0, patient.Id, world.Sim.CurrentTick),
            (patient.Health, mender.Healing.HealMilli, mender.Healing.HealTargetId, mender.Healing.HealTick));
        Assert.Empty(mender.OrderQueue);
    }

    [Fact]
    public void AHealerWalksUpToAPatientOutOfRange()
    {
        var (world, mender, patient) = Menders(apart: 1500);
        int health = patient.Health;

        WildlifeSystem.Think(world.Sim, mender);

        Assert.Equal([Order.Move(patient.Position)], mender.OrderQueue);
        // Walking up and healing do not happen in the same step.
        Assert.Equal(health, patient.Health);
    }

    [Theory]
    [InlineData("slime_acid", false)] // not a kind this mender heals
    [InlineData("slime", true)]
    public void AHealerWithNobodyToHealRestsAndRoams(string patientKind, bool burning)
    {
        var (world, mender, patient) = Menders(apart: 300, patientKind);
        if (burning)
            patient.BurnTicks = 50;
        int health = patient.Health;

        WildlifeSystem.Think(world.Sim, mender);

        Assert.Equal(health, patient.Health);
        // A drawn rest is at least 20 ticks, so this shows a fresh draw.
        Assert.True(mender.Wild.RestTicks >= 20);
        Assert.Equal(OrderType.Move, Assert.Single(mender.OrderQueue).Type);
    }

    [Fact]
    public void ARestingCreatureDrawsItsRestThenAnyPointOfItsRoamingSquare()
    {
        var (world, gloop) = CreatureWorld("gloop");
        // The twin starts in the same random state as the world, so it foretells the draws only if
        // it makes them in the same order and with the same bounds: rest, then x, then y.
        var twin = WildlifeTestWorld.Twin();
        int rest = 20 + twin.NextInt(41);
        // Each draw runs from 0 to 2,048; less 1,024, the target lies up to four tiles either side
        // of home, both ends included.
        int x = twin.NextInt(4 * 512 + 1), y = twin.NextInt(4 * 512 + 1);

        WildlifeSystem.Think(world.Sim, gloop);

        Assert.Equal(rest, gloop.Wild.RestTicks);
        Assert.Equal([Order.Move(Offset(gloop.Wild.Home, x - 1024, y - 1024))], gloop.OrderQueue);
        // Equal states prove that the step made exactly these three draws; one more or fewer would
        // shift all later random results.
        Assert.Equal(twin.State, world.Sim.Random.State);

        // Once the walk is over it rests out the drawn time before it roams again.
        OrderSystem.Stop(gloop);
        WildlifeSystem.Think(world.Sim, gloop);
        // One think takes off 5 ticks, the gap between two thinks, and gives no order while rest
        // remains.
        Assert.Equal((rest - 5, 0), (gloop.Wild.RestTicks, gloop.OrderQueue.Count));
    }

    // An ooze pool at tiles 20..21 guarded by the given kind, hit the given ticks before now.
    private static (WildlifeTestWorld World, Scenery Pool) AlarmedPool(int hitAgo, string guard = "slime")
    {
        var world = WildlifeTestWorld.Grass();
        var pool = world.Put("ooze_pool", 20, 20);
        pool.SpawnCreature = world.Creature(guard);
        world.Flush();
        // Fixes the present at tick 100, which the expected spawn tick of 160 depends on.
        world.RunTo(100);
        pool.LastHitTick = world.Sim.CurrentTick - hitAgo;
        return (world, pool);
    }

    private static List<Unit> NewCreatures(WildlifeTestWorld world, int before)
    {
        // Newly spawned creatures appear in the entity list only after a flush. Ids count upwards,
        // so those from the NextId read before the step onwards are new.
        world.Flush();
        return world.Sim.Entities.All.OfType<Unit>().Where(u => u.Id >= before && u.Wild.Creature != null).ToList();
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void APoolHitRecentlyCallsAGuard(int hitAgo, bool calls)
    {
        var (world, pool) = AlarmedPool(hitAgo);
        int next = world.Sim.Entities.NextId;

        WildlifeSystem.DefendPools(world.Sim);

        var guards = NewCreatures(world, next);
        Assert.Equal(calls ? 1 : 0, guards.Count);
        // A call sets the timer 60 ticks ahead, 100 + 60; a pool that calls nobody leaves it at 0.
        Assert.Equal(calls ? 160 : 0, pool.NextSpawnTick);
        if (calls)
            Assert.Equal(1, world.Sim.Map.WorldToTile(guards[0].Position).ChebyshevDistanceTo(new TileCoord(21, 21)));

        // Until its timer has run out the pool calls no more.
        next = world.Sim.Entities.NextId;
        WildlifeSystem.DefendPools(world.Sim);
        Assert.Empty(NewCreatures(world, next));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 0)] // group size 3 and three more
    public void APoolStopsCallingOnceItHasEnoughGuards(int guardsAround, int called)
    {
        var (world, pool) = AlarmedPool(0);
        for (int i = 0; i < guardsAround; i++)
        {
            // The guards are of another kind than the pool's own and stand far off, yet they
            // count, because their homes lie exactly 1,024 from the pool.
            var guard = world.Slime(new TileCoord(30 + i, 40), kind: "slime_acid");
            guard.Wild.Home = Offset(pool.Position, 1024, 0); // homes count, not where the guards are
        }

        // With five guards around, counting this one as well would make six and stop the call the
        // first row expects.
        world.Slime(new TileCoord(40, 40), kind: "slime").Wild.Home = Offset(pool.Position, 1025, 0); // too far to count
        world.Flush();
        int next = world.Sim.Entities.NextId;

        WildlifeSystem.DefendPools(world.Sim);

        Assert.Equal(called, NewCreatures(world, next).Count);
    }

    [Theory]
    [InlineData("slime", 0)] // 80 live slimes: slime pools call no more
    [InlineData("gloop", 1)] // a pool of another kind still does
    public void AtTheSlimeLimitOnlySlimePoolsStopCalling(string guard, int called)
    {
        var (world, pool) = AlarmedPool(0, guard);
        // Fills two rows of 40 tiles, some 19 tiles from the pool, so it is the limit on slimes
        // and not the count of guards nearby that stops the call.
        for (int i = 0; i < SlimeWaveSystem.MaxSlimes; i++)
            world.Slime(new TileCoord(2 + i % 40, 40 + i / 40));
        world.Flush();
        int next = world.Sim.Entities.NextId;

        WildlifeSystem.DefendPools(world.Sim);

        Assert.Equal(called, NewCreatures(world, next).Count);
        // A pool held back by the limit does not use up its timer, so it stays at 0.
        Assert.Equal(called == 1 ? world.Sim.CurrentTick + 60 : 0, pool.NextSpawnTick);
    }
}
