/*
 * Checks marking structures to be taken apart, through SetDeconstructCommand. The tests place or
 * order a structure, run the command and read the mark, the work done and the rejections. Each Run
 * in this world also advances the clock by one tick, which the recorded tick numbers depend on.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class SetDeconstructCommandTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's world.
    /// </summary>
    private readonly EconomyTestWorld world = new();

    private SetDeconstructCommand Mark(Structure s, bool on) => new() { PlayerId = 0, StructureId = s.Id, On = on };

    [Fact]
    public void Marking_records_the_tick_and_unmarking_discards_the_progress()
    {
        Structure site = world.Place("depot", 10, 10, complete: false); // sites may be marked too
        world.Flush();
        world.Ticks(3);

        world.Run(Mark(site, true));
        Assert.Equal(3, site.Building.DeconstructMarkedTick);
        // Progress set by hand, to show that a repeated mark keeps it and unmarking clears it.
        site.Building.DeconstructWork = 7;

        world.Run(Mark(site, true)); // already marked: unchanged
        Assert.Equal((3, 7), (site.Building.DeconstructMarkedTick, site.Building.DeconstructWork));

        world.Run(Mark(site, false));
        Assert.Equal((-1, 0), (site.Building.DeconstructMarkedTick, site.Building.DeconstructWork));
        Assert.False(site.Building.MarkedForDeconstruction);

        world.Run(Mark(site, true));
        // The runs took ticks 3, 4, 5 and 6, so the new mark records 6 and starts again from zero
        // work.
        Assert.Equal((6, 0), (site.Building.DeconstructMarkedTick, site.Building.DeconstructWork));
        Assert.Empty(world.Rejections());
    }

    [Fact]
    public void A_site_marked_before_its_builder_arrives_comes_down_in_one_point_for_its_whole_price()
    {
        Unit builder = world.Spawn("dozer", 2, 2);
        world.Flush();
        // Taken before the build command, which charges 60,000 thousandths at once; the full
        // refund must bring the stock back to this value.
        long before = world.Player().MineralMilli;
        world.Run(new BuildStructureCommand
        {
            PlayerId = 0, UnitIds = [builder.Id], StructureId = "depot", Origin = new(20, 20),
        });
        Structure site = Assert.Single(world.Sim.Entities.All.OfType<Structure>());
        Assert.Equal(before - 60_000, world.Player().MineralMilli);

        world.Run(Mark(site, true));
        // The dozer still has to cross the map, so the loop allows up to 500 ticks and stops once
        // the site is gone.
        for (int i = 0; i < 500 && !site.IsDestroyed; i++)
            world.Sim.Tick();

        Assert.True(site.IsDestroyed);
        Assert.Equal(0, site.Building.BuildWorkDone);
        Assert.Equal(before, world.Player().MineralMilli);
        SimEvent down = Assert.Single(world.Drain(), e => e.Type == SimEventType.StructureDeconstructed);
        // The event reports the refund in whole mineral, 60, not in thousandths.
        Assert.Equal((site.Id, 60), (down.EntityId, down.Value));
    }

    [Fact]
    public void A_command_post_and_foreign_structures_cannot_be_marked()
    {
        Structure cc = world.Place("command_center", 10, 10);
        Structure foreign = world.Place("depot", 20, 20, owner: 1);
        world.Flush();

        world.Run(Mark(cc, true));
        world.Run(Mark(foreign, true));
        world.Run(Mark(cc, false)); // unmarking asks nothing of the kind

        // Two messages for three commands: unmarking the command center is accepted, although
        // marking it is refused.
        Assert.Equal(["the Command post can't be taken apart.", $"entity {foreign.Id} is not one of your structures."],
            world.Rejections());
        Assert.False(cc.Building.MarkedForDeconstruction);
        Assert.False(foreign.Building.MarkedForDeconstruction);
    }
}
