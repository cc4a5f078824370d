using System.Numerics;
using MobileKit.UI;
using Platform.UI;

namespace Rts.Presentation.UI;

/// <summary>Saves that didn't reach the disk: the toast of a failed save, and the choice when saving to leave fails.</summary>
public sealed partial class GameHud
{
    /// <summary>What the popup of a failed save on leaving adds to the reason.</summary>
    public const string LeaveUnsavedQuestion = "Leave without saving? What happened since the last save is lost.";

    private RectTransform exitUnsavedPopup = null!;
    private Label exitUnsavedText = null!;

    /// <summary>Whether the popup of a failed save on leaving shows.</summary>
    public bool ExitUnsavedShown => exitUnsavedPopup.SceneObject.ActiveSelf;

    /// <summary>The popup's text: why the save failed, and the question.</summary>
    public string ExitUnsavedText => exitUnsavedText.Text;

    /// <summary>
    /// Saves and goes back to the menu; when the save didn't reach the disk, stays in the match and asks whether to
    /// leave without saving.
    /// </summary>
    public void SaveAndExit()
    {
        if (Runner == null || Runner.TryExitToMenu(out string? failure))
            return;
        exitUnsavedText.Text = failure + "\n" + LeaveUnsavedQuestion;
        exitUnsavedPopup.SceneObject.SetActive(true);
    }

    /// <summary>"Stay": the popup goes and the match stays open.</summary>
    public void StayAfterFailedSave() => exitUnsavedPopup.SceneObject.SetActive(false);

    /// <summary>"Leave without saving": back to the menu with the match as it was last saved.</summary>
    public void LeaveUnsaved()
    {
        exitUnsavedPopup.SceneObject.SetActive(false);
        Runner?.LeaveWithoutSaving();
    }

    private void BuildExitUnsavedPopup()
    {
        exitUnsavedPopup = Rt(Ui.PopupPanel("Exit Unsaved Popup", root, Ui.Panel));
        UiFactory.Place(exitUnsavedPopup, Centre, Vector2.Zero, new Vector2(820, 330));
        PopupTitle(exitUnsavedPopup, "<b>Not saved</b>", 40, new Vector2(780, 56));
        exitUnsavedText = PopupText(exitUnsavedPopup, 100, 80);
        Button leave = Ui.IconButton("Leave Unsaved", exitUnsavedPopup, "Leave without saving", HudIcons.Get(IconNames.Exit), LeaveUnsaved, 26,
            true, UiFactory.IconLayout.Left);
        UiFactory.Place(Rt(leave), new Vector2(0.5f, 0), new Vector2(-200, 20), new Vector2(370, 72));
        Button stay = Ui.IconButton("Stay", exitUnsavedPopup, "Stay", HudIcons.Get(IconNames.Resume), StayAfterFailedSave, 26, true,
            UiFactory.IconLayout.Left);
        UiFactory.Place(Rt(stay), new Vector2(0.5f, 0), new Vector2(200, 20), new Vector2(370, 72));
        exitUnsavedPopup.SceneObject.SetActive(false);
    }
}
