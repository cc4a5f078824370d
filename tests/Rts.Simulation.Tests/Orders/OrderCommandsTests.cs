/*
 * Turns player commands into unit orders and checks the outcome from both sides: a refused command
 * leaves its reason in LastRejection, an accepted one shows in the units' Orders. Each test places
 * entities in its own CombatTestWorld, calls Settle once they stand, and only then sends commands
 * through Execute. Weapon targets and road work are set by hand where a command has to clear them.
 * Only the test of two units sharing a tile runs the world on until they arrive.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Orders;

public class OrderCommandsTests
{
    private readonly CombatTestWorld world = new();

    /// <summary>
    /// The first three commands include the armed tank, so only the target can be at fault. The
    /// fourth aims at a visible enemy with the car alone, which leaves the missing gun as the
    /// reason.
    /// </summary>
    [Fact]
    public void AttackChecksItsTargetInOrder()
    {
        Unit tank = world.Unit("tank", 0, 4, 4);
        Unit car = world.Unit("car", 0, 5, 4);
        Unit own = world.Unit("car", 0, 6, 4);
        Unit unseen = world.Unit("car", 1, 28, 28);
        Unit seen = world.Unit("car", 1, 4, 8);
        world.Settle();
        int[] group = [tank.Id, car.Id];

        world.Execute(new AttackCommand { PlayerId = 0, UnitIds = group, TargetId = 99 });
        Assert.Equal("entity 99 can't be attacked.", world.LastRejection);
        world.Execute(new AttackCommand { PlayerId = 0, UnitIds = group, TargetId = own.Id });
        Assert.Equal("can't attack your own units.", world.LastRejection);
        world.Execute(new AttackCommand { PlayerId = 0, UnitIds = group, TargetId = unseen.Id });
        Assert.Equal($"entity {unseen.Id} is not visible.", world.LastRejection);
        world.Execute(new AttackCommand { PlayerId = 0, UnitIds = [car.Id], TargetId = seen.Id });
        Assert.Equal("no armed units to attack with.", world.LastRejection);
        Assert.Empty(tank.Orders);

        world.Execute(new AttackCommand { PlayerId = 0, UnitIds = group, TargetId = seen.Id });
        Assert.Equal([Order.Attack(seen.Id)], tank.Orders);
        // An unarmed unit in a mixed group is passed over without failing the command for the
        // others.
        Assert.Empty(car.Orders);
    }

    [Fact]
    public void TwoUnitsSentToOneTileTakeItAndTheNeighbourBelowAndBothArrive()
    {
        Unit near = world.Unit("car", 0, 10, 10);
        Unit far = world.Unit("car", 0, 4, 4);
        world.Settle();
        // The point lies off-centre in tile (16, 16), at (4146, 4156), so the test can tell the
        // exact clicked point, which one unit gets, from the tile position handed to the other.
        WorldPos target = new(16 * 256 + 50, 16 * 256 + 60);
        // The nearer car is named last, so its claim to the clicked point can't come from the
        // order of UnitIds.
        world.Execute(new MoveUnitsCommand { PlayerId = 0, UnitIds = [far.Id, near.Id], Target = target });
        Assert.Equal([Order.Move(target)], near.Orders);
        Assert.Equal([Order.Move(CombatTestWorld.At(16, 15))], far.Orders);
        world.Run(200);
        Assert.Equal(target, near.Position);
        Assert.Equal(CombatTestWorld.At(16, 15), far.Position);
        Assert.Empty(near.Orders);
        Assert.Empty(far.Orders);
    }

    [Fact]
    public void AMoveBeyondTheMapEdgeGoesToTheClampedPoint()
    {
        Unit car = world.Unit("car", 0, 10, 10);
        world.Settle();
        // The map is 32 tiles of 256 wide, so coordinates run from 0 to 8191: x is raised from
        // -500 to 0 and y lowered from 99999 to 8191.
        world.Execute(new MoveUnitsCommand { PlayerId = 0, UnitIds = [car.Id], Target = new WorldPos(-500, 99999) });
        Assert.Equal([Order.Move(new WorldPos(0, 32 * 256 - 1))], car.Orders);
        world.Execute(new MoveUnitsCommand { PlayerId = 0, UnitIds = [99], Target = new WorldPos(5, 5) });
        Assert.Equal("no valid units to move.", world.LastRejection);
    }

    [Fact]
    public void QueuedMovesAppendAndUnqueuedOnesReplace()
    {
        Unit car = world.Unit("car", 0, 10, 10);
        world.Settle();
        world.Execute(new MoveUnitsCommand { PlayerId = 0, UnitIds = [car.Id], Target = CombatTestWorld.At(3, 3) });
        world.Execute(new MoveUnitsCommand { PlayerId = 0, UnitIds = [car.Id], Target = CombatTestWorld.At(4, 4), Queue = true });
        Assert.Equal(2, car.Orders.Count);
        world.Execute(new MoveUnitsCommand { PlayerId = 0, UnitIds = [car.Id], Target = CombatTestWorld.At(5, 5) });
        Assert.Equal([Order.Move(CombatTestWorld.At(5, 5))], car.Orders);
    }

    [Fact]
    public void ARetreatJudgesTheBaseFromTheLowestIdAndDropsOrderedTargets()
    {
        // The headquarters belongs to player 1, so player 0's retreat below has nowhere to go and
        // is refused.
        world.Building("hq", 1, 20, 20);
        Unit first = world.Unit("tank", 0, 4, 4);
        Unit second = world.Unit("tank", 1, 6, 4);
        Unit third = world.Unit("tank", 1, 8, 4);
        world.Settle();
        world.Execute(new RetreatCommand { PlayerId = 0, UnitIds = [first.Id] });
        Assert.Equal("there's no base to retreat to.", world.LastRejection);

        // A forced gun target and a queued attack give the retreat something to clear: afterwards
        // one Move is left and the forced target is 0, meaning none.
        third.Weapons[0].ForcedTargetId = first.Id;
        world.Execute(new AttackCommand { PlayerId = 1, UnitIds = [third.Id], TargetId = first.Id, Queue = true });
        world.Execute(new RetreatCommand { PlayerId = 1, UnitIds = [third.Id, second.Id] });
        Assert.Equal(OrderType.Move, Assert.Single(third.Orders).Type);
        Assert.Equal(0, third.Weapons[0].ForcedTargetId);
        WorldPos home = world.Sim.Entities.All.OfType<Structure>().Single().Position;
        // The expected goals are computed with the older unit first, although the command names
        // third before second.
        WorldPos[] goals = Formation.AssignGoals(world.Sim.Pathfinder.Core, new[] { second, third }, home);
        Assert.Equal(goals, new[] { second.Orders[0].Target, third.Orders[0].Target });
    }

    /// <summary>
    /// The low unit stands two columns from the west block and the high one two columns from the
    /// east block. The command names the high one first, so a choice by list order would send both
    /// east and fail.
    /// </summary>
    [Fact]
    public void WithoutAHeadquartersTheBaseIsTheBuildingNearestTheLowestIdUnit()
    {
        Structure west = world.Building("block", 1, 2, 20);
        world.Building("block", 1, 28, 20);
        Unit low = world.Unit("tank", 1, 4, 4);
        Unit high = world.Unit("tank", 1, 26, 4);
        world.Settle();
        world.Execute(new RetreatCommand { PlayerId = 1, UnitIds = [high.Id, low.Id] });
        WorldPos[] goals = Formation.AssignGoals(world.Sim.Pathfinder.Core, new[] { low, high }, west.Position);
        Assert.Equal(goals, new[] { low.Orders[0].Target, high.Orders[0].Target });
    }

    [Fact]
    public void StoppingABuilderInTheMiddleOfAPaidRoadTileRefundsIt()
    {
        Unit car = world.Unit("car", 0, 10, 10);
        world.Settle();
        long before = world.Sim.Players[0].MineralMilli;
        OrderSystem.Give(car, Order.BuildRoad(CombatTestWorld.At(11, 10), 0), false);
        // Marks the tile as paid and partly worked without running the builder. Stopping gives
        // back 7000 thousandths, 7 minerals, whatever work was done, and clears both fields so the
        // same payment can't be refunded again.
        car.Work.RoadPaid = true;
        car.Work.RoadWork = 3;
        world.Execute(new StopUnitsCommand { PlayerId = 0, UnitIds = [car.Id] });
        Assert.Equal(before + 7000, world.Sim.Players[0].MineralMilli);
        Assert.Empty(car.Orders);
        Assert.Equal((0, false), (car.Work.RoadWork, car.Work.RoadPaid));
    }
}
