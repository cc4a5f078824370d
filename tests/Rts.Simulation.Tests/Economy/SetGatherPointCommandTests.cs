/*
 * Checks that a gather point is accepted by a structure with a production queue, even while
 * unfinished, and ignored without complaint by one that has none.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class SetGatherPointCommandTests
{
    private readonly EconomyTestWorld world = new();

    /// <summary>
    /// Each coordinate is clamped separately: -5 becomes 0, and 99,999 becomes 32 * 256 - 1 = 8191,
    /// the last position on the map.
    /// </summary>
    [Theory]
    [InlineData(1000, 2000, 1000, 2000)]
    [InlineData(-5, 99_999, 0, 32 * 256 - 1)]
    public void A_site_takes_a_gather_point_kept_inside_the_map(int x, int y, int expectedX, int expectedY)
    {
        Structure site = world.Place("factory", 10, 10, complete: false);
        world.Flush();

        world.Run(new SetGatherPointCommand { PlayerId = 0, StructureId = site.Id, Target = new WorldPos(x, y) });

        Assert.True(site.Production!.HasGatherPoint);
        Assert.Equal(new WorldPos(expectedX, expectedY), site.Production.GatherPoint);
        Assert.Empty(world.Rejections());
    }

    [Fact]
    public void A_structure_without_a_queue_ignores_it_silently()
    {
        Structure depot = world.Place("depot", 10, 10);
        world.Flush();

        world.Run(new SetGatherPointCommand { PlayerId = 0, StructureId = depot.Id, Target = new WorldPos(5, 5) });

        // The depot has nowhere to keep the point, yet the player gets no error message.
        Assert.Empty(world.Rejections());
    }
}
