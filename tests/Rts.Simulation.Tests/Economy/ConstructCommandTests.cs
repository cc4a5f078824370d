/*
 * Runs ConstructCommand through the test world and checks who gets a Build order and why a command
 * is refused. The constructor spawns one builder and one tank, both owned by the player who sends
 * the commands. Each test places structures, flushes, runs commands built by Send, then reads the
 * rejection texts and the units' order queues.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class ConstructCommandTests
{
    private readonly EconomyTestWorld world = new();
    private readonly Unit builder;
    private readonly Unit tank;

    public ConstructCommandTests()
    {
        builder = world.Spawn("dozer", 2, 2);
        tank = world.Spawn("tank", 3, 3);
        world.Flush();
    }

    private ConstructCommand Send(int target, params int[] units) =>
        new() { PlayerId = 0, TargetId = target, UnitIds = units };

    [Fact]
    public void Builders_are_sent_to_a_site_others_in_the_selection_are_skipped()
    {
        Structure site = world.Place("depot", 10, 10, complete: false);
        world.Flush();

        world.Run(Send(site.Id, tank.Id, builder.Id));

        Assert.Empty(world.Rejections());
        Assert.Equal(Order.Build(site.Id), builder.OrderQueue[0]);
        Assert.Empty(tank.OrderQueue);
    }

    [Fact]
    public void The_target_must_be_an_own_structure_that_needs_work_and_a_builder_must_go()
    {
        Structure foreign = world.Place("depot", 10, 10, owner: 1, complete: false);
        Structure whole = world.Place("depot", 14, 10);
        Structure damaged = world.Place("depot", 18, 10);
        world.Flush();
        // Lowered health makes this target valid, so the tank as sole selected unit is the
        // remaining ground for refusal.
        damaged.Health = 5;

        world.Run(Send(foreign.Id, builder.Id));
        world.Run(Send(tank.Id, builder.Id));
        world.Run(Send(whole.Id, builder.Id));
        world.Run(Send(damaged.Id, tank.Id));

        // Messages are compared in the order the commands ran, one reason for each command. The
        // tank as a target gets the same text as a foreign structure.
        Assert.Equal(
        [
            $"entity {foreign.Id} is not one of your structures.",
            $"entity {tank.Id} is not one of your structures.",
            "Depot doesn't need building or repair.",
            "no builders selected.",
        ], world.Rejections());
        Assert.Empty(builder.OrderQueue);
    }
}
