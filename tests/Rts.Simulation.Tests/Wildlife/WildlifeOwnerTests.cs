/*
 * Checks that owners 0, 7 and -2 count as fighters, while -1 and -3, either side of -2, do not.
 */
using Rts.Simulation.Wildlife;

namespace Rts.Simulation.Tests.Wildlife;

public class WildlifeOwnerTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(-1, false)]
    [InlineData(-2, true)]
    [InlineData(-3, false)]
    public void PlayersAndWildlifeFightNeutralAndHazardsDoNot(int owner, bool fights) =>
        Assert.Equal(fights, WildlifeOwner.Fights(owner));
}
