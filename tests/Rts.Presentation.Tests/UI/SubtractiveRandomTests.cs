/*
 * Checks that a seeded generator repeats a fixed sequence and ignores the sign of its seed. One
 * theory compares single draws with stored doubles, and one fact steps two generators side by
 * side. A draw depends on the seed and on how many draws came before it.
 */
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class SubtractiveRandomTests
{
    // Pinned draws (the 1st, 2nd and 200th) of the classic seeded subtractive sequence, so the globes look the
    // same on every runtime.
    [Theory]
    [InlineData(0, 0.7262432699679598, 0.8173253595909687, 0.972887248253863)]
    [InlineData(1, 0.24866858415709278, 0.11074397718102856, 0.2565804297367951)]
    [InlineData(-1, 0.24866858415709278, 0.11074397718102856, 0.2565804297367951)]
    [InlineData(161803398, 0.7632625902831845, 0.1798596084955426, 0.7262563489965426)]
    [InlineData(int.MaxValue, 0.7262432699679598, 0.8173253595909687, 0.9728872473225404)]
    [InlineData(int.MinValue, 0.7262432699679598, 0.8173253595909687, 0.9728872473225404)]
    [InlineData(-987654321, 0.684923004677949, 0.34199454139079644, 0.5027423731529816)]
    public void Draws_follow_the_pinned_subtractive_sequence(int seed, double first, double second, double last)
    {
        // The row for int.MinValue expects the draws of int.MaxValue: its negation does not fit in
        // an int, so the constructor has to cope with it.
        var ours = new SubtractiveRandom(seed);
        var draws = new double[200];
        for (int i = 0; i < draws.Length; i++)
            draws[i] = ours.NextDouble();
        // Equality is exact, without a tolerance, so even a reordered floating-point step can fail
        // here.
        Assert.Equal(first, draws[0]);
        Assert.Equal(second, draws[1]);
        Assert.Equal(last, draws[199]);
    }

    [Fact]
    public void A_seed_and_its_negation_draw_alike_and_every_draw_is_below_one()
    {
        var a = new SubtractiveRandom(12345);
        var b = new SubtractiveRandom(-12345);
        for (int i = 0; i < 1000; i++)
        {
            double v = a.NextDouble();
            Assert.Equal(v, b.NextDouble());
            // InRange includes both ends, so the upper bound lies just under 1 to rule out 1.0
            // itself.
            Assert.InRange(v, 0.0, 0.9999999999);
        }
    }
}
