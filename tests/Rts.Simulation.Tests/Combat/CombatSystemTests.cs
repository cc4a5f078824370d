/*
 * Checks combat in small staged worlds: which target a gun picks or keeps, when it fires, and how
 * reload, stun, burn and refit counters move. A typical test places units or buildings by tile,
 * calls Settle before anything is measured, sets the counter or target under study, then runs a
 * few ticks and reads weapon state or counts fired events. Others call CombatSystem directly
 * between ticks, so that a single choice or burn step is seen without the rest of a tick. The last
 * test needs no world and compares muzzle positions with its own arithmetic over the game's data.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.CombatTestData;

namespace Rts.Simulation.Tests.Combat;

public class CombatSystemTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with its own
    /// world and no events from another case are counted.
    /// </summary>
    private readonly CombatTestWorld world = new();

    [Theory]
    [InlineData("quad_tank", 2)] // instant shots land inside the volley: the second one kills
    [InlineData("quad_shell_tank", 4)] // flying shots land after the combat step: the volley is fired whole
    public void AVolleyStopsWhenItsTargetDiesOnlyIfItsShotsLandAtOnce(string template, int shots)
    {
        Unit shooter = world.Unit(template, 0, 4, 4);
        Unit target = world.Unit("car", 1, 4, 7);
        // With 60 health the car outlives one instant shot but not two, so that volley ends at 2
        // of 4.
        target.Health = 60;
        world.Settle();
        world.Run(1);
        Assert.Equal(shots, world.Count(SimEventType.ProjectileFired));
        // A volley cut short costs the same full reload as one fired whole.
        Assert.Equal(10, shooter.Weapons[0].ReloadTicks);
    }

    [Fact]
    public void ACrippledTowerReloadsTwiceAsLong()
    {
        Structure tower = world.Building("tower", 0, 4, 4);
        // Set before the tick because the reload is fixed when the gun fires; 20 is read straight
        // after that shot, with nothing yet counted off.
        tower.Health = tower.MaxHealth / 10;
        world.Unit("car", 1, 4, 7);
        world.Settle();
        world.Run(1);
        Assert.True(tower.IsCrippled);
        Assert.Equal(20, tower.Weapons[0].ReloadTicks);
    }

    [Fact]
    public void ATurretItemCutsTheReload()
    {
        Unit shooter = world.Unit("tank", 0, 4, 4);
        shooter.Items.TurretItem = Catalog.Items.Get("rapid");
        world.Unit("car", 1, 4, 7);
        world.Settle();
        world.Run(1);
        Assert.Equal(5, shooter.Weapons[0].ReloadTicks);
    }

    [Fact]
    public void ATowerWhoseAmmunitionChangeEndsThisTickFiresInIt()
    {
        Structure tower = world.Building("tower", 0, 4, 4);
        // With one tick left, the countdown must reach 0 before the guns are handled in the same
        // tick; the other way round no shot would be counted.
        tower.Refit.AmmoChangeLeft = 1;
        world.Unit("car", 1, 4, 7);
        world.Settle();
        world.Run(1);
        Assert.Equal(0, tower.Refit.AmmoChangeLeft);
        Assert.Equal(1, world.Count(SimEventType.ProjectileFired));
    }

    [Fact]
    public void ATowerChangingItsTurretIsSkippedWhole()
    {
        Structure tower = world.Building("tower", 0, 4, 4);
        Unit car = world.Unit("car", 1, 4, 7);
        world.Settle();
        WeaponState gun = tower.Weapons[0];
        // Marker values that show whether the gun was touched: a handled gun would count 3 down to
        // 2 or replace target 99. Only the turret change itself moves on, from 5 to 4.
        gun.ReloadTicks = 3;
        gun.TargetId = 99;
        tower.Refit.TurretChangeLeft = 5;
        world.Run(1);
        Assert.Equal(4, tower.Refit.TurretChangeLeft);
        Assert.Equal((3, 99), (gun.ReloadTicks, gun.TargetId));
        Assert.Equal(car.MaxHealth, car.Health);
    }

    [Fact]
    public void AStunnedUnitLosesItsTargetAndCannotBeStunnedAgainForFortyTicks()
    {
        Unit shooter = world.Unit("tank", 0, 4, 4);
        world.Unit("car", 1, 4, 7);
        world.Settle();
        // Two ticks of stun: the first clears the planted target and holds fire, the second brings
        // the stun to 0 and starts the immunity at its full length. Stun returns false until that
        // has run out.
        shooter.Conditions.StunTicks = 2;
        shooter.Weapons[0].TargetId = 5;
        world.Run(1);
        Assert.Equal(0, shooter.Weapons[0].TargetId);
        Assert.Equal(0, world.Count(SimEventType.ProjectileFired));
        world.Run(1);
        Assert.Equal((0, CombatSystem.StunImmuneTicks), (shooter.Conditions.StunTicks, shooter.Conditions.StunImmuneTicks));
        Assert.False(shooter.Stun(10));
        world.Run(CombatSystem.StunImmuneTicks);
        Assert.True(shooter.Stun(10));
    }

    [Fact]
    public void BurnDamageCarriesItsThousandthsFromTickToTick()
    {
        Unit car = world.Unit("car", 1, 4, 7);
        world.Settle();
        // Three ticks at 1500 thousandths. The first takes 1 health and carries 500; the second
        // has 500 + 1500 = 2000 and takes 2, making 3 in all. The third leaves 500 over, which is
        // dropped with the rest of the burn's state when it ends.
        car.Ignite(3, 1500, 0);
        CombatSystem.Burn(world.Sim);
        Assert.Equal(car.MaxHealth - 1, car.Health);
        CombatSystem.Burn(world.Sim);
        Assert.Equal(car.MaxHealth - 3, car.Health);
        CombatSystem.Burn(world.Sim);
        Assert.Equal((0, 0, 0), (car.BurnTicks, car.BurnMilliPerTick, car.BurnCarryMilli));
    }

    [Fact]
    public void TiesGoToTheLowerIdAndAnArmedEnemyReplacesAnUnarmedTargetAtOnce()
    {
        Unit shooter = world.Unit("tank", 0, 10, 10);
        Unit first = world.Unit("car", 1, 13, 10);
        Unit second = world.Unit("car", 1, 7, 10);
        world.Settle();
        WeaponState gun = shooter.Weapons[0];
        Assert.Same(first, CombatSystem.ChooseTarget(world.Sim, shooter, gun));

        // Both cars are three tiles away, so the lower id wins only while the gun has no target; a
        // current target is kept against an equal one.
        gun.TargetId = second.Id;
        Assert.Same(second, CombatSystem.ChooseTarget(world.Sim, shooter, gun));
        // Five tiles off, so it wins by being armed although both cars are nearer.
        Unit armed = world.Unit("tank", 1, 10, 15);
        world.Settle();
        Assert.Same(armed, CombatSystem.ChooseTarget(world.Sim, shooter, gun));
    }

    [Fact]
    public void AnOrderedTargetOutOfReachHoldsTheMainGunButNotTheSecond()
    {
        Unit shooter = world.Unit("twin", 0, 10, 10);
        Unit near = world.Unit("car", 1, 10, 12);
        Unit far = world.Unit("car", 1, 10, 30);
        // Sight of the whole map leaves distance as the reason the far car can't be shot at.
        world.Sim.Players[0].SeesAll = true;
        world.Settle();
        // Both guns get the same forced target. The main gun waits for it and passes over the car
        // two tiles away, while the second gun falls back to that car.
        foreach (var weapon in shooter.Weapons)
            weapon.ForcedTargetId = far.Id;
        Assert.Null(CombatSystem.ChooseTarget(world.Sim, shooter, shooter.Weapons[0]));
        Assert.Same(near, CombatSystem.ChooseTarget(world.Sim, shooter, shooter.Weapons[1]));
    }

    [Fact]
    public void APlayersGunsLeavePeacefulWildlifeAloneButNotPoolsOrAttackers()
    {
        Unit tank = world.Unit("tank", 0, 10, 10);
        Unit friend = world.Unit("car", 0, 12, 10);
        Unit cow = world.Unit("grazer", -2, 10, 12);
        Scenery pool = world.Scenery("pool", 6, 10);
        Unit spark = world.Unit("zapper", -2, 12, 13);
        world.Settle();
        Assert.False(CombatSystem.PicksOnItsOwn(world.Sim, tank, cow));
        Assert.True(CombatSystem.PicksOnItsOwn(world.Sim, tank, pool));
        Assert.False(CombatSystem.PicksOnItsOwn(world.Sim, tank, spark));
        // The order against a unit of the tank's owner is enough to make the creature fair game;
        // no tick has to run and no shot has to land.
        OrderSystem.Give(spark, Order.Attack(friend.Id), false);
        Assert.True(CombatSystem.PicksOnItsOwn(world.Sim, tank, spark));
        Assert.True(CombatSystem.PicksOnItsOwn(world.Sim, spark, tank));
    }

    [Fact]
    public void ACreaturePickedForAttackingStaysTheTargetAfterItStops()
    {
        Unit tank = world.Unit("tank", 0, 10, 10);
        Unit friend = world.Unit("car", 0, 12, 10);
        Unit spark = world.Unit("zapper", -2, 10, 13);
        world.Settle();
        WeaponState gun = tank.Weapons[0];
        Assert.Null(CombatSystem.ChooseTarget(world.Sim, tank, gun));
        OrderSystem.Give(spark, Order.Attack(friend.Id), false);
        Assert.Same(spark, CombatSystem.ChooseTarget(world.Sim, tank, gun));

        gun.TargetId = spark.Id;
        OrderSystem.Stop(spark);
        // Order and gun target are both cleared, so nothing marks the creature as attacking. The
        // tank would no longer pick it afresh, and keeps it only because its gun already holds
        // that id.
        spark.Weapons[0].TargetId = 0;
        Assert.False(CombatSystem.PicksOnItsOwn(world.Sim, tank, spark));
        Assert.Same(spark, CombatSystem.ChooseTarget(world.Sim, tank, gun));
    }

    [Fact]
    public void ALimitedArcGunTurnsTowardsAnEnemyUntilItBears()
    {
        Unit gun = world.Unit("fixed_gun", 0, 10, 10, facing: 0);
        Unit enemy = world.Unit("car", 1, 14, 10);
        world.Settle();
        // Facing 0 looks along +y and the car lies along +x, at 90 degrees, outside the gun's arc.
        Assert.Null(CombatSystem.ChooseTarget(world.Sim, gun, gun.Weapons[0]));
        world.Run(1);
        Assert.Equal(gun.TurnDegreesPerTick, gun.Facing);
        // The limit of 30 ticks makes a gun that never bears fail the next assert instead of
        // looping for ever. Turning stops once the arc covers the car, so the final facing may
        // fall short of 90.
        for (int i = 0; i < 30 && gun.Weapons[0].TargetId == 0; i++)
            world.Run(1);
        Assert.Equal(enemy.Id, gun.Weapons[0].TargetId);
        int facing = gun.Facing;
        world.Run(3);
        Assert.Equal(facing, gun.Facing);
        Assert.InRange(facing, 70, 90);
    }

    [Fact]
    public void ACreatureUnderGroundNeitherAimsNorFires()
    {
        Unit spark = world.Unit("zapper", -2, 10, 10);
        world.Unit("car", 0, 10, 12);
        world.Settle();
        spark.Burrowing.Burrow = BurrowPhase.Diving;
        // A planted target, to show that going under clears it as well as holding fire.
        spark.Weapons[0].TargetId = 3;
        world.Run(1);
        Assert.Equal(0, spark.Weapons[0].TargetId);
        Assert.Equal(0, world.Count(SimEventType.ProjectileFired));
    }
    // Every gun of every unit in the game's data, at headings all round: the shot starts at the slot's offset in
    // tiles, cut to whole subunits, turned with the unit.
    [Fact]
    public void AShotStartsAtItsSlotTurnedWithTheUnit()
    {
        // Counts the guns checked with a non-zero offset; without any, the test would pass even if
        // offsets were ignored.
        int offset = 0;
        foreach (var template in AssetsCoreData.Data.Templates.All)
        {
            for (int facing = 0; facing < 360; facing += 15)
            {
                var unit = new Unit(template, 0, new SimCore.WorldPos(5000, 7000), facing);
                foreach (WeaponState gun in unit.Weapons)
                {
                    var slot = gun.Slot!;
                    // The cast cuts towards zero before the turn: 0.3 tiles is 76.8 subunits and
                    // becomes 76. Rounding, or cutting after the turn, could differ by a subunit.
                    long f = (long)(slot.Forward * 256);
                    long s = (long)(slot.Side * 256);
                    if (f != 0 || s != 0)
                        offset++;
                    long sin = SimCore.IntMath.Sin(facing);
                    long cos = SimCore.IntMath.Cos(facing);
                    // Sine and cosine are scaled by 1024, and the sum is divided once so that only
                    // one remainder is lost. At facing 0 this gives (5000 + s, 7000 + f), at 90
                    // (5000 + f, 7000 - s).
                    var expected = new SimCore.WorldPos((int)(5000 + (f * sin + s * cos) / 1024), (int)(7000 + (f * cos - s * sin) / 1024));
                    Assert.Equal(expected, CombatSystem.MuzzlePosition(unit, gun));
                }
            }
        }

        Assert.True(offset > 0, "no gun of the data sits off its unit's centre");
    }
}
