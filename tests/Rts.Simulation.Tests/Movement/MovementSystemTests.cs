/*
 * Runs movement through whole simulation ticks and checks where units end up. Each test spawns
 * units in a small world, gives an order with MovementSystem.StartMove and calls Tick, which both
 * moves units and pushes overlapping ones apart. Positions are in subunits, 256 to a tile, so 640
 * is the centre of tile 2.
 */
using Rts.Simulation.Movement;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Movement;

public class MovementSystemTests
{
    [Fact]
    public void AUnitWalksToItsGoalAroundABlocker()
    {
        var sim = SimTestWorld.Create(12, 12);
        // The wall fills rows 0 to 7 of column 5, between start and goal in row 2. Only rows 8 to
        // 11 are open, so a straight walk cannot succeed.
        for (int y = 0; y < 8; y++)
            sim.PlaceScenery("boulder", 5, y);
        var car = sim.Spawn("tpl_car", 0, new WorldPos(2 * 256 + 128, 2 * 256 + 128));
        var goal = new WorldPos(9 * 256 + 128, 2 * 256 + 128);
        MovementSystem.StartMove(sim, car, goal);
        // The limit of 200 ticks makes a stuck unit fail the test instead of hanging it.
        for (int i = 0; i < 200 && car.Movement.State != MoveState.Arrived; i++)
            sim.Tick();
        Assert.Equal(MoveState.Arrived, car.Movement.State);
        Assert.Equal(goal, car.Position);
    }

    [Fact]
    public void AStunnedUnitStaysWhereItIs()
    {
        var sim = SimTestWorld.Create();
        var car = sim.Spawn("tpl_car", 0, new WorldPos(640, 640));
        car.Stun(50);
        sim.Flush();
        MovementSystem.StartMove(sim, car, new WorldPos(3000, 640));
        for (int i = 0; i < 5; i++)
            sim.Tick();
        Assert.Equal(new WorldPos(640, 640), car.Position);
        // The order is kept while the unit is stunned: it still waits for a path rather than being
        // idle or arrived.
        Assert.Equal(MoveState.WaitingForPath, car.Movement.State);
    }

    [Fact]
    public void AStunnedUnitIsStillPushedApart()
    {
        var sim = SimTestWorld.Create();
        var stunned = sim.Spawn("tpl_car", 0, new WorldPos(640, 640));
        var other = sim.Spawn("tpl_car", 0, new WorldPos(640, 640));
        stunned.Stun(50);
        sim.Flush();
        sim.Tick();
        // Both stood on the same point, and each gives way by 40 along X. The stunned car takes
        // its full half of the push.
        Assert.Equal(new WorldPos(600, 640), stunned.Position);
        Assert.Equal(new WorldPos(680, 640), other.Position);
    }

    [Fact]
    public void AirUnitsMoveButAreNeverPushed()
    {
        var sim = SimTestWorld.Create();
        var flyer = sim.Spawn("tpl_flyer", 0, new WorldPos(640, 640));
        var car = sim.Spawn("tpl_car", 0, new WorldPos(640, 640));
        sim.Flush();
        sim.Tick();
        Assert.Equal(new WorldPos(640, 640), flyer.Position);
        // The car stays too, so an overlap with a flyer pushes neither side.
        Assert.Equal(new WorldPos(640, 640), car.Position);

        MovementSystem.StartMove(sim, flyer, new WorldPos(640, 2000));
        sim.Tick();
        Assert.True(flyer.Position.Y > 640);
    }
}
