/*
 * Drives ProjectileSystem directly: Fire starts a shot, Tick moves those in flight and burns
 * ground fires, and results are read from health, conditions, Active, Fires and the world's event
 * list. Instant shots do their work inside Fire, so those tests check straight after it, while
 * flying shots need Tick or FlyAll. Ticking only this system keeps units from moving or choosing
 * targets in between. The later tests cover fires, stuns, lightning, the state hash and the
 * squared distance checks.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.CombatTestData;

namespace Rts.Simulation.Tests.Combat;

public class ProjectileSystemTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty world and ids from the beginning.
    /// </summary>
    private readonly CombatTestWorld world = new();

    private ProjectileSystem Shots => world.Sim.Projectiles;

    private void FlyAll()
    {
        // The limit of 100 ticks ends the loop even if a shot never lands, so such a fault shows
        // up as a failed assertion instead of a hang.
        for (int i = 0; i < 100 && Shots.Active.Count > 0; i++)
            Shots.Tick(world.Sim);
    }

    [Theory]
    [InlineData("shell_tank", 64, true)] // still within the car's radius plus 64 of the aim point
    [InlineData("shell_tank", 65, false)] // a shell flies to where the target was
    [InlineData("bullet_tank", 65, true)] // a bullet follows it
    [InlineData("bullet_tank", 900, true)]
    public void AShellMissesATargetThatDroveAwayWhileABulletFollowsIt(string template, int beyondRadius, bool hits)
    {
        Unit shooter = world.Unit(template, 0, 4, 4);
        Unit target = world.Unit("car", 1, 4, 10);
        world.Settle();
        Shots.Fire(world.Sim, shooter, shooter.Weapons[0], target);
        Shots.Tick(world.Sim);
        // The shot is already under way when the car is moved, so its aim point is the old
        // position. The car ends up its own radius plus the given distance away, which puts 64 and
        // 65 on either side of the limit.
        target.Position = new WorldPos(target.Position.X + DamageRules.TargetRadius(target) + beyondRadius, target.Position.Y);
        FlyAll();
        Assert.Equal(hits, target.Health < target.MaxHealth);
    }

    [Fact]
    public void AShotAsFastAsItsDistanceLandsInTheTickItIsFired()
    {
        world.Unit("bullet_tank", 0, 4, 4);
        Unit target = world.Unit("car", 1, 4, 5);
        world.Settle();
        // Nothing calls Fire here: one full simulation tick has to pick the target, fire and land
        // the shot. The tanks stand one tile, 256 subunits, apart.
        world.Run(1);
        Assert.Equal(1, world.Count(SimEventType.ProjectileImpact));
        Assert.Empty(Shots.Active);
        Assert.Equal(target.MaxHealth - 10, target.Health);
    }

    [Fact]
    public void AnInstantShotReportsItsFiringThenItsImpactAndNeverFlies()
    {
        Unit shooter = world.Unit("tank", 0, 4, 4);
        Unit target = world.Unit("car", 1, 4, 7);
        world.Settle();
        Shots.Fire(world.Sim, shooter, shooter.Weapons[0], target);
        Assert.Equal([SimEventType.ProjectileFired, SimEventType.ProjectileImpact, SimEventType.EntityDamaged],
            world.Events.Where(e => e.Type != SimEventType.EntitySpawned).Select(e => e.Type));
        Assert.Empty(Shots.Active);
        // An instant shot still uses up an id, although it never enters the active list.
        Assert.Equal(2, Shots.NextId);
    }

    /// <summary>
    /// Directions go round in eighths, from +x at 0 through +y at 2. On a diagonal 269 * 7 / 10 is
    /// 188.3, and the negative side gives -188, not -189, so rounding is towards zero.
    /// </summary>
    [Theory]
    [InlineData(0, 269, 0)]
    [InlineData(1, 188, 188)] // diagonals at 7/10 on each axis
    [InlineData(2, 0, 269)]
    [InlineData(5, -188, -188)]
    [InlineData(6, 0, -269)]
    public void AMissLandsBeyondTheTargetsRimInOneOfEightDirections(int dir, int dx, int dy)
    {
        Assert.Equal(new WorldPos(1000 + dx, 1000 + dy), ProjectileSystem.MissPoint(new WorldPos(1000, 1000), dir, 269));
    }

    [Fact]
    public void MissedShotsLandTheTargetsRadiusPlus192Away()
    {
        Unit shooter = world.Unit("dud_tank", 0, 4, 4);
        Unit target = world.Unit("big_tank", 1, 4, 7);
        world.Settle();
        int offset = DamageRules.TargetRadius(target) + ProjectileSystem.MissOffset;
        var allowed = Enumerable.Range(0, 8).Select(d => ProjectileSystem.MissPoint(target.Position, d, offset)).ToHashSet();
        for (int i = 0; i < 40; i++)
            Shots.Fire(world.Sim, shooter, shooter.Weapons[0], target);
        // Impacts exactly on the target are hits and are dropped; the rest must match one of the
        // eight computed points.
        var misses = world.Events.Where(e => e.Type == SimEventType.ProjectileImpact && e.Position != target.Position).ToList();
        // Without this the check below would pass on an empty list.
        Assert.NotEmpty(misses);
        Assert.All(misses, e => Assert.Contains(e.Position, allowed));
    }

    [Fact]
    public void SplashHurtsEnemiesAroundButSparesTheDirectTargetAndTheShootersSide()
    {
        // This local world hides the field of the same name, so the shot goes through its own
        // Projectiles: Shots would still point at the other world.
        var world = new CombatTestWorld();
        Unit shooter = world.Unit("tank", 0, 4, 4);
        Unit target = world.Unit("car", 1, 4, 8);
        Unit neighbour = world.Unit("car", 1, 5, 8);
        Unit own = world.Unit("car", 0, 3, 8);
        world.Settle();
        var blast = new WeaponState(Weapon("blast"), null);
        world.Sim.Projectiles.Fire(world.Sim, shooter, blast, target);
        // The target loses just the direct 10; splash on top would take more.
        Assert.Equal(target.MaxHealth - 10, target.Health);
        int edge = DamageRules.EdgeDistance(target.Position, neighbour);
        Assert.Equal(neighbour.MaxHealth - DamageRules.SplashDamage(Weapon("blast"), neighbour, edge, 256, 0, 0), neighbour.Health);
        // Guards the line above, which would also hold if the splash came to zero.
        Assert.True(neighbour.Health < neighbour.MaxHealth);
        Assert.Equal(own.MaxHealth, own.Health);
    }

    [Fact]
    public void AFlameShotInsideItsOwnersFireRenewsItAndTheFortyNinthFireDropsTheOldest()
    {
        Unit shooter = world.Unit("flame_tank", 0, 4, 4);
        Unit target = world.Unit("car", 1, 4, 6);
        world.Settle();
        Shots.Fire(world.Sim, shooter, shooter.Weapons[0], target);
        for (int i = 0; i < 5; i++)
            Shots.Tick(world.Sim);
        // The fire starts with 30 ticks and loses one per tick, so five ticks leave 25.
        Assert.Equal(25, Assert.Single(Shots.Fires).TicksLeft);
        Shots.Fire(world.Sim, shooter, shooter.Weapons[0], target);
        GroundFire fire = Assert.Single(Shots.Fires);
        // The id is still 1 and the time is back to 30: the second shot renewed the fire instead
        // of adding one.
        Assert.Equal((1, 30, 30), (fire.Id, fire.TicksLeft, fire.TotalTicks));

        // StartFire adds a new fire on each call, even on the same spot for the same owner. With
        // the one already burning that is one more than the limit, so the fire with id 1 goes and
        // id 2 moves to the front; the list runs from oldest to newest.
        for (int i = 0; i < ProjectileSystem.MaxGroundFires; i++)
            Shots.StartFire(-3, Weapon("flame"), CombatTestWorld.At(20, 20));
        Assert.Equal(ProjectileSystem.MaxGroundFires, Shots.Fires.Count);
        Assert.Equal(2, Shots.Fires[0].Id);
        Assert.Equal((256, 100), (Shots.Fires[^1].RadiusSubunits, Shots.Fires[^1].TicksLeft));
    }

    [Fact]
    public void BurningGroundSetsEnemyUnitsAlightButNotItsOwnersOrBuildings()
    {
        Unit own = world.Unit("car", 0, 10, 10);
        Unit enemy = world.Unit("car", 1, 11, 10);
        Structure block = world.Building("block", 1, 10, 11);
        world.Settle();
        // The fire is centred on the border between tiles 10 and 11, next to both cars, and the
        // block's nearest corner is 128 away, within the radius of 256. Owner and kind therefore
        // decide who burns, not distance.
        Shots.StartFire(0, Weapon("flame"), new WorldPos(2816, 2688));
        Shots.Tick(world.Sim);
        Assert.True(enemy.IsBurning);
        Assert.False(own.IsBurning);
        Assert.False(block.IsBurning);
    }

    [Fact]
    public void AStunnedUnitIsNotStunnedAgainByTheNextShot()
    {
        Unit spark = world.Unit("zapper", -2, 4, 4);
        Unit car = world.Unit("car", 0, 4, 6);
        world.Settle();
        Shots.Fire(world.Sim, spark, spark.Weapons[0], car);
        Shots.Fire(world.Sim, spark, spark.Weapons[0], car);
        // No tick passes between the two shots, so the single event and the unchanged 10 ticks
        // show that the second one neither stuns again nor adds time.
        Assert.Equal(1, world.Count(SimEventType.UnitStunned));
        Assert.Equal(10, car.Conditions.StunTicks);
    }

    [Fact]
    public void ASizeThreeSlimesLightningJumpsTwiceToNewEnemiesOnly()
    {
        Unit spark = world.Unit("zapper", -2, 4, 4);
        spark.ApplySize(3);
        Unit hit = world.Unit("car", 0, 4, 6);
        Unit second = world.Unit("car", 1, 5, 6);
        Unit third = world.Unit("car", 0, 6, 6);
        Unit fourth = world.Unit("car", 0, 7, 6);
        // The grazer stands as close to the first car as the second car does, but shares the
        // shooter's owner, so the lightning has to pass it by.
        world.Unit("grazer", -2, 4, 7);
        world.Settle();
        Shots.Fire(world.Sim, spark, spark.Weapons[0], hit);
        var jumps = world.Events.Where(e => e.Type == SimEventType.LightningChained).ToList();
        // Each event names the unit struck and, in Value, the unit the lightning came from. From
        // the second car the first is as near as the third, so going on to the third shows that no
        // unit is struck twice.
        Assert.Equal([(second.Id, hit.Id), (third.Id, second.Id)], jumps.Select(e => (e.EntityId, e.Value)));
        Assert.Equal(fourth.MaxHealth, fourth.Health);
        Assert.True(third.IsStunned);
    }

    [Fact]
    public void TheHashFollowsEveryShotInFlightAndEveryFire()
    {
        Unit shooter = world.Unit("shell_tank", 0, 4, 4);
        Unit target = world.Unit("car", 1, 4, 10);
        world.Settle();
        uint before = Hash(Shots);
        Shots.Fire(world.Sim, shooter, shooter.Weapons[0], target);
        uint flying = Hash(Shots);
        Shots.Tick(world.Sim);
        Assert.NotEqual(before, flying);
        Assert.NotEqual(flying, Hash(Shots));
    }

    private static uint Hash(ProjectileSystem shots)
    {
        // A new hasher for each call makes the results comparable; it is passed by reference so
        // that what is mixed in stays in this local.
        var hasher = new StateHasher();
        shots.AddToHash(ref hasher);
        return hasher.Hash;
    }

    // Whether a shell's target drove out of its landing point's reach, or a unit stands beyond a fire, is told on
    // squared distances: the same answer as the whole distance, at and around every boundary.
    [Fact]
    public void ADodgeIsToldAsTheWholeDistanceWould()
    {
        Entity[] targets =
        [
            new Unit(Catalog.Templates.Get("tank"), 1, new WorldPos(1000, 1000), 0),
            new Unit(Catalog.Templates.Get("big_tank"), 1, new WorldPos(1000, 1000), 0),
            new Structure(Structure("hq"), 0, new TileCoord(4, 4), complete: true),
        ];
        foreach (Entity target in targets)
        {
            // The reach runs from the target's Position, also for the building, and landing
            // exactly at the reach is not a dodge.
            int reach = DamageRules.TargetRadius(target) + ProjectileSystem.FlameReach;
            for (int x = -400; x <= 2400; x += 7)
            {
                foreach (int y in new[] { -3, 0, 1, 500, 999, 1000, 1001, 1399, 1400 })
                {
                    var landing = new WorldPos(x, y);
                    Assert.Equal(target.Position.DistanceTo(landing) > reach, ProjectileSystem.Dodged(target, landing));
                }
            }

            // Exactly at the reach and one subunit past it, straight along either axis.
            var p = target.Position;
            Assert.False(ProjectileSystem.Dodged(target, new WorldPos(p.X + reach, p.Y)));
            Assert.True(ProjectileSystem.Dodged(target, new WorldPos(p.X, p.Y - reach - 1)));
        }

        var random = new DeterministicRandom(77, 1);
        for (int k = 0; k < 2000; k++)
        {
            var a = new WorldPos(random.NextInt(40000) - 20000, random.NextInt(40000) - 20000);
            var b = new WorldPos(a.X + random.NextInt(6000) - 3000, a.Y + random.NextInt(6000) - 3000);
            int d = a.DistanceTo(b);
            // A negative reach must always count as exceeded, even at distance 0, although its
            // square is positive. The values around d catch the cases where the whole-number
            // distance and the squared one could round apart.
            foreach (int reach in new[] { -5, -1, 0, d - 1, d, d + 1, random.NextInt(4000) })
                Assert.Equal(d > reach, ProjectileSystem.FartherThan(a, b, reach));
        }
    }
}
