using System.Numerics;
using MobileKit.UI;
using Platform.Input;

namespace Rts.Presentation.UI;

/// <summary>The developer tools of the HUD: the developer panel behind the menu and the notepad; made only in developer mode.</summary>
public sealed partial class GameHud
{
    private DevNotepad? notepad;
    private DebugPanel? debugPanel;

    /// <summary>The developer notepad; null outside developer mode.</summary>
    public DevNotepad? Notepad => notepad;

    /// <summary>The developer panel; null outside developer mode.</summary>
    public DebugPanel? DeveloperPanel => debugPanel;

    private bool DeveloperShown => debugPanel?.IsOpen ?? false;

    // Right after the detail panel.
    private void BuildNotepad()
    {
        if (DeveloperMode.Enabled)
            notepad = new DevNotepad(Ui, root);
    }

    // Right after the menu and the settings.
    private void BuildDeveloperPanel()
    {
        if (notepad != null)
            debugPanel = new DebugPanel(Ui, root, () => Sim, Me, ViewCentre, CloseDeveloperPanel, Toast, notepad);
    }

    private Vector3 ViewCentre() => CameraController?.Focus ?? Vector3.Zero;

    /// <summary>Hides the menu and shows the developer panel.</summary>
    public void OpenDeveloperPanel()
    {
        if (debugPanel == null)
            return;
        menuPanel.SceneObject.SetActive(false);
        debugPanel.Show(true);
        Ui.Sounds.Play(UiSound.Open);
    }

    // Back from the developer panel to the menu.
    private void CloseDeveloperPanel()
    {
        debugPanel?.Show(false);
        menuPanel.SceneObject.SetActive(true);
        Ui.Sounds.Play(UiSound.Close);
    }

    // Every frame: the panel's refresh, Ctrl+N for the notepad and the notepad's place.
    private void DeveloperFrame()
    {
        if (notepad == null)
            return;
        debugPanel?.Update();
        InputSnapshot input = PlayerInput.Current;
        bool ctrl = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        if (ctrl && input.WasKeyPressed(Key.N))
            notepad.Toggle();
        if (notepad.IsOn)
            notepad.Place(Settings.MinimapOnRight, details.IsShown);
    }
}
