/*
 * Checks the HUD's objective, victory and game-over popups in a test match. The tests write the
 * outcome directly into the simulation's match or player state, run a frame so the HUD picks it
 * up, and then read the named texts and buttons.
 */
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Economy;

namespace Rts.Presentation.Tests.UI;

public class HudPopupTests
{
    [Fact]
    public void Two_objectives_before_ok_share_one_taller_popup_and_the_end_drops_it()
    {
        using var hud = new HudTestMatch();
        hud.Hud.ShowObjectivePopup("first");
        hud.Hud.ShowObjectivePopup("second");
        Assert.Equal("first\nsecond", hud.Text("Objective Popup"));
        Assert.Equal(310, hud.Rect("Objective Popup").SizeDelta.Y);

        // The end of the match must hide the popup and also forget its lines, which is why the
        // later popup reads only "third".
        hud.Runner.Simulation!.Match.IsOver = true;
        hud.Host.Step(1);
        Assert.False(hud.Find("Objective Popup").ActiveSelf);
        hud.Hud.ShowObjectivePopup("third");
        Assert.Equal("third", hud.Text("Objective Popup"));
    }

    [Fact]
    public void A_victory_without_a_launch_pad_greys_out_leaving_and_says_why_on_a_tap()
    {
        using var hud = new HudTestMatch();
        var sim = hud.Runner.Simulation!;
        // Setting Victor without IsOver gives a mission that is won but still running, so the
        // victory popup appears and not the game-over screen.
        sim.Match.Victor = hud.Runner.LocalPlayer;
        sim.Match.WonByObjectives = true;
        hud.Host.Step(1);
        Assert.True(hud.Find("Victory Popup").ActiveSelf);
        Assert.StartsWith("Every objective is done: the mission is won.\n<color=#ffd966>To leave", hud.Text("Victory Popup"));
        Assert.False(hud.Find("Leave").GetComponent<Button>()!.Interactable);

        // The handler is called directly, as the Leave button is greyed out at this point.
        hud.Hud.LeaveAfterVictory();
        Assert.False(hud.Find("Victory Popup").ActiveSelf);
        Assert.Contains("\nCan't leave: ", hud.Text("Toast"));

        // Victor is still set, so these frames prove that the dismissed popup does not open again.
        hud.Host.Step(2);
        Assert.False(hud.Find("Victory Popup").ActiveSelf);
    }

    [Fact]
    public void A_won_match_shows_victory_and_the_money_of_the_mission()
    {
        using var hud = new HudTestMatch();
        var sim = hud.Runner.Simulation!;
        PlayerState me = sim.Players[hud.Runner.LocalPlayer];
        // Ending 10 below the starting money would be a gain of -10, which must read as +$0.
        me.Money = hud.Runner.MoneyAtStart - 10;
        sim.Match.IsOver = true;
        sim.Match.Winner = hud.Runner.LocalPlayer;
        hud.Host.Step(1);
        Assert.True(hud.Hud.GameOverShown);
        Assert.Equal("<b>Victory!</b>", hud.Text("Result"));
        Assert.Contains("(+$0 this mission", hud.Text("Money"));
    }

    [Fact]
    public void Losing_the_command_post_reads_its_reason_and_the_penalty_first()
    {
        using var hud = new HudTestMatch();
        // The reason comes from a delegate, so a fixed sentence makes the whole result text
        // predictable.
        hud.Hud.DefeatReason = _ => "Your command post was destroyed.";
        var sim = hud.Runner.Simulation!;
        PlayerState me = sim.Players[hud.Runner.LocalPlayer];
        me.IsDefeated = true;
        me.LostCommandPost = true;
        me.DefeatPenalty = 40;
        hud.Host.Step(1);
        Assert.Equal("<b>Defeat</b>\n<size=30>Your command post was destroyed.</size>", hud.Text("Result"));
        Assert.StartsWith("<color=#ff8a70><b>Penalty: -$40</b> (25% ", hud.Find("Game Over").FindInChildren("Objectives")!.GetComponent<Label>()!.Text);
    }
}
