/*
 * Checks who may repair or guard what, and what happens to guards whose charge gets a guard order
 * of its own. Execute hands back the rejections, so an empty result means the command was
 * accepted, and the units' OrderQueue then shows who took the order. Units are flushed into the
 * world before the first command. The commands set no player, and entities of owner 0 count as the
 * sender's own.
 */
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Orders;

public class RepairAndGuardCommandsTests
{
    [Fact]
    public void RepairCommandChecksTheTargetThenTheRepairers()
    {
        var world = new StancesWorld();
        var medic = world.Unit("medic", 0, 20, 20);
        var scout = world.Unit("scout", 0, 22, 20);
        var foreign = world.Unit("scout", 1, 24, 20);
        world.Flush();

        Assert.Equal([$"entity {foreign.Id} is not one of your units."],
            world.Execute(new RepairCommand { UnitIds = [medic.Id], TargetId = foreign.Id }));
        Assert.Equal(["Scout isn't damaged."], world.Execute(new RepairCommand { UnitIds = [medic.Id], TargetId = scout.Id }));
        // Damage lets the scout pass the target check, so the next rejection can only be about the
        // repairers.
        scout.Health = 50;
        Assert.Equal(["no repair units selected."], world.Execute(new RepairCommand { UnitIds = [scout.Id], TargetId = scout.Id }));

        Assert.Empty(world.Execute(new RepairCommand { UnitIds = [medic.Id, scout.Id], TargetId = scout.Id }));
        Assert.Equal([Order.Repair(scout.Id)], medic.OrderQueue);
        Assert.Empty(scout.OrderQueue);
    }

    /// <summary>
    /// The reason depends on the charge: transports can guard a miner and builders a depot, while a
    /// scout has neither extra kind. Each row pairs a charge with a guard of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("miner", "dozer", "no armed units, repair units or transports to guard with.")]
    [InlineData("depot", "truck", "no armed units, repair units or builders to guard with.")]
    [InlineData("scout", "truck", "no armed units or repair units to guard with.")]
    public void GuardCommandNamesWhatCouldHaveGuarded(string charge, string guard, string reason)
    {
        var world = new StancesWorld();
        int chargeId = charge == "depot" ? world.Structure("depot", 0, 10, 10).Id : world.Unit(charge, 0, 10, 10).Id;
        var unit = world.Unit(guard, 0, 14, 10);
        world.Flush();

        // The charge is selected along with the guard. In the last row it is an armed scout, yet
        // the answer is still that no armed unit is there, so a unit doesn't count as its own
        // guard.
        Assert.Equal([reason], world.Execute(new GuardCommand { UnitIds = [unit.Id, chargeId], TargetId = chargeId }));
        Assert.Empty(unit.OrderQueue);
    }

    [Fact]
    public void GuardCommandGivesFitUnitsTheOrderAndSkipsTheRest()
    {
        var world = new StancesWorld();
        var depot = world.Structure("depot", 0, 10, 10);
        var foreign = world.Structure("depot", 1, 30, 30);
        var dozer = world.Unit("dozer", 0, 14, 10);
        var truck = world.Unit("truck", 0, 15, 10);
        var medic = world.Unit("medic", 0, 16, 10);
        world.Flush();

        Assert.Equal([$"entity {foreign.Id} is not one of your units or buildings."],
            world.Execute(new GuardCommand { UnitIds = [dozer.Id], TargetId = foreign.Id }));
        // The medic qualifies as a repair unit and the dozer as a builder; the truck is left out
        // because the charge is a building.
        Assert.Empty(world.Execute(new GuardCommand { UnitIds = [truck.Id, medic.Id, dozer.Id], TargetId = depot.Id }));

        Assert.Equal([Order.Guard(depot.Id)], dozer.OrderQueue);
        Assert.Equal([Order.Guard(depot.Id)], medic.OrderQueue);
        Assert.Empty(truck.OrderQueue);
    }

    /// <summary>
    /// Both escorts of the scout must end up guarding the depot, although the command names only
    /// the scout. For first the guard order is the current one, so its forced target and its walk,
    /// which served the old charge, are dropped. For queued it is still waiting behind a move, so
    /// only the entry is rewritten and the walk goes on.
    /// </summary>
    [Fact]
    public void GuardsOfAUnitToldToGuardPassToTheNewCharge()
    {
        var world = new StancesWorld();
        var depot = world.Structure("depot", 0, 10, 10);
        var escort = world.Unit("scout", 0, 20, 20);
        var first = world.Unit("long_tank", 0, 22, 20);
        var queued = world.Unit("scout", 0, 24, 20);
        world.Flush();
        OrderSystem.Give(first, Order.Guard(escort.Id), false);
        first.Weapons[0].ForcedTargetId = 99;
        StancesWorld.Walk(first, MoveState.Moving, depot.Position);
        OrderSystem.Give(queued, Order.Move(depot.Position), false);
        OrderSystem.Give(queued, Order.Guard(escort.Id), true);
        StancesWorld.Walk(queued, MoveState.Moving, depot.Position);

        Assert.Empty(world.Execute(new GuardCommand { UnitIds = [escort.Id], TargetId = depot.Id }));

        Assert.Equal([Order.Guard(depot.Id)], first.OrderQueue);
        Assert.Equal((0, MoveState.Idle), (first.Weapons[0].ForcedTargetId, first.Movement.State));
        Assert.Equal([Order.Move(depot.Position), Order.Guard(depot.Id)], queued.OrderQueue);
        Assert.Equal(MoveState.Moving, queued.Movement.State);
        Assert.Equal([Order.Guard(depot.Id)], escort.OrderQueue);
    }
}
