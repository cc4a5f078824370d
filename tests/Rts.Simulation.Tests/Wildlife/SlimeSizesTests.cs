/*
 * Checks the size tables for slimes, the random choice of a size and the health that follows from
 * it. Sizes run from 1 to 5; anything below 1 reads as medium and anything above 5 as very large.
 * The choice is compared draw by draw with a twin generator that has the simulation's seed.
 */
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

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

    /// <summary>
    /// Each row of odds adds up to 100, one entry per size, and is the row expected at that threat.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 38, 36, 26, 0, 0 })]
    [InlineData(15, new[] { 30, 30, 25, 15, 0 })]
    [InlineData(40, new[] { 25, 27, 26, 17, 5 })]
    [InlineData(80, new[] { 22, 26, 26, 18, 8 })]
    [InlineData(140, new[] { 16, 22, 26, 22, 14 })]
    public void NewSlimesGrowBiggerWithTheThreat(int threat, int[] odds)
    {
        var sim = WorldTestData.Grass();
        sim.SlimeWaves.AddThreat(threat);
        var twin = new DeterministicRandom(7, 54);
        var seen = new int[6];
        for (int i = 0; i < 500; i++)
        {
            int r = twin.NextInt(100), size = 1;
            // Walks the odds until the draw falls inside a size's share. With threat 0 a draw of
            // 70 passes 38, leaving 32, which is under 36, so the size is 2. As the odds total 100
            // and the draw is at most 99, the walk cannot leave the array.
            while (r >= odds[size - 1])
                r -= odds[size++ - 1];
            int picked = SlimeSizes.Pick(sim);
            // Comparing all 500 picks also shows that Pick uses one draw per call; a second one
            // would soon put the twin out of step.
            Assert.Equal(size, picked);
            seen[picked]++;
        }

        // A size with odds of 0 must never turn up, and any other must turn up at least once.
        for (int size = 1; size <= 5; size++)
            Assert.Equal(odds[size - 1] == 0, seen[size] == 0);
    }

    [Theory]
    [InlineData(SlimeSizes.Medium, 100)]
    [InlineData(SlimeSizes.Tiny, 55)]
    [InlineData(SlimeSizes.VeryLarge, 220)]
    public void EverySlimeKindTakesItsSizeShareOfItsTemplatesHealth(int size, int percent)
    {
        var world = WildlifeTestWorld.Grass();
        int x = 2;
        foreach (var kind in world.Data.Creatures.All.Where(c => c.GroupId == SlimeWaveSystem.SlimeGroup))
        {
            // Moving two tiles on for each kind keeps the slimes from sharing a tile.
            var slime = world.Slime(new TileCoord(x += 2, 5), size, kind: kind.Id);
            int full = slime.Stats.MaxHealth;
            // The share is truncated but at least 1, so a tiny slime of a weak kind is not born
            // dead. The second pair of values checks that it starts at full health.
            Assert.Equal((Math.Max(1, full * percent / 100), slime.MaxHealth), (slime.MaxHealth, slime.Health));
        }
    }
}
