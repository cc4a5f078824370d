using Platform.Mathx;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class SubtractiveRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-987654321)]
    public void Draws_match_the_platforms_seeded_look_generator(int seed)
    {
        var ours = new SubtractiveRandom(seed);
        var look = new LookRandom(seed);
        for (int i = 0; i < 200; i++)
            Assert.Equal(look.NextDouble(), ours.NextDouble());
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
            Assert.InRange(v, 0.0, 0.9999999999);
        }
    }
}
