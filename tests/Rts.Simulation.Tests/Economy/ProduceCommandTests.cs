/*
 * Checks how a produce command turns into entries of a factory's production queue, and with which
 * message it is refused. The constructor places a finished factory for player 0 and empties the
 * purse, so entries stay unpaid and the queue can be read straight after a command. The tests send
 * commands through the world, then compare the queue with the collected rejections, which are
 * listed in the order the commands ran.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class ProduceCommandTests
{
    private readonly EconomyTestWorld world = new();
    private readonly Structure factory;

    public ProduceCommandTests()
    {
        factory = world.Place("factory", 10, 10);
        world.Flush();
        world.Player().MineralMilli = 0; // nothing gets paid: the queue stays as the commands left it
    }

    private List<ProductionItem> Items => factory.Production!.Items;

    private ProduceCommand Produce(string template = "tank", int count = 1) =>
        new() { PlayerId = 0, StructureId = factory.Id, TemplateId = template, Count = count };

    /// <summary>
    /// A count below 1 is raised to 1, and the result is cut to the free places: with 4 entries
    /// queued and 3 asked, one fits and the queue ends at 5.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(0, 0, 1)]
    [InlineData(0, -4, 1)]
    [InlineData(4, 3, 5)] // fills the queue; fewer than asked is not an error
    [InlineData(0, 9, 5)]
    public void Entries_are_appended_up_to_the_queue_limit(int already, int count, int expected)
    {
        for (int i = 0; i < already; i++)
            Items.Add(new ProductionItem(EconomyTestWorld.Data.Templates.Get("tank")));

        world.Run(Produce(count: count));

        Assert.Equal(expected, Items.Count);
        Assert.Empty(world.Rejections());
        Assert.All(Items, item => Assert.False(item.Paid));
    }

    [Fact]
    public void A_full_queue_rejects()
    {
        // Five entries reach the limit exactly, so the rejection below can come from the second
        // command alone.
        world.Run(Produce(count: 5));
        world.Run(Produce());

        Assert.Equal(["the queue is full (5)."], world.Rejections());
    }

    [Fact]
    public void Designs_come_from_the_library_from_parts_or_from_a_template()
    {
        // The library entry has its own id, separate from the design's text id; the command takes
        // the entry's.
        var entry = world.Player().Designs.Entries.First(e => e.Design.Id == "hauler");

        world.Run(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, DesignId = entry.Id });
        world.Run(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, Hull = "scout", Drivetrain = "wheels",
            Weapons = ["mg"] });
        world.Run(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, DesignId = 999 });
        world.Run(Produce("nope"));
        // The refusals below follow the order of the last three commands, and none of them leaves
        // an entry behind.
        world.Run(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, Hull = "nope", Drivetrain = "wheels" });

        Assert.Equal(["hauler", "design:scout:wheels:mg"], Items.Select(i => i.Design.Id));
        Assert.Equal(
        [
            "that design is no longer in your designs.",
            "unknown template 'nope'.",
            "unknown hull (or plating) 'nope'.",
        ], world.Rejections());
    }

    [Fact]
    public void The_structure_must_be_an_own_finished_factory_and_the_design_researched()
    {
        Structure site = world.Place("factory", 20, 10, complete: false);
        Structure depot = world.Place("depot", 20, 20);
        Structure foreign = world.Place("factory", 2, 20, owner: 1);
        world.Flush();

        world.Run(new ProduceCommand { PlayerId = 0, StructureId = site.Id, TemplateId = "tank" });
        world.Run(new ProduceCommand { PlayerId = 0, StructureId = depot.Id, TemplateId = "tank" });
        world.Run(new ProduceCommand { PlayerId = 0, StructureId = foreign.Id, TemplateId = "tank" });
        // The rocket is what fails here: the same hull and drivetrain with an mg are accepted
        // above.
        world.Run(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, Hull = "scout", Drivetrain = "wheels",
            Weapons = ["rocket"] });
        // The lookup succeeds for a design that isn't researched, which gives the test the name
        // the rejection must carry.
        Assert.True(world.Sim.TryGetDesign("scout", "wheels", ["rocket"], null, out var locked, out _));

        Assert.Equal(
        [
            "Factory is still under construction.",
            "Depot can't produce units.",
            $"entity {foreign.Id} is not one of your structures.",
            locked.Name + " uses components that haven't been researched.",
        ], world.Rejections());
        Assert.Empty(Items);
    }
}
