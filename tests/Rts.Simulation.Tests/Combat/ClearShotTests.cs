using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Combat;

public class ClearShotTests
{
    // A gun on tile 4 of row 10 ordered at a car further along the row, which its side sees through a wide circle
    // of extra sight (a lobbing gun's car ten tiles off lies beyond its own sight). After a few ticks the gun fires
    // at it on every reload, and remembers the clear shot.
    private static (CombatTestWorld World, Unit Shooter, Unit Target) OrderedAtCar(string template = "arty_tank", int carX = 14)
    {
        var world = new CombatTestWorld();
        Unit shooter = world.Unit(template, 0, 4, 10);
        Unit target = world.Unit("car", 1, carX, 10);
        world.Sim.Visibility.ExtraSight.Add((0, target.Position, 14 * 256));
        world.Settle();
        OrderSystem.Give(shooter, Order.Attack(target.Id), false);
        world.Run(3);
        Assert.Equal(target.Id, shooter.Weapons[0].TargetId);
        return (world, shooter, target);
    }

    [Theory]
    [InlineData("arty_tank", 14, "sight taken away")]
    [InlineData("shell_tank", 11, "wall built between")]
    [InlineData("arty_tank", 14, "target too close")]
    [InlineData("shell_tank", 11, "target out of reach")]
    public void AnOrderedGunStopsOnceItsShotIsNoLongerClear(string template, int carX, string change)
    {
        var (world, shooter, target) = OrderedAtCar(template, carX);
        var sim = world.Sim;
        WeaponState gun = shooter.Weapons[0];
        switch (change)
        {
            case "sight taken away":
                sim.Visibility.ExtraSight.Clear();
                break;
            case "wall built between":
                world.Building("wall", 1, 8, 10);
                break;
            case "target too close":
                target.Position = CombatTestWorld.At(6, 10);
                break;
            default:
                target.Position = CombatTestWorld.At(14, 10);
                break;
        }

        // Nothing else moves: the change alone must end the shot, through the fog's update at the tick's end where
        // it is the sight.
        world.Run(2);
        Assert.False(CombatSystem.CanFireAt(sim, shooter, gun, target));
        Assert.NotEqual(target.Id, gun.TargetId);
        Assert.NotSame(target, CombatSystem.ChooseTarget(sim, shooter, gun, null));
    }

    [Fact]
    public void AGunKeepsFiringWhileNothingChangesAndAgainOnceTheShotIsClearAgain()
    {
        var (world, shooter, target) = OrderedAtCar();
        WeaponState gun = shooter.Weapons[0];
        int health = target.Health;
        world.Run(40);
        Assert.Equal(target.Id, gun.TargetId);
        Assert.True(target.Health < health);

        // Out of sight the order ends; the shot comes back with a new order once the car is seen again.
        world.Sim.Visibility.ExtraSight.Clear();
        world.Run(2);
        Assert.Equal(0, gun.TargetId);
        world.Sim.Visibility.ExtraSight.Add((0, target.Position, 14 * 256));
        world.Run(1);
        OrderSystem.Give(shooter, Order.Attack(target.Id), false);
        world.Run(2);
        Assert.Equal(target.Id, gun.TargetId);
    }
}
