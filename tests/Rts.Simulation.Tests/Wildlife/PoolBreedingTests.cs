/*
 * Exercises the life cycle of a pool: heavy damage releases one worm, the worm crawls to a spot
 * away from attackers, plants a young pool there, and that pool later matures. Most tests build a
 * small grass world, damage a pool or call PoolBreeding directly, then read back the worm, the
 * pools and the random state. A second generator seeded like the simulation's own serves as a
 * twin: repeating the expected draws on it and comparing states pins both the number and the order
 * of draws. Positions are in world units, 256 to a tile.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

public class PoolBreedingTests
{
    // A 2 × 2 pool with 300 health whose centre is the corner of tile (11, 11).
    private static (GameSimulation Sim, Scenery Pool) PoolOnGrass(int originX = 10, int originY = 10)
    {
        var sim = WorldTestData.Grass();
        var pool = sim.AddScenery("pool", originX, originY);
        return (sim, pool);
    }

    /// <summary>
    /// Flushes before reading the entity list, so callers can ask for worms straight after the
    /// damage that spawns them.
    /// </summary>
    private static List<Unit> Worms(GameSimulation sim)
    {
        sim.Flush();
        return sim.Entities.All.OfType<Unit>().Where(u => u.Wild.Creature == WorldTestData.Creature("worm")).ToList();
    }

    /// <summary>
    /// The cutoff lies between 102 and 101 health. 101 of 300 is 33.67 %, a little over an exact
    /// third, and already releases the worm, so a strict comparison with 100 would fail here.
    /// </summary>
    [Theory]
    [InlineData(102, false)] // 34 % of 300 is not yet below a third
    [InlineData(101, true)]
    [InlineData(1, true)]
    public void APoolBelowAThirdOfItsHealthReleasesItsWorm(int healthLeft, bool releases)
    {
        var (sim, pool) = PoolOnGrass();
        sim.ApplyDamage(pool, 300 - healthLeft, 0);
        Assert.Equal((healthLeft, releases), (pool.Health, pool.WormReleased));
        Assert.Equal(releases ? 1 : 0, Worms(sim).Count);
    }

    [Fact]
    public void APoolBreedsOnceAndNeverWhileYoungOrDead()
    {
        var (sim, pool) = PoolOnGrass();
        sim.ApplyDamage(pool, 250, 0);
        // Health goes from 50 to 40, still under the cutoff, so only the WormReleased flag holds
        // back a second worm.
        sim.ApplyDamage(pool, 10, 0);
        Assert.Single(Worms(sim));

        var (youngSim, young) = PoolOnGrass();
        young.YoungUntilTick = 600;
        youngSim.ApplyDamage(young, 250, 0);
        Assert.False(young.WormReleased);

        var (deadSim, dead) = PoolOnGrass();
        // Health is set by hand to a value that would release a worm, and OnPoolDamaged is called
        // directly, so being destroyed is the only ground left for refusing.
        dead.Health = 50;
        deadSim.DestroyEntity(dead);
        PoolBreeding.OnPoolDamaged(deadSim, dead);
        Assert.False(dead.WormReleased);

        Assert.Empty(Worms(youngSim).Concat(Worms(deadSim)));
    }

    /// <summary>
    /// The pool here has 100 health, so 70 damage leaves 30 %, under the cutoff. With no worm to
    /// release the flag must stay false, or the pool's single release would be spent on nothing.
    /// </summary>
    [Fact]
    public void WithoutABreedingCreatureThePoolReleasesNothingAndStaysReady()
    {
        var sim = SimTestWorld.Create();
        var pool = sim.PlaceScenery("pool", 6, 6);
        sim.ApplyDamage(pool, 70, 0);
        Assert.False(pool.WormReleased);
        Assert.Equal(30, pool.Health);
    }

    [Fact]
    public void TheWormHeadsFiveToSevenTilesAwayFromTheNearestArmedAttacker()
    {
        var (sim, pool) = PoolOnGrass();
        // 2560 units is 10 tiles east, inside the 15-tile limit, so the worm must flee due west.
        sim.AddUnit("tank", 0, new WorldPos(pool.Position.X + 2560, pool.Position.Y));
        sim.Flush();
        // With an attacker near, the direction is given and only the distance is drawn: NextInt(3)
        // yields 0 to 2, hence 1280, 1536 or 1792 units. One extra draw anywhere in the release
        // would make the states differ below.
        var twin = new DeterministicRandom(7, 54);
        int distance = (5 + twin.NextInt(3)) * 256;

        sim.ApplyDamage(pool, 250, 0);

        var worm = Assert.Single(Worms(sim));
        var spot = new WorldPos(pool.Position.X - distance, pool.Position.Y);
        Assert.Equal((spot, spot, true), (worm.Wild.BreedAt, worm.Wild.Home, worm.Wild.Breeding));
        Assert.Equal((-2, 270, BurrowPhase.Surface, false), (worm.Owner, worm.Facing, worm.Burrowing.Burrow, worm.Wild.Raiding));
        Assert.Equal([Order.Move(spot)], worm.OrderQueue);
        // The pool covers tiles 10 and 11 on both axes, so the ring of tiles around it runs from 9
        // to 12. Measured from tile 11 that is 2 on the low side and 1 on the high side.
        Assert.InRange(sim.Map.WorldToTile(worm.Position).ChebyshevDistanceTo(new TileCoord(11, 11)), 1, 2);
        Assert.Equal(twin.State, sim.Random.State);
        Assert.Equal(50, pool.Health);
    }

    /// <summary>
    /// The car and the blob stand much nearer than the tower, so counting either would turn the
    /// flight east or west. The damage is credited to owner -2, which shows that the direction
    /// comes from who stands near and not from who dealt the hit.
    /// </summary>
    [Fact]
    public void OnlyPlayersArmedUnitsAndTowersWithinFifteenTilesCountAsAttackers()
    {
        var (sim, pool) = PoolOnGrass();
        var p = pool.Position;
        sim.AddUnit("car", 0, new WorldPos(p.X + 600, p.Y)); // unarmed
        sim.AddUnit("blob_t", -2, new WorldPos(p.X - 600, p.Y)); // wildlife
        var tower = sim.AddStructure("tower", 10, 2, 1); // about 8.5 tiles north
        sim.Flush();

        sim.ApplyDamage(pool, 250, -2);

        var worm = Assert.Single(Worms(sim));
        Assert.Equal(IntMath.BearingDegrees(p.X - tower.Position.X, p.Y - tower.Position.Y), worm.Facing);
        // The shortest flight is 5 tiles, so asking for more than 4 along Y leaves slack for a
        // slanted line and for rounding.
        Assert.True(worm.Wild.BreedAt.Y - p.Y > 4 * 256, "the spot lies south, away from the tower");
    }

    /// <summary>
    /// The limit is 15 × 256 = 3840 units and is exclusive: at 3839 the tank sets the direction, at
    /// 3840 it is ignored and the worm draws a random angle first.
    /// </summary>
    [Theory]
    [InlineData(3839, false)]
    [InlineData(3840, true)]
    public void AnAttackerFifteenTilesAwayIsTooFarToFlee(int distance, bool drawsAnAngle)
    {
        var (sim, pool) = PoolOnGrass();
        sim.AddUnit("tank", 1, new WorldPos(pool.Position.X, pool.Position.Y + distance));
        sim.Flush();
        var twin = new DeterministicRandom(7, 54);
        if (drawsAnAngle)
            twin.NextInt(360);
        twin.NextInt(3);

        sim.ApplyDamage(pool, 250, 0);

        Assert.Equal(twin.State, sim.Random.State);
        // The tank stands at higher Y, so fleeing means lower Y, which is bearing 180. With a
        // drawn angle the facing is random and is left to the next test.
        if (!drawsAnAngle)
            Assert.Equal(180, Assert.Single(Worms(sim)).Facing);
    }

    [Fact]
    public void WithNoAttackerNearTheAngleIsDrawnBeforeTheDistance()
    {
        var (sim, pool) = PoolOnGrass();
        sim.Flush();
        var twin = new DeterministicRandom(7, 54);
        int degrees = twin.NextInt(360);
        int distance = (5 + twin.NextInt(3)) * 256;

        sim.ApplyDamage(pool, 250, 0);

        var worm = Assert.Single(Worms(sim));
        Assert.Equal(twin.State, sim.Random.State);
        // The drawn angle passes through the integer sine and cosine and back to a bearing, so the
        // expected value takes the same route to pick up the same rounding. Sine goes to X and
        // cosine to Y, so bearing 0 points toward higher Y.
        Assert.Equal(IntMath.BearingDegrees(IntMath.Sin(degrees), IntMath.Cos(degrees)), worm.Facing);
        // Integer sine and cosine can shorten the step by up to 2 units but must not lengthen it.
        Assert.InRange(worm.Wild.BreedAt.DistanceTo(pool.Position), distance - 2, distance);
    }

    /// <summary>
    /// With origin 1 the pool's centre is at X = 512. Fleeing west by at least 1280 would give -768
    /// or less, which is clamped to 2 × 256 = 512, while Y is left alone.
    /// </summary>
    [Fact]
    public void TheWormsSpotStaysTwoTilesInsideTheMap()
    {
        var (sim, pool) = PoolOnGrass(originX: 1);
        sim.AddUnit("tank", 0, new WorldPos(pool.Position.X + 1000, pool.Position.Y));
        sim.Flush();
        sim.ApplyDamage(pool, 250, 0);
        Assert.Equal(new WorldPos(512, pool.Position.Y), Assert.Single(Worms(sim)).Wild.BreedAt);
    }

    /// <summary>
    /// The pool fills the only four land tiles, so the spawn finds no free tile. The flag is set
    /// all the same, and later damage does not try again.
    /// </summary>
    [Fact]
    public void AWormWithNoRoomBesideThePoolStillUsesUpTheRelease()
    {
        var sim = WorldTestData.Create("~~~~~~", "~~~~~~", "~~..~~", "~~..~~", "~~~~~~", "~~~~~~");
        var pool = sim.AddScenery("pool", 2, 2);
        sim.ApplyDamage(pool, 250, 0);
        Assert.True(pool.WormReleased);
        Assert.Empty(Worms(sim));
    }

    [Fact]
    public void AYoungPoolMaturesToFullHealthWithAGuardAndBecomesASlimeSite()
    {
        var world = WildlifeTestWorld.Grass();
        var young = world.Put("ooze_pool", 20, 20);
        var waiting = world.Put("ooze_pool", 30, 20);
        // The pool is 60 health short of its young maximum. Maturing raises the maximum to 800 and
        // keeps the shortfall, giving 740.
        young.MaxHealth = 160;
        young.Health = 100;
        young.YoungUntilTick = 30;
        waiting.YoungUntilTick = 31;
        world.Flush();

        // Runs ticks up to and including 30, as the event's tick shows, so the pool due at 31 must
        // still be young and absent from the wave sites.
        world.RunTo(31);

        Assert.Equal((0, 740, 800), (young.YoungUntilTick, young.Health, young.MaxHealth));
        Assert.Equal("slime", young.SpawnCreature?.Id);
        Assert.Equal(31, waiting.YoungUntilTick);
        Assert.Equal([young.Position], world.Waves.Sites);
        Assert.True(world.Waves.UsesPools);
        var matured = Assert.Single(world.EventsOf(SimEventType.PoolMatured));
        Assert.Equal((30, young.Id, EntityKind.Scenery, -2, young.Position, 0),
            (matured.Tick, matured.EntityId, matured.Kind, matured.PlayerId, matured.Position, matured.Value));

        world.RunTo(41);
        Assert.Equal([young.Position, waiting.Position], world.Waves.Sites);
    }

    // A breeding worm on the tile, on its way to the spot.
    private static Unit Worm(GameSimulation sim, TileCoord tile, WorldPos breedAt)
    {
        // Sets up by hand the state a release would leave, so these tests need no damaged pool and
        // no random draws.
        var worm = WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("worm"), tile, 0, breedAt, false)!;
        worm.Wild.Breeding = true;
        worm.Wild.BreedAt = breedAt;
        OrderSystem.Give(worm, Order.Move(breedAt), false);
        sim.Flush();
        return worm;
    }

    private static void Run(GameSimulation sim, int ticks)
    {
        for (int i = 0; i < ticks; i++)
            sim.Tick();
    }

    private static List<Scenery> Pools(GameSimulation sim)
    {
        sim.Flush();
        return sim.Entities.All.OfType<Scenery>().Where(p => !p.IsDestroyed && p.Def.Id == "pool").ToList();
    }

    [Fact]
    public void OnlyABreedingWormIsSteeredAndOnItsWayItKeepsWalking()
    {
        var sim = WorldTestData.Grass();
        var spot = new TileCoord(20, 10).Center;
        var worm = Worm(sim, new TileCoord(10, 10), spot);
        var slime = sim.AddUnit("blob_t", -2, new TileCoord(5, 5).Center);
        slime.Wild.Creature = WorldTestData.Creature("slime");

        Assert.False(PoolBreeding.Think(sim, slime));
        Assert.True(PoolBreeding.Think(sim, worm));
        Assert.Equal([Order.Move(spot)], worm.OrderQueue);

        // Pulled into a fight on the way, it goes back to crawling to its spot.
        OrderSystem.Give(worm, Order.Attack(slime.Id), false);
        Assert.True(PoolBreeding.Think(sim, worm));
        Assert.Equal([Order.Move(spot)], worm.OrderQueue);
        Assert.True(worm.Wild.Breeding);
        Assert.Empty(Pools(sim));
    }

    /// <summary>
    /// Arrival means within 256 units, one tile, inclusive.
    /// </summary>
    [Theory]
    [InlineData(256, true)] // arrived: plants at once
    [InlineData(257, false)] // still on its way
    public void AtItsSpotTheWormPlantsAYoungPoolAndGuardsIt(int fromSpot, bool plants)
    {
        var sim = WorldTestData.Grass();
        // Starts from a tick other than 0, so the expected 637 proves that the 600 ticks of youth
        // count from the planting.
        Run(sim, 37);
        var worm = Worm(sim, new TileCoord(10, 10), new TileCoord(10, 10).Center);
        // Only the target spot moves; the move order stays queued. An empty queue would make the
        // worm plant at any distance and spoil the 257 case.
        worm.Wild.BreedAt = new WorldPos(worm.Position.X, worm.Position.Y + fromSpot);

        Assert.True(PoolBreeding.Think(sim, worm));

        var pools = Pools(sim);
        Assert.Equal(plants ? 1 : 0, pools.Count);
        Assert.Equal(!plants, worm.Wild.Breeding);
        if (!plants)
            return;
        var pool = pools[0];
        Assert.Equal(new TileCoord(10, 10), pool.Origin); // right where it stands
        // A young pool has a fifth of the full health: 60 of 300.
        Assert.Equal((37 + 600, 60, 60), (pool.YoungUntilTick, pool.Health, pool.MaxHealth));
        Assert.Equal((-2, null, false), (pool.Owner, pool.SpawnCreature, pool.WormReleased));
        Assert.Equal(pool.Position, worm.Wild.Home);
    }

    /// <summary>
    /// The spot is 15 tiles away, so the empty order queue alone triggers the planting. Otherwise a
    /// worm whose path ended early would stand there still breeding.
    /// </summary>
    [Fact]
    public void AWormOutOfOrdersOnTheWayPlantsWhereItIs()
    {
        var sim = WorldTestData.Grass();
        var worm = Worm(sim, new TileCoord(10, 10), new TileCoord(25, 25).Center);
        OrderSystem.Stop(worm);

        PoolBreeding.Think(sim, worm);

        Assert.Equal(new TileCoord(10, 10), Assert.Single(Pools(sim)).Origin);
        Assert.False(worm.Wild.Breeding);
    }

    [Fact]
    public void TheYoungPoolTakesTheFirstSpotThatFitsRingByRing()
    {
        var sim = WorldTestData.Grass();
        sim.AddScenery("boulder", 10, 10);
        sim.Flush();

        // The wanted tile itself is tried first and is taken by the boulder; the search then
        // widens to the ring around it.
        var pool = PoolBreeding.PlantPool(sim, new TileCoord(10, 10));

        // Ring 1 from the lowest row: (9, 9) and (10, 9) would cover the boulder, (11, 9) is the first to fit.
        Assert.Equal(new TileCoord(11, 9), pool?.Origin);
    }

    /// <summary>
    /// One land tile cannot hold a 2 × 2 pool. The worm still stops breeding, so it does not search
    /// again on later ticks, and its home becomes the place where it stands.
    /// </summary>
    [Fact]
    public void WithNoRoomWithinThreeTilesNothingIsPlantedAndTheWormStaysWhereItIs()
    {
        var rows = Enumerable.Repeat("~~~~~~~~~", 9).ToArray();
        rows[4] = "~~~~.~~~~";
        var sim = WorldTestData.Create(rows);
        var worm = Worm(sim, new TileCoord(4, 4), new TileCoord(4, 4).Center);

        PoolBreeding.Think(sim, worm);

        Assert.Empty(Pools(sim));
        Assert.Equal((false, worm.Position), (worm.Wild.Breeding, worm.Wild.Home));
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(31, 5, false)] // the footprint runs off the map
    [InlineData(-1, 5, false)]
    [InlineData(3, 3, false)] // over the boulder
    [InlineData(0, 8, false)] // over water
    public void APoolFitsOnFreeBuildableGroundOnTheMap(int x, int y, bool fits)
    {
        var rows = Enumerable.Repeat(new string('.', 32), 32).ToArray();
        // Only tile (0, 9) is water, so a pool at (0, 8) touches it with a single tile of its
        // second row. One bad tile is enough to refuse the site.
        rows[9] = "~" + new string('.', 31);
        var sim = WorldTestData.Create(rows);
        sim.AddScenery("boulder", 4, 4);
        sim.Flush();

        Assert.Equal(fits, PoolBreeding.Fits(sim, WorldTestData.Data.Scenery.Get("pool"), new TileCoord(x, y)));
    }

    [Fact]
    public void DamageTakenWhileYoungIsCarriedIntoMaturity()
    {
        var sim = WorldTestData.Grass();
        var young = PoolBreeding.PlantPool(sim, new TileCoord(10, 10))!;
        sim.Flush();
        sim.ApplyDamage(young, 20, 0);
        Assert.Equal((40, 60, false), (young.Health, young.MaxHealth, young.WormReleased));

        // Planted at tick 0, the pool is due at tick 600, and 601 runs are needed to include that
        // tick. The 20 health lost while young is taken off the full 300.
        Run(sim, 601);

        Assert.Equal((0, 280, 300), (young.YoungUntilTick, young.Health, young.MaxHealth));
        Assert.Equal("slime", young.SpawnCreature?.Id);
    }
}
