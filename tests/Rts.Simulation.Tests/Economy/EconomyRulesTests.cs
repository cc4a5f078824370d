/*
 * Checks how EconomyRules.DueOnTick turns a rate in thousandths per tick into whole units on
 * single ticks.
 */
using Rts.Simulation.Economy;

namespace Rts.Simulation.Tests.Economy;

public class EconomyRulesTests
{
    /// <summary>
    /// At 250 a unit falls due on every fourth tick, 3 and 7 here; at 1500 the ticks alternate
    /// between 1 and 2. Zero and negative rates give nothing.
    /// </summary>
    [Theory]
    [InlineData(1500, 0, 1)]
    [InlineData(1500, 1, 2)]
    [InlineData(1500, 2, 1)]
    [InlineData(1500, 3, 2)]
    [InlineData(250, 0, 0)]
    [InlineData(250, 1, 0)]
    [InlineData(250, 2, 0)]
    [InlineData(250, 3, 1)]
    [InlineData(250, 7, 1)]
    [InlineData(1000, 5, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(-500, 3, 0)]
    public void DueOnTickSpreadsTheRateOverTicks(int milliPerTick, int tick, int expected) =>
        Assert.Equal(expected, EconomyRules.DueOnTick(milliPerTick, tick));

    [Fact]
    public void NegativeTickCountsAsTickZero() =>
        Assert.Equal(EconomyRules.DueOnTick(1500, 0), EconomyRules.DueOnTick(1500, -7));

    /// <summary>
    /// The last row's rate times its tick is far beyond 32 bits, so it guards against overflow.
    /// </summary>
    [Theory]
    [InlineData(1500, 0)]
    [InlineData(250, 123)]
    [InlineData(7, 999_000)]
    [InlineData(333_333, 2_000_000_000)]
    public void AnyThousandTicksHandOutExactlyTheRate(int milliPerTick, int start)
    {
        long total = 0;
        for (int t = start; t < start + 1000; t++)
            total += EconomyRules.DueOnTick(milliPerTick, t);
        Assert.Equal(milliPerTick, total);
    }
}
