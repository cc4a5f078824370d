/*
 * Tests two small decorations by stepping them by hand: the timed sparkle on ore and the crates
 * shown on a cargo bed. A recording effects object stands in for the real one, so a sparkle shows
 * up as a call whose colour, size and place can be read, and its visibility answer can be
 * switched.
 */
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Decorations;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Decorations;

public class GlintsAndCargoTests
{
    /// <summary>
    /// The rows fit seed times 0.37, wrapped at 1.5: seed 5 gives 1.85 and leaves 0.35, seed 10
    /// gives 3.7 and leaves 0.7.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.37f)]
    [InlineData(5, 0.35f)]
    [InlineData(10, 0.7f)]
    public void The_first_sparkle_is_staggered_by_the_seed(int seed, float delay) =>
        Assert.Equal(delay, Glints.FirstDelay(seed), 1e-3f);

    [Fact]
    public void An_ore_off_screen_skips_its_sparkle_but_keeps_its_rhythm()
    {
        using var test = new PresentationTestHost();
        var effects = new WorldViewsEffects { OnScreen = false };
        Glints glints = new SceneObject("Glints").AddComponent<Glints>();
        glints.Effects = effects;
        glints.Init(new Material(ShaderLibrary.Lit), 0.3f, 0.5f, 0);
        double first = glints.Next;

        glints.Step(first);
        Assert.Empty(effects.Calls);
        // Next has moved on although nothing was drawn, so an ore coming back into view does not
        // flash at once to catch up.
        Assert.InRange(glints.Next - first, 0.5, 1.6);

        effects.OnScreen = true;
        // Just short of the due time nothing may happen; the step at exactly Next must flash.
        glints.Step(glints.Next - 0.01);
        Assert.Empty(effects.Calls);
        glints.Step(glints.Next);
        WorldViewsEffects.Call flash = Assert.Single(effects.Calls);
        Assert.Equal(Glints.Sparkle, flash.Color);
        Assert.Equal(0.22f, flash.Duration);
        Assert.InRange(flash.Size, 0.07f, 0.12f);
        Assert.InRange(flash.Position.Y, 0.15f, 0.5f);
    }

    [Fact]
    public void Glints_without_a_material_never_sparkle()
    {
        using var test = new PresentationTestHost();
        var effects = new WorldViewsEffects();
        Glints glints = new SceneObject("Glints").AddComponent<Glints>();
        glints.Effects = effects;
        glints.Init(null, 0.3f, 0.5f, 0);
        // Time 100 is far beyond the first delay, so the silence comes from the missing material
        // and not from waiting.
        glints.Step(100);
        Assert.Empty(effects.Calls);
    }

    [Fact]
    public void Cargo_shows_as_many_crates_as_it_has_and_hides_the_rest_when_the_load_shrinks()
    {
        using var test = new PresentationTestHost();
        CargoBoxes boxes = new SceneObject("Bed").AddComponent<CargoBoxes>();
        var crates = new[] { new SceneObject("Crate"), new SceneObject("Crate") };
        // Crates start hidden, so seeing them active proves that Show turned them on.
        foreach (SceneObject c in crates)
            c.SetActive(false);
        boxes.Crates = crates;

        // A load larger than the number of crates shows them all and does not run past the array.
        boxes.Show(3);
        Assert.All(crates, c => Assert.True(c.ActiveSelf));
        // Hiding a crate by hand shows whether Show does any work: with the same load again it
        // must leave the crates untouched, so the crate stays hidden.
        crates[1].SetActive(false);
        boxes.Show(3);
        Assert.False(crates[1].ActiveSelf);
        boxes.Show(1);
        Assert.True(crates[0].ActiveSelf);
        Assert.False(crates[1].ActiveSelf);
        boxes.Show(0);
        Assert.All(crates, c => Assert.False(c.ActiveSelf));
    }
}
