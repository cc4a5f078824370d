/*
 * Tests three sources of numbers: the smooth noise field, the ranged random helper and the seeded
 * look generator. Noise and ranges are checked by properties, such as bounds and exact end values.
 * The look generator is checked against pinned draws, which depend on both the seed and the order
 * of the calls.
 */
using Platform.Mathx;

namespace Platform.Tests.Mathx;

public class NoiseAndRandomTests
{
    [Fact]
    public void Perlin_noise_stays_in_0_to_1_is_smooth_and_varies()
    {
        float min = 1f;
        float max = 0f;
        // Walks a grid of 63 columns: i % 63 picks the column and i / 63 the row, so i = 64
        // samples column 1 of row 1. Starting x at -5 covers negative coordinates too.
        for (var i = 0; i < 4000; i++)
        {
            var x = (i % 63) * 0.173f - 5f;
            var y = (i / 63) * 0.211f + 3f;
            var n = PerlinNoise.Sample(x, y);
            Assert.InRange(n, 0f, 1f);
            // A tiny step moves the value only a little.
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + 0.001f, y) - n) < 0.01f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }

        Assert.True(max - min > 0.5f, "the noise should cover most of its range");
    }

    [Fact]
    public void Perlin_noise_is_one_half_on_lattice_points_and_repeats_exactly()
    {
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, -7f), 1e-5f);
        Assert.Equal(PerlinNoise.Sample(9.37f, 0.37f), PerlinNoise.Sample(9.37f, 0.37f));
    }

    /// <summary>
    /// The step counts from 0 to FloatSteps inclusive, so half the steps over 2 to 5 gives 2 + 3 /
    /// 2 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(RandomSource.FloatSteps, 5f)]
    [InlineData(RandomSource.FloatSteps / 2, 3.5f)]
    public void Float_ranges_reach_both_ends(int step, float expected)
    {
        Assert.Equal(expected, RandomSource.RangeFrom(2f, 5f, step));
    }

    [Fact]
    public void Integer_ranges_never_give_the_top_and_empty_ranges_give_the_bottom()
    {
        var seen = new bool[3];
        for (var i = 0; i < 300; i++)
        {
            var v = RandomSource.Range(4, 7);
            Assert.InRange(v, 4, 6);
            seen[v - 4] = true;
            Assert.InRange(RandomSource.Range(-1f, 1f), -1f, 1f);
        }

        Assert.All(seen, Assert.True);
        Assert.Equal(9, RandomSource.Range(9, 9));
        Assert.Equal(9, RandomSource.Range(9, 2));
    }

    // Pinned from the game's own generator on the look's stream, so no runtime can change how a saved planet looks.
    [Fact]
    public void The_look_generator_gives_the_same_pinned_values_for_seed_12345()
    {
        var look = new LookRandom(12345);
        Assert.Equal(81, look.Next(100));
        Assert.Equal(59, look.Next(100));
        Assert.Equal(408146, look.Next(1000000));
        Assert.Equal(0.7008159605320543, look.NextDouble(), 1e-15f);
        Assert.Equal(0.4639445631764829, look.NextDouble(), 1e-15f);
    }

    [Fact]
    public void The_look_generator_draws_nothing_for_an_empty_range_and_refuses_a_negative_one()
    {
        var look = new LookRandom(12345);
        // The empty draw must not advance the generator: the next call still returns 81, the first
        // value pinned for this seed.
        Assert.Equal(0, look.Next(0));
        Assert.Equal(81, look.Next(100));
        Assert.Throws<ArgumentOutOfRangeException>(() => look.Next(-1));
    }
}
