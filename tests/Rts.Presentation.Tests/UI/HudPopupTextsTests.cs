/*
 * Checks the wording of the victory and game-over popups as plain strings, colour and size tags
 * included. HudPopupTexts gets all it needs as arguments, so no match is run; only the item test
 * uses the core data, for definitions and names.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;

namespace Rts.Presentation.Tests.UI;

public class HudPopupTextsTests
{
    [Theory]
    [InlineData(true, false, "Every objective is done: the mission is won.\n<color=#ffd966>To leave, build a launch pad (the command post's trade upgrade)</color>, then leave on its rocket.")]
    [InlineData(false, true, "Every rival is beaten: the mission is won.\nLaunch more gold first if you like; leaving on the rocket ends the mission.")]
    public void The_victory_text_names_how_it_was_won_and_how_to_leave(bool byObjectives, bool canLeave, string expected) =>
        Assert.Equal(expected, HudPopupTexts.Victory(byObjectives, canLeave));

    /// <summary>
    /// Leaving on the rocket is decided first and reads as a victory only when the mission was also
    /// won. Of the other endings, a defeat goes before a draw: with both flags set the text is
    /// Defeat. An empty planet name becomes "the planet", and the reason line is dropped when it is
    /// null.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Kepler", false, false, "<b>Victory!</b>\n<size=30>Every rival beaten; you left Kepler on the rocket</size>")]
    [InlineData(true, false, "", false, false, "<b>Mission ended</b>\n<size=30>You left the planet on the rocket</size>")]
    [InlineData(false, true, "Kepler", false, false, "<b>Victory!</b>")]
    [InlineData(false, false, "Kepler", true, false, "<b>Draw</b>")]
    [InlineData(false, false, "Kepler", true, true, "<b>Defeat</b>\n<size=30>Your command post fell.</size>")]
    [InlineData(false, false, "Kepler", false, true, "<b>Defeat</b>\n<size=30>Your command post fell.</size>")]
    [InlineData(false, false, "Kepler", false, false, "<b>Defeat</b>")]
    public void The_result_head_follows_how_the_mission_ended(bool left, bool won, string planet, bool noWinner, bool defeated, string expected) =>
        Assert.Equal(expected, HudPopupTexts.Result(left, won, planet, noWinner, defeated, defeated ? "Your command post fell." : null).Text);

    [Fact]
    public void Money_spent_in_the_match_shows_no_negative_gain()
    {
        Assert.Contains("(+$0 this mission", HudPopupTexts.Money(500, 300, 400));
        // The gain is the second amount less the third, 550 - 400 = 150; above, 300 - 400 is
        // negative and is shown as 0. The banked sum is the first amount, untouched by either.
        Assert.StartsWith("<color=#8fe38f>Money banked: <b>$500</b></color>  <color=#9fb3c8>(+$150 ", HudPopupTexts.Money(500, 550, 400));
    }

    /// <summary>
    /// Null results add no trailing line break after the penalty, and with no penalty either the
    /// text is empty.
    /// </summary>
    [Theory]
    [InlineData(true, "Objective A", "<color=#ff8a70><b>Penalty: -$40</b> (25% of the money earned this mission; your banked money is safe)</color>\nObjective A")]
    [InlineData(true, null, "<color=#ff8a70><b>Penalty: -$40</b> (25% of the money earned this mission; your banked money is safe)</color>")]
    [InlineData(false, "Objective A", "Objective A")]
    [InlineData(false, null, "")]
    public void The_penalty_line_comes_before_the_results(bool lost, string? results, string expected) =>
        Assert.Equal(expected, HudPopupTexts.Objectives(lost, 40, results));

    [Fact]
    public void Banked_items_split_into_vault_and_lost_with_counts_from_two()
    {
        GameData data = UiTextsData.Core;
        ItemDef flag = data.Items.Get("item_command_flag");
        string name = ItemText.Name(flag);
        // Of the four entries, 3 goes to the vault as ×3 and the unknown id is skipped. The 0 is
        // listed under lost without a number, and -2 under lost as ×2. The two flag arguments add
        // the entries for the Veteran win and the challenge.
        string text = HudPopupTexts.Items(data, [("item_command_flag", 3), ("no_such_item", 2), ("item_command_flag", 0),
            ("item_command_flag", -2)], flag, [flag]);
        Assert.Equal("<color=#8fe38f>Items to the vault:</color> " + name + " ×3, " + name + " <color=#9fb3c8>(Veteran win)</color>, "
            + name + " <color=#9fb3c8>(challenge won)</color>\n<color=#ff8a70>Items lost:</color> " + name + ", " + name + " ×2", text);
        // With only an unknown item neither heading is written, so the result is empty.
        Assert.Equal("", HudPopupTexts.Items(data, [("no_such_item", 1)], null, null));
        Assert.Equal("<color=#8fe38f>Items to the vault:</color> " + name, HudPopupTexts.Items(data, [("item_command_flag", 1)], null, []));
    }
}
