/*
 * Checks the gold flakes that SlimeGlitter puts on a slime's body, through its static functions
 * and the instance that Show hands back by reference. A test opens a PresentationTestHost before
 * it makes scene objects, then passes Show a null reference, which stays null until there is gold
 * to show. Later calls with the same reference only change how many flakes are active, and Step
 * moves them.
 */
using Platform.Core;
using Rts.Presentation.Decorations;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Decorations;

public class SlimeGlitterTests
{
    /// <summary>
    /// The rows fit 10 + gold / 4 in whole numbers from 1 gold up: 3 gives 10 + 0, 4 gives 10 + 1
    /// and 40 gives 10 + 10. At 72 this reaches 28, which 5000 does not pass.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(3, 10)]
    [InlineData(4, 11)]
    [InlineData(40, 20)]
    [InlineData(72, 28)]
    [InlineData(5000, 28)]
    public void Flake_count_follows_the_gold_carried(int gold, int flakes) =>
        Assert.Equal(flakes, SlimeGlitter.FlakesFor(gold));

    [Fact]
    public void No_glitter_is_made_before_the_slime_carries_gold()
    {
        using var test = new PresentationTestHost();
        var body = new SceneObject("Body");
        SlimeGlitter? glitter = null;

        SlimeGlitter.Show(ref glitter, body.Transform, 0, null, 7);

        Assert.Null(glitter);
        Assert.Null(body.Transform.FindChild("Glitter"));
    }

    [Fact]
    public void Glitter_makes_all_flakes_once_shows_the_count_and_keeps_them_hidden_when_the_gold_is_dropped()
    {
        using var test = new PresentationTestHost();
        var body = new SceneObject("Body");
        SlimeGlitter? glitter = null;

        SlimeGlitter.Show(ref glitter, body.Transform, 40, null, 7);
        Assert.NotNull(glitter);
        Assert.Same(body.Transform, glitter.Transform.Parent);
        Assert.Equal(SlimeGlitter.MaxFlakes, glitter.Flakes.Count);
        Assert.Equal(20, glitter.Flakes.Count(f => f.Node.ActiveSelf));
        // The count alone would accept twenty flakes anywhere; this pins the active ones to the
        // front of the list.
        Assert.True(glitter.Flakes.Take(20).All(f => f.Node.ActiveSelf));

        // Kept to prove that dropping to zero gold neither clears the reference nor builds a
        // second instance.
        SlimeGlitter? first = glitter;
        SlimeGlitter.Show(ref glitter, body.Transform, 0, null, 7);
        Assert.Same(first, glitter);
        Assert.Equal(SlimeGlitter.MaxFlakes, glitter!.Flakes.Count);
        Assert.All(glitter.Flakes, f => Assert.False(f.Node.ActiveSelf));
        Assert.Equal(0, glitter.Shown);
    }

    [Fact]
    public void The_same_seed_gives_the_same_flakes_inside_the_body_and_another_seed_others()
    {
        using var test = new PresentationTestHost();
        SlimeGlitter? a = null, b = null, c = null;
        SlimeGlitter.Show(ref a, new SceneObject("A").Transform, 10, null, 42);
        SlimeGlitter.Show(ref b, new SceneObject("B").Transform, 10, null, 42);
        SlimeGlitter.Show(ref c, new SceneObject("C").Transform, 10, null, 43);

        Assert.Equal(a!.Flakes.Select(f => (f.Home, f.Spin, f.Color, f.Phase, f.Speed)), b!.Flakes.Select(f => (f.Home, f.Spin, f.Color, f.Phase, f.Speed)));
        Assert.NotEqual(a.Flakes.Select(f => f.Home), c!.Flakes.Select(f => f.Home));
        foreach (SlimeGlitter.Flake f in a.Flakes)
        {
            // Dividing by Spread scales the body's extent to a ball of radius one, so a squared
            // length up to 1 lies inside; the extra 0.0001 is for rounding.
            var d = (f.Home - SlimeGlitter.Centre) / SlimeGlitter.Spread;
            Assert.True(d.LengthSquared() <= 1.0001f);
            Assert.InRange(f.Speed, 0.6f, 1.4f);
            Assert.Contains(f.Color, SlimeGlitter.Golds.Concat(SlimeGlitter.Rainbow));
        }
    }

    [Fact]
    public void Flakes_glint_from_055_to_215_times_their_colour_and_off_screen_they_stay_put()
    {
        Assert.Equal(0.55f, SlimeGlitter.GlintOf(0f), 1e-4f);
        Assert.Equal(2.15f, SlimeGlitter.GlintOf(MathF.PI / 6.2f), 1e-3f);

        using var test = new PresentationTestHost();
        var effects = new WorldViewsEffects { OnScreen = false };
        SlimeGlitter? glitter = null;
        SlimeGlitter.Show(ref glitter, new SceneObject("Body").Transform, 10, null, 3, effects);
        var before = glitter!.Flakes[0].Node.Transform.LocalPosition;

        // Both calls to Step pass the same numbers, so only OnScreen can account for the
        // difference in position.
        glitter.Step(5f, 0.1f);
        Assert.Equal(before, glitter.Flakes[0].Node.Transform.LocalPosition);

        effects.OnScreen = true;
        glitter.Step(5f, 0.1f);
        Assert.NotEqual(before, glitter.Flakes[0].Node.Transform.LocalPosition);
        Assert.True((glitter.Flakes[0].Node.Transform.LocalPosition - glitter.Flakes[0].Home).Length() <= SlimeGlitter.Drift * 1.3f);
    }
}
