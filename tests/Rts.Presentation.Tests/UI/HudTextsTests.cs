/*
 * Checks the rich-text strings that HudTexts builds for the heads-up display, from the clock and
 * resource line to warnings and hover tips. The tests pass plain numbers and names straight in and
 * compare the returned string, so they set up no match or scene. Colour and size tags are part of
 * the expected text, so a changed colour or space fails here too.
 */
using Rts.Presentation.UI;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

public class HudTextsTests
{
    /// <summary>
    /// Ten ticks make a second and the remainder is cut off: 615 ticks are 61 whole seconds, so
    /// 01:01, while 9 ticks still read 00:00. Minutes run on past 59, as 60000 ticks give 100:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:00")]
    [InlineData(615, "01:01")]
    [InlineData(27000, "45:00")]
    [InlineData(60000, "100:00")]
    public void The_clock_never_wraps_its_minutes(int tick, string expected) => Assert.Equal(expected, HudTexts.Clock(tick));

    [Fact]
    public void Resources_mark_a_full_store_and_a_power_shortage()
    {
        // Mineral at 200 of 200 turns the limit red, gold at 3 of 50 does not. Energy at 4 of 4
        // stays grey, because the shortage colour needs use above supply, as with 5 of 4 below.
        string full = HudTexts.Resources(200, 200, 12, 3, 50, 0, 4, 4, 75);
        Assert.Equal("<b>Mineral 200</b><color=#ff8a70>/200</color> <color=#9fb3c8>+12</color>   "
            + "<color=#ffd966><b>Gold 3</b></color><color=#9fb3c8>/50</color> <color=#9fb3c8>+0</color>   "
            + "<color=#9fb3c8>Energy 4/4</color>   <color=#8fe38f><b>$75</b></color>", full);
        string shortOfPower = HudTexts.Resources(10, 200, 0, 0, 50, 0, 5, 4, 0);
        Assert.Contains("<color=#ff8a70>Energy 5/4</color>", shortOfPower);
        Assert.Contains("<b>Mineral 10</b><color=#9fb3c8>/200</color>", shortOfPower);
    }

    [Fact]
    public void Population_and_threat_read_as_the_top_bar_shows_them()
    {
        Assert.Equal("Units 7/20", HudTexts.Population(7, 20));
        Assert.StartsWith("Threat <color=#ffb040><b>", HudTexts.Threat(3));
        Assert.StartsWith("The slimes are <color=#ff3030><b>", HudTexts.ThreatRises(5));
        Assert.EndsWith("</b></color>: bigger slimes and waves, sooner", HudTexts.ThreatRises(5));
    }

    [Fact]
    public void A_challenge_toast_lists_its_modifiers_in_order_or_says_there_are_none()
    {
        Assert.Equal("<color=#ffd966><b>Challenge</b></color> (1 special items to win): no modifiers", HudTexts.Challenge(0));
        ChallengeModifier first = Challenges.All[0], second = Challenges.All[1];
        // Combining flags loses the order they were written in, so the text has to take its order
        // from Challenges.All. Two modifiers on top of the basic one item make 3.
        string text = HudTexts.Challenge(second | first);
        Assert.Equal("<color=#ffd966><b>Challenge</b></color> (3 special items to win): "
            + "<b>" + Challenges.Name(first) + "</b> " + Challenges.Description(first) + "; "
            + "<b>" + Challenges.Name(second) + "</b> " + Challenges.Description(second), text);
    }

    [Theory]
    [InlineData(1, "<color=#ff8a70>Not enough energy:</color> 1 building without full power (6 needed, 4 made). Build a power plant or solar panels")]
    [InlineData(3, "<color=#ff8a70>Not enough energy:</color> 3 buildings without full power (6 needed, 4 made). Build a power plant or solar panels")]
    public void The_power_warning_counts_buildings(int n, string expected) => Assert.Equal(expected, HudTexts.Unpowered(n, 6, 4));

    /// <summary>
    /// The flag picks the advice: true says the plants are full, false says to build one. The count
    /// picks "isn't" or "aren't".
    /// </summary>
    [Theory]
    [InlineData(1, true, "<color=#ffd966>1 oil pump isn't producing:</color> your power plants are full; build another")]
    [InlineData(2, false, "<color=#ffd966>2 oil pumps aren't producing:</color> build a power plant to burn their oil")]
    public void The_pump_warning_advises_by_the_plants_there_are(int pumps, bool slots, string expected) =>
        Assert.Equal(expected, HudTexts.IdlePumps(pumps, slots));

    [Fact]
    public void Hover_tips_name_the_subject_and_its_health_or_what_is_left()
    {
        // Size 0 puts no size word before the name, and an empty description drops its whole line.
        // Size 2 below gets both.
        Assert.Equal("<b>Slime</b>\n<size=18><color=#9fb3c8>Health 5 / 9</color></size>", HudTexts.Creature(0, "Slime", "", 5, 9));
        Assert.StartsWith("<b>" + Rts.Simulation.Wildlife.SlimeSizes.Name(2) + " Slime</b>\n<size=18>Oozes.</size>\n",
            HudTexts.Creature(2, "Slime", "Oozes.", 5, 9));
        Assert.Equal("<b>Ooze Pool</b>\n<size=18>Breeds.</size>\n<size=18><color=#9fb3c8>Health 1 / 2</color></size>",
            HudTexts.Pool("Ooze Pool", "Breeds.", 1, 2));
        Assert.Equal("<b>Rock</b>\n40 / 100 mineral left", HudTexts.Rock("Rock", 40, 100, "mineral", null));
        Assert.Equal("<b>Vein</b>\n40 / 100 gold left\nQuality 90%", HudTexts.Rock("Vein", 40, 100, "gold", "Quality 90%"));
    }
}
