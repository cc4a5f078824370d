/*
 * Checks how a group order turns its raw unit ids into units, through a world of seven cars that
 * is built anew for each test case.
 */
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Orders;

public class UnitGroupCommandTests
{
    private readonly CombatTestWorld world = new();

    public UnitGroupCommandTests()
    {
        // Ids 1 … 7; unit 5 belongs to player 1.
        for (int id = 1; id <= 7; id++)
            world.Unit("car", id == 5 ? 1 : 0, id * 2, 4);
        world.Settle();
    }

    private List<int> Resolve(int[]? ids) =>
        new StopUnitsCommand { PlayerId = 0, UnitIds = ids }.ResolveUnits(world.Sim).Select(u => u.Id).ToList();

    /// <summary>
    /// The first row drops the second 7 and also 5, a unit of player 1; the second drops 99, -4 and
    /// 0, which match no unit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7, 3, 7, 5 }, new[] { 3, 7 })]
    [InlineData(new[] { 6, 99, 1, -4, 0 }, new[] { 1, 6 })]
    [InlineData(new int[0], new int[0])]
    public void OwnLiveUnitsAreResolvedOnceEachInAscendingId(int[] ids, int[] expected)
    {
        Assert.Equal(expected, Resolve(ids));
    }

    [Fact]
    public void NoIdsResolveToNoUnits()
    {
        Assert.Empty(Resolve(null));
        world.Execute(new StopUnitsCommand { PlayerId = 0 });
        Assert.Null(world.LastRejection);
    }

    [Fact]
    public void AUnitDestroyedEarlierInTheTickIsNotResolved()
    {
        // Index 2 holds id 3, so 7 alone remains although no tick has run since.
        world.Sim.DestroyEntity(world.Sim.Entities.All[2]);
        Assert.Equal([7], Resolve([7, 3]));
    }
}
