/*
 * Checks which speed percentage each movement class gets, including the fallbacks for values that
 * are not set.
 */
using Rts.Simulation.Data;

namespace Rts.Simulation.Tests.Data;

public class MovementSpeedsTests
{
    [Theory]
    [InlineData(MovementClass.Wheeled, null, 10)]
    [InlineData(MovementClass.Tracked, null, 20)]
    [InlineData(MovementClass.Hover, null, 0)]
    [InlineData(MovementClass.Legged, null, 40)]
    [InlineData(MovementClass.Walker, null, 40)]
    [InlineData(MovementClass.Walker, 70, 70)]
    [InlineData(MovementClass.Air, null, 100)]
    [InlineData((MovementClass)99, null, 100)]
    public void ForPicksTheClassesPercent(MovementClass movementClass, int? walker, int expected)
    {
        // Without a Walker value, walkers use the Legged 40. Hover's 0 is a real value and is
        // kept, while Air and undefined classes get 100.
        var speeds = new MovementSpeeds { Wheeled = 10, Tracked = 20, Hover = 0, Legged = 40, Walker = walker };

        Assert.Equal(expected, speeds.For(movementClass));
    }
}
