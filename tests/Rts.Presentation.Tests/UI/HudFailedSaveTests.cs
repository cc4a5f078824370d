/*
 * Makes writes of the mission's temporary file fail and checks what the HUD tells the player. The
 * fault is set in the constructor and removed in Dispose, so it covers whole tests.
 */
using Platform.Core;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

/// <summary>What the player sees of a save that didn't reach the disk: a toast, and a choice before leaving unsaved.</summary>
public sealed class HudFailedSaveTests : IDisposable
{
    private const string DiskFull = "Couldn't save: the disk is full.";

    private readonly HudTestMatch hud = new(configure: r => r.GameSpeed = 0f);

    public HudFailedSaveTests()
    {
        // Must run before the fault is set, otherwise the start's save would fail as well.
        hud.Host.RunHeldBackgroundTasks(); // the start's save
        // The fault hits one path ending; writes to other files go through.
        hud.Runner.Launcher.Profiles.Files.Fault = path => path.EndsWith(ProfileStore.MissionFile + ProfileStore.TempSuffix, StringComparison.Ordinal)
            ? new IOException("No space left on device", 28)
            : null;
    }

    public void Dispose()
    {
        // Removed first, so that closing the match doesn't run into it.
        hud.Runner.Launcher.Profiles.Files.Fault = null;
        hud.Dispose();
    }

    [Fact]
    public void A_failed_autosave_shows_a_toast()
    {
        hud.Host.Step(300);
        // Background work is held until asked for, so the autosave fails here and the next step
        // shows its toast.
        hud.Host.RunHeldBackgroundTasks();
        hud.Host.Step();

        Assert.Contains(DiskFull, hud.Hud.Toasts.Lines);
        Assert.True(hud.Find("Toast").ActiveSelf);
    }

    [Fact]
    public void Save_and_exit_that_cant_save_asks_and_leaves_only_when_told()
    {
        hud.Hud.ToggleMenu();
        MenuTestScene.Tap(hud.Find("Main Menu"));
        hud.Host.Step();

        Assert.True(hud.Hud.ExitUnsavedShown);
        Assert.Equal(DiskFull + "\n" + GameHud.LeaveUnsavedQuestion, hud.Hud.ExitUnsavedText);
        Assert.NotEqual(MissionLaunch.MenuScene, Scenes.ActiveName);

        MenuTestScene.Tap(hud.Find("Stay"));
        hud.Host.Step();
        Assert.False(hud.Hud.ExitUnsavedShown);
        Assert.NotEqual(MissionLaunch.MenuScene, Scenes.ActiveName);

        // Stay dismissed the question, so leaving has to be requested again.
        hud.Hud.SaveAndExit();
        MenuTestScene.Tap(hud.Find("Leave Unsaved"));
        hud.Host.Step();
        Assert.Equal(MissionLaunch.MenuScene, Scenes.ActiveName);
    }
}
