/*
 * Steps a separate OrderSystem by hand against the world's simulation, so that one Tick shows what
 * order handling alone does to the queue, the movement state and the forced gun targets. Orders
 * are mostly put straight into the queue with OrderSystem.Give, past the checks a command makes.
 * The cannon test instead sends a command and runs the whole world, since it needs real movement
 * and shots.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Orders;

public class OrderSystemTests
{
    private readonly CombatTestWorld world = new();
    private readonly OrderSystem orders = new();

    [Fact]
    public void FinishedOrdersAreDroppedAndTheNextStartsInTheSameTick()
    {
        Unit tank = world.Unit("tank", 0, 4, 4);
        world.Settle();
        // No entity has these ids, so each attack is over as soon as it is looked at. A single
        // Tick must work through all three and still start the move, or the unit would lose a tick
        // for each dead order.
        foreach (int gone in new[] { 97, 98, 99 })
            OrderSystem.Give(tank, Order.Attack(gone), true);
        OrderSystem.Give(tank, Order.Move(CombatTestWorld.At(9, 9)), true);
        orders.Tick(world.Sim);
        Assert.Equal([Order.Move(CombatTestWorld.At(9, 9))], tank.Orders);
        Assert.Equal(MoveState.WaitingForPath, tank.Movement.State);
    }

    [Fact]
    public void AStunnedUnitsOrdersNeitherRunNorFinish()
    {
        Unit tank = world.Unit("tank", 0, 4, 4);
        world.Settle();
        // This attack would end on the first tick, so its survival shows that the stun held it
        // back. The stun is then cleared by hand, as only the order system is being ticked.
        OrderSystem.Give(tank, Order.Attack(99), false);
        tank.Conditions.StunTicks = 3;
        orders.Tick(world.Sim);
        Assert.Single(tank.Orders);
        tank.Conditions.StunTicks = 0;
        orders.Tick(world.Sim);
        Assert.Empty(tank.Orders);
    }

    [Fact]
    public void AnAttackOnATargetThatDropsOutOfSightFinishesAndReleasesTheGuns()
    {
        Unit tank = world.Unit("twin", 0, 4, 4);
        Unit car = world.Unit("car", 1, 4, 12);
        world.Settle();
        OrderSystem.Give(world.Sim, tank, Order.Attack(car.Id), false);
        orders.Tick(world.Sim);
        Assert.All(tank.Weapons, w => Assert.Equal(car.Id, w.ForcedTargetId));
        Assert.Equal(MoveState.WaitingForPath, tank.Movement.State);

        // The car is moved away but still exists, so it is the lost sight of it that ends the
        // order. The guns must be let go too, or they would stay bound to its id.
        car.Position = CombatTestWorld.At(28, 28);
        world.Settle();
        orders.Tick(world.Sim);
        Assert.Empty(tank.Orders);
        Assert.All(tank.Weapons, w => Assert.Equal(0, w.ForcedTargetId));
    }

    [Fact]
    public void ATargetOnTheUnitsOwnSpotIsBackedOffFromStraightAlongPlusY()
    {
        Unit arty = world.Unit("arty_tank", 0, 10, 6);
        Unit car = world.Unit("car", 1, 10, 6);
        world.Settle();
        OrderSystem.Give(world.Sim, arty, Order.Attack(car.Id), false);
        orders.Tick(world.Sim);
        // Minimum range 768 plus a third of the 2304 up to the full range of 3072.
        Assert.Equal(new WorldPos(car.Position.X, car.Position.Y + 1536), arty.Movement.Goal);
        // Backing off 5000 from (300, 300) through (10, 10) would pass the low corner of the map,
        // so the result is held half a tile inside both edges.
        Assert.Equal(new WorldPos(128, 128), OrderSystem.BackOff(world.Sim, new WorldPos(10, 10), new WorldPos(300, 300), 5000));
    }

    [Theory]
    [InlineData("shell_tank", false, MoveState.Idle)] // in range and clear: it stands and fires
    [InlineData("shell_tank", true, MoveState.WaitingForPath)] // in range but behind the wall: it keeps closing in
    [InlineData("arty_tank", true, MoveState.Idle)] // lobbed fire does not care about the wall
    public void AnAttackerInRangeStandsOnlyWhenItCanFire(string template, bool wall, MoveState expected)
    {
        Unit shooter = world.Unit(template, 0, 2, 5);
        Unit target = world.Unit("car", 1, 8, 5);
        if (wall)
            world.Building("wall", 1, 5, 5);
        world.Settle();
        OrderSystem.Give(world.Sim, shooter, Order.Attack(target.Id), false);
        orders.Tick(world.Sim);
        Assert.Equal(expected, shooter.Movement.State);
        // Standing to fire doesn't complete the attack: the order stays queued in all three cases.
        Assert.Single(shooter.Orders);
    }

    [Fact]
    public void ACannonBehindAWallClosesInUntilItCanShoot()
    {
        Unit shooter = world.Unit("shell_tank", 0, 5, 2);
        Unit target = world.Unit("car", 1, 5, 8);
        // Three wall blocks across columns 4 to 6 cut the straight line up column 5, so the
        // shooter has to move before its shots can reach the car.
        world.Building("wall", 1, 4, 5);
        world.Building("wall", 1, 5, 5);
        world.Building("wall", 1, 6, 5);
        world.Settle();
        world.Execute(new AttackCommand { PlayerId = 0, UnitIds = [shooter.Id], TargetId = target.Id });
        world.Run(150);
        Assert.True(target.Health < target.MaxHealth);
        Assert.NotEqual(CombatTestWorld.At(5, 2), shooter.Position);
    }

    [Fact]
    public void ABuildOrderEndsWhenTheStructureNeedsNoWork()
    {
        Unit car = world.Unit("car", 0, 2, 2);
        Structure block = world.Building("block", 0, 6, 6);
        world.Settle();
        OrderSystem.Give(world.Sim, car, Order.Build(block.Id), false);
        orders.Tick(world.Sim);
        // The order ends within one Tick, with the car still four tiles off on each axis: it
        // needn't reach the block to find no work there.
        Assert.Empty(car.Orders);
    }
}
