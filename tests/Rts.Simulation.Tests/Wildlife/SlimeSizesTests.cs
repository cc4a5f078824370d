using Rts.Simulation.Wildlife;

namespace Rts.Simulation.Tests.Wildlife;

public class SlimeSizesTests
{
    [Theory]
    [InlineData(1, 55, 60, 125, 15, 65, 2, "Tiny")]
    [InlineData(2, 80, 80, 110, 25, 82, 3, "Small")]
    [InlineData(3, 100, 100, 100, 30, 100, 3, "Medium")]
    [InlineData(4, 150, 140, 80, 45, 130, 4, "Large")]
    [InlineData(5, 220, 190, 65, 65, 165, 5, "Very Large")]
    [InlineData(0, 100, 100, 100, 30, 100, 3, "Medium")]
    [InlineData(-4, 100, 100, 100, 30, 100, 3, "Medium")]
    [InlineData(9, 220, 190, 65, 65, 165, 5, "Very Large")]
    public void TablesBySize(int size, int health, int damage, int speed, int gold, int drawn, int targets, string name)
    {
        Assert.Equal(health, SlimeSizes.HealthPercent(size));
        Assert.Equal(damage, SlimeSizes.DamagePercent(size));
        Assert.Equal(speed, SlimeSizes.SpeedPercent(size));
        Assert.Equal(gold, SlimeSizes.CarryGold(size));
        Assert.Equal(drawn, SlimeSizes.DrawnPercent(size));
        Assert.Equal(targets, SlimeSizes.ThreeEyeTargets(size));
        Assert.Equal(name, SlimeSizes.Name(size));
    }
}
