/*
 * Builds the match's overlays once, hidden, and from then on only fills in their texts and
 * switches them on or off. BuildPopups must run before any other method here, since they all write
 * to the labels it creates. CheckEndOfMatch drives the end of a match: it raises the game-over
 * overlay when the match or the player's part in it is over, and the victory popup when the player
 * has won but the match still runs. Items may be banked after the overlay is up, so later calls
 * keep looking for them and append them once.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Economy;

namespace Rts.Presentation.UI;

/// <summary>The game-over overlay, the objective popup and the victory popup.</summary>
public sealed partial class GameHud
{
    private static readonly Color PopupTitleColor = new(0.55f, 0.95f, 0.6f, 1f);

    private RectTransform gameOverPanel = null!, objectivePopup = null!, victoryPopup = null!;
    private Label gameOverText = null!, gameOverGold = null!, gameOverObjectives = null!, objectivePopupText = null!, victoryText = null!;
    private Button victoryLeave = null!;
    /// <summary>
    /// Lines gathered since the objective popup was last hidden; the label is rewritten from this
    /// list on each addition.
    /// </summary>
    private readonly List<string> objectivePopupLines = new();
    /// <summary>
    /// One-way latches for the overlay and the victory popup: nothing here sets them back, so
    /// CheckEndOfMatch raises each of the two once. gameOverItemsShown is cleared when the overlay
    /// opens and set as soon as the items have been handled.
    /// </summary>
    private bool gameOverShown, gameOverItemsShown, victoryShown;

    /// <summary>Why a player was defeated, one sentence; none leaves the defeat head alone.</summary>
    public Func<PlayerState, string?> DefeatReason { get; set; } = static _ => null;

    /// <summary>Whether the game-over overlay shows.</summary>
    public bool GameOverShown => gameOverShown;

    private void BuildPopups()
    {
        gameOverPanel = Rt(Ui.DimOverlay("Game Over", root, 0.65f));
        UiFactory.Place(Rt(Ui.PopupPanel("Box", gameOverPanel, Ui.Panel)), Centre, Vector2.Zero, new Vector2(1320, 660));
        gameOverText = CentreLabel(gameOverPanel, "Result", 72, new Vector2(0, 215), new Vector2(1200, 180));
        gameOverGold = CentreLabel(gameOverPanel, "Money", 34, new Vector2(0, 60), new Vector2(1200, 100));
        gameOverObjectives = CentreLabel(gameOverPanel, "Objectives", 25, new Vector2(0, -85), new Vector2(1200, 140));
        Button menu = Ui.IconButton("Main Menu", gameOverPanel, "Main menu", HudIcons.Get(IconNames.Home), SaveAndExit, 32,
            true, UiFactory.IconLayout.Left);
        UiFactory.Place(Rt(menu), Centre, new Vector2(0, -255), new Vector2(300, 100));
        gameOverPanel.SceneObject.SetActive(false);

        // The height given here is provisional: ShowObjectivePopup resizes the popup to its number
        // of lines before showing it.
        objectivePopup = Rt(Ui.PopupPanel("Objective Popup", root, Ui.Panel));
        UiFactory.Place(objectivePopup, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(760, 300));
        PopupTitle(objectivePopup, "<b>Objective reached!</b>", 36, new Vector2(720, 50));
        objectivePopupText = PopupText(objectivePopup, 96, 72);
        Button ok = Ui.IconButton("OK", objectivePopup, "OK", HudIcons.Get(IconNames.Confirm), HideObjectivePopup, 28, true, UiFactory.IconLayout.Left);
        UiFactory.Place(Rt(ok), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(220, 70));
        objectivePopup.SceneObject.SetActive(false);

        victoryPopup = Rt(Ui.PopupPanel("Victory Popup", root, Ui.Panel));
        UiFactory.Place(victoryPopup, Centre, new Vector2(0, -40), new Vector2(800, 330));
        PopupTitle(victoryPopup, "<b>Victory!</b>", 44, new Vector2(760, 60));
        victoryText = PopupText(victoryPopup, 100, 84);
        victoryLeave = Ui.IconButton("Leave", victoryPopup, "Leave on the rocket", HudIcons.Get(IconNames.Exit), LeaveAfterVictory, 26, true,
            UiFactory.IconLayout.Left);
        UiFactory.Place(Rt(victoryLeave), new Vector2(0.5f, 0), new Vector2(-190, 20), new Vector2(350, 72));
        Button keep = Ui.IconButton("Keep Playing", victoryPopup, "Keep playing", HudIcons.Get(IconNames.Resume), HideVictoryPopup, 26, true,
            UiFactory.IconLayout.Left);
        UiFactory.Place(Rt(keep), new Vector2(0.5f, 0), new Vector2(190, 20), new Vector2(350, 72));
        victoryPopup.SceneObject.SetActive(false);
        // Comes last so that this popup draws over the game-over overlay, whose "Main menu" button
        // runs SaveAndExit and can open it.
        BuildExitUnsavedPopup();
    }

    private static Vector2 Centre => new(0.5f, 0.5f);

    private Label CentreLabel(RectTransform parent, string name, int size, Vector2 offset, Vector2 box)
    {
        Label label = Ui.Label(name, parent, "", size, TextAnchor.MiddleCenter);
        UiFactory.Place(Rt(label), Centre, offset, box);
        return label;
    }

    private void PopupTitle(RectTransform popup, string text, int size, Vector2 box)
    {
        Label title = Ui.Label("Title", popup, text, size, TextAnchor.MiddleCenter, PopupTitleColor);
        UiFactory.Place(Rt(title), new Vector2(0.5f, 1), new Vector2(0, -16), box);
    }

    /// <summary>
    /// The text fills the popup except for a margin of 24 at each side, the button strip below and
    /// the title above. OffsetMax counts from the upper right corner, hence the minus signs. In the
    /// victory popup, 330 high, 100 and 84 are kept free and 146 remain for text.
    /// </summary>
    private Label PopupText(RectTransform popup, float bottom, float top)
    {
        Label text = Ui.Label("Text", popup, "", 26, TextAnchor.UpperCenter);
        RectTransform rt = UiFactory.Stretch(Rt(text));
        rt.OffsetMin = new Vector2(24, bottom);
        rt.OffsetMax = new Vector2(-24, -top);
        return text;
    }

    /// <summary>Adds a line to the objective popup, which stacks every objective reached while it is open.</summary>
    public void ShowObjectivePopup(string line)
    {
        objectivePopupLines.Add(line);
        objectivePopupText.Text = string.Join("\n", objectivePopupLines);
        // Grows by 40 a line: one line gives a height of 270, three give 350. Less the 96 and 72
        // that PopupText keeps free, that leaves 102 and 182 for the text.
        objectivePopup.SizeDelta = new Vector2(760, 230 + 40 * objectivePopupLines.Count);
        objectivePopup.SceneObject.SetActive(true);
    }

    /// <summary>Hides the objective popup and forgets its lines.</summary>
    public void HideObjectivePopup()
    {
        objectivePopup.SceneObject.SetActive(false);
        // Without this the next objective would be listed below those the player has already
        // dismissed.
        objectivePopupLines.Clear();
    }

    /// <summary>Tells the player the mission is won and offers to leave on the rocket; shown once per match view.</summary>
    public void ShowVictoryPopup()
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return;
        // Set only after the null check, so a call without a simulation doesn't use up the one
        // automatic showing.
        victoryShown = true;
        // The reason is dropped here; the popup gets only the yes or no, which picks its text and
        // enables the button.
        bool ok = LeaveMissionCommand.CanLeave(sim, Me, out _);
        victoryText.Text = HudPopupTexts.Victory(sim.Match.WonByObjectives, ok);
        victoryLeave.Interactable = ok;
        // The caption is dimmed separately to match the button's state; if no such label is found,
        // the colour is simply left alone.
        if (victoryLeave.SceneObject.FindInChildren("Label")?.GetComponent<Label>() is { } caption)
            caption.Color = ok ? Ui.TextColor : Ui.TextDim;
        victoryPopup.SceneObject.SetActive(true);
    }

    /// <summary>"Keep playing": the popup goes for good.</summary>
    public void HideVictoryPopup() => victoryPopup.SceneObject.SetActive(false);

    /// <summary>Leaves on the rocket when the rules allow it; otherwise says why.</summary>
    public void LeaveAfterVictory()
    {
        victoryPopup.SceneObject.SetActive(false);
        GameSimulation? sim = Sim;
        if (sim == null)
            return;
        // Asked again because the rules may give another answer than when the popup opened, as the
        // match runs on behind it.
        if (!LeaveMissionCommand.CanLeave(sim, Me, out string? reason))
        {
            Toast("Can't leave: " + reason);
            return;
        }

        // Leaving goes through the simulation as a command; the game-over overlay follows from
        // CheckEndOfMatch once the player is no longer in the game.
        sim.Issue(new LeaveMissionCommand { PlayerId = Me }, 0);
    }

    /// <summary>Sums up the finished mission; run once.</summary>
    public void ShowGameOver()
    {
        GameSimulation sim = Sim!;
        PlayerState me = sim.Players[Me];
        gameOverShown = true;
        // Both popups are built after the overlay and would otherwise stay on top of it.
        HideObjectivePopup();
        victoryPopup.SceneObject.SetActive(false);
        // A winner counts only once the match is over. A finished match with a negative winner is
        // passed on as a case of its own, and DefeatReason is asked only for a defeated player.
        bool won = sim.Match.IsOver && sim.Match.Winner == Me;
        (string result, Color color) = HudPopupTexts.Result(me.HasLeft, won, Runner!.PlanetName, sim.Match.IsOver && sim.Match.Winner < 0,
            me.IsDefeated, me.IsDefeated ? DefeatReason(me) : null);
        gameOverText.Text = result;
        gameOverText.Color = color;
        gameOverGold.Text = HudPopupTexts.Money(Runner.SavedProfile.Money, me.Money, Runner.MoneyAtStart);
        gameOverObjectives.Text = HudPopupTexts.Objectives(me.LostCommandPost, me.DefeatPenalty, ObjectiveText.Results(sim));
        gameOverPanel.SceneObject.SetActive(true);
        // Must come before the call below, which sets it again. If the items aren't banked yet it
        // stays false, and CheckEndOfMatch picks them up later.
        gameOverItemsShown = false;
        if (Runner.ItemsBanked != null)
            ShowGameOverItems();
    }

    /// <summary>Adds the items banked or lost to the game-over overlay.</summary>
    public void ShowGameOverItems()
    {
        // Set before the early return, so an empty item text also counts as handled and isn't
        // worked out again on every check. The text is appended, so a second run would list the
        // items twice.
        gameOverItemsShown = true;
        GameSimulation sim = Sim!;
        var banked = Runner!.ItemsBanked?.Select(i => (i.ItemId, i.Change)).ToList();
        string items = HudPopupTexts.Items(sim.Data, banked, Runner.VeteranItem, Runner.ChallengeItems);
        if (items.Length == 0)
            return;
        gameOverObjectives.Text = gameOverObjectives.Text.Length > 0 ? gameOverObjectives.Text + "\n" + items : items;
    }

    /// <summary>Shows the end of the match once it comes; true when this frame's work ends here.</summary>
    private bool CheckEndOfMatch(GameSimulation sim)
    {
        PlayerState me = sim.Players[Me];
        if (gameOverShown)
        {
            // Null means the banking has no result yet; the overlay stays as it is until one
            // arrives.
            if (!gameOverItemsShown && Runner!.ItemsBanked != null)
            {
                ShowGameOverItems();
                return true;
            }

            return false;
        }

        // A player who is out gets the overlay even while the match goes on for others.
        if (sim.Match.IsOver || !me.IsInGame)
        {
            ShowGameOver();
            return true;
        }

        // Reached only while the match is still running. The latch is shared with the sink's
        // ShowVictoryPopup, so whichever comes first shows the popup and the other does nothing.
        if (!victoryShown && sim.Match.Victor == Me)
            ShowVictoryPopup();
        return false;
    }
}
