/*
 * Pins down small rules behind the command card: shortened names, the build tab of a structure,
 * and the key that sums up a card's content. The key is built by feeding values to Mix and MixText
 * in turn, so the order of the calls matters.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Economy;

namespace Rts.Presentation.Tests.UI;

public class HudCardRulesTests
{
    /// <summary>
    /// A name that starts with a bracket is kept whole, since cutting there would leave nothing;
    /// null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("Light Cannon (L)", "Light Cannon")]
    [InlineData("Mortar", "Mortar")]
    [InlineData("(Prototype) Mortar", "(Prototype) Mortar")]
    [InlineData("  Rotary  (heavy) (x)", "Rotary")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Short_names_drop_everything_from_the_first_bracket(string? name, string expected) =>
        Assert.Equal(expected, GameHud.Short(name));

    [Theory]
    [InlineData("command_center", GameHud.BuildTab.Buildings)]
    [InlineData("factory", GameHud.BuildTab.Buildings)]
    [InlineData("power_plant", GameHud.BuildTab.Resources)]
    [InlineData("guard_tower", GameHud.BuildTab.Defences)]
    [InlineData("wall", GameHud.BuildTab.Defences)]
    public void Structures_sit_on_the_tab_of_their_kind(string id, GameHud.BuildTab tab) =>
        Assert.Equal(tab, GameHud.TabOf(UiTextsData.Core.Structures.Get(id)));

    [Fact]
    public void The_signature_mixes_whole_values_with_the_fnv_constants()
    {
        var key = new CommandCardSignature();
        Assert.Equal(14695981039346656037UL, key.Value);
        key.Mix(-1);
        // Minus one widens to 64 set bits, hence ulong.MaxValue. The value is mixed in one step,
        // not byte by byte.
        ulong expected = unchecked((14695981039346656037UL ^ ulong.MaxValue) * 1099511628211UL);
        Assert.Equal(expected, key.Value);
        key.Mix(true);
        Assert.Equal(unchecked((expected ^ 1UL) * 1099511628211UL), key.Value);
    }

    [Fact]
    public void A_missing_text_and_an_empty_text_give_different_keys()
    {
        var none = new CommandCardSignature();
        none.MixText(null);
        var empty = new CommandCardSignature();
        empty.MixText(string.Empty);
        Assert.NotEqual(none.Value, empty.Value);
    }

    /// <summary>
    /// Division truncates towards zero: 99 * 20 / 100 is 19.8 and gives 19, while -7 * 20 / 100 is
    /// -1.4 and gives -1.
    /// </summary>
    [Theory]
    [InlineData(7, 20, 0, 0)]
    [InlineData(50, 20, 100, 10)]
    [InlineData(99, 20, 100, 19)]
    [InlineData(-7, 20, 100, -1)]
    public void Shares_truncate_and_a_zero_whole_gives_zero(long value, long steps, long whole, long expected) =>
        Assert.Equal(expected, CommandCardSignature.Share(value, steps, whole));
}
