/*
 * Tests the developer tools of the HUD: the panel reached from the menu, the commands it sends,
 * and the notepad with its notes file. Most tests start a HudTestMatch with the launch flag and
 * press buttons through their OnClick events. Opening the menu pauses the game, so a command
 * pressed in the panel waits until ToggleMenu resumes it and the host steps on. Toasts and the
 * panel's texts, by contrast, can be checked while paused. Notes are written to a file in the
 * test's data folder, which a later notepad reads back.
 */
using Platform.Core;
using Platform.Input;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.UI;

public class HudDeveloperTests
{
    private static readonly string[] Developer = ["-dev"];

    private static string NotesFile(HudTestMatch hud) => Path.Combine(hud.Match.Test.DataFolder, DevNotes.FileName);

    // An overlay of the HUD by name, hanging right under its root (buttons elsewhere may share the name).
    private static SceneObject? Overlay(HudTestMatch hud, string name)
    {
        Transform root = hud.Hud.Root!.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject child = root.GetChild(i).SceneObject;
            if (child.Name == name)
                return child;
        }

        return null;
    }

    /// <summary>
    /// The box height shows whether the menu made room for the Developer entry: 580 without it, 700
    /// with it.
    /// </summary>
    private static float MenuHeight(HudTestMatch hud) =>
        Overlay(hud, "Menu")!.FindInChildren("Box")!.GetComponent<RectTransform>()!.SizeDelta.Y;

    /// <summary>
    /// Invokes the click event directly, so no pointer position or hit test is involved. The search
    /// starts from the panel's overlay because other buttons may have the same name.
    /// </summary>
    private static void Press(HudTestMatch hud, string button) =>
        Overlay(hud, "Developer")!.FindInChildren(button)!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Control is held during the step in which N is tapped, so that the HUD sees both together. It
    /// is then released and stepped once more, so that a second call starts with the key up.
    /// </summary>
    private static void CtrlN(HudTestMatch hud)
    {
        hud.Driver.Input.SetKey(Key.LeftControl, true).TapKey(Key.N);
        hud.Host.Step(1);
        hud.Driver.Input.SetKey(Key.LeftControl, false);
        hud.Host.Step(1);
    }

    [Fact]
    public void Without_the_launch_flag_there_is_no_panel_notepad_menu_entry_or_shortcut_and_no_notes_file()
    {
        using var hud = new HudTestMatch();

        Assert.False(DeveloperMode.Enabled);
        Assert.Null(hud.Hud.Notepad);
        Assert.Null(hud.Hud.DeveloperPanel);
        Assert.Null(hud.Hud.SceneObject.FindInChildren("Developer"));
        Assert.Null(hud.Hud.SceneObject.FindInChildren("Notepad"));
        Assert.Equal(580, MenuHeight(hud));

        CtrlN(hud);
        // Opening and closing the menu gives the HUD a further chance to create the tools or the
        // file, which the checks below rule out.
        hud.Hud.ToggleMenu();
        hud.Hud.ToggleMenu();
        hud.Host.Step(3);

        Assert.Null(hud.Hud.SceneObject.FindInChildren("Notepad"));
        Assert.False(File.Exists(NotesFile(hud)));
    }

    [Fact]
    public void With_the_flag_the_menu_leads_to_the_panel_and_back_and_closing_the_menu_closes_it()
    {
        using var hud = new HudTestMatch(args: Developer);
        Assert.True(DeveloperMode.Enabled);
        Assert.Equal(700, MenuHeight(hud));
        Assert.False(hud.Hud.DeveloperPanel!.IsOpen);

        hud.Hud.ToggleMenu();
        Overlay(hud, "Menu")!.FindInChildren("Box")!.FindInChildren("Developer")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(hud.Hud.DeveloperPanel.IsOpen);
        Assert.False(hud.Hud.MenuShown);
        // The panel replaces the menu on screen, but the game must stay paused behind it.
        Assert.True(hud.Runner.Paused);

        Press(hud, "Back");
        Assert.False(hud.Hud.DeveloperPanel.IsOpen);
        Assert.True(hud.Hud.MenuShown);

        // The panel is opened again from the shown menu. ToggleMenu must then close it and resume
        // the game, not bring the menu back.
        hud.Hud.OpenDeveloperPanel();
        hud.Hud.ToggleMenu();
        Assert.False(hud.Hud.DeveloperPanel.IsOpen);
        Assert.False(hud.Hud.MenuShown);
        Assert.False(hud.Runner.Paused);
    }

    [Fact]
    public void A_command_from_the_panel_runs_once_the_game_resumes_and_is_toasted()
    {
        using var hud = new HudTestMatch(args: Developer);
        GameSimulation sim = hud.Runner.Simulation!;
        int me = hud.Runner.LocalPlayer;
        hud.Hud.ToggleMenu();
        hud.Hud.OpenDeveloperPanel();
        hud.Host.Step(2);
        // Read while paused, so that the same number can be expected until the game resumes.
        int before = sim.Players[me].Mineral;

        Press(hud, "Mineral");
        Assert.Contains("Developer: AddMineral", hud.Hud.Toasts.Text);
        // The toast draws over the panel's dim overlay: later in the root's children.
        Transform toast = Overlay(hud, "Toast")!.Transform, panel = Overlay(hud, "Developer")!.Transform;
        Assert.True(toast.GetSiblingIndex() > panel.GetSiblingIndex(), "the toast is under the developer panel");
        // Steps pass but the game is paused, so the command has been announced and not yet carried
        // out.
        hud.Host.Step(3);
        Assert.Equal(before, sim.Players[me].Mineral);

        hud.Hud.ToggleMenu();
        hud.Host.Step(3);
        // The command adds 1000. The comparison allows more, since the player may also earn
        // mineral during these steps.
        Assert.True(sim.Players[me].Mineral >= before + 1000);
        Assert.True(sim.Players[me].UsedDebug);
        hud.Hud.ToggleMenu();
        hud.Hud.OpenDeveloperPanel();
        Assert.Contains("debug used this match", hud.Hud.DeveloperPanel!.InfoText);
    }

    [Fact]
    public void Pressing_reveal_twice_before_resuming_sends_the_same_value_twice()
    {
        using var hud = new HudTestMatch(args: Developer);
        GameSimulation sim = hud.Runner.Simulation!;
        int me = hud.Runner.LocalPlayer;
        // Starts from a known value, so that SeesAll at the end can be put down to the button.
        sim.Players[me].SeesAll = false;
        hud.Hud.ToggleMenu();
        hud.Hud.OpenDeveloperPanel();

        Press(hud, "Reveal");
        // The simulation hasn't run since the first press, so SeesAll is still false and the
        // second press asks for a reveal too. If the second sent the opposite value, the map would
        // end up hidden.
        Press(hud, "Reveal");
        Assert.Equal(["Whole map revealed", "Whole map revealed"], hud.Hud.Toasts.Lines.TakeLast(2));
        hud.Hud.ToggleMenu();
        hud.Host.Step(3);
        Assert.True(sim.Players[me].SeesAll);
    }

    [Fact]
    public void An_enemy_unit_goes_to_the_first_rival_still_in_the_game_numbered_from_one()
    {
        // Three players give two rivals, so one can be defeated and another is left to receive the
        // unit.
        using var hud = new HudTestMatch(r => r.PlayerCount = 3, Developer);
        GameSimulation sim = hud.Runner.Simulation!;
        int me = hud.Runner.LocalPlayer;
        int[] rivals = Enumerable.Range(0, sim.PlayerCount).Where(p => p != me).ToArray();
        Assert.True(rivals.Length >= 2);
        // The first rival in order is out, which forces the search to go on to the second.
        sim.Players[rivals[0]].IsDefeated = true;
        int remaining = rivals[1];
        int before = sim.Entities.All.OfType<Unit>().Count(u => u.Owner == remaining);
        hud.Hud.ToggleMenu();
        hud.Hud.OpenDeveloperPanel();

        Press(hud, "Spawn Enemy");
        string design = DebugPanel.Designs(sim.Data)[0].Name;
        // Players are indexed from zero in the simulation but numbered from one in the toast,
        // hence the added one.
        Assert.Contains("Enemy " + design + " (player " + (remaining + 1) + ") at the view centre", hud.Hud.Toasts.Text);
        hud.Hud.ToggleMenu();
        hud.Host.Step(3);
        Assert.Equal(before + 1, sim.Entities.All.OfType<Unit>().Count(u => u.Owner == remaining));

        // With both rivals defeated there is no owner for the unit, and the button must say so
        // instead of spawning one.
        sim.Players[remaining].IsDefeated = true;
        hud.Hud.ToggleMenu();
        hud.Hud.OpenDeveloperPanel();
        Press(hud, "Spawn Enemy");
        Assert.Contains("No rival to give it to", hud.Hud.Toasts.Text);
    }

    [Fact]
    public void The_captions_follow_the_choices_and_the_designs_put_unarmed_ones_first()
    {
        using var hud = new HudTestMatch(args: Developer);
        GameSimulation sim = hud.Runner.Simulation!;
        hud.Hud.ToggleMenu();
        hud.Hud.OpenDeveloperPanel();
        string Caption(string button) => Overlay(hud, "Developer")!.FindInChildren(button)!.FindInChildren("Label")!.GetComponent<Label>()!.Text;

        Assert.Equal("Creature: <b>" + sim.Data.Creatures.All[0].Name + "</b> ▸", Caption("Creature"));
        Press(hud, "Creature");
        Assert.Equal("Creature: <b>" + sim.Data.Creatures.All[1].Name + "</b> ▸", Caption("Creature"));

        var designs = DebugPanel.Designs(sim.Data);
        Assert.DoesNotContain(designs, d => d.Wildlife);
        // False sorts before true and OrderBy is stable, so equal sequences mean that unarmed
        // designs already come first.
        Assert.Equal(designs.OrderBy(d => d.IsArmed).Select(d => d.Id), designs.Select(d => d.Id));
        Assert.False(designs[0].IsArmed);
        // One press per design goes through the whole list and wraps round to the first.
        for (int i = 0; i < designs.Count; i++)
            Press(hud, "Design");
        Assert.Equal("Unit: <b>" + designs[0].Name + "</b> ▸", Caption("Design"));
        Assert.StartsWith("Notepad: <b>Off</b>", Caption("Notepad Button"));
        foreach (var ai in sim.Ai.Players)
            Assert.Contains("<b>AI " + ai.Player + "</b>", hud.Hud.DeveloperPanel!.InfoText);
    }

    [Fact]
    public void The_notepad_opens_with_ctrl_n_opposite_the_minimap_and_keeps_every_change_in_the_notes_file()
    {
        using var hud = new HudTestMatch(args: Developer);
        DevNotepad notepad = hud.Hud.Notepad!;
        Assert.False(notepad.IsOn);
        // Creating the notepad must not write a file; the first typed change does.
        Assert.False(File.Exists(NotesFile(hud)));

        CtrlN(hud);
        Assert.True(notepad.IsOn);
        // Focus has to come with opening, because the typed text below goes to the focused field.
        Assert.True(notepad.Input.IsFocused);
        RectTransform box = hud.Rect("Notepad");
        // The notepad is anchored to the left edge (0) when the minimap is on the right, and to
        // the right edge (1) otherwise.
        Assert.Equal(hud.Hud.Settings.MinimapOnRight ? 0f : 1f, box.AnchorMin.X);

        hud.Driver.Input.Type("remember the gold");
        hud.Host.Step(1);
        // The text is read back one step after typing, with the notepad still open, so saving
        // doesn't depend on closing it.
        Assert.Equal("remember the gold", File.ReadAllText(NotesFile(hud)));

        CtrlN(hud);
        Assert.False(notepad.IsOn);
        Assert.False(notepad.Input.IsFocused);

        // A notepad made later reads what was kept.
        var again = new DevNotepad(hud.Hud.Ui, hud.Hud.Root!);
        Assert.Equal("remember the gold", again.Input.Text);
    }

    /// <summary>
    /// Offsets run inwards from the anchored edge, so they are negative on the right. The margin is
    /// 12, and open details push the notepad 492 further, to 504.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 12f)]
    [InlineData(true, true, 0f, 504f)]
    [InlineData(false, false, 1f, -12f)]
    [InlineData(false, true, 1f, -504f)]
    public void The_notepad_sits_in_the_top_corner_away_from_the_minimap_and_clear_of_the_details(bool mapRight, bool details,
        float anchorX, float x)
    {
        using var test = new PresentationTestHost();
        var root = MobileKit.UI.UiFactory.Canvas("Canvas", new System.Numerics.Vector2(1920, 1080));
        var notepad = new DevNotepad(new MobileKit.UI.UiFactory(), root);
        notepad.Show(true);
        // It is first placed for the opposite side and details, so the second call must overwrite
        // both anchor and offset to pass.
        notepad.Place(!mapRight, !details);
        notepad.Place(mapRight, details);

        RectTransform box = root.SceneObject.FindInChildren("Notepad")!.GetComponent<RectTransform>()!;
        Assert.Equal(anchorX, box.AnchorMin.X);
        Assert.Equal(x, box.AnchoredPosition.X);
        Assert.Equal(-DevNotepad.Top, box.AnchoredPosition.Y);
    }

    [Fact]
    public void Notes_in_a_place_that_is_no_file_read_as_empty_and_fail_to_save_with_a_warning()
    {
        using var test = new PresentationTestHost();
        // A directory at the file's path makes both reading and writing fail. Load must then give
        // an empty text, and Save must return false and log one warning instead of throwing.
        Directory.CreateDirectory(DevNotes.FilePath);

        Assert.Equal(string.Empty, DevNotes.Load());
        Assert.False(DevNotes.Save("lost?"));
        Assert.Single(test.Warnings, w => w.StartsWith("[Dev] Couldn't save", StringComparison.Ordinal));
    }

    [Fact]
    public void The_notepad_s_title_and_close_button_stand_inside_the_frame_above_the_notes()
    {
        using var hud = new HudTestMatch(args: Developer);
        RectTransform box = Overlay(hud, "Notepad")!.GetComponent<RectTransform>()!;
        RectTransform title = box.SceneObject.FindInChildren("Title")!.GetComponent<RectTransform>()!;
        RectTransform close = box.SceneObject.FindInChildren("Close")!.GetComponent<RectTransform>()!;
        RectTransform notes = box.SceneObject.FindInChildren("Notes")!.GetComponent<RectTransform>()!;
        hud.Hud.Notepad!.Show(true);
        // The notepad is shown and stepped once before its rectangles are read, so that they
        // reflect the visible layout.
        hud.Host.Step(1);

        // YMax is the upper edge, since canvas coordinates grow upwards. Title and close button
        // must stay FrameInset inside the frame, with 0.01 allowed for rounding.
        Rect outer = box.CanvasRect, head = title.CanvasRect, x = close.CanvasRect, field = notes.CanvasRect;
        Assert.True(head.YMax <= outer.YMax - DevNotepad.FrameInset + 0.01f, "the title at " + head + " reaches into the frame of " + outer);
        Assert.True(head.X >= outer.X + DevNotepad.FrameInset);
        Assert.True(x.YMax <= outer.YMax - DevNotepad.FrameInset + 0.01f && x.XMax <= outer.XMax - DevNotepad.FrameInset + 0.01f);
        // The top of the notes may touch the bottom of the title but not rise above it.
        Assert.True(field.YMax <= head.Y + 0.01f, "the notes overlap the title");
    }
}
